/*
 * Paints the menu art texel by texel and hands it out as sprites, one finished skin per theme.
 * Current asks For, which returns the cached skin of a theme or builds one when there is none or
 * its atlas texture has been disposed. The constructor draws each piece in the base palette P,
 * passes it through ThemedBuilder for regrading, builds the atlas and only then looks the sprites
 * up by name. The static colour properties are a separate path: they grade a P colour for the
 * theme in use on each read. Portrait works on demand, outside the atlas, with a cache in each
 * skin.
 */
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using Lanternfall.Engine.UI;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI;

/// <summary>
/// The game's one look for menus: night-dark frames rimmed in old bronze, warm lantern gold for what is chosen or
/// pointed at, parchment text. Painted by code into one atlas on first use; every screen takes its frames, button
/// states and colours from here (through <see cref="GameUIFactory"/>), so they all match.
/// </summary>
public sealed class GameUISkin
{
    [ProcessConstant("the skins' art is painted by code, one per theme; each is remade when its texture is disposed")]
    private static readonly GameUISkin?[] s_byTheme = new GameUISkin?[4];

    /// <summary>The skin of the theme in use.</summary>
    public static GameUISkin Current => For(Meta.SkinManager.UITheme);

    /// <summary>
    /// A theme value outside the table is clamped to the nearest slot, so 7 would give the skin of
    /// index 3. A rebuilt skin is a new object with new sprites, so code that kept a sprite from
    /// the former one still points into the disposed atlas; ask again instead of holding on to it.
    /// </summary>
    public static GameUISkin For(Meta.Theme theme)
    {
        int i = Math.Clamp((int)theme, 0, s_byTheme.Length - 1);
        var s = s_byTheme[i];
        // The pattern fails for an empty slot as well as for a disposed texture, so one test
        // covers both first use and rebuilding. The new skin is stored and returned by the same
        // expression.
        return s is { Atlas.Texture.IsDisposed: false } ? s : s_byTheme[i] = new GameUISkin((Meta.Theme)i);
    }

    /// <summary>The theme this skin was painted for.</summary>
    public Meta.Theme Theme { get; }

    /// <summary>
    /// Filled once by the constructor and keyed by object identity, so only the very sprites of
    /// this atlas are found. Portraits are not entered, and NameOf gives null for them.
    /// </summary>
    private readonly Dictionary<Sprite, string> _names = new(ReferenceEqualityComparer.Instance);

    /// <summary>The name of one of this skin's sprites, or null when it is not one of them.</summary>
    public string? NameOf(Sprite? sprite) => sprite is not null && _names.TryGetValue(sprite, out var n) ? n : null;

    /// <summary>
    /// Takes the names given to Add in the constructor, such as "btn_hover", and gives null for one
    /// the atlas lacks. Each theme's skin uses the same names, so NameOf on one skin followed by
    /// Get on another finds the counterpart of a sprite.
    /// </summary>
    public Sprite? Get(string name) => Atlas.TryGet(name, out var s) ? s : null;

    // The palette as the current theme shows it; the art below is painted from the base palette (P) and regraded.
    public static Color32 Night => Themed(P.Night);
    public static Color32 Body => Themed(P.Body);
    public static Color32 BodyLow => Themed(P.BodyLow);
    public static Color32 Outline => Themed(P.Outline);
    public static Color32 Bronze => Themed(P.Bronze);
    public static Color32 BronzeLight => Themed(P.BronzeLight);
    public static Color32 Lantern => Themed(P.Lantern);
    public static Color32 LanternDeep => Themed(P.LanternDeep);
    public static Color32 Ember => Themed(P.Ember);
    public static Color32 Parchment => Themed(P.Parchment);
    public static Color32 DimText => Themed(P.DimText);
    public static Color32 Backdrop => Themed(P.Backdrop);

    /// <summary>The base palette (the classic theme), which every theme regrades.</summary>
    public static class P
    {
        /// <summary>
        /// These values do not change with the theme. The drawing methods must use them and not the
        /// themed properties above, because ThemedBuilder grades the finished pixels and an already
        /// graded colour would be graded twice.
        /// </summary>
        public static readonly Color32 Night = new(12, 10, 18);
        public static readonly Color32 Body = new(28, 24, 38);
        public static readonly Color32 BodyLow = new(19, 16, 27);
        public static readonly Color32 Outline = new(6, 5, 9);
        public static readonly Color32 Bronze = new(92, 70, 48);
        public static readonly Color32 BronzeLight = new(168, 129, 74);
        public static readonly Color32 Lantern = new(242, 196, 107);
        public static readonly Color32 LanternDeep = new(232, 137, 58);
        public static readonly Color32 Ember = new(178, 64, 40);
        public static readonly Color32 Parchment = new(237, 227, 204);
        public static readonly Color32 DimText = new(156, 146, 132);
        /// <summary>
        /// The fourth value is the alpha: 178 of 255 covers the scene to about 70 percent.
        /// </summary>
        public static readonly Color32 Backdrop = new(6, 4, 10, 178);
    }

