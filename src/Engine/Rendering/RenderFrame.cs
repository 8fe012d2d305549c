namespace Lanternfall.Engine.Rendering;

/// <summary>
/// What the backend draws at the end of a frame: the world pass (already sorted, culled and converted to the pixels
/// of its target) and then <see cref="Draw2D"/> at window resolution. The render system fills the world part in its
/// OnRender; without a camera the window just clears to <see cref="ClearColor"/>.
/// </summary>
public static class RenderFrame
{
    public static readonly DrawList World = new(4096);

    /// <summary>A camera drew this frame.</summary>
    public static bool HasWorld { get; internal set; }

    /// <summary>The world goes into an off-screen texture of <see cref="TargetWidth"/> × <see cref="TargetHeight"/>
    /// texels, then is scaled with nearest-neighbour filtering into <see cref="Viewport"/>; otherwise it is drawn
    /// straight into the window.</summary>
    public static bool UseTarget { get; internal set; }

    public static int TargetWidth { get; internal set; }

    public static int TargetHeight { get; internal set; }

    /// <summary>Window rectangle the world texture fills (letterboxed, aspect kept).</summary>
    public static RectF Viewport { get; internal set; }

    /// <summary>Background of the world (the bars around a letterboxed world stay black).</summary>
    public static Color32 ClearColor { get; internal set; } = Color32.Black;

    /// <summary>Texture switches plus clip changes in the last drawn frame: roughly the draw calls.</summary>
    public static int LastBatchCount { get; set; }

    /// <summary>Quads submitted in the last drawn frame (world and screen).</summary>
    public static int LastQuadCount { get; set; }

    /// <summary>Milliseconds the render system spent collecting, culling and sorting the last frame.</summary>
    public static double LastCollectMs { get; set; }

    /// <summary>Milliseconds the backend spent turning the last frame into draw calls (CPU side, before the swap).</summary>
    public static double LastSubmitMs { get; set; }

    internal static void BeginWorld()
    {
        World.Clear();
        HasWorld = false;
    }
}
