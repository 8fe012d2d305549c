using System.Numerics;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanternfall.Engine.RaylibBackend;

public sealed class WindowOptions
{
    public string Title { get; init; } = "";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;
    public int TargetFps { get; init; } = 0;
    public bool Fullscreen { get; init; }
}

/// <summary>A real window through raylib. The only place, with its siblings in this folder, that calls raylib.</summary>
public sealed partial class RaylibHostBackend : IHostBackend, IWindowControl
{
    private readonly RaylibRenderer _renderer = new();
    private bool _disposed;
    private bool _frameDrawn;
    private (int w, int h) _windowedSize;

    public RaylibHostBackend(WindowOptions options)
    {
        // raylib's window set-up faults (not fails) on an X display it cannot open: ask the display first.
        if (DisplayProblem() is { } problem) throw new WindowUnavailableException(problem);
        SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
        // Without a display the window is never made, and every later call would fault: say so instead.
        if (!IsWindowReady()) throw new WindowUnavailableException("the window could not be opened (no display?); run with --headless, or under xvfb-run");
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause), not to closing the window
        SetTargetFPS(options.TargetFps);
        _windowedSize = (options.Width, options.Height);
        Window.SetVSync(options.VSync);
        Window.SetTargetFps(options.TargetFps);
        if (options.Fullscreen) SetFullscreen(true);
    }

    public bool IsHeadless => false;

    public bool ShouldClose => WindowShouldClose();

    public int ScreenWidth => GetScreenWidth();

    public int ScreenHeight => GetScreenHeight();

    public bool HasFocus => IsWindowFocused();

    public IInputSource? CreateInput() => new RaylibInput();

    public IAudioOutput? CreateAudioOutput() => new RaylibAudioOutput();

    public IClipboard? Clipboard { get; } = new RaylibClipboard();

    public IGlyphRasterizer? GlyphRasterizer { get; } = new RaylibGlyphRasterizer();

    // raylib polls events inside EndDrawing; nothing more to do at the start of the frame.
    public void PollEvents() { }

    public void BeginDraw()
    {
        // The renderer clears what the frame does not cover; a full-window world needs no clear at all.
        BeginDrawing();
        _frameDrawn = false;
    }

    public void EndDraw()
    {
        DrawFrame();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        EndDrawing();
        LastPresentMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Cut the fully transparent edges off sprite quads before drawing them (the same pixels, less to
    /// rasterize); on by default, switchable to measure the difference.</summary>
    public bool TrimClearEdges { get => _renderer.TrimClearEdges; set => _renderer.TrimClearEdges = value; }

    /// <summary>Draw the world's solid sprites nearest first with a depth test, so covered pixels are not shaded
    /// (the same picture); on by default, switchable to measure the difference.</summary>
    public bool HideCovered { get => _renderer.HideCovered; set => _renderer.HideCovered = value; }

    /// <summary>Keep the next frames' sorted world commands readable through <see cref="RenderFrame.World"/> after
    /// they are drawn (for inspecting what a frame drew; off by default, as the copy costs time).</summary>
    public bool KeepWorldList { get => _renderer.KeepWorldList; set => _renderer.KeepWorldList = value; }

    /// <summary>Milliseconds of the last frame's hand-over to the window (buffer swap, event poll and, with a
    /// software rasterizer, the rasterizing of what was submitted).</summary>
    public double LastPresentMs { get; private set; }

    // The recorded frame is drawn once, at the end of the frame or just before a screenshot reads it.
    private void DrawFrame()
    {
        if (_frameDrawn) return;
        _frameDrawn = true;
        _renderer.ExecuteFrame(GetScreenWidth(), GetScreenHeight());
        DrawDebugCommands();
    }

    public bool IsFullscreen => IsWindowFullscreen();

    public (int width, int height) MonitorSize
    {
        get
        {
            int m = GetCurrentMonitor();
            return (GetMonitorWidth(m), GetMonitorHeight(m));
        }
    }

    public void SetFullscreen(bool on)
    {
        if (on == IsWindowFullscreen()) return;
        if (on)
        {
            _windowedSize = (GetScreenWidth(), GetScreenHeight());
            var (mw, mh) = MonitorSize;
            if (mw > 0 && mh > 0) SetWindowSize(mw, mh);
            ToggleFullscreen();
        }
        else
        {
            ToggleFullscreen();
            SetWindowSize(_windowedSize.w, _windowedSize.h);
        }
    }

    public void SetSize(int width, int height)
    {
        _windowedSize = (width, height);
        if (!IsWindowFullscreen()) SetWindowSize(width, height);
    }

    public void SetVSync(bool on)
    {
        if (on) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetTargetFps(int fps) => SetTargetFPS(Math.Max(0, fps));

    public bool SaveScreenshot(string path)
    {
        DrawFrame();
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return ExportImage(image, full);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static void DrawDebugCommands()
    {
        foreach (ref readonly var c in DebugDraw.Commands)
        {
            var col = new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            switch (c.Shape)
            {
                case DebugShape.Rect:
                    DrawRectangleV(c.A, c.B, col);
                    break;
                case DebugShape.RectLines:
                    DrawRectangleLinesEx(new Rectangle(c.A, c.B), 1, col);
                    break;
                case DebugShape.Circle:
                    DrawCircleV(c.A, c.Size, col);
                    break;
                case DebugShape.Line:
                    DrawLineV(c.A, c.B, col);
                    break;
                case DebugShape.Text:
                    DrawText(c.Text ?? "", (int)c.A.X, (int)c.A.Y, (int)c.Size, col);
                    break;
            }
        }
        DebugDraw.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer.Dispose();
        CloseWindow();
    }
}

public sealed partial class RaylibHostBackend
{
    /// <summary>Why no window can be opened here (Linux: the X display named by DISPLAY does not answer); null when one can, or when it cannot be told.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no display to open a window on (DISPLAY is not set); run with --headless, or under xvfb-run";
        try
        {
            nint display = X11.XOpenDisplay(0);
            if (display == 0) return $"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened; run with --headless, or under xvfb-run";
            X11.XCloseDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No X library to ask: let the window set-up try.
        }
        return null;
    }
}

/// <summary>The platform refused to open a window (no display, no graphics driver).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

internal static partial class X11
{
    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    internal static partial nint XOpenDisplay(nint name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(nint display);
}
