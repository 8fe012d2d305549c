/*
 * Composes the title and battle loops as note lists and renders them to stereo clips. Each builder
 * creates a Sequencer with a tempo and a length in beats, adds instrument tracks with their mix
 * settings, places notes, and passes everything to Finish, which renders and levels the result.
 * Positions and lengths are in beats, four to a bar, so the bar count of the loops must match the
 * length given to the Sequencer. Chord and root tables are read in parallel by bar number.
 */
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Audio.Synth;

namespace Lanternfall.Game.UI.Sound;

/// <summary>
/// The two music loops. Tempos are chosen so a beat is a whole number of samples at 44.1 kHz (126 bpm: 21 000;
/// 75 bpm: 35 280), so the loop points are exact. Both loops are rendered as one period of an endless performance
/// (tails wrapped, hall warmed), which makes the loop seamless.
/// </summary>
internal static class Music
{
    public static void Register(SoundRegistry r)
    {
        r.AddMusic("music_title", Title);
        r.AddMusic("music_battle", Battle);
    }

    /// <summary>
    /// MIDI note numbers, where 12 steps make an octave.
    /// </summary>
    private const int A2 = 45, D3 = 50;

    private static AudioClip Finish(string name, Sequencer seq, float peak)
    {
        var st = seq.RenderLoop();
        // Only memoryless shaping after the loop is rendered: anything with state would break the seam.
        Dsp.Normalize(st, 1f);
        // The mix is brought to full scale first so the saturation bites equally whatever the
        // track volumes; it changes the peak, so the level is set again afterwards.
        Dsp.Saturate(st, 1.15f);
        Dsp.Normalize(st, peak);
        return new AudioClip(name, st, seq.SampleRate, 2) { MaxVoices = 2 };
    }

