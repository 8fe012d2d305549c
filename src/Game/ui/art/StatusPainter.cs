/*
 * Paints small pictures pixel by pixel and hands them to the sprite atlas builder under fixed
 * names. AddAll is the way in: it runs the painters and stores the canvases they return. The
 * badges share Badge, which paints the disc and calls back for the symbol, while animated effects
 * take a frame number and go through GameSprites.AddFrames, which numbers the names from _0. No
 * painter keeps state between calls.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;

namespace Lanternfall.Game.UI.Art;

/// <summary>The status effects' own sprites: the affix badges over endless bosses, icicles, ice shards, the
/// static spark of thunder-charged ammo and the electro bullet.</summary>
public static class StatusPainter
{
    private static Vector2 V(float x, float y) => new(x, y);

    public static void AddAll(SpriteAtlasBuilder b)
    {
        b.Add("affix_fire", Badge(Red, c =>
        {
            c.FillPolygon(new[] { V(4, 13), V(5, 7), V(7, 9), V(8, 3), V(11, 8), V(12, 13) }, Orange.B);
            c.FillPolygon(new[] { V(6, 13), V(8, 8), V(10, 13) }, Yellow.L);
        }));
        b.Add("affix_thunder", Badge(Blue, c =>
        {
            c.FillPolygon(new[] { V(9, 2), V(4, 9), V(8, 9), V(6, 14), V(12, 6), V(8, 6), V(10, 2) }, Yellow.L);
        }));
        b.Add("affix_ice", Badge(Ice, c =>
        {
            // Three lines through the centre give six arms: the angles are 0, 60 and 120 degrees,
            // and each line runs 5.5 pixels both ways.
            for (int i = 0; i < 3; i++)
            {
                float a = i * MathF.PI / 3f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 5.5f;
                c.ThickLine(8 - d.X, 8 - d.Y, 8 + d.X, 8 + d.Y, 1.2f, White);
            }
            c.FillCircle(8, 8, 1.5f, Ice.L);
        }));
        b.Add("affix_armor", Badge(Steel, c =>
        {
            c.FillPolygon(new[] { V(3, 3), V(13, 3), V(13, 8), V(8, 14), V(3, 8) }, Steel.L);
            c.FillPolygon(new[] { V(8, 3), V(13, 3), V(13, 8), V(8, 14) }, Steel.B);
        }));
        // The pivot is at 0.8 of 14, about x = 11, near the point at x = 13 rather than the
        // middle.
        b.Add("fx_icicle", Icicle(), new Vector2(0.8f, 0.5f));
        GameSprites.AddFrames(b, "fx_shatter", new[] { 0, 1, 2, 3 }, Shatter, variants: false);
        GameSprites.AddFrames(b, "fx_static", new[] { 0, 1, 2 }, Static, variants: false);
        b.Add("bullet_electro", Electro());
    }

    /// <summary>A round badge in the element's colours with its symbol.</summary>
    private static PixelCanvas Badge(Ramp ramp, Action<PixelCanvas> symbol)
    {
        var c = new PixelCanvas(16, 16);
        c.FillCircle(7.5f, 7.5f, 7.5f, ramp.D);
        c.FillCircle(7.5f, 7.5f, 6.2f, ramp.S);
        // The symbol must follow the disc, which would cover it, and precede the outline, which is
        // meant to edge the finished badge.
        symbol(c);
        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Icicle()
    {
        var c = new PixelCanvas(14, 6);
        c.FillPolygon(new[] { V(0, 3), V(10, 0.5f), V(13, 3), V(10, 5.5f) }, Ice.B);
        c.Line(2, 3, 11, 2, White);
        c.Outline(Ice.S);
        return c;
    }

    public static PixelCanvas Shatter(int frame)
    {
        var c = new PixelCanvas(28, 28);
        // The shards fly out as they shorten: r goes 3, 6.2, 9.4, 12.6 and the length 3, 2.5, 2,
        // 1.5. The last ends lie 14.1 from the centre, about the canvas edge, so a fifth frame
        // needs a larger canvas.
        float r = 3 + frame * 3.2f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + 0.2f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var p = new Vector2(13.5f, 13.5f) + d * r;
            var q = p + d * (3 - frame * 0.5f);
            c.ThickLine(p.X, p.Y, q.X, q.Y, 2f, frame < 2 ? Ice.L : Ice.B.WithAlpha(170));
        }
        if (frame == 0) c.FillCircle(13.5f, 13.5f, 4, White);
        return c;
    }

    public static PixelCanvas Static(int frame)
    {
        var c = new PixelCanvas(16, 16);
        // The seed depends on the frame alone, so frames differ from each other but repaint the
        // same.
        var rng = new ArtRandom(31 + frame);
        for (int i = 0; i < 4; i++)
        {
            int x = 8, y = 8;
            for (int s = 0; s < 3; s++)
            {
                // Each segment starts where the last ended. Three steps of 3 could carry 8 to 17
                // or -1, so the clamp holds the points on the canvas.
                int nx = Math.Clamp(x + rng.Range(-3, 4), 0, 15), ny = Math.Clamp(y + rng.Range(-3, 4), 0, 15);
                c.Line(x, y, nx, ny, s == 0 ? White : Yellow.L);
                x = nx;
                y = ny;
            }
        }
        return c;
    }

    private static PixelCanvas Electro()
    {
        var c = new PixelCanvas(8, 8);
        c.FillCircle(3.5f, 3.5f, 3.5f, Blue.L);
        c.FillCircle(3.5f, 3.5f, 2f, White);
        c.Set(0, 1, Yellow.L);
        c.Set(7, 6, Yellow.L);
        return c;
    }
}
