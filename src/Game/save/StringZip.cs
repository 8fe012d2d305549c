using System.IO.Compression;
using System.Text;

namespace Lanternfall.Game.Save;

/// <summary>
/// Text packing for the cloud copy of the profile: UTF-8, gzip, Base64 (standard alphabet, padded).
/// Empty input gives empty output both ways; malformed input throws (FormatException for Base64,
/// InvalidDataException for gzip) and the caller decides what to do.
/// </summary>
public static class StringZip
{
    private const int ChunkSize = 1024;

    /// <summary>Largest unpacked text accepted (a profile is a few kilobytes); a larger one is malformed input.</summary>
    public const int MaxUnpackedBytes = 4 * 1024 * 1024;

    public static string GetStringByDataset(string? text) => GZipCompressString(text);

    public static string GetDatasetByString(string? packed) => GZipDecompressString(packed);

    public static string GZipCompressString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return Convert.ToBase64String(Compress(Encoding.UTF8.GetBytes(text)));
    }

    public static string GZipDecompressString(string? packed)
    {
        if (string.IsNullOrEmpty(packed)) return "";
        return Encoding.UTF8.GetString(Decompress(Convert.FromBase64String(packed)));
    }

    public static byte[] Compress(byte[] bytes)
    {
        if (bytes.Length == 0) return Array.Empty<byte>();
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(bytes, 0, bytes.Length);
        return output.ToArray();
    }

    public static byte[] Decompress(byte[] bytes)
    {
        if (bytes.Length == 0) return Array.Empty<byte>();
        using var input = new MemoryStream(bytes);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[ChunkSize];
        int read;
        while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > MaxUnpackedBytes) throw new InvalidDataException($"packed text unpacks to more than {MaxUnpackedBytes} bytes");
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }
}
