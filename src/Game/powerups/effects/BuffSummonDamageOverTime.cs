using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.Powerups;

/// <summary>The summons hit harder on a schedule.</summary>
public class BuffSummonDamageOverTime : BuffSummonOverTime
{
    public int damageBuff = 1;

    protected override void Buff(IShootingSummon summon) => summon.baseDamage += damageBuff;
}
