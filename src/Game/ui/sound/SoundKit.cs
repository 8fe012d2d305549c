using System.Runtime.CompilerServices;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Audio.Synth;

namespace Lanternfall.Game.UI.Sound;

/// <summary>
/// The layers the game's effects are built from (thumps, filtered noise, clicks, bells, plucks) and the finishing
/// chain every effect passes: dark room, gentle saturation, rolled-off top, fades and a fixed peak level. Times are
/// in seconds from the start of the buffer.
/// </summary>
internal static class SoundKit
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    public static float[] Buffer(float seconds) => new float[Dsp.Frames(seconds, Rate)];

    /// <summary>A sine whose pitch falls from <paramref name="from"/> to <paramref name="to"/> Hz: the body of shots,
    /// hits and drums.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Thump(Span<float> d, float start, float from, float to, float glide, float decay, float amp, float attack = 0.001f)
    {
        int s0 = (int)(start * Rate);
        int n = Math.Min(d.Length - s0, (int)(decay * 1.2f * Rate));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float f = Env.Glide(t, from, to, glide);
            phase += f / Rate;
            d[s0 + i] += MathF.Sin(MathF.Tau * (float)phase) * Env.AttackDecay(t, attack, decay) * amp;
        }
    }

    /// <summary>Noise shaped by a band (high-pass at <paramref name="low"/>, low-pass at <paramref name="high"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NoiseBurst(Span<float> d, int seed, float start, float attack, float decay, float low, float high, float amp, bool pink = false)
    {
        var noise = new Noise(seed);
        var hp = Biquad.HighPass(low, 0.707f, Rate);
        var lp = Biquad.LowPass(high, 0.707f, Rate);
        int s0 = (int)(start * Rate);
        int n = Math.Min(d.Length - s0, (int)((attack + decay * 1.2f) * Rate));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float x = pink ? noise.Pink() * 2.5f : noise.White();
            d[s0 + i] += lp.Process(hp.Process(x)) * Env.AttackDecay(t, attack, decay) * amp;
        }
    }

    /// <summary>Noise through a swept, resonant filter: whooshes, squelches, flames.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sweep(Span<float> d, int seed, float start, float length, float fromHz, float toHz, float resonance,
        float attack, float decay, float amp, bool bandPass = false, bool brown = false)
    {
        var noise = new Noise(seed);
        var svf = new Svf(fromHz, resonance, Rate);
        int s0 = (int)(start * Rate);
        int n = Math.Min(d.Length - s0, (int)(length * Rate));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float u = t / length;
            if ((i & 15) == 0) svf.Set(fromHz * MathF.Pow(toHz / fromHz, u), resonance, Rate);
            float x = brown ? noise.Brown() : noise.White();
            svf.Process(x);
            float y = bandPass ? svf.Band : svf.Low;
            d[s0 + i] += y * Env.AttackDecay(t, attack, decay) * amp;
        }
    }

    /// <summary>A very short bright transient: the snap of a hammer, a latch, a button.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Click(Span<float> d, int seed, float start, float centre, float amp, float length = 0.004f)
    {
        var noise = new Noise(seed);
        var bp = Biquad.BandPass(centre, 1.2f, Rate);
        int s0 = (int)(start * Rate);
        int n = Math.Min(d.Length - s0, (int)(length * 4 * Rate));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            d[s0 + i] += bp.Process(noise.White()) * Env.Decay(t, length) * amp * 2f;
        }
    }

    /// <summary>A frequency-modulated bell whose brightness fades with its level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(Span<float> d, float start, float freq, float ratio, float index, float decay, float amp, float attack = 0.002f)
    {
        var fm = new FmOperator();
        int s0 = (int)(start * Rate);
        int n = Math.Min(d.Length - s0, (int)(decay * 1.3f * Rate));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float e = Env.AttackDecay(t, attack, decay);
            d[s0 + i] += fm.Next(freq, ratio, index * (0.3f + 0.7f * e), Rate) * e * amp;
        }
    }

    /// <summary>A plucked string (a delay line with a damped loop): twangs and harps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(Span<float> d, int seed, float start, float freq, float decay, float brightness, float amp)
    {
        int s0 = (int)(start * Rate);
        int n = Math.Min(d.Length - s0, (int)(decay * 1.3f * Rate));
        PluckInto(d.Slice(s0, n), seed, freq, decay, brightness, amp);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public static void PluckInto(Span<float> d, int seed, float freq, float decay, float brightness, float amp)
    {
        // Loop delay = whole samples in the line + the damping filter's delay + a fractional all-pass for exact tuning.
        float b = 0.5f + 0.45f * brightness;
        float exact = Rate / freq - (1 - b);
        int period = Math.Max(2, (int)(exact - 0.1f));
        float frac = exact - period;
        float c = (1 - frac) / (1 + frac);
        Span<float> line = period <= 4096 ? stackalloc float[period] : new float[period];
        var noise = new Noise(seed);
        var soft = new OnePole(1000 + 9000 * brightness, Rate);
        for (int i = 0; i < period; i++) line[i] = soft.LowPass(noise.White());
        // Loop gain per period so the string falls 60 dB in `decay` seconds.
        float g = MathF.Pow(0.001f, exact / (decay * Rate));
        int k = 0;
        float prev = line[period - 1], apIn = 0, apOut = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float x = line[k];
            float y = (b * x + (1 - b) * prev) * g;
            prev = x;
            float ap = c * y + apIn - c * apOut;
            apIn = y;
            apOut = ap;
            line[k] = ap;
            if (++k == period) k = 0;
            d[i] += x * amp;
        }
    }

    /// <summary>A held tone with an envelope and optional vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(Span<float> d, float start, float hold, float freq, Waveform wave, Adsr env, float amp,
        float vibratoHz = 0, float vibratoCents = 0, float glideTo = 0, float lowPass = 0)
    {
        var osc = new Oscillator(wave);
        var lp = new OnePole(lowPass > 0 ? lowPass : 20000, Rate);
        int s0 = (int)(start * Rate);
        int n = Math.Min(d.Length - s0, (int)((hold + env.Release) * Rate));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float f = glideTo > 0 ? freq * MathF.Pow(glideTo / freq, Math.Min(1f, t / Math.Max(1e-3f, hold))) : freq;
            if (vibratoCents > 0) f *= Pitch.Semitones(vibratoCents / 100f * MathF.Sin(MathF.Tau * vibratoHz * t));
            float y = osc.Next(f, Rate);
            if (lowPass > 0) y = lp.LowPass(y);
            d[s0 + i] += y * env.At(t, hold) * amp;
        }
    }

    /// <summary>Sparse random pops: fire crackle, debris.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Crackle(Span<float> d, int seed, float start, float length, float perSecond, float amp, float decay)
    {
        var noise = new Noise(seed);
        int s0 = (int)(start * Rate);
        int n = Math.Min(d.Length - s0, (int)(length * Rate));
        float p = perSecond / Rate;
        var bp = Biquad.HighPass(1500, 0.7f, Rate);
        float pop = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            if (noise.Unit() < p) pop = (0.4f + 0.6f * noise.Unit()) * (noise.White() < 0 ? -1 : 1);
            pop *= 0.82f;
            d[s0 + i] += bp.Process(pop) * Env.Decay(t, decay) * amp;
        }
    }

    /// <summary>
    /// The common finish: high-pass at 35 Hz (no rumble the speakers cannot play), a low-pass at
    /// <paramref name="top"/> (no harsh fizz), a dark room, soft saturation, a short fade at both ends and the peak set
    /// to <paramref name="peak"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Finish(string name, float[] mono, float peak, float room = 0.15f, float roomSize = 0.5f,
        float top = 9000f, float drive = 1.2f, int maxVoices = 0)
    {
        var hp = Biquad.HighPass(35, 0.707f, Rate);
        var lp = Biquad.LowPass(top, 0.707f, Rate);
        for (int i = 0; i < mono.Length; i++) mono[i] = lp.Process(hp.Process(mono[i]));
        if (room > 0) Dsp.MonoReverb(mono, Rate, room, roomSize, 0.6f);
        Dsp.Normalize(mono, 1f);
        Dsp.Saturate(mono, drive);
        Dsp.FadeIn(mono, 24);
        Dsp.FadeOut(mono, Math.Min(mono.Length / 4, Rate / 50));
        Dsp.Normalize(mono, peak);
        return new AudioClip(name, mono, Rate, 1) { MaxVoices = maxVoices };
    }

    /// <summary>Stereo finish for stings (already rendered through a hall).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip FinishStereo(string name, float[] stereo, float peak, float drive = 1.1f)
    {
        Dsp.Normalize(stereo, 1f);
        Dsp.Saturate(stereo, drive);
        Dsp.FadeIn(stereo, 48);
        Dsp.Normalize(stereo, peak);
        return new AudioClip(name, stereo, Rate, 2);
    }
}
