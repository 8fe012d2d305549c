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
        host.Dispose();
        Churn();
    }

    /// <summary>The churn of a battle with the real templates, in the battle scene: 3,000 live revolver bullets (or
    /// slimes); each step returns a random live one to its pool and takes another, as a hit or a kill and its
    /// replacement do (bullets through the projectile factory). A frame runs after every 100 steps and is not
    /// timed. Reports the cost of one return plus take, the engine switching the object off and on included.</summary>
    private static void Churn()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1, Backend = new NullBackend() });
        GameServices.Install(host);
        Lanternfall.Game.GameSetup.RegisterAll();
        BattleBench.Setup(6, 0);
        host.RunFrames(30);
        EngineObject.FindObjectOfType<Lanternfall.Game.Run.TrainingHorde>()!.Enabled = false;
        if (EngineObject.FindObjectOfType<Lanternfall.Game.Run.AutoplayBot>() is { } bot) bot.Enabled = false;
        var pooler = ObjectPooler.SharedInstance!;
        var factory = Lanternfall.Game.Combat.ProjectileFactory.SharedInstance!;
        var recipe = Lanternfall.Game.Player.PlayerController.Instance!.gun!.GetProjectileRecipe();
        var rng = new System.Random(9);
        const int Live = 3000;
        // Far from the player, so the bullets hit nothing and the slimes stay out of reach.
        Vector3 Somewhere() => new(200f + rng.NextSingle() * 60f, rng.NextSingle() * 60f, 0f);
        foreach (var (metric, take) in new (string, Func<GameObject?>)[]
        {
            ("bullet_churn", () => factory.SpawnProjectile(recipe, Vector2.UnitX * 0.001f, Somewhere(), 1f, false)?.GameObject),
            ("monster_churn", () => pooler.GetPooledObject("Slime", Somewhere())),
        })
        {
            var live = new List<GameObject>(Live);
            while (live.Count < Live) live.Add(take()!);
            host.RunFrames(2);
            double Batch()
            {
                long t = 0;
                for (int b = 0; b < 20; b++)
                {
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    for (int i = 0; i < 100; i++)
                    {
                        int k = rng.Next(live.Count);
                        pooler.Release(live[k]);
                        live[k] = take()!;
                    }
                    t += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                    host.RunFrame();
                }
                return t * 1e9 / System.Diagnostics.Stopwatch.Frequency / 2000;
            }
            BenchUtil.Report("pool", metric, BenchUtil.Median(7, Batch), "ns");
            foreach (var go in live) pooler.Release(go);
        }
    }
}
