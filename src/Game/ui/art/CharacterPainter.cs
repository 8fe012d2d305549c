/*
 * Builds the player characters' sprites from two inputs: a CharacterLook that selects colours,
 * hair, hat and extra, and a Pose that shifts the parts of one body plan by a few texels. Paint
 * lays the parts down from back to front on a new canvas, calls PaintLeg and PaintHeadwear on the
 * way, and outlines the result at the end. The Idle, Walk and Run tables hold the poses in frame
 * order. Nothing is kept between calls, so a sprite depends only on its look and pose.
 */
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI.Art;

/// <summary>
/// Long, Twintails and Ponytail add hair behind the body. Bob and Spiky add texels around the cap,
/// and Short is the plain cap with a shorter side.
/// </summary>
public enum HairStyle { Long, Short, Twintails, Spiky, Ponytail, Bob }

/// <summary>
/// Hats are placed from the head's centre column and top row, so they follow the lean and the bob.
/// </summary>
public enum Headwear { None, Hood, Horns, Beret, WitchHat, Goggles, Tiara }

/// <summary>
/// A look has one extra. Wings and Cape go behind the body, Gem on the torso, Scarf over the neck
/// near the end. Gem uses fixed Ice and Teal colours and does not read ExtraRamp; the others fall
/// back to a default ramp when it is null.
/// </summary>
public enum CharacterExtra { None, Wings, Scarf, Cape, Gem }

/// <summary>What tells one playable character from another.</summary>
public sealed record CharacterLook(string Id, Ramp Hair, HairStyle Style, Ramp Outfit, Ramp Accent, Color32 Eyes,
    Headwear Hat = Headwear.None, Ramp? HatRamp = null, CharacterExtra Extra = CharacterExtra.None, Ramp? ExtraRamp = null, bool Skirt = false);

/// <summary>
/// Paints the chibi player characters (18×22 texels, facing right, feet on the bottom rows): idle, walk and run
/// frames from one body plan, dressed by a <see cref="CharacterLook"/>.
/// </summary>
public static class CharacterPainter
{
    public const int Width = 18, Height = 22;

    /// <summary>The nine characters, by asset name.</summary>
    [ProcessConstant("a fixed table of the characters' looks")]
    public static readonly CharacterLook[] Looks =
    {
        new("shana", Red, HairStyle.Long, Night, Red, Red.L, Extra: CharacterExtra.Cape, ExtraRamp: Night),
        new("diamond", Ice, HairStyle.Short, Teal, Ice, Teal.L, Headwear.Tiara, Ice, CharacterExtra.Gem, Ice),
        new("hina", Pink, HairStyle.Twintails, Blue, Bone, Purple.L, Skirt: true),
        new("scarlett", Brown, HairStyle.Bob, Red, Bone, Green.L, Headwear.Hood, Red, CharacterExtra.Cape, Red),
        new("spark", Yellow, HairStyle.Spiky, Orange, Steel, Blue.L, Headwear.Goggles, Steel),
        new("lilith", Purple, HairStyle.Long, Night, Pink, Pink.L, Headwear.Horns, Bone, CharacterExtra.Wings, Purple, Skirt: true),
        new("abby", Gold, HairStyle.Ponytail, Green, Brown, Blue.L, Headwear.Beret, Green),
        new("luna", Grey, HairStyle.Long, Blue, Yellow, Yellow.L, Headwear.WitchHat, Night, Skirt: true),
        new("yuki", Bone, HairStyle.Bob, Ice, Blue, Blue.B, Extra: CharacterExtra.Scarf, ExtraRamp: Blue),
    };

    /// <summary>
    /// Offsets in texels. A positive Bob lowers the upper body while the legs stay put; LegL and
    /// LegR move the feet sideways, and a lift raises the shoe and shortens that leg. Lean pushes
    /// head, torso and arms to the right, the way the character faces. Flow drags hair, cape hem
    /// and scarf end to the left; the ponytail is 5 - Flow rows high, so Flow must stay below 5.
    /// </summary>
    public readonly record struct Pose(int Bob, int LegL, int LegR, int LiftL, int LiftR, int Arm, int Lean, int Flow);

    /// <summary>
    /// Breathing: the second frame sinks the upper body by one row over unmoving legs.
    /// </summary>
    [ProcessConstant("a fixed pose table")]

