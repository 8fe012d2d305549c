using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Bench;

/// <summary>
/// Monster steering and the movement system with physics contacts, without drawing: N monsters of the roster
/// (trigger bodies, animations, health) crowding around the player under a holder as pooled ones are, plus N×2/3
/// bullet movers with a per-step callback. Reports the cost of one steering pass, one movement step, a whole
/// 60 fps frame (animation, contacts and all), and the bytes a frame allocates after warm-up.
/// </summary>
public static class SteeringBench
{
    private sealed class NullBullet : IMoveUpdate
    {
        public int Calls;
        public void UpdateLogic(float dt, Vector2 vec) => Calls++;
    }

    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        // The first, unreported size lets the JIT settle on optimised code.
        foreach (int n in new[] { 1000, 1500, 3000, 12000 })
        {
            bool report = n != 1000;
            using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1 });
            host.AddSystem(new PhysicsSystem2D());
            MonsterTemplates.IgnoreMonsterContacts();
            new GameObject("MoveSystem").AddComponent<MoveSystem2D>();
            var player = new GameObject("Player").Transform;
            player.GameObject.Layer = TagLayerUtil.PlayerLayer;
            player.GameObject.AddComponent<CircleCollider2D>().Radius = 0.35f;
            var controller = new GameObject("AI").AddComponent<AIController>();
            controller.followTransform = player;
            var holder = new GameObject("Monsters").Transform;
            var bulletHolder = new GameObject("Bullets").Transform;

            var kinds = new[] { "Slime", "Bat", "Skeleton", "Spider" };
            var monsters = kinds.Select(k => MonsterTemplates.Create(MonsterTemplates.Get(k))).ToArray();
            var callback = new NullBullet();
            var bullet = new Prefab("Bullet", go =>
            {
                var m = go.AddComponent<MoveComponent2D>();
                m.rotateTowardsMove = true;
                m.on_update = callback;
            });

            var rng = new Random(7);
            float radius = MathF.Sqrt(n) * 0.35f;
            for (int i = 0; i < n; i++)
            {
                float a = (float)rng.NextDouble() * MathF.Tau, r = 2f + radius * MathF.Sqrt((float)rng.NextDouble());
                EngineObject.Instantiate(monsters[i % monsters.Length], new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0), 0, holder);
            }
            var bullets = new List<MoveComponent2D>();
            for (int i = 0; i < n * 2 / 3; i++)
            {
                var go = EngineObject.Instantiate(bullet, Vector3.Zero, 0, bulletHolder);
                bullets.Add(go.GetComponent<MoveComponent2D>()!);
            }
            host.RunFrames(3);
            // Bullets fly outward and are sent back to the player when they get far, like a steady stream of shots.
            void Respawn()
            {
                foreach (var b in bullets)
                {
                    var p = b.Transform.Position2D;
                    if (p.LengthSquared() > radius * radius || b.vector == Vector2.Zero)
                    {
                        b.Transform.Position = Vector3.Zero;
                        float a = (float)rng.NextDouble() * MathF.Tau;
                        b.vector = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 12f;
                    }
                }
            }
            host.FrameEnded += Respawn;
            host.RunFrames(120);
            if (!report)
            {
                // Long enough for the tiered compiler to replace the first, unoptimised code of every pass measured:
                // without it the smaller sizes measured code still on its way to full optimisation.
                var warm = System.Diagnostics.Stopwatch.StartNew();
                while (warm.Elapsed.TotalSeconds < 3)
                {
                    controller.Steer(0.05f);
                    MoveSystem2D.Step(0.02f);
                    host.RunFrame();
                }
            }

            double steer = BenchUtil.Median(9, () => BenchUtil.MsPerCall(30, () => controller.Steer(0.05f)));
            // The fastest of many short runs: on a shared machine the least disturbed one is the steadier comparison.
            double steerBest = Enumerable.Range(0, 40).Min(_ => BenchUtil.MsPerCall(5, () => controller.Steer(0.05f)));
            double move = BenchUtil.Median(9, () => BenchUtil.MsPerCall(30, () => MoveSystem2D.Step(0.02f)));
            double frame = BenchUtil.Median(7, () => BenchUtil.MsPerCall(60, host.RunFrame));
            long alloc = BenchUtil.BytesPerCall(300, host.RunFrame);
            if (!report) continue;
            BenchUtil.Report("steering", $"steer_{n}", steer, "ms");
            BenchUtil.Report("steering", $"move_step_{n}", move, "ms");
            BenchUtil.Report("steering", $"frame_{n}", frame, "ms");
            BenchUtil.Report("steering", $"alloc_{n}", alloc, "bytes");
            BenchUtil.Report("steering", $"live_{n}", controller.aiCout, "monsters");
            BenchUtil.Report("steering", $"steer_ns_per_monster_{n}", steer * 1e6 / Math.Max(1, controller.aiCout), "ns");
            BenchUtil.Report("steering", $"steer_best_ns_per_monster_{n}", steerBest * 1e6 / Math.Max(1, controller.aiCout), "ns");
        }
    }
}
