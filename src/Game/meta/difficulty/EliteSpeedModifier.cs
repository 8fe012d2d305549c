/*
 * Adds a fraction to the horde spawner's elite speed multiplier, so 0.1 means a tenth of the base
 * more, and further modifiers add to the sum.
 */
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Meta;

/// <summary>Elites move faster.</summary>
public class EliteSpeedModifier : DifficultyModifier
{
    public float additionalSpeedPercent;

    public override void ModifyHordeSpawner(HordeSpawner hordeSpawner)
    {
        hordeSpawner.eliteSpeedMultiplier += additionalSpeedPercent;
    }

    protected override object[] DescriptionArgs => new object[] { Pct(additionalSpeedPercent) };

    public override (string Field, double Value) Figure => ("eliteSpeedMultiplier", additionalSpeedPercent);
}
