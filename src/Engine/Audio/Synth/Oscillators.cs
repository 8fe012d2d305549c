namespace Lanternfall.Engine.Audio.Synth;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>
/// A phase-accumulating oscillator. Saw and square are band-limited (poly-BLEP) so high notes do not alias into
/// a harsh fizz; triangle is integrated from the square. <see cref="PulseWidth"/> shapes the square.
/// </summary>
public struct Oscillator
{
    private double _phase;
    private float _triangle;

    public Oscillator(Waveform waveform, float phase = 0f) : this()
    {
        Waveform = waveform;
        _phase = phase - Math.Floor(phase);
        PulseWidth = 0.5f;
    }

    public Waveform Waveform;
    public float PulseWidth;

    public float Phase => (float)_phase;

    /// <summary>Next sample at <paramref name="frequency"/> Hz, in [-1, 1].</summary>
    public float Next(float frequency, int sampleRate)
    {
        float dt = Math.Clamp(frequency / sampleRate, 0f, 0.49f);
        float t = (float)_phase;
        float y;
        switch (Waveform)
        {
            case Waveform.Sine:
                y = MathF.Sin(MathF.Tau * t);
                break;
            case Waveform.Saw:
                y = 2f * t - 1f - PolyBlep(t, dt);
                break;
            case Waveform.Square:
            case Waveform.Triangle:
                float pw = Waveform == Waveform.Triangle ? 0.5f : Math.Clamp(PulseWidth, 0.05f, 0.95f);
                y = t < pw ? 1f : -1f;
                y += PolyBlep(t, dt);
                float t2 = t - pw;
                if (t2 < 0) t2 += 1f;
                y -= PolyBlep(t2, dt);
                if (Waveform == Waveform.Triangle)
                {
                    // Leaky integration of the square gives a triangle with amplitude about 1.
                    _triangle = 4f * dt * y + (1f - 0.0005f) * _triangle;
                    y = _triangle;
                }
                break;
            default:
                y = 0;
                break;
        }
        _phase += dt;
        if (_phase >= 1.0) _phase -= 1.0;
        return y;
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0;
    }
}

/// <summary>Two-operator frequency modulation: bells, chimes, glassy and metallic tones.</summary>
public struct FmOperator
{
    private double _carrier, _modulator;

    /// <summary><paramref name="ratio"/> is modulator ÷ carrier frequency; <paramref name="index"/> the modulation depth
    /// (0 is a pure sine, 2–5 bright).</summary>
    public float Next(float frequency, float ratio, float index, int sampleRate)
    {
        float m = MathF.Sin(MathF.Tau * (float)_modulator);
        float y = MathF.Sin(MathF.Tau * (float)_carrier + index * m);
        _carrier += frequency / sampleRate;
        _modulator += frequency * ratio / sampleRate;
        if (_carrier >= 1) _carrier -= Math.Floor(_carrier);
        if (_modulator >= 1) _modulator -= Math.Floor(_modulator);
        return y;
    }
}

public static class Pitch
{
    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Semitones(float semitones) => MathF.Pow(2f, semitones / 12f);
}
