/*
 * Filters audio samples one at a time with three mutable structs that carry their history from
 * call to call. Each splits into a costly setup step, which turns a cutoff into coefficients, and
 * a cheap per-sample step that only multiplies and adds. Setup leaves the history alone, so a
 * filter can be retuned in mid-signal without restarting. A copied struct continues with its own
 * history, so one signal must keep going through the same variable.
 */
using System.Runtime.CompilerServices;
namespace Lanternfall.Engine.Audio.Synth;

/// <summary>Second-order filter (direct form II transposed) with the usual cookbook low-, high- and band-pass shapes.
/// A struct: keep one per channel.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static Biquad LowPass(float cutoff, float q, int sampleRate)
    {
        var f = new Biquad();
        f.SetLowPass(cutoff, q, sampleRate);
        return f;
    }

    public static Biquad HighPass(float cutoff, float q, int sampleRate)
    {
        var f = new Biquad();
        f.SetHighPass(cutoff, q, sampleRate);
        return f;
    }

    public static Biquad BandPass(float centre, float q, int sampleRate)
    {
        var f = new Biquad();
        f.SetBandPass(centre, q, sampleRate);
        return f;
    }

    /// <summary>Peaking boost or cut of <paramref name="gainDb"/> around <paramref name="centre"/>.</summary>
    public static Biquad Peak(float centre, float q, float gainDb, int sampleRate)
    {
        // Half the decibels, because the gain enters twice: the numerator is widened by a and the
        // denominator narrowed by it, giving a × a at the centre. For 12 dB, a is about 2 and the
        // centre gain about 4; 0 dB leaves the signal unchanged.
        float a = MathF.Pow(10f, gainDb / 40f);
        Prepare(centre, q, sampleRate, out float cos, out float alpha);
        var f = new Biquad();
        f.Set(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
        return f;
    }

    public void SetLowPass(float cutoff, float q, int sampleRate)
    {
        Prepare(cutoff, q, sampleRate, out float cos, out float alpha);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(float cutoff, float q, int sampleRate)
    {
        Prepare(cutoff, q, sampleRate, out float cos, out float alpha);
        // The three numerator terms sum to zero, so a constant offset is removed.
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public void SetBandPass(float centre, float q, int sampleRate)
    {
        Prepare(centre, q, sampleRate, out float cos, out float alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        // Must run before the next line, since it needs the previous sample's _z2.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    /// <summary>
    /// Clears the history but keeps the coefficients, for starting an unrelated signal.
    /// </summary>
    public void Reset() => _z1 = _z2 = 0;

    private static void Prepare(float f, float q, int sampleRate, out float cos, out float alpha)
    {
        // Staying under half the sample rate keeps the sine in alpha positive, so the a0 that Set
        // divides by is above 1.
        f = Math.Clamp(f, 10f, sampleRate * 0.49f);
        float w = MathF.Tau * f / sampleRate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2 * Math.Max(0.05f, q));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        float inv = 1f / a0;
        _b0 = b0 * inv;
        _b1 = b1 * inv;
        _b2 = b2 * inv;
        _a1 = a1 * inv;
        _a2 = a2 * inv;
    }
}

/// <summary>
/// State-variable filter (trapezoidal, stable under fast cutoff sweeps): low-, band- and high-pass outputs from one
/// state. Use it where the cutoff moves every sample (sweeps, wah, envelopes).
/// </summary>
public struct Svf
{
    private float _ic1, _ic2;
    private float _g, _k, _a1, _a2, _a3;

    public Svf(float cutoff, float resonance, int sampleRate) : this() => Set(cutoff, resonance, sampleRate);

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    /// <summary><paramref name="resonance"/> 0 (none) .. about 0.97 (ringing).</summary>
    public void Set(float cutoff, float resonance, int sampleRate)
    {
        cutoff = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        _g = MathF.Tan(MathF.PI * cutoff / sampleRate);
        // Damping runs from 2 at no resonance down to 0.04 at the 0.98 cap; staying above zero
        // makes ringing die away.
        _k = 2f - 2f * Math.Clamp(resonance, 0f, 0.98f);
        _a1 = 1f / (1f + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public float Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        // Both integrators are updated only after v1 and v2 are computed, as each depends on the
        // old pair.
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
        return v2;
    }
}

/// <summary>One-pole smoothing low-pass and its complementary high-pass: cheap tone shaping and DC removal.</summary>
public struct OnePole
{
    private float _a, _z;

    public OnePole(float cutoff, int sampleRate) : this() => SetCutoff(cutoff, sampleRate);

    /// <summary>
    /// The share of the old distance to the input kept per sample: 1000 Hz at 48000 gives about
    /// 0.88. The 1 Hz floor keeps it below 1, where the output would freeze.
    /// </summary>
    public void SetCutoff(float cutoff, int sampleRate) => _a = MathF.Exp(-MathF.Tau * Math.Max(1f, cutoff) / sampleRate);

    public float LowPass(float x) => _z = x + (_z - x) * _a;

    /// <summary>
    /// Advances the same state as LowPass, so call only one of the two per sample.
    /// </summary>
    public float HighPass(float x) => x - LowPass(x);
}
