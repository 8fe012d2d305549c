using System.Numerics;
using System.Text;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Rendering.Text;

/// <summary>A glyph placed by a layout: pen x and baseline y in layout units, y down from the top of the box.</summary>
public struct LaidGlyph
{
    public int Codepoint;
    public GlyphSource Source;
    public float X;
    public float Baseline;
    /// <summary>Colour from a &lt;color&gt; tag; without one the text's own colour applies at draw time.</summary>
    public Color32 TagColor;
    public bool HasTagColor;
    /// <summary>Atlas slot cached by the renderer for <see cref="TextLayout.RasterBucket"/>; −1 before.</summary>
    internal int Slot;
}

public struct LaidLine
{
    /// <summary>Range in the layout's character buffer (the text with its tags taken out).</summary>
    public int FirstChar, CharCount;
    public int FirstGlyph, GlyphCount;
    public float X, Width, Baseline;
}

/// <summary>
/// Lays a string out in a box: rich-text tags, hard and soft line breaks, alignment and shrink-to-fit. The result
/// is cached: <see cref="Update"/> rebuilds only when the text, the settings, the font or the box change, so text
/// drawn every frame costs no allocation. Buffers grow and are reused.
/// </summary>
public sealed class TextLayout
{
    private const float Epsilon = 0.01f;

    private int[] _chars = new int[64];
    private float[] _advance = new float[64];     // per unit of size
    private Color32[] _charColor = new Color32[64];
    private bool[] _charHasColor = new bool[64];
    private int _charCount;

    private LaidGlyph[] _glyphs = new LaidGlyph[64];
    private int _glyphCount;
    private LaidLine[] _lines = new LaidLine[8];
    private int _lineCount;
    private bool _forcedBreak;

    private Font? _font;
    private string? _text;
    // Text given as characters (a counter): kept as a copy to compare the next call with; _text is null then.
    private char[] _textChars = [];
    private int _textCharCount;
    private bool _fromChars;
    private TextSettings _settings;
    private Vector2 _box;
    private bool _valid;
    private readonly List<Color32> _colorStack = new();

