using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Rendering;

/// <summary>
/// Immediate screen-space drawing at window resolution (pixels, origin top-left, y down), over the world and under
/// the debug overlay, in call order. Calls made during a frame (Update, LateUpdate or a system's OnRender) are drawn
/// at the end of that frame; the list empties itself when a new frame starts. Nothing here allocates once the list
/// has grown to the frame's size.
/// </summary>
public static class Draw2D
{
    private const int MaxClipDepth = 32;
    // The current host's list: a new host never draws what the last one recorded.
    private sealed class State
    {
        public readonly DrawList List = new(2048);
        public readonly RectF[] Clips = new RectF[MaxClipDepth];
        public int ClipDepth;
        public int Frame = -1;
        public Sprite? WhiteSprite;
        public DrawBlend Blend;
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    /// <summary>Solid fills use this sprite's centre texel when set (a white region of the UI atlas keeps fills in
    /// the same batch as the images); otherwise a 1×1 white texture.</summary>
    public static Sprite? WhiteSprite { get => s_state.Value.WhiteSprite; set => s_state.Value.WhiteSprite = value; }

    /// <summary>Blend of the commands recorded from now on (back to alpha each frame).</summary>
    public static DrawBlend Blend { get => s_state.Value.Blend; set => s_state.Value.Blend = value; }

    /// <summary>This frame's commands, in drawing order.</summary>
    public static ReadOnlySpan<DrawCommand> Commands
    {
        get => Sync().List.Commands;
    }

    public static int Count
    {
        get => Sync().List.Count;
    }

    /// <summary>The clip in force, or null when nothing clips.</summary>
    public static RectF? CurrentClip => s_state.Value is { ClipDepth: > 0 } s ? s.Clips[s.ClipDepth - 1] : null;

    /// <summary>Forgets this frame's commands and clips.</summary>
    public static void Clear() => Clear(s_state.Value);

    private static void Clear(State s)
    {
        s.List.Clear();
        s.ClipDepth = 0;
        s.Blend = DrawBlend.Alpha;
        s.Frame = Time.FrameCount;
    }

    /// <summary>The sprite stretched over <paramref name="dest"/>, turned <paramref name="rotation"/> degrees clockwise about its centre.</summary>
    public static void Sprite(Sprite sprite, RectF dest, float rotation, Color32 tint, bool flipX = false, bool flipY = false)
    {
        var src = sprite.SourceRect;
        if (flipX) src = src with { Width = -src.Width };
        if (flipY) src = src with { Height = -src.Height };
        var half = new Vector2(dest.Width * 0.5f, dest.Height * 0.5f);
        Push(sprite.Texture, src, new RectF(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height), half, rotation, tint);
    }

    public static void Sprite(Sprite sprite, RectF dest, Color32 tint) => Push(sprite.Texture, sprite.SourceRect, dest, Vector2.Zero, 0, tint);

    /// <summary>The sprite at its own texel size times <paramref name="scale"/>, its pivot on <paramref name="position"/>.</summary>
    public static void SpriteAt(Sprite sprite, Vector2 position, float scale, float rotation, Color32 tint)
    {
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) * scale;
        var origin = new Vector2(sprite.Pivot.X * size.X, (1f - sprite.Pivot.Y) * size.Y);
        Push(sprite.Texture, sprite.SourceRect, new RectF(position.X, position.Y, size.X, size.Y), origin, rotation, tint);
    }

    /// <summary>A region of a texture, e.g. a glyph of a font atlas.</summary>
    public static void Texture(Texture texture, RectF source, RectF dest, Color32 tint) => Push(texture, source, dest, Vector2.Zero, 0, tint);

    /// <summary>Raw form: <paramref name="origin"/> (from the rectangle's top-left) lands on dest's position; rotation about it.</summary>
    public static void Texture(Texture texture, RectF source, RectF dest, Vector2 origin, float rotation, Color32 tint) => Push(texture, source, dest, origin, rotation, tint);

    public static void Rect(RectF dest, Color32 color)
    {
        if (color.A == 0) return;
        var (tex, src) = White();
        Push(tex, src, dest, Vector2.Zero, 0, color);
    }

    /// <summary>A frame of <paramref name="thickness"/> pixels just inside <paramref name="rect"/>.</summary>
    public static void RectOutline(RectF rect, float thickness, Color32 color)
    {
        float t = MathF.Min(thickness, MathF.Min(rect.Width, rect.Height) * 0.5f);
        Rect(new RectF(rect.X, rect.Y, rect.Width, t), color);
        Rect(new RectF(rect.X, rect.YMax - t, rect.Width, t), color);
        Rect(new RectF(rect.X, rect.Y + t, t, rect.Height - 2 * t), color);
        Rect(new RectF(rect.XMax - t, rect.Y + t, t, rect.Height - 2 * t), color);
    }

