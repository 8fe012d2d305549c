using System.Runtime.CompilerServices;
namespace Lanternfall.Engine.Audio.Synth;

/// <summary>One note as an instrument sees it: when (in beats of the song), how long, which pitch, how hard.</summary>
public readonly record struct NoteEvent(double Beat, double LengthBeats, float Midi, float Velocity, double LengthSeconds, int Seed)
{
    public float Frequency => Pitch.MidiToHz(Midi);
}

/// <summary>Renders one note (mono) into a buffer of the note's length plus <see cref="Tail"/>; the buffer is cleared.
/// Instruments may be called from a background thread and must keep no shared state.</summary>
public interface IInstrument
{
    float Tail { get; }

    void Render(Span<float> output, in NoteEvent note, int sampleRate);
}

public sealed class SequencerTrack
{
    private readonly List<NoteEvent> _notes = new();

    internal SequencerTrack(IInstrument instrument) => Instrument = instrument;

    public IInstrument Instrument { get; }

    public float Volume { get; set; } = 1f;

    /// <summary>-1 left .. 1 right.</summary>
    public float Pan { get; set; }

    /// <summary>Share of the track sent to the song's hall.</summary>
    public float ReverbSend { get; set; }

    /// <summary>Feedback echo in beats; 0 for none.</summary>
    public double EchoBeats { get; set; }

    public float EchoFeedback { get; set; } = 0.35f;

    public float EchoMix { get; set; } = 0.3f;

    public IReadOnlyList<NoteEvent> Notes => _notes;

    /// <summary>Adds a note; <paramref name="beat"/> may run past the loop and wraps.</summary>
    public SequencerTrack Note(double beat, double lengthBeats, float midi, float velocity = 1f)
    {
        // The seed depends only on pitch and length, so equal notes sound equal and are rendered once.
        int seed = unchecked((int)MathF.Round(midi * 100) * 7919 + (int)Math.Round(lengthBeats * 1000) * 104729 + 17);
        _notes.Add(new NoteEvent(beat, lengthBeats, midi, velocity, 0, seed));
        return this;
    }
}

/// <summary>
/// A loop of a whole number of beats rendered to stereo so that it repeats seamlessly: note tails that run past the
/// end are added to the start, and the hall and echoes are run over the end of the loop first so the start already
/// carries the tail of the end. The result is one period of an endless performance; playing it with a sample-exact
/// loop has no seam.
/// </summary>
public sealed class Sequencer
{
    private readonly List<SequencerTrack> _tracks = new();

    public Sequencer(double bpm, double loopBeats, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        Bpm = bpm;
        LoopBeats = loopBeats;
        SampleRate = sampleRate;
    }

    public double Bpm { get; }

    public double LoopBeats { get; }

    public int SampleRate { get; }

    public float ReverbRoomSize { get; set; } = 0.85f;

    public float ReverbDamping { get; set; } = 0.5f;

    public float ReverbLevel { get; set; } = 1f;

    public double FramesPerBeat => 60.0 / Bpm * SampleRate;

    /// <summary>Length of the loop in frames (beats are placed on the nearest frame).</summary>
    public int LoopFrames => (int)Math.Round(LoopBeats * FramesPerBeat);

    public IReadOnlyList<SequencerTrack> Tracks => _tracks;

    public SequencerTrack AddTrack(IInstrument instrument)
    {
        var t = new SequencerTrack(instrument);
        _tracks.Add(t);
        return t;
    }

