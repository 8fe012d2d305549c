/*
 * Paints combat effects, status overlays, lights and plain shapes, one method per sprite. Each
 * call creates its own canvas, derives positions, sizes and alpha from the frame number or the
 * requested size, and returns it; the methods share no state. Frame numbers are not checked, so
 * callers must stay within the range the formulas are made for. Where a shape needs irregularity,
 * it comes from an ArtRandom seeded with a constant, or a constant plus the frame, not from a
 * shared generator.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;

namespace Lanternfall.Game.UI.Art;

/// <summary>Effect frames, light and shape sprites (white shapes are tinted where they are used).</summary>
public static class EffectPainter
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The base stays at (0, 5) while k pulls in the tip and the height, so the flash shrinks
    /// towards the muzzle: the orange tip lies at 9.25 in frame 1. Frames from 2 on look the same.
    /// </summary>
    public static PixelCanvas MuzzleFlash(int frame)
    {
        var c = new PixelCanvas(12, 10);
        float k = frame switch { 0 => 1f, 1 => 0.75f, _ => 0.45f };
        c.FillPolygon(new[] { V(0, 5), V(5, 5 - 4 * k), V(6, 3.5f), V(11 * k + 1, 5), V(6, 6.5f), V(5, 5 + 4 * k) }, Orange.L);
        c.FillPolygon(new[] { V(0, 5), V(4, 5 - 2 * k), V(8 * k + 1, 5), V(4, 5 + 2 * k) }, Yellow.L);
        c.FillEllipse(2f, 5f, 2f * k + 0.5f, 1.5f * k + 0.5f, White);
        return c;
    }

    /// <summary>
    /// Six rays, 60 degrees apart, fly outwards. They span radius 0 to 2 in frame 0, 1 to 4.5 in
    /// frame 1 and 2 to 5.5 in frame 2, where the cap keeps them on the canvas. From frame 3 on
    /// only a dot is left at each outer end.
    /// </summary>
    public static PixelCanvas HitSpark(int frame)
    {
        var c = new PixelCanvas(12, 12);
        float len = 2 + frame * 1.5f;
        var col = frame < 2 ? White : Yellow.L;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + 0.3f;
            float r0 = frame * 1.0f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var p0 = new Vector2(5.5f, 5.5f) + d * r0;
            var p1 = new Vector2(5.5f, 5.5f) + d * MathF.Min(5.5f, r0 + len);
            if (frame < 3) c.Line((int)MathF.Round(p0.X), (int)MathF.Round(p0.Y), (int)MathF.Round(p1.X), (int)MathF.Round(p1.Y), col);
            else c.Set((int)MathF.Round(p1.X), (int)MathF.Round(p1.Y), Yellow.B);
        }
        if (frame == 0) c.FillCircle(5.5f, 5.5f, 1.5f, White);
        return c;
    }

    /// <summary>
    /// The radius grows from 5 in frame 0 to 17 in frame 5. Seeding with the frame gives each frame
    /// its own smoke.
    /// </summary>
    public static PixelCanvas Explosion(int frame)
    {
        var c = new PixelCanvas(36, 36);
        float t = frame / 5f;
        float r = 5 + t * 12;
        var rng = new ArtRandom(11 + frame);
        // The first frame is a bare flash and returns before any smoke is painted.
        if (frame == 0)
        {
            c.FillCircle(17.5f, 17.5f, 9, Yellow.L);
            c.FillCircle(17.5f, 17.5f, 6, White);
            return c;
        }
        // Outer smoke ring, fire core fading with time.
        var smoke = Grey.S.WithAlpha((byte)(230 - frame * 30));
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9 + rng.Range(-0.2f, 0.2f);
            var p = new Vector2(17.5f, 17.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.7f;
            c.FillCircle(p.X, p.Y, r * 0.45f, smoke);
        }
        if (frame <= 3)
        {
            // Red, orange and yellow discs are nested, so the largest must come first. Their
            // centres creep upwards, which makes the heat seem to rise.
            c.FillCircle(17.5f, 17.5f, r * 0.8f, Red.B);
            c.FillCircle(17.5f, 17f, r * 0.6f, Orange.B);
            c.FillCircle(17f, 16.5f, r * 0.4f, Yellow.L);
            if (frame == 1) c.FillCircle(17f, 16.5f, r * 0.2f, White);
        }
        else
        {
            c.FillCircle(17.5f, 17.5f, r * 0.5f, Grey.D.WithAlpha(180));
            // The embers draw from the generator after the smoke ring has used it, so an extra
            // draw above would move them.
            for (int i = 0; i < 6; i++) c.Set(rng.Range(6, 30), rng.Range(6, 30), Orange.L);
        }
        return c;
    }

    /// <summary>Flames that sit on a burning monster.</summary>
    public static PixelCanvas Burn(int frame)
    {
        var c = new PixelCanvas(12, 14);
        for (int i = 0; i < 3; i++)
        {
            int x = 2 + i * 4;
            // Heights rotate through 6, 8 and 10 across the three flames: frame 0 gives 6, 8, 10
            // and frame 1 gives 8, 10, 6. The tips swing left and right every other frame, so the
            // whole pattern repeats after six.
            int h = 6 + ((i + frame) % 3) * 2;
            c.FillPolygon(new[] { V(x - 1.5f, 13), V(x + 0.5f + ((frame + i) % 2 == 0 ? 1 : -1), 13 - h), V(x + 2.5f, 13) }, Orange.B);
            c.FillPolygon(new[] { V(x - 0.5f, 13), V(x + 0.5f, 13 - h * 0.6f), V(x + 1.5f, 13) }, Yellow.L);
        }
        c.Outline(Red.S);
        return c;
    }

    /// <summary>An ice shell over a frozen monster.</summary>
    public static PixelCanvas Freeze(int frame)
    {
        var c = new PixelCanvas(18, 18);
        // Partly transparent, so the monster stays visible through the ice.
        c.FillPolygon(new[] { V(3, 17), V(1, 8), V(5, 2), V(10, 0), V(15, 3), V(17, 10), V(15, 17) }, Ice.B.WithAlpha(150));
        c.Line(5, 3, 3, 12, Ice.L);
        c.Line(10, 1, 8, 6, White);
        c.Line(13, 5, 15, 12, Ice.L);
        // The glint is the only thing that changes between frames: (4, 5), then (10, 8), then (16,
        // 11).
        c.Set(4 + frame * 6, 5 + frame * 3, White);
        c.Outline(Ice.S);
        return c;
    }

    /// <summary>A purple wisp that circles a cursed monster.</summary>
    public static PixelCanvas Curse(int frame)
    {
        var c = new PixelCanvas(14, 14);
        // A quarter turn per frame, so frame 4 would equal frame 0 and four frames loop without a
        // jump.
        float a = frame * MathF.Tau / 4;
        for (int i = 0; i < 3; i++)
        {
            float b = a + i * MathF.Tau / 3;
            var p = new Vector2(6.5f, 6.5f) + new Vector2(MathF.Cos(b), MathF.Sin(b)) * 4.5f;
            c.FillCircle(p.X, p.Y, 1.6f - i * 0.3f, i == 0 ? Pink.L : Purple.L);
        }
        // A small skull mark in the middle.
        c.FillRect(5, 5, 4, 3, Purple.B);
        c.Set(5, 6, Outline); c.Set(8, 6, Outline);
        c.HLine(6, 7, 8, Purple.S);
        return c;
    }

    /// <summary>A lightning bolt from above (the bottom is the strike point).</summary>
    public static PixelCanvas Thunder(int frame)
    {
        var c = new PixelCanvas(18, 56);
        // Seeding with the frame makes the bolt jump to another path in each frame while any given
        // frame stays reproducible.
        var rng = new ArtRandom(71 + frame);
        int x = 9;
        var pts = new List<Vector2> { new(x, 0) };
        for (int y = 6; y < 54; y += 6)
        {
            // Each bend starts from the previous x, and the clamp leaves room for the thick glow
            // at the sides.
            x = Math.Clamp(x + rng.Range(-4, 5), 3, 14);
            pts.Add(new Vector2(x, y));
        }
        // The end is fixed whatever the path did, so the bolt meets the splash around x = 9.
        pts.Add(new Vector2(9, 55));
        var core = frame == 3 ? Ice.B : White;
        for (int i = 1; i < pts.Count; i++)
        {
            // The wide blue glow goes down before the thin core of the same segment. Frame 3 alone
            // uses the thinner, dimmer version as the fade-out.
            c.ThickLine(pts[i - 1].X, pts[i - 1].Y, pts[i].X, pts[i].Y, frame == 3 ? 1.2f : 3f, Blue.L);
            c.Line((int)pts[i - 1].X, (int)pts[i - 1].Y, (int)pts[i].X, (int)pts[i].Y, core);
        }
        if (frame < 3) c.FillEllipse(9f, 53f, 6f - frame, 2.5f, Ice.L);
        return c;
    }

    /// <summary>An expanding shockwave ring, frames 0..4.</summary>
    public static PixelCanvas KnockbackRing(int frame)
    {
        var c = new PixelCanvas(48, 48);
        // The outer radius runs from 6 to 24, which just fills the 48-texel canvas, while alpha
        // drops from 255 to 75. The fainter inner band starts where the white one ends, so the two
        // do not overlap.
        float r = 6 + frame * 4.5f;
        byte a = (byte)(255 - frame * 45);
        c.Ring(23.5f, 23.5f, r - 2.5f, r, White.WithAlpha(a));
        c.Ring(23.5f, 23.5f, r - 4f, r - 2.5f, Ice.L.WithAlpha((byte)(a * 0.6f)));
        return c;
    }

    public static PixelCanvas DeathPuff(int frame)
    {
        var c = new PixelCanvas(16, 16);
        // Unlike in Explosion, the seed ignores the frame: each puff keeps its angle and drifts
        // straight outwards while it shrinks and fades.
        var rng = new ArtRandom(5);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + rng.Range(0, 0.5f);
            float d = 2 + frame * 1.6f;
            var p = new Vector2(7.5f, 7.5f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            c.FillCircle(p.X, p.Y, 3f - frame * 0.6f, (frame < 2 ? Bone.L : Grey.B).WithAlpha((byte)(240 - frame * 40)));
        }
        return c;
    }

    /// <summary>A soft round shadow for feet (drawn semi-transparent black).</summary>
    public static PixelCanvas Shadow()
    {
        var c = new PixelCanvas(14, 5);
        c.FillEllipse(6.5f, 2f, 6.5f, 2f, Color32.Black.WithAlpha(110));
        // The smaller, stronger ellipse makes the middle darker than the rim.
        c.FillEllipse(6.5f, 2f, 4.5f, 1.2f, Color32.Black.WithAlpha(150));
        return c;
    }

    /// <summary>White light falling off in dithered steps: drawn tinted, additive or as is, around lamps and the player.</summary>
    public static PixelCanvas LightCircle(int size)
    {
        var c = new PixelCanvas(size, size);
        float m = size / 2f - 0.5f, rmax = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre as a share of the radius; pixels at 1 or beyond stay
                // untouched and so transparent.
                float d = MathF.Sqrt((x - m) * (x - m) + (y - m) * (y - m)) / rmax;
                if (d >= 1) continue;
                float a = 1 - d;
                a = a * a;
                // Quantise to a few alpha steps, dithered between them: a pixel-art falloff.
                float steps = 6;
                // At half the radius a is 0.25 and q is 1.5, so the dither picks level 1 or 2,
                // alpha 42 or 85. The cap at 255 keeps a level above 6 from wrapping in the byte
                // cast.
                float q = a * steps;
                int lo = (int)q;
                float frac = q - lo;
                int level = PixelCanvas.DitherHit(x, y, frac) ? lo + 1 : lo;
                if (level > 0) c.Set(x, y, White.WithAlpha((byte)Math.Min(255, level * 255 / steps)));
            }
        }
        return c;
    }

    /// <summary>Darkness with a clear hole in the middle (the player's vision); outside the sprite the game draws solid black.</summary>
    public static PixelCanvas VisionMask(int size)
    {
        var c = new PixelCanvas(size, size);
        float m = size / 2f - 0.5f, rmax = size / 2f;
        var dark = Color32.FromHex(0x07060b);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - m) * (x - m) + (y - m) * (y - m)) / rmax;
                // Clear inside 55 % of the radius, fully dark from 90 %, so the solid darkness drawn around the
                // sprite meets it without a step.
                float a = Math.Clamp((d - 0.55f) / 0.35f, 0, 1);
                // Five steps here: at d = 0.725 a is 0.5 and q is 2.5, giving level 2 or 3, alpha
                // 102 or 153. Every pixel is set, and the corners beyond the radius clamp to full
                // darkness, so the square sprite has no clear corners.
                float q = a * 5;
                int lo = (int)q;
                int level = PixelCanvas.DitherHit(x, y, q - lo) ? lo + 1 : lo;
                c.Set(x, y, dark.WithAlpha((byte)Math.Min(255, level * 255 / 5)));
            }
        }
        return c;
    }

    /// <summary>White that thickens towards the edges and is clear in the middle: tinted at draw time for the hurt
    /// pulse and the low-health glow around the screen.</summary>
    public static PixelCanvas EdgeGlow(int width, int height)
    {
        var c = new PixelCanvas(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float dx = MathF.Abs(x + 0.5f - width / 2f) / (width / 2f), dy = MathF.Abs(y + 0.5f - height / 2f) / (height / 2f);
                // The power sum rounds the clear area, and the 0.9 term lifts the top and bottom
                // edges, whose sum alone reaches only 0.8. There d becomes about 0.9 and alpha
                // about 154, instead of about 78; the side edges and corners reach nearly full
                // strength.
                float d = MathF.Max(MathF.Pow(dx, 2.2f) + MathF.Pow(dy, 2.2f) * 0.8f, MathF.Max(dx, dy) * 0.9f);
                float a = Math.Clamp((d - 0.55f) / 0.45f, 0, 1);
                c.Set(x, y, White.WithAlpha((byte)(a * a * 255)));
            }
        }
        return c;
    }

    /// <summary>
    /// The centre is half a texel below diameter / 2 because coordinates name pixels from 0: a
    /// diameter of 8 gives centre 3.5 and radius 3.7.
    /// </summary>
    public static PixelCanvas Circle(int diameter)
    {
        var c = new PixelCanvas(diameter, diameter);
        c.FillCircle(diameter / 2f - 0.5f, diameter / 2f - 0.5f, diameter / 2f - 0.3f, White);
        return c;
    }

    /// <summary>
    /// Uses the same centre and outer radius as Circle, so both line up at equal diameters;
    /// thickness is taken off inwards.
    /// </summary>
    public static PixelCanvas Ring(int diameter, int thickness)
    {
        var c = new PixelCanvas(diameter, diameter);
        float m = diameter / 2f - 0.5f;
        c.Ring(m, m, diameter / 2f - thickness, diameter / 2f - 0.3f, White);
        return c;
    }

    /// <summary>
    /// Falls off with the square of the distance to the rim, like LightCircle, but without steps or
    /// dithering: half-way out alpha is 63.
    /// </summary>
    public static PixelCanvas SoftDot(int size)
    {
        var c = new PixelCanvas(size, size);
        float m = size / 2f - 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - m) * (x - m) + (y - m) * (y - m)) / (size / 2f);
                if (d < 1) c.Set(x, y, White.WithAlpha((byte)(255 * (1 - d) * (1 - d))));
            }
        return c;
    }

    /// <summary>
    /// A plus sign whose arms cross at the centre texel (2, 2).
    /// </summary>
    public static PixelCanvas Spark()
    {
        var c = new PixelCanvas(5, 5);
        c.HLine(0, 4, 2, White);
        c.VLine(2, 0, 4, White);
        return c;
    }
}
