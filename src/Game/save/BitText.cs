using System.Buffers.Binary;
using System.Text;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Save;

/// <summary>
/// The profile file's text form: "0101", then every byte of the UTF-16 little-endian JSON as eight binary digits,
/// most significant first (4 + 16 characters per UTF-16 code unit). A fixed transform without a key; it only keeps
/// the file from looking like editable JSON. Saves happen on every point change, so the byte buffer and the output
/// buffer are reused and bytes become digits through a 256-entry table. Main thread only.
/// </summary>
public static class BitText
{
    public const string Header = "0101";

    /// <summary>Files shorter than this, or not made of digits this far, are not bit-text.</summary>
    public const int MinimumLength = 101;

    // Each entry holds the eight ASCII digits of a byte, in file order when written little-endian.
    [ProcessConstant("the encoder's byte table, computed once from code")]
    private static ulong[]? s_table;
    [ProcessConstant("scratch buffer of one call (main thread); holds nothing between calls")]
    private static byte[] s_bytes = new byte[100];
    [ProcessConstant("scratch buffer of one call (main thread); holds nothing between calls")]
    private static byte[] s_output = new byte[20000];

    public static bool TableBuilt => s_table is not null;

    /// <summary>Builds the byte-to-digits table; later calls do nothing. Encoding builds it on demand too.</summary>
    public static void BuildTable()
    {
        if (s_table is not null) return;
        var table = new ulong[256];
        for (int b = 0; b < 256; b++)
        {
            ulong digits = 0;
            for (int i = 0; i < 8; i++)
            {
                ulong digit = (ulong)((b >> (7 - i)) & 1) + '0';
                digits |= digit << (8 * i);
            }
            table[b] = digits;
        }
        s_table = table;
    }

    /// <summary>
    /// Encodes into the shared output buffer and returns its used part as ASCII bytes; valid until the next call.
    /// </summary>
    public static ReadOnlySpan<byte> EncodeToBuffer(string text)
    {
        BuildTable();
        var table = s_table!;
        int byteCount = text.Length * 2;
        if (s_bytes.Length < byteCount) s_bytes = new byte[Math.Max(byteCount, s_bytes.Length * 2)];
        int written = Encoding.Unicode.GetBytes(text, 0, text.Length, s_bytes, 0);

        int outLength = Header.Length + 8 * written;
        if (s_output.Length < outLength) s_output = new byte[Math.Max(outLength, s_output.Length * 2)];
        var output = s_output.AsSpan(0, outLength);
        for (int i = 0; i < Header.Length; i++) output[i] = (byte)Header[i];
        int pos = Header.Length;
        for (int i = 0; i < written; i++, pos += 8)
            BinaryPrimitives.WriteUInt64LittleEndian(output.Slice(pos, 8), table[s_bytes[i]]);
        return output;
    }

    public static string Encode(string text) => Encoding.ASCII.GetString(EncodeToBuffer(text));

    /// <summary>At least <see cref="MinimumLength"/> characters, the first that many all 0 or 1.</summary>
    public static bool IsBitText(string text)
    {
        if (text.Length < MinimumLength) return false;
        for (int i = 0; i < MinimumLength; i++)
            if (text[i] != '0' && text[i] != '1') return false;
        return true;
    }

    /// <summary>
    /// Drops the header and reads the first run of complete eight-digit groups (anything after it, such as a line
    /// break added by an editor, is ignored). An odd number of bytes leaves a replacement character at the end.
    /// </summary>
    public static string Decode(string text)
    {
        int start = Math.Min(Header.Length, text.Length);
        while (start < text.Length && !IsDigit(text[start])) start++;
        int groups = 0;
        while (start + (groups + 1) * 8 <= text.Length && IsGroup(text, start + groups * 8)) groups++;

        var bytes = new byte[groups];
        for (int g = 0; g < groups; g++)
        {
            int value = 0;
            int at = start + g * 8;
            for (int i = 0; i < 8; i++) value = (value << 1) | (text[at + i] - '0');
            bytes[g] = (byte)value;
        }
        return Encoding.Unicode.GetString(bytes);
    }

    private static bool IsDigit(char c) => c == '0' || c == '1';

    private static bool IsGroup(string text, int at)
    {
        for (int i = 0; i < 8; i++)
            if (!IsDigit(text[at + i])) return false;
        return true;
    }
}
