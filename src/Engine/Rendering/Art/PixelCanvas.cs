using Lanternfall.Engine.Core;
using System.Numerics;

namespace Lanternfall.Engine.Rendering.Art;

/// <summary>
/// A small RGBA image to paint pixel art into with code: pixels, lines, rectangles, circles, ellipses, polygons,
/// flood fills, outlines, ordered dithering and stamping of other canvases. Coordinates: x right, y down from the
/// top-left pixel; everything clips at the edges. Painting is for start-up, not per frame.
/// </summary>
public sealed class PixelCanvas
{
    [ProcessConstant("the ordered-dither matrix, fixed")]
    private static readonly int[] Bayer4 = { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 };

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "canvas size must be positive");
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels { get; }

    /// <summary>Coordinates off the edge wrap around instead of clipping: for seamless tiles.</summary>
    public bool Wrap { get; set; }

    public bool InBounds(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public Color32 Get(int x, int y)
    {
        if (Wrap) WrapCoords(ref x, ref y);
        return InBounds(x, y) ? Pixels[y * Width + x] : Color32.Clear;
    }

    public bool IsOpaque(int x, int y)
    {
        if (Wrap) WrapCoords(ref x, ref y);
        return InBounds(x, y) && Pixels[y * Width + x].A > 0;
    }

    private void WrapCoords(ref int x, ref int y)
    {
        x = ((x % Width) + Width) % Width;
        y = ((y % Height) + Height) % Height;
    }

    /// <summary>Writes the colour as it is (alpha included).</summary>
    public void Set(int x, int y, Color32 c)
    {
        if (Wrap) WrapCoords(ref x, ref y);
        if (InBounds(x, y)) Pixels[y * Width + x] = c;
    }

    /// <summary>Paints the colour over what is there, by its alpha.</summary>
    public void Blend(int x, int y, Color32 c)
    {
        if (Wrap) WrapCoords(ref x, ref y);
        if (!InBounds(x, y) || c.A == 0) return;
        ref var d = ref Pixels[y * Width + x];
        if (c.A == 255 || d.A == 0)
        {
            d = c;
            return;
        }
        float a = c.A / 255f, da = d.A / 255f;
        float oa = a + da * (1 - a);
        d = new Color32(
            (byte)((c.R * a + d.R * da * (1 - a)) / oa),
            (byte)((c.G * a + d.G * da * (1 - a)) / oa),
            (byte)((c.B * a + d.B * da * (1 - a)) / oa),
            (byte)(oa * 255));
    }

    /// <summary>Writes only where the canvas is already opaque (shading inside a silhouette).</summary>
    public void SetIfOpaque(int x, int y, Color32 c)
    {
        if (IsOpaque(x, y)) Pixels[y * Width + x] = c;
    }

    public void Clear(Color32 c) => Array.Fill(Pixels, c);

    public void FillRect(int x, int y, int w, int h, Color32 c)
    {
        if (Wrap)
        {
            for (int yy = y; yy < y + h; yy++)
                for (int xx = x; xx < x + w; xx++) Set(xx, yy, c);
            return;
        }
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        for (int yy = y0; yy < y1; yy++)
            for (int xx = x0; xx < x1; xx++) Pixels[yy * Width + xx] = c;
    }

    public void Rect(int x, int y, int w, int h, Color32 c)
    {
        if (w <= 0 || h <= 0) return;
        HLine(x, x + w - 1, y, c);
        HLine(x, x + w - 1, y + h - 1, c);
        VLine(x, y, y + h - 1, c);
        VLine(x + w - 1, y, y + h - 1, c);
    }

    public void HLine(int x0, int x1, int y, Color32 c)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        for (int x = x0; x <= x1; x++) Set(x, y, c);
    }

    public void VLine(int x, int y0, int y1, Color32 c)
    {
        if (y1 < y0) (y0, y1) = (y1, y0);
        for (int y = y0; y <= y1; y++) Set(x, y, c);
    }

    /// <summary>A one-pixel line (Bresenham), both ends included.</summary>
    public void Line(int x0, int y0, int x1, int y1, Color32 c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            Set(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide (round ends).</summary>
    public void ThickLine(float x0, float y0, float x1, float y1, float thickness, Color32 c)
    {
        float r = thickness * 0.5f;
        int minX = (int)MathF.Floor(MathF.Min(x0, x1) - r), maxX = (int)MathF.Ceiling(MathF.Max(x0, x1) + r);
        int minY = (int)MathF.Floor(MathF.Min(y0, y1) - r), maxY = (int)MathF.Ceiling(MathF.Max(y0, y1) + r);
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                if (Vector2.DistanceSquared(p, a + ab * t) <= r * r) Set(x, y, c);
            }
        }
    }

    /// <summary>Filled circle centred on pixel centre (<paramref name="cx"/>, <paramref name="cy"/>); use .5 centres for even sizes.</summary>
    public void FillCircle(float cx, float cy, float radius, Color32 c) => FillEllipse(cx, cy, radius, radius, c);

    public void Circle(float cx, float cy, float radius, Color32 c) => Ellipse(cx, cy, radius, radius, c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color32 c)
    {
        if (rx <= 0 || ry <= 0) return;
        int x0 = (int)MathF.Floor(cx - rx), x1 = (int)MathF.Ceiling(cx + rx);
        int y0 = (int)MathF.Floor(cy - ry), y1 = (int)MathF.Ceiling(cy + ry);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x - cx) / rx, dy = (y - cy) / ry;
                if (dx * dx + dy * dy <= 1.0f + 0.5f / MathF.Max(rx, ry)) Set(x, y, c);
            }
        }
    }

    /// <summary>The one-pixel rim of <see cref="FillEllipse"/>: filled pixels with an unfilled 4-neighbour.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color32 c)
    {
        if (rx <= 0 || ry <= 0) return;
        bool Inside(int x, int y)
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            return dx * dx + dy * dy <= 1.0f + 0.5f / MathF.Max(rx, ry);
        }
        int x0 = (int)MathF.Floor(cx - rx) - 1, x1 = (int)MathF.Ceiling(cx + rx) + 1;
        int y0 = (int)MathF.Floor(cy - ry) - 1, y1 = (int)MathF.Ceiling(cy + ry) + 1;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Inside(x, y) && (!Inside(x - 1, y) || !Inside(x + 1, y) || !Inside(x, y - 1) || !Inside(x, y + 1))) Set(x, y, c);
    }

    /// <summary>A ring between two radii, with an optional soft falloff (alpha) over <paramref name="soft"/> pixels.</summary>
    public void Ring(float cx, float cy, float innerRadius, float outerRadius, Color32 c, float soft = 0)
    {
        int x0 = (int)MathF.Floor(cx - outerRadius - soft), x1 = (int)MathF.Ceiling(cx + outerRadius + soft);
        int y0 = (int)MathF.Floor(cy - outerRadius - soft), y1 = (int)MathF.Ceiling(cy + outerRadius + soft);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                float a;
                if (d >= innerRadius && d <= outerRadius) a = 1;
                else if (soft > 0 && d < innerRadius) a = 1 - (innerRadius - d) / soft;
                else if (soft > 0 && d > outerRadius) a = 1 - (d - outerRadius) / soft;
                else a = 0;
                if (a > 0) Blend(x, y, c.WithAlpha((byte)(c.A * Math.Clamp(a, 0, 1))));
            }
        }
    }

    /// <summary>Scanline fill of a closed polygon (even-odd rule).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color32 c)
    {
        if (points.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        Span<float> xs = stackalloc float[points.Length];
        int yFrom = Wrap ? (int)MathF.Floor(minY) : Math.Max(0, (int)MathF.Floor(minY)), yTo = Wrap ? (int)MathF.Ceiling(maxY) : Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        for (int y = yFrom; y <= yTo; y++)
        {
            float sy = y + 0.5f;
            int n = 0;
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy)) xs[n++] = a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X);
            }
            xs[..n].Sort();
            for (int i = 0; i + 1 < n; i += 2)
            {
                int xa = (int)MathF.Ceiling(xs[i] - 0.5f), xb = (int)MathF.Floor(xs[i + 1] - 0.5f);
                for (int x = xa; x <= xb; x++) Set(x, y, c);
            }
        }
    }

    /// <summary>Fills the 4-connected area of the colour at (x, y) with <paramref name="c"/>.</summary>
    public void FloodFill(int x, int y, Color32 c)
    {
        if (!InBounds(x, y)) return;
        var target = Get(x, y);
        if (target == c) return;
        var stack = new Stack<(int, int)>();
        stack.Push((x, y));
        while (stack.Count > 0)
        {
            var (px, py) = stack.Pop();
            if (!InBounds(px, py) || Pixels[py * Width + px] != target) continue;
            Pixels[py * Width + px] = c;
            stack.Push((px + 1, py));
            stack.Push((px - 1, py));
            stack.Push((px, py + 1));
            stack.Push((px, py - 1));
        }
    }

    /// <summary>Surrounds every opaque shape with a one-pixel line in transparent neighbours (8-connected when <paramref name="corners"/>).</summary>
    public void Outline(Color32 c, bool corners = false)
    {
        var src = (Color32[])Pixels.Clone();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (src[y * Width + x].A > 0) continue;
                bool near = Opaque(src, x - 1, y) || Opaque(src, x + 1, y) || Opaque(src, x, y - 1) || Opaque(src, x, y + 1);
                if (!near && corners) near = Opaque(src, x - 1, y - 1) || Opaque(src, x + 1, y - 1) || Opaque(src, x - 1, y + 1) || Opaque(src, x + 1, y + 1);
                if (near) Pixels[y * Width + x] = c;
            }
        }
    }

    /// <summary>Darkens opaque pixels whose neighbour below (or right) is transparent or outline: a cheap drop shade.</summary>
    public void ShadeEdges(Color32 outline, float darken, int dx = 0, int dy = 1)
    {
        var src = (Color32[])Pixels.Clone();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = src[y * Width + x];
                if (p.A == 0 || p == outline) continue;
                int nx = x + dx, ny = y + dy;
                var n = (uint)nx < (uint)Width && (uint)ny < (uint)Height ? src[ny * Width + nx] : Color32.Clear;
                if (n.A == 0 || n == outline) Pixels[y * Width + x] = p.Scaled(darken);
            }
        }
    }

    private bool Opaque(Color32[] src, int x, int y) => InBounds(x, y) && src[y * Width + x].A > 0;

    /// <summary>Ordered (4×4 Bayer) dither of a colour over a rectangle: <paramref name="density"/> 0 paints nothing, 1 everything.</summary>
    public void Dither(int x, int y, int w, int h, Color32 c, float density, bool onlyOpaque = false)
    {
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
                if (DitherHit(xx, yy, density) && (!onlyOpaque || IsOpaque(xx, yy))) Set(xx, yy, c);
    }

    /// <summary>Whether the 4×4 ordered dither pattern sets pixel (x, y) at this density.</summary>
    public static bool DitherHit(int x, int y, float density) => (Bayer4[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f < density;

    /// <summary>Replaces every pixel of one colour.</summary>
    public void Replace(Color32 from, Color32 to)
    {
        for (int i = 0; i < Pixels.Length; i++)
            if (Pixels[i] == from) Pixels[i] = to;
    }

    /// <summary>Copies the left half onto the right, mirrored (symmetric creatures and items).</summary>
    public void MirrorLeftToRight()
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width / 2; x++)
                Pixels[y * Width + (Width - 1 - x)] = Pixels[y * Width + x];
    }

    /// <summary>Paints another canvas over this one at (x, y), by alpha.</summary>
    public void Stamp(PixelCanvas src, int x, int y, bool flipX = false, Color32? tint = null)
    {
        for (int sy = 0; sy < src.Height; sy++)
        {
            for (int sx = 0; sx < src.Width; sx++)
            {
                var c = src.Pixels[sy * src.Width + (flipX ? src.Width - 1 - sx : sx)];
                if (c.A == 0) continue;
                if (tint is { } t) c *= t;
                Blend(x + sx, y + sy, c);
            }
        }
    }

    /// <summary>A copy moved by (dx, dy) pixels, same size (bobbing animation frames).</summary>
    public PixelCanvas Shifted(int dx, int dy)
    {
        var c = new PixelCanvas(Width, Height);
        c.Stamp(this, dx, dy);
        return c;
    }

    public PixelCanvas Clone()
    {
        var c = new PixelCanvas(Width, Height);
        Pixels.CopyTo(c.Pixels, 0);
        return c;
    }

    /// <summary>This canvas with a transparent margin of <paramref name="pad"/> pixels on every side.</summary>
    public PixelCanvas Padded(int pad)
    {
        var c = new PixelCanvas(Width + pad * 2, Height + pad * 2);
        for (int y = 0; y < Height; y++) Array.Copy(Pixels, y * Width, c.Pixels, (y + pad) * c.Width + pad, Width);
        return c;
    }

    /// <summary>Every opaque pixel turned to <paramref name="c"/> (alpha kept): silhouettes and flash frames.</summary>
    public PixelCanvas Silhouette(Color32 c)
    {
        var s = new PixelCanvas(Width, Height);
        for (int i = 0; i < Pixels.Length; i++)
            if (Pixels[i].A > 0) s.Pixels[i] = c.WithAlpha(Pixels[i].A);
        return s;
    }

    /// <summary>Only the one-pixel ring around the opaque shapes (8-connected), in <paramref name="c"/>.</summary>
    public PixelCanvas OutlineRing(Color32 c)
    {
        var ring = Clone();
        ring.Outline(c, corners: true);
        for (int i = 0; i < Pixels.Length; i++)
            if (Pixels[i].A > 0) ring.Pixels[i] = Color32.Clear;
        return ring;
    }

    /// <summary>This picture over <paramref name="ring"/> (an <see cref="OutlineRing"/> of it) painted in
    /// <paramref name="c"/>: where the ring has a pixel the picture has none, so each pixel is one or the other.</summary>
    public PixelCanvas OverRing(PixelCanvas ring, Color32 c)
    {
        if (ring.Width != Width || ring.Height != Height) throw new ArgumentException("the ring must have the picture's size", nameof(ring));
        var o = Clone();
        for (int i = 0; i < Pixels.Length; i++)
            if (Pixels[i].A == 0 && ring.Pixels[i].A > 0) o.Pixels[i] = new Color32((byte)(c.R * ring.Pixels[i].R / 255), (byte)(c.G * ring.Pixels[i].G / 255), (byte)(c.B * ring.Pixels[i].B / 255), (byte)(c.A * ring.Pixels[i].A / 255));
        return o;
    }

    /// <summary>A copy cropped to the opaque pixels (plus <paramref name="margin"/>); the same canvas when all is empty.</summary>
    public PixelCanvas Trimmed(int margin = 0)
    {
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Pixels[y * Width + x].A > 0)
                {
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y);
                    x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
        if (x1 < 0) return this;
        var c = new PixelCanvas(x1 - x0 + 1 + margin * 2, y1 - y0 + 1 + margin * 2);
        for (int y = y0; y <= y1; y++) Array.Copy(Pixels, y * Width + x0, c.Pixels, (y - y0 + margin) * c.Width + margin, x1 - x0 + 1);
        return c;
    }

    /// <summary>Integer upscale (each pixel becomes a k×k block).</summary>
    public PixelCanvas Scaled(int k)
    {
        var c = new PixelCanvas(Width * k, Height * k);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) c.Pixels[y * c.Width + x] = Pixels[(y / k) * Width + x / k];
        return c;
    }
}
