using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Bench;

/// <summary>
/// Player bullets against a standing crowd: M monsters with colliders and health on a 60×60 field, and a factory
/// that keeps B revolver bullets (the real template: mover, damage, knockback, lifetime) in the air, each flying
/// from the centre until it hits or times out. One frame is one physics step: movement, every bullet's hit test,
/// the hits with their notifications and damage, releases and respawns. Reports milliseconds per frame and the
/// bytes a frame allocates after warm-up.
/// </summary>
public static class ProjectileBench
{
    public static void Run(string[] args)
    {
        Measure(1500, 1000, "1000");
        Measure(3000, 2000, "2000");
    }

    private static void Measure(int monsters, int bullets, string label)
    {
        EngineLog.ToConsole = false;
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(0.02), Seed = 1 });
        host.AddSystem(new PhysicsSystem2D());
        NotificationCenter.instance.Clear();
        Lanternfall.Game.GameSetup.RegisterAll();
        MonsterTemplates.IgnoreMonsterContacts();
        new GameObject("MoveSystem").AddComponent<MoveSystem2D>();
        var pooler = ObjectPooler.Create();
        var factory = new GameObject("Factory").AddComponent<ProjectileFactory>();
        pooler.AddObject("Dummy", new Prefab("Dummy", go =>
        {
            go.Layer = TagLayerUtil.MonsterLayer;
            go.AddComponent<CircleCollider2D>().Radius = 0.35f;
            go.AddComponent<MoveComponent2D>().drag = 3f;
            go.AddComponent<Health>()._maxHP = int.MaxValue / 2;
        }));
        var rng = new Random(5);
        for (int i = 0; i < monsters; i++)
            pooler.GetPooledObject("Dummy", new Vector3(rng.NextSingle() * 60 - 30, rng.NextSingle() * 60 - 30, 0));
        int impacts = 0;
        Action<object?, object?> onImpact = (_, _) => impacts++;
        NotificationCenter.instance.AddObserver(onImpact, Projectile.ImpactEvent);

        var recipe = new ProjectileRecipe { objectPoolTag = "RevolverBullet", damage = 1, projectileSpeed = 20, knockback = 2, size = 1 };
        var bulletPool = () => pooler.GetPoolActiveCount("RevolverBullet");
        void Frame()
        {
            for (int n = Math.Max(0, bulletPool()); n < bullets; n++)
            {
                float a = rng.NextSingle() * MathF.Tau;
                var from = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20, 0);
                factory.SpawnProjectile(recipe, new Vector2(MathF.Cos(a), MathF.Sin(a)), from, 1f, false);
            }
            host.Step(0.02);
        }

        for (int i = 0; i < 200; i++) Frame();
        double ms = BenchUtil.Median(5, () => BenchUtil.MsPerCall(100, Frame), warmups: 1);
        long bytes = BenchUtil.BytesPerCall(200, Frame);
        BenchUtil.Report("projectiles", $"frame_{label}", ms, "ms");
        BenchUtil.Report("projectiles", $"alloc_{label}", bytes, "bytes");
        BenchUtil.Report("projectiles", $"impacts_per_frame_{label}", impacts / (double)Math.Max(1, Time.FrameCount), "hits");
        NotificationCenter.instance.RemoveObserver(onImpact, Projectile.ImpactEvent);
    }
}
