/*
 * Paints the default control sprites into one pixel array, uploads it as a single texture and cuts
 * named sprites out of it. The constructor does this in order: the paint helpers fill separate
 * cells, the texture is created, then each sprite's rectangle repeats the coordinates of its cell,
 * so moving a cell means changing both places. Pixels that no helper touches keep the default
 * Color32 value, which leaves the corners and the surroundings of the shapes empty.
 */
using Lanternfall.Engine.Core;
using System.Numerics;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.UI;

/// <summary>
/// The toolkit's default look, painted by code into one small texture: panel, button, field, check box, check
/// mark, slider track and knob, all nine-slice where they stretch. Games replace these sprites with their own.
/// </summary>
public sealed class UISkin
{
    /// <summary>
    /// Also the row stride: pixel (x, y) is at y * Size + x, so a cell reaching past column 127
    /// would spill into the next row.
    /// </summary>
    private const int Size = 128;
    /// <summary>
    /// Default replaces the held skin when there is none or its texture is disposed. The
    /// replacement starts with the standard colours, so changes made to the earlier skin are lost.
    /// </summary>
    private static readonly HostLocal<UISkin?> s_default = new();

    /// <summary>The current host's skin, painted on first use (its colours can be changed per host).</summary>
    public static UISkin Default => s_default.Value is { Texture.IsDisposed: false } skin ? skin : s_default.Value = new UISkin();

    public Texture Texture { get; }

    public Sprite Panel { get; }
    public Sprite Button { get; }
    public Sprite Field { get; }
    public Sprite CheckBox { get; }
    public Sprite CheckMark { get; }
    public Sprite Track { get; }
    public Sprite Knob { get; }
    public Sprite White { get; }

    /// <summary>
    /// These three colours do not affect the painted pixels; UIFactory copies them into labels,
    /// fills and carets as it builds them.
    /// </summary>
    public Color32 TextColor { get; set; } = new(236, 232, 220);
    public Color32 DimTextColor { get; set; } = new(150, 146, 140);
    public Color32 AccentColor { get; set; } = new(240, 178, 62);

    private UISkin()
    {
        var px = new Color32[Size * Size];
        var outline = new Color32(16, 14, 20);
        // Panel: dark body, light rim, 6 px border, rounded corners.
        PaintBox(px, 0, 0, 24, 24, 3, outline, new Color32(92, 84, 110), new Color32(34, 31, 44));
        // Button: warm body with a top highlight.
        PaintBox(px, 24, 0, 24, 24, 3, outline, new Color32(200, 186, 160), new Color32(88, 76, 96));
        // Has to follow PaintBox, which would paint over it. Row 4 lies inside the button's
        // 6-pixel slice border, so the line stays one source row thick when the button is
        // stretched in height.
        for (int x = 28; x < 44; x++) px[4 * Size + x] = new Color32(130, 116, 130);
        // Field: sunken dark body.
        PaintBox(px, 48, 0, 24, 24, 3, outline, new Color32(60, 56, 72), new Color32(18, 17, 24));
        // Check box and mark.
        PaintBox(px, 72, 0, 16, 16, 2, outline, new Color32(200, 186, 160), new Color32(24, 22, 30));
        PaintCheck(px, 88, 0, 16);
        // Track: thin rounded bar.
        PaintBox(px, 0, 24, 24, 12, 2, outline, new Color32(70, 64, 84), new Color32(30, 28, 38));
        PaintCircle(px, 24, 24, 16, outline, new Color32(240, 228, 200));
        for (int y = 40; y < 44; y++)
            for (int x = 0; x < 4; x++) px[y * Size + x] = Color32.White;

        Texture = TextureStore.Create(Size, Size, px, "ui skin", TextureFilter.Point);
        // Each slice border must cover the rounded corner and the 3-pixel rim band, or they would
        // be stretched with the middle. The smallest, 4 on the check box, still does.
        Panel = new Sprite(Texture, new RectInt(0, 0, 24, 24), border: SpriteBorder.Uniform(6), name: "ui panel");
        Button = new Sprite(Texture, new RectInt(24, 0, 24, 24), border: SpriteBorder.Uniform(6), name: "ui button");
        Field = new Sprite(Texture, new RectInt(48, 0, 24, 24), border: SpriteBorder.Uniform(6), name: "ui field");
        CheckBox = new Sprite(Texture, new RectInt(72, 0, 16, 16), border: SpriteBorder.Uniform(4), name: "ui check box");
        CheckMark = new Sprite(Texture, new RectInt(88, 0, 16, 16), name: "ui check mark");
        Track = new Sprite(Texture, new RectInt(0, 24, 24, 12), border: SpriteBorder.Uniform(5), name: "ui track");
        Knob = new Sprite(Texture, new RectInt(24, 24, 16, 16), name: "ui knob");
        White = new Sprite(Texture, new RectInt(0, 40, 4, 4), name: "ui white");
    }

