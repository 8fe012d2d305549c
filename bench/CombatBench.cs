using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Bench;

/// <summary>
/// The damage path: 3,000 pooled monsters with health and damage numbers (at most 400 on screen), a tweak observer that adds a modifier to
/// every hit, and 300 hits per frame with deaths, drops and respawns. Reports the cost of one hit (tweak pass,
/// hurt, damage number, and the deaths it causes) and the bytes a frame allocates after warm-up. Argument
/// "nopopups" leaves the damage numbers out.
/// </summary>
public static class CombatBench
{
    private const int Monsters = 3000, HitsPerFrame = 300;

    // More numbers than this on screen are noise; the cap also keeps the pool's release cheap.
    private const int PopupCap = 400;

    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1 });
        NotificationCenter.instance.Clear();
        new GameObject("MoveSystem").AddComponent<MoveSystem2D>();
        var controller = new GameObject("AI").AddComponent<AIController>();
        controller.followTransform = new GameObject("Player").Transform;
        var pooler = ObjectPooler.Create();
        pooler.AddObject("DamagePopup", new Prefab("DamagePopup", go =>
        {
            go.AddComponent<DamageNumberText>();
            go.AddComponent<DamagePopup>().lifetime = 0.6f;
        }), max: PopupCap);
        pooler.AddObject("Gem", new Prefab("Gem", go => go.AddComponent<MoveComponent2D>()));
        pooler.AddObject("Slime", new Prefab("Slime", go =>
        {
            go.Layer = TagLayerUtil.MonsterLayer;
            go.AddComponent<MoveComponent2D>().drag = 2f;
            var ai = go.AddComponent<AIComponent>();
            ai.baseAcceleration = 10f;
            ai.baseMaxMoveSpeed = 1.5f;
            go.AddComponent<DamagePopupSpawner>().popupOpTag = args.Contains("nopopups") ? "" : "DamagePopup";
            var h = go.AddComponent<Health>();
            h._maxHP = 6;
            h.DeathSpawnObj = new[] { "Gem" };
        }));

        var boost = new MultValueModifier(0, 1.1f);
        Action<object?, object?> tweak = (_, e) => ((List<ValueModifier>)e!).Add(boost);
        int kills = 0;
        Action<object?, object?> onDeath = (_, _) => kills++;
        NotificationCenter.instance.AddObserver(tweak, Health.TweakDamageEvent);
        NotificationCenter.instance.AddObserver(onDeath, Health.DeathEvent);

        var rng = new Random(3);
        var live = new List<Health>(Monsters);
        void Top()
        {
            for (int i = live.Count - 1; i >= 0; i--)
                if (!live[i].GameObject.ActiveSelf) live.RemoveAt(i);
            while (live.Count < Monsters)
            {
                float a = (float)rng.NextDouble() * MathF.Tau, r = 3f + 20f * (float)rng.NextDouble();
                live.Add(pooler.GetPooledObject("Slime", new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0))!.GetComponent<Health>()!);
            }
        }
        void Hits()
        {
            for (int i = 0; i < HitsPerFrame; i++) live[rng.Next(live.Count)].HPChange(-2);
        }
        // Gems are picked up at once, so their pool stays small.
        var gems = pooler.PoolMap.poolDic["Gem"].ActiveList;
        host.FrameEnded += () =>
        {
            for (int i = gems.Count - 1; i >= 0; i--) pooler.Release(gems[i]);
            Top();
        };
        Top();
        for (int i = 0; i < 900; i++)
        {
            Hits();
            host.RunFrame();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        const int measured = 120;
        for (int i = 0; i < measured; i++)
        {
            Hits();
            host.RunFrame();
        }
        long alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / measured;

        // Only the hits are timed; the frames between them let numbers expire and dead monsters respawn.
        var sw = new System.Diagnostics.Stopwatch();
        double hitUs = BenchUtil.Median(7, () =>
        {
            sw.Reset();
            for (int i = 0; i < 30; i++)
            {
                sw.Start();
                Hits();
                sw.Stop();
                host.RunFrame();
            }
            return sw.Elapsed.TotalMilliseconds * 1000.0 / (30 * HitsPerFrame);
        });
        string suffix = args.Contains("nopopups") ? "_nopopups" : "";
        BenchUtil.Report("combat", "hit_3000" + suffix, hitUs, "us");
        BenchUtil.Report("combat", "alloc_per_frame_3000" + suffix, alloc, "bytes");
        BenchUtil.Report("combat", "kills", kills, "monsters");
    }
}
