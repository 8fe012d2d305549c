using System.Numerics;

namespace Lanternfall.Engine.Rendering.Art;

/// <summary>
/// An atlas that grows while the game runs: pictures made on demand (icons, labels) are placed on shelves of one
/// texture, which the backend re-uploads after each addition. Every sprite of it batches with the others.
/// </summary>
public sealed class DynamicSpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly int _padding;
    private int _x, _y, _shelf;

    public DynamicSpriteAtlas(int size = 1024, string name = "dynamic_atlas", int padding = 1)
    {
        Texture = TextureStore.Create(size, size, name);
        _padding = padding;
    }

    public Texture Texture { get; }

    public int Count => _sprites.Count;

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    /// <summary>Adds (or returns the existing) picture by name; null when the texture is full.</summary>
    public Sprite? Add(string name, PixelCanvas canvas, Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit, SpriteBorder border = default)
    {
        if (_sprites.TryGetValue(name, out var existing)) return existing;
        int w = canvas.Width, h = canvas.Height;
        if (_x + w > Texture.Width)
        {
            _x = 0;
            _y += _shelf + _padding;
            _shelf = 0;
        }
        if (w > Texture.Width || _y + h > Texture.Height)
        {
            EngineLog.Error($"Dynamic atlas '{Texture.Name}' is full; '{name}' was not added");
            return null;
        }
        var px = Texture.Pixels;
        for (int y = 0; y < h; y++) Array.Copy(canvas.Pixels, y * w, px, (_y + y) * Texture.Width + _x, w);
        Texture.MarkDirty();
        var sprite = new Sprite(Texture, new RectInt(_x, _y, w, h), pivot, pixelsPerUnit, border, name);
        _sprites[name] = sprite;
        _x += w + _padding;
        _shelf = Math.Max(_shelf, h);
        return sprite;
    }
}
