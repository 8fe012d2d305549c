/*
 * Common ground for spawning tests, which control the run time directly instead of waiting for it.
 * A test registers templates with Monster, describes waves with Session and Map, advances with
 * FrameAt and counts the result with Active. The constructor runs one frame before it stops and
 * clears the timer, so tests begin at time zero. Dispose is virtual so that derived fixtures can
 * add their own cleanup.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Enemies;

/// <summary>A host with a pooler, a stopped run timer (tests set its time), a player and monster templates.</summary>
public class SpawnFixture : IDisposable
{
    /// <summary>
    /// Created by a field initializer, so the host exists before the constructor body makes its
    /// first game object.
    /// </summary>
    public readonly GameHost Host = new(new HostOptions { Clock = new ManualClock(), Seed = 7 });
    public readonly ObjectPooler Pool;
    public readonly GameTimer Timer;
    public readonly Transform Player;

    public SpawnFixture()
    {
        Pool = ObjectPooler.Create();
        Player = new GameObject("Player").Transform;
        // Away from the origin, so a position taken relative to the player differs from one
        // relative to the world.
        Player.Position = new Vector3(3f, -2f, 0f);
        Pool.player = Player;
        Timer = new GameObject("GameTimer").AddComponent<GameTimer>();
        // Keeps the times that tests set below the limit.
        Timer.timeLimit = float.MaxValue;
        Host.RunFrames(1);
        Timer.Stop();
        // Clears whatever time the frame above added.
        Timer.timer = 0f;
    }

    public virtual void Dispose() => Host.Dispose();

    /// <summary>A monster template with health and steering, registered with the catalog and the pool.</summary>
    public Prefab Monster(string name, int maxHP = 3, float speed = 2f, float acc = 8f, bool affix = false, string tag = "Enemy")
    {
        var prefab = new Prefab(name, go =>
        {
            go.Layer = TagLayerUtil.MonsterLayer;
            go.Tag = tag;
            go.AddComponent<MoveComponent2D>();
            var ai = go.AddComponent<AIComponent>();
            ai.baseMaxMoveSpeed = speed;
            ai.baseAcceleration = acc;
            go.AddComponent<Health>()._maxHP = maxHP;
            if (affix) go.AddComponent<Affix>();
        });
        PrefabCatalog.Register(prefab);
        Pool.AddObject(name, prefab, -1, 99999, 0);
        return prefab;
    }

    /// <summary>Advances the run timer to <paramref name="t"/> and runs one frame of <paramref name="dt"/>.</summary>
    public void FrameAt(float t, double dt = 0.1)
    {
        // Sets an absolute time, so a test can jump ahead without simulating the span between; dt
        // is only the length of the one frame.
        Timer.timer = t;
        Host.Step(dt);
    }

    public int Active(string key) => Pool.GetPoolActiveCount(key);

    public void ReleaseAll(string key)
    {
        var pool = Pool.PoolMap.poolDic[key];
        // Walks backwards because a release takes the object out of ActiveList, and a forward walk
        // would skip entries.
        for (int i = pool.ActiveList.Count - 1; i >= 0; i--) Pool.Release(pool.ActiveList[i]);
    }

    public static MapData Map(MapType type, params SpawnSession[] sessions)
    {
        var map = new MapData { name = "test", nMapType = type, timeLimit = type == MapType.Endless ? -1f : 600f };
        map.spawnSessions.AddRange(sessions);
        map.drops = null!;
        return map;
    }

    public static SpawnSession Session(string keys, float start, float duration, float cooldown, int perSpawn, int max, int hp = 1, bool elite = false)
        => new()
        {
            objectPoolTag = keys, startTime = start, duration = duration, spawnCooldown = cooldown,
            numPerSpawn = perSpawn, maximum = max, HP = hp, isElite = elite,
        };

    /// <summary>
    /// With equal start and end values the curve gives v at each level from 0 to 10.
    /// </summary>
    public static DataCurve Constant(float v) => new() { MinLv = 0, MaxLv = 10, InitValue = v, EndValue = v };
}
