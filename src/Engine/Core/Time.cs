namespace Lanternfall.Engine.Core;

/// <summary>
/// The clocks the host advances once per frame. Scaled time stops at <see cref="TimeScale"/> 0, and with it the
/// physics steps and scaled waits; unscaled and real time go on. Inside a fixed step, <see cref="DeltaTime"/> is the step.
/// Every value belongs to the current host: a new host starts at frame 0.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static TimeState S => HostContext.Current.Time;

    public static float DeltaTime
    {
        get
        {
            var s = S;
            return s.InFixedStep ? s.FixedDeltaTime : s.FrameDeltaTime;
        }
    }

    /// <summary>Scaled length of the current frame.</summary>
    public static float FrameDeltaTime { get => S.FrameDeltaTime; internal set => S.FrameDeltaTime = value; }

    public static float UnscaledDeltaTime { get => S.UnscaledDeltaTime; internal set => S.UnscaledDeltaTime = value; }

    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    /// <summary>Frames longer than this (a stall, a debugger break) count as this long.</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled seconds since the host started (at the current step when inside a fixed step).</summary>
    public static double ElapsedTime { get => S.ElapsedTime; internal set => S.ElapsedTime = value; }

    /// <summary>Scaled time of the last fixed step.</summary>
    public static double FixedTime { get => S.FixedTime; internal set => S.FixedTime = value; }

    public static double UnscaledTime { get => S.UnscaledTime; internal set => S.UnscaledTime = value; }

    /// <summary>Seconds since start-up on the host clock (the manual clock in tests and headless runs).</summary>
    public static double RealtimeSinceStartup { get => S.RealtimeSinceStartup; internal set => S.RealtimeSinceStartup = value; }

    public static int FrameCount { get => S.FrameCount; internal set => S.FrameCount = value; }

    /// <summary>Physics steps run since start.</summary>
    public static long FixedStepCount { get => S.FixedStepCount; internal set => S.FixedStepCount = value; }

    public static bool InFixedStep { get => S.InFixedStep; internal set => S.InFixedStep = value; }

    internal static void Reset() => S.Reset();

    /// <summary>The clock values at this instant, so that a replay can start a battle where its recording did.</summary>
    public static TimeSnapshot Capture() => new(S.ElapsedTime, S.FixedTime, S.UnscaledTime, S.RealtimeSinceStartup, S.FrameCount, S.FixedStepCount, S.TimeScale,
        GameHost.Current?.FixedAccumulator ?? 0);

    public static void Restore(in TimeSnapshot t)
    {
        S.ElapsedTime = t.Elapsed;
        S.FixedTime = t.Fixed;
        S.UnscaledTime = t.Unscaled;
        S.RealtimeSinceStartup = t.Realtime;
        S.FrameCount = t.Frames;
        S.FixedStepCount = t.FixedSteps;
        S.TimeScale = t.Scale;
        if (GameHost.Current is { } host) host.FixedAccumulator = t.FixedAccumulator;
    }
}

/// <summary>The clock values of one instant (see <see cref="Time.Capture"/>).</summary>
public readonly record struct TimeSnapshot(double Elapsed, double Fixed, double Unscaled, double Realtime, int Frames, long FixedSteps, float Scale, double FixedAccumulator);

/// <summary>The clock values of one host; a field of its context, since they are read on every hot path.</summary>
internal sealed class TimeState
{
    public float TimeScale = 1f;
    public float FrameDeltaTime, UnscaledDeltaTime;
    public float FixedDeltaTime = Time.DefaultFixedDeltaTime;
    public float MaximumDeltaTime = 1f / 3f;
    public double ElapsedTime, FixedTime, UnscaledTime, RealtimeSinceStartup;
    public int FrameCount;
    public long FixedStepCount;
    public bool InFixedStep;

    public void Reset()
    {
        TimeScale = 1f;
        FrameDeltaTime = UnscaledDeltaTime = 0;
        FixedDeltaTime = Time.DefaultFixedDeltaTime;
        MaximumDeltaTime = 1f / 3f;
        ElapsedTime = FixedTime = UnscaledTime = RealtimeSinceStartup = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedStep = false;
    }
}
