/*
 * Adds a fraction to the boss spawner's health multiplier, so several of these sum rather than
 * compound: from 1, adding 0.2 and 0.3 gives 1.5.
 */
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Meta;

/// <summary>Bosses get more health.</summary>
public class BossHPModifier : DifficultyModifier
{
    public float additionalHPPercent;

    public override void ModifyBossSpawner(BossSpawner bossSpawner)
    {
        bossSpawner.healthMultiplier += additionalHPPercent;
    }

    protected override object[] DescriptionArgs => new object[] { Pct(additionalHPPercent) };

    public override (string Field, double Value) Figure => ("healthMultiplier", additionalHPPercent);
}
