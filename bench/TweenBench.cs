/*
 * Loads one headless host with tweens that outlast the run, then measures the same fixed host step
 * first for time, then for allocation.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Tweening;

namespace Lanternfall.Bench;

/// <summary>Tween stepping: 5,000 running tweens (half floats, half positions) per frame, time and allocation.</summary>
public static class TweenBench
{
    private sealed class Box
    {
        public float Value;
    }

    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        host.AddSystem(new TweenSystem());
        var eases = Enum.GetValues<CustomCurveEase>();
        for (int i = 0; i < 2500; i++)
        {
            // Declared inside the loop, so each getter and setter pair captures its own box.
            var box = new Box();
            // At a sixtieth per step, a duration of 1e6 is never reached, so the load stays
            // constant.
            Tween.To(() => box.Value, v => box.Value = v, 1f, 1e6f).SetEase(eases[i % eases.Length]);
            Tween.Move(new GameObject("t").Transform, new Vector3(i, -i, 0), 1e6f).SetEase(eases[(i + 7) % eases.Length]);
        }
        // Keeps first-frame costs out of the figures below.
        host.RunFrames(10);
        void Frame() => host.Step(1.0 / 60.0);
        BenchUtil.Report("tweens", "frame_5k", BenchUtil.Median(7, () => BenchUtil.MsPerCall(200, Frame)), "ms");
        BenchUtil.Report("tweens", "alloc_5k", BenchUtil.BytesPerCall(200, Frame), "bytes");
    }
}
