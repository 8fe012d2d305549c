using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;

namespace Lanternfall.Engine.Platform;

/// <summary>
/// What the host needs of the platform: a window (or none), event polling, presenting a frame and screenshots.
/// Drawing itself goes through the render system, which asks the backend for its drawing surface.
/// </summary>
public interface IHostBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>The user asked to close the window.</summary>
    bool ShouldClose { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    bool HasFocus { get; }

    /// <summary>Reads window and input events; first thing in every frame.</summary>
    void PollEvents();

    /// <summary>Begins the frame's drawing.</summary>
    void BeginDraw();

    /// <summary>Finishes drawing and shows the frame (with vsync or the frame cap when set).</summary>
    void EndDraw();

    /// <summary>Saves what the window shows as a PNG file; false when there is nothing to capture.</summary>
    bool SaveScreenshot(string path);

    /// <summary>The platform's keyboard, mouse, pads and touch; null when only scripted input exists.</summary>
    IInputSource? CreateInput() => null;

    /// <summary>The sound device; null plays silently.</summary>
    IAudioOutput? CreateAudioOutput() => null;

    /// <summary>The system clipboard; null keeps copied text in memory.</summary>
    IClipboard? Clipboard => null;

    /// <summary>Turns font glyphs into bitmaps; null leaves text undrawn (nothing to see without a window).</summary>
    IGlyphRasterizer? GlyphRasterizer => null;
}

/// <summary>No window, no drawing: headless runs and tests.</summary>
public sealed class NullBackend : IHostBackend
{
    public NullBackend(int width = 1280, int height = 720)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool IsHeadless => true;

    public bool ShouldClose { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public bool HasFocus { get; set; } = true;

    /// <summary>A headless run may still rasterize glyphs (the same text work as in a window, for like figures).</summary>
    public IGlyphRasterizer? GlyphRasterizer { get; init; }

    public void PollEvents() { }

    public void BeginDraw() { }

    public void EndDraw() => Rendering.DebugDraw.Clear();

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
