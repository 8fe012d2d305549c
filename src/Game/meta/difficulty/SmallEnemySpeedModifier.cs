/*
 * Adds a fraction to the horde spawner's general speed multiplier, leaving the elite one alone;
 * from 1, adding 0.1 and 0.15 gives 1.25 in either order.
 */
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Meta;

/// <summary>Normal monsters move faster.</summary>
public class SmallEnemySpeedModifier : DifficultyModifier
{
    public float additionalSpeedPercent;

    public override void ModifyHordeSpawner(HordeSpawner hordeSpawner)
    {
        hordeSpawner.speedMultiplier += additionalSpeedPercent;
    }

    protected override object[] DescriptionArgs => new object[] { Pct(additionalSpeedPercent) };

    public override (string Field, double Value) Figure => ("speedMultiplier", additionalSpeedPercent);
}
