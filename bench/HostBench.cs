using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Bench;

/// <summary>Frames per second of the bare headless loop (a few objects, nothing drawn); then a crowd: 24,000 objects
/// under pool holders, each with a sprite-like child, updated and moved every frame in an order unrelated to where
/// they lie in memory (as a pooled crowd ends up), and 500 of them switched off and on again per frame.</summary>
public static class HostBench
{
    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        using (var host = new GameHost(new HostOptions { Seed = 1 }))
        {
            for (int i = 0; i < 10; i++) new GameObject("idle" + i);
            double fps = BenchUtil.Median(7, () =>
            {
                const int frames = 200_000;
                double ms = BenchUtil.MsPerCall(frames, host.RunFrame);
                return 1000.0 / ms;
            });
            long alloc = BenchUtil.BytesPerCall(10_000, host.RunFrame);
            BenchUtil.Report("host", "empty_loop_fps", fps, "fps");
            BenchUtil.Report("host", "alloc_per_frame", alloc, "bytes");
        }
        Crowd(24_000);
        Countdowns(24_000);
    }

    /// <summary>A crowd's per-frame countdown (a bullet's lifetime, a flash's end) done two ways in one process, in
    /// alternating rounds: a component with its own Update per object, and one packed phase loop over all of them.
    /// Both walk the objects in an order unrelated to memory.</summary>
    private static void Countdowns(int n)
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1 });
        var rng = new Random(11);
        var ballast = new List<object>();
        var perObject = new GameObject[n];
        var looped = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            var a = new GameObject("updated");
            a.AddComponent<UpdatedCountdown>().Left = (float)rng.NextDouble();
            a.SetActive(false);
            perObject[i] = a;
            ballast.Add(new byte[rng.Next(16, 400)]);
            var b = new GameObject("looped");
            b.AddComponent<LoopedCountdown>().From = (float)rng.NextDouble();
            b.SetActive(false);
            looped[i] = b;
            ballast.Add(new byte[rng.Next(16, 400)]);
        }
        var order = Enumerable.Range(0, n).OrderBy(_ => rng.Next()).ToArray();
        double Measure(GameObject[] set)
        {
            foreach (int i in order) set[i].SetActive(true);
            host.RunFrames(30);
            double ms = BenchUtil.Median(5, () => BenchUtil.MsPerCall(30, () => host.Step(1.0 / 60.0)), warmups: 1);
            foreach (var go in set) go.SetActive(false);
            host.RunFrames(2);
            return ms * 1e6 / n;
        }
        var updated = new List<double>();
        var loop = new List<double>();
        for (int round = 0; round < 4; round++)
        {
            updated.Add(Measure(perObject));
            loop.Add(Measure(looped));
        }
        BenchUtil.Report("host", "countdown_update_ns", updated.Order().ElementAt(updated.Count / 2), "ns per object and frame");
        BenchUtil.Report("host", "countdown_loop_ns", loop.Order().ElementAt(loop.Count / 2), "ns per object and frame");
        GC.KeepAlive(ballast);
    }

    private sealed class UpdatedCountdown : Component
    {
        public float Left;

        protected override void Update()
        {
            Left -= Time.DeltaTime;
            if (Left <= 0f) Left += 1f;
        }
    }

    private sealed class LoopedCountdown : Component
    {
        public float From;
        private CountdownLoop? _loop;
        private int _handle = -1;

        protected override void OnEnable()
        {
            _loop = PhaseLoops.Get<CountdownLoop>();
            _handle = _loop.Add(this, From);
        }

        protected override void OnDisable() => _loop?.Remove(this, ref _handle);
    }

    private sealed class CountdownLoop : PhaseLoop<LoopedCountdown, float>
    {
        public override Phase Phase => Phase.Update;

        protected override void Walk()
        {
            float dt = Time.DeltaTime;
            for (int i = 0, n = Length; i < n; i++)
            {
                ref var e = ref At(i);
                if (e.Owner is null || e.Pass >= CurrentPass) continue;
                e.Data -= dt;
                if (e.Data <= 0f) e.Data += 1f;
            }
        }
    }

    private static void Crowd(int n)
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1 });
        var rng = new Random(7);
        var holders = new Transform[4];
        for (int i = 0; i < holders.Length; i++) holders[i] = new GameObject("holder" + i).Transform;
        var objects = new GameObject[n];
        var ballast = new List<object>();
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("member");
            go.Transform.SetParent(holders[i % holders.Length], worldPositionStays: false);
            go.Transform.LocalPosition = new Vector3(rng.Next(-50, 50), rng.Next(-50, 50), 0);
            new GameObject("sprite").Transform.SetParent(go.Transform, worldPositionStays: false);
            go.AddComponent<Walker>().Velocity = new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
            go.SetActive(false);
            objects[i] = go;
            ballast.Add(new byte[rng.Next(16, 400)]); // members spread over the heap as a long run leaves them
        }
        // Switched on in an order unrelated to memory: the scheduler walks them in that order.
        foreach (int i in Enumerable.Range(0, n).OrderBy(_ => rng.Next())) objects[i].SetActive(true);
        host.RunFrames(60);
        double update = BenchUtil.Median(7, () => BenchUtil.MsPerCall(60, () => host.Step(1.0 / 60.0)));
        BenchUtil.Report("host", "crowd_ns_per_object", update * 1e6 / n, "ns");

        const int churn = 500;
        int next = 0;
        void Churn()
        {
            for (int k = 0; k < churn; k++)
            {
                var go = objects[next];
                next = (next + 7919) % n;
                go.SetActive(false);
                go.SetActive(true);
            }
        }
        Churn();
        double churnMs = BenchUtil.Median(7, () => BenchUtil.MsPerCall(20, Churn));
        BenchUtil.Report("host", "activation_ns", churnMs * 1e6 / churn, "ns per off and on");
        BenchUtil.Report("host", "crowd_alloc_per_frame", BenchUtil.BytesPerCall(60, () => { Churn(); host.Step(1.0 / 60.0); }), "bytes");
        GC.KeepAlive(ballast);
    }

    private sealed class Walker : Component
    {
        public Vector2 Velocity;
        public int Frames;

        protected override void Update()
        {
            Frames++;
            Transform.Translate2D(Velocity * Time.DeltaTime);
        }
    }
}
