using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>
/// The powerups that extend a character's passive (halo pieces, tentacle upgrades, the dash's add-ons...): added to
/// the level-up pool when the passive arrives, so only the hero they serve is offered them.
/// </summary>
public class PassivePowerups : Component
{
    public string[] powerups = Array.Empty<string>();

    public readonly List<Powerup> Added = new();

    protected override void Start()
    {
        var gen = PowerupGenerator.Instance;
        if (gen is null)
        {
            Log.GameWarning("PassivePowerups: no powerup generator in this scene");
            return;
        }
        foreach (var n in powerups)
        {
            var p = PowerupCatalog.Get(n);
            if (p is null)
            {
                Log.GameError($"PassivePowerups: no powerup named '{n}'");
                continue;
            }
            if (!Added.Contains(p)) p.ClearData();
            Added.Add(p);
        }
        gen.AddToPool(new List<Powerup>(Added));
    }

    public bool Offers(string powerupName)
    {
        foreach (var n in powerups)
            if (n == powerupName) return true;
        return false;
    }
}
