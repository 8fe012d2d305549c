/*
 * Packs a replay into one byte array and unpacks it again, with the checks that decide whether
 * this build can play it. Encode lays out the parts and Write saves them through AtomicFile; Read
 * loads a file under a size cap and hands its bytes to Decode. Decode checks magic, format, header
 * and version in that order, before it allocates or decompresses any frames. The frame bytes are
 * opaque here: ReplayFrameWriter makes them and ReplayFrameReader takes them apart. Input that
 * fails a check comes back as null with a reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Game.Run.Replays;

/// <summary>
/// A replay file: "LFRP", a format number, the header (JSON: the game version, the battle's seed, loadout, map,
/// Darkness, the profile and settings it was played with, the clock at its start, and its result), then the
/// compressed frame records.
/// </summary>
public sealed class ReplayFile
{
    public const string Extension = ".lfreplay";
    /// <summary>
    /// Decode accepts this value alone, so a change to the byte layout needs a new number.
    /// </summary>
    private const int Format = 1;

    /// <summary>The format number written after the magic (the kept-run writer builds its own preamble).</summary>
    internal const int FormatNumber = Format;
    private static ReadOnlySpan<byte> Magic => "LFRP"u8;

    /// <summary>Largest file read: a day of frames compresses far below it.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Identifies the build: replays play back only on the version that recorded them.</summary>
    public static string GameVersion => typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    public JsonObject Header { get; init; } = new();

    /// <summary>
    /// The records after decompression; left empty when only the header was asked for.
    /// </summary>
    public byte[] FrameData { get; init; } = [];

    /// <summary>
    /// The count stored in the file. ReplayFrameReader stops earlier if the records run out first.
    /// </summary>
    public int Frames { get; init; }

    public string Version => (string?)Header["version"] ?? "";

    /// <summary>
    /// All integers are little-endian. The header starts at byte 12, after magic, format and header
    /// length; the frame count and uncompressed length follow it, then the Brotli data. Decode
    /// relies on these offsets.
    /// </summary>
    public static byte[] Encode(JsonObject header, ReadOnlySpan<byte> frames, int frameCount, CompressionLevel level = CompressionLevel.Optimal)
    {
        var head = Encoding.UTF8.GetBytes(header.ToJsonString());
        using var ms = new MemoryStream(frames.Length / 4 + head.Length + 64);
        ms.Write(Magic);
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(n, Format);
        ms.Write(n);
        BinaryPrimitives.WriteInt32LittleEndian(n, head.Length);
        ms.Write(n);
        ms.Write(head);
        BinaryPrimitives.WriteInt32LittleEndian(n, frameCount);
        ms.Write(n);
        BinaryPrimitives.WriteInt32LittleEndian(n, frames.Length);
        ms.Write(n);
        // Disposing the Brotli stream writes its final block, so this must end before ToArray;
        // leaveOpen keeps the memory stream usable afterwards.
        using (var z = new BrotliStream(ms, level, leaveOpen: true)) z.Write(frames);
        return ms.ToArray();
    }

    /// <summary>
    /// The path must include a folder, because CreateDirectory throws on the empty directory name
    /// of a bare file name.
    /// </summary>
    public static void Write(string path, JsonObject header, ReadOnlySpan<byte> frames, int frameCount, CompressionLevel level = CompressionLevel.Optimal)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.WriteAllBytes(path, Encode(header, frames, frameCount, level));
    }

    /// <summary>Reads a replay; null with a reason when the file is not one, is damaged, or comes from another version.</summary>
    public static ReplayFile? Read(string path, out string? problem, bool headerOnly = false)
    {
        byte[] bytes;
        try { bytes = AtomicFile.ReadAllBytesCapped(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"the replay '{path}' cannot be read: {e.Message}";
            return null;
        }
        return Decode(bytes, path, out problem, headerOnly);
    }

    public static ReplayFile? Decode(byte[] bytes, string name, out string? problem, bool headerOnly = false)
    {
        problem = null;
        try
        {
            // 20 bytes is the least a file can hold: 12 before the header and two 4-byte numbers
            // after it.
            if (bytes.Length < 20 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) return Fail(out problem, $"'{name}' is not a replay file");
            int format = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            if (format != Format) return Fail(out problem, $"'{name}' is a replay of format {format}; this game reads format {Format}");
            int headLen = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            // Keeps the two numbers behind the header inside the array. In a 100-byte file the
            // header may take 80 bytes: it ends at 92, and the numbers fill 92 to 99.
            if (headLen <= 0 || headLen > bytes.Length - 20) return Fail(out problem, $"the replay '{name}' is damaged (header)");
            var header = JsonNode.Parse(bytes.AsSpan(12, headLen), documentOptions: new System.Text.Json.JsonDocumentOptions { MaxDepth = 64 }) as JsonObject;
            if (header is null) return Fail(out problem, $"the replay '{name}' is damaged (header)");
            // A header without a version becomes "?", which fails the comparison below like any
            // foreign version.
            string version = (string?)header["version"] ?? "?";
            if (version != GameVersion)
                return Fail(out problem, $"the replay '{name}' was recorded by game version {version}; this is version {GameVersion}, which cannot play it back");
            int at = 12 + headLen;
            int frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
            int rawLen = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            // Checked before the array is allocated: the stored length may ask for at most 16 × 64
            // MiB, which is 1 GiB and still fits an int.
            if (frames < 0 || rawLen < 0 || rawLen > 16 * MaxFileBytes) return Fail(out problem, $"the replay '{name}' is damaged (frame count)");
            if (headerOnly) return new ReplayFile { Header = header, Frames = frames };
            var raw = new byte[rawLen];
            using (var z = new BrotliStream(new MemoryStream(bytes, at + 8, bytes.Length - at - 8), CompressionMode.Decompress))
            {
                int read = 0;
                // One Read may return fewer bytes than asked for, so it repeats until the buffer
                // is full or 0 marks the end of the stream.
                while (read < rawLen)
                {
                    int got = z.Read(raw, read, rawLen - read);
                    if (got == 0) break;
                    read += got;
                }
                if (read < rawLen) EngineLog.Warning($"The replay '{name}' is cut short; it plays up to where it ends");
            }
            return new ReplayFile { Header = header, FrameData = raw, Frames = frames };
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or InvalidDataException or ArgumentException or IOException)
        {
            // Also reached by the casts and the JSON parser above, for example when "version" is
            // not a string.
            return Fail(out problem, $"the replay '{name}' is damaged: {e.Message}");
        }
    }

    /// <summary>
    /// Sets the reason and returns null, so each check in Decode can leave in a single statement.
    /// </summary>
    private static ReplayFile? Fail(out string? problem, string message)
    {
        problem = message;
        return null;
    }
}
