using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Bench;

/// <summary>Pooler costs: a take and release of a warm instance, and the monster queries over 500 live monsters.</summary>
public static class PoolBench
{
    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        var pooler = ObjectPooler.Create();
        pooler.player = new GameObject("player").Transform;

        pooler.AddObject("bullet", new Prefab("Bullet", go => go.AddComponent<SpriteRenderer>()), initCount: 64);
        pooler.AddObject("bat", new Prefab("Bat", go =>
        {
            go.Layer = TagLayerUtil.MonsterLayer;
            go.AddComponent<SpriteRenderer>();
        }));
        for (int i = 0; i < 500; i++)
            pooler.GetPooledObject("bat", new Vector3(GameRandom.Range(-20f, 20f), GameRandom.Range(-12f, 12f), 0));

        void TakeRelease() => pooler.Release(pooler.GetPooledObject("bullet", Vector3.One));
        var targets = new List<GameObject>(512);
        var root = new Vector3(3, 2, 0);
        void Near() => pooler.GetNearEnmey(root);
        void Random() => pooler.GetRandomEnmey(root, new Vector2(8, 6));
        void InRange()
        {
            targets.Clear();
            pooler.GetMonsterInRange(targets, 6f);
        }

        BenchUtil.Report("pool", "take_release", BenchUtil.Median(7, () => BenchUtil.MsPerCall(100_000, TakeRelease) * 1e6), "ns");
        BenchUtil.Report("pool", "alloc_per_take_release", BenchUtil.BytesPerCall(10_000, TakeRelease), "bytes");
        BenchUtil.Report("pool", "near_500_monsters", BenchUtil.Median(7, () => BenchUtil.MsPerCall(20_000, Near) * 1e6), "ns");
        BenchUtil.Report("pool", "random_500_monsters", BenchUtil.Median(7, () => BenchUtil.MsPerCall(20_000, Random) * 1e6), "ns");
        BenchUtil.Report("pool", "in_range_500_monsters", BenchUtil.Median(7, () => BenchUtil.MsPerCall(20_000, InRange) * 1e6), "ns");
        BenchUtil.Report("pool", "alloc_per_query", BenchUtil.BytesPerCall(10_000, () => { Near(); Random(); InRange(); }), "bytes");
    }
}
