using Lanternfall.Engine.Core;
using System.Numerics;

namespace Lanternfall.Engine.Rendering.Text;

/// <summary>
/// Draws laid-out text through <see cref="Draw2D"/> from the shared glyph atlas. Glyph slots are resolved once per
/// layout and screen size bucket, so a text redrawn every frame only emits quads.
/// </summary>
public static class TextDrawer
{
    // Layouts keep slot numbers of this atlas, so it lives as long as the font it rasterizes.
    [ProcessConstant("glyph bitmaps of the process's font: a cache of pure results; its texture is uploaded again by each backend that draws it")]
    private static GlyphAtlas? s_atlas;

    /// <summary>The glyph atlas text is drawn from: blank glyphs until a backend's rasterizer is chosen
    /// (<see cref="UseRasterizer"/>).</summary>
    [ProcessConstant("set once at start-up to choose the rasterizer; holds pure results")]
    public static GlyphAtlas Atlas
    {
        get => s_atlas ??= new GlyphAtlas(new BlankGlyphRasterizer());
        set => s_atlas = value;
    }

    /// <summary>Draws with <paramref name="rasterizer"/>'s glyphs from now on. A rasterizer of the kind already in use
    /// keeps the atlas: layouts hold slot numbers of it, and the bitmaps would come out the same.</summary>
    public static void UseRasterizer(IGlyphRasterizer rasterizer)
    {
        if (s_atlas is not null && s_atlas.Rasterizer.GetType() == rasterizer.GetType()) return;
        s_atlas = new GlyphAtlas(rasterizer);
    }

    /// <summary>
    /// Draws <paramref name="layout"/> with its box's top-left at <paramref name="topLeft"/> (screen pixels), layout
    /// units times <paramref name="scale"/>. Untagged glyphs take <paramref name="color"/>; tagged ones keep their
    /// colour with <paramref name="color"/>'s alpha.
    /// </summary>
    /// <param name="coarse">The text's size is animated: glyphs come from a few coarse sizes (<see cref="GlyphAtlas.CoarseBucketFor"/>).</param>
    public static void Draw(TextLayout layout, Vector2 topLeft, float scale, Color32 color, bool coarse = false)
    {
        var font = layout.Font;
        if (font is null || layout.Glyphs.Length == 0 || color.A == 0) return;
        var atlas = Atlas;
        float em = layout.FontSize * font.EmPerSize * scale;
        if (em < 0.5f) return;
        int bucket = coarse ? GlyphAtlas.CoarseBucketFor(em) : GlyphAtlas.BucketFor(em);
        var glyphs = layout.GlyphsMutable;
        if (layout.RasterBucket != bucket)
        {
            atlas.Prepare(font, glyphs, bucket);
            for (int i = 0; i < glyphs.Length; i++) glyphs[i].Slot = atlas.GetSlot(font, glyphs[i].Source, bucket);
            layout.RasterBucket = bucket;
        }
        float alpha = color.A / 255f;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.Slot < 0) continue;
            var slot = atlas.Slot(g.Slot);
            if (slot.Width == 0) continue;
            float k = em / slot.Em;
            // Pen and baseline on whole pixels keep small text crisp.
            float x = MathF.Round(topLeft.X + g.X * scale) + slot.BearingX * k;
            float y = MathF.Round(topLeft.Y + g.Baseline * scale) + slot.Top * k;
            var tint = g.HasTagColor ? g.TagColor with { A = (byte)(g.TagColor.A * alpha) } : color;
            Draw2D.Texture(atlas.Pages[slot.Page].Texture, new RectF(slot.X, slot.Y, slot.Width, slot.Height),
                new RectF(x, y, slot.Width * k, slot.Height * k), tint);
        }
    }
}
