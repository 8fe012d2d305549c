using System.Runtime.CompilerServices;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Audio.Synth;
using static Lanternfall.Game.UI.Sound.SoundKit;

namespace Lanternfall.Game.UI.Sound;

/// <summary>The heroes' skills and passives: the dash, the magazine dump, a familiar's arrival, the smite and the
/// halo.</summary>
internal static class PassiveSounds
{
    public static void Register(SoundRegistry r)
    {
        r.Add("skill_dash", 1, Dash);
        r.Add("skill_dump", 1, Dump);
        r.Add("summon_call", 1, Call);
        r.Add("smite", 1, Smite);
        r.Add("halo", 1, Halo);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Dash(string name, int take)
    {
        var d = Buffer(0.45f);
        // A rising rush of air with a soft thud of the first step.
        Sweep(d, 81, 0, 0.38f, 500, 4200, 0.5f, 0.03f, 0.25f, 0.9f, bandPass: true);
        Thump(d, 0, 160, 90, 0.03f, 0.08f, 0.4f);
        return Finish(name, d, 0.55f, room: 0.12f, roomSize: 0.4f, top: 9000, drive: 1.2f, maxVoices: 2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Dump(string name, int take)
    {
        var d = Buffer(0.5f);
        // The slide racked back and a whirring spin-up.
        NoiseBurst(d, 82, 0, 0.001f, 0.04f, 1200, 6000, 0.7f);
        NoiseBurst(d, 83, 0.06f, 0.001f, 0.05f, 900, 5000, 0.6f);
        Tone(d, 0.05f, 0.3f, 180, Waveform.Saw, new Adsr(0.01f, 0.1f, 0.5f, 0.1f), 0.25f, glideTo: 520);
        return Finish(name, d, 0.6f, room: 0.1f, roomSize: 0.35f, top: 8000, drive: 1.5f, maxVoices: 2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Call(string name, int take)
    {
        var d = Buffer(0.9f);
        // Two low bells a fifth apart over a dark swell.
        Bell(d, 0, 392f, 2.01f, 1.6f, 0.5f, 0.35f);
        Bell(d, 0.08f, 587.3f, 2.01f, 1.4f, 0.45f, 0.28f);
        Sweep(d, 84, 0, 0.6f, 200, 900, 0.6f, 0.15f, 0.4f, 0.35f, bandPass: true);
        return Finish(name, d, 0.5f, room: 0.35f, roomSize: 0.65f, top: 7000, drive: 1.1f, maxVoices: 3);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Smite(string name, int take)
    {
        var d = Buffer(1.1f);
        // A bright strike from above: a high bell, a burst and a deep hit.
        Bell(d, 0, 1318.5f, 3.5f, 2.2f, 0.6f, 0.35f);
        Bell(d, 0.01f, 987.8f, 2.76f, 1.8f, 0.5f, 0.25f);
        NoiseBurst(d, 85, 0.02f, 0.002f, 0.12f, 2500, 9000, 0.5f);
        Thump(d, 0.03f, 120, 45, 0.1f, 0.4f, 0.8f);
        return Finish(name, d, 0.75f, room: 0.4f, roomSize: 0.7f, top: 10000, drive: 1.4f, maxVoices: 3);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Halo(string name, int take)
    {
        var d = Buffer(1.3f);
        // An upward arpeggio of soft chimes.
        float[] notes = { 783.99f, 987.77f, 1174.66f, 1567.98f };
        for (int k = 0; k < notes.Length; k++) Bell(d, 0.09f * k, notes[k], 2f, 1.2f, 0.6f, 0.3f);
        return Finish(name, d, 0.55f, room: 0.45f, roomSize: 0.75f, top: 11000, drive: 1.05f, maxVoices: 2);
    }
}