    /// <summary>The base colour <paramref name="c"/> under the current theme.</summary>
    public static Color32 Themed(Color32 c) => Themed(Meta.SkinManager.UITheme, c);

    /// <summary>
    /// The normal theme gets the base colour back untouched; the others go through the same
    /// ThemeGrade as the art, which keeps texts and frames in step. The result is computed per
    /// call, so a colour stored earlier does not follow a later theme change.
    /// </summary>
    public static Color32 Themed(Meta.Theme theme, Color32 c) => theme == Meta.Theme.Normal ? c : Art.SkinPainter.ThemeGrade(theme, c);

    /// <summary>
    /// For reads the disposed state of this atlas's texture to decide whether the whole skin is
    /// still usable.
    /// </summary>
    public SpriteAtlas Atlas { get; }

    /// <summary>Big frames: screens and panels (border 10 texels).</summary>
    public Sprite PanelFrame { get; }

    /// <summary>The confirmation dialog's frame, with an ember band under the top rim.</summary>
    public Sprite DialogFrame { get; }

    /// <summary>A lighter, quieter frame for plain tips.</summary>
    public Sprite TipsFrame { get; }

    /// <summary>Inset well for descriptions and lists.</summary>
    public Sprite Inset { get; }

    public Sprite ButtonNormal { get; }
    public Sprite ButtonHover { get; }
    public Sprite ButtonPressed { get; }
    public Sprite ButtonSelected { get; }
    public Sprite ButtonDisabled { get; }

    /// <summary>Primary action buttons (confirm, play): warmer body.</summary>
    public Sprite ButtonPrimary { get; }

    public Sprite CardNormal { get; }
    public Sprite CardHover { get; }
    public Sprite CardSelected { get; }

    /// <summary>The gold frame over a card that is on (drawn without a centre).</summary>
    public Sprite CardOn { get; }

    public Sprite TabOn { get; }
    public Sprite TabOff { get; }
    public Sprite Divider { get; }

    /// <summary>The small lantern-gold diamond at the middle of a divider.</summary>
    public Sprite Gem { get; }
    public Sprite Lock { get; }
    public Sprite Close { get; }
    public Sprite Glow { get; }
    public Sprite White { get; }

    /// <summary>Canvas units per texel of the frames' borders.</summary>
    public const float BorderScale = 2f;

    /// <summary>
    /// The resting sprite is not part of the set; the factory puts it on the image itself. Primary
    /// buttons get this same set, so their warmer body shows only at rest.
    /// </summary>
    public SpriteState ButtonStates => new(ButtonHover, ButtonPressed, ButtonSelected, ButtonDisabled);

    /// <summary>
    /// Cards have no art of their own for two of the states: pressed reuses the selected look, and
    /// disabled falls back to the normal one.
    /// </summary>
    public SpriteState CardStates => new(CardHover, CardSelected, CardSelected, CardNormal);

