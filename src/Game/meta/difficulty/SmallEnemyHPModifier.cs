/*
 * Adds a fraction to the horde spawner's general health multiplier, while elites have a separate
 * one; from 1, adding 0.5 makes it 1.5 times the base.
 */
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Meta;

/// <summary>Normal monsters placed by the horde get more health.</summary>
public class SmallEnemyHPModifier : DifficultyModifier
{
    public float additionalHPPercent;

    public override void ModifyHordeSpawner(HordeSpawner hordeSpawner)
    {
        hordeSpawner.healthMultiplier += additionalHPPercent;
    }

    protected override object[] DescriptionArgs => new object[] { Pct(additionalHPPercent) };

    public override (string Field, double Value) Figure => ("healthMultiplier", additionalHPPercent);
}
