using System.Numerics;

namespace Lanternfall.Engine.Rendering.Art;

/// <summary>
/// Packs painted canvases into one texture so a frame's sprites share one batch. Each entry becomes a named
/// <see cref="Sprite"/>; entries asked for variants also get a white silhouette (hit flash) and a one-texel outline
/// ring packed beside them. A small white block ("white") is always included for solid fills and lines.
/// </summary>
public sealed class SpriteAtlasBuilder
{
    public const string WhiteName = "white";

    private readonly List<Entry> _entries = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);
    private readonly int _maxSize;
    private readonly int _padding;

    private sealed class Entry
    {
        public required string Name;
        public required PixelCanvas Canvas;
        public Vector2 Pivot;
        public float PixelsPerUnit;
        public SpriteBorder Border;
        public string? FlashOf, OutlineOf;
        public Color32 Ring;
        public RectInt Rect;
    }

    public SpriteAtlasBuilder(int maxSize = 4096, int padding = 1)
    {
        _maxSize = maxSize;
        _padding = Math.Max(0, padding);
        var white = new PixelCanvas(4, 4);
        white.Clear(Color32.White);
        Add(WhiteName, white);
    }

    public int Count => _entries.Count;

    public bool Contains(string name) => _names.Contains(name);

    /// <summary>
    /// Adds a picture. <paramref name="pivot"/> is 0..1 from the bottom-left (default centre). With
    /// <paramref name="variants"/> the picture gains a transparent one-pixel margin (the pivot is adjusted so it
    /// stays on the same texel) and its flash and outline variants are packed too.
    /// </summary>
    public void Add(string name, PixelCanvas canvas, Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit, SpriteBorder border = default, bool variants = false, Color32? outlined = null)
    {
        if (!_names.Add(name)) throw new ArgumentException($"atlas already has a sprite named '{name}'", nameof(name));
        var pv = pivot ?? new Vector2(0.5f, 0.5f);
        if (variants)
        {
            var padded = canvas.Padded(1);
            pv = new Vector2((pv.X * canvas.Width + 1) / padded.Width, (pv.Y * canvas.Height + 1) / padded.Height);
            canvas = padded;
            _entries.Add(new Entry { Name = name + "#flash", Canvas = canvas.Silhouette(Color32.White), Pivot = pv, PixelsPerUnit = pixelsPerUnit, FlashOf = name });
            var ring = canvas.OutlineRing(Color32.White);
            _entries.Add(new Entry { Name = name + "#outline", Canvas = ring, Pivot = pv, PixelsPerUnit = pixelsPerUnit, OutlineOf = name });
            if (outlined is { } rc) _entries.Add(new Entry { Name = name + "#outlined", Canvas = canvas.OverRing(ring, rc), Pivot = pv, PixelsPerUnit = pixelsPerUnit, OutlineOf = name, Ring = rc });
        }
        _entries.Add(new Entry { Name = name, Canvas = canvas, Pivot = pv, PixelsPerUnit = pixelsPerUnit, Border = border });
    }

    /// <summary>Packs everything into the smallest square-ish texture that holds it and creates the sprites.</summary>
    public SpriteAtlas Build(string textureName = "atlas")
    {
        var sizes = new (int w, int h)[_entries.Count];
        for (int i = 0; i < sizes.Length; i++) sizes[i] = (_entries[i].Canvas.Width, _entries[i].Canvas.Height);
        var rects = Pack(sizes, _padding, _maxSize, out int width, out int height);

        var pixels = new Color32[width * height];
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Rect = rects[i];
            var c = e.Canvas;
            for (int y = 0; y < c.Height; y++) Array.Copy(c.Pixels, y * c.Width, pixels, (e.Rect.Y + y) * width + e.Rect.X, c.Width);
        }
        var texture = TextureStore.Create(width, height, pixels, textureName);

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var e in _entries) sprites[e.Name] = new Sprite(texture, e.Rect, e.Pivot, e.PixelsPerUnit, e.Border, e.Name);
        foreach (var e in _entries)
        {
            if (e.FlashOf is not null || e.OutlineOf is not null) continue;
            sprites.TryGetValue(e.Name + "#flash", out var flash);
            sprites.TryGetValue(e.Name + "#outline", out var outline);
            if (flash is not null || outline is not null) sprites[e.Name].SetVariants(flash, outline);
        }
        foreach (var e in _entries)
            if (e.OutlineOf is not null && e.Name.EndsWith("#outlined", StringComparison.Ordinal)) sprites[e.OutlineOf].SetOutlined(sprites[e.Name], e.Ring);
        return new SpriteAtlas(texture, sprites);
    }

    /// <summary>
    /// Shelf packing, tallest first, into the smallest power-of-two width (up to <paramref name="maxSize"/>) whose
    /// height stays within it; the height is then trimmed to what is used. Each rectangle keeps
    /// <paramref name="padding"/> empty texels to its right and below. Throws when nothing fits.
    /// </summary>
    public static RectInt[] Pack(IReadOnlyList<(int w, int h)> sizes, int padding, int maxSize, out int width, out int height)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = sizes[b].h.CompareTo(sizes[a].h);
            return c != 0 ? c : sizes[b].w.CompareTo(sizes[a].w);
        });
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + padding) * (h + padding);
            widest = Math.Max(widest, w + padding);
        }
        var rects = new RectInt[sizes.Count];
        for (int size = 64; size <= maxSize; size *= 2)
        {
            if (size < widest || (long)size * size < area) continue;
            if (TryShelves(sizes, order, padding, size, size, rects, out int used))
            {
                width = size;
                height = Math.Max(1, used);
                return rects;
            }
        }
        throw new InvalidOperationException($"sprites do not fit in a {maxSize}×{maxSize} atlas");
    }

    private static bool TryShelves(IReadOnlyList<(int w, int h)> sizes, int[] order, int padding, int width, int maxHeight, RectInt[] rects, out int usedHeight)
    {
        int x = 0, y = 0, shelf = 0;
        usedHeight = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width)
            {
                y += shelf + padding;
                x = 0;
                shelf = 0;
            }
            if (y + h > maxHeight) return false;
            rects[i] = new RectInt(x, y, w, h);
            x += w + padding;
            shelf = Math.Max(shelf, h);
            usedHeight = Math.Max(usedHeight, y + h);
        }
        return true;
    }
}

/// <summary>Sprites by name in one packed texture.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    internal SpriteAtlas(Texture texture, Dictionary<string, Sprite> sprites)
    {
        Texture = texture;
        _sprites = sprites;
        White = sprites[SpriteAtlasBuilder.WhiteName];
    }

    public Texture Texture { get; }

    /// <summary>A white block: solid fills, lines and trails that batch with the sprites.</summary>
    public Sprite White { get; }

    public int Count => _sprites.Count;

    public IEnumerable<string> Names => _sprites.Keys;

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    /// <summary>The sprite by name; an unknown name logs an error and gives the white block.</summary>
    public Sprite Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        EngineLog.Error($"Sprite '{name}' is not in the atlas");
        return White;
    }
}
