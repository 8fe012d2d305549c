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
    private Sprite? _sprite;
    private Color32 _color = Color32.White, _flashColor = Color32.White, _outlineColor = Color32.White;
    private bool _flipX, _flipY;
    private SpriteMaterial _material;
    private OutlineStyle? _sharedOutline;
    private SpriteDrawMode _drawMode;
    private float _sortOffsetY;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (_renderSlot >= 0) _registry!.Slots[_renderSlot].Sprite = value;
        }
    }

    /// <summary>Tint, alpha included.</summary>
    public Color32 Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_renderSlot >= 0) _registry!.Slots[_renderSlot].Color = value;
        }
    }

    public bool FlipX
    {
        get => _flipX;
        set
        {
            _flipX = value;
            if (_renderSlot >= 0) _registry!.Slots[_renderSlot].FlipX = value;
        }
    }

    public bool FlipY
    {
        get => _flipY;
        set
        {
            _flipY = value;
            if (_renderSlot >= 0) _registry!.Slots[_renderSlot].FlipY = value;
        }
    }

    public SpriteMaterial Material
    {
        get => _material;
        set
        {
            _material = value;
            if (_renderSlot >= 0) _registry!.Slots[_renderSlot].Material = value;
        }
    }

    public Color32 FlashColor
    {
        get => _flashColor;
        set
        {
            _flashColor = value;
            if (_renderSlot >= 0) _registry!.Slots[_renderSlot].FlashColor = value;
        }
    }

    public Color32 OutlineColor
    {
        get => _outlineColor;
        set
        {
            _outlineColor = value;
            if (_renderSlot >= 0) _registry!.Slots[_renderSlot].OutlineColor = value;
        }
    }

    /// <summary>An outline shared by many renderers (all monsters): drawn behind the sprite in its colour while that
    /// colour is not transparent, whatever <see cref="Material"/> says, except during a flash.</summary>
    public OutlineStyle? SharedOutline
    {
        get => _sharedOutline;
        set
        {
            _sharedOutline = value;
            if (_renderSlot >= 0) _registry!.Slots[_renderSlot].SharedOutline = value;
        }
    }

    public SpriteDrawMode DrawMode
    {
        get => _drawMode;
        set
        {
            _drawMode = value;
            RefreshSlot();
        }
    }

    /// <summary>Area a tiled sprite fills, in world units, placed by the sprite's pivot.</summary>
    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Sorting height offset from the object's position (a tall sprite sorts by its feet).</summary>
    public float SortOffsetY
    {
        get => _sortOffsetY;
        set
        {
            _sortOffsetY = value;
            if (_renderSlot >= 0) _registry!.Slots[_renderSlot].SortOffsetY = value;
        }
    }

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

    internal override void FillSlot(ref RenderSlot slot)
    {
        slot.Sprite = _sprite;
        slot.Color = _color;
        slot.FlashColor = _flashColor;
        slot.OutlineColor = _outlineColor;
        slot.SharedOutline = _sharedOutline;
        slot.Material = _material;
        slot.FlipX = _flipX;
        slot.FlipY = _flipY;
        slot.SortOffsetY = _sortOffsetY;
        // A subclass may draw differently: it keeps its own Collect.
        slot.Inline = _drawMode == SpriteDrawMode.Simple && GetType() == typeof(SpriteRenderer);
    }

    protected internal override void Collect(WorldQueue queue)
    {
        if (_drawMode == SpriteDrawMode.Tiled)
        {
            var sprite = Sprite;
            var color = Faded(Color);
            if (sprite is null || color.A == 0) return;
            var scale3 = Transform.LossyScale;
            CollectTiled(queue, sprite, Transform.Position2D, new Vector2(scale3.X, scale3.Y));
            return;
        }
        var slot = new RenderSlot { Transform = Transform, Opacity = Opacity, SortKey = WorldQueue.LayerOrderKey(SortingLayer, SortingOrder) };
        FillSlot(ref slot);
        CollectSimple(ref slot, queue);
    }

    /// <summary>Culls and queues a simple sprite from its slot (the render system calls this for every plain sprite,
    /// reading nothing but the slot, the transform and the shared sprite).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static void CollectSimple(ref RenderSlot s, WorldQueue queue)
    {
        var sprite = s.Sprite;
        if (sprite is null) return;
        var color = s.Color;
        if (s.Opacity is { } g && g.Alpha < 1f) color = color.WithAlpha((byte)(color.A * g.Alpha));
        if (color.A == 0) return;
        var t = s.Transform;
        var pos = t.Position2D;
        var scale3 = t.LossyScale;
        float rotation = t.Rotation;
        // Half extent that covers the sprite around its pivot in any rotation.
        float ax = MathF.Abs(scale3.X) * sprite.WorldWidth, ay = MathF.Abs(scale3.Y) * sprite.WorldHeight;
        float reach = sprite.PivotReach;
        var half = rotation == 0 ? new Vector2(ax * reach, ay * reach) : new Vector2(MathF.Max(ax, ay) * reach * 1.42f);
        if (!queue.IsVisible(pos, half)) return;

        var scale = new Vector2(scale3.X, scale3.Y);
        float sortY = pos.Y + s.SortOffsetY;
        Sprite? under = null;
        Color32 underTint = default;
        switch (s.Material)
        {
            case SpriteMaterial.FlashWhite when sprite.FlashVariant is not null:
                var flash = s.FlashColor;
                queue.SpriteKeyed(sprite.FlashVariant, pos, rotation, scale, flash.WithAlpha((byte)(flash.A * color.A / 255)), s.FlipX, s.FlipY, s.SortKey, sortY, null, default);
                return;
            case SpriteMaterial.Outline when sprite.OutlineVariant is not null:
                under = sprite.OutlineVariant;
                underTint = s.OutlineColor.WithAlpha((byte)(s.OutlineColor.A * color.A / 255));
                break;
            default:
                if (s.SharedOutline is { Color.A: > 0 } shared && sprite.OutlineVariant is not null)
                {
                    under = sprite.OutlineVariant;
                    underTint = shared.Color.WithAlpha((byte)(shared.Color.A * color.A / 255));
                }
                break;
        }
        // The ring and an untinted sprite never overlap, so the baked copy in the same ring colour is the same pixels.
        if (under is not null && sprite.OutlinedVariant is { } baked && underTint == sprite.OutlinedColor && color == Color32.White)
        {
            sprite = baked;
            under = null;
        }
        queue.SpriteKeyed(sprite, pos, rotation, scale, color, s.FlipX, s.FlipY, s.SortKey, sortY, under, underTint);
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
