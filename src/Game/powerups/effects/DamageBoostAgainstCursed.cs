/*
 * Limits the inherited boost to cursed monsters; without a curse system nothing qualifies.
 */
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Cursed monsters take more damage.</summary>
public class DamageBoostAgainstCursed : DamageBoost
{
    protected override bool Applies(Health health) => CurseSystem.Instance?.IsCursed(health.GameObject) == true;
}
