using System.Diagnostics;
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Bench;

/// <summary>
/// A horde: N circle colliders moved every physics step by one mover (as the game's movement system does), N/2
/// bullet-sized circle queries per step against the monster layer, monsters touching monsters with one in ten
/// listening for collisions. Reports milliseconds per fixed step (moving, broadphase, contacts, callbacks, queries)
/// and the bytes allocated per step after warm-up. PHYSICS_BREAKDOWN=1 also prints where the time goes.
/// </summary>
public static class PhysicsBench
{
    private const int MonsterLayer = 9;

    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        foreach (int n in new[] { 1_000, 5_000, 20_000 })
        {
            var (ms, alloc, pairs, hits) = Measure(n);
            string k = $"{n / 1000}k";
            BenchUtil.Report("physics", $"step_{k}", ms, "ms");
            BenchUtil.Report("physics", $"contacts_{k}", pairs, "pairs");
            BenchUtil.Report("physics", $"query_hits_{k}", hits, "per step");
            if (n == 5_000) BenchUtil.Report("physics", "alloc_5k", alloc, "bytes");
        }
    }

    private static (double ms, long alloc, int pairs, double hits) Measure(int n)
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        var physics = host.AddSystem(new PhysicsSystem2D(cellSize: 2f));
        // About 1.6 square units per monster: a dense horde where most monsters touch one or two others.
        float side = MathF.Sqrt(n * 1.6f);
        var rng = new Random(1234);
        var driver = new GameObject("Driver").AddComponent<HordeDriver>();
        driver.Init(n, n / 2, side, rng);
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Monster") { Layer = MonsterLayer };
            go.Transform.Position = new Vector3((float)rng.NextDouble() * side, (float)rng.NextDouble() * side, 0);
            go.AddComponent<CircleCollider2D>().Radius = 0.3f;
            if (i % 10 == 0) go.AddComponent<ContactCounter>();
            driver.Movers[i] = go.Transform;
        }
        void Step() => host.Step(Time.FixedDeltaTime);
        for (int i = 0; i < 100; i++) Step();

        int steps = n >= 20_000 ? 50 : 200;
        double ms = BenchUtil.Median(7, () => BenchUtil.MsPerCall(steps, Step), warmups: 1);
        long alloc = BenchUtil.BytesPerCall(steps, Step);
        driver.Hits = 0;
        driver.MoveMs = driver.QueryMs = driver.SyncMs = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 10; i++) Step();
        if (HordeDriver.Breakdown)
        {
            double total = sw.Elapsed.TotalMilliseconds / 10, move = driver.MoveMs / 10, sync = driver.SyncMs / 10, queries = driver.QueryMs / 10;
            Console.WriteLine($"  n={n}: total {total:0.###} ms = moving {move:0.###} + sync {sync:0.###} + queries {queries:0.###} + pairs, callbacks and the rest of the frame {total - move - sync - queries:0.###}");
        }
        return (ms, alloc, physics.ContactCount, driver.Hits / 10.0);
    }

    /// <summary>Moves every monster each physics step, bouncing inside the field, then flies the bullets and lets
    /// each look for a monster, like the movement system's two passes.</summary>
    private sealed class HordeDriver : Component
    {
        public Transform[] Movers = [];
        private Vector2[] _velocity = [];
        private Vector2[] _bullets = [];
        private Vector2[] _bulletVelocity = [];
        private float _side;
        public int Hits;

        public void Init(int monsters, int bullets, float side, Random rng)
        {
            _side = side;
            Movers = new Transform[monsters];
            _velocity = new Vector2[monsters];
            for (int i = 0; i < monsters; i++) _velocity[i] = RandomDirection(rng) * (1 + 2 * (float)rng.NextDouble());
            _bullets = new Vector2[bullets];
            _bulletVelocity = new Vector2[bullets];
            for (int i = 0; i < bullets; i++)
            {
                _bullets[i] = new Vector2((float)rng.NextDouble() * side, (float)rng.NextDouble() * side);
                _bulletVelocity[i] = RandomDirection(rng) * 15;
            }
        }

        private static Vector2 RandomDirection(Random rng)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        public double MoveMs, QueryMs, SyncMs;
        public static readonly bool Breakdown = Environment.GetEnvironmentVariable("PHYSICS_BREAKDOWN") == "1";

        private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        protected override void FixedUpdate()
        {
            long t0 = Stopwatch.GetTimestamp();
            float dt = Time.DeltaTime;
            for (int i = 0; i < Movers.Length; i++)
            {
                var t = Movers[i];
                var p = t.Position2D + _velocity[i] * dt;
                ref var v = ref _velocity[i];
                if (p.X < 0 || p.X > _side) v.X = -v.X;
                if (p.Y < 0 || p.Y > _side) v.Y = -v.Y;
                t.Position2D = p;
            }
            long t1 = Stopwatch.GetTimestamp();
            if (Breakdown)
            {
                // Otherwise the first query brings the moved colliders up to date.
                Physics2D.SyncTransforms();
                long ts = Stopwatch.GetTimestamp();
                SyncMs += Ms(ts - t1);
                t1 = ts;
            }
            int mask = 1 << MonsterLayer;
            for (int i = 0; i < _bullets.Length; i++)
            {
                ref var b = ref _bullets[i];
                b += _bulletVelocity[i] * dt;
                if (b.X < 0) b.X += _side; else if (b.X > _side) b.X -= _side;
                if (b.Y < 0) b.Y += _side; else if (b.Y > _side) b.Y -= _side;
                if (Physics2D.OverlapCircle(b, 0.15f, mask) is not null) Hits++;
            }
            long t2 = Stopwatch.GetTimestamp();
            MoveMs += Ms(t1 - t0);
            QueryMs += Ms(t2 - t1);
        }
    }

    private sealed class ContactCounter : Component
    {
        public int Enters, Exits;

        protected override void OnCollisionEnter2D(Collision2D collision) => Enters++;

        protected override void OnCollisionExit2D(Collision2D collision) => Exits++;
    }
}
