/*
 * Builds the reward sounds from tuned bells, tones and noise. Register names each builder and its
 * number of takes; each builder layers its parts into a fresh buffer by start time, and Finish
 * turns that into the clip. Parts that should meet share literal start times, so timing changes
 * usually touch several lines.
 */
using System.Runtime.CompilerServices;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Audio.Synth;
using static Lanternfall.Game.UI.Sound.SoundKit;

namespace Lanternfall.Game.UI.Sound;

/// <summary>Rewards: bright, short and always in D minor pentatonic, so they sit on top of the music.</summary>
internal static class PickupSounds
{
    public static void Register(SoundRegistry r)
    {
        r.Add("gem_pickup", 3, Gem);
        r.Add("heart", 1, Heart);
        r.Add("level_up", 1, LevelUp);
        r.Add("chest_open", 1, ChestOpen);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip Gem(string name, int take)
    {
        // A6, C7, D7: a run of pickups can walk up the takes.
        float[] notes = { 1760f, 2093f, 2349.3f };
        // Takes must run from 0 to 2: registering more than three without adding notes would index
        // past the array.
        float f = notes[take];
        var d = Buffer(0.35f);
        Bell(d, 0, f, 2f, 1.4f, 0.12f, 0.6f);
        // A quieter bell a fifth higher, 35 ms later, gives the upward sparkle: 1760 Hz is
        // answered by 2640 Hz.
        Bell(d, 0.035f, f * 1.5f, 2f, 0.8f, 0.1f, 0.3f);
        Tone(d, 0, 0.02f, f * 0.5f, Waveform.Triangle, new Adsr(0.002f, 0.05f, 0f, 0.03f), 0.25f);
        return Finish(name, d, 0.45f, room: 0.22f, roomSize: 0.5f, top: 11000, drive: 1.0f, maxVoices: 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip Heart(string name, int take)
    {
        var d = Buffer(0.8f);
        var env = new Adsr(0.012f, 0.1f, 0.6f, 0.18f);
        Tone(d, 0, 0.1f, 587.3f, Waveform.Triangle, env, 0.55f, vibratoHz: 6, vibratoCents: 8);
        // The second note rises a fifth, from D5 to A5, with a faint D6 on top and a low D4 held
        // under both.
        Tone(d, 0.12f, 0.22f, 880f, Waveform.Triangle, env, 0.55f, vibratoHz: 6, vibratoCents: 10);
        Tone(d, 0.12f, 0.22f, 1174.7f, Waveform.Sine, env, 0.2f);
        Tone(d, 0, 0.3f, 293.7f, Waveform.Sine, new Adsr(0.02f, 0.2f, 0.4f, 0.2f), 0.25f);
        return Finish(name, d, 0.55f, room: 0.3f, roomSize: 0.6f, top: 9000, drive: 1.0f, maxVoices: 3);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip LevelUp(string name, int take)
    {
        var d = Buffer(2.0f);
        // D major rising out of the minor world: D5 F#5 A5 D6, then the chord rings with a slow shimmer.
        float[] arp = { 587.3f, 740f, 880f, 1174.7f };
        for (int k = 0; k < arp.Length; k++)
        {
            // Notes start at 0, 0.075, 0.15 and 0.225 s, so the chord at 0.3 s falls on the next
            // step; change the spacing and that start together.
            float t = 0.075f * k;
            Bell(d, t, arp[k], 2f, 1.6f, 0.5f, 0.4f);
            Tone(d, t, 0.06f, arp[k], Waveform.Square, new Adsr(0.004f, 0.05f, 0.3f, 0.08f), 0.12f, lowPass: 2500);
        }
        float[] chord = { 587.3f, 880f, 1174.7f, 1480f };
        var tail = new Adsr(0.05f, 0.3f, 0.5f, 0.8f);
        // Each voice has its own vibrato rate, 5 to 8 Hz, so they drift against one another and
        // shimmer.
        for (int k = 0; k < chord.Length; k++)
            Tone(d, 0.3f, 0.4f, chord[k], Waveform.Triangle, tail, 0.16f, vibratoHz: 5 + k, vibratoCents: 6);
        Bell(d, 0.3f, 2349.3f, 3.5f, 1.0f, 0.9f, 0.15f);
        Thump(d, 0.3f, 110, 73.4f, 0.05f, 0.4f, 0.4f);
        return Finish(name, d, 0.7f, room: 0.45f, roomSize: 0.75f, top: 11000, drive: 1.1f, maxVoices: 2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip ChestOpen(string name, int take)
    {
        var d = Buffer(2.0f);
        // The creak: an irregular train of glottal clicks through a wooden resonance.
        var noise = new Noise(91);
        var body = Biquad.BandPass(700, 3f, Rate);
        var body2 = Biquad.BandPass(1500, 4f, Rate);
        // The creak lasts 0.38 s. The same number sets the pitch rise, the fade and the start of
        // the lid's thud, so change them all together.
        int creak = (int)(0.38f * Rate);
        double phase = 0;
        for (int i = 0; i < creak; i++)
        {
            float t = (float)i / Rate;
            // Clicks speed up from 38 to 68 per second, with noise making their spacing uneven.
            float f = 38 + 30 * t / 0.38f + 6 * noise.White();
            phase += f / Rate;
            float pulse = 0;
            // Subtracting 1 instead of resetting to 0 keeps the remainder, so rounding to whole
            // samples does not slow the click rate.
            if (phase >= 1) { phase -= 1; pulse = 1f; }
            float x = body.Process(pulse) + 0.5f * body2.Process(pulse);
            // The half-sine fades the creak in from silence and back out just as the thud begins.
            d[i] += x * 2.5f * MathF.Sin(MathF.PI * t / 0.38f);
        }
        Thump(d, 0.38f, 150, 80, 0.03f, 0.12f, 0.8f);
        NoiseBurst(d, 92, 0.38f, 0.001f, 0.06f, 150, 1200, 0.5f);
        float[] notes = { 1174.7f, 1396.9f, 1760f, 2093f, 2349.3f };
        // Five chimes 60 ms apart, the last starting at 0.69 s, which leaves over a second of
        // buffer for the ring.
        for (int k = 0; k < notes.Length; k++) Bell(d, 0.45f + 0.06f * k, notes[k], 2f, 1.3f, 0.45f, 0.28f);
        return Finish(name, d, 0.65f, room: 0.35f, roomSize: 0.65f, top: 10000, drive: 1.1f, maxVoices: 2);
    }
}