    private GameUISkin(Meta.Theme theme)
    {
        Theme = theme;
        var b = new ThemedBuilder(new SpriteAtlasBuilder(1024, 2), theme);
        // The border must enclose whatever may not stretch. Of 32 texels, 10 on each side stay
        // fixed and the middle 12 stretch; the rim, the rivets and the ember band (rows 5 and 6)
        // all lie inside those 10.
        b.Add("panel", Frame(32, 32, P.Bronze, P.BronzeLight, P.Body, P.BodyLow, rivets: true, band: null), border: SpriteBorder.Uniform(10));
        b.Add("dialog", Frame(32, 32, P.Bronze, P.Lantern, P.Body, P.BodyLow, rivets: true, band: P.Ember), border: SpriteBorder.Uniform(10));
        b.Add("tips", Frame(32, 32, new Color32(70, 58, 52), new Color32(140, 118, 92), new Color32(34, 29, 40), new Color32(26, 22, 31), rivets: false, band: null), border: SpriteBorder.Uniform(10));
        b.Add("inset", InsetArt(24, 24), border: SpriteBorder.Uniform(6));
        b.Add("btn", Button(new Color32(46, 37, 52), new Color32(34, 27, 40), P.Bronze, P.BronzeLight), border: SpriteBorder.Uniform(8));
        b.Add("btn_hover", Button(new Color32(66, 50, 60), new Color32(48, 36, 46), P.BronzeLight, P.Lantern), border: SpriteBorder.Uniform(8));
        // The body gradient is turned round here, darker at the top than at the bottom, which
        // together with the pressed flag makes the button look pushed in.
        b.Add("btn_pressed", Button(new Color32(30, 24, 34), new Color32(40, 31, 42), P.Bronze, P.BronzeLight, pressed: true), border: SpriteBorder.Uniform(8));
        b.Add("btn_selected", Button(new Color32(70, 52, 56), new Color32(52, 38, 44), P.Lantern, new Color32(255, 230, 170)), border: SpriteBorder.Uniform(8));
        b.Add("btn_disabled", Button(new Color32(34, 32, 38), new Color32(28, 26, 32), new Color32(58, 54, 60), new Color32(80, 76, 82)), border: SpriteBorder.Uniform(8));
        b.Add("btn_primary", Button(new Color32(110, 58, 34), new Color32(80, 40, 26), P.BronzeLight, P.Lantern), border: SpriteBorder.Uniform(8));
        b.Add("card", Card(new Color32(30, 26, 40), new Color32(22, 19, 30), P.Bronze), border: SpriteBorder.Uniform(8));
        b.Add("card_hover", Card(new Color32(44, 36, 50), new Color32(30, 25, 38), P.BronzeLight), border: SpriteBorder.Uniform(8));
        b.Add("card_selected", Card(new Color32(50, 40, 52), new Color32(34, 28, 40), P.Lantern), border: SpriteBorder.Uniform(8));
        b.Add("card_on", CardGlow(24, 24), border: SpriteBorder.Uniform(8));
        b.Add("tab_on", Tab(P.Lantern, new Color32(64, 48, 52)), border: new SpriteBorder(8, 8, 8, 4));
        b.Add("tab_off", Tab(P.Bronze, new Color32(30, 26, 38)), border: new SpriteBorder(8, 8, 8, 4));
        b.Add("divider", DividerArt(), border: new SpriteBorder(6, 0, 6, 0));
        b.Add("gem", GemArt());
        b.Add("lock", LockArt());
        b.Add("close", CloseArt());
        b.Add("glow", GlowArt(32));
        Atlas = b.Inner.Build("game ui skin " + theme);
        // Runs after Build because the sprites exist only from then on.
        foreach (var n in Atlas.Names) _names[Atlas.Get(n)] = n;

        // The names from here on must match those given to Add above; a renamed piece has to be
        // changed in both places.
        PanelFrame = Atlas.Get("panel");
        DialogFrame = Atlas.Get("dialog");
        TipsFrame = Atlas.Get("tips");
        Inset = Atlas.Get("inset");
        ButtonNormal = Atlas.Get("btn");
        ButtonHover = Atlas.Get("btn_hover");
        ButtonPressed = Atlas.Get("btn_pressed");
        ButtonSelected = Atlas.Get("btn_selected");
        ButtonDisabled = Atlas.Get("btn_disabled");
        ButtonPrimary = Atlas.Get("btn_primary");
        CardNormal = Atlas.Get("card");
        CardHover = Atlas.Get("card_hover");
        CardSelected = Atlas.Get("card_selected");
        CardOn = Atlas.Get("card_on");
        TabOn = Atlas.Get("tab_on");
        TabOff = Atlas.Get("tab_off");
        Divider = Atlas.Get("divider");
        Gem = Atlas.Get("gem");
        Lock = Atlas.Get("lock");
        Close = Atlas.Get("close");
        Glow = Atlas.Get("glow");
        White = Atlas.White;
    }

    /// <summary>Regrades every canvas to the theme before it enters the atlas.</summary>
    private sealed class ThemedBuilder(SpriteAtlasBuilder inner, Meta.Theme theme)
    {
        /// <summary>
        /// Lets the constructor call Build once all pieces are in.
        /// </summary>
        public SpriteAtlasBuilder Inner => inner;

