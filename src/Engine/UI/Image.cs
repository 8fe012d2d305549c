using System.Numerics;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or, without one, a solid colour) stretched over the object's rectangle: whole, as a nine-slice panel,
/// or partly filled (bars, cool-down overlays). Radial fills are drawn as solid colour; a sprite with a radial fill
/// fills vertically instead.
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
        var method = FillMethod == FillMethod.Radial360 && sprite is not null ? FillMethod.Vertical : FillMethod;
        if (method == FillMethod.Radial360)
        {
            DrawRadial(dest, f, color);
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

    // Triangles from the centre to the rectangle's edge, split at the corners so the outline stays exact.
    private void DrawRadial(RectF dest, float f, Color32 color)
    {
        var c = dest.Center;
        float hw = dest.Width * 0.5f, hh = dest.Height * 0.5f;
        float start = FillOrigin switch { 1 => 90f, 2 => 180f, 3 => 270f, _ => 0f };
        float sweep = f * 360f * (FillClockwise ? 1 : -1);
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0;
        float cornerA = MathF.Atan2(hw, hh) * 180f / MathF.PI;   // angle of the top-right corner, clockwise from up
        Span<float> corners = stackalloc float[] { cornerA, 180 - cornerA, 180 + cornerA, 360 - cornerA };
        for (int k = 0; k < 2; k++)
        {
            foreach (float ca in corners)
            {
                float rel = (ca + k * 360f - start) * (FillClockwise ? 1 : -1);
                rel = ((rel % 360f) + 360f) % 360f;
                if (rel > 0 && rel < MathF.Abs(sweep) && n < 7 && !cuts[..n].Contains(rel)) cuts[n++] = rel;
            }
        }
        cuts[n++] = MathF.Abs(sweep);
        cuts[..n].Sort();
        for (int i = 0; i + 1 < n; i++)
        {
            var a = Edge(c, hw, hh, start + cuts[i] * MathF.Sign(sweep));
            var b = Edge(c, hw, hh, start + cuts[i + 1] * MathF.Sign(sweep));
            Draw2D.Quad(null, default, c, a, b, b, color, color, color, color);
        }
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
