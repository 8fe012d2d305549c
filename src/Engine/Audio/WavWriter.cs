/*
 * Turns audio clips into WAVE bytes and back. The writer's path overload opens the file and hands
 * it to the stream overload, which emits a fixed 44-byte header and then the samples in blocks.
 * The reader walks the chunks in order and builds a clip from the first data chunk, using the
 * format fields kept from the fmt chunk before it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lanternfall.Engine.Audio;

/// <summary>Writes clips as RIFF WAVE files, 16-bit PCM (what every tool reads) or 32-bit float.</summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip, bool float32 = false)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Create replaces a file already at this path.
        using var fs = new FileStream(full, FileMode.Create, FileAccess.Write);
        Write(fs, clip, float32);
    }

    /// <summary>
    /// Sizes are computed before anything is written, so the stream need not seek; it is left open
    /// for the caller.
    /// </summary>
    public static void Write(Stream stream, AudioClip clip, bool float32 = false)
    {
        int bytesPerSample = float32 ? 4 : 2;
        int blockAlign = clip.Channels * bytesPerSample;
        int dataBytes = clip.Frames * blockAlign;
        Span<byte> header = stackalloc byte[44];
        Encoding.ASCII.GetBytes("RIFF", header[0..4]);
        // The RIFF size leaves out its own 8 bytes of tag and length, hence 44 - 8 = 36. For 100
        // stereo 16-bit frames, blockAlign is 4, dataBytes 400 and this field 436.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..8], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", header[8..12]);
        Encoding.ASCII.GetBytes("fmt ", header[12..16]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..20], 16);
        // Format tag 3 is IEEE float and 1 is integer PCM; the reader accepts these same two.
        BinaryPrimitives.WriteInt16LittleEndian(header[20..22], (short)(float32 ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(header[22..24], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..28], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..32], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..34], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..36], (short)(bytesPerSample * 8));
        Encoding.ASCII.GetBytes("data", header[36..40]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..44], dataBytes);
        stream.Write(header);

        var samples = clip.Samples;
        // Converts at most 16384 samples per pass to bound memory: 40000 samples go out as 16384,
        // 16384 and 7232. An empty clip skips the loop and leaves only the header.
        var buf = new byte[Math.Min(samples.Length, 16384) * bytesPerSample];
        int i = 0;
        while (i < samples.Length)
        {
            int n = Math.Min(buf.Length / bytesPerSample, samples.Length - i);
            for (int k = 0; k < n; k++)
            {
                if (float32) BinaryPrimitives.WriteSingleLittleEndian(buf.AsSpan(k * 4, 4), samples[i + k]);
                else BinaryPrimitives.WriteInt16LittleEndian(buf.AsSpan(k * 2, 2), AudioClip.FloatToPcm16(samples[i + k]));
            }
            stream.Write(buf, 0, n * bytesPerSample);
            i += n;
        }
    }
}

/// <summary>Reads 16-bit PCM and 32-bit float WAVE files (for checks and round trips); other formats are refused.</summary>
public static class WavReader
{
    public static AudioClip Read(string path) => Read(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public static AudioClip Read(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !file[0..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        // Stops once fewer than 8 bytes remain, too few for another chunk's tag and size.
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > file.Length) throw new InvalidDataException("chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                // Body bytes 8 to 13, byte rate and block align, are skipped because they follow
                // from the other fields.
                bits = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Channels stay 0 until a fmt chunk sets them, and the samples cannot be decoded
                // without it.
                if (channels == 0) throw new InvalidDataException("data before fmt chunk");
                var data = file.Slice(body, size);
                if (format == 1 && bits == 16)
                {
                    // Integer division ignores a trailing odd byte.
                    var pcm = new short[size / 2];
                    for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2));
                    return AudioClip.FromPcm16(name, pcm, rate, channels);
                }
                if (format == 3 && bits == 32)
                {
                    var f = new float[size / 4];
                    for (int i = 0; i < f.Length; i++) f[i] = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4));
                    return new AudioClip(name, f, rate, channels);
                }
                throw new InvalidDataException($"unsupported WAVE format {format} with {bits} bits");
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte it does not
            // count: size 5 at position 12 has its body at 20 and the next chunk at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
