/*
 * Builds the sprites for cosmetics and puts them into the atlas. AddAll is the entry: it draws the
 * wings, recolours every gun and ground tile once per grade, and adds a swatch for each theme. All
 * recolouring goes through Grade, which works on one colour at a time in HSV; Regrade applies it
 * to a whole canvas and ThemeGrade picks the grade for a menu theme. The grade names are plain
 * strings repeated in Grades, Grade and ThemeGrade, so they have to change together.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using Lanternfall.Game.Meta;
using static Lanternfall.Game.UI.Art.ArtPalette;

namespace Lanternfall.Game.UI.Art;

/// <summary>
/// The cosmetic art: wings (frames "wingsKIND_0.." flapping), every gun regraded per skin ("gunskin_KIND_GRADE"),
/// every ground tile regraded per series ("mapbg_GRADE_tile_NAME") and a swatch per menu theme ("theme_GRADE").
/// A grade is a colour mapping, so a skin keeps the shapes of its base art and reads as the same gun or ground.
/// </summary>
public static class SkinPainter
{
    /// <summary>
    /// Goes with the lift table in Wings, which has one value for each of these four frames.
    /// Further frames would all get the last value and stand still.
    /// </summary>
    public const int WingFrames = 4;

    /// <summary>The wing kinds, in their authored order.</summary>
    [ProcessConstant("a fixed table of the wing kinds")]
    public static readonly string[] WingKinds = { "ember", "bat", "feather", "crimson", "neon", "ghost" };

    /// <summary>The colour grades skins use, by name.</summary>
    [ProcessConstant("a fixed table of colour grades")]
    public static readonly string[] Grades = { "crimson", "neon", "hallow" };

    /// <summary>
    /// There is no separator before the kind: "ember" gives "wingsember", and AddAll appends "_0"
    /// to "_3".
    /// </summary>
    public static string WingPrefix(string kind) => "wings" + kind;

    public static string GunSkinSprite(string gunKind, string grade) => $"gunskin_{gunKind}_{grade}";

    /// <summary>
    /// The grade comes first here but last in GunSkinSprite. Both parameters are strings, so
    /// swapped arguments compile and only give a name that isn't in the atlas.
    /// </summary>
    public static string MapSprite(string grade, string tile) => $"mapbg_{grade}_{tile}";

    /// <summary>
    /// The name comes from the enum member and not from the grade: Theme.CrimsonMonth gives
    /// "theme_crimsonmonth". Renaming a member therefore renames its sprite.
    /// </summary>
    public static string ThemeSwatch(Theme theme) => "theme_" + theme.ToString().ToLowerInvariant();

    public static void AddAll(SpriteAtlasBuilder b)
    {
        var pivot = new Vector2(0.5f, 0.45f);
        foreach (var kind in WingKinds)
            for (int f = 0; f < WingFrames; f++) b.Add($"{WingPrefix(kind)}_{f}", Wings(kind, f), pivot, variants: false);
        foreach (var (kind, paint, gunPivot) in GunPainter.Guns)
            foreach (var grade in Grades) b.Add(GunSkinSprite(kind, grade), Regrade(paint(), grade), gunPivot, variants: true);
        foreach (var (tile, paint) in TilePainter.Tiles)
        {
            // Each tile is painted once and cloned per grade, because Regrade overwrites the
            // canvas it is given. Without the clone the second grade would be applied on top of
            // the first.
            var painted = paint();
            foreach (var grade in Grades) b.Add(MapSprite(grade, tile), Regrade(painted.Clone(), grade, ground: true));
        }
        foreach (var theme in Enum.GetValues<Theme>()) b.Add(ThemeSwatch(theme), Swatch(theme));
    }

    // ------------------------------------------------------------------ grades

    /// <summary>The colour <paramref name="c"/> seen through <paramref name="grade"/>; alpha is kept.</summary>
    public static Color32 Grade(Color32 c, string grade)
    {
        // Fully transparent texels pass through untouched, so the empty background takes on no
        // tint.
        if (c.A == 0) return c;
        ToHsv(c, out float h, out float s, out float v);
        // Greys come out of ToHsv with hue 0 and so count as warm. As each grade also adds a fixed
        // amount of saturation, they get tinted too: a mid grey under "neon" turns to hue 305 with
        // saturation 0.3.
        bool warm = h < 70f || h > 300f;
        // A name without a case changes nothing: the colour just goes to HSV and back.
        switch (grade)
        {
            case "crimson":
                // Warm colours move to red and clearly cool ones to a pinkish red. Cool colours
                // with a saturation below 0.2 keep their hue.
                h = warm ? 352f : (s < 0.2f ? h : 330f);
                s = Math.Min(1f, s * 1.15f + 0.2f);
                break;
            case "neon":
                h = warm ? 305f : 186f;
                s = Math.Min(1f, s * 1.2f + 0.3f);
                v = Math.Min(1f, v * 1.15f + 0.03f);
                break;
            case "hallow":
                h = warm ? 28f : 272f;
                s = Math.Min(1f, s * 1.1f + 0.25f);
                break;
        }
        return Color32.FromHsv(h, s, v, c.A);
    }

    /// <summary>
    /// Changes the canvas in place and returns the same one. With ground set, a texel goes only 60%
    /// of the way to its graded colour: a channel of 40 graded to 140 ends at 100.
    /// </summary>
    private static PixelCanvas Regrade(PixelCanvas c, string grade, bool ground = false)
    {
        var px = c.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var g = Grade(px[i], grade);
            // The ground stays dark so the light around the player still carries the picture.
            px[i] = ground ? Color32.Lerp(px[i], g, 0.6f) : g;
        }
        return c;
    }

    /// <summary>
    /// Gives the hue in degrees from 0 up to 360, and saturation and value from 0 to 1. Black and
    /// greys would divide by zero, so they get fixed zeros instead.
    /// </summary>
    public static void ToHsv(Color32 c, out float h, out float s, out float v)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        float d = max - min;
        v = max;
        s = max <= 0f ? 0f : d / max;
        if (d <= 0f) h = 0f;
        else if (max == r) h = 60f * (((g - b) / d) % 6f);
        else if (max == g) h = 60f * ((b - r) / d + 2f);
        else h = 60f * ((r - g) / d + 4f);
        // The remainder keeps its sign in C#, so a red with more blue than green comes out
        // negative: (255, 0, 128) gives about -30, which becomes 330.
        if (h < 0f) h += 360f;
    }

    // ------------------------------------------------------------------ wings

    /// <summary>One frame of a pair of wings, 40×24 texels, drawn behind the character's shoulders.</summary>
    public static PixelCanvas Wings(string kind, int frame)
    {
        var c = new PixelCanvas(40, 24);
        // The flap: the tips rise and fall over the four frames.
        float lift = frame switch { 0 => 0f, 1 => -3f, 2 => -5f, _ => -2f };
        var (ramp, feathers) = kind switch
        {
            "ember" => (Orange, 3),
            "bat" => (Night, 0),
            "feather" => (Bone, 5),
            "crimson" => (Red, 5),
            "neon" => (Teal, 0),
            _ => (Purple, 0),
        };
        // Both sides are painted as the same left half, and the second is flipped when stamped.
        // The shoulders on the half's right edge thus meet in the middle, at columns 19 and 20.
        for (int side = 0; side < 2; side++)
        {
            var half = new PixelCanvas(20, 24);
            switch (kind)
            {
                case "bat": BatWing(half, ramp, lift); break;
                case "neon": NeonWing(half, lift); break;
                case "ghost": GhostWing(half, ramp, lift, frame); break;
                default: FeatherWing(half, ramp, lift, feathers); break;
            }
            half.Outline(kind == "neon" ? Color32.Clear : Outline);
            c.Stamp(half, side == 0 ? 0 : 20, 0, flipX: side == 1);
        }
        if (kind == "ember")
        {
            // Sparks off the tips.
            var rng = new ArtRandom(77 + frame);
            for (int i = 0; i < 5; i++) c.Set(rng.Range(1, 39), rng.Range(1, 10), Yellow.L);
        }
        return c;
    }

    // A half wing reaching left from the right edge (the shoulder) of a 20-texel canvas.
    private static void FeatherWing(PixelCanvas c, Ramp r, float lift, int feathers)
    {
        var shoulder = new Vector2(19, 13);
        var tip = new Vector2(2, 5 + lift);
        c.FillPolygon(new[] { shoulder, tip, new Vector2(5, 12 + lift * 0.5f), new Vector2(10, 17), new Vector2(19, 17) }, r.B);
        c.ThickLine(shoulder.X, shoulder.Y - 1, tip.X, tip.Y, 2f, r.L);
        for (int i = 0; i < feathers; i++)
        {
            // Spreads the feathers evenly and leaves both ends free: three of them sit at 0.25,
            // 0.5 and 0.75 of the way to the tip.
            float t = (i + 1f) / (feathers + 1f);
            var p = Vector2.Lerp(shoulder, tip, t);
            c.ThickLine(p.X, p.Y + 1, p.X - 2, p.Y + 6 - lift * 0.3f, 1.2f, r.S);
        }
    }

    private static void BatWing(PixelCanvas c, Ramp r, float lift)
    {
        var shoulder = new Vector2(19, 12);
        var tip = new Vector2(1, 4 + lift);
        c.FillPolygon(new[] { shoulder, tip, new Vector2(4, 14 + lift * 0.4f), new Vector2(8, 12), new Vector2(11, 16), new Vector2(14, 13), new Vector2(19, 17) }, r.L);
        c.ThickLine(shoulder.X, shoulder.Y, tip.X, tip.Y, 1.2f, Purple.S);
        // The struts start on the line from shoulder to tip. At column 10 that is halfway, hence 8
        // plus half the lift; at column 14 it is a bit over a quarter, hence roughly 10 plus 0.3
        // of the lift.
        c.ThickLine(10, 8 + lift * 0.5f, 8, 12, 1f, Purple.S);
        c.ThickLine(14, 10 + lift * 0.3f, 14, 13, 1f, Purple.S);
    }

    private static void NeonWing(PixelCanvas c, float lift)
    {
        var cyan = new Color32(90, 240, 255);
        var pink = new Color32(255, 80, 210);
        var shoulder = new Vector2(19, 13);
        var tip = new Vector2(2, 4 + lift);
        c.ThickLine(shoulder.X, shoulder.Y, tip.X, tip.Y, 1.2f, cyan);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Lerp(shoulder, tip, (i + 1) / 5f);
            c.ThickLine(p.X, p.Y, p.X + 1, p.Y + 7 - lift * 0.4f, 1f, i % 2 == 0 ? pink : cyan);
        }
        c.Set((int)tip.X, (int)tip.Y, Color32.White);
    }

    private static void GhostWing(PixelCanvas c, Ramp r, float lift, int frame)
    {
        for (int i = 0; i < 3; i++)
        {
            // The puffs further out take a larger share of the lift: on frame 2, with lift -5,
            // they sit at about 8.3, 6.7 and 5, so the wing fans upwards.
            float x = 16 - i * 5f, y = 10 + lift * (i + 1) / 3f;
            c.FillEllipse(x, y, 4f, 3f + (frame + i) % 2, r.B.WithAlpha(200));
            c.FillEllipse(x - 1, y - 1, 2f, 1.5f, r.L.WithAlpha(220));
        }
    }

    // ------------------------------------------------------------------ theme swatches

    /// <summary>A 48×32 card of the theme's colours: a frame, a button and a highlight.</summary>
    private static PixelCanvas Swatch(Theme theme)
    {
        var c = new PixelCanvas(48, 32);
        // Sends each base colour through ThemeGrade, so the card shows what the theme does to the
        // menu's colours. A theme without a grade shows them unchanged.
        Color32 Tone(Color32 x) => ThemeGrade(theme, x);
        c.Clear(Tone(new Color32(28, 24, 38)));
        c.Rect(0, 0, 48, 32, Tone(new Color32(168, 129, 74)));
        c.Rect(1, 1, 46, 30, Tone(new Color32(92, 70, 48)));
        c.FillRect(8, 16, 32, 9, Tone(new Color32(110, 58, 34)));
        c.Rect(8, 16, 32, 9, Tone(new Color32(242, 196, 107)));
        c.FillRect(12, 7, 24, 4, Tone(new Color32(237, 227, 204)));
        return c;
    }

    /// <summary>The menu colour <paramref name="c"/> under <paramref name="theme"/>.</summary>
    public static Color32 ThemeGrade(Theme theme, Color32 c) => theme switch
    {
        Theme.CrimsonMonth => Grade(c, "crimson"),
        Theme.Cyberpunk => Grade(c, "neon"),
        Theme.Hallowmas => Grade(c, "hallow"),
        _ => c,
    };
}
