using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.RaylibBackend;

namespace Lanternfall.Engine.Tests.Rendering;

public class TransparentMarginsTests
{
    // A 16×16 texture whose only visible texels form an L inside the cell at (4, 2) of size 8×10: columns 5–9,
    // rows 5–9 (margins 1 left, 2 right, 3 top, 2 bottom: a cut on the wrong side of a mirrored quad shows).
    private static Texture Cell(TextureFilter filter = TextureFilter.Point)
    {
        var px = new Color32[16 * 16];
        for (int y = 5; y <= 9; y++) px[y * 16 + 6] = new Color32(255, (byte)(y * 20), 0, 255);
        for (int x = 5; x <= 9; x++) px[9 * 16 + x] = new Color32((byte)(x * 20), 0, 255, 128);
        px[5 * 16 + 9] = new Color32(1, 2, 3, 4);
        return TextureStore.Create(16, 16, px, "cell", filter);
    }

    /// <summary>What a nearest-texel rasterizer shows at each pixel centre of a quad placed like the batch places it
    /// (origin on dest's position, rotation clockwise in degrees about it): the texel index, or -1 for a clear one.</summary>
    private static Dictionary<(int, int), int> Raster(Texture t, RectF src, RectF dest, Vector2 origin, float rotation)
    {
        var shown = new Dictionary<(int, int), int>();
        float r = rotation * MathF.PI / 180f, s = MathF.Sin(r), c = MathF.Cos(r);
        float u0 = src.Width >= 0 ? src.X : src.X - src.Width, u1 = src.Width >= 0 ? src.X + src.Width : src.X;
        float v0 = src.Height >= 0 ? src.Y : src.Y - src.Height, v1 = src.Height >= 0 ? src.Y + src.Height : src.Y;
        for (int py = -40; py < 80; py++)
        for (int px = -40; px < 80; px++)
        {
            // Pixel centre into the quad's own frame, then into texels.
            float dx = px + 0.5f - dest.X, dy = py + 0.5f - dest.Y;
            float lx = dx * c + dy * s + origin.X, ly = -dx * s + dy * c + origin.Y;
            if (lx < 0 || ly < 0 || lx >= dest.Width || ly >= dest.Height) continue;
            int tx = (int)MathF.Floor(u0 + (u1 - u0) * lx / dest.Width), ty = (int)MathF.Floor(v0 + (v1 - v0) * ly / dest.Height);
            int i = ty * t.Width + tx;
            if (t.Pixels[i].A != 0) shown[(px, py)] = i;
        }
        return shown;
    }

    [Theory]
    [InlineData(8f, 10f, 16f, 20f, 0f, 0f, 0f)]     // scaled up 2×
    [InlineData(-8f, 10f, 16f, 20f, 0f, 0f, 0f)]    // mirrored left-right
    [InlineData(8f, -10f, 8f, 10f, 0f, 0f, 0f)]     // mirrored top-bottom
    [InlineData(-8f, -10f, 24f, 15f, 12f, 7.5f, 0f)] // both, centred origin, uneven scale
    [InlineData(8f, 10f, 16f, 20f, 8f, 10f, 30f)]   // rotated about its centre
    [InlineData(-8f, 10f, 8f, 10f, 2f, 9f, 200f)]   // mirrored and rotated about an off-centre point
    public void A_cut_quad_shows_the_same_texels_on_the_same_pixels_and_covers_less(float sw, float sh, float dw, float dh, float ox, float oy, float rotation)
    {
        using var host = new GameHost();
        var t = Cell();
        var src = new RectF(4, 2, sw, sh);
        var dest = new RectF(20, 15, dw, dh);
        var origin = new Vector2(ox, oy);
        var before = Raster(t, src, dest, origin, rotation);

        var margins = new TransparentMargins();
        var (cs, cd, co) = (src, dest, origin);
        Assert.True(margins.Trim(t, ref cs, ref cd, ref co));

        Assert.Equal(before.OrderBy(e => e.Key), Raster(t, cs, cd, co, rotation).OrderBy(e => e.Key));
        Assert.Equal(5f / 8f * 5f / 10f, cd.Width * cd.Height / (dw * dh), 4); // 5×5 visible texels of 8×10
        Assert.Equal(Math.Sign(sw), Math.Sign(cs.Width));
        Assert.Equal(Math.Sign(sh), Math.Sign(cs.Height));
    }

    [Fact]
    public void A_clear_region_is_skipped_and_regions_it_cannot_measure_are_left_whole()
    {
        using var host = new GameHost();
        var t = Cell();
        var margins = new TransparentMargins();
        var origin = Vector2.Zero;

        var src = new RectF(10, 10, 4, 4); // nothing visible there
        var dest = new RectF(0, 0, 8, 8);
        Assert.False(margins.Trim(t, ref src, ref dest, ref origin));

        foreach (var (tex, s) in new[] { (Cell(TextureFilter.Bilinear), new RectF(4, 2, 8, 10)), (t, new RectF(4.5f, 2, 8, 10)), (t, new RectF(12, 2, 8, 10)) })
        {
            var (cs, cd, co) = (s, new RectF(0, 0, 16, 20), Vector2.Zero);
            Assert.True(margins.Trim(tex, ref cs, ref cd, ref co)); // smoothed texels, a fractional or an out-of-range region
            Assert.Equal(s, cs);
            Assert.Equal(new RectF(0, 0, 16, 20), cd);
        }
    }

    [Fact]
    public void New_pixels_are_measured_again()
    {
        using var host = new GameHost();
        var t = Cell();
        var margins = new TransparentMargins();
        var (src, dest, origin) = (new RectF(4, 2, 8, 10), new RectF(0, 0, 8, 10), Vector2.Zero);
        Assert.True(margins.Trim(t, ref src, ref dest, ref origin));
        Assert.Equal(new RectF(5, 5, 5, 5), src);

        t.Pixels[2 * 16 + 4] = Color32.White; // the cell's top-left texel shows now
        t.MarkDirty();
        (src, dest, origin) = (new RectF(4, 2, 8, 10), new RectF(0, 0, 8, 10), Vector2.Zero);
        Assert.True(margins.Trim(t, ref src, ref dest, ref origin));
        Assert.Equal(new RectF(4, 2, 6, 8), src);
        Assert.Equal(new RectF(0, 0, 6, 8), dest);
    }

    [Fact]
    public void A_region_is_solid_only_when_every_texel_is_fully_clear_or_fully_opaque()
    {
        using var host = new GameHost();
        var margins = new TransparentMargins();
        var px = new Color32[8 * 8];
        for (int i = 0; i < px.Length; i += 3) px[i] = new Color32(10, 20, 30, 255);
        var binary = TextureStore.Create(8, 8, px, "binary");

        bool Solid(Texture t, RectF src)
        {
            var (s, d, o) = (src, new RectF(0, 0, 16, 16), Vector2.Zero);
            margins.Trim(t, ref s, ref d, ref o, out bool solid);
            return solid;
        }

        Assert.True(Solid(binary, new RectF(0, 0, 8, 8)));
        Assert.True(Solid(binary, new RectF(0, 0, -8, 8)));
        Assert.False(Solid(Cell(), new RectF(4, 2, 8, 10)));                          // half- and nearly clear texels
        Assert.False(Solid(Cell(TextureFilter.Bilinear), new RectF(0, 0, 8, 8)));     // not measured: blends
        Assert.False(Solid(binary, new RectF(0.5f, 0, 4, 4)));
    }
}
