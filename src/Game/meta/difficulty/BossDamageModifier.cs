/*
 * Adds a flat amount to the boss spawner's damage; the same field feeds the description and the
 * reported figure, so text and effect agree.
 */
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Meta;

/// <summary>Bosses hit harder.</summary>
public class BossDamageModifier : DifficultyModifier
{
    public int additionalDamage;

    public override void ModifyBossSpawner(BossSpawner bossSpawner)
    {
        bossSpawner.enemyDamage += additionalDamage;
    }

    protected override object[] DescriptionArgs => new object[] { additionalDamage };

    public override (string Field, double Value) Figure => ("enemyDamage", additionalDamage);
}
