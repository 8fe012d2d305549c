/*
 * Limits the inherited boost to monsters frozen when the hit is tweaked; without a freeze system
 * nothing qualifies.
 */
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Frozen monsters take more damage.</summary>
public class DamageBoostAgainstFrozen : DamageBoost
{
    protected override bool Applies(Health health) => FreezeSystem.SharedInstance?.IsFrozen(health.GameObject) == true;
}
