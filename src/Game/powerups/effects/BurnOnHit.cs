using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Player bullets set what they hit burning, with a chance per hit.</summary>
public class BurnOnHit : CombatEffect
{
    public float chanceToHit;
    public int burnDamge;

    protected override string Notification => Projectile.ImpactEvent;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (!IsPlayerBullet(sender) || arg is not GameObject hit || !Chance(chanceToHit)) return;
        BurnSystem.SharedInstance?.Burn(hit, burnDamge);
    }
}
