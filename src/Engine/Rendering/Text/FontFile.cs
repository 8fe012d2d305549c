using System.Buffers.Binary;

namespace Lanternfall.Engine.Rendering.Text;

/// <summary>
/// One face of a TrueType/OpenType file (or of a collection), read far enough for layout: which codepoints it
/// covers, advances and vertical metrics. Layout needs no rasterizer, so text can be measured without a window.
/// </summary>
public sealed class FontFile
{
    private readonly byte[] _data;
    private readonly int _cmapOffset;   // start of the chosen cmap subtable, absolute
    private readonly int _cmapFormat;
    private readonly int _hmtxOffset;
    private readonly int _numHMetrics;
    private readonly Dictionary<int, int> _glyphCache = new();

    private FontFile(string name, byte[] data, int faceIndex, int directoryOffset)
    {
        Name = name;
        _data = data;
        FaceIndex = faceIndex;
        DirectoryOffset = directoryOffset;

        int head = FindTable("head"), hhea = FindTable("hhea"), hmtx = FindTable("hmtx"), cmap = FindTable("cmap");
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException($"{name}: missing head, hhea, hmtx or cmap");
        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numHMetrics = U16(hhea + 34);
        _hmtxOffset = hmtx;
        if (UnitsPerEm == 0 || Ascender - Descender <= 0) throw new InvalidDataException($"{name}: bad vertical metrics");
        (_cmapOffset, _cmapFormat) = ChooseCmap(cmap);
        if (_cmapOffset < 0) throw new InvalidDataException($"{name}: no Unicode cmap");
    }

    public string Name { get; }

    public int FaceIndex { get; }

    /// <summary>Where this face's table directory starts in <see cref="Data"/> (non-zero inside collections).</summary>
    public int DirectoryOffset { get; }

    public ReadOnlySpan<byte> Data => _data;

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>Ascender minus descender in font units: the height that a rasterizer's "pixel height" spans.</summary>
    public int Height => Ascender - Descender;

    public static FontFile Load(string path, int faceIndex = 0) => Parse(Path.GetFileName(path), File.ReadAllBytes(path), faceIndex);

    public static FontFile Parse(string name, byte[] data, int faceIndex = 0)
    {
        if (data.Length < 12) throw new InvalidDataException($"{name}: too short for a font");
        int dir = 0;
        if (data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
            if (faceIndex < 0 || faceIndex >= count) throw new InvalidDataException($"{name}: no face {faceIndex}");
            dir = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * faceIndex));
        }
        return new FontFile(name, data, faceIndex, dir);
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    public int GlyphIndex(int codepoint)
    {
        if (_glyphCache.TryGetValue(codepoint, out int g)) return g;
        g = _cmapFormat == 12 ? LookupFormat12(codepoint) : LookupFormat4(codepoint);
        _glyphCache[codepoint] = g;
        return g;
    }

    /// <summary>Advance width in font units.</summary>
    public int AdvanceUnits(int glyph)
    {
        if (_numHMetrics == 0) return 0;
        int i = Math.Min(glyph, _numHMetrics - 1);
        return U16(_hmtxOffset + 4 * i);
    }

    /// <summary>
    /// A copy of the file whose first bytes are this face's table directory. Rasterizers that only read the face
    /// at offset 0 can then use a face of a collection (table offsets in a collection are from the file start).
    /// </summary>
    private Lazy<byte[]>? _singleFace;

    /// <summary>The face as a file of its own (a copy of the collection whose directory is this face's); made once,
    /// and safe to make from a background thread while the game starts.</summary>
    public byte[] SingleFaceData()
    {
        if (DirectoryOffset == 0) return _data;
        var lazy = _singleFace;
        if (lazy is null)
        {
            Interlocked.CompareExchange(ref _singleFace, new Lazy<byte[]>(BuildSingleFace, LazyThreadSafetyMode.ExecutionAndPublication), null);
            lazy = _singleFace;
        }
        return lazy!.Value;
    }

    private byte[] BuildSingleFace()
    {
        var copy = (byte[])_data.Clone();
        int numTables = U16(DirectoryOffset + 4);
        int length = 12 + 16 * numTables;
        Buffer.BlockCopy(_data, DirectoryOffset, copy, 0, length);
        return copy;
    }

    private int FindTable(string tag)
    {
        int numTables = U16(DirectoryOffset + 4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = DirectoryOffset + 12 + 16 * i;
            if (rec + 16 > _data.Length) break;
            if (_data[rec] == tag[0] && _data[rec + 1] == tag[1] && _data[rec + 2] == tag[2] && _data[rec + 3] == tag[3])
            {
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 8));
                return off < _data.Length ? off : -1;
            }
        }
        return -1;
    }

    private (int offset, int format) ChooseCmap(int cmap)
    {
        int n = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 4));
            if (sub + 2 > _data.Length) continue;
            int format = U16(sub);
            // Prefer the full-repertoire table (format 12) over the BMP one (format 4).
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) or (0, _, 4) => 2,
                _ => -1,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
                bestFormat = format;
            }
        }
        return (best, bestFormat);
    }

    private int LookupFormat4(int cp)
    {
        if (cp > 0xFFFF || cp < 0) return 0;
        int t = _cmapOffset;
        int segX2 = U16(t + 6);
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(ends + 2 * mid);
            if (end < cp) lo = mid + 1;
            else
            {
                int start = U16(starts + 2 * mid);
                if (start > cp) hi = mid - 1;
                else
                {
                    int delta = S16(deltas + 2 * mid);
                    int rangeAt = ranges + 2 * mid;
                    int rangeOffset = U16(rangeAt);
                    if (rangeOffset == 0) return (cp + delta) & 0xFFFF;
                    int at = rangeAt + rangeOffset + 2 * (cp - start);
                    int g = U16(at);
                    return g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
            }
        }
        return 0;
    }

    private int LookupFormat12(int cp)
    {
        int t = _cmapOffset;
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(t + 12));
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = t + 16 + 12 * mid;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g + 4));
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return (int)(BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g + 8)) + ((uint)cp - start));
        }
        return 0;
    }

    private int U16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at)) : 0;

    private int S16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at)) : 0;
}
