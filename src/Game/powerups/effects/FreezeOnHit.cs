using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Player bullets freeze what they hit, with a chance per hit.</summary>
public class FreezeOnHit : CombatEffect
{
    public float chanceToHit;
    public float freezeDuration;

    protected override string Notification => Projectile.ImpactEvent;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (!IsPlayerBullet(sender) || arg is not GameObject hit || !Chance(chanceToHit)) return;
        FreezeSystem.SharedInstance?.Freeze(hit, freezeDuration);
    }
}
