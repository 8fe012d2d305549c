/*
 * Builds the boss sound effects in code. Register hands each builder to the registry, which runs
 * it at once for every take, counting from 0. A builder mixes tones, thumps, sweeps and noise into
 * one buffer, then passes it to Finish, which turns it into the clip, so layers have to be added
 * before that call. Builders share no state.
 */
using System.Runtime.CompilerServices;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Audio.Synth;
using static Lanternfall.Game.UI.Sound.SoundKit;

namespace Lanternfall.Game.UI.Sound;

/// <summary>Bosses and their specials: the horn that announces a boss, a wind-up hum, the rush of a dash, the
/// crackling beam of a laser, the bark of a volley and the rising call of a summoning.</summary>
internal static class BossSounds
{
    /// <summary>
    /// The number is how many takes are built. Incoming and Summon do not read take, so a higher
    /// count there would only repeat the same calls. A name already registered makes the registry
    /// throw.
    /// </summary>
    public static void Register(SoundRegistry r)
    {
        r.Add("boss_incoming", 1, Incoming);
        r.Add("boss_windup", 2, Windup);
        r.Add("boss_dash", 2, Dash);
        r.Add("boss_laser", 2, Laser);
        r.Add("boss_shot", 2, Shot);
        r.Add("boss_summon", 1, Summon);
    }

    // Two low horn blasts over a drum roll in D minor, the second a fifth lower.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Incoming(string name, int take)
    {
        var d = Buffer(3.2f);
        var horn = new Adsr(0.12f, 0.3f, 0.75f, 0.6f);
        Tone(d, 0.0f, 0.9f, 73.4f, Waveform.Saw, horn, 0.5f, vibratoHz: 5, vibratoCents: 12, lowPass: 900);
        Tone(d, 0.0f, 0.9f, 146.8f, Waveform.Saw, horn, 0.25f, vibratoHz: 5, vibratoCents: 10, lowPass: 1200);
        // The second blast's 49 Hz is two thirds of the first's 73.4 Hz, which is the fifth down.
        // Both blasts are doubled an octave up (146.8 and 98 Hz), so a change of pitch has to be
        // made in pairs.
        Tone(d, 1.1f, 1.4f, 49f, Waveform.Saw, horn, 0.55f, vibratoHz: 4, vibratoCents: 14, lowPass: 800);
        Tone(d, 1.1f, 1.4f, 98f, Waveform.Saw, horn, 0.28f, vibratoHz: 4, vibratoCents: 12, lowPass: 1100);
        // Ten strokes from 0.05 s to 1.04 s, the last argument climbing from 0.25 to 0.70, so the
        // roll swells and stops just before the second blast at 1.1 s.
        for (int k = 0; k < 10; k++) Thump(d, 0.05f + k * 0.11f, 120, 60, 0.04f, 0.15f, 0.25f + 0.05f * k);
        Thump(d, 1.1f, 90, 38, 0.2f, 1.0f, 0.9f, attack: 0.004f);
        NoiseBurst(d, 91, 1.1f, 0.002f, 0.6f, 200, 2500, 0.25f, pink: true);
        return Finish(name, d, 0.8f, room: 0.35f, roomSize: 0.8f, top: 5000, drive: 1.4f, maxVoices: 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Windup(string name, int take)
    {
        // Scales both ends of the tone's glide, so the rise stays threefold: 110 to 330 Hz for
        // take 0, 116.6 to 349.8 Hz for take 1.
        float p = 1f + 0.06f * take;
        var d = Buffer(1.1f);
        Tone(d, 0, 0.9f, 110 * p, Waveform.Square, new Adsr(0.3f, 0.1f, 0.9f, 0.15f), 0.25f, glideTo: 330 * p, lowPass: 1400);
        Sweep(d, 92 + take, 0, 0.95f, 300, 2200, 0.5f, 0.4f, 0.1f, 0.5f, bandPass: true);
        return Finish(name, d, 0.5f, room: 0.15f, roomSize: 0.45f, top: 6000, drive: 1.3f, maxVoices: 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Dash(string name, int take)
    {
        // Takes share their pitches here; only the sweep's integer argument changes with take.
        var d = Buffer(0.7f);
        Sweep(d, 93 + take, 0, 0.6f, 2600, 300, 0.3f, 0.01f, 0.4f, 0.9f);
        Thump(d, 0, 110, 45, 0.08f, 0.25f, 0.7f);
        return Finish(name, d, 0.6f, room: 0.1f, roomSize: 0.4f, top: 7000, drive: 1.6f, maxVoices: 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Laser(string name, int take)
    {
        var d = Buffer(1.6f);
        var held = new Adsr(0.02f, 0.2f, 0.7f, 0.4f);
        Tone(d, 0, 1.1f, 220 + 15 * take, Waveform.Saw, held, 0.3f, vibratoHz: 30, vibratoCents: 40, lowPass: 2500);
        // Kept 5 Hz off the octave of the saw above: 445 against 2 x 220 for take 0, 465 against 2
        // x 235 for take 1. The vibrato rates differ too (30 and 23 Hz), so the two layers do not
        // wobble in step.
        Tone(d, 0, 1.1f, 445 + 20 * take, Waveform.Square, held, 0.12f, vibratoHz: 23, vibratoCents: 30, lowPass: 3500);
        Crackle(d, 94 + take, 0, 1.3f, 90, 0.35f, 1.2f);
        NoiseBurst(d, 95 + take, 0, 0.002f, 0.2f, 1500, 7000, 0.4f);
        return Finish(name, d, 0.55f, room: 0.2f, roomSize: 0.5f, top: 8000, drive: 1.5f, maxVoices: 3);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Shot(string name, int take)
    {
        float p = 1f + 0.08f * take;
        var d = Buffer(0.35f);
        Thump(d, 0, 260 * p, 90 * p, 0.03f, 0.1f, 0.7f);
        NoiseBurst(d, 96 + take, 0, 0.001f, 0.06f, 500, 3000, 0.5f);
        Tone(d, 0, 0.08f, 660 * p, Waveform.Triangle, new Adsr(0.002f, 0.05f, 0.3f, 0.1f), 0.25f, glideTo: 330 * p);
        return Finish(name, d, 0.5f, room: 0.1f, roomSize: 0.35f, top: 7000, drive: 1.4f, maxVoices: 6);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Summon(string name, int take)
    {
        var d = Buffer(1.4f);
        float[] notes = { 293.7f, 349.2f, 440f, 587.3f };
        // A D minor arpeggio, D F A D, with entries 0.08 s apart. The 73.4 Hz sine below is its
        // root two octaves under the first note.
        for (int k = 0; k < notes.Length; k++) Bell(d, 0.08f * k, notes[k], 2.01f, 1.8f, 0.6f, 0.3f);
        Sweep(d, 97, 0, 1.1f, 200, 1800, 0.6f, 0.2f, 0.5f, 0.5f, bandPass: true);
        Tone(d, 0, 0.8f, 73.4f, Waveform.Sine, new Adsr(0.2f, 0.2f, 0.8f, 0.4f), 0.35f);
        return Finish(name, d, 0.55f, room: 0.35f, roomSize: 0.7f, top: 8000, drive: 1.2f, maxVoices: 2);
    }
}
