using System.Numerics;

namespace Lanternfall.Engine.Rendering;

public enum SpriteMaterial : byte
{
    Default,
    /// <summary>The silhouette in <see cref="SpriteRenderer.FlashColor"/> (hit flash); needs a baked flash variant.</summary>
    FlashWhite,
    /// <summary>The sprite with a one-texel ring in <see cref="SpriteRenderer.OutlineColor"/>; needs a baked outline variant.</summary>
    Outline,
}

/// <summary>Draws a sprite at its object's position, rotation and scale.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint, alpha included.</summary>
    public Color32 Color { get; set; } = Color32.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteMaterial Material { get; set; }

    public Color32 FlashColor { get; set; } = Color32.White;

    public Color32 OutlineColor { get; set; } = Color32.White;

    /// <summary>Sorting height offset from the object's position (a tall sprite sorts by its feet).</summary>
    public float SortOffsetY { get; set; }

    /// <summary>World-space box of the drawn sprite (before rotation).</summary>
    public RectF Bounds
    {
        get
        {
            var s = Sprite;
            if (s is null) return new RectF(Transform.Position2D, Vector2.Zero);
            var scale = Transform.LossyScale;
            var size = s.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var p = Transform.Position2D;
            return new RectF(p.X - s.Pivot.X * size.X, p.Y - s.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    protected internal override void Collect(WorldQueue queue)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A == 0) return;
        var t = Transform;
        var pos = t.Position2D;
        var scale3 = t.LossyScale;
        var scale = new Vector2(scale3.X, scale3.Y);
        float rotation = t.Rotation;
        var ws = sprite.WorldSize;
        // Half extent that covers the sprite around its pivot in any rotation.
        float ax = MathF.Abs(scale.X) * ws.X, ay = MathF.Abs(scale.Y) * ws.Y;
        float reach = MathF.Max(ax, ay) * (0.5f + MathF.Max(MathF.Abs(sprite.Pivot.X - 0.5f), MathF.Abs(sprite.Pivot.Y - 0.5f)));
        var half = rotation == 0 ? new Vector2(ax, ay) * (0.5f + MathF.Max(MathF.Abs(sprite.Pivot.X - 0.5f), MathF.Abs(sprite.Pivot.Y - 0.5f))) : new Vector2(reach * 1.42f);
        if (!queue.IsVisible(pos, half)) return;

        float sortY = pos.Y + SortOffsetY;
        switch (Material)
        {
            case SpriteMaterial.FlashWhite when sprite.FlashVariant is not null:
                queue.Sprite(sprite.FlashVariant, pos, rotation, scale, FlashColor.WithAlpha((byte)(FlashColor.A * Color.A / 255)), FlipX, FlipY, SortingLayer, SortingOrder, sortY);
                return;
            case SpriteMaterial.Outline when sprite.OutlineVariant is not null:
                queue.Sprite(sprite.OutlineVariant, pos, rotation, scale, OutlineColor.WithAlpha((byte)(OutlineColor.A * Color.A / 255)), FlipX, FlipY, SortingLayer, SortingOrder, sortY);
                break;
        }
        queue.Sprite(sprite, pos, rotation, scale, Color, FlipX, FlipY, SortingLayer, SortingOrder, sortY);
    }
}
