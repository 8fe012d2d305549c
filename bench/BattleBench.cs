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
    /// warm-up, with the frame split into simulation, render collection, submission of the draw list and the
    /// hand-over to the window. When a built copy of the reference bunnymark is given, the same number of sprites is
    /// drawn by it, and the ratio of the two is printed; with several rounds the two alternate (A, B, A, B) and the
    /// medians are compared, so a change of the machine's load hits both. Arguments: rounds=N, shot=PNG (a picture of
    /// the last frame, and the same frame drawn all back to front beside it), steps=N (the physics step budget; the
    /// game's is 2), probe (where the bytes allocated in 100 frames after the rounds come from).</summary>
    private static void Window(int monsters, int bullets, int pickups, string? bunnymark, int rounds, string? shot, int stepBudget, bool args_probe, bool abOutlines = false)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string k = monsters.ToString(inv);
        int sprites = monsters + bullets + pickups;
        var ours = new List<double>();
        var theirs = new List<double>();
        var backend = new Lanternfall.Engine.RaylibBackend.RaylibHostBackend(new Lanternfall.Engine.RaylibBackend.WindowOptions { Title = "battle bench", Width = 1280, Height = 720, VSync = false, Resizable = false });
        // By default the game's own step budget (the launcher's): at most two physics steps a frame.
        using (var host = new GameHost(new HostOptions { Backend = backend, Seed = 1, MaxFixedStepsPerFrame = stepBudget }))
        {
            GameServices.Install(host);
            Setup(monsters, bullets);
            EngineObject.FindObjectOfType<BulletStorm>()!.perFrame = bullets;
            // The gems stay where they lie: nobody walks over to collect them.
            if (EngineObject.FindObjectOfType<AutoplayBot>() is { } bot) bot.Enabled = false;
            new GameObject("PickupStorm").AddComponent<PickupStorm>().target = pickups;
            // The reference's window takes the focus between rounds; a lost focus must not pause the measured battle.
            if (Lanternfall.Engine.Input.InputSystem.Current is { } input) input.Source = new KeepFocus(input.Source);
            var frameMs = new double[20000];
            for (int round = 0; round < rounds; round++)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                while (sw.Elapsed.TotalSeconds < (round == 0 ? 3 : 1)) host.RunFrame();
                int frames = 0;
                double sim = 0, collect = 0, submit = 0, present = 0, batches = 0;
                long allocated = 0;
                long steps0 = Time.FixedStepCount;
                sw.Restart();
                long last = System.Diagnostics.Stopwatch.GetTimestamp();
                while (sw.Elapsed.TotalSeconds < 10 && frames < frameMs.Length)
                {
                    host.RunFrame();
                    long now = System.Diagnostics.Stopwatch.GetTimestamp();
                    frameMs[frames++] = System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    last = now;
                    sim += host.LastSimulationMs;
                    collect += Lanternfall.Engine.Rendering.RenderFrame.LastCollectMs;
                    submit += Lanternfall.Engine.Rendering.RenderFrame.LastSubmitMs;
                    present += backend.LastPresentMs;
                    batches += Lanternfall.Engine.Rendering.RenderFrame.LastBatchCount;
                    allocated += host.LastFrameAllocatedBytes;
                }
                double fps = frames / sw.Elapsed.TotalSeconds;
                double frameMean = sw.Elapsed.TotalMilliseconds / frames;
                Array.Sort(frameMs, 0, frames);
                double p50 = frameMs[frames / 2], p95 = frameMs[Math.Min(frames - 1, frames * 95 / 100)];
                double stepsPerFrame = (double)(Time.FixedStepCount - steps0) / frames;
                double other = frameMean - (sim + collect + submit + present) / frames;
                Console.WriteLine(string.Create(inv, $"# round {round + 1}: live monsters {BattleStats.LiveMonsters()}, bullets {BattleStats.Instance!.LiveBullets()}, pickups {PickupStorm.Live()}, quads {Lanternfall.Engine.Rendering.RenderFrame.LastQuadCount}, draw calls {batches / frames:0.0}"));
                Console.WriteLine(string.Create(inv, $"# round {round + 1}: {fps:0.0} fps; per frame {frameMean:0.00} ms (median {p50:0.00}, 95th percentile {p95:0.00}) = simulation {sim / frames:0.00} + render collection {collect / frames:0.00} + draw-list submission {submit / frames:0.00} + present {present / frames:0.00} + rest {other:0.00}; {stepsPerFrame:0.00} physics steps per frame; {allocated / (double)frames:0} B allocated per frame"));
                ours.Add(fps);
                if (round == rounds - 1)
                {
                    BenchUtil.Report("battle", "window_sim_ms_" + k, sim / frames, "ms");
                    BenchUtil.Report("battle", "window_collect_ms_" + k, collect / frames, "ms");
                    BenchUtil.Report("battle", "window_draw_ms_" + k, submit / frames, "ms");
                    BenchUtil.Report("battle", "window_present_ms_" + k, present / frames, "ms");
                    BenchUtil.Report("battle", "window_steps_per_frame_" + k, stepsPerFrame, "");
                }
                if (bunnymark is not null && Bunnymark(bunnymark, sprites) is double reference) theirs.Add(reference);
            }
            backend.KeepWorldList = true;
            host.RunFrame();
            backend.KeepWorldList = false;
            PrintQuadKinds();
            // The same frame drawn again and again without simulating: the drawing's own rate, to set beside the
            // reference's (which simulates next to nothing), with the clear sprite edges cut or not in alternating
            // blocks of frames, so that both see the same load.
            double cut = Alternate(inv, "drawing only, covered pixels skipped", "drawing only, all drawn back to front", on => backend.HideCovered = on, host.DrawOnly, false, backend, host);
            BenchUtil.Report("battle", "window_drawonly_fps_" + k, cut, "fps");
            if (abOutlines)
            {
                // Baked outline rings against rings drawn apart, in alternating blocks: drawing only, then whole frames.
                var baked = new List<(Lanternfall.Engine.Rendering.Sprite, Lanternfall.Engine.Rendering.Sprite, Lanternfall.Engine.Rendering.Color32)>();
                foreach (var n in Lanternfall.Game.UI.Art.GameSprites.Names)
                    if (Lanternfall.Game.UI.Art.GameSprites.Get(n) is { OutlinedVariant: { } o } sp) baked.Add((sp, o, sp.OutlinedColor));
                void Bake(bool on)
                {
                    foreach (var (sp, o, c) in baked) sp.SetOutlined(on ? o : null, c);
                }
                for (int i = 0; i < 2; i++)
                {
                    Alternate(inv, "drawing only, outlines baked", "drawing only, outlines apart", Bake, host.DrawOnly, false, backend, host);
                    Alternate(inv, "whole frames, outlines baked", "whole frames, outlines apart", Bake, host.RunFrame, true, backend, host);
                }
            }
            if (args_probe)
            {
                host.AllocationProbe = new();
                for (int i = 0; i < 100; i++) host.RunFrame();
                foreach (var (where, bytes) in host.AllocationProbe.Where(e => !e.Key.StartsWith("slow call", StringComparison.Ordinal)).OrderByDescending(e => e.Value).Take(8)) Console.WriteLine($"#   {bytes / 100.0,8:0.0} B/frame  {where}");
                host.AllocationProbe = null;
            }
            if (shot is not null)
            {
                host.ScreenshotTaken += (path, ok) => Console.WriteLine(ok ? $"# screenshot {path}" : $"# the screenshot could not be saved to {path}");
                host.RunFrame();
                host.RequestScreenshot(shot);
                host.DrawOnly();
                // The same frame again with whole quads, to compare: they differ only where a pixel centre falls exactly
                // on the boundary of two texels (a sprite scaled by a fraction), which either texel may then fill.
                string whole = Path.ChangeExtension(shot, null) + "-whole.png";
                backend.HideCovered = false;
                host.RequestScreenshot(whole);
                host.DrawOnly();
                backend.HideCovered = true;
                // And with every outline ring drawn apart from its sprite instead of baked in: the same pixels.
                var baked = new List<(Lanternfall.Engine.Rendering.Sprite, Lanternfall.Engine.Rendering.Sprite, Lanternfall.Engine.Rendering.Color32)>();
                foreach (var n in Lanternfall.Game.UI.Art.GameSprites.Names)
                    if (Lanternfall.Game.UI.Art.GameSprites.Get(n) is { OutlinedVariant: { } o } sp) baked.Add((sp, o, sp.OutlinedColor));
                foreach (var (sp, _, _) in baked) sp.SetOutlined(null, default);
                host.RequestScreenshot(Path.ChangeExtension(shot, null) + "-apart.png");
                host.DrawOnly();
                // Both again with whole quads: the clear-edge cut differs (the baked quad's margin is the ring's), which
                // moves texel boundaries that fall exactly on a pixel centre; uncut, the pictures must be equal.
                backend.TrimClearEdges = false;
                host.RequestScreenshot(Path.ChangeExtension(shot, null) + "-apart-uncut.png");
                host.DrawOnly();
                foreach (var (sp, o, c) in baked) sp.SetOutlined(o, c);
                host.RequestScreenshot(Path.ChangeExtension(shot, null) + "-uncut.png");
                host.DrawOnly();
                backend.HideCovered = false;
                host.RequestScreenshot(Path.ChangeExtension(shot, null) + "-uncut-onepass.png");
                host.DrawOnly();
                foreach (var (sp, _, _) in baked) sp.SetOutlined(null, default);
                host.RequestScreenshot(Path.ChangeExtension(shot, null) + "-apart-uncut-onepass.png");
                host.DrawOnly();
                foreach (var (sp, o, c) in baked) sp.SetOutlined(o, c);
                backend.HideCovered = true;
                backend.TrimClearEdges = true;
                Console.WriteLine($"# {baked.Count} sprites with a baked outline");
            }
        }
        double oursMedian = MedianOf(ours);
        BenchUtil.Report("battle", "window_fps_" + k, oursMedian, "fps");
        if (bunnymark is null)
        {
            Console.WriteLine("# no bunnymark given (window PATH-TO-BUILT-COPY): no ratio");
            return;
        }
        if (theirs.Count == 0) return;
        double theirsMedian = MedianOf(theirs);
        BenchUtil.Report("battle", "bunnymark_fps_" + sprites.ToString(inv), theirsMedian, "fps");
        BenchUtil.Report("battle", "window_ratio_" + k, oursMedian / theirsMedian, "");
    }

    /// <summary>Where the world's quads come from: the last frame's commands grouped by kind, texture, source size
    /// and blend, the largest groups first (with the pixels they cover on the target).</summary>
    private static void PrintQuadKinds()
    {
        var groups = new Dictionary<(Lanternfall.Engine.Rendering.DrawKind, int, int, int, Lanternfall.Engine.Rendering.DrawBlend), (int n, double px)>();
        foreach (ref readonly var c in Lanternfall.Engine.Rendering.RenderFrame.World.Commands)
        {
            var key = (c.Kind, c.Texture?.Id ?? -1, (int)MathF.Abs(c.Source.Width), (int)MathF.Abs(c.Source.Height), c.Blend);
            double px = c.Kind == Lanternfall.Engine.Rendering.DrawKind.Quad4 ? 0 : Math.Abs((double)c.Dest.Width * c.Dest.Height);
            var g = groups.GetValueOrDefault(key);
            groups[key] = (g.n + 1, g.px + px);
        }
        Console.WriteLine($"# the last frame's {Lanternfall.Engine.Rendering.RenderFrame.World.Count} world commands by kind:");
        var names = new Dictionary<(int, int, int), string>();
        foreach (ref readonly var c in Lanternfall.Engine.Rendering.RenderFrame.World.Commands)
        {
            var key = ((int)MathF.Abs(c.Source.Width), (int)MathF.Abs(c.Source.Height), c.Texture?.Id ?? -1);
            if (names.ContainsKey(key) || c.Texture is null) continue;
            foreach (var n in Lanternfall.Game.UI.Art.GameSprites.Names)
            {
                var sp = Lanternfall.Game.UI.Art.GameSprites.Get(n);
                if (sp.Texture == c.Texture && sp.Rect.X == MathF.Min(c.Source.X, c.Source.X + c.Source.Width) && sp.Rect.Y == MathF.Min(c.Source.Y, c.Source.Y + c.Source.Height)) { names[key] = n; break; }
            }
        }
        foreach (var (key, g) in groups.OrderByDescending(e => e.Value.n).Take(14))
            Console.WriteLine($"#   {g.n,6} {key.Item1} texture {key.Item2} {Lanternfall.Engine.Rendering.TextureStore.Live.FirstOrDefault(t => t.Id == key.Item2)?.Name} source {key.Item3}x{key.Item4} ({names.GetValueOrDefault((key.Item3, key.Item4, key.Item2))}) {key.Item5}, {g.px / Math.Max(1, g.n):0} px each");
    }

    /// <summary>Runs <paramref name="frame"/> for 8 s in blocks of 10, switching a setting on and off between blocks;
    /// prints both rates with the frame's split and returns the rate with the setting on (it is left on).</summary>
    private static double Alternate(IFormatProvider inv, string onLabel, string offLabel, Action<bool> set, Action frame, bool simulates, Lanternfall.Engine.RaylibBackend.RaylibHostBackend backend, GameHost host)
    {
        var frames = new int[2];
        var ms = new double[2];
        var sim = new double[2];
        var collect = new double[2];
        var submit = new double[2];
        var present = new double[2];
        var quadSum = new long[2];
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int block = 0; sw.Elapsed.TotalSeconds < 8; block++)
        {
            int v = block & 1;
            set(v == 0);
            frame(); // the first frame after a switch pays for the switch
            long b0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < 10; i++)
            {
                frame();
                if (simulates) sim[v] += host.LastSimulationMs;
                collect[v] += Lanternfall.Engine.Rendering.RenderFrame.LastCollectMs;
                submit[v] += Lanternfall.Engine.Rendering.RenderFrame.LastSubmitMs;
                present[v] += backend.LastPresentMs;
                quadSum[v] += Lanternfall.Engine.Rendering.RenderFrame.LastQuadCount;
                frames[v]++;
            }
            ms[v] += System.Diagnostics.Stopwatch.GetElapsedTime(b0).TotalMilliseconds;
        }
        set(true);
        for (int v = 0; v < 2; v++)
        {
            long quads = quadSum[v] / Math.Max(1, frames[v]);
            double fps = frames[v] * 1000.0 / ms[v];
            Console.WriteLine(string.Create(inv, $"# {(v == 0 ? onLabel : offLabel)}: {fps:0.0} fps, {quads} quads; per frame simulation {sim[v] / frames[v]:0.00} + render collection {collect[v] / frames[v]:0.00} + draw-list submission {submit[v] / frames[v]:0.00} + present {present[v] / frames[v]:0.00} ms; {1000.0 / fps / Math.Max(1, quads) * 1000:0.00} µs per quad"));
        }
        return frames[0] * 1000.0 / ms[0];
    }

    private sealed class KeepFocus(Lanternfall.Engine.Input.IInputSource inner) : Lanternfall.Engine.Input.IInputSource
    {
        public void Poll(Lanternfall.Engine.Input.InputState state)
        {
            inner.Poll(state);
            state.HasFocus = true;
        }
    }

    private static double MedianOf(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The reference's frames per second for <paramref name="sprites"/> sprites (render-texture mode, 10 s
    /// after 3 s), or null when it printed none.</summary>
    private static double? Bunnymark(string path, int sprites)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet", $"run -c Release --no-build --project \"{path}\" -- rt {sprites} 10 3")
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
            return null;
        }
        Console.WriteLine($"# bunnymark: {output.Trim()}");
        return double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The bench's scene with <paramref name="monsters"/> monsters and as many bullets in a 1280×720 window
    /// on fixed 1/60 s frames, saved as a PNG once the crowd has settled (needs a display): how the crowd spreads.</summary>
    private static void CrowdShot(int monsters, string path)
    {
        using var host = new GameHost(new HostOptions
        {
            Backend = new Lanternfall.Engine.RaylibBackend.RaylibHostBackend(new Lanternfall.Engine.RaylibBackend.WindowOptions { Title = "battle bench", Width = 1280, Height = 720, VSync = false }),
            Clock = new ManualClock(1.0 / 60.0),
            Seed = 1,
        });
        GameServices.Install(host);
        Setup(monsters, monsters);
        host.RunFrames(900 + monsters / 10);
        bool saved = false;
        host.ScreenshotTaken += (_, ok) => saved = ok;
        host.RequestScreenshot(path);
        host.RunFrame();
        Console.WriteLine($"# {Crowd()}");
        Console.WriteLine(saved ? $"# saved {path}" : $"# no screenshot saved to {path}");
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
        /// <summary>Most bullets fired in one frame (the headless bench's default ramps up over the warm-up); the
        /// window, whose frame rate varies, tops the number up every frame so the scene holds what it claims.</summary>
        public int perFrame;
        private ProjectileRecipe? _recipe;

        protected override void Update()
        {
            var player = PlayerController.Instance;
            var factory = ProjectileFactory.SharedInstance;
            var pooler = ObjectPooler.SharedInstance;
            if (player is null || factory is null || pooler is null || player.gun is null) return;
            _recipe ??= player.gun.GetProjectileRecipe();
            int live = Math.Max(0, pooler.GetPoolActiveCount(_recipe.objectPoolTag));
            int missing = Math.Min(target - live, perFrame > 0 ? perFrame : Math.Max(20, target / 15));
            var pos = player.Transform.Position;
            for (int i = 0; i < missing; i++)
                factory.SpawnProjectile(_recipe, GameRandom.OnUnitCircle, pos, 1f, false);
        }
    }

    /// <summary>How the crowd spreads: colliders per occupied physics grid cell, and the distance from the player
    /// within which half and nine tenths of the monsters stand.</summary>
    private static string Crowd()
    {
        var physics = Lanternfall.Engine.Physics.PhysicsSystem2D.Active;
        var ai = Lanternfall.Game.Enemies.AIController.SharedInstance;
        var player = PlayerController.Instance;
        if (physics is null || ai is null || player is null) return "crowd: no scene";
        var center = player.Transform.Position2D;
        var d = ai.aiComponents.Where(a => a is not null).Select(a => Vector2.Distance(a!.Transform.Position2D, center)).OrderBy(x => x).ToArray();
        float Pct(float q) => d.Length == 0 ? 0 : d[Math.Min(d.Length - 1, (int)(q * d.Length))];
        double perCell = physics.ColliderCount / (double)Math.Max(1, physics.OccupiedCells);
        // As a monster (or a bullet among them) sees it: the mean count of monsters in its own grid cell.
        var cells = new Dictionary<(int, int), int>();
        float inv = 1f / physics.CellSize;
        foreach (var a in ai.aiComponents)
        {
            if (a is null) continue;
            var p = a.Transform.Position2D;
            var key = ((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Y * inv));
            cells[key] = cells.GetValueOrDefault(key) + 1;
        }
        double sum = cells.Values.Sum(), seen = sum > 0 ? cells.Values.Sum(n => (double)n * n) / sum : 0;
        return $"crowd: {perCell:0.0} colliders per occupied cell, {seen:0.0} monsters in a monster's own cell (max {(cells.Count > 0 ? cells.Values.Max() : 0)}), half of the monsters within {Pct(0.5f):0.0}, nine tenths within {Pct(0.9f):0.0} units of the player";
    }

    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        int crowdShot = Array.IndexOf(args, "crowd-shot");
        if (crowdShot >= 0)
        {
            int n = crowdShot + 1 < args.Length && int.TryParse(args[crowdShot + 1], out int v) && v > 0 ? v : 3000;
            CrowdShot(n, crowdShot + 2 < args.Length ? args[crowdShot + 2] : "battle-crowd.png");
            return;
        }
        int w = Array.IndexOf(args, "window");
        if (w >= 0)
        {
            string? path = w + 1 < args.Length && !args[w + 1].Contains('=') ? args[w + 1] : null;
            string? shot = args.FirstOrDefault(a => a.StartsWith("shot=", StringComparison.Ordinal))?[5..];
            string? r = args.FirstOrDefault(a => a.StartsWith("rounds=", StringComparison.Ordinal))?[7..];
            int rounds = r is null ? 1 : int.TryParse(r, out int n) && n is >= 1 and <= 9 ? n : throw new ArgumentException($"rounds={r}: give a whole number from 1 to 9");
            string? st = args.FirstOrDefault(a => a.StartsWith("steps=", StringComparison.Ordinal))?[6..];
            int steps = st is null ? 2 : int.TryParse(st, out int m) && m is >= 1 and <= 16 ? m : throw new ArgumentException($"steps={st}: give a whole number from 1 to 16");
            Window(3000, 3000, 1000, path, rounds, shot, steps, args.Contains("probe"), args.Contains("ab-outlines"));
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
            if (args.Contains("crowd"))
            {
                // Only how the crowd spreads, without the timings.
                Console.WriteLine($"# {monsters}: {Crowd()}");
                continue;
            }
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
            double collectSum = 0;
            int collectFrames = 0;
            double totalMs = BenchUtil.Median(7, () =>
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < 60; i++)
                {
                    host.RunFrame();
                    collectSum += Lanternfall.Engine.Rendering.RenderFrame.LastCollectMs;
                    collectFrames++;
                }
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
            Console.WriteLine("# " + Crowd());
            string k = monsters.ToString(System.Globalization.CultureInfo.InvariantCulture);
            BenchUtil.Report("battle", "frame_" + k, ms, "ms");
            BenchUtil.Report("battle", "total_" + k, totalMs, "ms");
            // Of the total: the render collection (gather, cull, sort), mean over the same frames.
            BenchUtil.Report("battle", "collect_" + k, collectSum / Math.Max(1, collectFrames), "ms");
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
