/*
 * Builds the firing sounds of the guns in code. Register gives each builder to the registry, which
 * runs it straight away for takes 0 to 2; the builder looks up its pitch factor in TakePitch,
 * mixes its layers into a buffer and closes with Finish, which produces the clip. Most layers come
 * from shared helpers, but BatGun synthesises its wing flutter sample by sample and uses Chirp for
 * its calls. TakePitch is the only shared data and is just read.
 */
using System.Runtime.CompilerServices;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Audio.Synth;
using static Lanternfall.Game.UI.Sound.SoundKit;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI.Sound;

/// <summary>
/// One shot per gun, three takes each (slightly different pitch and grain) so rapid fire does not sound like a
/// machine. Shots are short and peak lower than the stings: they repeat many times a second in a crowd.
/// </summary>
internal static class GunSounds
{
    /// <summary>
    /// Must not exceed the length of TakePitch: each builder indexes the table with its take, so a
    /// fourth take without a fourth entry would throw while the sounds are being registered.
    /// </summary>
    public const int Takes = 3;

    /// <summary>
    /// Take 0, the clip under the plain name, is unshifted; the others are 5 percent lower and
    /// higher. The revolver's thump thus starts at 170, 161.5 or 178.5 Hz.
    /// </summary>
    [ProcessConstant("a fixed pitch table")]

    private static readonly float[] TakePitch = { 1f, 0.95f, 1.05f };

