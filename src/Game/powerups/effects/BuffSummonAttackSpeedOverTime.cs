using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.Powerups;

/// <summary>The summons attack faster on a schedule, until their cooldown is 0.2 s or less.</summary>
public class BuffSummonAttackSpeedOverTime : BuffSummonOverTime
{
    public const float MinCooldown = 0.2f;

    public float attackSpeedBuff = 0.1f;

    protected override void Buff(IShootingSummon summon)
    {
        if (summon.attackCooldown > MinCooldown) summon.attackCooldown /= 1f + attackSpeedBuff;
    }
}
