/*
 * When a curse kill is announced, queries the enemy colliders around the dead object and hands
 * each active one found to the curse system.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>A curse that kills passes to every monster within <see cref="range"/> of the fallen one.</summary>
public class SpreadCurseOnKill : CombatEffect
{
    public const int MaxTargets = 64;

    public float range = 2f;

    /// <summary>
    /// Reused by every query, which therefore yields at most MaxTargets colliders.
    /// </summary>
    private readonly Collider2D?[] _hits = new Collider2D?[MaxTargets];

    protected override string Notification => CurseSystem.CurseKillNotification;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (arg is not GameObject dead) return;
        var curse = CurseSystem.Instance;
        if (curse is null) return;
        int n = Physics2D.OverlapCircleAll(dead.Transform.Position2D, range, _hits, TagLayerUtil.bulletTriggerMask_onlyEnemy);
        for (int i = 0; i < n; i++)
        {
            var go = _hits[i]!.GameObject;
            // Emptied as it is read, so the buffer holds no collider between kills.
            _hits[i] = null;
            // The dead object can still be in its own circle and must not be cursed again.
            if (go != dead && go.ActiveInHierarchy) curse.Curse(go);
        }
    }
}
