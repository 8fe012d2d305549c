using System.Diagnostics;

namespace Lanternfall.Engine.Platform;

/// <summary>The host's source of time, in seconds since it started.</summary>
public interface IClock
{
    double Now { get; }

    /// <summary>Called by the host once per frame before it reads <see cref="Now"/>.</summary>
    void BeginFrame();
}

/// <summary>
/// What a host times each frame's simulation with (<c>GameHost.LastSimulationMs</c>): the machine's stopwatch, or in
/// tests a scripted one, so that what a frame cost is known in advance and figures built on it can be checked.
/// </summary>
public interface IFrameTimer
{
    /// <summary>Milliseconds on the timer's own scale; only differences are used.</summary>
    double NowMs { get; }
}

/// <summary>The machine's high-resolution stopwatch.</summary>
public sealed class StopwatchFrameTimer : IFrameTimer
{
    public double NowMs => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
}

/// <summary>Wall-clock time, for windowed play.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _sw = Stopwatch.StartNew();

    public double Now => _sw.Elapsed.TotalSeconds;

    public void BeginFrame() { }
}

/// <summary>
/// Time that moves only when told: tests set the next frame's length; headless runs advance a fixed step per frame
/// and so run as fast as the machine allows while the game sees steady 60 Hz frames.
/// </summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double autoStep = 0) => AutoStep = autoStep;

    public double Now { get; private set; }

    /// <summary>Seconds added at the start of every frame that was not given its own length.</summary>
    public double AutoStep { get; set; }

    private double _pending;

    /// <summary>The next frame lasts <paramref name="seconds"/> instead of <see cref="AutoStep"/>.</summary>
    public void Advance(double seconds) => _pending += seconds;

    public void BeginFrame()
    {
        Now += _pending > 0 ? _pending : AutoStep;
        _pending = 0;
    }
}
