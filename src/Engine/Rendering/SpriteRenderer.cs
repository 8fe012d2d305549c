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

/// <summary>An outline colour several renderers share, so one change reaches all of them.</summary>
public sealed class OutlineStyle
{
    public Color32 Color { get; set; } = Color32.White;
}

public enum SpriteDrawMode : byte
{
    /// <summary>The sprite at its own size times the object's scale.</summary>
    Simple,
    /// <summary>The sprite repeated to fill <see cref="SpriteRenderer.Size"/> world units (ground, walls); not rotated.</summary>
    Tiled,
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

    /// <summary>An outline shared by many renderers (all monsters): drawn behind the sprite in its colour while that
    /// colour is not transparent, whatever <see cref="Material"/> says, except during a flash.</summary>
    public OutlineStyle? SharedOutline { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Area a tiled sprite fills, in world units, placed by the sprite's pivot.</summary>
    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;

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
        var color = Faded(Color);
        if (sprite is null || color.A == 0) return;
        var t = Transform;
        var pos = t.Position2D;
        var scale3 = t.LossyScale;
        var scale = new Vector2(scale3.X, scale3.Y);
        float rotation = t.Rotation;
        if (DrawMode == SpriteDrawMode.Tiled)
        {
            CollectTiled(queue, sprite, pos, scale);
            return;
        }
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
                queue.Sprite(sprite.FlashVariant, pos, rotation, scale, FlashColor.WithAlpha((byte)(FlashColor.A * color.A / 255)), FlipX, FlipY, SortingLayer, SortingOrder, sortY);
                return;
            case SpriteMaterial.Outline when sprite.OutlineVariant is not null:
                queue.Sprite(sprite.OutlineVariant, pos, rotation, scale, OutlineColor.WithAlpha((byte)(OutlineColor.A * color.A / 255)), FlipX, FlipY, SortingLayer, SortingOrder, sortY);
                break;
            default:
                if (SharedOutline is { Color.A: > 0 } shared && sprite.OutlineVariant is not null)
                    queue.Sprite(sprite.OutlineVariant, pos, rotation, scale, shared.Color.WithAlpha((byte)(shared.Color.A * color.A / 255)), FlipX, FlipY, SortingLayer, SortingOrder, sortY);
                break;
        }
        queue.Sprite(sprite, pos, rotation, scale, color, FlipX, FlipY, SortingLayer, SortingOrder, sortY);
    }

    private void CollectTiled(WorldQueue queue, Sprite sprite, Vector2 pos, Vector2 scale)
    {
        var size = Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (size.X <= 0 || size.Y <= 0) return;
        if (!queue.IsVisible(pos + (new Vector2(0.5f, 0.5f) - sprite.Pivot) * size, size * 0.5f)) return;
        var tile = sprite.WorldSize;
        // World rectangle, y-up: left and top edges.
        float left = pos.X - sprite.Pivot.X * size.X, top = pos.Y + (1 - sprite.Pivot.Y) * size.Y;
        var view = queue.View;
        var r = sprite.Rect;
        float sortY = pos.Y + SortOffsetY;
        int nx = (int)MathF.Ceiling(size.X / tile.X - 1e-4f), ny = (int)MathF.Ceiling(size.Y / tile.Y - 1e-4f);
        for (int j = 0; j < ny; j++)
        {
            float y0 = top - j * tile.Y;
            float h = MathF.Min(tile.Y, y0 - (top - size.Y));
            if (y0 - h > view.YMax || y0 < view.Y) continue;
            for (int i = 0; i < nx; i++)
            {
                float x0 = left + i * tile.X;
                float w = MathF.Min(tile.X, left + size.X - x0);
                if (x0 > view.XMax || x0 + w < view.X) continue;
                var src = new RectF(r.X, r.Y, r.Width * (w / tile.X), r.Height * (h / tile.Y));
                queue.Region(sprite.Texture, src, new Vector2(x0, y0), new Vector2(w, h), Color, SortingLayer, SortingOrder, sortY);
            }
        }
    }
}
