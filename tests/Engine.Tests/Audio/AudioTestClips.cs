/*
 * Makes mono test clips from formulas and measures what the mixer renders from them. A test
 * usually builds a clip, plays it, calls Render for an interleaved stereo buffer, then splits off
 * one channel or takes its peak or RMS level.
 */
using Lanternfall.Engine.Audio;

namespace Lanternfall.Engine.Tests.Audio;

internal static class AudioTestClips
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    public static AudioClip Sine(float hz, float seconds, float amp = 0.8f, int rate = Rate, string name = "sine")
    {
        // The cast drops any fraction of a sample, so a clip can be slightly shorter than asked.
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amp * MathF.Sin(MathF.Tau * hz * i / rate);
        return new AudioClip(name, s, rate, 1);
    }

    /// <summary>Full-scale square: the loudest thing a clip can hold.</summary>
    public static AudioClip Square(float hz, float seconds, string name = "square")
    {
        var s = new float[(int)(seconds * Rate)];
        // i * hz / Rate counts cycles; its fraction is the phase, giving +1 in the first half of a
        // cycle and -1 in the second.
        for (int i = 0; i < s.Length; i++) s[i] = (i * hz / Rate) % 1f < 0.5f ? 1f : -1f;
        return new AudioClip(name, s, Rate, 1);
    }

    /// <summary>
    /// Rendering moves the mixer on, so successive calls return successive stretches of sound.
    /// </summary>
    public static float[] Render(AudioMixer mixer, float seconds)
    {
        int frames = (int)(seconds * mixer.SampleRate);
        var buf = new float[frames * 2];
        mixer.Render(buf, frames);
        return buf;
    }

    /// <summary>
    /// Takes absolute values, so negative swings count too; an empty span gives 0.
    /// </summary>
    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float x in s) p = Math.Max(p, Math.Abs(x));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += (double)x * x;
        // The divisor is at least 1, so an empty span gives 0 rather than NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>Left channel of an interleaved buffer from <paramref name="fromFrame"/> on.</summary>
    public static float[] Left(float[] stereo, int fromFrame = 0)
    {
        var l = new float[stereo.Length / 2 - fromFrame];
        for (int i = 0; i < l.Length; i++) l[i] = stereo[2 * (i + fromFrame)];
        return l;
    }

    /// <summary>
    /// Takes the odd indices: 10 floats with fromFrame 2 give three values, from indices 5, 7 and
    /// 9.
    /// </summary>
    public static float[] Right(float[] stereo, int fromFrame = 0)
    {
        var r = new float[stereo.Length / 2 - fromFrame];
        for (int i = 0; i < r.Length; i++) r[i] = stereo[2 * (i + fromFrame) + 1];
        return r;
    }
}
