using Lanternfall.Game.Enemies;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Meta;

/// <summary>
/// In the last <see cref="timeRemainingToActivate"/> seconds of a timed run, monsters placed from then on hit harder.
/// The battle's <see cref="DifficultyInitializer"/> drives the check every frame (a data asset has no frames of its
/// own); an untimed run never reaches it.
/// </summary>
public class EnemyDamageModifierAfterTime : DifficultyModifier
{
    public int additionalDamage;
    public float timeRemainingToActivate;

    /// <summary>Whether the run has reached the modifier's window.</summary>
    public bool IsDue(GameTimer timer)
        => timer.timeLimit > 0f && timer.timeLimit < float.MaxValue && timer.timer > timer.timeLimit - timeRemainingToActivate;

    public void Activate(HordeSpawner hordeSpawner) => hordeSpawner.enemyDamage += additionalDamage;

    protected override object[] DescriptionArgs => new object[] { MathF.Round(timeRemainingToActivate).ToString(UI.Loc.Culture), additionalDamage };

    public override (string Field, double Value) Figure => ("enemyDamageLate", additionalDamage);
}
