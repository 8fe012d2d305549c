/*
 * Paints the player's helpers, their shots and two skill icons in code, and registers them with
 * the atlas builder. AddAll is the way in: single pictures go straight to the builder, while
 * animated ones pass a list of frame numbers and a painter to GameSprites.AddFrames, which stores
 * them as prefix_0, prefix_1 and on. Each painter starts from a fresh canvas and layers shapes
 * from back to front, usually closing with an outline. Nothing is shared but the palette, so a
 * painter can change alone as long as its canvas size still suits the pivot given in AddAll.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;

namespace Lanternfall.Game.UI.Art;

/// <summary>
/// The allies and the passives' effects: imps, tentacles and their egg, moons, wisps, the moonlight lens, the frost
/// spirit and its nova, snow sprites, the storm coil, the burst glyph, the smite pillar, the summons' bolts and the
/// skill icons. Allies are lit in cool, bright colours with a pale rim, so they read apart from the warm, dark horde
/// at a glance; in play they also get the ally outline.
/// </summary>
public static class SummonPainter
{
    /// <summary>The outline every ally is drawn with.</summary>
    public static readonly Color32 AllyOutline = Color32.FromHex(0x7cf4ff);

    private static Vector2 V(float x, float y) => new(x, y);

    public static void AddAll(SpriteAtlasBuilder b)
    {
        GameSprites.AddFrames(b, "summon_imp", new[] { 0, 1 }, Imp);
        // Pivot heights count up from the bottom edge: 0.1 of 22 rows lands near row 20, where the
        // tentacle's foot is painted, so the sprite stands on its position. The coil and the smite
        // pillar are anchored at the foot in the same way; if a drawing moves, its pivot must move
        // too.
        GameSprites.AddFrames(b, "summon_tentacle", new[] { 0, 1 }, Tentacle, new Vector2(0.5f, 0.1f));
        b.Add("summon_swipe", Swipe(), new Vector2(0.1f, 0.5f));
        b.Add("summon_egg", Egg(), variants: true);
        GameSprites.AddFrames(b, "summon_moon", new[] { 0, 1 }, Moon);
        GameSprites.AddFrames(b, "summon_wisp", new[] { 0, 1 }, Wisp);
        b.Add("summon_lens", Lens());
        GameSprites.AddFrames(b, "summon_frost", new[] { 0, 1 }, FrostSpirit);
        GameSprites.AddFrames(b, "fx_frost_nova", new[] { 0, 1, 2 }, FrostNova, variants: false);
        GameSprites.AddFrames(b, "summon_snow", new[] { 0, 1 }, Snow);
        GameSprites.AddFrames(b, "summon_coil", new[] { 0, 1 }, Coil, new Vector2(0.5f, 0.15f));
        GameSprites.AddFrames(b, "summon_glyph", new[] { 0, 1 }, Glyph, variants: false);
        GameSprites.AddFrames(b, "fx_smite", new[] { 0, 1, 2, 3 }, Smite, new Vector2(0.5f, 0.05f), variants: false);
        b.Add("bullet_summon", Bolt(Teal));
        b.Add("bullet_imp", Bolt(Purple));
        b.Add("icon_skill_dump", IconDump());
        b.Add("icon_skill_dash", IconDash());
    }

    private static PixelCanvas Imp(int frame)
    {
        var c = new PixelCanvas(16, 16);
        // Only the wing tips move, from y = 3 to y = 5. The wings are painted before the body so
        // that it hides their roots.
        float flap = frame == 0 ? 0f : 2f;
        c.FillPolygon(new[] { V(7, 7), V(1, 3 + flap), V(2, 9), V(6, 10) }, Purple.S);
        c.FillPolygon(new[] { V(9, 7), V(15, 3 + flap), V(14, 9), V(10, 10) }, Purple.S);
        c.FillEllipse(8, 9, 3.5f, 4f, Purple.B);
        c.FillCircle(8, 6, 3f, Pink.B);
        c.Set(6, 3, Purple.L); c.Set(5, 2, Purple.L);
        c.Set(10, 3, Purple.L); c.Set(11, 2, Purple.L);
        c.Set(7, 6, Yellow.L); c.Set(9, 6, Yellow.L);
        c.Line(8, 13, 10, 15, Purple.S);
        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Tentacle(int frame)
    {
        var c = new PixelCanvas(14, 22);
        float sway = frame == 0 ? -1.5f : 1.5f;
        for (int i = 0; i < 18; i++)
        {
            // t runs from 0 at the foot (row 20) to 1 at the tip (row 3), and the radius shrinks
            // from 4 to 0.8. Both the bend and the sway are 0 at t = 0, so the foot stays at x = 7
            // in both frames while the tip moves from about 5.9 to 8.1.
            float t = i / 17f;
            float x = 7 + MathF.Sin(t * 3f) * 2.5f * (frame == 0 ? 1 : -1) + sway * t;
            float r = 3.2f * (1f - t) + 0.8f;
            c.FillCircle(x, 20 - i, r, i % 4 == 0 ? Teal.S : Teal.B);
            if (i % 4 == 2) c.Set((int)x, 20 - i, Teal.L);
        }
        c.FillEllipse(7, 20, 5f, 1.6f, Green.S);
        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Swipe()
    {
        var c = new PixelCanvas(40, 24);
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 40; x++)
            {
                // Distance and angle are measured from (2, 11.5), close to the pivot at a tenth of
                // the width, so the arc curves around the sprite's own anchor. Pixels 26 to 37
                // away are kept: at y = 11, x = 30 is 28 away and gets the faint body, while x =
                // 37 is 35 away and gets the bright outer edge.
                float dx = x - 2, dy = y - 11.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                if (d < 26 || d > 37 || MathF.Abs(a) > 0.55f) continue;
                c.Set(x, y, d > 33 ? Teal.L.WithAlpha(230) : Teal.B.WithAlpha(150));
            }
        return c;
    }

    private static PixelCanvas Egg()
    {
        var c = new PixelCanvas(12, 14);
        c.FillEllipse(5.5f, 7.5f, 4.5f, 5.8f, Teal.B);
        c.FillEllipse(4.5f, 5.5f, 1.6f, 2.2f, Teal.L);
        c.Set(7, 9, Teal.S); c.Set(6, 11, Teal.S); c.Set(3, 10, Teal.S);
        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Moon(int frame)
    {
        var c = new PixelCanvas(14, 14);
        c.FillCircle(6.5f, 6.5f, 5.5f, Ice.L);
        // Painting with the clear colour bites a crescent out of the disc. It has to come before
        // the outline, so that the rim follows the crescent, and the details below sit on the part
        // that is left.
        c.FillCircle(9f, 5f, 4.5f, Color32.Clear);
        if (frame == 1) c.Set(3, 5, White);
        c.Set(4, 9, Ice.B); c.Set(5, 11, Ice.B);
        c.Outline(Blue.S);
        return c;
    }

    private static PixelCanvas Wisp(int frame)
    {
        var c = new PixelCanvas(12, 16);
        c.FillCircle(6, 5.5f, 4f, Ice.L);
        // The tail's tip swings between x = 4 and x = 8 while its top edge stays put under the
        // head.
        c.FillPolygon(new[] { V(2, 6), V(10, 6), V(frame == 0 ? 4 : 8, 15) }, Ice.B);
        c.FillCircle(6, 5.5f, 2f, White);
        c.Set(5, 5, Blue.S); c.Set(7, 5, Blue.S);
        c.Outline(Blue.S);
        return c;
    }

    private static PixelCanvas Lens()
    {
        var c = new PixelCanvas(24, 24);
        c.Ring(11.5f, 11.5f, 8.5f, 11f, Ice.L.WithAlpha(200), soft: 1f);
        // This faint band stops at radius 4, leaving the middle of the lens empty. The beads below
        // sit at 9.8, halfway across the bright rim.
        c.Ring(11.5f, 11.5f, 4f, 8.5f, Ice.B.WithAlpha(70));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + 0.4f;
            c.FillCircle(11.5f + MathF.Cos(a) * 9.8f, 11.5f + MathF.Sin(a) * 9.8f, 1.2f, White);
        }
        return c;
    }

    private static PixelCanvas FrostSpirit(int frame)
    {
        var c = new PixelCanvas(14, 16);
        // Rows count downwards, so subtracting the bob lifts the body, head and eyes together by
        // one pixel in frame 1. The trailing strands keep their roots at row 13, and only their
        // ends shift sideways.
        float bob = frame;
        c.FillEllipse(7, 9 - bob, 4.5f, 5f, Ice.B);
        c.FillCircle(7, 5 - bob, 3.5f, Ice.L);
        for (int i = 0; i < 3; i++) c.Line(4 + i * 3, 13, 3 + i * 3 + frame, 15, Ice.S);
        c.Set(6, 5 - (int)bob, Blue.S); c.Set(8, 5 - (int)bob, Blue.S);
        c.Outline(Blue.S);
        return c;
    }

    public static PixelCanvas FrostNova(int frame)
    {
        var c = new PixelCanvas(48, 48);
        // The radius goes 10, 16, 22, so the last ring's outer edge, r + 1.5, is 23.5 and just
        // fills the 48-pixel canvas. The opacities below fall with the frame as well, the inner
        // one 90, 65, 40. It would go negative at frame 4 and wrap in the byte cast, so longer
        // animations need new numbers here.
        float r = 10 + frame * 6;
        c.Ring(23.5f, 23.5f, r - 2.5f, r + 1.5f, Ice.L.WithAlpha((byte)(230 - frame * 50)), soft: 1f);
        c.Ring(23.5f, 23.5f, r * 0.4f, r - 2.5f, Ice.B.WithAlpha((byte)(90 - frame * 25)));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + frame * 0.2f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var p = new Vector2(23.5f, 23.5f) + d * r;
            c.ThickLine(p.X, p.Y, p.X + d.X * 3, p.Y + d.Y * 3, 1.5f, White);
        }
        return c;
    }

    private static PixelCanvas Snow(int frame)
    {
        var c = new PixelCanvas(10, 10);
        c.FillCircle(4.5f, 4.5f, 3.5f, Ice.L);
        for (int i = 0; i < 3; i++)
        {
            // The arms are 60 degrees apart and frame 1 turns them by 0.5 radians, about 29
            // degrees, so they fall nearly midway between those of frame 0.
            float a = i * MathF.PI / 3f + frame * 0.5f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 4.2f;
            c.ThickLine(4.5f - d.X, 4.5f - d.Y, 4.5f + d.X, 4.5f + d.Y, 1f, White);
        }
        c.Outline(Blue.S);
        return c;
    }

    private static PixelCanvas Coil(int frame)
    {
        var c = new PixelCanvas(12, 20);
        c.FillRect(3, 16, 6, 3, Steel.S);
        c.FillRect(5, 5, 2, 12, Steel.B);
        for (int i = 0; i < 4; i++) c.HLine(3, 8, 7 + i * 2, Gold.B);
        c.FillCircle(5.5f, 3.5f, 2.8f, frame == 0 ? Blue.L : White);
        // The spark jumps from x = 1 to x = 9, from one side of the head to the other, as the head
        // turns white.
        c.Set(1 + frame * 8, 2, Yellow.L);
        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Glyph(int frame)
    {
        var c = new PixelCanvas(32, 32);
        var col = frame == 0 ? Yellow.B.WithAlpha(200) : Yellow.L.WithAlpha(240);
        c.Ring(15.5f, 15.5f, 12.5f, 14.5f, col);
        c.Ring(15.5f, 15.5f, 7f, 8f, col);
        for (int i = 0; i < 6; i++)
        {
            // Frame 1 turns the dots by 0.26 radians, about 15 degrees or a quarter of their
            // spacing. At radius 10.5 they stay between the two rings.
            float a = i * MathF.Tau / 6 + frame * 0.26f;
            var p = new Vector2(15.5f + MathF.Cos(a) * 10.5f, 15.5f + MathF.Sin(a) * 10.5f);
            c.FillCircle(p.X, p.Y, 1.6f, White.WithAlpha(220));
            c.ThickLine(15.5f, 15.5f, p.X, p.Y, 0.8f, col.WithAlpha(120));
        }
        return c;
    }

    public static PixelCanvas Smite(int frame)
    {
        var c = new PixelCanvas(16, 40);
        // w is half the width of the gold pillar and the full width of its white core: the gold
        // goes 4, 12, 10, 6 pixels wide, a quick swell and then a thinning. The last frame also
        // drops in opacity from 230 to 120.
        float w = frame switch { 0 => 2f, 1 => 6f, 2 => 5f, _ => 3f };
        byte alpha = (byte)(frame == 3 ? 120 : 230);
        c.FillRect((int)(8 - w), 0, (int)(w * 2), 38, Gold.L.WithAlpha(alpha));
        c.FillRect((int)(8 - w / 2), 0, (int)MathF.Max(1, w), 38, White.WithAlpha(alpha));
        c.FillEllipse(7.5f, 37, w + 3, 2.5f, Gold.B.WithAlpha(alpha));
        return c;
    }

    private static PixelCanvas Bolt(Ramp r)
    {
        var c = new PixelCanvas(8, 8);
        c.FillCircle(3.5f, 3.5f, 3f, r.B);
        c.FillCircle(3f, 3f, 1.5f, r.L);
        // The white rim replaces the dark outline used on most of the bodies, and both ramps
        // passed in by AddAll get it.
        c.Outline(White);
        return c;
    }

    private static PixelCanvas IconDump()
    {
        var c = new PixelCanvas(24, 24);
        c.FillCircle(11.5f, 11.5f, 11f, Night.S);
        for (int i = 0; i < 7; i++)
        {
            // Seven rays fan from -0.9 to 0.9 radians around (6, 12). They end 15 pixels out, so
            // the outer two reach rows 0.25 and 23.75, and a wider fan or longer rays would leave
            // the canvas.
            float a = -0.9f + i * 0.3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.ThickLine(6 + d.X * 3, 12 + d.Y * 3, 6 + d.X * 15, 12 + d.Y * 15, 1.6f, i % 2 == 0 ? Yellow.L : Orange.B);
        }
        c.FillRect(3, 10, 6, 4, Steel.B);
        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas IconDash()
    {
        var c = new PixelCanvas(24, 24);
        c.FillCircle(11.5f, 11.5f, 11f, Night.S);
        c.FillPolygon(new[] { V(14, 5), V(20, 12), V(14, 19), V(15, 12) }, Purple.L);
        // The streaks grow more solid downwards, with opacities 120, 160 and 200. The white disc
        // is painted after them and covers the end of the middle one.
        for (int i = 0; i < 3; i++) c.ThickLine(3, 8 + i * 4, 13, 8 + i * 4, 1.5f, Purple.B.WithAlpha((byte)(120 + i * 40)));
        c.FillCircle(14, 12, 3f, White);
        c.Outline(Outline);
        return c;
    }
}
