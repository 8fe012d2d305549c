using System.Numerics;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.RaylibBackend;

/// <summary>
/// Cuts the fully transparent rows and columns off the edges of a sprite's quad before it is drawn. A software
/// rasterizer shades every pixel a quad covers, and sprite cells carry transparent borders (a smoke puff fills about
/// three quarters of its cell); with nearest-texel sampling and a blend that leaves the target alone where the texel's
/// alpha is 0, the cut quad draws the same pixels. (Where a pixel centre falls exactly on the boundary of two texels —
/// a sprite scaled by a fraction — rounding may pick the other one, as any change of the quad's corners may.) The
/// margins of each texture region are measured once and kept until the texture's pixels change.
/// </summary>
internal sealed class TransparentMargins
{
    // Larger regions are not measured (a scan per new region must stay cheap) and are drawn whole.
    internal const int MaxRegionTexels = 128 * 128;

    // A texture whose source rectangles keep changing (a scrolled region) must not grow the table without end.
    internal const int MaxRegionsPerTexture = 4096;

    private const int MaxTextures = 64;

    private readonly Dictionary<int, Table> _tables = new();
    private Texture? _lastTexture;
    private Table? _last;

    private sealed class Table
    {
        public int Version;
        public readonly Dictionary<ulong, Margins> Regions = new();
    }

    /// <summary>Transparent texels on each side of a region; all zero when nothing can be cut. Solid: every texel
    /// is either fully clear or fully opaque.</summary>
    internal readonly record struct Margins(ushort Left, ushort Top, ushort Right, ushort Bottom, bool Empty, bool Solid);

    /// <summary>
    /// Shrinks <paramref name="src"/>, <paramref name="dest"/> and <paramref name="origin"/> (placed as in
    /// <see cref="SpriteBatch.Quad"/>) to the region's visible texels; false when the region has none, so the quad
    /// can be skipped. Leaves the quad alone when the region cannot be measured. <paramref name="solid"/>: the
    /// region was measured and each of its texels is fully clear or fully opaque.
    /// </summary>
    public bool Trim(Texture texture, ref RectF src, ref RectF dest, ref Vector2 origin) => Trim(texture, ref src, ref dest, ref origin, out _);

    /// <inheritdoc cref="Trim(Texture, ref RectF, ref RectF, ref Vector2)"/>
    public bool Trim(Texture texture, ref RectF src, ref RectF dest, ref Vector2 origin, out bool solid)
    {
        solid = false;
        if (texture.Filter != TextureFilter.Point || dest.Width <= 0 || dest.Height <= 0) return true;
        float aw = MathF.Abs(src.Width), ah = MathF.Abs(src.Height);
        int x = (int)src.X, y = (int)src.Y, w = (int)aw, h = (int)ah;
        if (x != src.X || y != src.Y || w != aw || h != ah || w == 0 || h == 0) return true;
        if (w * h > MaxRegionTexels || x < 0 || y < 0 || x + w > texture.Width || y + h > texture.Height) return true;

        var m = Lookup(texture, x, y, w, h);
        if (m.Empty) return false;
        solid = m.Solid;
        if ((m.Left | m.Top | m.Right | m.Bottom) == 0) return true;

        float sx = dest.Width / aw, sy = dest.Height / ah;
        // A negative source size mirrors the region: its right texels land on the quad's left.
        int cutLeft = src.Width < 0 ? m.Right : m.Left, cutRight = src.Width < 0 ? m.Left : m.Right;
        int cutTop = src.Height < 0 ? m.Bottom : m.Top, cutBottom = src.Height < 0 ? m.Top : m.Bottom;
        int kw = w - m.Left - m.Right, kh = h - m.Top - m.Bottom;
        src = new RectF(x + m.Left, y + m.Top, src.Width < 0 ? -kw : kw, src.Height < 0 ? -kh : kh);
        origin -= new Vector2(cutLeft * sx, cutTop * sy);
        dest = new RectF(dest.X, dest.Y, dest.Width - (cutLeft + cutRight) * sx, dest.Height - (cutTop + cutBottom) * sy);
        return true;
    }

    private Margins Lookup(Texture texture, int x, int y, int w, int h)
    {
        var table = _last;
        if (!ReferenceEquals(texture, _lastTexture) || table is null)
        {
            if (!_tables.TryGetValue(texture.Id, out table))
            {
                // Textures come and go (glyph pages, disposed art): past a few dozen, start again.
                if (_tables.Count >= MaxTextures) _tables.Clear();
                _tables[texture.Id] = table = new Table { Version = texture.Version };
            }
            _lastTexture = texture;
            _last = table;
        }
        if (table.Version != texture.Version || table.Regions.Count >= MaxRegionsPerTexture)
        {
            table.Regions.Clear();
            table.Version = texture.Version;
        }
        ulong key = (ulong)(ushort)x | (ulong)(ushort)y << 16 | (ulong)(ushort)w << 32 | (ulong)(ushort)h << 48;
        if (table.Regions.TryGetValue(key, out var m)) return m;
        m = Measure(texture.Pixels, texture.Width, x, y, w, h);
        table.Regions[key] = m;
        return m;
    }

    internal static Margins Measure(Color32[] pixels, int stride, int x, int y, int w, int h)
    {
        int top = 0;
        while (top < h && RowClear(pixels, stride, x, y + top, w)) top++;
        if (top == h) return new Margins(0, 0, 0, 0, true, true);
        int bottom = 0;
        while (RowClear(pixels, stride, x, y + h - 1 - bottom, w)) bottom++;
        int left = 0;
        while (ColumnClear(pixels, stride, x + left, y + top, h - top - bottom)) left++;
        int right = 0;
        while (ColumnClear(pixels, stride, x + w - 1 - right, y + top, h - top - bottom)) right++;
        bool solid = true;
        for (int row = y; row < y + h && solid; row++)
        {
            int i = row * stride + x;
            for (int k = 0; k < w; k++)
            {
                byte a = pixels[i + k].A;
                if (a != 0 && a != 255)
                {
                    solid = false;
                    break;
                }
            }
        }
        return new Margins((ushort)left, (ushort)top, (ushort)right, (ushort)bottom, false, solid);
    }

    private static bool RowClear(Color32[] pixels, int stride, int x, int y, int w)
    {
        int i = y * stride + x;
        for (int k = 0; k < w; k++)
            if (pixels[i + k].A != 0) return false;
        return true;
    }

    private static bool ColumnClear(Color32[] pixels, int stride, int x, int y, int h)
    {
        for (int k = 0; k < h; k++)
            if (pixels[(y + k) * stride + x].A != 0) return false;
        return true;
    }
}
