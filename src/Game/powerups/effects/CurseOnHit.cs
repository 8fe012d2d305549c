using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Any impact (bullets, hazards, the light) curses what it hit, with a chance per hit.</summary>
public class CurseOnHit : CombatEffect
{
    public float chanceToHit;

    protected override string Notification => Projectile.ImpactEvent;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (arg is not GameObject hit || !Chance(chanceToHit)) return;
        CurseSystem.Instance?.Curse(hit);
    }
}