    public static void Line(Vector2 from, Vector2 to, float thickness, Color32 color)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= 0 || color.A == 0) return;
        var (tex, src) = White();
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        Push(tex, src, new RectF(from.X, from.Y, len, thickness), new Vector2(0, thickness * 0.5f), angle, color);
    }

    /// <summary>Four corners (top-left, bottom-left, bottom-right, top-right of the source region), a colour each.</summary>
    public static void Quad(Texture? texture, RectF source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color32 c0, Color32 c1, Color32 c2, Color32 c3)
    {
        if (texture is null) (texture, source) = White();
        ref var c = ref Add();
        c.Kind = DrawKind.Quad4;
        c.Texture = texture;
        c.Source = source;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.C0 = c0; c.C1 = c1; c.C2 = c2; c.C3 = c3;
        c.Tint = Color32.White;
    }

    /// <summary>A rectangle with a vertical gradient (top colour to bottom colour).</summary>
    public static void GradientRect(RectF r, Color32 top, Color32 bottom)
        => Quad(null, default, r.Position, new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.Y), top, bottom, bottom, top);

    /// <summary>
    /// Stretches a sprite with nine-slice borders over <paramref name="dest"/>: corners keep their size (times
    /// <paramref name="borderScale"/>), edges stretch one way, the centre both ways. A sprite without borders is
    /// drawn stretched whole.
    /// </summary>
    public static void NineSlice(Sprite sprite, RectF dest, Color32 tint, float borderScale = 1f, bool fillCenter = true)
    {
        var b = sprite.Border;
        if (b.IsEmpty)
        {
            Sprite(sprite, dest, tint);
            return;
        }
        var r = sprite.Rect;
        float l = b.Left * borderScale, t = b.Top * borderScale, rr = b.Right * borderScale, bb = b.Bottom * borderScale;
        // Shrink the borders proportionally when the destination is smaller than they are.
        if (l + rr > dest.Width && l + rr > 0) { float k = dest.Width / (l + rr); l *= k; rr *= k; }
        if (t + bb > dest.Height && t + bb > 0) { float k = dest.Height / (t + bb); t *= k; bb *= k; }

        Span<float> sx = stackalloc float[] { r.X, r.X + b.Left, r.XMax - b.Right, r.XMax };
        Span<float> sy = stackalloc float[] { r.Y, r.Y + b.Top, r.YMax - b.Bottom, r.YMax };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + l, dest.XMax - rr, dest.XMax };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + t, dest.YMax - bb, dest.YMax };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (!fillCenter && row == 1 && col == 1) continue;
                float sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                float dw = dx[col + 1] - dx[col], dh = dy[row + 1] - dy[row];
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
                Push(sprite.Texture, new RectF(sx[col], sy[row], sw, sh), new RectF(dx[col], dy[row], dw, dh), Vector2.Zero, 0, tint);
            }
        }
    }

    /// <summary>Clips everything drawn until the matching <see cref="PopClip"/> to <paramref name="rect"/> (within any outer clip).</summary>
    public static void PushClip(RectF rect)
    {
        var s = Sync();
        var clip = s.ClipDepth > 0 ? RectF.Intersect(rect, s.Clips[s.ClipDepth - 1]) : rect;
        if (s.ClipDepth < MaxClipDepth) s.Clips[s.ClipDepth] = clip;
        s.ClipDepth++;
        ref var c = ref s.List.Add();
        c.Kind = DrawKind.Clip;
        c.Dest = clip;
    }

    public static void PopClip()
    {
        var s = Sync();
        if (s.ClipDepth == 0)
        {
            EngineLog.Warning("Draw2D.PopClip without a matching PushClip");
            return;
        }
        s.ClipDepth--;
        ref var c = ref s.List.Add();
        if (s.ClipDepth == 0) c.Kind = DrawKind.NoClip;
        else
        {
            c.Kind = DrawKind.Clip;
            c.Dest = s.Clips[Math.Min(s.ClipDepth, MaxClipDepth) - 1];
        }
    }

    private static void Push(Texture texture, RectF src, RectF dest, Vector2 origin, float rotation, Color32 tint)
    {
        if (texture.IsDisposed) return;
        ref var c = ref Add();
        c.Kind = DrawKind.Quad;
        c.Texture = texture;
        c.Source = src;
        c.Dest = dest;
        c.Origin = origin;
        c.Rotation = rotation;
        c.Tint = tint;
    }

    private static (Texture tex, RectF src) White()
    {
        var ws = WhiteSprite;
        if (ws is not null && !ws.Texture.IsDisposed)
        {
            // Sample the middle of the region, away from its edges, so no neighbour texel bleeds in.
            var r = ws.Rect;
            return (ws.Texture, new RectF(r.X + r.Width * 0.5f - 0.25f, r.Y + r.Height * 0.5f - 0.25f, 0.5f, 0.5f));
        }
        return (TextureStore.White, new RectF(0, 0, 1, 1));
    }

    private static ref DrawCommand Add()
    {
        var s = Sync();
        ref var c = ref s.List.Add();
        c.Blend = s.Blend;
        return ref c;
    }

    private static State Sync()
    {
        var s = s_state.Value;
        if (s.Frame != Time.FrameCount) Clear(s);
        return s;
    }
}