    /// <summary>A minor at 126 bpm, 16 bars: a driving bass, drums and harp arpeggios; the lead joins in bar 9.</summary>
    private static AudioClip Battle(string name)
    {
        // 64 beats are the 16 bars written below, about 30.5 s.
        var seq = new Sequencer(126, 64) { ReverbRoomSize = 0.7f, ReverbDamping = 0.55f, ReverbLevel = 0.9f };
        // Bars: Am Am F F Dm Dm E E | Am Am F G Dm Dm E E. Chord tones low to high, bass root.
        int[][] chords =
        {
            new[] { 57, 60, 64 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 57, 60, 65 },
            new[] { 57, 62, 65 }, new[] { 57, 62, 65 }, new[] { 56, 59, 64 }, new[] { 56, 59, 64 },
            new[] { 57, 60, 64 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 59, 62 },
            new[] { 57, 62, 65 }, new[] { 57, 62, 65 }, new[] { 56, 59, 64 }, new[] { 56, 59, 64 },
        };
        // One root per bar, in step with the chords; both tables need an entry for each of the 16
        // bars, or the lookup throws.
        int[] roots = { A2, A2, 41, 41, 38, 38, 40, 40, A2, A2, 41, 43, 38, 38, 40, 40 };

        var pad = seq.AddTrack(new Instruments.Pad(0.9f, vowel: true));
        pad.Volume = 0.45f;
        pad.ReverbSend = 0.5f;
        var bass = seq.AddTrack(new Instruments.Bass());
        bass.Volume = 0.65f;
        bass.ReverbSend = 0.05f;
        var harp = seq.AddTrack(new Instruments.Harp(0.9f, 0.5f));
        harp.Volume = 0.4f;
        harp.Pan = 0.3f;
        harp.ReverbSend = 0.35f;
        // Three sixteenths, about 0.36 s, so each echo lands on a later step of the arpeggio.
        harp.EchoBeats = 0.75;
        harp.EchoFeedback = 0.3f;
        harp.EchoMix = 0.25f;
        var lead = seq.AddTrack(new Instruments.Lead());
        lead.Volume = 0.42f;
        lead.Pan = -0.15f;
        lead.ReverbSend = 0.4f;
        lead.EchoBeats = 1.5;
        lead.EchoFeedback = 0.25f;
        lead.EchoMix = 0.2f;
        var bell = seq.AddTrack(new Instruments.Bell(3.5f, 1.3f, 1.8f));
        bell.Volume = 0.3f;
        bell.Pan = -0.35f;
        bell.ReverbSend = 0.6f;
        var kick = seq.AddTrack(new Instruments.Kick());
        kick.Volume = 0.75f;
        var snare = seq.AddTrack(new Instruments.Snare());
        snare.Volume = 0.55f;
        snare.ReverbSend = 0.25f;
        var hat = seq.AddTrack(new Instruments.HiHat());
        hat.Volume = 0.4f;
        hat.Pan = 0.2f;
        var tom = seq.AddTrack(new Instruments.Tom(0.35f));
        tom.Volume = 0.6f;
        tom.ReverbSend = 0.2f;
        var crash = seq.AddTrack(new Instruments.Cymbal(1.8f));
        crash.Volume = 0.35f;
        crash.Pan = -0.2f;
        crash.ReverbSend = 0.3f;

        // Semitones above the root for the eight half-beat steps: on A2 (45) they give 45, 45, 57,
        // 45, 45, 57, 45, 52.
        int[] bassOctave = { 0, 0, 12, 0, 0, 12, 0, 7 };
        // Indexes into the five tones built for each bar, so values must stay between 0 and 4.
        int[] arpOrder = { 0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 4, 3, 2, 1, 2, 1 };
        for (int bar = 0; bar < 16; bar++)
        {
            double b0 = bar * 4;
            var ch = chords[bar];
            // The chord is released 0.1 beat early, and the pad's long release carries it across
            // the change.
            foreach (int m in ch) pad.Note(b0, 3.9, m, 0.8f);
            for (int e = 0; e < 8; e++)
                bass.Note(b0 + e * 0.5, 0.42, roots[bar] + bassOctave[e], e % 2 == 0 ? 1f : 0.75f);
            // The chord an octave up, then its two lowest notes an octave higher still: the first
            // bar gives 69, 72, 76, 81, 84.
            int[] tones = { ch[0] + 12, ch[1] + 12, ch[2] + 12, ch[0] + 24, ch[1] + 24 };
            for (int s = 0; s < 16; s++) harp.Note(b0 + s * 0.25, 0.24, tones[arpOrder[s]], s % 4 == 0 ? 0.9f : 0.6f);

            // The last bar drops the second snare and the late kick to clear space for the tom
            // run.
            bool fill = bar == 15;
            kick.Note(b0, 0.5, 36);
            kick.Note(b0 + 2, 0.5, 36);
            kick.Note(b0 + 2.5, 0.5, 36, 0.8f);
            if (bar % 2 == 1 && !fill) kick.Note(b0 + 3.75, 0.25, 36, 0.6f);
            snare.Note(b0 + 1, 0.5, 38);
            if (!fill) snare.Note(b0 + 3, 0.5, 38);
            for (int e = 0; e < 8; e++)
            {
                bool open = e == 7 && bar % 2 == 1;
                // The length selects the timbre as well: HiHat turns open at 0.5 beat, so
                // shortening that value would close it.
                hat.Note(b0 + e * 0.5, open ? 0.5 : 0.25, 42, e % 2 == 1 ? 0.9f : 0.55f);
            }
            if (fill)
            {
                int[] toms = { 52, 52, 47, 47, 43, 43, 40, 40 };
                // Eight sixteenths fill the last two beats, growing from 0.6 to 0.95 and leading
                // back to the crash at the loop start.
                for (int s = 0; s < 8; s++) tom.Note(b0 + 2 + s * 0.25, 0.25, toms[s], 0.6f + 0.05f * s);
            }
            if (bar % 8 == 0) crash.Note(b0, 2, 49, 0.9f);
            // The bell marks every second bar of the first half only, leaving the upper range to
            // the lead afterwards.
            if (bar < 8 && bar % 2 == 0) bell.Note(b0, 4, ch[2] + 24, 0.8f);
        }

        // The lead, bars 9-16 (beats 32-63): (beat, length, note).
        (double, double, int)[] melody =
        {
            (0, 1, 69), (1, 1, 72), (2, 1.5, 76), (3.5, 0.5, 74),
            (4, 1, 72), (5, 1, 71), (6, 2, 69),
            (8, 1.5, 77), (9.5, 0.5, 76), (10, 1, 74), (11, 1, 72),
            (12, 1.5, 74), (13.5, 0.5, 71), (14, 2, 67),
            (16, 1, 69), (17, 1, 74), (18, 1.5, 77), (19.5, 0.5, 76),
            (20, 1, 74), (21, 1, 72), (22, 1, 74), (23, 1, 77),
            (24, 1.5, 76), (25.5, 0.5, 74), (26, 1, 72), (27, 1, 71),
            (28, 2, 68), (30, 1, 71), (31, 1, 76),
        };
        // The melody counts from its own start, so 32 moves it to bar 9. Holding 95 % of each
        // length leaves a small gap between notes.
        foreach (var (beat, len, note) in melody) lead.Note(32 + beat, len * 0.95, note, 0.9f);

        return Finish(name, seq, 0.72f);
    }

