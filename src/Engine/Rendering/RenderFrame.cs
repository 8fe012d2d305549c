namespace Lanternfall.Engine.Rendering;

/// <summary>
/// What the backend draws at the end of a frame: the world pass (already sorted, culled and converted to the pixels
/// of its target) and then <see cref="Draw2D"/> at window resolution. The render system fills the world part in its
/// OnRender; without a camera the window just clears to <see cref="ClearColor"/>.
/// </summary>
public static class RenderFrame
{
    private static readonly DrawList s_sorted = new(4096);
    private static WorldQueue? s_queue;
    private static bool s_sortedValid;

    /// <summary>The world commands in drawing order, copied out on first use in a frame (inspection and tests).</summary>
    public static DrawList World
    {
        get
        {
            if (!s_sortedValid)
            {
                if (s_queue is not null && HasWorld) s_queue.CopySorted(s_sorted);
                else s_sorted.Clear();
                s_sortedValid = true;
            }
            return s_sorted;
        }
    }

    /// <summary>World commands this frame, unsorted; draw them in <see cref="WorldOrder"/>.</summary>
    internal static ReadOnlySpan<DrawCommand> WorldItems => s_queue is not null && HasWorld ? s_queue.Items.AsSpan(0, s_queue.Count) : default;

    internal static ReadOnlySpan<int> WorldOrder => s_queue is not null && HasWorld ? s_queue.Order.AsSpan(0, s_queue.Count) : default;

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

    internal static void BeginWorld(WorldQueue queue)
    {
        s_queue = queue;
        s_sortedValid = false;
        HasWorld = false;
    }
}
