/*
 * Adds a fraction to the horde spawner's spawn rate multiplier; values from several modifiers add
 * up, so 0.2 and 0.2 on top of 1 give 1.4.
 */
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Meta;

/// <summary>Each spawn round places more monsters.</summary>
public class SmallEnemySpawnModifier : DifficultyModifier
{
    public float additionalSpawnRatePercent;

    public override void ModifyHordeSpawner(HordeSpawner hordeSpawner)
    {
        hordeSpawner.spawnRateMulitplier += additionalSpawnRatePercent;
    }

    protected override object[] DescriptionArgs => new object[] { Pct(additionalSpawnRatePercent) };

    public override (string Field, double Value) Figure => ("spawnRateMulitplier", additionalSpawnRatePercent);
}