    /// <summary>Interleaved stereo, exactly <see cref="LoopFrames"/> frames.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] RenderLoop()
    {
        int loop = LoopFrames;
        var output = new float[loop * 2];
        var send = new float[loop];
        var track = new float[loop];
        foreach (var t in _tracks)
        {
            Array.Clear(track);
            var cache = new Dictionary<(float, double), float[]>();
            foreach (var n in t.Notes)
            {
                var span = RenderNote(t, n, cache);
                long start = (long)Math.Round(n.Beat * FramesPerBeat);
                int at = (int)(((start % loop) + loop) % loop);
                for (int i = 0; i < span.Length; i++)
                {
                    track[at] += span[i] * n.Velocity;
                    if (++at == loop) at = 0;
                }
            }
            if (t.EchoBeats > 0) ApplyLoopedEcho(track, (int)Math.Round(t.EchoBeats * FramesPerBeat), t.EchoFeedback, t.EchoMix);

            float gl = t.Volume * Math.Min(1f, 1f - t.Pan), gr = t.Volume * Math.Min(1f, 1f + t.Pan);
            for (int i = 0; i < loop; i++)
            {
                float x = track[i];
                output[2 * i] += x * gl;
                output[2 * i + 1] += x * gr;
                send[i] += x * t.Volume * t.ReverbSend;
            }
        }

        if (ReverbLevel > 0)
        {
            var rev = new Reverb(SampleRate, ReverbRoomSize, ReverbDamping);
            // Warm the hall on the end of the loop so its tail is already there at frame 0.
            int warm = Math.Min(loop, SampleRate * 6);
            for (int i = loop - warm; i < loop; i++) rev.Process(send[i], out _, out _);
            for (int i = 0; i < loop; i++)
            {
                rev.Process(send[i], out float l, out float r);
                output[2 * i] += l * ReverbLevel;
                output[2 * i + 1] += r * ReverbLevel;
            }
        }
        return output;
    }

    /// <summary>Renders the notes once (a sting, not a loop): interleaved stereo of the last note's end plus its
    /// tail and <paramref name="hallSeconds"/> for the hall to die away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] RenderOnce(double hallSeconds = 2.0)
    {
        int total = 0;
        foreach (var t in _tracks)
            foreach (var n in t.Notes)
                total = Math.Max(total, (int)Math.Round((n.Beat + n.LengthBeats) * FramesPerBeat) + (int)Math.Ceiling(t.Instrument.Tail * SampleRate));
        total += (int)(hallSeconds * SampleRate);
        var output = new float[total * 2];
        var send = new float[total];
        var track = new float[total];
        foreach (var t in _tracks)
        {
            Array.Clear(track);
            var cache = new Dictionary<(float, double), float[]>();
            foreach (var n in t.Notes)
            {
                var span = RenderNote(t, n, cache);
                int at = (int)Math.Round(n.Beat * FramesPerBeat);
                for (int i = 0; i < span.Length && at + i < total; i++) track[at + i] += span[i] * n.Velocity;
            }
            float gl = t.Volume * Math.Min(1f, 1f - t.Pan), gr = t.Volume * Math.Min(1f, 1f + t.Pan);
            for (int i = 0; i < total; i++)
            {
                float x = track[i];
                output[2 * i] += x * gl;
                output[2 * i + 1] += x * gr;
                send[i] += x * t.Volume * t.ReverbSend;
            }
        }
        if (ReverbLevel > 0)
        {
            var rev = new Reverb(SampleRate, ReverbRoomSize, ReverbDamping);
            for (int i = 0; i < total; i++)
            {
                rev.Process(send[i], out float l, out float r);
                output[2 * i] += l * ReverbLevel;
                output[2 * i + 1] += r * ReverbLevel;
            }
        }
        Dsp.FadeOut(output, Math.Min(total, SampleRate / 2) * 2);
        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    /// <summary>One note at full velocity; equal notes of a track (same pitch and length) are rendered once.</summary>
    private float[] RenderNote(SequencerTrack t, in NoteEvent n, Dictionary<(float, double), float[]> cache)
    {
        var key = (n.Midi, n.LengthBeats);
        if (cache.TryGetValue(key, out var done)) return done;
        int len = (int)Math.Round(n.LengthBeats * FramesPerBeat) + (int)Math.Ceiling(t.Instrument.Tail * SampleRate);
        var buf = new float[len];
        t.Instrument.Render(buf, n with { LengthSeconds = n.LengthBeats * 60.0 / Bpm }, SampleRate);
        cache[key] = buf;
        return buf;
    }

    private static void ApplyLoopedEcho(float[] track, int delay, float feedback, float mix)
    {
        int loop = track.Length;
        if (delay <= 0 || delay >= loop) return;
        var echo = new float[loop];
        // Two passes round the loop: the second reads the echoes the first left at the end.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < loop; i++)
            {
                int j = i - delay;
                if (j < 0) j += loop;
                echo[i] = (track[j] + echo[j]) * feedback;
            }
        for (int i = 0; i < loop; i++) track[i] += echo[i] * mix / Math.Max(0.01f, feedback);
    }
}