    public static readonly Pose[] Idle = { new(0, 0, 0, 0, 0, 0, 0, 0), new(1, 0, 0, 0, 0, 0, 0, 0) };

    /// <summary>
    /// Frames 0 and 2 are mirrored strides with the feet apart. Frames 1 and 3 bring the legs
    /// together, raise the body one row and lift the right, then the left foot.
    /// </summary>
    [ProcessConstant("a fixed pose table")]

    public static readonly Pose[] Walk =
    {
        new(0, -1, 1, 0, 0, 1, 0, 0),
        new(-1, 0, 0, 0, 1, 0, 0, 1),
        new(0, 1, -1, 0, 0, -1, 0, 0),
        new(-1, 0, 0, 1, 0, 0, 0, 1),
    };

    /// <summary>
    /// The stride is twice that of Walk, with a constant lean and stronger flow. Here the lift
    /// falls on the stride frames, on the forward foot: the right in frame 0, the left in frame 2.
    /// </summary>
    [ProcessConstant("a fixed pose table")]

    public static readonly Pose[] Run =
    {
        new(0, -2, 2, 0, 1, 1, 1, 1),
        new(-1, 0, 0, 0, 0, 0, 1, 2),
        new(0, 2, -2, 1, 0, -1, 1, 1),
        new(-1, 0, 0, 0, 0, 0, 1, 2),
    };

