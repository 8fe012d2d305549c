using System.Numerics;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or, without one, a solid colour) stretched over the object's rectangle: whole, as a nine-slice panel,
/// or partly filled (bars, cool-down overlays: horizontal, vertical or radial about the centre).
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (sprite-swap states of controls).</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (horizontal), the bottom (vertical) or the top (radial); 1 from the other end.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount { get; set; } = 1f;

    public bool FillClockwise { get; set; } = true;

    /// <summary>Canvas units per texel of the nine-slice borders.</summary>
    public float BorderScale { get; set; } = 1f;

    public bool FillCenter { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    float ILayoutElement.PreferredWidth => ActiveSprite is { } s && Type != ImageType.Sliced ? s.Rect.Width : -1;

    float ILayoutElement.PreferredHeight(float width) => ActiveSprite is { } s && Type != ImageType.Sliced ? s.Rect.Height : -1;

    protected internal override void Draw(in UIDrawContext ctx)
    {
        var color = ctx.Apply(EffectiveColor);
        if (color.A == 0) return;
        var local = RectTransform.Rect;
        if (local.Width <= 0 || local.Height <= 0) return;
        var sprite = ActiveSprite;
        var dest = ctx.ToScreen(local);

        if (!ctx.AxisAligned)
        {
            // Rotated: stretch the whole image about the rectangle's centre.
            var ps = ctx.PixelScale;
            var c = Vector2.Transform(local.Center, ctx.LocalToScreen);
            var size = new Vector2(local.Width * ps.X, local.Height * ps.Y);
            var rdest = RectF.FromCenter(c, size);
            if (sprite is null) Draw2D.Quad(null, default, Corner(ctx, local, 0, 1), Corner(ctx, local, 0, 0), Corner(ctx, local, 1, 0), Corner(ctx, local, 1, 1), color, color, color, color);
            else Draw2D.Sprite(sprite, rdest, ctx.ScreenRotation, color);
            return;
        }

        switch (Type)
        {
            case ImageType.Sliced when sprite is not null:
                Draw2D.NineSlice(sprite, dest, color, BorderScale * ctx.PixelScale.X, FillCenter);
                break;
            case ImageType.Filled:
                DrawFilled(sprite, dest, color);
                break;
            default:
                if (sprite is null) Draw2D.Rect(dest, color);
                else Draw2D.Sprite(sprite, PreserveAspect ? Fit(dest, sprite) : dest, color);
                break;
        }
    }

    private static void Draw(Sprite? sprite, in RectF dest, Color32 color)
    {
        if (sprite is null) Draw2D.Rect(dest, color);
        else Draw2D.Sprite(sprite, dest, color);
    }

    private static Vector2 Corner(in UIDrawContext ctx, in RectF r, float u, float v) => Vector2.Transform(new Vector2(r.X + u * r.Width, r.Y + v * r.Height), ctx.LocalToScreen);

    private static RectF Fit(in RectF dest, Sprite sprite)
    {
        float aspect = (float)sprite.Rect.Width / Math.Max(1, sprite.Rect.Height);
        float w = dest.Width, h = dest.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return RectF.FromCenter(dest.Center, new Vector2(w, h));
    }

    private void DrawFilled(Sprite? sprite, RectF dest, Color32 color)
    {
        float f = Math.Clamp(FillAmount, 0f, 1f);
        if (f <= 0) return;
        var method = FillMethod;
        if (method == FillMethod.Radial360)
        {
            if (f >= 1) Draw(sprite, dest, color);
            else DrawRadial(sprite, dest, f, color);
            return;
        }
        var src = sprite?.SourceRect ?? default;
        if (method == FillMethod.Horizontal)
        {
            float w = dest.Width * f, sw = src.Width * f;
            bool fromRight = FillOrigin == 1;
            dest = new RectF(fromRight ? dest.XMax - w : dest.X, dest.Y, w, dest.Height);
            src = new RectF(fromRight ? src.XMax - sw : src.X, src.Y, sw, src.Height);
        }
        else
        {
            float h = dest.Height * f, sh = src.Height * f;
            bool fromTop = FillOrigin == 1;
            dest = new RectF(dest.X, fromTop ? dest.Y : dest.YMax - h, dest.Width, h);
            src = new RectF(src.X, fromTop ? src.Y : src.YMax - sh, src.Width, sh);
        }
        if (sprite is null) Draw2D.Rect(dest, color);
        else Draw2D.Texture(sprite.Texture, src, dest, color);
    }

    // Per quadrant of the rectangle (split at the centre), the swept part is a right triangle, or a rectangle plus a
    // right triangle, or the whole quadrant; each is a quad whose corners are corners of a sub-rectangle, so the
    // sprite's texels map onto it exactly.
    private void DrawRadial(Sprite? sprite, RectF dest, float f, Color32 color)
    {
        var c = dest.Center;
        float hw = dest.Width * 0.5f, hh = dest.Height * 0.5f;
        Span<Vector2> mids = stackalloc Vector2[] { new(c.X, dest.Y), new(dest.XMax, c.Y), new(c.X, dest.YMax), new(dest.X, c.Y) };
        Span<Vector2> corners = stackalloc Vector2[] { new(dest.XMax, dest.Y), new(dest.XMax, dest.YMax), new(dest.X, dest.YMax), new(dest.X, dest.Y) };
        int origin = Math.Clamp(FillOrigin, 0, 3);
        float total = f * 360f;
        for (int k = 0; k < 4; k++)
        {
            float d = Math.Clamp(total - 90f * k, 0f, 90f);
            if (d <= 0.001f) break;
            // Quadrant q runs clockwise from mid q to mid q+1 around corner q.
            int q = FillClockwise ? (origin + k) % 4 : (origin + 3 - k) % 4;
            var entry = FillClockwise ? mids[q] : mids[(q + 1) % 4];
            var exit = FillClockwise ? mids[(q + 1) % 4] : mids[q];
            var corner = corners[q];
            if (d >= 89.999f)
            {
                FillTriangleOrRect(sprite, dest, RectF.FromMinMax(Vector2.Min(c, corner), Vector2.Max(c, corner)), null, color);
                continue;
            }
            float angle = FillClockwise ? 90f * q + d : 90f * (q + 1) - d;
            var p = Edge(c, hw, hh, angle);
            bool entryHorizontal = (FillClockwise ? q : q + 1) % 2 == 0;
            bool onEntryEdge = entryHorizontal ? MathF.Abs(p.Y - entry.Y) < 0.01f : MathF.Abs(p.X - entry.X) < 0.01f;
            if (onEntryEdge)
            {
                // Triangle centre, entry midpoint, p: the sub-rectangle from the centre to p without its far corner.
                var r = RectF.FromMinMax(Vector2.Min(c, p), Vector2.Max(c, p));
                var omit = entryHorizontal ? new Vector2(p.X, c.Y) : new Vector2(c.X, p.Y);
                FillTriangleOrRect(sprite, dest, r, omit, color);
            }
            else
            {
                // The strip from the entry edge down to p's level, then the triangle between it and the centre.
                FillTriangleOrRect(sprite, dest, RectF.FromMinMax(Vector2.Min(entry, p), Vector2.Max(entry, p)), null, color);
                var r = RectF.FromMinMax(Vector2.Min(c, p), Vector2.Max(c, p));
                FillTriangleOrRect(sprite, dest, r, exit, color);
            }
        }
    }

    /// <summary>The part of the image over <paramref name="r"/>, or over three of its corners when <paramref name="omit"/> names the fourth.</summary>
    private static void FillTriangleOrRect(Sprite? sprite, in RectF dest, RectF r, Vector2? omit, Color32 color)
    {
        if (r.Width <= 0.001f || r.Height <= 0.001f) return;
        Texture? tex = sprite?.Texture;
        var src = default(RectF);
        if (sprite is not null)
        {
            var s = sprite.SourceRect;
            src = new RectF(s.X + (r.X - dest.X) / dest.Width * s.Width, s.Y + (r.Y - dest.Y) / dest.Height * s.Height,
                r.Width / dest.Width * s.Width, r.Height / dest.Height * s.Height);
        }
        Vector2 tl = r.Position, bl = new(r.X, r.YMax), br = new(r.XMax, r.YMax), tr = new(r.XMax, r.Y);
        if (omit is not Vector2 o)
        {
            Draw2D.Quad(tex, src, tl, bl, br, tr, color, color, color, color);
            return;
        }
        // A quad is drawn as triangles (0,1,2) and (0,2,3); collapsing one corner onto another leaves one triangle.
        // Mirroring the source lets the kept triangle be any three corners.
        int omitted = Nearest(o, tl, bl, br, tr);
        var mirrored = new RectF(src.XMax, src.Y, -src.Width, src.Height);
        switch (omitted)
        {
            case 1: Draw2D.Quad(tex, src, tl, tl, br, tr, color, color, color, color); break;
            case 3: Draw2D.Quad(tex, src, tl, bl, br, br, color, color, color, color); break;
            case 2: Draw2D.Quad(tex, mirrored, tr, tr, bl, tl, color, color, color, color); break;
            default: Draw2D.Quad(tex, mirrored, tr, br, bl, bl, color, color, color, color); break;
        }
    }

    private static int Nearest(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float da = Vector2.DistanceSquared(p, a), db = Vector2.DistanceSquared(p, b), dc = Vector2.DistanceSquared(p, c), dd = Vector2.DistanceSquared(p, d);
        float m = MathF.Min(MathF.Min(da, db), MathF.Min(dc, dd));
        return m == da ? 0 : m == db ? 1 : m == dc ? 2 : 3;
    }

    private static Vector2 Edge(Vector2 c, float hw, float hh, float degreesClockwiseFromUp)
    {
        float r = degreesClockwiseFromUp * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.PositiveInfinity;
        return c + d * MathF.Min(tx, ty);
    }
}
