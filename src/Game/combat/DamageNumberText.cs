/*
 * Draws a string by looking up each character in a shared set of sprites, baked into one texture
 * strip the first time Collect or GlyphSprites needs them. A character's index in Glyphs picks its
 * row of s_bits, its cell in the strip and its sprite, so the three must keep the same order and
 * length. Collect then only reads the baked sprites and queues one per known character, centred on
 * the object's position.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Draws a short run of digits in world space from a small pixel font baked at start-up (dark outline, light fill),
/// one sprite per character. Built for damage numbers: no text layout, no allocation per frame.
/// </summary>
public class DamageNumberText : Renderer
{
    private const int GlyphW = 5, GlyphH = 7;   // 3×5 digits with a one-texel outline
    private const string Glyphs = "0123456789-+";

    // 3×5 bitmaps, rows top to bottom, bits left to right.
    [ProcessConstant("the digits' fixed bit patterns")]
    private static readonly int[][] s_bits =
    {
        new[] { 7, 5, 5, 5, 7 }, new[] { 2, 6, 2, 2, 7 }, new[] { 7, 1, 7, 4, 7 }, new[] { 7, 1, 7, 1, 7 },
        new[] { 5, 5, 7, 1, 1 }, new[] { 7, 4, 7, 1, 7 }, new[] { 7, 4, 7, 5, 7 }, new[] { 7, 1, 2, 2, 2 },
        new[] { 7, 5, 7, 5, 7 }, new[] { 7, 5, 7, 1, 7 }, new[] { 0, 0, 7, 0, 0 }, new[] { 0, 2, 7, 2, 0 },
    };

    /// <summary>
    /// Shared by all instances and null until first use; both readers fill it through the same null
    /// check.
    /// </summary>
    [ProcessConstant("digit sprites baked once from the bit patterns above")]
    private static Sprite[]? s_sprites;

    private string _text = "";

    /// <summary>The baked glyphs: the digits 0–9, then "-" and "+".</summary>
    public static IReadOnlyList<Sprite> GlyphSprites => s_sprites ??= Bake();

    public string Text
    {
        get => _text;
        // Null becomes empty, so Collect can read the length unchecked.
        set => _text = value ?? "";
    }

    public Color32 Color { get; set; } = new(255, 236, 140);

    /// <summary>World units per font texel.</summary>
    public float TexelSize { get; set; } = 1f / 16f;

    protected override void Collect(WorldQueue queue)
    {
        var text = _text;
        if (text.Length == 0 || Color.A == 0) return;
        var sprites = s_sprites ??= Bake();
        var t = Transform;
        var pos = t.Position2D;
        var s3 = t.LossyScale;
        // The sprites are baked at DefaultPixelsPerUnit, so multiplying by it cancels that density
        // and leaves each texel TexelSize units wide.
        var scale = new Vector2(s3.X, s3.Y) * (TexelSize * Sprite.DefaultPixelsPerUnit);
        // Glyphs overlap by their outline column.
        float advance = (GlyphW - 1) * TexelSize * s3.X;
        float width = advance * text.Length;
        if (!queue.IsVisible(pos, new Vector2(MathF.Abs(width), GlyphH * TexelSize * MathF.Abs(s3.Y)))) return;
        // Centre of the first glyph. At default size and scale 1 the advance is 0.25, so "123" is
        // 0.75 wide and its glyphs sit at -0.25, 0 and 0.25 from the centre.
        float x = pos.X - width / 2f + advance / 2f;
        for (int i = 0; i < text.Length; i++, x += advance)
        {
            int g = Glyphs.IndexOf(text[i]);
            // An unknown character draws nothing, but x still advances, leaving a gap.
            if (g < 0) continue;
            queue.Sprite(sprites[g], new Vector2(x, pos.Y), 0f, scale, Color, false, false, SortingLayer, SortingOrder, pos.Y);
        }
    }

    private static Sprite[] Bake()
    {
        int w = GlyphW * Glyphs.Length;
        var pixels = new Color32[w * GlyphH];
        var outline = new Color32(40, 16, 16);
        for (int g = 0; g < Glyphs.Length; g++)
        {
            var rows = s_bits[g];
            for (int r = 0; r < 5; r++)
            {
                for (int c = 0; c < 3; c++)
                {
                    // 4 >> c tests the leftmost bit first: a row of 6 (binary 110) lights columns
                    // 0 and 1.
                    if ((rows[r] & (4 >> c)) == 0) continue;
                    int px = g * GlyphW + 1 + c, py = 1 + r;
                    for (int oy = -1; oy <= 1; oy++)
                        for (int ox = -1; ox <= 1; ox++)
                        {
                            // The one-texel margin in px and py keeps all nine neighbours inside
                            // this glyph's 5×7 cell, so no bounds check is needed and no outline
                            // spills into the next glyph.
                            ref var o = ref pixels[(py + oy) * w + px + ox];
                            if (o.A == 0) o = outline;
                        }
                }
            }
            // The outline pass also darkened the lit texels themselves; this pass overwrites them
            // with white.
            for (int r = 0; r < 5; r++)
                for (int c = 0; c < 3; c++)
                    if ((rows[r] & (4 >> c)) != 0) pixels[(1 + r) * w + g * GlyphW + 1 + c] = Color32.White;
        }
        var tex = TextureStore.Create(w, GlyphH, pixels, "damage-digits");
        var sprites = new Sprite[Glyphs.Length];
        for (int g = 0; g < Glyphs.Length; g++)
            sprites[g] = new Sprite(tex, new RectInt(g * GlyphW, 0, GlyphW, GlyphH), null, Sprite.DefaultPixelsPerUnit, default, "digit-" + Glyphs[g]);
        return sprites;
    }
}