        /// <summary>
        /// Changes the canvas it is given, so each canvas may be added only once; a second Add
        /// would grade its pixels again.
        /// </summary>
        public void Add(string name, PixelCanvas c, SpriteBorder border = default)
        {
            if (theme != Meta.Theme.Normal)
            {
                // The graded values are written back through this array, and the canvas itself is
                // then handed on, so the grading has to finish before inner.Add.
                var px = c.Pixels;
                for (int i = 0; i < px.Length; i++) px[i] = Themed(theme, px[i]);
            }
            inner.Add(name, c, border: border);
        }
    }

    /// <summary>
    /// Belongs to one skin, so another theme's skin, or a rebuilt one, draws its portraits anew.
    /// </summary>
    private readonly Dictionary<string, Sprite> _portraits = new(StringComparer.Ordinal);

    /// <summary>A stand-in portrait for a character without art: a hooded figure holding a lantern, its cloak hue
    /// taken from the name so every character looks different.</summary>
    public Sprite Portrait(string name)
    {
        if (_portraits.TryGetValue(name, out var s)) return s;
        // An FNV-1a style hash over the UTF-16 characters, relying on uint multiplication wrapping
        // round. Unlike string.GetHashCode, which differs between runs of the program, it gives a
        // name the same cloak every time.
        uint h = 2166136261;
        foreach (char ch in name) h = (h ^ ch) * 16777619;
        // The remainder picks one of 360 hue steps, giving a hue from 0 up to but not including 1;
        // the fixed saturation and brightness keep every cloak equally muted.
        var cloak = HueColor((h % 360) / 360f, 0.45f, 0.55f);
        var c = new PixelCanvas(20, 24);
        var shade = Mix(cloak, P.Outline, 0.45f);
        // Later shapes cover earlier ones, so the order is cloak, hood, face, eyes, lantern, with
        // the outline last around the finished figure.
        c.FillEllipse(9.5f, 17f, 7.5f, 7f, cloak);
        c.FillRect(2, 17, 16, 7, cloak);
        c.FillCircle(9.5f, 8.5f, 5.5f, shade);
        // The face sits one texel lower than the hood and is smaller: the hood starts at 3 and the
        // face at about 5.9, but they end at 14 and 13.1, so most of the hood shows above the
        // brow.
        c.FillCircle(9.5f, 9.5f, 3.6f, new Color32(236, 200, 170));
        c.FillRect(7, 9, 1, 1, P.Outline);
        c.FillRect(11, 9, 1, 1, P.Outline);
        c.FillCircle(16f, 18f, 2.2f, P.Lantern);
        c.Set(16, 18, new Color32(255, 250, 220));
        c.Outline(P.Outline);
        // The portrait gets a texture of its own, since the atlas is already built by the time a
        // name is asked for.
        var tex = TextureStore.Create(c.Width, c.Height, c.Pixels, name);
        s = Sprite.FromTexture(tex, name: name);
        _portraits[name] = s;
        return s;
    }

    /// <summary>
    /// Converts hue, saturation and value, each from 0 to 1, to a colour. The three ramps give the
    /// pure hue after clamping, and saturation then blends it with white before val scales it. For
    /// hue 0, sat 0.45 and val 0.55, red is 0.55 while green and blue are 0.55 × 0.55, about 0.30.
    /// </summary>
    private static Color32 HueColor(float hue, float sat, float val)
    {
        float r = Math.Abs(hue * 6 - 3) - 1, g = 2 - Math.Abs(hue * 6 - 2), bl = 2 - Math.Abs(hue * 6 - 4);
        r = Math.Clamp(r, 0, 1); g = Math.Clamp(g, 0, 1); bl = Math.Clamp(bl, 0, 1);
        return Color32.FromFloats(val * (1 - sat + sat * r), val * (1 - sat + sat * g), val * (1 - sat + sat * bl));
    }

    private static Color32 Mix(Color32 a, Color32 b, float t) => Color32.Lerp(a, b, t);

