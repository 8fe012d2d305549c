/*
 * Builds the short interface and movement effects from layered synth primitives. Register ties
 * each sound name to a builder and a number of takes; a builder makes a buffer, mixes layers into
 * it at chosen start times and hands it to Finish for room, tone and level. Noise seeds are fixed
 * numbers, and only Footstep uses its take to vary the result.
 */
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Audio.Synth;
using static Lanternfall.Game.UI.Sound.SoundKit;

namespace Lanternfall.Game.UI.Sound;

/// <summary>Menu feedback and the player's own mechanical sounds: quiet, dry, short.</summary>
internal static class InterfaceSounds
{
    public static void Register(SoundRegistry r)
    {
        r.Add("ui_click", 1, Click);
        r.Add("ui_hover", 1, Hover);
        r.Add("reload_start", 1, ReloadStart);
        r.Add("reload_end", 1, ReloadEnd);
        r.Add("footstep", 4, Footstep);
    }

    private static AudioClip Click(string name, int take)
    {
        var d = Buffer(0.12f);
        Tone(d, 0, 0.005f, 1318.5f, Waveform.Sine, new Adsr(0.001f, 0.03f, 0f, 0.02f), 0.6f);
        Tone(d, 0, 0.005f, 659.3f, Waveform.Triangle, new Adsr(0.001f, 0.04f, 0f, 0.02f), 0.35f);
        // The class name is required: a bare Click would find this class's own builder, which
        // hides the imported helper.
        SoundKit.Click(d, 101, 0, 4000, 0.3f, 0.0015f);
        return Finish(name, d, 0.5f, room: 0.05f, roomSize: 0.3f, top: 10000, drive: 1.0f, maxVoices: 3);
    }

    private static AudioClip Hover(string name, int take)
    {
        var d = Buffer(0.08f);
        // Glides up a whole tone, from 1760 to 1975.5 Hz.
        Tone(d, 0, 0.01f, 1760f, Waveform.Sine, new Adsr(0.003f, 0.025f, 0f, 0.015f), 0.5f, glideTo: 1975.5f);
        return Finish(name, d, 0.28f, room: 0.04f, roomSize: 0.3f, top: 10000, drive: 1.0f, maxVoices: 2);
    }

    private static AudioClip ReloadStart(string name, int take)
    {
        var d = Buffer(0.3f);
        Metal(d, 111, 0, 3100, 0.7f);
        NoiseBurst(d, 112, 0.02f, 0.03f, 0.04f, 1200, 3000, 0.2f);
        Metal(d, 113, 0.09f, 1900, 0.55f);
        return Finish(name, d, 0.5f, room: 0.08f, roomSize: 0.35f, top: 9000, drive: 1.2f, maxVoices: 2);
    }

    private static AudioClip ReloadEnd(string name, int take)
    {
        var d = Buffer(0.35f);
        Sweep(d, 121, 0, 0.08f, 900, 2600, 0.4f, 0.02f, 0.05f, 0.35f, bandPass: true);
        // The metal, thump and bell layers share the 0.09 s start so they fuse into one latch,
        // just after the slide; move them together.
        Metal(d, 122, 0.09f, 2600, 0.8f);
        Thump(d, 0.09f, 210, 120, 0.02f, 0.06f, 0.6f);
        Bell(d, 0.09f, 2400, 1.41f, 1.2f, 0.08f, 0.12f);
        return Finish(name, d, 0.55f, room: 0.08f, roomSize: 0.35f, top: 9000, drive: 1.3f, maxVoices: 2);
    }

    /// <summary>
    /// A click plus a noise burst scaled around the same centre: 3100 Hz gives a band from 2170 to
    /// 4960 Hz.
    /// </summary>
    private static void Metal(Span<float> d, int seed, float start, float centre, float amp)
    {
        SoundKit.Click(d, seed, start, centre, amp, 0.003f);
        NoiseBurst(d, seed + 1, start, 0.0005f, 0.015f, centre * 0.7f, centre * 1.6f, amp * 0.6f);
    }

    private static AudioClip Footstep(string name, int take)
    {
        // Takes 0 to 3 give 0.925, 0.975, 1.025 and 1.075, spread evenly around the base pitch.
        float p = 1f + 0.05f * (take - 1.5f);
        var d = Buffer(0.16f);
        NoiseBurst(d, 131 + take, 0, 0.003f, 0.035f, 90, 650 * p, 0.8f, pink: true);
        Thump(d, 0, 115 * p, 70 * p, 0.015f, 0.04f, 0.5f, attack: 0.002f);
        NoiseBurst(d, 141 + take, 0.005f, 0.002f, 0.02f, 2500, 6000, 0.08f);
        return Finish(name, d, 0.35f, room: 0.04f, roomSize: 0.3f, top: 7000, drive: 1.1f, maxVoices: 3);
    }
}
