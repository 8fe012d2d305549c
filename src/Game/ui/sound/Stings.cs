/*
 * Scores two short pieces note by note and turns each into a stereo clip. Register hands Victory
 * and Defeat to the registry as builders under their sound names. Each builder sets up its own
 * Sequencer, tracks and reverb, places its notes, then passes the rendered buffer to
 * SoundKit.FinishStereo. That finish adds no reverb, so the hall has to come from the settings
 * made here.
 */
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Audio.Synth;

namespace Lanternfall.Game.UI.Sound;

/// <summary>The end-of-run stings: victory climbs from the minor world into D major, defeat sinks to a low D.</summary>
internal static class Stings
{
    public static void Register(SoundRegistry r)
    {
        r.AddInBackground("sting_victory", 1, Victory);
        r.AddInBackground("sting_defeat", 1, Defeat);
    }

    private static AudioClip Victory(string name, int take)
    {
        var seq = new Sequencer(100, 16) { ReverbRoomSize = 0.8f, ReverbLevel = 1f };
        var brass = seq.AddTrack(new Instruments.Pad(2.2f));
        brass.Volume = 0.7f;
        brass.ReverbSend = 0.5f;
        var timp = seq.AddTrack(new Instruments.Tom(0.8f, 0.1f));
        timp.Volume = 0.8f;
        timp.ReverbSend = 0.3f;
        var bell = seq.AddTrack(new Instruments.Bell(2f, 1.4f, 2.2f));
        bell.Volume = 0.45f;
        bell.ReverbSend = 0.6f;
        var crash = seq.AddTrack(new Instruments.Cymbal(2.4f));
        crash.Volume = 0.4f;
        crash.ReverbSend = 0.4f;

        // Bb - C - D major, the last one held.
        int[][] chords = { new[] { 46, 58, 62, 65 }, new[] { 48, 60, 64, 67 }, new[] { 50, 62, 66, 69, 74 } };
        // Start and length run parallel to chords, so a fourth chord needs an entry in each and a
        // higher loop bound.
        double[] at = { 0, 0.75, 1.5 };
        double[] len = { 0.7, 0.7, 4.5 };
        for (int c = 0; c < 3; c++)
        {
            foreach (int m in chords[c]) brass.Note(at[c], len[c], m, 0.8f);
            // An octave below the chord's lowest note: 34, 36, then 38.
            timp.Note(at[c], 0.5, chords[c][0] - 12, 1f);
        }
        // A roll under the held chord, from 1.5 to 2.125, its velocity rising from 0.5 to 0.9.
        for (int r = 0; r < 6; r++) timp.Note(1.5 + r * 0.125, 0.125, 38, 0.5f + 0.08f * r);
        crash.Note(1.5, 3, 49);
        int[] tune = { 81, 86, 90, 93 };
        for (int k = 0; k < tune.Length; k++) bell.Note(1.5 + k * 0.25, 2, tune[k], 0.8f);
        return SoundKit.FinishStereo(name, seq.RenderOnce(1.5), 0.8f);
    }

    private static AudioClip Defeat(string name, int take)
    {
        var seq = new Sequencer(60, 16) { ReverbRoomSize = 0.9f, ReverbDamping = 0.6f, ReverbLevel = 1.2f };
        var organ = seq.AddTrack(new Instruments.Pad(0.6f, vowel: true));
        organ.Volume = 0.7f;
        organ.ReverbSend = 0.6f;
        var bell = seq.AddTrack(new Instruments.Bell(1.41f, 2f, 3.5f));
        bell.Volume = 0.5f;
        bell.ReverbSend = 0.5f;
        var drone = seq.AddTrack(new Instruments.Drone());
        drone.Volume = 0.5f;

        // Dm, Bb over D, Gm over D, and down to an open low D.
        int[][] chords = { new[] { 50, 57, 62, 65 }, new[] { 50, 58, 62, 65 }, new[] { 50, 58, 62, 67 }, new[] { 38, 50, 57, 62 } };
        // Chords start 0.9 apart but last 0.95, so each overlaps the next by 0.05; the last runs
        // from 2.7 to 4.3.
        for (int c = 0; c < chords.Length; c++)
            foreach (int m in chords[c]) organ.Note(c * 0.9, c == 3 ? 1.6 : 0.95, m, 0.75f);
        int[] fall = { 69, 67, 65, 62 };
        // One bell note falls on each chord change, so the 0.9 step must match the chords'.
        for (int k = 0; k < fall.Length; k++) bell.Note(k * 0.9, 0.9, fall[k], 0.7f);
        bell.Note(0, 3, 38, 0.6f);
        drone.Note(0, 4, 38, 0.8f);
        return SoundKit.FinishStereo(name, seq.RenderOnce(1.0), 0.75f);
    }
}
