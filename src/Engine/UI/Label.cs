using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;

namespace Lanternfall.Engine.UI;

/// <summary>
/// A text element: the string laid out in the object's rectangle with the system UI font (per-glyph CJK
/// fallback), &lt;color=#RRGGBB&gt; and &lt;br&gt; tags, alignment, wrapping and shrink-to-fit. The layout is
/// cached and redone only when the text, a setting or the rectangle's size changes. Sizes are canvas units.
/// </summary>
public class Label : Graphic, ILayoutElement
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measureWidth = new(), _measureHeight = new();
    private TextSettings _settings = new();
    private string? _text = "";
    // Text set as characters (counters, timers): no string is made unless Text is read.
    private char[] _chars = [];
    private int _charCount;
    private bool _fromChars;
    private Font? _font;

    public Label() => RaycastTarget = false;

    private static readonly Core.HostLocal<float> s_textScale = new(() => 1f);

    /// <summary>
    /// The player's text size for every label of the host: the designed size times this. Above 1 a label shrinks
    /// back towards its designed size (never below it, or below its own minimum when it already shrinks) where the
    /// larger text would leave its rectangle, so no screen overflows.
    /// </summary>
    public static float TextScale
    {
        get => s_textScale.Value;
        set => s_textScale.Value = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>The settings laid out: the designed ones with the host's text size applied.</summary>
    private TextSettings Effective
    {
        get
        {
            float scale = s_textScale.Value;
            if (scale == 1f) return _settings;
            var s = _settings;
            s.FontSize = _settings.FontSize * scale;
            if (scale > 1f)
            {
                s.MinFontSize = _settings.ShrinkToFit ? _settings.MinFontSize : _settings.FontSize;
                s.ShrinkToFit = true;
            }
            else s.MinFontSize = _settings.MinFontSize * scale;
            return s;
        }
    }

    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            _text = value ?? "";
            _fromChars = false;
        }
    }

    /// <summary>Sets the text from characters, copied; nothing is allocated once the buffer is large enough, and the
    /// layout is redone only when they differ from the shown ones.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_fromChars && text.SequenceEqual(_chars.AsSpan(0, _charCount))) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(16, text.Length * 2)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _fromChars = true;
        _text = null;
    }

    /// <summary>Shows <paramref name="prefix"/> followed by <paramref name="number"/> in decimal, without a string.</summary>
    public void SetNumber(long number, ReadOnlySpan<char> prefix = default)
    {
        Span<char> buf = stackalloc char[prefix.Length + 20];
        prefix.CopyTo(buf);
        number.TryFormat(buf[prefix.Length..], out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(buf[..(prefix.Length + n)]);
    }

    /// <summary>The text's length (no string is made for text set as characters).</summary>
    public int TextLength => _fromChars ? _charCount : _text!.Length;

    private void LayOut(TextLayout layout, in TextSettings settings, Vector2 box)
    {
        if (_fromChars) layout.Update(Font, _chars.AsSpan(0, _charCount), settings, box);
        else layout.Update(Font, _text, settings, box);
    }

    public Font Font
    {
        get => _font ??= Fonts.Default;
        set => _font = value;
    }

    public float FontSize { get => _settings.FontSize; set => _settings.FontSize = value; }

    public TextAlignment Alignment { get => _settings.Alignment; set => _settings.Alignment = value; }

    /// <summary>Break lines at the rectangle's width; off lets lines run past it.</summary>
    public bool Wrap { get => _settings.Wrap; set => _settings.Wrap = value; }

    public bool RichText { get => _settings.RichText; set => _settings.RichText = value; }

    /// <summary>Shrinks the size down to <see cref="MinFontSize"/> until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get => _settings.ShrinkToFit; set => _settings.ShrinkToFit = value; }

    public float MinFontSize { get => _settings.MinFontSize; set => _settings.MinFontSize = value; }

    public float LineSpacing { get => _settings.LineSpacing; set => _settings.LineSpacing = value; }

    /// <summary>The layout for the current rectangle (laid out now if anything changed).</summary>
    public TextLayout Layout
    {
        get
        {
            LayOut(_layout, Effective, RectTransform.Rect.Size);
            return _layout;
        }
    }

    /// <summary>Width of the text on one line (no wrapping), for layout groups and fitters.</summary>
    public float PreferredWidth
    {
        get
        {
            var s = Effective;
            s.ShrinkToFit = false;
            s.Alignment = TextAlignment.UpperLeft;
            LayOut(_measureWidth, s, new Vector2(float.PositiveInfinity));
            return _measureWidth.Size.X;
        }
    }

    public float PreferredHeight(float width)
    {
        var s = Effective;
        s.ShrinkToFit = false;
        s.Alignment = TextAlignment.UpperLeft;
        LayOut(_measureHeight, s, new Vector2(width > 0 ? width : float.PositiveInfinity, float.PositiveInfinity));
        return _measureHeight.Size.Y;
    }

    float ILayoutElement.PreferredWidth => PreferredWidth;

    /// <summary>Characters the label may come to show besides its text (a counter's digits), warmed with it.</summary>
    public string? WarmCharacters { get; set; }

    /// <summary>The label swells and shrinks (a pop-in): its glyphs come from a few coarse sizes, drawn scaled, rather
    /// than being made at every pixel size it passes through.</summary>
    public bool AnimatedScale { get; set; }

    /// <summary>
    /// Rasterizes the text and <see cref="WarmCharacters"/> at the size the label is drawn at now, times every scale
    /// from <paramref name="minScale"/> to <paramref name="maxScale"/> (an animation's range), so that showing them
    /// later makes no glyphs in the middle of play. Called while a screen loads.
    /// </summary>
    public void WarmGlyphs(float minScale = 1f, float maxScale = 1f)
    {
        var layout = Layout;
        if (layout.Font is not { } font) return;
        var m = RectTransform.LocalToScreen;
        float em = layout.FontSize * font.EmPerSize * new Vector2(m.M21, m.M22).Length();
        if (!(em >= 0.5f) || !float.IsFinite(em)) return;
        var atlas = TextDrawer.Atlas;
        int last = -1;
        float from = em * Math.Min(minScale, maxScale), to = em * Math.Max(minScale, maxScale);
        // Buckets are whole pixels: half-pixel steps meet every one of the range.
        for (float e = from; ; e = Math.Min(to, e + 0.5f))
        {
            int bucket = AnimatedScale ? GlyphAtlas.CoarseBucketFor(e) : GlyphAtlas.BucketFor(e);
            if (bucket != last)
            {
                atlas.Prepare(font, layout.Glyphs, bucket);
                if (WarmCharacters is { } extra) atlas.Warm(font, extra, bucket);
                last = bucket;
            }
            if (e >= to) break;
        }
    }

    protected internal override void Draw(in UIDrawContext ctx)
    {
        if (TextLength == 0) return;
        var color = ctx.Apply(EffectiveColor);
        if (color.A == 0) return;
        var layout = Layout;
        var r = RectTransform.Rect;
        var topLeft = Vector2.Transform(new Vector2(r.X, r.YMax), ctx.LocalToScreen);
        TextDrawer.Draw(layout, topLeft, ctx.PixelScale.Y, color, AnimatedScale);
    }
}
