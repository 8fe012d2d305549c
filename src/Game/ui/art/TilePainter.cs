/*
 * Paints the four 256-texel ground tiles in code. Forest and Ash start from a noise picture made
 * by NoiseBase, Crypt and Temple from a flat colour, and each then stamps details on top, later
 * marks covering earlier ones. The canvases have Wrap set, because many marks run past an edge and
 * have to come back in on the opposite side. Details are drawn from an ArtRandom with a fixed
 * seed, so the order of draws is part of the picture: one extra draw changes what follows it. The
 * Tiles table ties names to delegates that paint a tile and pass it through Lift.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using static Lanternfall.Game.UI.Art.ArtPalette;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI.Art;

/// <summary>
/// The four ground tiles, 256 texels (16 units) square and seamless in both directions, drawn tiled over a map's
/// 32-unit field tiles. Kept dark and low in contrast: the player's light and the bright creatures carry the picture.
/// </summary>
public static class TilePainter
{
    /// <summary>
    /// The painters lay their grids in steps of 32 and 16 texels, which must divide this evenly or
    /// the pattern would break at the tile edge.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// An entry holds a delegate and not a canvas, so nothing is painted until Paint is called, and
    /// a second call paints again. Calling Forest() or its siblings directly gives the darker
    /// picture, since the lift is applied here.
    /// </summary>
    [ProcessConstant("a fixed table of tiles")]

    public static readonly (string Name, Func<PixelCanvas> Paint)[] Tiles =
    {
        ("tile_forest", () => Lift(Forest(), 1.45f)),
        ("tile_crypt", () => Lift(Crypt(), 1.4f)),
        ("tile_ash", () => Lift(Ash(), 1.5f)),
        ("tile_temple", () => Lift(Temple(), 1.4f)),
    };

    /// <summary>Brightens a painted tile as a whole: the palette stays dark, the tile just reads under the light.</summary>
    private static PixelCanvas Lift(PixelCanvas c, float k)
    {
        // Changes the canvas in place and hands the same one back, which is fine for the painters'
        // results because they build a new canvas per call.
        for (int i = 0; i < c.Pixels.Length; i++) c.Pixels[i] = c.Pixels[i].Scaled(k);
        return c;
    }

    /// <summary>
    /// Mixes a coarse and a fine noise layer and cuts the sum into ramp levels 0 to 3; a higher
    /// detail gives the fine layer more weight.
    /// </summary>
    private static PixelCanvas NoiseBase(Ramp r, int seed, float cell = 24, float detail = 0.35f)
    {
        var c = new PixelCanvas(Size, Size) { Wrap = true };
        int period = (int)(Size / cell);
        // The fine layer has cells a quarter as wide, so it needs four times the period to repeat
        // over the same distance. With cell 32 that is 8 cells of 32 and 32 cells of 8, both 256
        // texels.
        int period2 = period * 4;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // The two weights add up to 1, so detail shifts the balance without changing the
                // overall brightness range. The seed offset keeps the fine layer from repeating
                // the coarse one.
                float n = ArtRandom.ValueNoise(x, y, cell, period, seed) * (1 - detail)
                          + ArtRandom.ValueNoise(x, y, cell / 4, period2, seed + 7) * detail;
                // Three shades, with dithered seams between them.
                float q = n * 3.2f;
                int lo = (int)q;
                // The fraction of q decides how often a texel moves up a level: n = 0.5 gives q =
                // 1.6, so level 1 with a dither strength of 0.54 towards level 2. At q = 3.2 a hit
                // would give level 4, which the clamp below brings back to 3.
                int level = PixelCanvas.DitherHit(x, y, (q - lo) * 0.9f) ? lo + 1 : lo;
                c.Set(x, y, r[Math.Clamp(level, 0, 3)]);
            }
        }
        return c;
    }

    public static PixelCanvas Forest()
    {
        var c = NoiseBase(Moss, 101);
        var rng = new ArtRandom(1001);
        // Grass tufts.
        for (int i = 0; i < 260; i++)
        {
            // A tuft is a foot with a blade up to the left and a taller one to the right, since y
            // grows downwards; half of them get a fourth texel.
            int x = rng.Next(Size), y = rng.Next(Size);
            var col = rng.Chance(0.7f) ? Moss.L : Green.D;
            c.Set(x, y, col);
            c.Set(x - 1, y - 1, col);
            c.Set(x + 1, y - 2, col);
            if (rng.Chance(0.5f)) c.Set(x + 2, y - 1, col);
        }
        // Fallen leaves and pebbles.
        for (int i = 0; i < 90; i++)
        {
            int x = rng.Next(Size), y = rng.Next(Size);
            var col = rng.Next(3) switch { 0 => Color32.FromHex(0x2c2420), 1 => Color32.FromHex(0x262a36), _ => Color32.FromHex(0x30281c) };
            c.Set(x, y, col);
            c.Set(x + 1, y, col);
            if (rng.Chance(0.4f)) c.Set(x, y + 1, col.Scaled(0.8f));
        }
        // Roots winding across.
        for (int i = 0; i < 5; i++)
        {
            float x = rng.Next(Size), y = rng.Next(Size), a = rng.Range(0f, MathF.Tau);
            for (int s = 0; s < 50; s++)
            {
                // The heading drifts by at most 0.35 radians a step, so the root bends smoothly
                // instead of jittering. Fifty steps of 1.5 texels make a path of 75, which may
                // leave the tile and relies on Wrap.
                a += rng.Range(-0.35f, 0.35f);
                x += MathF.Cos(a) * 1.5f;
                y += MathF.Sin(a) * 1.5f;
                c.Set((int)x, (int)y, Color32.FromHex(0x1d1712));
                c.Set((int)x, (int)y + 1, Color32.FromHex(0x150f0c));
            }
        }
        // A few pale mushrooms that catch the light.
        for (int i = 0; i < 6; i++)
        {
            int x = rng.Next(Size), y = rng.Next(Size);
            c.Set(x, y, Color32.FromHex(0x3a3446));
            c.Set(x + 1, y, Color32.FromHex(0x3a3446));
            c.Set(x, y + 1, Color32.FromHex(0x2a2630));
        }
        return c;
    }

    public static PixelCanvas Crypt()
    {
        var c = new PixelCanvas(Size, Size) { Wrap = true };
        var rng = new ArtRandom(2002);
        // This colour remains visible as the joints, because the stones are painted one texel
        // short of their cells.
        c.Clear(Stone.D);
        // Flagstones on a staggered grid of 32 texels, each its own shade and slightly inset.
        for (int row = 0; row < Size / 32; row++)
        {
            // Odd rows move by half a stone. Their last stone spans x 240 to 271, so its right
            // half wraps round to x 0 to 15.
            int shift = (row % 2) * 16;
            for (int col = 0; col < Size / 32; col++)
            {
                int x0 = col * 32 + shift, y0 = row * 32;
                var shade = rng.Next(3) switch { 0 => Stone.S, 1 => Stone.B, _ => Stone.B.Scaled(0.92f) };
                c.FillRect(x0 + 1, y0 + 1, 31, 31, shade);
                // Worn edge light on top, shadow at the bottom.
                for (int x = x0 + 1; x < x0 + 32; x++)
                {
                    c.Set(x, y0 + 1, Stone.L);
                    c.Set(x, y0 + 31, Stone.D);
                }
                // Speckle.
                for (int k = 0; k < 30; k++) c.Set(x0 + 2 + rng.Next(29), y0 + 2 + rng.Next(29), rng.Chance(0.5f) ? Stone.S : Stone.L);
                // Cracks on some stones.
                if (rng.Chance(0.35f))
                {
                    // A crack starts 4 to 27 rows down and runs for 12, so it can pass the stone's
                    // lower edge. The next row of stones is painted later and covers that overrun;
                    // from the last row it wraps onto the first and stays.
                    int cx = x0 + 4 + rng.Next(24), cy = y0 + 4 + rng.Next(24);
                    for (int s = 0; s < 12; s++)
                    {
                        c.Set(cx, cy, Stone.D);
                        cx += rng.Range(-1, 2);
                        cy += 1;
                    }
                }
            }
        }
        // Moss creeping along the seams.
        for (int i = 0; i < 140; i++)
        {
            // Multiples of 16 take in the upright joints of even rows (0, 32, 64) and of the
            // shifted odd rows (16, 48, 80).
            int x = rng.Next(Size / 16) * 16 + rng.Range(-1, 2), y = rng.Next(Size);
            c.Set(x, y, Moss.L);
        }
        return c;
    }

    public static PixelCanvas Ash()
    {
        // The palette ramp needs its class name here, because plain Ash means this method.
        var c = NoiseBase(ArtPalette.Ash, 303, cell: 32, detail: 0.45f);
        var rng = new ArtRandom(3003);
        // Cracked earth: cell borders of a wrapped Voronoi pattern.
        const int cells = 14;
        var pts = new Vector2[cells];
        for (int i = 0; i < cells; i++) pts[i] = new Vector2(rng.Next(Size), rng.Next(Size));
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float d1 = float.MaxValue, d2 = float.MaxValue;
                foreach (var p in pts)
                {
                    float dx = MathF.Abs(x - p.X), dy = MathF.Abs(y - p.Y);
                    // Takes the shorter way round the tile, so cells continue across the edges: x
                    // = 250 and a point at 5 are 245 apart directly but 11 with wrapping.
                    dx = MathF.Min(dx, Size - dx);
                    dy = MathF.Min(dy, Size - dy);
                    float d = dx * dx + dy * dy;
                    // The old nearest becomes the second nearest before it is replaced. Squared
                    // distances 9, 4, 6 end as d1 = 4 and d2 = 6.
                    if (d < d1) { d2 = d1; d1 = d; }
                    else if (d < d2) d2 = d;
                }
                // A texel nearly as close to two points lies on a border. The roots are needed, as
                // a difference of squares would make the line width depend on the distance: 100
                // and 121 give 10 and 11, a gap of 1, so the texel is drawn.
                if (MathF.Sqrt(d2) - MathF.Sqrt(d1) < 1.1f) c.Set(x, y, ArtPalette.Ash.D);
            }
        }
        // Dim embers and bone chips.
        for (int i = 0; i < 24; i++) c.Set(rng.Next(Size), rng.Next(Size), Color32.FromHex(0x4a2418));
        for (int i = 0; i < 16; i++)
        {
            int x = rng.Next(Size), y = rng.Next(Size);
            c.Set(x, y, Color32.FromHex(0x3c3630));
            c.Set(x + 1, y, Color32.FromHex(0x3c3630));
        }
        return c;
    }

    public static PixelCanvas Temple()
    {
        var c = new PixelCanvas(Size, Size) { Wrap = true };
        var rng = new ArtRandom(4004);
        var baseCol = Color32.FromHex(0x1c1826);
        var light = Color32.FromHex(0x262034);
        var inlay = Color32.FromHex(0x2a1f2e);
        var gold = Color32.FromHex(0x3a2e22);
        c.Clear(baseCol);
        for (int ty = 0; ty < Size; ty += 32)
        {
            for (int tx = 0; tx < Size; tx += 32)
            {
                // Neighbouring cells each draw their own edge, so the dark joint between two slabs
                // is two texels wide.
                c.Rect(tx, ty, 32, 32, Color32.FromHex(0x120f19));
                c.HLine(tx + 1, tx + 30, ty + 1, light);
                // Inlaid diamond with a dim gold centre.
                var dia = new[] { new Vector2(tx + 16, ty + 6), new Vector2(tx + 26, ty + 16), new Vector2(tx + 16, ty + 26), new Vector2(tx + 6, ty + 16) };
                c.FillPolygon(dia, inlay);
                c.FillRect(tx + 15, ty + 15, 2, 2, gold);
                // Wear: darken a few spots.
                for (int k = 0; k < 20; k++) c.Set(tx + 2 + rng.Next(28), ty + 2 + rng.Next(28), baseCol.Scaled(0.85f));
            }
        }
        // Large worn patches so the grid does not look printed.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (ArtRandom.ValueNoise(x, y, 32, Size / 32, 44) > 0.72f && PixelCanvas.DitherHit(x, y, 0.5f))
                    c.Set(x, y, c.Get(x, y).Scaled(0.8f));
        return c;
    }
}
