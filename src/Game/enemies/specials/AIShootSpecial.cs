using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>Aimed shots: <see cref="numRepeated"/> monster bullets in the same frame, the first at the player, the
/// others at points 0 or 2 units off on each axis. The monster flashes as it fires, so a volley has a tell.</summary>
public sealed class AIShootSpecial : AISpecial
{
    /// <summary>Pool key of the monster bullet.</summary>
    public string projectileOPTag = MonsterAttackTemplates.MonsterBullet;
    public float projectileSpeed = 6f;
    public bool rotateProjectile = true;
    public string soundFX = "";
    public int numRepeated = 1;

    /// <summary>Monster bullets made with the battle: volleys of several monsters and bosses fly at once.</summary>
    public const int WarmBullets = 48;

    public override void RegisterPools(ObjectPooler pool) => MonsterAttackTemplates.EnsurePool(pool, projectileOPTag, WarmBullets);

    public override void Use(AIComponent ai, Transform target)
    {
        ReportUse(ai);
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
        ai.GetComponent<ISpriteFlasher>()?.Flash();
    }
}
