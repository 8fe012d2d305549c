namespace Lanternfall.Engine.Audio.Synth;

/// <summary>
/// Attack–decay–sustain–release envelope evaluated in closed form at a time since the note began, for a note held
/// <c>hold</c> seconds: renderers can jump anywhere in a note without stepping a state.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public float At(float t, float hold)
    {
        if (t < 0) return 0;
        float level = Held(Math.Min(t, hold));
        if (t <= hold) return level;
        float r = (t - hold) / Math.Max(1e-4f, Release);
        return r >= 1 ? 0 : level * (1 - r) * (1 - r);
    }

    /// <summary>Seconds the note sounds after it is released.</summary>
    public float Tail => Release;

    private float Held(float t)
    {
        if (t < Attack) return Attack <= 0 ? 1 : t / Attack;
        float d = t - Attack;
        if (d < Decay) return 1 - (1 - Sustain) * Smooth(d / Decay);
        return Sustain;
    }

    private static float Smooth(float x) => 1 - (1 - x) * (1 - x);
}

public static class Env
{
    /// <summary>Exponential fall to about −60 dB after <paramref name="time"/> seconds.</summary>
    public static float Decay(float t, float time) => t < 0 ? 0 : MathF.Exp(-6.9f * t / Math.Max(1e-4f, time));

    /// <summary>Linear rise over <paramref name="attack"/> seconds, then an exponential decay.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Decay(t - attack, decay);
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> with time constant
    /// <paramref name="time"/> (pitch drops of drums and shots).</summary>
    public static float Glide(float t, float from, float to, float time) => to + (from - to) * MathF.Exp(-t / Math.Max(1e-4f, time));
}
