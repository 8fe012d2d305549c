using Lanternfall.Engine.Audio.Synth;

namespace Lanternfall.Engine.Tests.Audio;

public class SequencerTests
{
    /// <summary>A sine with a long exponential tail: whatever rings past the loop end must come back at its start.</summary>
    private sealed class Ringing : IInstrument
    {
        public float Tail => 1.5f;

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            for (int i = 0; i < o.Length; i++) o[i] = MathF.Sin(MathF.Tau * n.Frequency * i / rate) * MathF.Exp(-3f * i / rate) * 0.5f;
        }
    }

    [Fact]
    public void Loop_has_whole_beats_and_wraps_tails_and_the_hall_across_the_seam()
    {
        var seq = new Sequencer(126, 8) { ReverbLevel = 1f };
        var t = seq.AddTrack(new Ringing());
        t.ReverbSend = 0.5f;
        t.EchoBeats = 0.5;
        t.Note(7, 1, 60);
        var loop = seq.RenderLoop();
        Assert.Equal(8 * 21000, seq.LoopFrames);
        Assert.Equal(seq.LoopFrames * 2, loop.Length);

        // The note starts at beat 7, so beat 0 hears only its tail: not silent.
        float startLevel = 0;
        for (int i = 0; i < 2000; i++) startLevel = Math.Max(startLevel, Math.Abs(loop[2 * i]));
        Assert.True(startLevel > 0.01f, $"tail missing at the loop start ({startLevel})");

        // Continuity: the step over the seam is like any step inside the loop.
        int frames = seq.LoopFrames;
        float maxStep = 0;
        for (int i = 1; i < frames; i++) maxStep = Math.Max(maxStep, Math.Abs(loop[2 * i] - loop[2 * (i - 1)]));
        float seam = Math.Abs(loop[0] - loop[2 * (frames - 1)]);
        Assert.True(seam <= maxStep, $"seam step {seam} above the largest inner step {maxStep}");
    }

    [Fact]
    public void Render_once_keeps_the_tail_and_ends_in_silence()
    {
        var seq = new Sequencer(60, 4) { ReverbLevel = 0.5f };
        seq.AddTrack(new Ringing()).Note(0, 1, 69);
        var s = seq.RenderOnce(1.0);
        Assert.True(s.Length / 2 >= (1 + 1.5 + 1.0) * seq.SampleRate - 1);
        Assert.Equal(0f, s[^1]);
        Assert.Equal(0f, s[^2]);
    }
}
