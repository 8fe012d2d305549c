/*
 * Records sprite and line draws in a list kept per host, then replays them into a WorldQueue that
 * culls and sorts them. The public drawing calls only fill a slot; nothing reaches the queue until
 * Flush runs. Every access goes through Sync, which empties the list when the frame number has
 * moved on, so draws must be recorded before Flush in the same frame or they are dropped.
 */
using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// Immediate world-space drawing for things that are not scene objects (struct-array bullets, crowds, decals): each
/// call draws once, this frame, sorted and culled with the renderers. World units, y up, rotation counter-clockwise.
/// </summary>
public static class WorldDraw
{
    /// <summary>
    /// A null Sprite marks a line, which uses P1 and Width; a sprite uses Rotation, Scale and FlipX
    /// instead. Slots are reused uncleared, so fields of the other kind may hold old values.
    /// </summary>
    private struct Item
    {
        public Sprite? Sprite;
        public Vector2 Position, Scale, P1;
        public float Rotation, Width;
        public Color32 Tint;
        public int Layer, Order;
        public bool FlipX;
        public DrawBlend Blend;
    }

    // The current host's list: a new host never draws what the last one recorded.
    private sealed class State
    {
        public Item[] Items = new Item[1024];
        public int Count;
        public int Frame = -1;
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    public static int Count => Sync().Count;

    public static void Sprite(Sprite sprite, Vector2 position, Color32 tint, int layer = SortingLayers.Default, int order = 0)
        => Sprite(sprite, position, 0f, Vector2.One, tint, layer, order);

    public static void Sprite(Sprite sprite, Vector2 position, float rotation, Vector2 scale, Color32 tint, int layer = SortingLayers.Default, int order = 0, bool flipX = false, DrawBlend blend = DrawBlend.Alpha)
    {
        ref var it = ref Add();
        it.Blend = blend;
        it.Sprite = sprite;
        it.Position = position;
        it.Rotation = rotation;
        it.Scale = scale;
        it.Tint = tint;
        it.Layer = layer;
        it.Order = order;
        it.FlipX = flipX;
    }

    /// <summary>A straight band <paramref name="width"/> units wide (laser beams, aiming lines).</summary>
    public static void Line(Vector2 from, Vector2 to, float width, Color32 tint, int layer = SortingLayers.Effects, int order = 0, DrawBlend blend = DrawBlend.Alpha)
    {
        ref var it = ref Add();
        it.Blend = blend;
        // Must be written: a reused slot may still hold a sprite, and Flush would then draw that.
        it.Sprite = null;
        it.Position = from;
        it.P1 = to;
        it.Width = width;
        it.Tint = tint;
        it.Layer = layer;
        it.Order = order;
    }

    internal static void Flush(WorldQueue q, Sprite white)
    {
        var state = Sync();
        var items = state.Items;
        for (int i = 0; i < state.Count; i++)
        {
            ref var it = ref items[i];
            q.Blend = it.Blend;
            if (it.Sprite is { } s)
            {
                // Abs keeps the extents positive for mirrored scales. A turned 1×1 sprite reaches
                // 0.707 from its centre at 45°, hence 0.71.
                var half = s.WorldSize * new Vector2(MathF.Abs(it.Scale.X), MathF.Abs(it.Scale.Y)) * (it.Rotation == 0 ? 0.5f : 0.71f);
                if (!q.IsVisible(it.Position, half + new Vector2(MathF.Abs(s.Pivot.X - 0.5f), MathF.Abs(s.Pivot.Y - 0.5f)) * s.WorldSize)) continue;
                q.Sprite(s, it.Position, it.Rotation, it.Scale, it.Tint, it.FlipX, false, it.Layer, it.Order, it.Position.Y);
            }
            else
            {
                var mid = (it.Position + it.P1) * 0.5f;
                // Padding by the width also gives a level line some height: (0,0) to (4,0) at
                // width 1 gives half extents (3,1).
                var ext = Vector2.Abs(it.P1 - it.Position) * 0.5f + new Vector2(it.Width);
                if (!q.IsVisible(mid, ext)) continue;
                LineQuad(q, white, it.Position, it.P1, it.Width, it.Width, it.Tint, it.Tint, it.Layer, it.Order, mid.Y);
            }
        }
        // A second flush in this frame draws only what is recorded after this one.
        state.Count = 0;
        q.Blend = DrawBlend.Alpha;
    }

    /// <summary>A band from <paramref name="a"/> to <paramref name="b"/> whose width and colour go from the first values to the second.</summary>
    internal static void LineQuad(WorldQueue q, Sprite white, Vector2 a, Vector2 b, float widthA, float widthB, Color32 ca, Color32 cb, int layer, int order, float sortY)
    {
        var d = b - a;
        float len = d.Length();
        // Dividing by a zero length below would give NaN corners.
        if (len <= 1e-6f) return;
        // Unit normal, left of the direction: for (0,0) to (2,0) it is (0,1), so width 1 puts the
        // first two corners at (0,0.5) and (0,-0.5).
        var n = new Vector2(-d.Y, d.X) / len;
        var src = WhiteSource(white);
        q.Quad(white.Texture, src, a + n * (widthA * 0.5f), a - n * (widthA * 0.5f), b - n * (widthB * 0.5f), b + n * (widthB * 0.5f), ca, ca, cb, cb, layer, order, sortY);
    }

    /// <summary>
    /// Half a texel square at the rect's middle, away from its edges: a 4×4 rect at (8,8) gives
    /// (9.75, 9.75, 0.5, 0.5).
    /// </summary>
    internal static RectF WhiteSource(Sprite white)
    {
        var r = white.Rect;
        return new RectF(r.X + r.Width * 0.5f - 0.25f, r.Y + r.Height * 0.5f - 0.25f, 0.5f, 0.5f);
    }

    /// <summary>
    /// Fill the returned slot before adding again, since a resize moves the list to a new array and
    /// leaves the old reference behind.
    /// </summary>
    private static ref Item Add()
    {
        var s = Sync();
        if (s.Count == s.Items.Length) Array.Resize(ref s.Items, s.Items.Length * 2);
        return ref s.Items[s.Count++];
    }

    private static State Sync()
    {
        var s = s_state.Value;
        int frame = Time.FrameCount;
        if (s.Frame != frame)
        {
            s.Frame = frame;
            s.Count = 0;
        }
        return s;
    }
}
