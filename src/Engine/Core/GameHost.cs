using System.Diagnostics;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Core;

public sealed class HostOptions
{
    public IHostBackend? Backend { get; init; }

    /// <summary>Default: real time with a window, a fixed 1/60 s per frame headless.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Seed of the game's random source; null seeds from the time.</summary>
    public int? Seed { get; init; }

    /// <summary>Times each frame's simulation; default: the machine's stopwatch.</summary>
    public IFrameTimer? FrameTimer { get; init; }

    /// <summary>Physics steps a single frame may run; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 5;
}

/// <summary>
/// The one main loop, for the window and for headless runs. Each frame: poll events and input; as many 0.02 s
/// physics steps as the scaled time allows (each: FixedUpdate, contacts, fixed-update routines, destroys); Update;
/// routines; LateUpdate; render; end-of-frame routines; deferred destroys; a pending scene load; settings write.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<EngineSystem> _systems = new();
    private readonly IClock _clock;
    private readonly IFrameTimer _frameTimer;
    private readonly int _maxFixedSteps;
    private double _lastNow;
    private double _fixedAccumulator;
    private bool _disposed;
    private string? _screenshotPath;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Context = HostContext.Claim(this);
        // Set-up code may have built objects or run the clock before this host existed; the loop starts clean.
        World.Reset();
        Time.Reset();
        SceneManager.ForgetScenes();
        Backend = options.Backend ?? new NullBackend();
        _clock = options.Clock ?? (Backend.IsHeadless ? new ManualClock(1.0 / 60.0) : new RealClock());
        _frameTimer = options.FrameTimer ?? new StopwatchFrameTimer();
        _maxFixedSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        if (options.Seed is int seed) GameRandom.SetSeed(seed);
        else GameRandom.SeedFromTime();

        _lastNow = _clock.Now;
    }

    /// <summary>The host that owns the current context, or null when none is running.</summary>
    public static GameHost? Current => HostContext.Current.Host;

    /// <summary>The state this host owns; closed when the host is disposed.</summary>
    public HostContext Context { get; }

    public IHostBackend Backend { get; }

    public IClock Clock => _clock;

    public bool IsHeadless => Backend.IsHeadless;

    /// <summary>Milliseconds of simulation (everything before drawing) in the last frame.</summary>
    public double LastSimulationMs { get; private set; }

    /// <summary>Bytes allocated on the main thread during the last frame.</summary>
    public long LastFrameAllocatedBytes { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>True once <see cref="Dispose"/> has begun (the scene being torn down is not being left for another).</summary>
    public bool IsClosing => _disposed;

    /// <summary>Scaled time not yet taken by a physics step (kept so that a replay starts on the same step phase).</summary>
    public double FixedAccumulator { get => _fixedAccumulator; set => _fixedAccumulator = value; }

    /// <summary>Set to a table to have the bytes allocated during frames added up by where they were made: component
    /// types by phase, routines, systems and the rest of the loop (diagnostics; null when off).</summary>
    public Dictionary<string, long>? AllocationProbe
    {
        get => Context.World.Scheduler.AllocationsByType;
        set => Context.World.Scheduler.AllocationsByType = value;
    }

    public event Action? FrameEnded;

    /// <summary>Room for <paramref name="count"/> components in each update phase of this world (a battle reserves
    /// for its crowd at load, so bullets fired in the middle of a pass do not grow the phase lists in play).</summary>
    public void ReserveComponents(int count) => Context.World.Scheduler.Reserve(count);

    public void Quit() => QuitRequested = true;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        system.OnAttached(this);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Saves the next rendered frame as a PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public event Action<string, bool>? ScreenshotTaken;

    /// <summary>Runs one frame with whatever time the clock reports.</summary>
    public void RunFrame()
    {
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        double t0 = _frameTimer.NowMs;

        _clock.BeginFrame();
        double now = _clock.Now;
        double raw = Math.Max(0, now - _lastNow);
        _lastNow = now;
        var time = Context.Time;
        float unscaled = (float)Math.Min(raw, time.MaximumDeltaTime);
        time.FrameCount++;
        time.UnscaledDeltaTime = unscaled;
        time.FrameDeltaTime = unscaled * time.TimeScale;
        time.UnscaledTime += unscaled;
        time.RealtimeSinceStartup = now;

        long a = ProbeStart();
        Backend.PollEvents();
        ProbeEnd("(events)", a);
        foreach (var s in _systems)
        {
            a = ProbeStart();
            s.OnFrameStart();
            if (AllocationProbe is { } probe) ProbeAdd(probe, s, " (frame start)", GC.GetAllocatedBytesForCurrentThread() - a);
        }

        RunFixedSteps();

        time.ElapsedTime += time.FrameDeltaTime;
        var world = Context.World;
        world.Scheduler.RunPendingStarts();
        world.Scheduler.RunUpdate();
        a = ProbeStart();
        foreach (var s in _systems) s.OnUpdate();
        ProbeEnd("(systems: update)", a);
        a = ProbeStart();
        world.Coroutines.RunFrame();
        ProbeEnd("(routines)", a);
        world.Scheduler.RunPendingStarts();
        world.Scheduler.RunLateUpdate();
        a = ProbeStart();
        foreach (var s in _systems) s.OnLateUpdate();
        ProbeEnd("(systems: late update)", a);

        LastSimulationMs = _frameTimer.NowMs - t0;

        a = ProbeStart();
        if (!SkipDraw) Draw();
        ProbeEnd("(render)", a);

        a = ProbeStart();
        world.Coroutines.RunEndOfFrame();
        world.FlushDestroys();
        ProbeEnd("(end-of-frame routines, destroys)", a);
        SceneManager.ProcessPendingLoad();
        a = ProbeStart();
        foreach (var s in _systems) s.OnFrameEnd();
        Settings.SaveIfDirty();
        ProbeEnd("(systems: frame end, settings)", a);

        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        FrameEnded?.Invoke();
    }

    private long ProbeStart() => AllocationProbe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();

    private void ProbeEnd(string where, long start)
    {
        if (AllocationProbe is not { } probe) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        if (bytes > 0) probe[where] = probe.GetValueOrDefault(where) + bytes;
    }

    // The key is made after the bytes are taken, so the probe does not count itself.
    private static void ProbeAdd(Dictionary<string, long> probe, EngineSystem s, string suffix, long bytes)
    {
        if (bytes <= 0) return;
        string key = s.GetType().Name + suffix;
        probe[key] = probe.GetValueOrDefault(key) + bytes;
    }

    /// <summary>When set, frames run without drawing (a replay played faster than the screen shows).</summary>
    public bool SkipDraw { get; set; }

    /// <summary>Draws the world as it stands and polls the window, without running a frame (a paused replay).</summary>
    public void DrawOnly()
    {
        Backend.PollEvents();
        Draw();
    }

    private void Draw()
    {
        Backend.BeginDraw();
        foreach (var s in _systems)
        {
            long r = ProbeStart();
            s.OnRender();
            if (AllocationProbe is { } probe) ProbeAdd(probe, s, "", GC.GetAllocatedBytesForCurrentThread() - r);
        }
        if (_screenshotPath is not null)
        {
            var path = _screenshotPath;
            _screenshotPath = null;
            ScreenshotTaken?.Invoke(path, Backend.SaveScreenshot(path));
        }
        Backend.EndDraw();
    }

    private void RunFixedSteps()
    {
        var time = Context.Time;
        var world = Context.World;
        _fixedAccumulator += time.FrameDeltaTime;
        int steps = 0;
        double fixedDt = time.FixedDeltaTime;
        while (_fixedAccumulator >= fixedDt - 1e-9 && steps < _maxFixedSteps)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            time.InFixedStep = true;
            time.FixedTime += fixedDt;
            time.FixedStepCount++;
            world.Scheduler.RunPendingStarts();
            world.Scheduler.RunFixedUpdate();
            long a = ProbeStart();
            foreach (var s in _systems) s.OnFixedStep();
            world.Coroutines.RunAfterFixedStep();
            ProbeEnd("(systems: fixed step, routines)", a);
            time.InFixedStep = false;
            world.FlushDestroys();
        }
        // A frame longer than the step budget drops the rest instead of spiralling.
        if (steps == _maxFixedSteps && _fixedAccumulator > fixedDt) _fixedAccumulator = 0;
    }

    /// <summary>Advances a manual clock by <paramref name="dt"/> seconds and runs one frame (tests).</summary>
    public void Step(double dt)
    {
        if (_clock is not ManualClock manual) throw new InvalidOperationException("Step needs a manual clock");
        manual.Advance(dt);
        RunFrame();
    }

    public void RunFrames(int frames, double dt = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++)
        {
            if (_clock is ManualClock) Step(dt);
            else RunFrame();
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(double seconds, double dt = 1.0 / 60.0) => RunFrames((int)Math.Ceiling(seconds / dt - 1e-9), dt);

    /// <summary>Runs until the window closes, <see cref="Quit"/> is called or <paramref name="stop"/> says so.</summary>
    public void Run(Func<bool>? stop = null)
    {
        while (!Backend.ShouldClose && !QuitRequested && (stop is null || !stop())) RunFrame();
    }

    /// <summary>
    /// Tears the scene down (OnDisable and OnDestroy for every live object, kept-across-scenes ones included, and
    /// every routine stopped), shuts the systems down, saves settings, closes the backend and then the context:
    /// afterwards the process is as fresh as at start-up.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Context.IsClosed)
        {
            try { SceneManager.TearDown(); }
            catch (Exception e) { EngineLog.Exception(e, "scene teardown"); }
        }
        foreach (var s in _systems)
        {
            try { s.OnShutdown(); }
            catch (Exception e) { EngineLog.Exception(e, $"{s.GetType().Name} shutdown"); }
        }
        if (!Context.IsClosed) Settings.SaveIfDirty();
        Backend.Dispose();
        Context.Close();
    }
}
