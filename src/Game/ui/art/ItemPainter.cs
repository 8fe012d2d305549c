/*
 * Paints projectiles, experience gems, hearts, chests, the altar and the halo with its shards,
 * each on a new canvas. GameArt.AddAll names the results and puts them in the atlas; methods with
 * a frame or piece number are passed to GameSprites.AddFrames, which calls them once per number.
 * Shapes are layered from base colour to highlights, and most pictures finish with an outline, so
 * pixels added after that call would lie on top of it. Rows count downwards, so a smaller y is
 * higher up.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;

namespace Lanternfall.Game.UI.Art;

/// <summary>Bullets, pickups and altars.</summary>
public static class ItemPainter
{
    /// <summary>
    /// Takes floats so that polygon corners can fall between pixels.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x, y);

    // ---- bullets (pointing right) ----

    public static PixelCanvas BulletRound()
    {
        var c = new PixelCanvas(7, 7);
        c.FillCircle(3f, 3f, 2.6f, Yellow.B);
        c.Set(2, 2, White); c.Set(3, 2, Yellow.L); c.Set(2, 3, Yellow.L);
        c.Set(4, 4, Orange.B);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas BulletPellet()
    {
        // The 2 by 2 dot leaves one free pixel on each side for the outline.
        var c = new PixelCanvas(4, 4);
        c.FillRect(1, 1, 2, 2, Orange.L);
        c.Set(1, 1, White);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas BulletLong()
    {
        var c = new PixelCanvas(9, 4);
        c.HLine(1, 6, 1, Yellow.L);
        c.HLine(1, 7, 2, Yellow.B);
        // Extends the upper row to column 7, level with the lower one, as a bright tip.
        c.Set(7, 1, White);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Bolt()
    {
        var c = new PixelCanvas(12, 5);
        c.HLine(1, 9, 2, Brown.L);
        c.Set(10, 2, Steel.L); c.Set(9, 1, Steel.B); c.Set(9, 3, Steel.B);
        c.Set(1, 1, Red.B); c.Set(2, 1, Red.B); c.Set(1, 3, Red.B); c.Set(2, 3, Red.B);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Flame(int frame)
    {
        var c = new PixelCanvas(12, 10);
        // The flame swells with the frame: r is 3, 3.6, 4.2 and 4.8 for frames 0 to 3.
        float r = 3f + frame * 0.6f;
        c.FillEllipse(6f, 5f, r + 1.5f, r, Red.B);
        c.FillEllipse(6.5f, 5f, r, r - 1f, Orange.B);
        // The floor of 1 is just reached at frame 0, where r - 2 is 1, and keeps the core from
        // vanishing if the starting radius is made smaller.
        c.FillEllipse(7f, 5f, r - 1.5f, MathF.Max(1, r - 2f), Yellow.L);
        if (frame < 2) c.Set(7, 4, White);
        // Returned without an outline, so the red ellipse forms the edge.
        return c;
    }

    public static PixelCanvas BatShot(int frame)
    {
        var c = new PixelCanvas(10, 8);
        // Moves the wing tips to row 1 in frame 0 and to row 5 otherwise, so two alternating
        // frames make a flap.
        int tip = frame == 0 ? -2 : 2;
        c.FillPolygon(new[] { V(4, 4), V(0, 3 + tip), V(2, 6), V(4, 6) }, Purple.S);
        c.FillPolygon(new[] { V(6, 4), V(10, 3 + tip), V(8, 6), V(6, 6) }, Purple.B);
        c.FillCircle(5f, 4.5f, 1.8f, Purple.B);
        c.Set(5, 4, Red.L); c.Set(6, 4, Red.L);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Grenade()
    {
        var c = new PixelCanvas(8, 8);
        c.FillCircle(3.5f, 4f, 2.8f, Green.B);
        c.Set(2, 3, Green.L);
        c.HLine(2, 5, 4, Green.S);
        c.FillRect(3, 0, 2, 1, Steel.B);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas MagicArrow()
    {
        var c = new PixelCanvas(12, 6);
        c.HLine(0, 8, 3, Teal.B);
        c.HLine(2, 8, 2, Ice.L);
        // The head ends at the right edge of the canvas; no outline follows that would need room
        // there.
        c.FillPolygon(new[] { V(8, 0.5f), V(12, 3), V(8, 5.5f) }, Ice.L);
        c.Set(10, 2, White);
        c.Set(0, 2, Purple.L); c.Set(0, 4, Purple.L);
        return c;
    }

    public static PixelCanvas EnemyOrb(int frame)
    {
        var c = new PixelCanvas(8, 8);
        // Only the outer ball shrinks between frames, which makes the orb pulse around a steady
        // core.
        c.FillCircle(3.5f, 3.5f, frame == 0 ? 3f : 2.6f, Purple.B);
        c.FillCircle(3.5f, 3.5f, 1.6f, Pink.L);
        c.Set(3, 2, White);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Star()
    {
        var c = new PixelCanvas(11, 11);
        // The centre lies a little below the middle because a star reaches further up than down:
        // 5.2 above it but only about 4.2 below. It thus spans roughly 0.6 to 10 of the 11 rows.
        c.FillPolygon(StarPoints(5.5f, 5.8f, 5.2f, 2.3f), Yellow.B);
        c.Set(5, 4, White); c.Set(4, 5, Yellow.L);
        c.Outline(Outline);
        return c;
    }

    /// <summary>Corners of a five-pointed star, point up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and steps by 36
            // degrees. Even corners are tips and odd ones notches, so for Star the first corner is
            // (5.5, 0.6).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    // ---- pickups ----

    /// <summary>An experience gem; size 0 small (blue), 1 medium (green), 2 large (red).</summary>
    public static PixelCanvas Gem(int size)
    {
        var ramp = size switch { 0 => Blue, 1 => Green, _ => Red };
        // Sizes 0, 1 and 2 give 5 by 7, 7 by 9 and 9 by 11; the canvas adds two pixels each way as
        // a margin for the outline.
        int w = 5 + size * 2, h = 7 + size * 2;
        var c = new PixelCanvas(w + 2, h + 2);
        float cx = (w + 1) / 2f;
        c.FillPolygon(new[] { V(cx, 1), V(w + 1, h * 0.4f + 1), V(cx, h + 1), V(1, h * 0.4f + 1) }, ramp.B);
        // The left half and then the lower right are painted over the full shape, leaving the base
        // colour only at the upper right. These facets must come after the base polygon.
        c.FillPolygon(new[] { V(cx, 1), V(cx, h + 1), V(1, h * 0.4f + 1) }, ramp.L);
        c.FillPolygon(new[] { V(cx, h * 0.4f + 1), V(w + 1, h * 0.4f + 1), V(cx, h + 1) }, ramp.S);
        c.Set((int)cx - 1, 2 + size, White);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Heart()
    {
        var c = new PixelCanvas(11, 10);
        c.FillCircle(3f, 3.5f, 2.6f, Red.B);
        c.FillCircle(7f, 3.5f, 2.6f, Red.B);
        // Joins the two round lobes and tapers them to the point at the bottom.
        c.FillPolygon(new[] { V(0.6f, 4), V(9.4f, 4), V(5f, 9) }, Red.B);
        c.FillPolygon(new[] { V(5f, 5), V(9.4f, 4), V(5f, 9) }, Red.S);
        c.Set(2, 2, White); c.Set(3, 2, Red.L); c.Set(2, 3, Red.L);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Chest(bool open)
    {
        // Open and closed share this canvas size and the body below, so the two sprites can be
        // swapped without a jump.
        var c = new PixelCanvas(18, 16);
        // Body.
        c.FillRect(1, 8, 16, 7, Brown.B);
        c.HLine(1, 16, 14, Brown.S);
        c.VLine(1, 8, 14, Brown.S);
        c.FillRect(1, 11, 16, 1, Gold.S);
        c.VLine(5, 8, 14, Gold.S);
        c.VLine(12, 8, 14, Gold.S);
        if (open)
        {
            // Lid tipped back, gold light spilling out.
            c.FillRect(2, 1, 14, 4, Brown.S);
            c.HLine(2, 15, 1, Brown.B);
            // Fills rows 5 to 7, the gap between the raised lid and the body, which starts at row
            // 8.
            c.FillRect(2, 5, 14, 3, Yellow.L);
            c.FillRect(4, 6, 10, 2, White);
            c.Set(8, 3, Yellow.L); c.Set(11, 2, Yellow.L); c.Set(5, 3, White);
        }
        else
        {
            c.FillRect(1, 4, 16, 4, Brown.B);
            c.HLine(2, 15, 4, Brown.L);
            c.HLine(1, 16, 7, Brown.D);
            // Carries the body's straps up over the lid, so the columns must stay equal to those
            // used there.
            c.VLine(5, 4, 7, Gold.S);
            c.VLine(12, 4, 7, Gold.S);
        }
        // Painted after either lid, since the lock belongs to the body and shows in both states.
        c.FillRect(8, 8, 2, 3, Gold.L);            // lock
        c.Set(8, 10, Outline);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas DevilAltar(int frame)
    {
        var c = new PixelCanvas(22, 26);
        // Stone plinth.
        c.FillRect(3, 18, 16, 7, Stone.L.Scaled(2.2f));
        c.FillRect(1, 23, 20, 2, Stone.L.Scaled(1.8f));
        c.HLine(3, 18, 18, Grey.B);
        c.FillRect(5, 19, 12, 3, Red.D);
        // Runes glowing on the plinth.
        var glow = frame == 0 ? Red.B : Red.L;
        c.Set(7, 20, glow); c.Set(10, 20, glow); c.Set(13, 20, glow); c.Set(16, 20, glow);
        // Horned skull on top.
        c.FillEllipse(11f, 12f, 5f, 4.5f, Bone.B);
        c.FillRect(8, 15, 6, 3, Bone.S);
        c.FillRect(8, 11, 2, 2, Outline);
        c.FillRect(12, 11, 2, 2, Outline);
        // Uses the same colour as the runes, so eyes and runes brighten together. It must follow
        // the dark sockets, which would otherwise cover it.
        c.Set(8, 11, glow); c.Set(13, 11, glow);
        c.Set(11, 14, Outline);
        c.Line(6, 10, 2, 4, Red.S); c.Line(5, 10, 2, 5, Red.B); c.Set(2, 3, Red.L);
        c.Line(16, 10, 20, 4, Red.S); c.Line(17, 10, 20, 5, Red.B); c.Set(20, 3, Red.L);
        // Candle flames on the corners.
        c.FillRect(2, 16, 1, 2, Bone.L); c.Set(2, 15, frame == 0 ? Orange.L : Yellow.L);
        // The right flame takes the colours in the opposite order to the left one, so the candles
        // flicker in turn.
        c.FillRect(19, 16, 1, 2, Bone.L); c.Set(19, 15, frame == 0 ? Yellow.L : Orange.L);
        c.Outline(Outline);
        return c;
    }

    /// <summary>A golden halo seen from slightly above.</summary>
    public static PixelCanvas Halo(int frame)
    {
        var c = new PixelCanvas(16, 8);
        c.FillEllipse(7.5f, 3.5f, 7f, 3f, Gold.B);
        // Cuts the hole by writing clear pixels over the gold. It has to come before the outline
        // so that the inner edge gets one too.
        c.FillEllipse(7.5f, 3.5f, 5f, 1.5f, Color32.Clear);
        c.HLine(3, 12, 1, Gold.L);
        c.HLine(4, 11, 6, Gold.S);
        // The glint moves along the highlight to columns 3, 7 and 11 in frames 0 to 2.
        c.Set(3 + frame * 4, 1, White);
        c.Outline(Outline);
        return c;
    }

    /// <summary>One of three shards of a broken halo: a glowing arc of a third of the ring.</summary>
    public static PixelCanvas HaloPiece(int piece)
    {
        var c = new PixelCanvas(14, 14);
        // In degrees: the shards start at -90, 30 and 150 and span 100 of their 120, leaving a gap
        // of 20 between neighbours.
        float a0 = piece * 120f - 90f, a1 = a0 + 100f;
        for (int y = 0; y < 14; y++)
        {
            for (int x = 0; x < 14; x++)
            {
                float dx = x - 6.5f, dy = y - 6.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < 3.6f || d > 6.2f) continue;
                float ang = MathF.Atan2(dy, dx) * 180f / MathF.PI;
                // Measures the angle from the shard's start, wrapped into 0 to 360. The remainder
                // keeps its sign in C#, hence the added 360: for piece 2, an angle of -170 gives
                // -320 and then 40, which lies inside the shard.
                float rel = ((ang - a0) % 360f + 360f) % 360f;
                if (rel > a1 - a0) continue;
                // Lit on the outer rim, deeper gold inside; the tips glint.
                var col = d > 5.3f ? Gold.L : d > 4.4f ? Gold.B : Gold.S;
                // The first and last 12 degrees count as tips, so rel below 12 or above 88 gets
                // the brighter colours.
                if (rel < 12f || rel > a1 - a0 - 12f) col = d > 4.4f ? White : Gold.L;
                c.Set(x, y, col);
            }
        }
        c.Outline(Outline);
        // Trimmed only after outlining, so that the outline is part of what is kept.
        return c.Trimmed();
    }
}
