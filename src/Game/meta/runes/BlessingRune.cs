using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>The run starts with the holy shield (taken as a powerup, so it leaves the pool), its cooldown shortened by
/// <see cref="cdrPerLevel"/> seconds per level. The powerup is named (the catalogue's name), not embedded.</summary>
public class BlessingRune : Rune
{
    public string holyShieldPowerup = "HolyShield";
    public float cdrPerLevel = 2f;

    protected override void Init() => StartCoroutine(Bless());

    private IEnumerator Bless()
    {
        yield return new WaitForSeconds(0.1f);
        if (player is null) yield break;
        var powerup = PowerupCatalog.Get(holyShieldPowerup);
        if (powerup is null)
        {
            Core.Log.GameError($"BlessingRune: no powerup named '{holyShieldPowerup}'");
            yield break;
        }
        if (!powerup.IsMax)
        {
            powerup.ApplyAndNotify(player.GameObject);
            PowerupGenerator.Instance?.RemoveFromPool(powerup);
        }
        player.GetComponentInChildren<PreventDamage>(includeInactive: true)?.ReduceCD(cdrPerLevel * level);
    }
}
