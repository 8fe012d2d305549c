/*
 * Paints the guns as small pixel canvases and lists them in a table with their kind and pivot.
 * GameArt.AddAll walks that table, calls each painter and stores the result as gun_ plus the kind.
 * Each painter starts a new canvas, lays down shapes so that later ones cover earlier ones, and
 * draws the outline last, when the silhouette is complete. Canvas rows count downwards from the
 * top, while pivots are fractions measured up from the bottom.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI.Art;

/// <summary>The eight guns, pointing right, pivot on the grip. Names: gun_KIND.</summary>
public static class GunPainter
{
    /// <summary>
    /// A new row is enough to put another gun in the atlas. The pivot depends on the canvas size:
    /// the revolver's (0.25, 0.35) on 16 by 10 lies 4 texels from the left and 3.5 from the bottom,
    /// inside the grip. Resizing a canvas means checking its pivot again.
    /// </summary>
    [ProcessConstant("a fixed table of the guns' shapes")]
    public static readonly (string Kind, Func<PixelCanvas> Paint, Vector2 Pivot)[] Guns =
    {
        ("revolver", Revolver, new(0.25f, 0.35f)),
        ("shotgun", Shotgun, new(0.3f, 0.35f)),
        ("crossbow", Crossbow, new(0.3f, 0.5f)),
        ("flamecannon", FlameCannon, new(0.3f, 0.35f)),
        ("dualsmgs", DualSmgs, new(0.3f, 0.4f)),
        ("batgun", BatGun, new(0.3f, 0.4f)),
        ("grenadelauncher", GrenadeLauncher, new(0.3f, 0.35f)),
        ("magicbow", MagicBow, new(0.35f, 0.5f)),
    };

    private static Vector2 V(float x, float y) => new(x, y);

    public static PixelCanvas Revolver()
    {
        var c = new PixelCanvas(16, 10);
        // FillRect takes a width and height, while HLine and VLine take both end pixels. Nine
        // columns from 6 end at 14, which is why the highlight below runs from 6 to 14.
        c.FillRect(6, 2, 9, 2, Steel.B);           // barrel
        c.HLine(6, 14, 2, Steel.L);
        c.FillRect(5, 1, 4, 4, Steel.S);           // cylinder
        c.HLine(5, 8, 2, Steel.B);
        c.Set(14, 1, Steel.B);                     // sight
        c.FillPolygon(new[] { V(3, 3), V(7, 3), V(5, 9), V(2, 9) }, Brown.B);
        c.VLine(2, 6, 8, Brown.S);
        c.Set(6, 5, Steel.S); c.Set(7, 6, Steel.S); // trigger guard
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Shotgun()
    {
        var c = new PixelCanvas(24, 9);
        c.FillRect(8, 1, 15, 2, Steel.B);
        c.FillRect(8, 3, 13, 1, Steel.S);
        c.HLine(8, 22, 1, Steel.L);
        c.FillRect(9, 4, 7, 2, Brown.B);           // pump
        c.HLine(9, 15, 4, Brown.L);
        // The stock reaches column 9 and is painted after the barrel, so it overlaps the barrel's
        // rear end.
        c.FillPolygon(new[] { V(0, 3), V(9, 1), V(9, 5), V(4, 6), V(0, 8) }, Brown.S);
        c.HLine(1, 8, 3, Brown.B);
        c.Set(7, 6, Steel.S);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Crossbow()
    {
        var c = new PixelCanvas(18, 16);
        c.FillRect(1, 7, 14, 2, Brown.B);
        c.HLine(1, 14, 7, Brown.L);
        c.FillRect(0, 8, 4, 3, Brown.S);
        // Bow limbs curving back from the front.
        c.Line(13, 7, 11, 1, Brown.D);
        // The lower limb mirrors the upper one: row y becomes 15 - y, so 7 and 1 turn into 8 and
        // 14. Change both halves together.
        c.Line(13, 8, 11, 14, Brown.D);
        c.Line(14, 7, 12, 1, Steel.B);
        c.Line(14, 8, 12, 14, Steel.B);
        // The string runs from the limb tips back to column 6, where the bolt starts, so the bow
        // looks drawn.
        c.Line(11, 1, 6, 7, Bone.L);               // string
        c.Line(11, 14, 6, 8, Bone.L);
        c.HLine(6, 17, 6, Steel.L);                // bolt
        c.Set(17, 5, Steel.B); c.Set(17, 7, Steel.B);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas FlameCannon()
    {
        var c = new PixelCanvas(24, 13);
        c.FillEllipse(6f, 6f, 5f, 4.5f, Red.B);     // tank
        c.FillEllipse(4.5f, 4f, 2f, 1.5f, Red.L);
        c.HLine(2, 10, 7, Red.S);
        // Painted after the tank, so the barrel covers the tank's right side and seems to come out
        // of it.
        c.FillRect(9, 4, 11, 4, Steel.S);
        c.HLine(9, 19, 4, Steel.B);
        c.FillRect(19, 3, 4, 6, Steel.B);           // nozzle
        c.VLine(22, 3, 8, Steel.L);
        c.Set(23, 5, Orange.L); c.Set(23, 6, Yellow.L);
        c.FillRect(11, 8, 3, 4, Brown.B);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas DualSmgs()
    {
        var c = new PixelCanvas(18, 13);
        // Draws one gun at an offset. The sight sits one row above the body, so oy must be at
        // least 1.
        void Smg(int ox, int oy, Ramp body)
        {
            c.FillRect(ox + 3, oy, 11, 3, body.S);
            c.HLine(ox + 3, ox + 13, oy, body.B);
            c.FillRect(ox + 14, oy + 1, 2, 1, body.B);
            c.FillRect(ox + 7, oy + 3, 2, 4, body.D);   // magazine
            c.FillRect(ox + 3, oy + 3, 2, 3, body.S);   // grip
            c.Set(ox + 12, oy - 1, body.L);
        }
        Smg(0, 5, Grey);
        // Drawn second, so this gun lies in front of the first. Its muzzle ends at 2 + 15 = 17,
        // the last column.
        Smg(2, 1, Steel);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas BatGun()
    {
        var c = new PixelCanvas(20, 13);
        c.FillEllipse(9f, 6.5f, 6f, 3.5f, Purple.B);
        c.FillRect(13, 5, 6, 3, Purple.S);
        c.VLine(18, 4, 8, Purple.L);
        // Little wings on the body.
        c.FillPolygon(new[] { V(6, 4), V(2, 0), V(3, 4), V(1, 5), V(5, 6) }, Purple.S);
        c.FillPolygon(new[] { V(11, 4), V(14, 0), V(14, 3), V(16, 3), V(13, 5) }, Purple.D);
        c.Set(11, 6, Red.L); c.Set(9, 6, Red.L);
        c.FillRect(6, 9, 3, 4, Night.B);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas GrenadeLauncher()
    {
        var c = new PixelCanvas(22, 12);
        c.FillRect(10, 2, 11, 4, Green.S);
        c.HLine(10, 20, 2, Green.B);
        c.VLine(20, 2, 5, Green.L);
        // The drum goes over the rear of the barrel, and the stock and grip then go over the drum.
        c.FillCircle(8f, 5f, 4f, Steel.S);         // drum
        c.Circle(8f, 5f, 2f, Steel.D);
        c.Set(8, 5, Steel.L);
        c.FillPolygon(new[] { V(0, 5), V(5, 4), V(5, 7), V(0, 10) }, Brown.B);
        c.FillRect(9, 8, 3, 4, Green.D);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas MagicBow()
    {
        var c = new PixelCanvas(14, 22);
        // A curved limb glowing at the tips.
        for (int y = 1; y < 21; y++)
        {
            // Runs from -1 at row 1 through 0 at row 11 to 0.9 at row 20, and the parabola below
            // turns it into the bend. Row 1 gives x = 8 and row 11 gives x = 3, so the limb bulges
            // five pixels to the left in the middle.
            float t = (y - 11) / 10f;
            int x = 8 - (int)MathF.Round((1 - t * t) * 5);
            c.Set(x + 3, y, Purple.B);
            c.Set(x + 4, y, Purple.L);
        }
        c.FillCircle(11f, 1f, 1.5f, Teal.L);
        c.FillCircle(11f, 20f, 1.5f, Teal.L);
        // Column 11 is where the limb's tips end up (8 + 3 at row 1), so the string meets them.
        c.VLine(11, 2, 19, Ice.L);                 // string of light
        c.FillRect(5, 10, 2, 3, Gold.B);           // grip
        c.Set(6, 11, Pink.L);
        c.Outline(Outline);
        return c;
    }
}
