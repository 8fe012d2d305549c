/*
 * Checks the WAV writer byte by byte against the 44-byte header layout, then checks writer and
 * reader together by sending samples through a temporary file. The reader is also given malformed
 * bytes, which it must reject with InvalidDataException. 16-bit and float output share the same
 * tests, with the expected values switched by a flag.
 */
using System.Buffers.Binary;
using System.Text;
using Lanternfall.Engine.Audio;

namespace Lanternfall.Engine.Tests.Audio;

public class WavTests
{
    [Theory]
    [InlineData(1, 44100, false)]
    [InlineData(2, 22050, false)]
    [InlineData(2, 48000, true)]
    public void Header_describes_the_clip(int channels, int rate, bool float32)
    {
        // 100 frames, so the data is 100 * channels * bytes long: stereo float gives 800 bytes and
        // an 844-byte file.
        var clip = new AudioClip("c", new float[100 * channels], rate, channels);
        using var ms = new MemoryStream();
        WavWriter.Write(ms, clip, float32);
        var b = ms.ToArray();
        int bytes = float32 ? 4 : 2;
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out the 8 bytes of its own tag and size field.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        // Format code 3 is IEEE float and 1 is integer PCM.
        Assert.Equal(float32 ? 3 : 1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        // Bytes per second: 48000 * 2 * 4 = 384000 for the stereo float case.
        Assert.Equal(rate * channels * bytes, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(channels * bytes, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(bytes * 8, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(100 * channels * bytes, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        Assert.Equal(44 + 100 * channels * bytes, b.Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Round_trip_keeps_the_samples(bool float32)
    {
        var samples = new float[2000];
        // Every seventh sample is scaled to 1.5, so some go beyond full scale and show the
        // difference between the clamping 16-bit path and the float path.
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * (i % 7 == 0 ? 1.5f : 0.9f);
        var clip = new AudioClip("tone", samples, 32000, 2);
        // The GUID keeps runs that overlap from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"lf-wav-{Guid.NewGuid():N}.wav");
        try
        {
            WavWriter.Write(path, clip, float32);
            var back = WavReader.Read(path);
            Assert.Equal(clip.SampleRate, back.SampleRate);
            Assert.Equal(clip.Channels, back.Channels);
            Assert.Equal(clip.Frames, back.Frames);
            for (int i = 0; i < samples.Length; i++)
            {
                // 16-bit clamps what lies beyond full scale and rounds to the nearest step.
                float expected = float32 ? samples[i] : Math.Clamp(samples[i], -1f, 1f);
                // Float samples must come back exactly; 16-bit ones may be off by one and a half
                // steps of 1/32767.
                Assert.Equal(expected, back.Samples[i], float32 ? 0f : 1.5f / 32767f);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The second text has the wrong container tag. The third has the right tags but goes straight
    /// to a data chunk with no format chunk, and that chunk claims 65535 bytes (ff ff 00 00) where
    /// none follow.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("RIFX0000WAVE")]
    [InlineData("RIFF\u0004\0\0\0WAVEdata\u00ff\u00ff\0\0")]
    public void Reader_refuses_what_is_not_a_wave_file(string text)
    {
        // Latin1 turns each character up to U+00FF into one byte of the same value, so the escapes
        // arrive as the intended raw bytes.
        Assert.Throws<InvalidDataException>(() => WavReader.Read(Encoding.Latin1.GetBytes(text), "x"));
    }
}
