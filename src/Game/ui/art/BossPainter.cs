using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;

namespace Lanternfall.Game.UI.Art;

/// <summary>The later bosses (facing right, four walk frames and an attack pose): the Gazer, a floating eye on
/// a crown of tentacles; the Broodmother, a spider queen with an egg sac; the Colossus, a walking pile of
/// lantern-lit stone.</summary>
public static class BossPainter
{
    private static Vector2 V(float x, float y) => new(x, y);

    public static PixelCanvas Gazer(int frame, bool attack)
    {
        var c = new PixelCanvas(46, 48);
        float bob = frame switch { 1 => -1, 2 => -2, 3 => -1, _ => 0 };
        var flesh = Teal;
        // Tentacles hanging under the eye, swaying with the frame.
        for (int i = 0; i < 5; i++)
        {
            float x0 = 11 + i * 6;
            float sway = MathF.Sin((frame + i) * 1.6f) * 3f;
            c.ThickLine(x0, 30 + bob, x0 + sway, 44 + bob, 2.5f, flesh.S);
            c.ThickLine(x0 + sway, 44 + bob, x0 + sway * 1.6f, 47, 1.5f, flesh.D);
        }
        // The eye: a sclera ball with veins, iris and a slit pupil that widens when it attacks.
        c.FillCircle(23f, 20f + bob, 17f, flesh.B);
        c.FillCircle(23f, 20f + bob, 14f, Bone.L);
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.Tau / 6 + 0.4f;
            c.Line((int)(23 + MathF.Cos(a) * 13), (int)(20 + bob + MathF.Sin(a) * 13), (int)(23 + MathF.Cos(a) * 8), (int)(20 + bob + MathF.Sin(a) * 8), Red.B);
        }
        var iris = attack ? Red : Purple;
        c.FillCircle(26f, 20f + bob, 7.5f, iris.S);
        c.FillCircle(26f, 20f + bob, 6f, iris.B);
        if (attack) c.FillCircle(26f, 20f + bob, 3.5f, Outline);
        else c.FillRect(25, (int)(14 + bob), 3, 12, Outline);
        c.Set(23, (int)(16 + bob), White); c.Set(24, (int)(16 + bob), White); c.Set(23, (int)(17 + bob), White);
        // Lids and a crown of short horns.
        c.HLine(9, 37, (int)(6 + bob), flesh.L);
        for (int x = 12; x < 36; x += 6) c.FillPolygon(new[] { V(x, 5 + bob), V(x + 2, -1 + bob + 2), V(x + 4, 5 + bob) }, Bone.B);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Broodmother(int frame, bool attack)
    {
        var c = new PixelCanvas(50, 40);
        int step = frame % 2 == 0 ? 1 : -1;
        var chitin = Ramp.Hex(0x1a1426, 0x2e2244, 0x4a3668, 0x76569a);
        // Eight legs, bent, alternating with the frame.
        for (int i = 0; i < 4; i++)
        {
            int s = (i % 2 == 0 ? step : -step) * 2;
            int hx = 20 + i * 4;
            c.ThickLine(hx, 24, hx - 10 - i * 2, 14 + s, 2, chitin.S);
            c.ThickLine(hx - 10 - i * 2, 14 + s, hx - 14 - i * 3, 37, 1.5f, chitin.S);
            c.ThickLine(hx + 4, 24, hx + 14 + i * 2, 14 - s, 2, chitin.B);
            c.ThickLine(hx + 14 + i * 2, 14 - s, hx + 18 + i * 3, 37, 1.5f, chitin.B);
        }
        // Abdomen with the egg sac, then the head.
        c.FillEllipse(17f, 22f, 12f, 10f, chitin.B);
        c.FillEllipse(15f, 20f, 8f, 6f, attack ? Pink.B : Pink.S);
        for (int k = 0; k < 5; k++) c.FillCircle(11 + k * 2.5f, 18 + (k % 2) * 3, 1.5f, Pink.L);
        c.FillEllipse(32f, 24f, 8f, 6.5f, chitin.B);
        c.FillEllipse(31f, 21f, 5f, 2.5f, chitin.L);
        // Six glowing eyes and fangs.
        var eye = attack ? Red.L : Orange.L;
        for (int k = 0; k < 3; k++) { c.Set(34 + k * 2, 22, eye); c.Set(35 + k * 2, 24, eye); }
        c.VLine(37, 28, 31, Bone.L);
        c.VLine(34, 28, 30, Bone.L);
        c.Outline(Outline);
        return c;
    }

    public static PixelCanvas Colossus(int frame, bool attack)
    {
        var c = new PixelCanvas(48, 52);
        int bob = frame % 2 == 1 ? 1 : 0;
        int step = frame == 0 ? -2 : frame == 2 ? 2 : 0;
        var stone = Grey;
        // Legs: two pillars.
        c.FillRect(14 + step, 38, 8, 13, stone.S);
        c.FillRect(27 - step, 38, 8, 13, stone.B);
        // Body: stacked blocks with cracks.
        c.FillRect(10, 18 + bob, 28, 22, stone.B);
        c.FillRect(12, 20 + bob, 24, 4, stone.L);
        c.Line(16, 26 + bob, 20, 34 + bob, stone.D);
        c.Line(30, 24 + bob, 27, 31 + bob, stone.D);
        // A lantern burning in its chest.
        var glow = attack ? Red : Orange;
        c.FillRect(20, 27 + bob, 8, 8, Outline);
        c.FillRect(21, 28 + bob, 6, 6, glow.B);
        c.FillRect(22, 29 + bob, 4, 4, attack ? Yellow.L : glow.L);
        // Arms: boulders on chains, raised overhead when attacking.
        int ay = attack ? 4 : 30;
        c.ThickLine(10, 21 + bob, 4, ay + bob, 4, stone.S);
        c.ThickLine(38, 21 + bob, 44, ay + bob, 4, stone.B);
        c.FillCircle(4f, ay + bob + 2f, 4f, stone.S);
        c.FillCircle(44f, ay + bob + 2f, 4f, stone.B);
        // Head: a small block with two ember eyes and moss.
        c.FillRect(17, 8 + bob, 14, 11, stone.B);
        c.HLine(17, 30, 8 + bob, Moss.L);
        c.Set(18, 9 + bob, Green.S); c.Set(24, 9 + bob, Green.S);
        c.FillRect(20, 12 + bob, 2, 2, glow.L);
        c.FillRect(26, 12 + bob, 2, 2, glow.L);
        c.Outline(Outline);
        return c;
    }
}
