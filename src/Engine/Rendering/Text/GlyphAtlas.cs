using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Rendering.Text;

/// <summary>A rasterized glyph: coverage bytes and where they sit relative to the pen and the baseline.</summary>
public struct GlyphBitmap
{
    public int Codepoint;
    public int Width, Height;
    /// <summary>Pixels right of the pen and from the baseline to the bitmap's top (negative: above).</summary>
    public float BearingX, Top;
    /// <summary>Em size in pixels the bitmap was made at.</summary>
    public float Em;
    /// <summary>Width × Height coverage values, row by row; may be empty for blank glyphs.</summary>
    public byte[] Coverage;
}

/// <summary>Turns glyphs of a face into coverage bitmaps on the CPU (works without a window).</summary>
public interface IGlyphRasterizer
{
    /// <summary>Rasterizes <paramref name="codepoints"/> of <paramref name="face"/> (null: the built-in font) at
    /// about <paramref name="em"/> pixels per em; one bitmap per codepoint, in order.</summary>
    void Rasterize(FontFile? face, float em, ReadOnlySpan<int> codepoints, List<GlyphBitmap> results);
}

/// <summary>Empty bitmaps: layout still measures from the font files, but nothing is drawn.</summary>
public sealed class BlankGlyphRasterizer : IGlyphRasterizer
{
    public void Rasterize(FontFile? face, float em, ReadOnlySpan<int> codepoints, List<GlyphBitmap> results)
    {
        foreach (int cp in codepoints) results.Add(new GlyphBitmap { Codepoint = cp, Em = em, Coverage = Array.Empty<byte>() });
    }
}

/// <summary>Where a glyph lives in the atlas, in pixels of its page.</summary>
public struct GlyphSlot
{
    public int Page;
    public int X, Y, Width, Height;
    public float BearingX, Top, Em;
}

/// <summary>
/// Glyph atlas pages of white pixels with coverage in alpha, filled on demand with the glyphs that texts use, per
/// size bucket (small text at its exact pixel size, large text from the nearest larger bucket, scaled down). Pages are added when
/// full; a page's pixels change only by new glyphs, marked with <see cref="AtlasPage.Version"/> for re-upload.
/// </summary>
public sealed class GlyphAtlas
{
    public const int PageSize = 1024;
    private const int Padding = 1;

    /// <summary>Above this em, glyphs are made at a few coarse sizes and scaled down; below it at the exact pixel em.</summary>
    private const int ExactUpTo = 64;
    [ProcessConstant("raster sizes of the large glyph buckets, fixed")]
    private static readonly int[] s_large = { 72, 88, 108, 132, 160 };

    private readonly IGlyphRasterizer _rasterizer;
    private readonly List<AtlasPage> _pages = new();
    // Room for the glyphs of a game's screens at their sizes from the start: grown in play, they allocate.
    private readonly List<GlyphSlot> _slots = new(4096);
    private readonly Dictionary<(Font, int face, int cp, int bucket), int> _index = new(4096);
    private readonly List<GlyphBitmap> _scratch = new();
    private readonly int[] _one = new int[1];
    private int _shelfX, _shelfY, _shelfHeight;

    public GlyphAtlas(IGlyphRasterizer rasterizer) => _rasterizer = rasterizer;

    public IGlyphRasterizer Rasterizer => _rasterizer;

    public IReadOnlyList<AtlasPage> Pages => _pages;

    public int SlotCount => _slots.Count;

    /// <summary>Grows whenever glyphs are added; layouts compare it to their cached slots.</summary>
    public int Version { get; private set; }

    public GlyphSlot Slot(int index) => _slots[index];

    /// <summary>The size bucket (its em in whole pixels) that draws text at <paramref name="em"/> screen pixels.</summary>
    public static int BucketFor(float em)
    {
        int e = Math.Max(4, (int)MathF.Ceiling(em - 0.05f));
        if (e <= ExactUpTo) return e;
        foreach (int b in s_large)
            if (b >= e) return b;
        return s_large[^1];
    }

    public static float BucketEm(int bucket) => bucket;

    /// <summary>A bucket for text whose size is animated: whole multiples of 8 pixels up to the exact range's end, so
    /// a text that swells touches a few sizes (drawn scaled down from the next one up) instead of one per pixel.</summary>
    public static int CoarseBucketFor(float em)
    {
        int e = BucketFor(em);
        return e <= ExactUpTo ? Math.Min(ExactUpTo, (e + 7) / 8 * 8) : e;
    }

