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
    private string _text = "";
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
        get => _text;
        set => _text = value ?? "";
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
            _layout.Update(Font, _text, Effective, RectTransform.Rect.Size);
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
            _measureWidth.Update(Font, _text, s, new Vector2(float.PositiveInfinity));
            return _measureWidth.Size.X;
        }
    }

    public float PreferredHeight(float width)
    {
        var s = Effective;
        s.ShrinkToFit = false;
        s.Alignment = TextAlignment.UpperLeft;
        _measureHeight.Update(Font, _text, s, new Vector2(width > 0 ? width : float.PositiveInfinity, float.PositiveInfinity));
        return _measureHeight.Size.Y;
    }

    float ILayoutElement.PreferredWidth => PreferredWidth;

    protected internal override void Draw(in UIDrawContext ctx)
    {
        if (_text.Length == 0) return;
        var color = ctx.Apply(EffectiveColor);
        if (color.A == 0) return;
        var layout = Layout;
        var r = RectTransform.Rect;
        var topLeft = Vector2.Transform(new Vector2(r.X, r.YMax), ctx.LocalToScreen);
        TextDrawer.Draw(layout, topLeft, ctx.PixelScale.Y, color);
    }
}
