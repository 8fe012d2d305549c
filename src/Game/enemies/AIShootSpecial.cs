using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>Aimed shots: <see cref="numRepeated"/> monster bullets at once, the first at the player, the others
/// at points up to two units beside it.</summary>
public sealed class AIShootSpecial : AISpecial
{
    public string projectileOPTag = MonsterAttackTemplates.MonsterBullet;
    public float projectileSpeed = 6f;
    public bool rotateProjectile = true;
    public string soundFX = "";
    public int numRepeated = 1;

    public override void Use(AIComponent ai, Transform target)
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is null) return;
        MonsterAttackTemplates.EnsurePool(pool, projectileOPTag);
        var from = (ai.specialPoint ?? ai.Transform).Position2D;
        var player = target.Position2D;
        for (int i = 0; i < numRepeated; i++)
        {
            var aim = player;
            // Later shots land beside the player: offsets of -2 or 0 units per axis (integer draw in [-1, 1)).
            if (i > 0) aim += new Vector2(2 * GameRandom.Range(-1, 1), 2 * GameRandom.Range(-1, 1));
            var bullet = pool.GetPooledObject(projectileOPTag, new Vector3(from, 0));
            if (bullet is null) continue;
            var d = aim - from;
            var dir = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
            var mover = bullet.GetComponent<MoveComponent2D>();
            if (mover is not null) mover.vector = dir * projectileSpeed;
            if (rotateProjectile) bullet.Transform.Rotation = MathF.Atan2(dir.Y, dir.X) * 57.29578f;
            if (soundFX.Length > 0) WeaponSounds.Play(soundFX);
        }
    }
}

/// <summary>Explodes after a warning: the monster flashes, then dies with its death notification and drops.</summary>
public sealed class AISuicideSpecial : AISpecial
{
    public float timeToActivate = 0.6f;
    public string soundFX = "";

    /// <summary>What the blast leaves where the monster stood; map drops replace a monster's own drops, so the blast
    /// is spawned here rather than listed among them.</summary>
    public string explosionOPTag = MonsterAttackTemplates.MonsterExplosion;

    public override void Use(AIComponent ai, Transform target)
    {
        var health = ai.GetComponent<Health>();
        if (health is null)
        {
            Lanternfall.Engine.EngineLog.Warning("AI is missing health component: " + ai.Name);
            return;
        }
        var runner = ai.GetComponent<SpecialRunner>() ?? ai.AddComponent<SpecialRunner>();
        runner.Run(Detonate(ai, health));
        if (soundFX.Length > 0) WeaponSounds.Play(soundFX);
        if (ai.GetComponentInChildren<ISpriteFlasher>(includeInactive: true) is { } flasher) runner.Run(Warn(flasher));
    }

    private System.Collections.IEnumerator Detonate(AIComponent ai, Health health)
    {
        yield return new WaitForSeconds(timeToActivate);
        if (!health.IsActiveAndEnabled || health.isDead) yield break;
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && explosionOPTag.Length > 0)
        {
            MonsterAttackTemplates.EnsurePool(pool, explosionOPTag);
            pool.GetPooledObject(explosionOPTag, ai.Transform.Position);
        }
        health.AutoKill(true);
    }

    private System.Collections.IEnumerator Warn(ISpriteFlasher flasher)
    {
        for (float counter = 0; counter < timeToActivate - 0.2f; counter += 0.1f)
        {
            flasher.Flash();
            yield return new WaitForSeconds(0.2f);
        }
    }
}

/// <summary>Runs a special's routines on the monster itself, so they stop when the monster leaves play.</summary>
public sealed class SpecialRunner : Component
{
    public void Run(System.Collections.IEnumerator routine)
    {
        if (GameObject.ActiveInHierarchy) StartCoroutine(routine);
    }
}
