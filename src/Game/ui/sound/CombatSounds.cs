/*
 * Builds the impact, death, blast and status-effect sounds in code. Register passes each builder
 * to the registry, which calls it immediately, once per take, with take starting at 0. The
 * builders layer sounds into a buffer and end with Finish, which makes the clip; take varies
 * pitch, timing or the integers given to the noise layers. Thunder also writes samples directly,
 * running its own noise and filters in a loop.
 */
using System.Runtime.CompilerServices;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Audio.Synth;
using static Lanternfall.Game.UI.Sound.SoundKit;

namespace Lanternfall.Game.UI.Sound;

/// <summary>Impacts, deaths, blasts and the status effects.</summary>
internal static class CombatSounds
{
    /// <summary>
    /// Names must be new to the registry, which throws on a duplicate. The order here is also the
    /// order in which the names are listed.
    /// </summary>
    public static void Register(SoundRegistry r)
    {
        r.Add("hit", 3, Hit);
        r.Add("enemy_death", 3, EnemyDeath);
        r.Add("explosion", 2, Explosion);
        r.Add("thunder", 2, Thunder);
        r.Add("freeze", 1, Freeze);
        r.Add("burn", 2, Burn);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip Hit(string name, int take)
    {
        // Centred on the middle take: 0.93, 1 and 1.07, so the thump starts at 176.7, 190 or 203.3
        // Hz. The plain name "hit" is therefore the lowest take, and "hit_2" the unshifted one.
        float p = 1f + 0.07f * (take - 1);
        var d = Buffer(0.2f);
        Thump(d, 0, 190 * p, 75 * p, 0.015f, 0.06f, 0.9f);
        NoiseBurst(d, 51 + take, 0, 0.0005f, 0.025f, 600 * p, 2600 * p, 0.6f);
        Click(d, 61 + take, 0, 2400 * p, 0.25f, 0.002f);
        return Finish(name, d, 0.5f, room: 0.08f, roomSize: 0.35f, top: 7000, drive: 1.5f, maxVoices: 6);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip EnemyDeath(string name, int take)
    {
        float p = 1f + 0.08f * (take - 1);
        var d = Buffer(0.6f);
        Sweep(d, 52 + take, 0, 0.35f, 1900 * p, 180 * p, 0.75f, 0.005f, 0.2f, 0.9f, bandPass: true);
        Thump(d, 0, 150 * p, 42 * p, 0.06f, 0.2f, 0.7f);
        NoiseBurst(d, 62 + take, 0.02f, 0.02f, 0.15f, 200, 1200, 0.35f, pink: true);
        return Finish(name, d, 0.55f, room: 0.18f, roomSize: 0.5f, top: 6000, drive: 1.4f, maxVoices: 6);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip Explosion(string name, int take)
    {
        // Only two takes, so the second is simply lower: its thump falls from 66 to about 24.6 Hz
        // instead of 75 to 28. The brown sweep is left unscaled.
        float p = take == 0 ? 1f : 0.88f;
        var d = Buffer(1.9f);
        NoiseBurst(d, 53 + take, 0, 0.001f, 0.05f, 900, 6000, 0.6f);
        Thump(d, 0, 75 * p, 28 * p, 0.12f, 0.7f, 1.1f, attack: 0.003f);
        Sweep(d, 63 + take, 0, 1.3f, 3200 * p, 160 * p, 0.15f, 0.004f, 0.8f, 1.0f);
        Sweep(d, 73 + take, 0, 1.5f, 400, 90, 0.1f, 0.02f, 1.0f, 0.9f, brown: true);
        Crackle(d, 83 + take, 0.08f, 1.0f, 60, 0.25f, 0.5f);
        return Finish(name, d, 0.82f, room: 0.3f, roomSize: 0.65f, top: 6500, drive: 2.0f, maxVoices: 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip Thunder(string name, int take)
    {
        // Take also stretches the crack: the four bursts start 12 ms apart for take 0 (0 to 36 ms)
        // and 24 ms apart for take 1 (0 to 72 ms), each weaker than the one before.
        var d = Buffer(2.6f);
        // The crack: a few close discharges, then the roll.
        for (int k = 0; k < 4; k++)
            NoiseBurst(d, 54 + take * 10 + k, 0.012f * k * (1 + take), 0.0005f, 0.05f + 0.02f * k, 1800, 9000, 0.8f - 0.12f * k);
        // The noise sources and filters carry state from sample to sample, so they are made once
        // per clip and the loop must run in order. The second noise drives only the loudness.
        var noise = new Noise(64 + take);
        var lp = Biquad.LowPass(260, 0.7f, Rate);
        var lfo = new Noise(74 + take);
        var wobble = new OnePole(3, Rate);
        int n = d.Length;
        // The roll enters 0.03 s in. The same 0.03 is subtracted from t so that its envelope
        // starts from zero; change both together.
        for (int i = (int)(0.03f * Rate); i < n; i++)
        {
            float t = (float)i / Rate - 0.03f;
            // Slow random loudness around 0.55. Low-passing at 3 Hz removes most of white noise's
            // energy, hence the factor of 8 beforehand. A filtered value of 1 gives a roll of 1,
            // and -1 gives 0.1; nothing clamps it beyond that.
            float roll = 0.55f + 0.45f * wobble.LowPass(lfo.White() * 8f);
            d[i] += lp.Process(noise.Brown()) * Env.AttackDecay(t, 0.08f, 1.8f) * roll * 1.6f;
        }
        Thump(d, 0.02f, 55, 32, 0.3f, 1.2f, 0.5f, attack: 0.02f);
        return Finish(name, d, 0.85f, room: 0.35f, roomSize: 0.75f, top: 7000, drive: 1.6f, maxVoices: 3);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip Freeze(string name, int take)
    {
        var d = Buffer(1.2f);
        // Glassy partials of D minor high up, shattering downward.
        float[] notes = { 2349.3f, 2793.8f, 1760f, 2093f, 1396.9f };
        // Notes enter 35 ms apart, the last at 0.14 s. Their order zigzags but ends lower than it
        // began, and the tone gliding from 4200 to 1600 Hz falls with them.
        for (int k = 0; k < notes.Length; k++) Bell(d, 0.035f * k, notes[k], 3.73f, 1.2f, 0.35f + 0.05f * k, 0.3f);
        NoiseBurst(d, 55, 0, 0.02f, 0.35f, 4000, 9000, 0.08f);
        Thump(d, 0, 440, 293.7f, 0.05f, 0.25f, 0.15f, attack: 0.01f);
        Tone(d, 0, 0.35f, 4200, Waveform.Sine, new Adsr(0.005f, 0.2f, 0.2f, 0.2f), 0.12f, glideTo: 1600);
        return Finish(name, d, 0.55f, room: 0.4f, roomSize: 0.7f, top: 11000, drive: 1.1f, maxVoices: 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip Burn(string name, int take)
    {
        var d = Buffer(0.8f);
        // The takes differ only in the integers passed to the sweep and the crackle; pitches and
        // times are the same.
        Sweep(d, 56 + take, 0, 0.6f, 300, 2400, 0.3f, 0.05f, 0.35f, 0.9f);
        Crackle(d, 66 + take, 0.02f, 0.6f, 160, 0.45f, 0.35f);
        Thump(d, 0, 90, 70, 0.1f, 0.2f, 0.1f, attack: 0.02f);
        return Finish(name, d, 0.5f, room: 0.15f, roomSize: 0.45f, top: 7000, drive: 1.3f, maxVoices: 4);
    }
}
