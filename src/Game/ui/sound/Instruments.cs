/*
 * Synthesises the single notes that the music is built from, writing them into a span the caller
 * supplies. Each Render builds its own oscillators, noise and filters, then walks the span sample
 * by sample: time in seconds drives the envelopes, and the shaped sources are written as output.
 * Because sources and filters advance by one sample per call, they must be called exactly once per
 * pass. Tail gives the ring-out time in seconds and has to keep pace with the release or decay
 * used in Render.
 */
using System.Runtime.CompilerServices;
using Lanternfall.Engine.Audio.Synth;

namespace Lanternfall.Game.UI.Sound;

/// <summary>The band of the game's music. Each renders one note, mono, with no state shared between notes.</summary>
internal static class Instruments
{
    /// <summary>Soft detuned saws behind a closing filter, with two vowel resonances: a dark choir-like pad.</summary>
    public sealed class Pad(float brightness = 1f, bool vowel = false) : IInstrument
    {
        /// <summary>
        /// Slightly longer than the 1.3 s release in Render; if that release grows, this must grow
        /// too, or the fade can be cut short.
        /// </summary>
        public float Tail => 1.4f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            var env = new Adsr(0.5f, 0.8f, 0.75f, 1.3f);
            float f = n.Frequency;
            // The three saws start a third of a cycle apart, so their edges do not pile up on the
            // first samples.
            var a = new Oscillator(Waveform.Saw, 0.0f);
            var b = new Oscillator(Waveform.Saw, 0.33f);
            var c = new Oscillator(Waveform.Saw, 0.67f);
            // The loop sets the cutoff again at sample 0, so change the opening brightness there,
            // not here.
            var svf = new Svf(900 * brightness, 0.15f, rate);
            var f1 = Biquad.BandPass(700, 2f, rate);
            var f2 = Biquad.BandPass(1150, 2.5f, rate);
            // Frequency ratios for 9 cents up and 8 cents down. The uneven spread makes the two
            // beat at different rates against the centre saw, about 2.3 Hz and 2.0 Hz at 440 Hz.
            float d1 = Pitch.Semitones(0.09f), d2 = Pitch.Semitones(-0.08f);
            float hold = (float)n.LengthSeconds;
            for (int i = 0; i < o.Length; i++)
            {
                float t = (float)i / rate;
                // The cutoff rises from 500 to 1400 Hz over 1.5 s, scaled by brightness (400 to
                // 1120 Hz at 0.8), then stays there. Updating every 64 samples spares the
                // coefficient work, and the sweep is slow enough to hide the steps.
                if ((i & 63) == 0) svf.Set((500 + 900 * MathF.Min(1f, t / 1.5f)) * brightness, 0.15f, rate);
                float x = (a.Next(f, rate) + b.Next(f * d1, rate) + c.Next(f * d2, rate)) * 0.33f;
                float y = svf.Process(x);
                // The resonances take the raw saws rather than the filtered signal, so the 1150 Hz
                // one keeps its strength while the cutoff is still low.
                if (vowel) y = 0.5f * y + 1.6f * (f1.Process(x) + 0.7f * f2.Process(x));
                o[i] = y * env.At(t, hold) * 0.5f;
            }
        }
    }

    /// <summary>A plucked harp string.</summary>
    public sealed class Harp(float decay = 1.6f, float brightness = 0.55f) : IInstrument
    {
        public float Tail => decay;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            // PluckInto must come first, since the damper below only scales what is already in the
            // span.
            SoundKit.PluckInto(o, n.Seed, n.Frequency, decay, brightness, 0.6f);
            // A soft damper at the note's end keeps fast arpeggios from smearing.
            int end = (int)(n.LengthSeconds * rate);
            // The gain starts at 1, so there is no step, and falls to about 0.37 after 0.25 s and
            // 0.02 after 1 s. A note that ends at or beyond the span is left undamped.
            for (int i = end; i < o.Length; i++) o[i] *= MathF.Exp(-(i - end) * 4f / rate);
        }
    }

    /// <summary>
    /// A struck FM tone. Its default ratio of 3.5 is not whole, which puts partials between the
    /// harmonics, such as 2.5 and 4.5 times the note. Render ignores the note's length, so decay
    /// alone shapes the ring.
    /// </summary>
    public sealed class Bell(float ratio = 3.5f, float index = 1.6f, float decay = 2.2f) : IInstrument
    {
        public float Tail => decay;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            var fm = new FmOperator();
            var sub = new FmOperator();
            float f = n.Frequency;
            for (int i = 0; i < o.Length; i++)
            {
                float t = (float)i / rate;
                float e = Env.AttackDecay(t, 0.003f, decay);
                // The envelope drives both loudness and modulation depth, so the tone grows purer
                // as it fades: with index 1.6 the depth falls from 1.6 towards 0.4. The second
                // operator adds a steadier body at the note's own pitch.
                o[i] = (fm.Next(f, ratio, index * (0.25f + 0.75f * e), rate) * 0.7f + sub.Next(f, 1f, 0.3f, rate) * 0.3f) * e * 0.5f;
            }
        }
    }

    /// <summary>Saw and square under a plucky filter: the driving bass.</summary>
    public sealed class Bass(float cutoff = 420f) : IInstrument
    {
        /// <summary>
        /// Covers the 0.06 s release with a little to spare.
        /// </summary>
        public float Tail => 0.08f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            var env = new Adsr(0.004f, 0.12f, 0.65f, 0.06f);
            var saw = new Oscillator(Waveform.Saw);
            var sq = new Oscillator(Waveform.Square, 0.25f);
            var sub = new Oscillator(Waveform.Sine);
            var svf = new Svf(cutoff, 0.35f, rate);
            float f = n.Frequency, hold = (float)n.LengthSeconds;
            for (int i = 0; i < o.Length; i++)
            {
                float t = (float)i / rate;
                // Each note opens at up to 3.5 times the cutoff (1470 Hz for 420) and drops back
                // quickly, which makes the pluck. The sweep is faster than the pad's, hence the
                // shorter 32-sample step.
                if ((i & 31) == 0) svf.Set(cutoff * (1f + 2.5f * Env.Decay(t, 0.12f)), 0.35f, rate);
                float x = saw.Next(f, rate) * 0.6f + sq.Next(f * 1.003f, rate) * 0.3f;
                // The sine an octave down is added after the filter, so the sweep does not thin
                // out the low end.
                float y = svf.Process(x) + sub.Next(f * 0.5f, rate) * 0.35f;
                // Clipping comes before the envelope, so the amount of drive stays the same while
                // the note fades; the other way round, the tone would clean up as it got quieter.
                o[i] = Dsp.SoftClip(y * 1.5f) * env.At(t, hold) * 0.55f;
            }
        }
    }

    /// <summary>A hollow pulse lead with delayed vibrato.</summary>
    public sealed class Lead : IInstrument
    {
        public float Tail => 0.25f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            var env = new Adsr(0.02f, 0.2f, 0.7f, 0.22f);
            var a = new Oscillator(Waveform.Square) { PulseWidth = 0.35f };
            var b = new Oscillator(Waveform.Saw, 0.5f);
            var lp = Biquad.LowPass(2300, 0.9f, rate);
            float f = n.Frequency, hold = (float)n.LengthSeconds;
            for (int i = 0; i < o.Length; i++)
            {
                float t = (float)i / rate;
                // Vibrato depth in semitones: zero for the first 0.2 s, then rising to 0.18 at
                // about 0.53 s. At 0.35 s it is 0.45 × 0.18 = 0.081. Short notes therefore stay
                // almost straight.
                float vib = MathF.Min(1f, MathF.Max(0f, (t - 0.2f) * 3f)) * 0.18f * MathF.Sin(MathF.Tau * 5.2f * t);
                // Both oscillators follow the same bent pitch, so their small detuning holds
                // through the vibrato.
                float fv = f * Pitch.Semitones(vib);
                float x = a.Next(fv, rate) * 0.6f + b.Next(fv * 1.004f, rate) * 0.4f;
                o[i] = lp.Process(x) * env.At(t, hold) * 0.4f;
            }
        }
    }

    /// <summary>Low saw and sine under a slowly breathing filter.</summary>
    public sealed class Drone : IInstrument
    {
        /// <summary>
        /// Equal to the release in Render, so the two must be changed together.
        /// </summary>
        public float Tail => 3f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            var env = new Adsr(2.5f, 1f, 0.9f, 3f);
            var saw = new Oscillator(Waveform.Saw);
            var saw2 = new Oscillator(Waveform.Saw, 0.5f);
            var sine = new Oscillator(Waveform.Sine);
            var svf = new Svf(250, 0.3f, rate);
            float f = n.Frequency, hold = (float)n.LengthSeconds;
            for (int i = 0; i < o.Length; i++)
            {
                float t = (float)i / rate;
                // The cutoff swings between 220 and 360 Hz about once every 9 s. It follows note
                // time, so each new note begins at 290 Hz, in mid-swing.
                if ((i & 63) == 0) svf.Set(220 + 140 * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 0.11f * t)), 0.3f, rate);
                // The 0.6 % detuning gives a slow beat, about 0.44 Hz on a 73.4 Hz note.
                float x = (saw.Next(f, rate) + saw2.Next(f * 1.006f, rate)) * 0.5f;
                o[i] = (svf.Process(x) * 0.8f + sine.Next(f, rate) * 0.4f) * env.At(t, hold) * 0.5f;
            }
        }
    }

    /// <summary>
    /// A falling sine with a short noise click. Render reads only the seed, so the note number and
    /// length given to a hit do not change its pitch or decay.
    /// </summary>
    public sealed class Kick : IInstrument
    {
        public float Tail => 0.4f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            double phase = 0;
            var noise = new Noise(n.Seed);
            for (int i = 0; i < o.Length; i++)
            {
                float t = (float)i / rate;
                float f = Env.Glide(t, 140, 44, 0.035f);
                // Phase is summed from the frequency at each sample because the pitch moves;
                // computing it as frequency times elapsed time would bend the sweep wrongly.
                phase += f / rate;
                float body = MathF.Sin(MathF.Tau * (float)phase) * Env.AttackDecay(t, 0.001f, 0.32f);
                float click = noise.White() * Env.Decay(t, 0.004f) * 0.3f;
                o[i] = Dsp.SoftClip((body + click) * 1.4f) * 0.8f;
            }
        }
    }

    /// <summary>
    /// A short pitched body under a longer noise tail. As with the kick, only the seed is taken
    /// from the note.
    /// </summary>
    public sealed class Snare : IInstrument
    {
        public float Tail => 0.25f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            var noise = new Noise(n.Seed);
            var bp = Biquad.BandPass(1900, 0.8f, rate);
            var hp = Biquad.HighPass(600, 0.7f, rate);
            double phase = 0;
            for (int i = 0; i < o.Length; i++)
            {
                float t = (float)i / rate;
                phase += Env.Glide(t, 240, 180, 0.02f) / rate;
                float tone = MathF.Sin(MathF.Tau * (float)phase) * Env.Decay(t, 0.08f) * 0.5f;
                float w = noise.White();
                // Both filters take the same noise sample, so the bright layer and the 1900 Hz
                // layer sound like one burst.
                float snap = (bp.Process(w) * 1.2f + hp.Process(w) * 0.3f) * Env.AttackDecay(t, 0.001f, 0.16f);
                o[i] = (tone + snap) * 0.6f;
            }
        }
    }

    /// <summary>Closed hat for short notes, open hat for notes of half a beat or more.</summary>
    public sealed class HiHat : IInstrument
    {
        public float Tail => 0.3f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            var noise = new Noise(n.Seed);
            var hp = Biquad.HighPass(7000, 0.8f, rate);
            var pk = Biquad.BandPass(10000, 1.5f, rate);
            // Measured in beats, so tempo does not affect the choice: the battle loop's 0.25 gives
            // the closed sound and its 0.5 the open one.
            float decay = n.LengthBeats >= 0.5 ? 0.22f : 0.035f;
            for (int i = 0; i < o.Length; i++)
            {
                float t = (float)i / rate;
                float w = noise.White();
                o[i] = (hp.Process(w) * 0.6f + pk.Process(w) * 0.5f) * Env.AttackDecay(t, 0.0008f, decay) * 0.35f;
            }
        }
    }

    /// <summary>A tuned drum with a falling pitch: toms, timpani and the title's heartbeat.</summary>
    public sealed class Tom(float decay = 0.4f, float noiseLevel = 0.15f) : IInstrument
    {
        /// <summary>
        /// Leaves 30 % beyond the decay time, 0.52 s by default, for the drum to die away.
        /// </summary>
        public float Tail => decay * 1.3f;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            var noise = new Noise(n.Seed);
            var lp = Biquad.LowPass(1200, 0.7f, rate);
            double phase = 0;
            float f = n.Frequency;
            for (int i = 0; i < o.Length; i++)
            {
                float t = (float)i / rate;
                // The pitch starts a fifth high and settles on the note: 82.5 Hz falling to 55 Hz,
                // for example.
                phase += Env.Glide(t, f * 1.5f, f, 0.03f) / rate;
                float body = MathF.Sin(MathF.Tau * (float)phase) * Env.AttackDecay(t, 0.002f, decay);
                float skin = lp.Process(noise.White()) * Env.Decay(t, 0.05f) * noiseLevel;
                o[i] = (body + skin) * 0.7f;
            }
        }
    }

    /// <summary>A swelling noise wash for crashes and risers.</summary>
    public sealed class Cymbal(float decay = 1.6f) : IInstrument
    {
        public float Tail => decay;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public void Render(Span<float> o, in NoteEvent n, int rate)
        {
            var noise = new Noise(n.Seed);
            var hp = Biquad.HighPass(4500, 0.7f, rate);
            var lp = Biquad.LowPass(11000, 0.7f, rate);
            for (int i = 0; i < o.Length; i++)
            {
                float t = (float)i / rate;
                // The two filters in series leave a band from about 4.5 to 11 kHz. The 4 ms attack
                // opens it at once, and decay sets the length of the wash.
                o[i] = lp.Process(hp.Process(noise.White())) * Env.AttackDecay(t, 0.004f, decay) * 0.3f;
            }
        }
    }
}
