using System.Numerics;

namespace Lanternfall.Engine.Rendering;

/// <summary>Nine-slice insets in texels (the parts of a sprite's edges that keep their size when stretched).</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public static SpriteBorder Uniform(int px) => new(px, px, px, px);

    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// A region of a texture drawn as one image: source rectangle in texels (y down from the texture's top), a pivot
/// (0..1 from the region's bottom-left, as world positions are y-up; (0.5, 0.5) is the centre), and how many
/// texels make one world unit. Sprites are shared, immutable-ish data; many renderers may show one sprite.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 16f;

    public Sprite(Texture texture, RectInt rect, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, SpriteBorder border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : DefaultPixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
        WorldWidth = Rect.Width / PixelsPerUnit;
        WorldHeight = Rect.Height / PixelsPerUnit;
        PivotReach = 0.5f + MathF.Max(MathF.Abs(Pivot.X - 0.5f), MathF.Abs(Pivot.Y - 0.5f));
    }

    // Taken once: the render collection reads them for every drawn sprite.
    internal readonly float WorldWidth, WorldHeight;
    /// <summary>Farthest edge from the pivot, as a fraction of the larger side (culling).</summary>
    internal readonly float PivotReach;

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite FromTexture(Texture texture, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null)
        => new(texture, new RectInt(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit, default, name);

    public string Name { get; }

    public Texture Texture { get; }

    public RectInt Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public SpriteBorder Border { get; }

    /// <summary>A pure-white silhouette of the same size in the same texture (hit flash); null when none was baked.</summary>
    public Sprite? FlashVariant { get; internal set; }

    /// <summary>A one-texel white ring around the silhouette, same size and pivot; drawn tinted behind the sprite.</summary>
    public Sprite? OutlineVariant { get; internal set; }

    /// <summary>The sprite with its outline ring already painted around it in <see cref="OutlinedColor"/> (same size,
    /// pivot and texture): one quad where the ring drawn behind the sprite takes two. Null when none was baked.</summary>
    public Sprite? OutlinedVariant { get; private set; }

    /// <summary>The ring colour baked into <see cref="OutlinedVariant"/>.</summary>
    public Color32 OutlinedColor { get; private set; }

    /// <summary>Links a baked copy of the sprite over its outline ring in <paramref name="ring"/> (null unlinks it:
    /// ring and sprite are then drawn apart).</summary>
    public void SetOutlined(Sprite? outlined, Color32 ring)
    {
        if (outlined is null)
        {
            OutlinedVariant = null;
            return;
        }
        if (outlined.Texture != Texture) throw new ArgumentException("variants must share the texture", nameof(outlined));
        if (outlined.Rect.Width != Rect.Width || outlined.Rect.Height != Rect.Height) throw new ArgumentException("a baked outline keeps the sprite's size", nameof(outlined));
        OutlinedVariant = outlined;
        OutlinedColor = ring;
    }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(WorldWidth, WorldHeight);

    public RectF SourceRect => new(Rect.X, Rect.Y, Rect.Width, Rect.Height);

    /// <summary>Links pre-painted variants that live in the same texture.</summary>
    public void SetVariants(Sprite? flash, Sprite? outline)
    {
        if (flash is not null && flash.Texture != Texture) throw new ArgumentException("variants must share the texture", nameof(flash));
        if (outline is not null && outline.Texture != Texture) throw new ArgumentException("variants must share the texture", nameof(outline));
        FlashVariant = flash;
        OutlineVariant = outline;
    }

    public override string ToString() => $"Sprite {Name} {Rect.Width}x{Rect.Height}";
}
