namespace Lanternfall.Engine.Rendering.Text;

/// <summary>Where a codepoint's glyph comes from: the face index in the font's chain (−1: the built-in font).</summary>
public readonly record struct GlyphSource(int Face, int Codepoint);

/// <summary>
/// A UI font: a chain of faces tried per glyph (the UI face first, then the CJK fallback). Sizes are the pixel
/// height from the first face's ascender to its descender; fallback faces are scaled to the same em so scripts
/// mix at one apparent size on one baseline. With no face at all, the built-in font's fixed metrics apply.
/// </summary>
public sealed class Font
{
    private const int Replacement = '?';
    private readonly FontFile[] _faces;
    private readonly Dictionary<int, GlyphSource> _sources = new();
    private readonly Dictionary<int, float> _advances = new();   // per unit of size

    public Font(params FontFile[] faces)
    {
        _faces = faces;
        if (faces.Length > 0)
        {
            var p = faces[0];
            EmPerSize = (float)p.UnitsPerEm / p.Height;
            AscentPerSize = (float)p.Ascender / p.Height;
            LineHeightPerSize = (float)(p.Height + Math.Max(0, p.LineGap)) / p.Height;
        }
        else
        {
            EmPerSize = 1f;
            AscentPerSize = BuiltinAscent;
            LineHeightPerSize = 1.2f;
        }
    }

    /// <summary>The built-in font: baseline at this fraction of the size, every glyph this fraction wide.</summary>
    internal const float BuiltinAscent = 0.8f, BuiltinAdvance = 0.6f;

    public IReadOnlyList<FontFile> Faces => _faces;

    public bool IsBuiltin => _faces.Length == 0;

    /// <summary>Em size per unit of font size.</summary>
    public float EmPerSize { get; }

    /// <summary>Baseline distance from the top of a line, per unit of font size.</summary>
    public float AscentPerSize { get; }

    /// <summary>Distance between baselines at line spacing 1, per unit of font size.</summary>
    public float LineHeightPerSize { get; }

    /// <summary>The face that draws <paramref name="codepoint"/>: the first that has it, else a replacement mark.</summary>
    public GlyphSource Resolve(int codepoint)
    {
        if (_sources.TryGetValue(codepoint, out var s)) return s;
        s = ResolveUncached(codepoint);
        _sources[codepoint] = s;
        return s;
    }

    private GlyphSource ResolveUncached(int codepoint)
    {
        if (_faces.Length == 0)
            return new GlyphSource(-1, codepoint is >= 32 and < 127 ? codepoint : Replacement);
        for (int i = 0; i < _faces.Length; i++)
            if (_faces[i].HasGlyph(codepoint)) return new GlyphSource(i, codepoint);
        if (codepoint == 0x3000) return Resolve(' ');          // ideographic space without a CJK face
        if (codepoint == 0xA0) return Resolve(' ');
        return new GlyphSource(0, Replacement);
    }

    public bool Covers(int codepoint)
    {
        if (_faces.Length == 0) return codepoint is >= 32 and < 127;
        foreach (var f in _faces)
            if (f.HasGlyph(codepoint)) return true;
        return false;
    }

    /// <summary>Horizontal advance of a codepoint per unit of font size.</summary>
    public float AdvancePerSize(int codepoint)
    {
        if (_advances.TryGetValue(codepoint, out float a)) return a;
        var src = Resolve(codepoint);
        if (src.Face < 0) a = BuiltinAdvance;
        else
        {
            var face = _faces[src.Face];
            a = face.AdvanceUnits(face.GlyphIndex(src.Codepoint)) / (float)face.UnitsPerEm * EmPerSize;
        }
        if (codepoint == '\t') a = AdvancePerSize(' ') * 4;
        _advances[codepoint] = a;
        return a;
    }

    public float LineHeight(float size) => size * LineHeightPerSize;
}
