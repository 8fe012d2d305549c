using System.Diagnostics;

namespace Lanternfall.Engine.Platform;

/// <summary>The host's source of time, in seconds since it started.</summary>
public interface IClock
{
    double Now { get; }

    /// <summary>Called by the host once per frame before it reads <see cref="Now"/>.</summary>
    void BeginFrame();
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
