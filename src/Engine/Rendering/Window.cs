using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Rendering;

/// <summary>What a windowed backend can change while running.</summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    void SetFullscreen(bool on);

    void SetSize(int width, int height);

    void SetVSync(bool on);

    /// <summary>0 runs uncapped.</summary>
    void SetTargetFps(int fps);

    (int width, int height) MonitorSize { get; }
}

/// <summary>
/// Window mode, size, vsync and frame cap for the options page. Headless runs keep the values without a window, so
/// the same code runs in tests.
/// </summary>
public static class Window
{
    /// <summary>The window sizes players can pick.</summary>
    [ProcessConstant("the fixed list of sizes on the options page")]
    public static readonly (int Width, int Height)[] Resolutions = { (800, 450), (1200, 675), (1600, 900), (1920, 1080) };

    // What was asked for, kept for a headless host that has no window to ask.
    private sealed class State
    {
        public bool Fullscreen;
        public bool VSync = true;
        public int TargetFps;
        public (int, int) Size = (1280, 720);
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    private static IWindowControl? Control => GameHost.Current?.Backend as IWindowControl;

    public static bool IsFullscreen => Control?.IsFullscreen ?? s_state.Value.Fullscreen;

    public static bool VSync => s_state.Value.VSync;

    public static int TargetFps => s_state.Value.TargetFps;

    public static int Width => GameHost.Current?.Backend.ScreenWidth ?? s_state.Value.Size.Item1;

    public static int Height => GameHost.Current?.Backend.ScreenHeight ?? s_state.Value.Size.Item2;

    /// <summary>Index into <see cref="Resolutions"/> of the nearest size not larger than the window, by width.</summary>
    public static int NearestResolutionIndex(int width)
    {
        int best = 0;
        for (int i = 0; i < Resolutions.Length; i++)
            if (Resolutions[i].Width <= width) best = i;
        return best;
    }

    public static void SetFullscreen(bool on)
    {
        s_state.Value.Fullscreen = on;
        Control?.SetFullscreen(on);
    }

    public static void SetResolution(int width, int height)
    {
        if (width < 64 || height < 64)
        {
            EngineLog.Error($"Window.SetResolution: {width}x{height} is too small");
            return;
        }
        s_state.Value.Size = (width, height);
        Control?.SetSize(width, height);
        if (GameHost.Current?.Backend is Platform.NullBackend nb)
        {
            nb.ScreenWidth = width;
            nb.ScreenHeight = height;
        }
    }

    public static void SetVSync(bool on)
    {
        s_state.Value.VSync = on;
        Control?.SetVSync(on);
    }

    public static void SetTargetFps(int fps)
    {
        s_state.Value.TargetFps = Math.Max(0, fps);
        Control?.SetTargetFps(s_state.Value.TargetFps);
    }
}
