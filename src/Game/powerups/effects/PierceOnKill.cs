using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>A bullet that kills pierces one more monster.</summary>
public class PierceOnKill : CombatEffect
{
    protected override string Notification => Projectile.KillEvent;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (sender is Projectile p) p.piercing += 1;
    }
}
