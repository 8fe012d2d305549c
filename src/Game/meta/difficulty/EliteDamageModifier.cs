/*
 * Adds a flat amount to the damage the horde spawner keeps for elites; each call adds again, so it
 * belongs once per spawner.
 */
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Meta;

/// <summary>Elites hit harder.</summary>
public class EliteDamageModifier : DifficultyModifier
{
    public int additionalDamage;

    public override void ModifyHordeSpawner(HordeSpawner hordeSpawner)
    {
        hordeSpawner.eliteDamage += additionalDamage;
    }

    protected override object[] DescriptionArgs => new object[] { additionalDamage };

    public override (string Field, double Value) Figure => ("eliteDamage", additionalDamage);
}
