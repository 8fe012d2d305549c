using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>A hazard whose first touch freezes a monster and whose later touches on the frozen monster hurt it.</summary>
public class FreezeOrHarm : Harmful
{
    public float freezeDuration = 1.5f;

    public override void OnTargetHit(GameObject go, Health? health)
    {
        if (hitTag.Length > 0 && !go.Tag.Contains(hitTag, StringComparison.Ordinal)) return;
        var freeze = FreezeSystem.SharedInstance;
        if (freeze is not null && !freeze.IsFrozen(go))
        {
            freeze.Freeze(go, freezeDuration);
            return;
        }
        if (health is null) return;
        bool alive = !health.isDead;
        base.OnTargetHit(go, health);
        if (alive && health.isDead) StatusKills.Count(StatusKind.Freeze);
    }
}
