using System.Runtime.CompilerServices;
namespace Lanternfall.Engine.Audio.Synth;

/// <summary>Whole-buffer helpers for building clips.</summary>
public static class Dsp
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float x in s) p = Math.Max(p, Math.Abs(x));
        return p;
    }

    /// <summary>Scales so the largest sample is <paramref name="peak"/>; silence stays silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> s, float peak)
    {
        float p = Peak(s);
        if (p < 1e-9f) return;
        Scale(s, peak / p);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public static void Scale(Span<float> s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>Soft saturation: glues layers together and rounds off peaks without hard clipping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Saturate(Span<float> s, float drive)
    {
        float norm = 1f / SoftClip(drive);
        for (int i = 0; i < s.Length; i++) s[i] = SoftClip(s[i] * drive) * norm;
    }

    /// <summary>A cheap tanh-like curve: odd, monotonic, exactly ±1 from ±3 on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Linear fade over the first <paramref name="frames"/> samples (interleaved buffers: pass frames × channels).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeIn(Span<float> s, int frames)
    {
        frames = Math.Min(frames, s.Length);
        for (int i = 0; i < frames; i++) s[i] *= (float)i / frames;
    }

    /// <summary>Fade to exactly zero at the end, so a clip never stops on a step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeOut(Span<float> s, int frames)
    {
        frames = Math.Min(frames, s.Length);
        int start = s.Length - frames;
        for (int i = 0; i < frames; i++)
        {
            float g = 1f - (float)(i + 1) / frames;
            s[start + i] *= g * g;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public static void MixInto(Span<float> dest, ReadOnlySpan<float> src, float gain, int offset = 0)
    {
        int n = Math.Min(src.Length, dest.Length - offset);
        for (int i = 0; i < n; i++) dest[offset + i] += src[i] * gain;
    }

    /// <summary>Adds a reverb tail to a mono buffer (which must have room for the tail) and returns it as stereo.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MonoReverbToStereo(ReadOnlySpan<float> mono, int sampleRate, float wet, float roomSize, float damping)
    {
        var rev = new Reverb(sampleRate, roomSize, damping);
        var st = new float[mono.Length * 2];
        for (int i = 0; i < mono.Length; i++)
        {
            rev.Process(mono[i], out float l, out float r);
            st[2 * i] = mono[i] + l * wet;
            st[2 * i + 1] = mono[i] + r * wet;
        }
        return st;
    }

    /// <summary>Adds a reverb tail to a mono buffer in place (the left output of the hall).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MonoReverb(Span<float> mono, int sampleRate, float wet, float roomSize, float damping)
    {
        var rev = new Reverb(sampleRate, roomSize, damping);
        for (int i = 0; i < mono.Length; i++)
        {
            mono[i] += rev.ProcessMono(mono[i]) * wet;
        }
    }

    public static int Frames(float seconds, int sampleRate) => Math.Max(1, (int)MathF.Round(seconds * sampleRate));
}