    public static void Register(SoundRegistry r)
    {
        r.Add("shot_revolver", Takes, Revolver);
        r.Add("shot_shotgun", Takes, Shotgun);
        r.Add("shot_crossbow", Takes, Crossbow);
        r.Add("shot_flame_cannon", Takes, FlameCannon);
        r.Add("shot_dual_smg", Takes, DualSmg);
        r.Add("shot_bat_gun", Takes, BatGun);
        r.Add("shot_grenade_launcher", Takes, GrenadeLauncher);
        r.Add("shot_magic_bow", Takes, MagicBow);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip Revolver(string name, int take)
    {
        float p = TakePitch[take];
        var d = Buffer(0.55f);
        Click(d, 11 + take, 0, 3500 * p, 0.5f, 0.003f);
        NoiseBurst(d, 21 + take, 0, 0.0005f, 0.07f, 700 * p, 4200 * p, 0.9f);
        Thump(d, 0, 170 * p, 52 * p, 0.025f, 0.16f, 1.0f);
        // The pink tail begins 10 ms after the crack, and its band is not scaled by p, so the low
        // rumble stays put while the attack shifts between takes.
        NoiseBurst(d, 31 + take, 0.01f, 0.004f, 0.22f, 80, 650, 0.35f, pink: true);
        return Finish(name, d, 0.72f, room: 0.22f, roomSize: 0.55f, top: 8000, drive: 1.6f, maxVoices: 5);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip Shotgun(string name, int take)
    {
        float p = TakePitch[take];
        var d = Buffer(0.8f);
        Click(d, 12 + take, 0, 2800 * p, 0.6f, 0.004f);
        NoiseBurst(d, 22 + take, 0, 0.001f, 0.15f, 300 * p, 3200 * p, 1.0f);
        Thump(d, 0, 130 * p, 40 * p, 0.04f, 0.3f, 1.1f);
        NoiseBurst(d, 32 + take, 0.02f, 0.01f, 0.35f, 60, 500, 0.45f, pink: true);
        Crackle(d, 42 + take, 0.02f, 0.3f, 120, 0.15f, 0.12f);
        return Finish(name, d, 0.78f, room: 0.25f, roomSize: 0.6f, top: 7000, drive: 1.8f, maxVoices: 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip Crossbow(string name, int take)
    {
        float p = TakePitch[take];
        var d = Buffer(0.45f);
        Pluck(d, 13 + take, 0, 98 * p, 0.22f, 0.25f, 0.8f);
        // Half a hertz above the exact octave of the 98 Hz string (196 Hz), so the pair beats
        // slowly instead of fusing into one tone.
        Pluck(d, 14 + take, 0, 196.5f * p, 0.12f, 0.2f, 0.3f);
        Thump(d, 0, 320 * p, 240 * p, 0.01f, 0.03f, 0.5f);
        Sweep(d, 23 + take, 0.005f, 0.18f, 1800, 4800, 0.5f, 0.015f, 0.09f, 0.3f, bandPass: true);
        return Finish(name, d, 0.62f, room: 0.18f, roomSize: 0.45f, top: 6500, drive: 1.2f, maxVoices: 5);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip FlameCannon(string name, int take)
    {
        float p = TakePitch[take];
        // The integers given to the noise layers are 24, 44, 25 and 43 plus take. The third
        // sweep's 120 to 240 range is not scaled by p, so the body under the roar is alike in all
        // takes.
        var d = Buffer(0.75f);
        // A roar of fire: a filtered rush that opens and closes, a little body underneath, sparks on top.
        Sweep(d, 24 + take, 0, 0.55f, 500 * p, 3000 * p, 0.45f, 0.04f, 0.3f, 1.0f, bandPass: true);
        Sweep(d, 44 + take, 0, 0.5f, 300 * p, 1600 * p, 0.3f, 0.05f, 0.28f, 0.6f);
        Sweep(d, 25 + take, 0, 0.5f, 120, 240, 0.2f, 0.03f, 0.3f, 0.25f, brown: true);
        Crackle(d, 43 + take, 0.03f, 0.5f, 90, 0.4f, 0.3f);
        return Finish(name, d, 0.6f, room: 0.2f, roomSize: 0.5f, top: 6500, drive: 1.4f, maxVoices: 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip DualSmg(string name, int take)
    {
        // Brings the low take closer to the others: 0.95 x 1.03 is about 0.98, giving factors of
        // 1, 0.98 and 1.05.
        float p = TakePitch[take] * (take == 1 ? 1.03f : 1f);
        var d = Buffer(0.22f);
        Click(d, 15 + take, 0, 4200 * p, 0.45f, 0.002f);
        NoiseBurst(d, 26 + take, 0, 0.0004f, 0.03f, 1100 * p, 5000 * p, 0.8f);
        Thump(d, 0, 240 * p, 95 * p, 0.012f, 0.05f, 0.75f);
        NoiseBurst(d, 36 + take, 0.004f, 0.002f, 0.06f, 150, 900, 0.25f, pink: true);
        return Finish(name, d, 0.55f, room: 0.15f, roomSize: 0.4f, top: 8500, drive: 1.5f, maxVoices: 8);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip BatGun(string name, int take)
    {
        float p = TakePitch[take];
        var d = Buffer(0.5f);
        // Two chirps up and a flutter of wings.
        Chirp(d, 0.0f, 1500 * p, 3100 * p, 0.045f, 0.45f);
        // Starts at 60 ms, after the first chirp has ended at 45 ms, so the two are heard apart.
        Chirp(d, 0.06f, 1700 * p, 3400 * p, 0.04f, 0.3f);
        var noise = new Noise(27 + take);
        // The filter remembers earlier samples, so this one instance has to serve the whole
        // flutter; a new one per sample would not filter properly.
        var lp = Biquad.LowPass(1400, 0.8f, Rate);
        // Lasts 0.3 s, or to the end of the buffer if that comes first, so a shorter buffer cuts
        // the flutter instead of overrunning.
        for (int i = 0; i < (int)(0.3f * Rate) && i < d.Length; i++)
        {
            float t = (float)i / Rate;
            // Swings between 0 and 1 at 28 beats a second, about eight beats in 0.3 s. Squaring it
            // below narrows the peaks, so the noise comes in separate flaps: a half-open 0.5
            // counts as only 0.25.
            float flap = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 28 * t);
            d[i] += lp.Process(noise.White()) * flap * flap * Env.AttackDecay(t, 0.01f, 0.18f) * 0.7f;
        }
        Thump(d, 0, 200 * p, 120 * p, 0.02f, 0.05f, 0.35f);
        return Finish(name, d, 0.55f, room: 0.25f, roomSize: 0.55f, top: 6000, drive: 1.1f, maxVoices: 5);
    }

    /// <summary>
    /// Adds one short gliding whistle to what is already in d. Start and length are in seconds and
    /// start must not be negative; from and to must be above zero, because the glide uses their
    /// ratio.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static void Chirp(Span<float> d, float start, float from, float to, float length, float amp)
    {
        int s0 = (int)(start * Rate);
        // Clipped to the room left. A start past the end makes n negative and nothing is written.
        // A clipped chirp still runs through its full glide and fade, only faster, because u is
        // measured against n.
        int n = Math.Min(d.Length - s0, (int)(length * Rate));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            // Glides by equal ratios, which the ear hears as an even rise: halfway from 1500 to
            // 3100 Hz is about 2156 Hz, not 2300. The sine factor adds a 2 percent warble at 90
            // Hz.
            float f = from * MathF.Pow(to / from, u) * (1 + 0.02f * MathF.Sin(MathF.Tau * 90 * u * length));
            // Phase is summed in cycles, sample by sample, because the frequency keeps changing;
            // multiplying the current f by the elapsed time would give the wrong pitch. The double
            // keeps rounding error small.
            phase += f / Rate;
            // Zero at the start, 1 in the middle and close to zero at the end; squared in the next
            // line, it lets the chirp begin and end without a click.
            float env = MathF.Sin(MathF.PI * u);
            d[s0 + i] += (MathF.Sin(MathF.Tau * (float)phase) + 0.2f * MathF.Sin(2 * MathF.Tau * (float)phase)) * env * env * amp;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip GrenadeLauncher(string name, int take)
    {
        float p = TakePitch[take];
        var d = Buffer(0.6f);
        Thump(d, 0, 105 * p, 44 * p, 0.05f, 0.22f, 1.0f, attack: 0.002f);
        NoiseBurst(d, 28 + take, 0, 0.001f, 0.06f, 250 * p, 900 * p, 0.7f);
        // A faint metallic ring 5 ms behind the thump, scaled by p so that it stays in tune with
        // it.
        Bell(d, 0.005f, 880 * p, 1.41f, 1.5f, 0.12f, 0.12f);
        NoiseBurst(d, 38 + take, 0.02f, 0.01f, 0.18f, 60, 400, 0.3f, pink: true);
        return Finish(name, d, 0.7f, room: 0.2f, roomSize: 0.5f, top: 6000, drive: 1.6f, maxVoices: 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static AudioClip MagicBow(string name, int take)
    {
        float p = TakePitch[take];
        var d = Buffer(0.9f);
        Pluck(d, 19 + take, 0, 146.8f * p, 0.15f, 0.3f, 0.45f);
        Sweep(d, 29 + take, 0, 0.25f, 3000, 8000, 0.55f, 0.02f, 0.12f, 0.35f, bandPass: true);
        // D minor sparkle: D6, A6, D7 in quick succession.
        float[] notes = { 1174.7f, 1760f, 2349.3f };
        // Notes start at 15, 45 and 75 ms, with the last argument dropping from 0.3 to 0.2 so the
        // sparkle thins as it climbs. Scaling them all by p keeps the chord intact in each take.
        for (int k = 0; k < notes.Length; k++) Bell(d, 0.015f + 0.03f * k, notes[k] * p, 2f, 1.2f, 0.3f, 0.3f - 0.05f * k);
        return Finish(name, d, 0.58f, room: 0.4f, roomSize: 0.7f, top: 10000, drive: 1.1f, maxVoices: 5);
    }
}
