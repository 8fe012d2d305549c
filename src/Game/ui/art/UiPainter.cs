/*
 * Paints the interface sprites texel by texel, each method filling a small new canvas and
 * returning it. No state is kept, so the methods can be called in any order, but inside a method
 * the order matters: later fills cover earlier ones, and Outline, where used, comes last to edge
 * the finished shape. Frames and controls keep their rims and corner marks inside the border noted
 * for them, so nine-slice stretching leaves those parts intact. Methods with a flag or state
 * change colours or small marks and keep the canvas size, so the variants can be swapped in place.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;

namespace Lanternfall.Game.UI.Art;

/// <summary>UI frames and controls (nine-slice borders noted per sprite) and small UI symbols.</summary>
public static class UiPainter
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A panel: dark fill, two-texel bevelled rim with gold corners. Border 6.</summary>
    public static PixelCanvas Panel(Ramp fill, Ramp rim)
    {
        const int s = 24;
        var c = new PixelCanvas(s, s);
        // Fills with the rim colour first and then lays the panel fill over texels 3 to 20, which
        // leaves a rim two texels wide.
        c.FillRect(1, 1, s - 2, s - 2, rim.S);
        c.FillRect(3, 3, s - 6, s - 6, fill.B);
        c.HLine(2, s - 3, 1, rim.L);
        c.VLine(1, 2, s - 3, rim.B);
        c.HLine(2, s - 3, s - 2, rim.D);
        c.VLine(s - 2, 2, s - 3, rim.D);
        c.HLine(3, s - 4, 3, fill.S);            // inner shadow under the rim
        // Covers the inner texel of the rim, leaving a one-texel bevel between two dark lines. It
        // has to come before the gold corners, which would otherwise be cut through.
        c.Rect(2, 2, s - 4, s - 4, Outline);
        // A 3-texel corner at s - 4 = 20 covers 20 to 22, the mirror image of 1 to 3 on a 24-texel
        // side.
        foreach (var (x, y) in new[] { (1, 1), (s - 4, 1), (1, s - 4), (s - 4, s - 4) })
        {
            c.FillRect(x, y, 3, 3, Gold.B);
            c.Set(x + 1, y + 1, Gold.L);
        }
        c.Outline(Outline);
        return c;
    }

    /// <summary>A button face in one of its states. Border 4.</summary>
    public static PixelCanvas Button(int state)
    {
        // 0 normal, 1 hover, 2 pressed, 3 disabled.
        var face = state switch { 1 => Purple, 2 => Purple, 3 => new Ramp(Grey.D, Grey.D, Grey.S, Grey.B), _ => Night };
        const int w = 24, h = 14;
        var c = new PixelCanvas(w, h);
        // Pressing moves the top of the face down one row while its bottom stays at row 12: 12
        // rows become 11, and the sprite keeps its size.
        int press = state == 2 ? 1 : 0;
        // Hover and pressed share the purple ramp, so hover is told apart by swapping the face and
        // left-edge shades. A state outside 0 to 3 is painted as normal.
        c.FillRect(1, 1 + press, w - 2, h - 2 - press, state == 1 ? face.S : face.B);
        c.HLine(2, w - 3, 1 + press, state == 3 ? face.S : face.L);
        c.HLine(1, w - 2, h - 2, face.D);
        // The second dark row gives the button its thickness, so it is left out when pressed.
        if (press == 0) c.HLine(1, w - 2, h - 3, face.D.Scaled(1.2f));
        c.VLine(1, 2 + press, h - 3, state == 1 ? face.B : face.S);
        if (state == 1)
        {
            c.Set(2, 2, Gold.L);
            c.Set(w - 3, 2, Gold.L);
        }
        c.Outline(state == 1 ? Gold.B : Outline);
        return c;
    }

    /// <summary>A square slot for icons. Border 5.</summary>
    public static PixelCanvas Frame()
    {
        var c = new PixelCanvas(20, 20);
        c.FillRect(1, 1, 18, 18, Gold.S);
        c.FillRect(3, 3, 14, 14, Night.D);
        c.HLine(2, 17, 1, Gold.L);
        c.VLine(1, 2, 17, Gold.B);
        c.HLine(2, 17, 18, Gold.D);
        // The dark ring covers the inner texel of the gold, the same layering as in Panel, and
        // leaves texels 3 to 16 for the icon.
        c.Rect(2, 2, 16, 16, Outline);
        c.Outline(Outline);
        return c;
    }

    /// <summary>Bar background (border 3) and a white fill (border 2) to tint.</summary>
    public static PixelCanvas BarBack()
    {
        var c = new PixelCanvas(12, 8);
        // The whole canvas is filled with the edge colour and the inside laid over it, so no
        // separate outline is needed.
        c.FillRect(0, 0, 12, 8, Outline);
        c.FillRect(1, 1, 10, 6, Night.D);
        c.HLine(1, 10, 6, Night.S);
        return c;
    }

    /// <summary>
    /// Uses only white and greys, so the tint supplies the hue while the light top and dark bottom
    /// still show. It has no outline because the bar background brings its own.
    /// </summary>
    public static PixelCanvas BarFill()
    {
        var c = new PixelCanvas(8, 6);
        c.FillRect(0, 0, 8, 6, Grey.L);
        c.HLine(0, 7, 0, White);
        c.HLine(0, 7, 1, White);
        c.HLine(0, 7, 5, Grey.B);
        return c;
    }

    public static PixelCanvas SliderKnob()
    {
        var c = new PixelCanvas(10, 12);
        c.FillRect(1, 1, 8, 10, Gold.B);
        c.HLine(2, 7, 1, Gold.L);
        c.HLine(1, 8, 10, Gold.S);
        // A dark column beside a light one reads as a groove down the middle of the knob.
        c.VLine(4, 3, 8, Gold.S);
        c.VLine(5, 3, 8, Gold.L);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Toggle(bool on)
    {
        var c = new PixelCanvas(14, 14);
        c.FillRect(1, 1, 12, 12, Night.S);
        c.FillRect(2, 2, 10, 10, Night.D);
        c.HLine(2, 11, 1, Night.L);
        if (on)
        {
            c.Line(3, 7, 5, 9, Green.L);
            c.Line(5, 9, 10, 3, Green.L);
            // Repeats both strokes one texel lower in a darker green, which makes the tick thicker
            // and shades its underside.
            c.Line(3, 8, 5, 10, Green.B);
            c.Line(5, 10, 10, 4, Green.B);
        }
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Lock()
    {
        var c = new PixelCanvas(10, 12);
        c.Rect(2, 0, 6, 6, Steel.B);
        // Hollows out the shackle and removes its lower bar at row 5. This must happen before the
        // body is filled, or it would cut into the body's top row.
        c.Rect(3, 1, 4, 5, Color32.Clear);
        c.FillRect(1, 5, 8, 6, Gold.B);
        c.HLine(1, 8, 5, Gold.L);
        c.FillRect(4, 7, 2, 3, Outline);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Coin()
    {
        var c = new PixelCanvas(10, 10);
        // The centre of 4.5 lies between texels 4 and 5, the middle of a 10-texel canvas, and
        // radius 4 leaves the outermost texels to the outline.
        c.FillCircle(4.5f, 4.5f, 4f, Gold.B);
        c.Circle(4.5f, 4.5f, 3f, Gold.S);
        c.VLine(4, 3, 6, Gold.L);
        c.Set(2, 2, White);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Skull()
    {
        var c = new PixelCanvas(10, 10);
        c.FillEllipse(4.5f, 4f, 4f, 3.5f, Bone.L);
        c.FillRect(3, 7, 4, 2, Bone.B);
        c.FillRect(2, 4, 2, 2, Outline);
        c.FillRect(6, 4, 2, 2, Outline);
        // Two dark texels in the lower jaw row part the teeth.
        c.Set(3, 8, Outline); c.Set(5, 8, Outline);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas StarIcon(bool filled)
    {
        var c = new PixelCanvas(11, 11);
        var pts = ItemPainter.StarPoints(5.5f, 5.9f, 5.4f, 2.4f);
        // Both variants use the same points, so a star keeps its shape and place when it is earned
        // and only its colours change.
        c.FillPolygon(pts, filled ? Yellow.B : Night.S);
        if (filled) { c.Set(5, 3, White); c.Set(4, 5, Yellow.L); }
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Crosshair()
    {
        // The odd size gives a true centre texel at 6, with arms at 0 to 2 and 10 to 12 at equal
        // distances from it.
        var c = new PixelCanvas(13, 13);
        c.Ring(6f, 6f, 3.5f, 4.8f, White);
        c.VLine(6, 0, 2, White); c.VLine(6, 10, 12, White);
        c.HLine(0, 2, 6, White); c.HLine(10, 12, 6, White);
        c.Set(6, 6, Red.L);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Arrow(bool right)
    {
        var c = new PixelCanvas(8, 11);
        if (right) c.FillPolygon(new[] { V(1, 1), V(7, 5.5f), V(1, 10) }, Gold.B);
        else c.FillPolygon(new[] { V(7, 1), V(1, 5.5f), V(7, 10) }, Gold.B);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas JoystickBase()
    {
        var c = new PixelCanvas(48, 48);
        // The ring starts at radius 20, just outside the disc of 19.5. Both are partly
        // transparent, so the game stays visible beneath the stick.
        c.Ring(23.5f, 23.5f, 20f, 23f, White.WithAlpha(150));
        c.FillCircle(23.5f, 23.5f, 19.5f, Night.B.WithAlpha(90));
        return c;
    }

    public static PixelCanvas JoystickKnob()
    {
        var c = new PixelCanvas(22, 22);
        c.FillCircle(10.5f, 10.5f, 10f, Grey.L.WithAlpha(200));
        // The highlight sits one texel up and left of the knob's centre, which makes the disc look
        // rounded.
        c.FillCircle(9.5f, 9.5f, 6f, White.WithAlpha(220));
        return c;
    }

    public static PixelCanvas Pause()
    {
        var c = new PixelCanvas(12, 12);
        // Bars at columns 2 to 4 and 7 to 9 leave two free columns on either side, so the symbol
        // is centred.
        c.FillRect(2, 1, 3, 10, Bone.L);
        c.FillRect(7, 1, 3, 10, Bone.L);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas HeartSmall(bool full)
    {
        var c = new PixelCanvas(9, 8);
        var col = full ? Red.B : Night.S;
        // The two lobes leave column 4 free in rows 1 and 2, which forms the notch; the triangle
        // joins them from row 3 downwards.
        c.FillRect(1, 1, 3, 3, col); c.FillRect(5, 1, 3, 3, col);
        c.FillPolygon(new[] { V(1, 3), V(8, 3), V(4.5f, 7) }, col);
        if (full) c.Set(2, 2, White);
        c.Outline(Outline);
        return c;
    }
}