    /// <summary>
    /// Later parts cover earlier ones, so the order of the steps is the depth order. With an
    /// all-zero pose the head centre is column 9, the head starts at row 4, the torso at row 12,
    /// the legs at row 17 and the shoes at row 20, which leaves row 21 below them for the outline.
    /// </summary>
    public static PixelCanvas Paint(CharacterLook look, Pose pose)
    {
        var c = new PixelCanvas(Width, Height);
        int ox = 1, oy = 2;                     // room for hats and the outline
        int by = oy + pose.Bob;                 // upper body offset
        int hx = ox + 8 + pose.Lean;            // head centre column
        var hair = look.Hair;
        var outfit = look.Outfit;

        // Behind everything: wings, cape, long hair, tails.
        if (look.Extra == CharacterExtra.Wings)
        {
            var w = look.ExtraRamp ?? Purple;
            c.FillPolygon(new[] { V(ox + 5, by + 11), V(ox + 0, by + 7), V(ox - 1, by + 12), V(ox + 2, by + 14) }, w.S);
            c.Line(ox + 0, by + 8, ox + 4, by + 11, w.B);
            c.FillPolygon(new[] { V(ox + 11, by + 11), V(ox + 16, by + 7), V(ox + 17, by + 12), V(ox + 14, by + 14) }, w.D);
        }
        if (look.Extra == CharacterExtra.Cape)
        {
            var cp = look.ExtraRamp ?? Red;
            // The shoulder corners follow bob and lean, while the hem is tied to oy and only
            // slides back with Flow, so the cape stretches and trails as the body moves.
            c.FillPolygon(new[] { V(ox + 5 + pose.Lean, by + 10), V(ox + 11 + pose.Lean, by + 10), V(ox + 12 - pose.Flow, oy + 17), V(ox + 3 - pose.Flow, oy + 17) }, cp.S);
            c.VLine(ox + 3 - pose.Flow, oy + 15, oy + 17, cp.D);
        }
        // Short, Spiky and Bob have no case because nothing of theirs hangs behind the body.
        switch (look.Style)
        {
            case HairStyle.Long:
                // Flow moves the hair back and also shortens it, so it seems to lift: Flow 2 gives
                // 8 rows instead of 10. The tip below subtracts Flow as well to stay attached.
                c.FillRect(hx - 5 - pose.Flow, by + 4, 4, 10 - pose.Flow, hair.S);
                c.FillRect(hx - 4 - pose.Flow, by + 13 - pose.Flow, 2, 2, hair.D);
                break;
            case HairStyle.Ponytail:
                c.FillRect(hx - 6 - pose.Flow, by + 3, 3, 3, hair.S);
                c.FillRect(hx - 7 - pose.Flow, by + 5, 3, 5 - pose.Flow, hair.B);
                c.Set(hx - 7 - pose.Flow, by + 9 - pose.Flow, hair.D);
                break;
            case HairStyle.Twintails:
                c.FillRect(hx - 7 - pose.Flow, by + 4, 3, 7, hair.B);
                c.FillRect(hx - 7 - pose.Flow, by + 10, 2, 2, hair.S);
                c.FillRect(hx + 4, by + 4, 2, 6, hair.S);
                c.Set(hx - 5 - pose.Flow, by + 3, Accent(look).L);
                break;
        }

        // Legs and shoes.
        int legTop = oy + 15, shoeY = oy + 18;
        // A skirt leaves the legs bare, so they take the skin ramp instead of the outfit's.
        var leg = look.Skirt ? Skin : outfit;
        var shoe = Brown;
        PaintLeg(c, ox + 6 + pose.LegL, legTop, shoeY - pose.LiftL, leg.S, shoe.D);
        PaintLeg(c, ox + 9 + pose.LegR, legTop, shoeY - pose.LiftR, leg.B, shoe.S);

        // Far arm.
        int armY = by + 11;
        // The far arm only reacts to a positive Arm, moving down; a negative one leaves it at
        // rest.
        c.FillRect(ox + 4 + pose.Lean, armY + Math.Max(0, pose.Arm), 1, 3, outfit.D);

        // Torso: coat or dress, belt, collar.
        int tx = ox + 5 + pose.Lean, ty = by + 10;
        c.FillRect(tx, ty, 6, 5, outfit.B);
        c.VLine(tx, ty, ty + 4, outfit.S);
        c.VLine(tx + 5, ty + 1, ty + 4, outfit.L);
        if (look.Skirt)
        {
            // The skirt is one texel wider than the torso on either side and reaches one row below
            // it, over the top of the legs.
            c.FillRect(tx - 1, ty + 4, 8, 2, outfit.S);
            c.HLine(tx - 1, tx + 6, ty + 5, outfit.D);
        }
        else
        {
            c.HLine(tx, tx + 5, ty + 3, Accent(look).S);
            c.Set(tx + 3, ty + 3, Accent(look).L);
        }
        c.HLine(tx + 1, tx + 4, ty, Accent(look).B);
        if (look.Extra == CharacterExtra.Gem)
        {
            c.Set(tx + 3, ty + 1, Ice.L);
            c.Set(tx + 3, ty + 2, Teal.B);
        }

        // Head: face, then hair over it.
        int top = by + 2;
        c.FillRect(hx - 4, top + 1, 8, 7, Skin.B);
        c.FillRect(hx - 3, top, 6, 1, Skin.B);
        c.HLine(hx - 3, hx + 2, top + 8, Skin.S);
        // Hair cap and the side behind the face.
        c.FillRect(hx - 4, top, 8, 3, hair.B);
        c.FillRect(hx - 3, top - 1, 6, 1, hair.B);
        // The strip behind the face is 3 rows for Short and Spiky and 5 for the other styles.
        c.FillRect(hx - 4, top + 3, 2, look.Style == HairStyle.Short || look.Style == HairStyle.Spiky ? 3 : 5, hair.S);
        c.Set(hx + 1, top + 3, hair.B);                 // bangs
        c.Set(hx - 1, top + 3, hair.B);
        c.Set(hx + 3, top + 3, hair.S);
        c.HLine(hx - 2, hx + 1, top, hair.L);          // shine
        c.Set(hx - 3, top + 1, hair.L);
        if (look.Style == HairStyle.Bob)
        {
            c.FillRect(hx + 3, top + 2, 1, 4, hair.S);
            c.FillRect(hx - 5, top + 2, 1, 5, hair.S);
        }
        if (look.Style == HairStyle.Spiky)
        {
            c.Set(hx - 3, top - 2, hair.B); c.Set(hx - 4, top - 1, hair.B);
            c.Set(hx, top - 2, hair.L); c.Set(hx + 2, top - 2, hair.B);
            c.Set(hx + 4, top, hair.B); c.Set(hx - 5, top + 1, hair.B);
        }
        // Eyes: a dark lid over a coloured eye, looking right.
        c.Set(hx, top + 4, Outline); c.Set(hx, top + 5, look.Eyes);
        c.Set(hx + 2, top + 4, Outline); c.Set(hx + 2, top + 5, look.Eyes);
        c.Set(hx + 3, top + 6, Pink.L);                // blush
        c.Set(hx + 1, top + 7, Skin.S);                // mouth
        c.Set(hx + 3, top + 4, hair.S);                // lock framing the face
        c.Set(hx - 2, top + 4, hair.S);

        // Near arm and hand.
        int armDy = Math.Min(0, pose.Arm) + (pose.Arm > 0 ? 1 : 0);
        // The near arm is painted after torso and head and so lies over both. For Arm values of
        // -1, 0 and 1 its offset equals Arm.
        c.FillRect(ox + 10 + pose.Lean, armY + armDy, 2, 3, outfit.S);
        c.Set(ox + 11 + pose.Lean, armY + armDy + 3, Skin.B);

        // Has to follow the hair, since hats cover parts of the cap and its shine.
        PaintHeadwear(c, look, hx, top, pose);

        if (look.Extra == CharacterExtra.Scarf)
        {
            var sc = look.ExtraRamp ?? Blue;
            c.HLine(tx - 1, tx + 6, ty, sc.B);
            c.FillRect(tx - 2 - pose.Flow, ty + 1, 2, 3, sc.S);
        }

        // Must stay last: the dark edge goes round the finished silhouette, and a part added
        // afterwards would have none.
        c.Outline(Outline);
        return c;
    }

