using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Run;

namespace Lanternfall.Bench;

/// <summary>
/// The real battle scene headless (drawing collected and sorted, not rasterised): the bot-driven player with its
/// gun, N steering monsters with their contacts kept alive around it, and M player bullets in flight with their hit
/// tests, kills, drops and damage numbers. Reports simulation time per frame and bytes per frame after warm-up.
/// </summary>
public static class BattleBench
{
    /// <summary>Frames per second of the scene drawn in a 1280×720 window (needs a display), over 10 s after 3 s of
    /// warm-up; then, when a built copy of the reference bunnymark is given, the same number of sprites drawn by it,
    /// and the ratio of the two.</summary>
    private static void Window(int monsters, int bullets, int pickups, string? bunnymark)
    {
        double fps;
        using (var host = new GameHost(new HostOptions
        {
            Backend = new Lanternfall.Engine.RaylibBackend.RaylibHostBackend(new Lanternfall.Engine.RaylibBackend.WindowOptions { Title = "battle bench", Width = 1280, Height = 720, VSync = false }),
            Seed = 1,
        }))
        {
            GameServices.Install(host);
            Setup(monsters, bullets);
            // The gems stay where they lie: nobody walks over to collect them.
            if (EngineObject.FindObjectOfType<AutoplayBot>() is { } bot) bot.Enabled = false;
            new GameObject("PickupStorm").AddComponent<PickupStorm>().target = pickups;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 3) host.RunFrame();
            int frames = 0;
            double sim = 0, collect = 0;
            sw.Restart();
            while (sw.Elapsed.TotalSeconds < 10)
            {
                host.RunFrame();
                sim += host.LastSimulationMs;
                collect += Lanternfall.Engine.Rendering.RenderFrame.LastCollectMs;
                frames++;
            }
            fps = frames / sw.Elapsed.TotalSeconds;
            Console.WriteLine($"# live monsters {BattleStats.LiveMonsters()}, bullets {BattleStats.Instance!.LiveBullets()}, pickups {PickupStorm.Live()}, mean simulation {sim / frames:0.00} ms, render collection {collect / frames:0.00} ms");
        }
        string k = monsters.ToString(System.Globalization.CultureInfo.InvariantCulture);
        BenchUtil.Report("battle", "window_fps_" + k, fps, "fps");
        if (bunnymark is null)
        {
            Console.WriteLine("# no bunnymark given (window PATH-TO-BUILT-COPY): no ratio");
            return;
        }
        int sprites = monsters + bullets + pickups;
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet", $"run -c Release --no-build --project \"{bunnymark}\" -- rt {sprites} 10 3")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = System.Diagnostics.Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = System.Text.RegularExpressions.Regex.Match(output, @"fps=([0-9.]+)");
        if (!m.Success)
        {
            Console.WriteLine($"# bunnymark printed no fps: {output.Trim()}");
            return;
        }
        double reference = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        BenchUtil.Report("battle", "bunnymark_fps_" + sprites.ToString(System.Globalization.CultureInfo.InvariantCulture), reference, "fps");
        BenchUtil.Report("battle", "window_ratio_" + k, fps / reference, "");
    }

    /// <summary>Keeps a number of experience gems (small and medium, all under the visibility cap) lying in a ring
    /// around the player.</summary>
    private sealed class PickupStorm : Component
    {
        public int target;
        private static readonly string[] Kinds = { Lanternfall.Game.Pickups.PickupTemplates.GemSmall, Lanternfall.Game.Pickups.PickupTemplates.GemMedium };
        private int _next;
        private bool _registered;

        public static int Live()
        {
            var pooler = ObjectPooler.SharedInstance;
            if (pooler is null) return 0;
            int n = 0;
            foreach (var k in Kinds) n += Math.Max(0, pooler.GetPoolActiveCount(k));
            return n;
        }

        protected override void Update()
        {
            var player = PlayerController.Instance;
            var pooler = ObjectPooler.SharedInstance;
            if (player is null || pooler is null) return;
            if (!_registered) Lanternfall.Game.Pickups.PickupTemplates.RegisterPools(pooler); // the training scene has none
            _registered = true;
            int missing = Math.Min(target - Live(), 100);
            var center = player.Transform.Position2D;
            for (int i = 0; i < missing; i++)
            {
                var pos = center + GameRandom.OnUnitCircle * GameRandom.Range(3f, 9f);
                pooler.GetPooledObject(Kinds[_next++ % Kinds.Length], new Vector3(pos, 0));
            }
        }
    }

    internal static void Setup(int monsters, int bullets)
    {
        GameSetup.RegisterAll();
        BattleSetup.Autoplay = true;
        BattleSetup.UseTrainingHorde = true;
        BattleSetup.TrainingHordeSize = monsters;
        SceneManager.LoadSceneNow(BattleScene.Name);
        var horde = EngineObject.FindObjectOfType<TrainingHorde>()!;
        horde.placementsPerFrame = 200;
        horde.ringRadius = 9f;
        var storm = new GameObject("BulletStorm").AddComponent<BulletStorm>();
        storm.target = bullets;
        PlayerController.Instance!.playerHealth!.isInvincible.Flip(); // the measured scene must not end in death
    }

    /// <summary>Keeps a number of the player's bullets in the air, fired in every direction.</summary>
    private sealed class BulletStorm : Component
    {
        public int target;
        private ProjectileRecipe? _recipe;

        protected override void Update()
        {
            var player = PlayerController.Instance;
            var factory = ProjectileFactory.SharedInstance;
            var pooler = ObjectPooler.SharedInstance;
            if (player is null || factory is null || pooler is null || player.gun is null) return;
            _recipe ??= player.gun.GetProjectileRecipe();
            int live = Math.Max(0, pooler.GetPoolActiveCount(_recipe.objectPoolTag));
            int missing = Math.Min(target - live, Math.Max(20, target / 15));
            var pos = player.Transform.Position;
            for (int i = 0; i < missing; i++)
                factory.SpawnProjectile(_recipe, GameRandom.OnUnitCircle, pos, 1f, false);
        }
    }

    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        int w = Array.IndexOf(args, "window");
        if (w >= 0)
        {
            Window(3000, 3000, 1000, w + 1 < args.Length ? args[w + 1] : null);
            return;
        }
        int[] sizes = { 1500, 3000, 6000, 12000 };
        var only = args.Select(a => int.TryParse(a, out int n) ? n : 0).Where(n => n > 0).ToArray();
        if (only.Length > 0) sizes = only;
        foreach (int monsters in sizes)
        {
            int bullets = monsters;
            // Headless like the game's --headless: text still rasterized, so the figure stays comparable.
            using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1, Backend = new NullBackend { GlyphRasterizer = new Lanternfall.Engine.RaylibBackend.RaylibGlyphRasterizer() } });
            GameServices.Install(host);
            GameSetup.RegisterAll(); // scenes and templates belong to the host
            Setup(monsters, bullets);

            host.RunFrames(900 + monsters / 10);
            double ms = BenchUtil.Median(7, () =>
            {
                double sum = 0;
                for (int i = 0; i < 60; i++)
                {
                    host.RunFrame();
                    sum += host.LastSimulationMs;
                }
                return sum / 60;
            });
            double totalMs = BenchUtil.Median(7, () =>
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < 60; i++) host.RunFrame();
                return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 60;
            }, warmups: 0);
            if (args.Contains("probe")) host.AllocationProbe = new();
            long alloc = BenchUtil.BytesPerCall(300, host.RunFrame);
            if (host.AllocationProbe is { } probe)
            {
                foreach (var (where, bytes) in probe.OrderByDescending(e => e.Value).Take(12)) Console.WriteLine($"#   {bytes / 301.0,8:0.0} B/frame  {where}");
                host.AllocationProbe = null;
            }
            var stats = BattleStats.Instance!;
            Console.WriteLine($"# {monsters} monsters target: live {BattleStats.LiveMonsters()}, bullets live {stats.LiveBullets()}, kills {stats.Kills}");
            string k = monsters.ToString(System.Globalization.CultureInfo.InvariantCulture);
            BenchUtil.Report("battle", "frame_" + k, ms, "ms");
            BenchUtil.Report("battle", "total_" + k, totalMs, "ms");
            BenchUtil.Report("battle", "alloc_" + k, alloc, "bytes");
            if (args.Contains("trace"))
            {
                using var sampler = new AllocationSampler { On = true };
                host.RunFrames(6000);
                sampler.On = false;
                foreach (var (type, n) in sampler.Types.OrderByDescending(t => t.Value)) Console.WriteLine($"#   {n,4} {type}");
            }
        }
    }
}
