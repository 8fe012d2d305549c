using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Bench;

/// <summary>Frames per second of the bare headless loop (a few objects, nothing drawn).</summary>
public static class HostBench
{
    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        using var host = new GameHost(new HostOptions { Seed = 1 });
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
}