    private static Ramp Accent(CharacterLook l) => l.Accent;

    /// <summary>
    /// Fills the leg from top down to the shoe, at least one row. Unlifted it is 3 rows (17 to 19);
    /// a lift of 1 leaves 2. The extra texel at x + 2 is the toe, pointing right.
    /// </summary>
    private static void PaintLeg(PixelCanvas c, int x, int top, int shoeY, Color32 leg, Color32 shoe)
    {
        c.FillRect(x, top, 2, Math.Max(1, shoeY - top), leg);
        c.FillRect(x, shoeY, 2, 1, shoe);
        c.Set(x + 2, shoeY, shoe);
    }

    private static void PaintHeadwear(PixelCanvas c, CharacterLook look, int hx, int top, Pose pose)
    {
        // Looks without a hat also get here; they match no case and nothing is painted.
        var h = look.HatRamp ?? Grey;
        switch (look.Hat)
        {
            case Headwear.Hood:
                c.FillRect(hx - 5, top - 1, 9, 3, h.B);
                c.FillRect(hx - 5, top + 2, 2, 7, h.S);
                c.HLine(hx - 4, hx + 2, top - 2, h.B);
                c.HLine(hx - 3, hx + 1, top - 2, h.L);
                c.Set(hx + 4, top + 2, h.S);
                break;
            case Headwear.Horns:
                c.Set(hx - 3, top - 2, h.B); c.Set(hx - 4, top - 3, h.L);
                c.Set(hx + 2, top - 2, h.B); c.Set(hx + 3, top - 3, h.L);
                break;
            case Headwear.Beret:
                c.FillRect(hx - 5, top - 2, 9, 2, h.S);
                c.HLine(hx - 4, hx + 1, top - 3, h.B);
                c.Set(hx + 2, top - 1, Yellow.B);
                break;
            case Headwear.WitchHat:
                c.HLine(hx - 6, hx + 5, top, h.S);
                c.FillRect(hx - 4, top - 2, 7, 2, h.B);
                c.FillRect(hx - 3, top - 4, 5, 2, h.B);
                c.FillRect(hx - 2 - pose.Flow, top - 5, 3, 1, h.B);
                c.Set(hx - 3 - pose.Flow, top - 5, h.L);
                // Overwrites the lower row of the brim-side crown block, so it has to come after
                // it.
                c.HLine(hx - 4, hx + 2, top - 1, look.Accent.B);  // band
                c.Set(hx + 1, top - 3, Yellow.L);                 // moon
                break;
            case Headwear.Goggles:
                c.HLine(hx - 4, hx + 3, top + 1, h.S);
                c.FillRect(hx - 1, top, 2, 2, Blue.L);
                c.FillRect(hx + 2, top, 2, 2, Blue.L);
                break;
            case Headwear.Tiara:
                c.HLine(hx - 2, hx + 2, top - 1, h.B);
                c.Set(hx, top - 2, h.L);
                c.Set(hx - 2, top - 2, h.S);
                c.Set(hx + 2, top - 2, h.S);
                break;
        }
    }

    private static System.Numerics.Vector2 V(float x, float y) => new(x, y);
}