    /// <summary>Rasterizes the characters of <paramref name="text"/> that are missing at <paramref name="bucket"/>
    /// (loading warms what a screen will show, so showing it makes no glyphs).</summary>
    public void Warm(Font font, ReadOnlySpan<char> text, int bucket)
    {
        // One batch per face: a rasterizer call has a cost of its own beside each glyph's.
        for (int face = -1; face < font.Faces.Count; face++)
        {
            List<int>? missing = null;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
                if (TextLayout.IsSpace(cp) || cp == '\n') continue;
                var src = font.Resolve(cp);
                if (src.Face != face || _index.ContainsKey((font, face, src.Codepoint, bucket))) continue;
                missing ??= new List<int>();
                if (!missing.Contains(src.Codepoint)) missing.Add(src.Codepoint);
            }
            if (missing is not null) Add(font, face, bucket, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(missing));
        }
    }

    /// <summary>The slot of a glyph at a bucket, rasterizing it on first use.</summary>
    public int GetSlot(Font font, GlyphSource src, int bucket)
    {
        if (_index.TryGetValue((font, src.Face, src.Codepoint, bucket), out int slot)) return slot;
        _one[0] = src.Codepoint;
        Add(font, src.Face, bucket, _one);
        return _index.TryGetValue((font, src.Face, src.Codepoint, bucket), out slot) ? slot : -1;
    }

    /// <summary>Rasterizes every glyph of the layout missing at the bucket in one batch per face.</summary>
    public void Prepare(Font font, ReadOnlySpan<LaidGlyph> glyphs, int bucket)
    {
        for (int face = -1; face < font.Faces.Count; face++)
        {
            List<int>? missing = null;
            foreach (ref readonly var g in glyphs)
            {
                if (g.Source.Face != face || _index.ContainsKey((font, face, g.Source.Codepoint, bucket))) continue;
                missing ??= new List<int>();
                if (!missing.Contains(g.Source.Codepoint)) missing.Add(g.Source.Codepoint);
            }
            if (missing is not null) Add(font, face, bucket, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(missing));
        }
    }

    private void Add(Font font, int face, int bucket, ReadOnlySpan<int> codepoints)
    {
        _scratch.Clear();
        float em = bucket;
        try
        {
            _rasterizer.Rasterize(face < 0 ? null : font.Faces[face], em, codepoints, _scratch);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warning($"Glyphs could not be rasterized: {e.Message}");
        }
        for (int i = 0; i < codepoints.Length; i++)
        {
            var bmp = i < _scratch.Count ? _scratch[i] : new GlyphBitmap { Codepoint = codepoints[i], Em = em, Coverage = Array.Empty<byte>() };
            _index[(font, face, codepoints[i], bucket)] = Place(bmp);
        }
        Version++;
    }

    private int Place(in GlyphBitmap bmp)
    {
        int w = bmp.Coverage.Length == 0 ? 0 : bmp.Width, h = bmp.Coverage.Length == 0 ? 0 : bmp.Height;
        var slot = new GlyphSlot { Width = w, Height = h, BearingX = bmp.BearingX, Top = bmp.Top, Em = bmp.Em };
        if (w > 0 && h > 0)
        {
            if (_pages.Count == 0) NewPage();
            if (_shelfX + w + Padding > PageSize)
            {
                _shelfY += _shelfHeight + Padding;
                _shelfX = Padding;
                _shelfHeight = 0;
            }
            if (_shelfY + h + Padding > PageSize) NewPage();
            var page = _pages[^1];
            slot.Page = _pages.Count - 1;
            slot.X = _shelfX;
            slot.Y = _shelfY;
            page.Blit(bmp.Coverage, w, h, _shelfX, _shelfY);
            _shelfX += w + Padding;
            _shelfHeight = Math.Max(_shelfHeight, h);
        }
        _slots.Add(slot);
        return _slots.Count - 1;
    }

    private void NewPage()
    {
        _pages.Add(new AtlasPage(PageSize));
        _shelfX = Padding;
        _shelfY = Padding;
        _shelfHeight = 0;
    }
}

/// <summary>One page of the glyph atlas: a texture whose CPU pixels are the master copy, white with coverage in alpha.</summary>
public sealed class AtlasPage
{
    public AtlasPage(int size)
    {
        Size = size;
        var pixels = new Color32[size * size];
        Array.Fill(pixels, new Color32(255, 255, 255, 0));
        Texture = TextureStore.Create(size, size, pixels, "glyph atlas", TextureFilter.Bilinear);
    }

    public int Size { get; }

    public Texture Texture { get; }

    internal void Blit(byte[] coverage, int w, int h, int x, int y)
    {
        var pixels = Texture.Pixels;
        for (int row = 0; row < h; row++)
        {
            int dst = (y + row) * Size + x;
            int src = row * w;
            for (int col = 0; col < w; col++) pixels[dst + col] = new Color32(255, 255, 255, coverage[src + col]);
        }
        Texture.MarkDirty();
    }
}