    /// <summary>
    /// Paints a rounded box in three layers, choosing outline first, then rim, then body.
    /// </summary>
    private static void PaintBox(Color32[] px, int x0, int y0, int w, int h, int radius, Color32 outline, Color32 rim, Color32 body)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Distance past the centre of the nearest corner arc, and zero along the straight
                // sides. For w = 24 and radius 3, x = 0 gives 3, x = 3 to 20 gives 0 and x = 23
                // gives 3.
                int dx = Math.Max(0, Math.Max(radius - x, x - (w - 1 - radius)));
                int dy = Math.Max(0, Math.Max(radius - y, y - (h - 1 - radius)));
                if (dx * dx + dy * dy > radius * radius) continue;          // outside the rounded corner
                // The last test carries the outline round the corner. With radius 3, pixel (1, 1)
                // has 4 + 4 = 8, within 9 but above 4, so it is outline; (2, 2) has 2 and becomes
                // rim.
                bool edge = x == 0 || y == 0 || x == w - 1 || y == h - 1 || dx * dx + dy * dy > (radius - 1) * (radius - 1) && (dx > 0 && dy > 0);
                bool rimBand = x <= 2 || y <= 2 || x >= w - 3 || y >= h - 3;
                px[(y0 + y) * Size + x0 + x] = edge ? outline : rimBand ? rim : body;
            }
        }
    }

    /// <summary>
    /// The strokes have fixed coordinates; s only limits where dots may land and does not scale the
    /// mark.
    /// </summary>
    private static void PaintCheck(Color32[] px, int x0, int y0, int s)
    {
        var c = new Color32(255, 204, 80);
        void Dot(int x, int y)
        {
            for (int oy = 0; oy < 2; oy++)
                for (int ox = 0; ox < 2; ox++)
                {
                    int xx = x + ox, yy = y + oy;
                    if (xx >= 0 && yy >= 0 && xx < s && yy < s) px[(y0 + yy) * Size + x0 + xx] = c;
                }
        }
        // The short stroke runs from (3, 7) to (6, 10), and the long one from (6, 9) to (12, 3),
        // overlapping at the bend.
        for (int i = 0; i < 4; i++) Dot(3 + i, 7 + i);
        for (int i = 0; i < 7; i++) Dot(6 + i, 10 - i - 1);
    }

    private static void PaintCircle(Color32[] px, int x0, int y0, int d, Color32 outline, Color32 body)
    {
        float r = d / 2f;
        for (int y = 0; y < d; y++)
        {
            for (int x = 0; x < d; x++)
            {
                // Measured from the pixel's centre, hence the half, which keeps the disc
                // symmetrical for an even diameter.
                float dist = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                if (dist > r) continue;
                // For d = 16 the outline takes distances above 6.5 and up to 8, a ring about one
                // and a half pixels wide.
                px[(y0 + y) * Size + x0 + x] = dist > r - 1.5f ? outline : body;
            }
        }
    }
}
