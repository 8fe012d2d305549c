using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>A player bullet kills outright a monster whose share of hit points is at most <see cref="autoKillPercent"/>.</summary>
public class AutoKillBelowHP : CombatEffect
{
    public float autoKillPercent;

    protected override string Notification => Projectile.ImpactEvent;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (!IsPlayerBullet(sender) || arg is not GameObject hit) return;
        var h = hit.GetComponent<Health>();
        if (h is null || h.isDead || h.maxHP <= 0) return;
        if ((float)h.HP / h.maxHP <= autoKillPercent) h.AutoKill(true);
    }
}
