using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>The damage of a status effect's object (a thunder strike, an ice shard): counts the kills it makes for
/// <see cref="status"/>.</summary>
public class StatusHarmful : Harmful
{
    public StatusKind status = StatusKind.Thunder;

    public override void OnTargetHit(GameObject go, Health? health)
    {
        bool alive = health is not null && !health.isDead;
        base.OnTargetHit(go, health);
        if (alive && health!.isDead) StatusKills.Count(status);
    }
}