    // P.Outline, a two-texel rim lit from the top, a dark groove, then a body darkening downwards.
    private static PixelCanvas Frame(int w, int h, Color32 rim, Color32 rimLight, Color32 body, Color32 bodyLow, bool rivets, Color32? band)
    {
        var c = new PixelCanvas(w, h);
        // Dividing by h - 1 makes the first row exactly body and the last exactly bodyLow; h must
        // therefore be above 1. The whole area is filled first and the rings are laid over it from
        // the outside in.
        for (int y = 0; y < h; y++) c.HLine(0, w - 1, y, Mix(body, bodyLow, y / (float)(h - 1)));
        c.Rect(0, 0, w, h, P.Outline);
        c.Rect(1, 1, w - 2, h - 2, rim);
        c.Rect(2, 2, w - 4, h - 4, rim);
        c.HLine(2, w - 3, 1, rimLight);
        c.HLine(3, w - 4, 2, Mix(rim, rimLight, 0.5f));
        c.Rect(3, 3, w - 6, h - 6, P.Outline);
        c.Rect(4, 4, w - 8, h - 8, Mix(body, P.Outline, 0.4f));
        if (band is { } bd)
        {
            c.HLine(4, w - 5, 5, bd);
            c.HLine(4, w - 5, 6, Mix(bd, body, 0.6f));
        }
        // Cut corners.
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) }) c.Set(x, y, Color32.Clear);
        if (rivets)
        {
            // Each rivet is 2 × 2 texels, so the right and lower ones start at w - 3: in a width
            // of 32 they cover 29 and 30, mirroring 1 and 2. That keeps them off the cut corner
            // texels.
            foreach (var (x, y) in new[] { (1, 1), (w - 3, 1), (1, h - 3), (w - 3, h - 3) })
            {
                c.FillRect(x, y, 2, 2, rimLight);
                // Darkening the lower right texel makes the rivet look round under light from
                // above.
                c.Set(x + 1, y + 1, Mix(rimLight, P.Outline, 0.5f));
            }
        }
        return c;
    }

    /// <summary>
    /// Looks sunken because the shading is the reverse of a raised frame: dark lines under the top
    /// and left edges, a lighter one along the bottom.
    /// </summary>
    private static PixelCanvas InsetArt(int w, int h)
    {
        var c = new PixelCanvas(w, h);
        c.FillRect(0, 0, w, h, new Color32(14, 12, 20));
        c.Rect(0, 0, w, h, new Color32(50, 40, 40));
        c.HLine(1, w - 2, 1, P.Outline);
        c.VLine(1, 1, h - 2, P.Outline);
        c.HLine(1, w - 2, h - 2, new Color32(40, 33, 36));
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) }) c.Set(x, y, Color32.Clear);
        return c;
    }

    private static PixelCanvas Button(Color32 top, Color32 bottom, Color32 rim, Color32 rimLight, bool pressed = false)
    {
        const int w = 24, h = 24;
        var c = new PixelCanvas(w, h);
        for (int y = 0; y < h; y++) c.HLine(0, w - 1, y, Mix(top, bottom, y / (float)(h - 1)));
        c.Rect(0, 0, w, h, P.Outline);
        c.Rect(1, 1, w - 2, h - 2, rim);
        // Pressing moves the light from the top rim to the bottom one, as if the button had tilted
        // inwards; the sheen below also drops by one row.
        c.HLine(2, w - 3, pressed ? h - 2 : 1, rimLight);
        c.Rect(2, 2, w - 4, h - 4, Mix(rim, P.Outline, 0.55f));
        // A soft sheen on the upper body.
        c.HLine(3, w - 4, pressed ? 4 : 3, Mix(top, Color32.White, 0.12f));
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) }) c.Set(x, y, Color32.Clear);
        // With the corner texels cleared, the outline would break there. Darkening the next texel
        // on each diagonal closes it again and rounds the shape.
        c.Set(1, 1, P.Outline);
        c.Set(w - 2, 1, P.Outline);
        c.Set(1, h - 2, P.Outline);
        c.Set(w - 2, h - 2, P.Outline);
        return c;
    }

    private static PixelCanvas Card(Color32 top, Color32 bottom, Color32 rim)
    {
        const int w = 24, h = 24;
        var c = new PixelCanvas(w, h);
        for (int y = 0; y < h; y++) c.HLine(0, w - 1, y, Mix(top, bottom, y / (float)(h - 1)));
        c.Rect(0, 0, w, h, P.Outline);
        c.Rect(1, 1, w - 2, h - 2, rim);
        c.Rect(2, 2, w - 4, h - 4, Mix(rim, P.Outline, 0.7f));
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) }) c.Set(x, y, Color32.Clear);
        return c;
    }

    // A two-texel gold ring with a faint inner glow; the centre stays clear.
    private static PixelCanvas CardGlow(int w, int h)
    {
        var c = new PixelCanvas(w, h);
        c.Rect(0, 0, w, h, P.Lantern);
        c.Rect(1, 1, w - 2, h - 2, new Color32(255, 226, 160));
        // The alpha falls from 150 to 70 to 28 over three rings. They end at texel 4, inside the
        // 8-texel border, so the glow keeps its width on a card of any size.
        c.Rect(2, 2, w - 4, h - 4, P.LanternDeep.WithAlpha(150));
        c.Rect(3, 3, w - 6, h - 6, P.LanternDeep.WithAlpha(70));
        c.Rect(4, 4, w - 8, h - 8, P.LanternDeep.WithAlpha(28));
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) }) c.Set(x, y, Color32.Clear);
        return c;
    }

    /// <summary>
    /// Outline and rim run along the top and down both sides only. The bottom is left open, so the
    /// tab seems to join what lies beneath it.
    /// </summary>
    private static PixelCanvas Tab(Color32 rim, Color32 body)
    {
        const int w = 24, h = 16;
        var c = new PixelCanvas(w, h);
        c.FillRect(0, 0, w, h, body);
        c.HLine(1, w - 2, 0, P.Outline);
        c.VLine(0, 1, h - 1, P.Outline);
        c.VLine(w - 1, 1, h - 1, P.Outline);
        c.HLine(1, w - 2, 1, rim);
        c.VLine(1, 2, h - 1, rim);
        c.VLine(w - 2, 2, h - 1, rim);
        c.HLine(2, w - 3, 2, Mix(rim, body, 0.5f));
        return c;
    }

    // A thin bronze line, fading out at both ends (the middle stretches).
    private static PixelCanvas DividerArt()
    {
        var c = new PixelCanvas(16, 5);
        for (int x = 0; x < 16; x++)
        {
            // Rises from 0 at the end columns by 0.2 per texel to 1 at columns 5 to 10. The
            // 6-texel borders leave columns 6 to 9 to stretch, all at full strength, so the fades
            // keep their length however wide the divider is.
            float edge = Math.Min(1f, Math.Min(x, 15 - x) / 5f);
            c.Set(x, 2, P.BronzeLight.WithAlpha(edge));
            c.Set(x, 1, P.Bronze.WithAlpha(edge * 0.5f));
            c.Set(x, 3, P.Bronze.WithAlpha(edge * 0.5f));
        }
        return c;
    }

    private static PixelCanvas GemArt()
    {
        var c = new PixelCanvas(9, 9);
        c.FillPolygon(new[] { new System.Numerics.Vector2(4.5f, 0), new System.Numerics.Vector2(9, 4.5f), new System.Numerics.Vector2(4.5f, 9), new System.Numerics.Vector2(0, 4.5f) }, P.BronzeLight);
        // The second diamond is 2 texels smaller towards each point, which leaves the bronze one
        // showing as a rim.
        c.FillPolygon(new[] { new System.Numerics.Vector2(4.5f, 2), new System.Numerics.Vector2(7, 4.5f), new System.Numerics.Vector2(4.5f, 7), new System.Numerics.Vector2(2, 4.5f) }, P.Lantern);
        c.Set(4, 3, new Color32(255, 248, 220));
        return c;
    }

    private static PixelCanvas LockArt()
    {
        var c = new PixelCanvas(12, 14);
        // The shackle is a whole ring reaching down to 9.5; the body, painted next from row 6,
        // hides its lower part, so the two must stay in this order.
        c.Ring(6, 5.5f, 2.2f, 4f, new Color32(190, 180, 170));
        c.FillRect(1, 6, 10, 8, new Color32(150, 120, 70));
        c.Rect(1, 6, 10, 8, P.Outline);
        c.FillRect(5, 8, 2, 3, P.Outline);
        c.HLine(2, 9, 7, new Color32(200, 168, 100));
        return c;
    }

    private static PixelCanvas CloseArt()
    {
        var c = new PixelCanvas(12, 12);
        c.ThickLine(2, 2, 9.5f, 9.5f, 2.2f, P.Parchment);
        c.ThickLine(9.5f, 2, 2, 9.5f, 2.2f, P.Parchment);
        return c;
    }

    private static PixelCanvas GlowArt(int d)
    {
        var c = new PixelCanvas(d, d);
        float r = d / 2f;
        for (int y = 0; y < d; y++)
        {
            for (int x = 0; x < d; x++)
            {
                // Measures from the texel's centre (the added 0.5) and divides by the radius, so 0
                // is the middle and 1 the edge; this keeps the glow symmetrical for an even d.
                float dist = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                if (dist >= 1) continue;
                // Squaring makes the light fall off quickly and fade out softly: halfway to the
                // edge the alpha is 0.25, not 0.5.
                float a = (1 - dist) * (1 - dist);
                c.Set(x, y, P.Lantern.WithAlpha(a));
            }
        }
        return c;
    }
}
