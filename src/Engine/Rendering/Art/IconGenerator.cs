using System.Numerics;

namespace Lanternfall.Engine.Rendering.Art;

public enum IconShape : byte { Circle, Square, Diamond, Shield, Hexagon }

/// <summary>The look shared by a family of icons (powerups, runes, achievements): plate shape and colours.</summary>
public sealed class IconTheme
{
    public IconShape Shape { get; init; } = IconShape.Circle;
    public int Size { get; init; } = 24;
    public Color32 Outline { get; init; } = new(18, 14, 26);
    public Color32 PlateDark { get; init; } = new(36, 30, 52);
    public Color32 Plate { get; init; } = new(58, 48, 82);
    public Color32 Rim { get; init; } = new(150, 130, 190);
    public Color32 RimLight { get; init; } = new(220, 210, 240);
    /// <summary>Glyph colours when <see cref="HueFromSeed"/> is off.</summary>
    public Color32 Glyph { get; init; } = new(255, 220, 120);
    public Color32 GlyphDark { get; init; } = new(180, 110, 40);
    /// <summary>Each seed picks its own glyph hue (keeps saturation and brightness of the theme).</summary>
    public bool HueFromSeed { get; init; } = true;
    public float GlyphSaturation { get; init; } = 0.65f;
    public float GlyphValue { get; init; } = 1f;
}

