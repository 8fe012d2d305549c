using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// A dash: the monster winds up for <see cref="windupTime"/> seconds behind a warning bar pointing where the player
/// stood when it began, then launches along that line at <see cref="runSpeed"/>. The controller does not steer a
/// monster whose special timer runs, so it goes straight, slowed only by its drag.
/// </summary>
public sealed class AIRunAtSpecial : AISpecial
{
    /// <summary>Pool key of the warning bar (the name is the stored key, spelling included).</summary>
    public const string WarningPoolKey = "BoosRunWarning";

    public float runSpeed = 12f;
    public float windupTime = 0.9f;
    public string runningSFX = "";
    public string windupSFX = "";

    public override void RegisterPools(ObjectPooler pool) => MonsterAttackTemplates.EnsurePool(pool, WarningPoolKey, 4);

    public override void Use(AIComponent ai, Transform target)
    {
        ReportUse(ai);
        var direction = target.Position2D - ai.Transform.Position2D;
        ai.ani?.Play(AniType.Windup);
        if (windupSFX.Length > 0) WeaponSounds.Play(windupSFX);
        GameObject? warning = null;
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null)
        {
            MonsterAttackTemplates.EnsurePool(pool, WarningPoolKey);
            warning = pool.GetPooledObject(WarningPoolKey, ai.Transform.Position);
            warning?.GetComponent<BossRunDirWarn>()?.SetTarget(ai.Transform, direction.X, direction.Y);
        }
        Runner(ai).Run(Dash(ai, warning, direction));
    }

    private System.Collections.IEnumerator Dash(AIComponent ai, GameObject? warning, Vector2 direction)
    {
        yield return Wait.For(windupTime);
        if (warning is not null && warning.ActiveSelf) ObjectPooler.SharedInstance?.Release(warning);
        ai.ani?.Play(AniType.Special);
        var move = ai.moveComponent;
        if (move is not null) move.vector = (direction.LengthSquared() > 1e-8f ? Vector2.Normalize(direction) : Vector2.Zero) * runSpeed;
        if (runningSFX.Length > 0) WeaponSounds.Play(runningSFX);
    }
}
