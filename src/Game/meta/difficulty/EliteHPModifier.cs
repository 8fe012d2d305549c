/*
 * Adds a fraction to the horde spawner's elite health multiplier, apart from the one for normal
 * monsters; from 1, adding 0.25 twice gives 1.5, not 1.5625.
 */
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Meta;

/// <summary>Elites get more health.</summary>
public class EliteHPModifier : DifficultyModifier
{
    public float additionalHPPercent;

    public override void ModifyHordeSpawner(HordeSpawner hordeSpawner)
    {
        hordeSpawner.eliteHealthMultiplier += additionalHPPercent;
    }

    protected override object[] DescriptionArgs => new object[] { Pct(additionalHPPercent) };

    public override (string Field, double Value) Figure => ("eliteHealthMultiplier", additionalHPPercent);
}