    /// <summary>D minor at 75 bpm, 12 bars: drone, choir, harp and a slow bell tune over a faint heartbeat.</summary>
    private static AudioClip Title(string name)
    {
        // 48 beats are 12 bars, 38.4 s at this tempo.
        var seq = new Sequencer(75, 48) { ReverbRoomSize = 0.88f, ReverbDamping = 0.5f, ReverbLevel = 1.1f };
        // Dm Bb Gm A | Dm F C A | Bb Gm Asus4 A
        int[][] chords =
        {
            new[] { 57, 62, 65 }, new[] { 58, 62, 65 }, new[] { 58, 62, 67 }, new[] { 57, 61, 64 },
            new[] { 57, 62, 65 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 }, new[] { 57, 61, 64 },
            new[] { 58, 62, 65 }, new[] { 58, 62, 67 }, new[] { 57, 62, 64 }, new[] { 57, 61, 64 },
        };
        // One bass note per bar, matching the chord table above.
        int[] roots = { D3, 46, 43, A2, D3, 41, 48, A2, 46, 43, A2, A2 };

        var drone = seq.AddTrack(new Instruments.Drone());
        drone.Volume = 0.5f;
        drone.ReverbSend = 0.3f;
        var pad = seq.AddTrack(new Instruments.Pad(0.8f, vowel: true));
        pad.Volume = 0.5f;
        pad.ReverbSend = 0.6f;
        // Plain and darker than the choir: brightness 0.5 keeps the cutoff between 250 and 700 Hz.
        var bassPad = seq.AddTrack(new Instruments.Pad(0.5f));
        bassPad.Volume = 0.45f;
        bassPad.ReverbSend = 0.2f;
        var harp = seq.AddTrack(new Instruments.Harp(2.2f, 0.45f));
        harp.Volume = 0.42f;
        harp.Pan = 0.35f;
        harp.ReverbSend = 0.5f;
        harp.EchoBeats = 1.5;
        harp.EchoFeedback = 0.3f;
        harp.EchoMix = 0.25f;
        var bell = seq.AddTrack(new Instruments.Bell(3.5f, 1.5f, 2.6f));
        bell.Volume = 0.42f;
        bell.Pan = -0.3f;
        bell.ReverbSend = 0.7f;
        var heart = seq.AddTrack(new Instruments.Tom(0.45f, 0.05f));
        heart.Volume = 0.5f;
        heart.ReverbSend = 0.15f;

        // Two drones a fifth apart, re-struck every four bars and overlapping, so the bed never stops.
        for (int q = 0; q < 3; q++)
        {
            // Each 17-beat note overlaps the next by one beat. The last ends at beat 49, past the
            // 48-beat loop, so it relies on the wrap to cover the restart.
            drone.Note(q * 16, 17, 38, 0.9f);
            drone.Note(q * 16 + 8, 12, 45, 0.5f);
        }
        int[] arp = { 0, 1, 2, 3, 4, 3, 2, 1 };
        for (int bar = 0; bar < 12; bar++)
        {
            double b0 = bar * 4;
            var ch = chords[bar];
            foreach (int m in ch) pad.Note(b0, 3.95, m, 0.75f);
            bassPad.Note(b0, 3.95, roots[bar], 0.8f);
            // Unlike the battle arpeggio, this starts at the chord's own octave: 57, 62, 65, 69,
            // 74 in the first bar.
            int[] tones = { ch[0], ch[1], ch[2], ch[0] + 12, ch[1] + 12 };
            for (int e = 0; e < 8; e++) harp.Note(b0 + e * 0.5, 0.5, tones[arp[e]], e == 0 ? 0.9f : 0.6f);
            if (bar % 2 == 0)
            {
                // Two strokes 0.4 beat (0.32 s) apart, the second softer, make one heartbeat every
                // other bar.
                heart.Note(b0, 0.25, 33, 0.8f);
                heart.Note(b0 + 0.4, 0.25, 33, 0.55f);
            }
        }

        (double, double, int)[] tune =
        {
            (0, 2, 81), (2, 2, 77), (4, 3, 86), (7, 1, 84), (8, 2, 82), (10, 1, 81), (11, 1, 79), (12, 4, 81),
            (16, 1, 74), (17, 1, 77), (18, 2, 81), (20, 2, 84), (22, 2, 81), (24, 2, 79), (26, 2, 76), (28, 2, 85), (30, 2, 81),
            (32, 2, 86), (34, 2, 89), (36, 2, 86), (38, 2, 82), (40, 2, 81), (42, 2, 86), (44, 2, 85), (46, 2, 88),
        };
        // These beats already count from the loop start, so no offset is added. Bell ignores note
        // length, so the lengths do not shape its ring.
        foreach (var (beat, len, note) in tune) bell.Note(beat, len, note, 0.8f);

        return Finish(name, seq, 0.68f);
    }
}
