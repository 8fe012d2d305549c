using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game;
using Lanternfall.Game.Core;

namespace Lanternfall.Bench;

/// <summary>
/// The battle bench's scene (N monsters + N bullets, headless) with a shorter warm-up, reporting only the render
/// collection (<see cref="RenderFrame.LastCollectMs"/>: gather, cull, sort) per frame, what it kept, and the bytes
/// the render system allocates per frame. For quick A/B of the render collection; `battle` stays the reference.
/// </summary>
public static class CollectBench
{
    /// <summary>A hash of the last frame's sorted world commands, every field a drawing reads: the same scene drawn by
    /// two builds gives the same hash only if they draw the same pixels in the same order.</summary>
    private static ulong DrawListHash()
    {
        ulong h = 14695981039346656037UL;
        void Mix(long v)
        {
            h ^= (ulong)v;
            h *= 1099511628211UL;
        }
        void F(float v) => Mix(BitConverter.SingleToInt32Bits(v));
        void C(Color32 c) => Mix(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
        foreach (ref readonly var c in RenderFrame.World.Commands)
        {
            Mix((long)c.Kind | ((long)c.Blend << 8));
            Mix(c.Texture?.Id ?? -1);
            F(c.Source.X); F(c.Source.Y); F(c.Source.Width); F(c.Source.Height);
            if (c.Kind == DrawKind.Quad4)
            {
                F(c.P0.X); F(c.P0.Y); F(c.P1.X); F(c.P1.Y); F(c.P2.X); F(c.P2.Y); F(c.P3.X); F(c.P3.Y);
                C(c.C0); C(c.C1); C(c.C2); C(c.C3);
            }
            else
            {
                F(c.Dest.X); F(c.Dest.Y); F(c.Dest.Width); F(c.Dest.Height);
                F(c.Origin.X); F(c.Origin.Y); F(c.Rotation);
                C(c.Tint);
            }
        }
        return h;
    }

    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        int[] sizes = args.Select(a => int.TryParse(a, out int n) ? n : 0).Where(n => n > 0).ToArray();
        if (sizes.Length == 0) sizes = new[] { 3000, 12000 };
        foreach (int monsters in sizes)
        {
            using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1, Backend = new NullBackend { GlyphRasterizer = new Lanternfall.Engine.RaylibBackend.RaylibGlyphRasterizer() } });
            GameServices.Install(host);
            GameSetup.RegisterAll();
            BattleBench.Setup(monsters, monsters);
            host.RunFrames(300 + monsters / 20);
            var render = host.GetSystem<RenderSystem>()!;
            var sorts = new List<double>();
            double ms = BenchUtil.Median(9, () =>
            {
                double sum = 0, sort = 0;
                for (int i = 0; i < 60; i++)
                {
                    host.RunFrame();
                    sum += RenderFrame.LastCollectMs;
                    sort += render.LastSortMs;
                }
                sorts.Add(sort / 60);
                return sum / 60;
            });
            sorts.Sort();
            string k = monsters.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine($"# {monsters}: drawn {render.LastVisibleCount}, culled {render.LastCulledCount}, renderers {render.LiveRendererCount}, draw list hash {DrawListHash():X16}");
            BenchUtil.Report("collect", "ms_" + k, ms, "ms");
            BenchUtil.Report("collect", "sort_ms_" + k, sorts[sorts.Count / 2], "ms");
            if (args.Contains("detail"))
            {
                int quads = 0, quad4 = 0;
                foreach (var c in RenderFrame.World.Commands)
                {
                    if (c.Kind == DrawKind.Quad) quads++;
                    else if (c.Kind == DrawKind.Quad4) quad4++;
                }
                Console.WriteLine($"#   quads {quads}, four-corner quads {quad4}");
                var all = new List<Renderer>();
                EngineObject.FindObjectsOfType(all);
                foreach (var g in all.GroupBy(r => r.GetType().Name).OrderByDescending(g => g.Count()))
                    Console.WriteLine($"#   {g.Count(),6} {g.Key}");
            }
        }
    }
}
