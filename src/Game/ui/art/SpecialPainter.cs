using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;

namespace Lanternfall.Game.UI.Art;

/// <summary>
/// What special attacks draw: the dash warning (a track, its filling bar and an arrow head), the laser beam's
/// texture frames and the puff of a summoned minion. Warm cores with dark edges, so they read on every ground.
/// Names: ui_boss_marker, fx_dash_track, fx_dash_fill, fx_dash_arrow, fx_laser_N, fx_summon_N.
/// </summary>
public static class SpecialPainter
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>One unit long (16 px) so its scale is its length in world units.</summary>
    public static PixelCanvas DashTrack()
    {
        var c = new PixelCanvas(16, 12);
        c.FillRect(0, 1, 16, 10, Outline.WithAlpha(170));
        c.FillRect(0, 2, 16, 8, Red.S.WithAlpha(110));
        c.HLine(0, 15, 2, Red.L.WithAlpha(230));
        c.HLine(0, 15, 9, Red.L.WithAlpha(230));
        return c;
    }

    public static PixelCanvas DashFill()
    {
        var c = new PixelCanvas(16, 12);
        c.FillRect(0, 3, 16, 6, Red.B);
        c.FillRect(0, 4, 16, 4, Orange.L);
        c.HLine(0, 15, 5, Yellow.L);
        c.HLine(0, 15, 6, White);
        return c;
    }

    public static PixelCanvas DashArrow()
    {
        var c = new PixelCanvas(10, 14);
        c.FillPolygon(new[] { V(0, 0), V(9.5f, 7f), V(0, 14) }, Outline);
        c.FillPolygon(new[] { V(1, 2), V(7.5f, 7f), V(1, 12) }, Red.L);
        c.FillPolygon(new[] { V(1, 5), V(4.5f, 7f), V(1, 9) }, Yellow.L);
        return c;
    }

    /// <summary>Tiled along the beam: a white-hot core, an orange body and a flickering red rim.</summary>
    public static PixelCanvas Laser(int frame)
    {
        var c = new PixelCanvas(16, 8);
        var rng = new ArtRandom(31 + frame);
        for (int x = 0; x < 16; x++)
        {
            int wob = rng.Range(0, 3) == 0 ? 1 : 0;
            c.Set(x, 0 + wob, Red.B.WithAlpha(200));
            c.Set(x, 7 - wob, Red.B.WithAlpha(200));
            for (int y = 1 + wob; y < 7 - wob; y++) c.Set(x, y, Orange.L);
            c.Set(x, 3, Yellow.L);
            c.Set(x, 4, Yellow.L);
            if ((x + frame * 5) % 7 < 4) { c.Set(x, 3, White); c.Set(x, 4, White); }
        }
        return c;
    }

    public static PixelCanvas Summon(int frame)
    {
        var c = new PixelCanvas(20, 20);
        float r = 3 + frame * 2.2f;
        byte a = (byte)(255 - frame * 50);
        c.Ring(9.5f, 9.5f, r - 1.5f, r, Purple.L.WithAlpha(a));
        c.Ring(9.5f, 9.5f, r - 2.5f, r - 1.5f, Outline.WithAlpha(a));
        if (frame < 2) c.FillCircle(9.5f, 9.5f, 2.5f - frame, White);
        for (int i = 0; i < 5; i++)
        {
            float ang = i * MathF.Tau / 5 + frame * 0.4f;
            c.Set((int)(9.5f + MathF.Cos(ang) * (r + 1)), (int)(9.5f + MathF.Sin(ang) * (r + 1)), Pink.L.WithAlpha(a));
        }
        return c;
    }

    /// <summary>The off-screen boss marker: a skull on a red disc with a dark rim.</summary>
    public static PixelCanvas BossMarker()
    {
        var c = new PixelCanvas(18, 18);
        c.FillCircle(8.5f, 8.5f, 8.5f, Outline);
        c.FillCircle(8.5f, 8.5f, 7.2f, Red.B);
        c.FillCircle(8.5f, 7.5f, 4.5f, Bone.L);
        c.FillRect(6, 10, 6, 3, Bone.L);
        c.FillRect(6, 7, 2, 2, Outline);
        c.FillRect(10, 7, 2, 2, Outline);
        c.Set(8, 10, Outline); c.Set(9, 10, Outline);
        c.VLine(7, 12, 13, Outline); c.VLine(10, 12, 13, Outline);
        return c;
    }

    /// <summary>The monster bullet: a hot ember (white core, orange body, red rim) inside a dark ring, bright on
    /// every ground.</summary>
    public static PixelCanvas MonsterBullet(int frame)
    {
        var c = new PixelCanvas(11, 11);
        c.FillCircle(5f, 5f, 5.2f, Outline);
        c.FillCircle(5f, 5f, 4.2f, Red.L);
        c.FillCircle(5f, 5f, 3.2f, Orange.L);
        c.FillCircle(5f, 5f, frame == 0 ? 2f : 1.6f, Yellow.L);
        c.FillRect(4, 4, 2, 2, White);
        return c;
    }

    public static void AddAll(SpriteAtlasBuilder b)
    {
        GameSprites.AddFrames(b, "bullet_monster", new[] { 0, 1 }, MonsterBullet, variants: false);
        b.Add("ui_boss_marker", BossMarker());
        b.Add("fx_dash_track", DashTrack());
        b.Add("fx_dash_fill", DashFill());
        b.Add("fx_dash_arrow", DashArrow());
        GameSprites.AddFrames(b, "fx_laser", new[] { 0, 1, 2, 3 }, Laser, variants: false);
        GameSprites.AddFrames(b, "fx_summon", new[] { 0, 1, 2, 3, 4 }, Summon, variants: false);
    }
}
