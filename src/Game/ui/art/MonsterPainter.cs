/*
 * Paints monster and boss frames from simple shapes, each onto a new canvas. The Kinds table pairs
 * a monster with its two ramps and a painter, so a caller picks the ramp, the frame and the elite
 * flag; bosses go through Boss, which takes an attack flag instead of a ramp. The painters here
 * turn the frame into small offsets such as bob, step or sway, then paint from back to front, so
 * the order of the drawing calls decides what covers what. The outline comes last because it has
 * to follow the finished silhouette, crown included. No state is kept between calls, so frames can
 * be painted in any order.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI.Art;

/// <summary>
/// Paints the monsters (facing right, walk cycles of four frames) and the bosses (the later ones in BossPainter). Every kind has an elite
/// variant: another colour ramp, a gold crown and glowing eyes. Names: monster_KIND[_elite]_walk_N,
/// boss_KIND_walk_N and boss_KIND_attack_N.
/// </summary>
public static class MonsterPainter
{
    /// <summary>
    /// The elite flag adds the crown and accent colours but doesn't change the ramp, so the caller
    /// must pass the Elite ramp together with elite set to true. Painters don't check the frame:
    /// they are written for 0 to 3, and other values fall into whatever default or remainder each
    /// formula gives.
    /// </summary>
    public delegate PixelCanvas Painter(int frame, Ramp body, bool elite);

    /// <summary>Kind, role, normal ramp, elite ramp, painter.</summary>
    [ProcessConstant("a fixed table of the monsters' shapes")]
    public static readonly (string Kind, string Role, Ramp Body, Ramp Elite, Painter Paint)[] Kinds =
    {
        ("slime", "small", Green, Red, Slime),
        ("bat", "fast", Purple, Red, Bat),
        ("skeleton", "small", Bone, Gold, Skeleton),
        ("ghost", "fast", Ice, Pink, Ghost),
        ("spider", "fast", Ramp.Hex(0x241c30, 0x3a2c4c, 0x544070, 0x7a62a0), Orange, Spider),
        ("golem", "tank", Grey, Purple, Golem),
        ("cultist", "ranged", Purple, Red, Cultist),
        ("bomber", "exploding", Orange, Pink, Bomber),
        ("eye", "ranged", Pink, Teal, Eye),
    };

    /// <summary>
    /// Each name here needs a matching arm in Boss, which throws for a name it doesn't know.
    /// </summary>
    [ProcessConstant("a fixed table")]
    public static readonly string[] Bosses = { "reaper", "treant", "maw", "gazer", "broodmother", "colossus" };

    /// <summary>
    /// Dispatches by name, the first three to painters in this class and the rest to BossPainter.
    /// An unknown kind throws an ArgumentException instead of giving an empty picture.
    /// </summary>
    public static PixelCanvas Boss(string kind, int frame, bool attack) => kind switch
    {
        "reaper" => Reaper(frame, attack),
        "treant" => Treant(frame, attack),
        "maw" => Maw(frame, attack),
        "gazer" => BossPainter.Gazer(frame, attack),
        "broodmother" => BossPainter.Broodmother(frame, attack),
        "colossus" => BossPainter.Colossus(frame, attack),
        _ => throw new ArgumentException($"No boss painter for '{kind}'", nameof(kind)),
    };

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The crown is five texels wide around cx and covers rows top - 1 to top + 1, with the middle
    /// spike one texel taller than the outer two. Callers derive top from the head's position,
    /// mostly with the bob added, so the crown moves with the head.
    /// </summary>
    private static void EliteCrown(PixelCanvas c, int cx, int top)
    {
        c.HLine(cx - 2, cx + 2, top + 1, Gold.B);
        c.Set(cx - 2, top, Gold.L);
        c.Set(cx, top - 1, Gold.L);
        c.Set(cx, top, Gold.B);
        c.Set(cx + 2, top, Gold.L);
        // The red jewel replaces the middle texel of the gold band, so it has to come after the
        // HLine.
        c.Set(cx, top + 1, Red.L);
    }

    /// <summary>
    /// Shares its name with the monster painter Eye further down; the parameters tell them apart,
    /// and the Kinds table binds to the one that fits the Painter delegate. With glow set, the
    /// texel above gets the same colour dimmed to 0.7.
    /// </summary>
    private static void Eye(PixelCanvas c, int x, int y, Color32 col, bool glow)
    {
        c.Set(x, y, col);
        if (glow) c.Set(x, y - 1, col.Scaled(0.7f));
    }

    public static PixelCanvas Slime(int frame, Ramp r, bool elite)
    {
        var c = new PixelCanvas(16, 14);
        // Squash and stretch: wide on landing, tall mid-hop.
        (float rx, float ry, int lift) = frame switch { 0 => (6.5f, 4f, 0), 1 => (5.5f, 5f, 1), 2 => (4.8f, 5.8f, 2), _ => (5.5f, 5f, 1) };
        // Taking off both ry and lift puts the lower edge at 12.5 - lift however tall the body is.
        // Frame 0 gives cy = 8.5 with the edge at 12.5, and frame 2 gives cy = 4.7 with the edge
        // at 10.5, so the stretch never pushes the slime into the ground.
        float cy = 12.5f - ry - lift;
        c.FillEllipse(7.5f, cy, rx, ry, r.B);
        // Cuts a flat underside into the ellipse. The row moves up with the hop: 12 on frame 0, 10
        // on frame 2.
        c.FillRect(1, 12 - lift, 14, 1, Color32.Clear);
        c.FillEllipse(7.5f, cy + ry * 0.45f, rx - 0.5f, ry * 0.45f, r.S);
        c.FillEllipse(6f, cy - ry * 0.45f, rx * 0.35f, ry * 0.25f, r.L);
        int ey = (int)(cy - 0.5f);
        Eye(c, 9, ey, Outline, false);
        Eye(c, 11, ey, Outline, false);
        c.Set(9, ey - 1, White); c.Set(11, ey - 1, White);
        c.Set(10, ey + 2, r.D);
        if (elite) EliteCrown(c, 8, (int)(cy - ry) - 2);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Bat(int frame, Ramp r, bool elite)
    {
        var c = new PixelCanvas(18, 14);
        int bob = frame == 1 || frame == 3 ? 1 : 0;
        int by = 6 + bob;
        // Wings: up, level, down, level.
        int tip = frame switch { 0 => -4, 2 => 4, _ => 0 };
        // The wingtip moves by the full tip value, the next two points by half and the points at
        // the body not at all, so the wing bends instead of sliding. On frame 0 the tip sits at y
        // = 6 - 1 - 4 = 1, on frame 2 at y = 9.
        c.FillPolygon(new[] { V(8, by), V(1, by - 1 + tip), V(2, by + 2 + tip / 2), V(4, by + 1 + tip / 2), V(6, by + 3) }, r.S);
        c.FillPolygon(new[] { V(10, by), V(17, by - 1 + tip), V(16, by + 2 + tip / 2), V(14, by + 1 + tip / 2), V(12, by + 3) }, r.B);
        c.FillEllipse(9, by + 1, 3, 3, r.B);
        c.Set(7, by - 2, r.B); c.Set(11, by - 2, r.B);   // ears
        c.FillRect(8, by + 2, 3, 2, r.S);
        Eye(c, 9, by, elite ? Yellow.L : Red.L, false);
        Eye(c, 11, by, elite ? Yellow.L : Red.L, false);
        c.Set(10, by + 3, White);                         // fang
        if (elite) EliteCrown(c, 9, by - 5);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Skeleton(int frame, Ramp r, bool elite)
    {
        var c = new PixelCanvas(14, 20);
        int bob = frame % 2 == 1 ? -1 : 0;
        // The legs use l with opposite signs. Frame 0 gives l = -1 and puts them apart at columns
        // 4 and 9; frame 2 gives l = 1 and brings them together at 6 and 7. Frames 1 and 3 keep
        // them in the middle and shorten one leg by a texel for the raised foot.
        int l = frame == 0 ? -1 : frame == 2 ? 1 : 0;
        // Legs.
        c.FillRect(5 + l, 14, 1, 5 - (frame == 3 ? 1 : 0), r.S);
        c.FillRect(8 - l, 14, 1, 5 - (frame == 1 ? 1 : 0), r.B);
        c.Set(6 + l, 18 - (frame == 3 ? 1 : 0), r.S); c.Set(9 - l, 18 - (frame == 1 ? 1 : 0), r.B);
        // Pelvis and spine, ribs.
        c.HLine(5, 8, 13 + bob, r.B);
        c.VLine(6, 9 + bob, 12 + bob, r.S);
        for (int i = 0; i < 3; i++) c.HLine(4, 9, 9 + bob + i, i == 1 ? r.S : r.B);
        c.HLine(5, 8, 12 + bob, r.D);
        // Arms swinging.
        c.VLine(3, 9 + bob + Math.Max(0, l), 12 + bob, r.S);
        c.VLine(10, 9 + bob + Math.Max(0, -l), 12 + bob, r.B);
        // Skull.
        c.FillRect(3, 2 + bob, 8, 6, r.B);
        c.FillRect(4, 1 + bob, 6, 1, r.B);
        c.HLine(4, 9, 2 + bob, r.L);
        c.FillRect(6, 4 + bob, 2, 2, Outline);
        c.FillRect(9, 4 + bob, 1, 2, Outline);
        // Lights one texel of the socket, so it must follow the dark fill above.
        c.Set(6, 4 + bob, elite ? Gold.L : Red.B);
        c.HLine(6, 9, 7 + bob, r.S);
        c.Set(7, 7 + bob, Outline); c.Set(9, 7 + bob, Outline);
        if (elite)
        {
            EliteCrown(c, 7, bob - 1);
            c.VLine(12, 4 + bob, 13 + bob, Steel.L);        // sword
            c.HLine(11, 13, 11 + bob, Gold.B);
        }
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Ghost(int frame, Ramp r, bool elite)
    {
        var c = new PixelCanvas(16, 18);
        int bob = frame == 1 ? -1 : frame == 3 ? 1 : 0;
        c.FillCircle(7.5f, 6.5f + bob, 5.5f, r.B);
        c.FillRect(2, 7 + bob, 12, 6, r.B);
        // Wavy hem moving with the frame.
        for (int x = 2; x < 14; x++)
        {
            // Gives two short columns, then two long ones. The pattern moves one column to the
            // left per frame, and since it repeats every four columns, the step from frame 3 back
            // to frame 0 shows no jump.
            int wave = ((x + frame) % 4) < 2 ? 0 : 1;
            c.VLine(x, 13 + bob, 14 + bob + wave, r.B);
            c.Set(x, 14 + bob + wave, r.S);
        }
        c.FillRect(2, 9 + bob, 2, 5, r.S);
        c.FillEllipse(5f, 4f + bob, 2f, 1.5f, r.L);
        c.FillRect(8, 5 + bob, 2, 3, Outline);
        c.FillRect(11, 5 + bob, 2, 3, Outline);
        c.Set(8, 5 + bob, elite ? Red.L : Blue.L);
        c.Set(11, 5 + bob, elite ? Red.L : Blue.L);
        c.FillRect(9, 10 + bob, 3, 2, Outline);
        c.Set(3 + frame % 2, 8 + bob, r.L);
        // The crown has to be painted before the pass below, which picks texels by colour and not
        // by position. Its gold and red are on the list of exceptions, so it stays opaque; a new
        // detail that should stay solid needs its colour added there too.
        if (elite) EliteCrown(c, 8, bob - 1 + 1);
        // Slightly see-through body, solid outline and eyes.
        for (int i = 0; i < c.Pixels.Length; i++)
            if (c.Pixels[i].A > 0 && c.Pixels[i] != Outline && c.Pixels[i] != Red.L && c.Pixels[i] != Blue.L && c.Pixels[i] != Gold.L && c.Pixels[i] != Gold.B)
                c.Pixels[i] = c.Pixels[i].WithAlpha(215);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Spider(int frame, Ramp r, bool elite)
    {
        var c = new PixelCanvas(20, 14);
        // Legs: alternate pairs lift.
        for (int i = 0; i < 4; i++)
        {
            // Legs 0 and 2 are raised on even frames, legs 1 and 3 on odd ones. Only the parity of
            // the frame counts, so frames 2 and 3 repeat frames 0 and 1.
            int lift = ((i + frame) % 2 == 0) ? -1 : 1;
            int x = 5 + i * 3;
            c.Line(x, 8, x - 2, 5 + lift, r.S);
            c.Line(x - 2, 5 + lift, x - 3, 11 + (lift > 0 ? 1 : 0), r.S);
            c.Line(x + 1, 9, x + 2, 12 + (lift < 0 ? 0 : 1), r.B);
        }
        c.FillEllipse(7f, 7.5f, 4.5f, 3.5f, r.B);            // abdomen
        c.FillEllipse(13f, 8f, 3f, 2.5f, r.B);               // head
        c.FillEllipse(6f, 6f, 2f, 1.2f, r.L);
        c.Set(7, 8, elite ? Gold.B : Red.B); c.Set(6, 8, elite ? Gold.B : Red.B); c.Set(7, 9, elite ? Gold.B : Red.B);
        c.Set(14, 7, Red.L); c.Set(15, 8, Red.L); c.Set(13, 7, Red.B);
        c.Set(16, 10, Bone.L);
        if (elite) EliteCrown(c, 13, 3);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Golem(int frame, Ramp r, bool elite)
    {
        var c = new PixelCanvas(28, 28);
        int bob = frame % 2 == 1 ? 1 : 0;
        // Moves the two legs sideways in opposite directions, and further down the two fists
        // vertically in opposite directions.
        int step = frame == 0 ? -1 : frame == 2 ? 1 : 0;
        // Legs: stumpy pillars.
        c.FillRect(8 + step, 20, 5, 6 - (frame == 3 ? 1 : 0), r.S);
        c.FillRect(15 - step, 20, 5, 6 - (frame == 1 ? 1 : 0), r.B);
        // Body: a boulder.
        c.FillEllipse(13.5f, 13f + bob, 10f, 8.5f, r.B);
        c.FillEllipse(13.5f, 17f + bob, 9f, 4.5f, r.S);
        c.FillEllipse(10f, 8.5f + bob, 5f, 2.5f, r.L);
        // Cracks and moss.
        c.Line(6, 12 + bob, 9, 15 + bob, r.D);
        c.Line(18, 9 + bob, 20, 13 + bob, r.D);
        c.Line(20, 13 + bob, 18, 16 + bob, r.D);
        // The step of 3 makes x alternate between even and odd, so x % 2 staggers the dots over
        // two rows: columns 6, 12 and 18 on the upper one, 9 and 15 on the lower.
        for (int x = 6; x < 21; x += 3) c.Set(x, 6 + bob + (x % 2), elite ? Purple.L : Green.S);
        // Arms: heavy fists swinging.
        c.FillEllipse(3.5f, 14f + bob - step, 3f, 4f, r.S);
        c.FillEllipse(24f, 14f + bob + step, 3f, 4f, r.B);
        // Face: glowing slit eyes.
        var glow = elite ? Purple.L : Orange.L;
        c.HLine(14, 16, 11 + bob, glow);
        c.HLine(19, 20, 11 + bob, glow);
        c.HLine(15, 19, 15 + bob, r.D);
        if (elite) EliteCrown(c, 14, 2 + bob);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Cultist(int frame, Ramp r, bool elite)
    {
        var c = new PixelCanvas(16, 22);
        int bob = frame % 2 == 1 ? -1 : 0;
        int sway = frame == 0 ? -1 : frame == 2 ? 1 : 0;
        // Robe: a cone with a ragged hem.
        c.FillPolygon(new[] { V(7.5f, 5 + bob), V(12.5f, 20), V(2.5f, 20) }, r.B);
        // The height takes back what the bob adds to the top, so the rectangle ends above row 20
        // on every frame: with bob = -1 it starts at 9 and is 11 high. The robe stretches upwards
        // while its hem stays on the ground.
        c.FillRect(4, 10 + bob, 8, 10 - bob, r.B);
        // Erases every second texel of the bottom row and shifts the gaps by one on odd frames,
        // which makes the hem flutter.
        for (int x = 3; x < 13; x += 2) c.Set(x + (frame % 2), 20, Color32.Clear);
        c.FillPolygon(new[] { V(7.5f, 9 + bob), V(4f, 20), V(3f, 20) }, r.S);
        c.VLine(11, 11 + bob, 19, r.L);
        // Hood and the dark inside with eyes.
        c.FillCircle(7.5f, 6.5f + bob, 4f, r.B);
        c.FillCircle(8.5f, 7.5f + bob, 2.5f, Outline);
        var eye = elite ? Gold.L : Yellow.L;
        c.Set(8, 7 + bob, eye); c.Set(10, 7 + bob, eye);
        c.Set(6, 3 + bob, r.L); c.Set(5, 4 + bob, r.L);
        // Staff with an orb, swaying.
        c.VLine(13 + sway, 4 + bob, 20, Brown.B);
        // Uses the same sway and bob as the staff's upper end; otherwise the orb would come off
        // its tip.
        c.FillCircle(13.5f + sway, 3.5f + bob, 1.5f, elite ? Red.L : Teal.L);
        c.Set(13 + sway, 3 + bob, White);
        c.FillRect(11, 12 + bob, 2, 2, Skin.S);
        if (elite) EliteCrown(c, 8, bob + 1);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Bomber(int frame, Ramp r, bool elite)
    {
        var c = new PixelCanvas(18, 18);
        int bob = frame % 2 == 1 ? -1 : 0;
        int l = frame == 0 ? -1 : frame == 2 ? 1 : 0;
        // The feet use a brightened Outline colour, so they can be told apart from the edge drawn
        // around them.
        c.FillRect(5 + l, 14, 2, 3, Outline.Scaled(2.5f));
        c.FillRect(10 - l, 14, 2, 3, Outline.Scaled(2.5f));
        c.FillCircle(8f, 9f + bob, 6f, r.B);
        // Pumpkin ribs and a carved grin.
        c.VLine(8, 4 + bob, 14 + bob, r.S);
        c.VLine(5, 5 + bob, 13 + bob, r.S);
        c.VLine(11, 5 + bob, 13 + bob, r.S);
        c.FillEllipse(5f, 6f + bob, 1.5f, 1f, r.L);
        c.Set(9, 8 + bob, Yellow.L); c.Set(12, 8 + bob, Yellow.L);
        c.HLine(9, 12, 11 + bob, Yellow.B);
        c.Set(10, 12 + bob, Yellow.B);
        // Fuse with a spark that flickers between frames.
        c.Line(8, 3 + bob, 10, 0 + bob + 1, Brown.D);
        var spark = frame % 2 == 0 ? Yellow.L : Orange.L;
        c.Set(11, bob, spark);
        c.Set(10, bob, frame % 2 == 0 ? White : spark);
        // Sits left of the middle, on columns 3 to 7, to keep clear of the fuse that starts at
        // column 8.
        if (elite) EliteCrown(c, 5, 1 + bob);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Eye(int frame, Ramp r, bool elite)
    {
        var c = new PixelCanvas(16, 18);
        int bob = frame == 1 ? -1 : frame == 3 ? 1 : 0;
        // Tentacles below a floating eye.
        for (int i = 0; i < 3; i++)
        {
            // Neighbouring tentacles bend to opposite sides and swap on the next frame. Their
            // upper end follows the bob while the tip stays on row 16, so they stretch as the eye
            // rises.
            int x = 5 + i * 3, sway = ((i + frame) % 2 == 0) ? 1 : -1;
            c.Line(x, 12 + bob, x + sway, 16, r.S);
        }
        c.FillCircle(7.5f, 7.5f + bob, 5.5f, r.B);
        // The centres of the ball, the white and the iris lie at 7.5, 8.5 and 9.5, each one
        // further right, so the eye looks the way the monster faces.
        c.FillCircle(8.5f, 7.5f + bob, 3.5f, Bone.L);
        c.FillCircle(9.5f, 7.5f + bob, 2f, elite ? Gold.B : Red.B);
        c.FillRect(9, 7 + bob, 2, 2, Outline);
        c.Set(8, 6 + bob, White);
        c.HLine(4, 11, 2 + bob, r.L);
        c.Set(3, 4 + bob, r.L);
        if (elite) EliteCrown(c, 8, bob);
        c.Outline(Outline);
        return c;
    }

    // ---- bosses ----

    public static PixelCanvas Reaper(int frame, bool attack)
    {
        var c = new PixelCanvas(44, 46);
        // Rises two texels and comes back in steps of one, so the loop closes without a jump.
        int bob = frame switch { 1 => -1, 2 => -2, 3 => -1, _ => 0 };
        var robe = Night;
        // Scythe behind: a long handle and a curved blade, raised when attacking.
        int bladeY = attack ? 2 : 6;
        c.ThickLine(34, 44, attack ? 36 : 32, bladeY + bob, 2, Brown.S);
        c.FillPolygon(new[] { V(33, bladeY + bob - 1), V(14, bladeY + bob + 2), V(8, bladeY + bob + 9), V(20, bladeY + bob + 5), V(34, bladeY + bob + 3) }, Steel.B);
        c.Line(14, bladeY + bob + 3, 31, bladeY + bob + 1, Steel.L);
        // Robe with tattered hem floating.
        c.FillPolygon(new[] { V(22, 9 + bob), V(33, 40 + bob), V(10, 40 + bob) }, robe.B);
        c.FillRect(13, 18 + bob, 18, 22, robe.B);
        for (int x = 11; x < 33; x += 3)
        {
            // The step of 3 flips the parity from one strip to the next, so long and short strips
            // alternate: on frame 0 the strip at 11 is 1 long and the one at 14 is 3. An even step
            // would make them all equal.
            int len = ((x + frame) % 2 == 0) ? 3 : 1;
            c.FillRect(x, 40 + bob, 2, len, robe.S);
        }
        c.FillPolygon(new[] { V(22, 14 + bob), V(14, 40 + bob), V(11, 40 + bob) }, robe.S);
        c.VLine(30, 20 + bob, 38 + bob, robe.L);
        // Hood, skull face, glowing eyes.
        c.FillCircle(22f, 13f + bob, 8f, robe.B);
        c.FillCircle(23.5f, 14.5f + bob, 5.5f, Outline);
        c.FillEllipse(23.5f, 15f + bob, 3.5f, 4f, Bone.B);
        c.FillRect(21, 14 + bob, 2, 2, Outline);
        c.FillRect(25, 14 + bob, 2, 2, Outline);
        var eye = attack ? Red.L : Teal.L;
        c.Set(21, 14 + bob, eye); c.Set(25, 14 + bob, eye);
        c.HLine(22, 25, 18 + bob, Bone.S);
        c.Set(17, 7 + bob, robe.L); c.Set(16, 8 + bob, robe.L);
        // Bony hand on the handle.
        c.FillRect(31, 27 + bob, 4, 3, Bone.B);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Treant(int frame, bool attack)
    {
        var c = new PixelCanvas(48, 48);
        int bob = frame % 2 == 1 ? 1 : 0;
        int step = frame == 0 ? -2 : frame == 2 ? 2 : 0;
        var bark = Brown;
        // Root legs.
        c.FillPolygon(new[] { V(14 + step, 34), V(20 + step, 34), V(18 + step, 46), V(10 + step, 46) }, bark.S);
        c.FillPolygon(new[] { V(27 - step, 34), V(33 - step, 34), V(37 - step, 46), V(29 - step, 46) }, bark.B);
        // Trunk.
        c.FillRect(12, 14 + bob, 24, 22, bark.B);
        c.FillEllipse(24f, 34f + bob, 13f, 4f, bark.B);
        for (int x = 14; x < 35; x += 5) c.VLine(x, 16 + bob, 34 + bob, bark.S);
        c.VLine(34, 16 + bob, 34 + bob, bark.L);
        // Canopy: dark leaves with a few lit edges.
        c.FillEllipse(24f, 11f + bob, 20f, 10f, Green.D);
        c.FillEllipse(16f, 9f + bob, 9f, 6f, Green.S);
        c.FillEllipse(32f, 8f + bob, 9f, 6f, Green.S);
        // The remainder scatters the lit leaves over three rows: columns 8, 12 and 16 get offsets
        // 2, 0 and 1.
        for (int x = 8; x < 40; x += 4) c.Set(x, 3 + bob + (x % 3), Green.B);
        // Arms: branches, lifted when attacking.
        int ay = attack ? 8 : 20;
        c.ThickLine(12, 22 + bob, 2, ay + bob, 3, bark.S);
        c.ThickLine(36, 22 + bob, 46, ay + bob, 3, bark.B);
        c.Line(2, ay + bob, 0, ay - 3 + bob, bark.S);
        c.Line(46, ay + bob, 47, ay - 3 + bob, bark.B);
        // Glowing face carved in the bark.
        var glow = attack ? Red.L : Yellow.L;
        c.FillRect(17, 21 + bob, 4, 3, Outline);
        c.FillRect(27, 21 + bob, 4, 3, Outline);
        c.FillRect(18, 22 + bob, 2, 1, glow);
        c.FillRect(28, 22 + bob, 2, 1, glow);
        c.FillPolygon(new[] { V(18, 28 + bob), V(31, 28 + bob), V(28, 32 + bob), V(21, 32 + bob) }, Outline);
        c.HLine(21, 28, 29 + bob, attack ? Red.B : Orange.B);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Maw(int frame, bool attack)
    {
        var c = new PixelCanvas(48, 42);
        int squash = frame switch { 1 => 1, 3 => -1, _ => 0 };
        var skin = Purple;
        // Adding squash to the centre and taking it off the radius holds the lower edge at 39. The
        // top moves by twice the squash: row 7 on frame 1, row 3 on frame 3.
        c.FillEllipse(23.5f, 22f + squash, 21f, 17f - squash, skin.B);
        c.FillEllipse(23.5f, 30f, 19f, 9f, skin.S);
        c.FillEllipse(15f, 11f + squash, 8f, 4f, skin.L);
        // Little legs.
        for (int i = 0; i < 4; i++)
        {
            int x = 9 + i * 9 + (((i + frame) % 2 == 0) ? 1 : -1);
            c.FillRect(x, 37, 4, 4, skin.D);
        }
        // The mouth: open wide when attacking, teeth top and bottom.
        int open = attack ? 9 : 4 + (frame % 2);
        c.FillEllipse(28f, 24f, 13f, open, Outline);
        c.FillEllipse(28f, 25f + open * 0.4f, 9f, open * 0.5f, Red.S);
        for (int x = 17; x < 40; x += 3)
        {
            // The teeth are placed from open, so they follow the jaws. With open = 4 the upper
            // ones take rows 21 and 22 and the lower ones 27 and 26; with open = 9 they move to 16
            // and 17, and 32 and 31.
            c.Set(x, 24 - open + 1, Bone.L); c.Set(x + 1, 24 - open + 1, Bone.L); c.Set(x, 24 - open + 2, Bone.B);
            c.Set(x + 1, 24 + open - 1, Bone.L); c.Set(x + 1, 24 + open - 2, Bone.B);
        }
        // Three eyes on top.
        foreach (var ex in new[] { 18, 26, 34 })
        {
            c.FillCircle(ex, 11f + squash, 2.5f, Bone.L);
            c.FillRect(ex, 10 + squash, 2, 2, attack ? Red.B : Outline);
        }
        c.Outline(Outline);
        return c;
    }
}