    public ReadOnlySpan<LaidGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);

    internal Span<LaidGlyph> GlyphsMutable => _glyphs.AsSpan(0, _glyphCount);

    public ReadOnlySpan<LaidLine> Lines => _lines.AsSpan(0, _lineCount);

    public int LineCount => _lineCount;

    /// <summary>The size used after shrink-to-fit.</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Top of the first line within the box (alignment), y down.</summary>
    public float Top { get; private set; }

    public Font? Font => _font;

    /// <summary>Bumped on every rebuild; lets renderers drop cached per-glyph state.</summary>
    public int Version { get; private set; }

    /// <summary>The atlas size bucket the glyph slots were resolved for (renderer cache); −1 after a rebuild.</summary>
    internal int RasterBucket { get; set; } = -1;

    /// <summary>Lays out again when any input differs from the last call; true when it did.</summary>
    public bool Update(Font font, string? text, in TextSettings settings, Vector2 box)
    {
        text ??= "";
        if (_valid && ReferenceEquals(font, _font) && _box == box && _settings == settings && !_fromChars
            && (ReferenceEquals(text, _text) || string.Equals(text, _text, StringComparison.Ordinal)))
        {
            _text = text;
            return false;
        }
        _font = font;
        _text = text;
        _fromChars = false;
        _settings = settings;
        _box = box;
        _valid = true;
        Build();
        return true;
    }

    /// <summary>The same for text given as characters: they are copied, no string is made.</summary>
    public bool Update(Font font, ReadOnlySpan<char> text, in TextSettings settings, Vector2 box)
    {
        if (_valid && ReferenceEquals(font, _font) && _box == box && _settings == settings && _fromChars
            && text.SequenceEqual(_textChars.AsSpan(0, _textCharCount)))
            return false;
        if (_textChars.Length < text.Length) _textChars = new char[Math.Max(Math.Max(16, text.Length), _textChars.Length * 2)];
        text.CopyTo(_textChars);
        _textCharCount = text.Length;
        _fromChars = true;
        _text = null;
        _font = font;
        _settings = settings;
        _box = box;
        _valid = true;
        Build();
        return true;
    }

    private ReadOnlySpan<char> CurrentText => _fromChars ? _textChars.AsSpan(0, _textCharCount) : _text.AsSpan();

    /// <summary>Forces the next <see cref="Update"/> to lay out again.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>The characters of line <paramref name="index"/> without tags (tests and diagnostics).</summary>
    public string LineText(int index)
    {
        var line = _lines[index];
        var sb = new StringBuilder();
        for (int i = line.FirstChar; i < line.FirstChar + line.CharCount; i++) sb.Append(char.ConvertFromUtf32(_chars[i]));
        return sb.ToString();
    }

    /// <summary>Size of <paramref name="text"/> laid out at most <paramref name="maxWidth"/> wide (no shrinking).</summary>
    public static Vector2 Measure(Font font, string text, TextSettings settings, float maxWidth = float.PositiveInfinity)
    {
        var layout = new TextLayout();
        settings.ShrinkToFit = false;
        layout.Update(font, text, settings, new Vector2(maxWidth, float.PositiveInfinity));
        return layout.Size;
    }

    private void Build()
    {
        Version++;
        RasterBucket = -1;
        Parse(CurrentText, _settings.RichText);
        var s = _settings;
        float size = Math.Max(1f, s.FontSize);
        if (s.ShrinkToFit && float.IsFinite(_box.Y) && _box.Y > 0)
        {
            float min = Math.Clamp(s.MinFontSize, 1f, size);
            if (!BreakLines(size, true) && size > min)
            {
                // Largest whole size in [min, size) that fits; sizes fit monotonically in practice.
                int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Ceiling(size) - 1;
                float best = min;
                while (lo <= hi)
                {
                    int mid = (lo + hi) >> 1;
                    if (BreakLines(mid, true)) { best = mid; lo = mid + 1; }
                    else hi = mid - 1;
                }
                size = best;
            }
        }
        BreakLines(size, false);
        FontSize = size;
        Place(size);
    }

    // ---------------------------------------------------------------- parsing

    private void Parse(ReadOnlySpan<char> text, bool rich)
    {
        _charCount = 0;
        _colorStack.Clear();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (rich && c == '<' && TryTag(text, ref i)) continue;
            int cp;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                i += 2;
            }
            else
            {
                cp = c;
                i++;
            }
            if (cp == '\r') continue;
            AddChar(cp);
        }
    }

    private void AddChar(int cp)
    {
        if (_charCount == _chars.Length)
        {
            int n = _chars.Length * 2;
            Array.Resize(ref _chars, n);
            Array.Resize(ref _advance, n);
            Array.Resize(ref _charColor, n);
            Array.Resize(ref _charHasColor, n);
        }
        _chars[_charCount] = cp;
        _advance[_charCount] = cp == '\n' ? 0 : _font!.AdvancePerSize(cp);
        bool has = _colorStack.Count > 0;
        _charHasColor[_charCount] = has;
        _charColor[_charCount] = has ? _colorStack[^1] : default;
        _charCount++;
    }

    // Known tags are consumed; anything else stays literal text.
    private bool TryTag(ReadOnlySpan<char> text, ref int i)
    {
        int close = text[(i + 1)..].IndexOf('>');
        if (close < 0) return false;
        close += i + 1;
        var tag = text.Slice(i + 1, close - i - 1).Trim();
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("br /", StringComparison.OrdinalIgnoreCase))
        {
            AddChar('\n');
        }
        else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (_colorStack.Count > 0) _colorStack.RemoveAt(_colorStack.Count - 1);
        }
        else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..], out var color))
        {
            _colorStack.Add(color);
        }
        else return false;
        i = close + 1;
        return true;
    }

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        value = value.Trim().Trim('"').Trim('\'');
        if (value.Length == 0 || value[0] != '#') return false;
        var hex = value[1..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        color = hex.Length == 6
            ? new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    // ---------------------------------------------------------------- line breaking

    /// <summary>Fills the lines for <paramref name="size"/>; in a fit test, says whether the result fits the box.</summary>
    private bool BreakLines(float size, bool fitTest)
    {
        _lineCount = 0;
        _forcedBreak = false;
        float maxWidth = _settings.Wrap && float.IsFinite(_box.X) && _box.X > 0 ? _box.X : float.PositiveInfinity;
        float widest = 0;
        int n = _charCount;
        int i = 0;
        while (n > 0)
        {
            int start = i, end = n, lastBreak = -1;
            bool hard = false;
            float width = 0;
            for (; i < n; i++)
            {
                int cp = _chars[i];
                if (cp == '\n')
                {
                    end = i;
                    hard = true;
                    break;
                }
                if (i > start && CanBreakBefore(i)) lastBreak = i;
                float w = _advance[i] * size;
                if (!IsSpace(cp) && i > start && width + w > maxWidth + Epsilon)
                {
                    if (lastBreak > start) end = lastBreak;
                    else
                    {
                        end = i;
                        _forcedBreak = true;
                    }
                    break;
                }
                width += w;
            }
            if (i >= n && !hard) end = n;

            int trimmed = end;
            while (trimmed > start && IsSpace(_chars[trimmed - 1])) trimmed--;
            float lineWidth = 0;
            for (int k = start; k < trimmed; k++) lineWidth += _advance[k] * size;
            AddLine(start, trimmed - start, lineWidth);
            widest = Math.Max(widest, lineWidth);

            if (hard) i = end + 1;
            else
            {
                i = end;
                while (i < n && IsSpace(_chars[i])) i++;
                if (i >= n) break;
            }
            if (hard && i >= n)
            {
                AddLine(n, 0, 0);   // a trailing break opens an empty last line
                break;
            }
        }
        if (!fitTest) return true;
        float height = LinesHeight(size);
        bool fitsWidth = float.IsInfinity(maxWidth) ? (!float.IsFinite(_box.X) || widest <= _box.X + Epsilon) : !_forcedBreak;
        return height <= _box.Y + Epsilon && fitsWidth;
    }

    private float LinesHeight(float size) => _lineCount == 0 ? 0 : size + (_lineCount - 1) * _font!.LineHeight(size) * _settings.LineSpacing;

    private void AddLine(int first, int count, float width)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new LaidLine { FirstChar = first, CharCount = count, Width = width };
    }

    private bool CanBreakBefore(int i)
    {
        int prev = _chars[i - 1], cur = _chars[i];
        if (IsSpace(cur)) return false;
        if (IsSpace(prev)) return true;
        if (IsCjk(cur) || IsCjk(prev)) return !NoBreakBefore(cur) && !NoBreakAfter(prev);
        if (prev == '-' && i >= 2 && char.IsLetter((char)_chars[i - 2]) && cur < 0x10000 && char.IsLetter((char)cur)) return true;
        return false;
    }

    public static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>Scripts written without spaces, where a line may break between any two characters.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF     // radicals, CJK punctuation, kana, ideographs
            or >= 0xAC00 and <= 0xD7AF    // hangul
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF    // full-width forms
            or >= 0x20000 and <= 0x3FFFF;

    // Closing marks, small kana and the prolonged sound mark never start a line; opening marks never end one.
    private static bool NoBreakBefore(int cp) =>
        "、。，．・：；？！）」』】〕〉》〗〙〛｝］｠〞’”ー～ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!%),.:;?]}".Contains((char)cp) && cp < 0x10000;

    private static bool NoBreakAfter(int cp) => "（「『【〔〈《〖〘〚｛［｟〝‘“([{".Contains((char)cp) && cp < 0x10000;

    // ---------------------------------------------------------------- placement

    private void Place(float size)
    {
        _glyphCount = 0;
        var font = _font!;
        float lineHeight = font.LineHeight(size) * _settings.LineSpacing;
        float height = LinesHeight(size);
        float widest = 0;
        for (int l = 0; l < _lineCount; l++) widest = Math.Max(widest, _lines[l].Width);
        Size = new Vector2(widest, height);

        int col = (int)_settings.Alignment % 3, row = (int)_settings.Alignment / 3;
        float boxW = float.IsFinite(_box.X) ? _box.X : widest;
        float boxH = float.IsFinite(_box.Y) ? _box.Y : height;
        Top = row switch { 0 => 0, 1 => (boxH - height) * 0.5f, _ => boxH - height };

        for (int l = 0; l < _lineCount; l++)
        {
            ref var line = ref _lines[l];
            line.X = col switch { 0 => 0, 1 => (boxW - line.Width) * 0.5f, _ => boxW - line.Width };
            line.Baseline = Top + font.AscentPerSize * size + l * lineHeight;
            line.FirstGlyph = _glyphCount;
            float x = line.X;
            for (int i = line.FirstChar; i < line.FirstChar + line.CharCount; i++)
            {
                int cp = _chars[i];
                if (!IsSpace(cp))
                {
                    if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
                    _glyphs[_glyphCount++] = new LaidGlyph
                    {
                        Codepoint = cp,
                        Source = font.Resolve(cp),
                        X = x,
                        Baseline = line.Baseline,
                        TagColor = _charColor[i],
                        HasTagColor = _charHasColor[i],
                        Slot = -1,
                    };
                }
                x += _advance[i] * size;
            }
            line.GlyphCount = _glyphCount - line.FirstGlyph;
        }
    }
}
