/*
 * Run goes through the sprite counts and, for each, alternates MeasureOurs, which builds and times
 * a scene in this process, with MeasureReference, which times the probe in a child process.
 * PrepareReference runs once before that loop: it finds, copies and builds the probe, and
 * MeasureReference relies on that build because it starts the probe without building. A null from
 * PrepareReference drops only the reference and ratio figures; the engine's own are still
 * reported. Each MeasureOurs call creates and disposes its own host, so no scene carries over
 * between rounds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.RaylibBackend;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;

namespace Lanternfall.Bench;

/// <summary>
/// Frames per second of N animated sprites (scene objects with a sprite renderer, an animator and a mover) in a
/// 1280×720 window through the pixel-perfect path, measured side by side with the bare reference sprite probe in
/// its render-texture mode, alternating runs. Needs a display (DISPLAY=:99 under Xvfb).
/// Args: [counts=1000,5000,10000] [seconds=4] [rounds=3]; env RENDER_BENCH_REFERENCE=dir of the probe's copy.
/// </summary>
public static class RenderBench
{
    public static void Run(string[] args)
    {
        var counts = args.Length > 0 ? args[0].Split(',').Select(int.Parse).ToArray() : new[] { 1000, 5000, 10000 };
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 4;
        // Must be at least 1, as Median indexes into the list of results.
        int rounds = args.Length > 2 ? int.Parse(args[2]) : 3;
        EngineLog.ToConsole = false;
        string? refDir = PrepareReference();

        foreach (int n in counts)
        {
            var ours = new List<double>();
            var refs = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                ours.Add(MeasureOurs(n, seconds));
                if (refDir is not null) refs.Add(MeasureReference(refDir, n, seconds));
            }
            // Metric suffix: 5000 becomes "5k", while 1500 is not a whole thousand and stays
            // "1500".
            string k = n % 1000 == 0 ? $"{n / 1000}k" : n.ToString(CultureInfo.InvariantCulture);
            double o = Median(ours);
            BenchUtil.Report("render", $"fps_{k}", o, "fps");
            if (refs.Count > 0)
            {
                double rf = Median(refs);
                BenchUtil.Report("render", $"reference_fps_{k}", rf, "fps");
                // Above 1 means the engine drew more frames per second than the probe.
                BenchUtil.Report("render", $"ratio_{k}", o / rf, "");
            }
        }
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle for an even count: of four
    /// values, the third smallest. NaN sorts first, so one failed reference run in three yields the
    /// lower of the two good figures, and two failures yield NaN.
    /// </summary>
    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    private sealed class Bouncer : Component
    {
        public Vector2 Velocity;
        /// <summary>
        /// Set by MeasureOurs before the first frame; left at zero it would pin the sprite to the
        /// origin.
        /// </summary>
        public Vector2 Half;

        protected override void Update()
        {
            // Fixed step like the probe, so the motion is the same at any frame rate.
            const float dt = 1f / 60f;
            var p = Transform.Position2D + Velocity * dt;
            // The step past an edge is clamped onto it and the speed reversed. With Half.X 24.5
            // and speed 6, a step is 0.1: 24.45 goes to 24.55, is set to 24.5, and the next step
            // gives 24.4.
            if (p.X < -Half.X || p.X > Half.X) { Velocity.X = -Velocity.X; p.X = Math.Clamp(p.X, -Half.X, Half.X); }
            if (p.Y < -Half.Y || p.Y > Half.Y) { Velocity.Y = -Velocity.Y; p.Y = Math.Clamp(p.Y, -Half.Y, Half.Y); }
            Transform.Position2D = p;
        }
    }

    private static SpriteAnimation BuildClip()
    {
        var b = new SpriteAtlasBuilder();
        var outline = new Color32(20, 16, 30);
        for (int f = 0; f < 4; f++)
        {
            var c = new PixelCanvas(16, 16);
            // Odd frames move the centre from 8.5 to 7.5 and grow the radius from 5 to 6, so one
            // edge stays at 13.5 while the other goes from 3.5 to 1.5: a squash and stretch.
            // Frames 0 and 2 are drawn alike, as are 1 and 3.
            c.FillEllipse(7.5f, 8.5f - (f % 2), 6, 5 + (f % 2), new Color32(120, 220, 140));
            c.FillRect(5, 6 - (f % 2), 2, 2, outline);
            c.FillRect(9, 6 - (f % 2), 2, 2, outline);
            c.Outline(outline);
            b.Add("bench_" + f, c);
        }
        var atlas = b.Build("bench_atlas");
        // Static state, pointed at the new atlas on each call because every run builds its own.
        RenderSystem.WhiteSprite = atlas.White;
        return new SpriteAnimation("bench", new[] { atlas.Get("bench_0"), atlas.Get("bench_1"), atlas.Get("bench_2"), atlas.Get("bench_3") }, 8f);
    }

    private static double MeasureOurs(int n, double seconds)
    {
        var backend = new RaylibHostBackend(new WindowOptions { Width = 1280, Height = 720, VSync = false, TargetFps = 0, Resizable = false, Title = "render bench" });
        using var host = new GameHost(new HostOptions { Backend = backend, Seed = 12345 });
        host.AddSystem(new RenderSystem());
        var clip = BuildClip();
        new GameObject("Camera").AddComponent<Camera>();
        // The fixed seed gives each round with the same count the same scene. An added or
        // reordered draw below changes the sprites that follow.
        var rng = new Random(12345);
        // 800×450 texels at 16 per unit: ±25 × ±14 units, minus half a sprite.
        var half = new Vector2(25f - 0.5f, 14.06f - 0.5f);
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("s");
            go.Transform.Position2D = new Vector2((rng.NextSingle() * 2 - 1) * half.X, (rng.NextSingle() * 2 - 1) * half.Y);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Color = new Color32((byte)rng.Next(50, 240), (byte)rng.Next(80, 240), (byte)rng.Next(100, 240));
            var an = go.AddComponent<Animator>();
            an.Play(clip, rng.NextSingle());
            var b = go.AddComponent<Bouncer>();
            // Each axis lies between -7.5 and 7.5 units per second, at most 0.125 units per fixed
            // step.
            b.Velocity = new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 15f;
            b.Half = half;
        }
        // One second of frames is run and discarded, so start-up work stays out of the totals.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 1.0) host.RunFrame();
        long frames = 0;
        double sim = 0, collect = 0, submit = 0;
        sw.Restart();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            host.RunFrame();
            sim += host.LastSimulationMs;
            collect += RenderFrame.LastCollectMs;
            submit += RenderFrame.LastSubmitMs;
            frames++;
        }
        // Divides by the time really elapsed, since the last frame overruns the limit: 1201 frames
        // in 4.002 s give 300.1. Taken before the screenshot frame, which therefore does not
        // count.
        double fps = frames / sw.Elapsed.TotalSeconds;
        if (Environment.GetEnvironmentVariable("RENDER_BENCH_SHOT") is { Length: > 0 } shot)
        {
            host.ScreenshotTaken += (p, ok) => Console.Error.WriteLine($"screenshot {p}: {ok}");
            host.RequestScreenshot(shot);
            host.RunFrame();
        }
        if (Environment.GetEnvironmentVariable("RENDER_BENCH_VERBOSE") == "1")
            Console.Error.WriteLine($"  ours n={n}: {fps:0.0} fps, {1000 / fps:0.00} ms/frame, simulation {sim / frames:0.00} ms, collect {collect / frames:0.00} ms, submit {submit / frames:0.00} ms, quads {RenderFrame.LastQuadCount}, batches {RenderFrame.LastBatchCount}");
        return fps;
    }

    private static string? PrepareReference()
    {
        string dir = Environment.GetEnvironmentVariable("RENDER_BENCH_REFERENCE") ?? "/tmp/bunnymark-render";
        // A folder that already holds Program.cs is used as it stands; the source is copied only
        // when that file is absent.
        if (!File.Exists(Path.Combine(dir, "Program.cs")))
        {
            string? src = FindReferenceSource();
            if (src is null)
            {
                Console.Error.WriteLine("render: reference probe not found; set RENDER_BENCH_REFERENCE");
                return null;
            }
            Directory.CreateDirectory(dir);
            foreach (var f in Directory.GetFiles(src)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
        }
        var build = Process.Start(new ProcessStartInfo("dotnet", "build -c Release -v q -nologo") { WorkingDirectory = dir, RedirectStandardOutput = true })!;
        // Drained before waiting, because a child blocked on a full output pipe would never exit.
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        // A failed build is treated like a missing probe.
        return build.ExitCode == 0 ? dir : null;
    }

    private static string? FindReferenceSource()
    {
        // Climbs from the program's folder to the root, testing each level and its parent for the
        // probe's Program.cs.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            foreach (var candidate in new[] { Path.Combine(d.FullName, "shared", "reference", "bunnymark"), Path.Combine(d.FullName, "..", "shared", "reference", "bunnymark") })
                if (File.Exists(Path.Combine(candidate, "Program.cs"))) return Path.GetFullPath(candidate);
        }
        return null;
    }

    private static double MeasureReference(string dir, int n, double seconds)
    {
        // The invariant culture keeps 2.5 from being passed as "2,5" under some locales.
        var psi = new ProcessStartInfo("dotnet", $"run -c Release --no-build -- rt {n} {seconds.ToString(CultureInfo.InvariantCulture)} 1") { WorkingDirectory = dir, RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The first space-separated token with the prefix wins: "fps=812.4" gives 812.4.
        foreach (var part in output.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (part.StartsWith("fps=", StringComparison.Ordinal)) return double.Parse(part[4..], CultureInfo.InvariantCulture);
        Console.Error.WriteLine("render: reference printed no fps: " + output);
        // NaN rather than an exception lets the remaining rounds and counts go on.
        return double.NaN;
    }
}
