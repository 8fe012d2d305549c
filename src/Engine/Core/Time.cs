namespace Lanternfall.Engine.Core;

/// <summary>
/// The clocks the host advances once per frame. Scaled time stops at <see cref="TimeScale"/> 0, and with it the
/// physics steps and scaled waits; unscaled and real time go on. Inside a fixed step, <see cref="DeltaTime"/> is the step.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float s_timeScale = 1f;

    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled length of the current frame.</summary>
    public static float FrameDeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Frames longer than this (a stall, a debugger break) count as this long.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled seconds since the host started (at the current step when inside a fixed step).</summary>
    public static double ElapsedTime { get; internal set; }

    /// <summary>Scaled time of the last fixed step.</summary>
    public static double FixedTime { get; internal set; }

    public static double UnscaledTime { get; internal set; }

    /// <summary>Seconds since start-up on the host clock (the manual clock in tests and headless runs).</summary>
    public static double RealtimeSinceStartup { get; internal set; }

    public static int FrameCount { get; internal set; }

    /// <summary>Physics steps run since start.</summary>
    public static long FixedStepCount { get; internal set; }

    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        s_timeScale = 1f;
        FrameDeltaTime = UnscaledDeltaTime = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = 1f / 3f;
        ElapsedTime = FixedTime = UnscaledTime = RealtimeSinceStartup = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedStep = false;
    }
}
