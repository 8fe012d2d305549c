using Lanternfall.Engine.Core;
namespace Lanternfall.Engine.Rendering;

/// <summary>
/// What the backend draws at the end of a frame: the world pass (already sorted, culled and converted to the pixels
/// of its target) and then <see cref="Draw2D"/> at window resolution. The render system fills the world part in its
/// OnRender; without a camera the window just clears to <see cref="ClearColor"/>.
/// </summary>
public static class RenderFrame
{
    private sealed class State
    {
        public readonly DrawList Sorted = new(4096);
        public WorldQueue? Queue;
        public bool SortedValid;
        public bool HasWorld, UseTarget;
        public int TargetWidth, TargetHeight;
        public RectF Viewport;
        public Color32 ClearColor = Color32.Black;
        public int LastBatchCount, LastQuadCount;
        public double LastCollectMs, LastSubmitMs;
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    private static State S => s_state.Value;

    /// <summary>The world commands in drawing order, copied out on first use in a frame (inspection and tests).</summary>
    public static DrawList World
    {
        get
        {
            var s = S;
            if (!s.SortedValid)
            {
                if (s.Queue is not null && s.HasWorld) s.Queue.CopySorted(s.Sorted);
                else s.Sorted.Clear();
                s.SortedValid = true;
            }
            return s.Sorted;
        }
    }

    /// <summary>World commands this frame, unsorted; draw them in <see cref="WorldOrder"/>.</summary>
    internal static ReadOnlySpan<DrawCommand> WorldItems => S is { Queue: { } q, HasWorld: true } ? q.Items.AsSpan(0, q.Count) : default;

    internal static ReadOnlySpan<int> WorldOrder => S is { Queue: { } q, HasWorld: true } ? q.Order.AsSpan(0, q.Count) : default;

    /// <summary>A camera drew this frame.</summary>
    public static bool HasWorld { get => S.HasWorld; internal set => S.HasWorld = value; }

    /// <summary>The world goes into an off-screen texture of <see cref="TargetWidth"/> × <see cref="TargetHeight"/>
    /// texels, then is scaled with nearest-neighbour filtering into <see cref="Viewport"/>; otherwise it is drawn
    /// straight into the window.</summary>
    public static bool UseTarget { get => S.UseTarget; internal set => S.UseTarget = value; }

    public static int TargetWidth { get => S.TargetWidth; internal set => S.TargetWidth = value; }

    public static int TargetHeight { get => S.TargetHeight; internal set => S.TargetHeight = value; }

    /// <summary>Window rectangle the world texture fills (letterboxed, aspect kept).</summary>
    public static RectF Viewport { get => S.Viewport; internal set => S.Viewport = value; }

    /// <summary>Background of the world (the bars around a letterboxed world stay black).</summary>
    public static Color32 ClearColor { get => S.ClearColor; internal set => S.ClearColor = value; }

    /// <summary>Texture switches plus clip changes in the last drawn frame: roughly the draw calls.</summary>
    public static int LastBatchCount { get => S.LastBatchCount; set => S.LastBatchCount = value; }

    /// <summary>Quads submitted in the last drawn frame (world and screen).</summary>
    public static int LastQuadCount { get => S.LastQuadCount; set => S.LastQuadCount = value; }

    /// <summary>Milliseconds the render system spent collecting, culling and sorting the last frame.</summary>
    public static double LastCollectMs { get => S.LastCollectMs; set => S.LastCollectMs = value; }

    /// <summary>Milliseconds the backend spent turning the last frame into draw calls (CPU side, before the swap).</summary>
    public static double LastSubmitMs { get => S.LastSubmitMs; set => S.LastSubmitMs = value; }

    internal static void BeginWorld(WorldQueue queue)
    {
        var s = S;
        s.Queue = queue;
        s.SortedValid = false;
        s.HasWorld = false;
    }
}