/// <summary>
/// Paints distinct icons from a seed and a theme: a framed plate of the theme's shape and a mirror-symmetric glyph
/// grown from the seed (with a shadow, highlight and a seed-picked ornament), so hundreds of items each get a
/// recognisable picture without hand-made art.
/// </summary>
public static class IconGenerator
{
    public static PixelCanvas Paint(int seed, IconTheme theme)
    {
        int size = Math.Max(12, theme.Size);
        var c = new PixelCanvas(size, size);
        var rng = new ArtRandom(seed);
        PaintPlate(c, theme);

        Color32 glyph, glyphDark, glyphLight;
        if (theme.HueFromSeed)
        {
            float hue = rng.Range(0f, 360f);
            glyph = Color32.FromHsv(hue, theme.GlyphSaturation, theme.GlyphValue);
            glyphDark = Color32.FromHsv(hue + 10, Math.Min(1, theme.GlyphSaturation + 0.2f), theme.GlyphValue * 0.6f);
            glyphLight = Color32.FromHsv(hue - 10, theme.GlyphSaturation * 0.35f, 1f);
        }
        else
        {
            glyph = theme.Glyph;
            glyphDark = theme.GlyphDark;
            glyphLight = Color32.Lerp(theme.Glyph, Color32.White, 0.6f);
        }

        // Glyph: a half grid mirrored, grown as a connected blob so it reads as one shape.
        // The glyph keeps to the middle of the plate (about half its width, 60 % of its height).
        int half = Math.Max(2, size / 8), gh = Math.Max(5, size * 3 / 5 - 1);
        var cells = new bool[half, gh];
        int cx = half - 1, cy = gh / 2;
        cells[cx, cy] = true;
        int target = Math.Max(6, half * gh / 2 + rng.Next(half * gh / 4 + 1));
        int filled = 1, guard = 0;
        while (filled < target && guard++ < 2000)
        {
            int x = rng.Next(half), y = rng.Next(gh);
            if (cells[x, y]) continue;
            bool near = (x > 0 && cells[x - 1, y]) || (x < half - 1 && cells[x + 1, y]) || (y > 0 && cells[x, y - 1]) || (y < gh - 1 && cells[x, y + 1]);
            if (!near) continue;
            cells[x, y] = true;
            filled++;
        }
        // Two pixels per cell horizontally keeps the glyph chunky at icon size.
        var g = new PixelCanvas(size, size);
        int ox = size / 2 - half * 2, oy = (size - gh) / 2;
        for (int y = 0; y < gh; y++)
        {
            for (int x = 0; x < half; x++)
            {
                if (!cells[x, y]) continue;
                int px = ox + x * 2;
                g.Set(px, oy + y, glyph);
                g.Set(px + 1, oy + y, glyph);
                g.Set(size - 1 - px, oy + y, glyph);
                g.Set(size - 2 - px, oy + y, glyph);
            }
        }
        // Ornament by seed: a hole, a core gem or orbiting sparks.
        int ornament = rng.Next(4);
        var mid = new Vector2(size / 2f - 0.5f, size / 2f - 0.5f);
        if (ornament == 1) g.FillCircle(mid.X, mid.Y, size / 10f, Color32.Clear);
        else if (ornament == 2) g.FillCircle(mid.X, mid.Y, size / 9f, glyphLight);
        else if (ornament == 3)
        {
            g.Set(size / 2 - 1, oy - 2, glyphLight);
            g.Set(size / 2, oy - 2, glyphLight);
        }
        // Shade: lower-right edges darker, upper-left edges lighter.
        var shaded = g.Clone();
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                if (!g.IsOpaque(x, y)) continue;
                if (!g.IsOpaque(x, y + 1) || !g.IsOpaque(x + 1, y)) shaded.Set(x, y, glyphDark);
                else if (!g.IsOpaque(x, y - 1) || !g.IsOpaque(x - 1, y)) shaded.Set(x, y, glyphLight);
            }
        }
        shaded.Outline(theme.Outline);
        // Drop shadow onto the plate.
        for (int y = size - 1; y > 0; y--)
            for (int x = size - 1; x > 0; x--)
                if (shaded.IsOpaque(x - 1, y - 1) && !shaded.IsOpaque(x, y) && c.IsOpaque(x, y) && c.Get(x, y) != theme.Outline) c.Set(x, y, theme.PlateDark);
        c.Stamp(shaded, 0, 0);
        return c;
    }

    private static void PaintPlate(PixelCanvas c, IconTheme t)
    {
        int s = c.Width;
        float m = s / 2f - 0.5f;
        var shape = new PixelCanvas(s, s);
        switch (t.Shape)
        {
            case IconShape.Circle:
                shape.FillCircle(m, m, s / 2f - 1f, t.Rim);
                break;
            case IconShape.Square:
                shape.FillRect(1, 1, s - 2, s - 2, t.Rim);
                shape.Set(1, 1, Color32.Clear); shape.Set(s - 2, 1, Color32.Clear);
                shape.Set(1, s - 2, Color32.Clear); shape.Set(s - 2, s - 2, Color32.Clear);
                break;
            case IconShape.Diamond:
                shape.FillPolygon(new[] { new Vector2(s / 2f, 0.5f), new Vector2(s - 0.5f, s / 2f), new Vector2(s / 2f, s - 0.5f), new Vector2(0.5f, s / 2f) }, t.Rim);
                break;
            case IconShape.Shield:
                shape.FillPolygon(new[] { new Vector2(1.5f, 1.5f), new Vector2(s - 1.5f, 1.5f), new Vector2(s - 1.5f, s * 0.55f), new Vector2(s / 2f, s - 0.5f), new Vector2(1.5f, s * 0.55f) }, t.Rim);
                break;
            case IconShape.Hexagon:
                shape.FillPolygon(new[] { new Vector2(s * 0.27f, 1), new Vector2(s * 0.73f, 1), new Vector2(s - 0.5f, s / 2f), new Vector2(s * 0.73f, s - 1), new Vector2(s * 0.27f, s - 1), new Vector2(0.5f, s / 2f) }, t.Rim);
                break;
        }
        // Rim two pixels wide, plate inside, a light upper-left bevel.
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                if (!shape.IsOpaque(x, y)) continue;
                bool edge1 = !shape.IsOpaque(x - 1, y) || !shape.IsOpaque(x + 1, y) || !shape.IsOpaque(x, y - 1) || !shape.IsOpaque(x, y + 1);
                bool edge2 = !shape.IsOpaque(x - 2, y) || !shape.IsOpaque(x + 2, y) || !shape.IsOpaque(x, y - 2) || !shape.IsOpaque(x, y + 2);
                Color32 col;
                if (edge1) col = t.Outline;
                else if (edge2) col = (x + y < s) ? t.RimLight : t.Rim;
                else col = (x + y > s * 1.25f) ? t.PlateDark : t.Plate;
                c.Set(x, y, col);
            }
        }
    }
}
