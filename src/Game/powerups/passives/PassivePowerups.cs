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

    /// <summary>The hero fights without allies: powerups that only raise summon stats would do nothing, so they
    /// leave the level-up pool (unless the gun itself is a summon gun, which those stats strengthen).</summary>
    public bool withoutAllies;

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
        var gun = Player.PlayerController.Instance?.gun?.gunData;
        if (withoutAllies && !(gun?.isSummonGun ?? false)) gen.powerupPool.RemoveAll(OnlyRaisesSummonStats);
    }

    /// <summary>Whether every stat the powerup changes is summon damage or summon attack speed.</summary>
    public static bool OnlyRaisesSummonStats(Powerup p)
    {
        if (p.statChangeLevelup.Count == 0 || p.template is not null) return false;
        foreach (var s in p.statChangeLevelup)
            if (s.type is not (StatType.SummonDamage or StatType.SummonAttackSpeed)) return false;
        return true;
    }

    public bool Offers(string powerupName)
    {
        foreach (var n in powerups)
            if (n == powerupName) return true;
        return false;
    }
}
