/*
 * Drives the mixer without a sound device: tests start synthetic clips, advance time with Render
 * or Skip, then check peaks, RMS levels, clip positions or voice handles. Time moves only through
 * those two calls, so each test is deterministic. Gains and stops ramp instead of jumping, which
 * is why many tests drop the first frames or render a short stretch before measuring. Unless a
 * test passes an amplitude, the expected levels rest on a sine peak of 0.8.
 */
using Lanternfall.Engine.Audio;
using static Lanternfall.Engine.Tests.Audio.AudioTestClips;

namespace Lanternfall.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The gains multiply: three halves give 0.125, so the 0.8 tone must peak at 0.1. Music volume
    /// stays at 1 in these rows.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 1f, 0.5f)]
    [InlineData(0.25f, 1f, 1f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 1f, 1f, 0.5f)]
    [InlineData(1f, 1f, 0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 0.125f)]
    [InlineData(1f, 1f, 0f, 1f, 0f)]
    public void Volumes_of_clip_bus_and_master_scale_the_amplitude(float clipVolume, float effectsVolume, float master, float musicVolume, float expected)
    {
        var mixer = new AudioMixer { EffectsVolume = effectsVolume, MasterVolume = master, MusicVolume = musicVolume };
        mixer.Play(Sine(440, 1f, 0.8f), AudioBus.Effects, clipVolume);
        var out1 = Render(mixer, 0.5f);
        // Skip the first block, where bus gains ramp from their previous values.
        float peak = Peak(Left(out1, AudioMixer.BlockFrames));
        Assert.Equal(0.8f * expected, peak, 0.01f);
    }

    [Fact]
    public void Music_volume_scales_only_the_music_bus()
    {
        var mixer = new AudioMixer { MusicVolume = 0.5f };
        mixer.Play(Sine(440, 1f), AudioBus.Music);
        float music = Peak(Left(Render(mixer, 0.3f), AudioMixer.BlockFrames));
        // The short render after StopAll lets the music voice end, so its tail cannot add to the
        // effect measured next.
        mixer.StopAll();
        Render(mixer, 0.05f);
        mixer.Play(Sine(440, 1f), AudioBus.Effects);
        float fx = Peak(Left(Render(mixer, 0.3f), AudioMixer.BlockFrames));
        // 0.8 × 0.5 for music, while the effect keeps its full 0.8.
        Assert.Equal(0.4f, music, 0.01f);
        Assert.Equal(0.8f, fx, 0.01f);
    }

    [Theory]
    [InlineData(8000f, 0f, 0.1f)]   // a high tone is almost gone
    [InlineData(3000f, 0f, 0.2f)]
    [InlineData(100f, 0.85f, 1.05f)] // a low tone passes
    public void Music_low_pass_lowers_high_tones(float hz, float minRatio, float maxRatio)
    {
        var mixer = new AudioMixer { MusicLowPassCutoff = 900 };
        var clip = Sine(hz, 3f);
        mixer.Play(clip, AudioBus.Music, loop: true);
        float dry = Rms(Left(Render(mixer, 0.5f), 2048));
        mixer.MusicLowPassEnabled = true;
        Render(mixer, 0.2f); // the switch fades over 80 ms
        float wet = Rms(Left(Render(mixer, 0.5f)));
        // The ratio to the unfiltered level makes the limits independent of the clip's own
        // loudness.
        Assert.InRange(wet / dry, minRatio, maxRatio);

        // Switching the filter off must bring the old level back to within 5 %, so no attenuation
        // may linger.
        mixer.MusicLowPassEnabled = false;
        Render(mixer, 0.2f);
        Assert.Equal(dry, Rms(Left(Render(mixer, 0.5f))), dry * 0.05f);
    }

    [Fact]
    public void Switching_the_low_pass_fades_instead_of_jumping()
    {
        var mixer = new AudioMixer { MusicLowPassCutoff = 500 };
        mixer.Play(Sine(6000, 2f), AudioBus.Music, loop: true);
        var before = Render(mixer, 0.2f);
        mixer.MusicLowPassEnabled = true;
        var during = Left(Render(mixer, 0.2f));
        // Envelope over 10 ms windows falls gradually: no window drops by more than a third of the dry level.
        float dryPeak = Peak(Left(before, 2048));
        float prev = dryPeak;
        // A 6000 Hz tone passes through 60 cycles in 10 ms, so each window holds full peaks and p
        // follows the envelope, not the phase. An even 80 ms fade would lose about an eighth of
        // the level per window, well under the limit of a third.
        for (int w = 0; w + 441 <= during.Length; w += 441)
        {
            float p = Peak(during.AsSpan(w, 441));
            Assert.True(prev - p < dryPeak / 3, $"level fell from {prev} to {p} within 10 ms at {w}");
            prev = p;
        }
        // 200 ms is longer than the fade, so by the last window the tone must be nearly gone.
        Assert.True(prev < dryPeak * 0.1f);
    }

    [Fact]
    public void Voice_cap_fades_out_the_oldest_copies()
    {
        var mixer = new AudioMixer();
        var clip = Sine(300, 2f);
        clip.MaxVoices = 4;
        var handles = Enumerable.Range(0, 10).Select(_ => mixer.Play(clip)).ToList();
        // The count must respect the cap at once, before anything is rendered. ActiveVoiceCount is
        // checked only after a short render, which gives the cut voices time to fade out.
        Assert.Equal(4, mixer.CountVoices(clip));
        Render(mixer, 0.02f);
        Assert.Equal(4, mixer.ActiveVoiceCount);
        // Ten plays with a cap of four leave handles 6 to 9; the six oldest are cut.
        Assert.All(handles.Take(6), h => Assert.False(mixer.IsPlaying(h)));
        Assert.All(handles.Skip(6), h => Assert.True(mixer.IsPlaying(h)));

        var other = Sine(500, 2f, name: "other");
        // The default cap governs a clip that sets no MaxVoices. The first clip keeps its four
        // voices, which shows that caps are counted per clip.
        mixer.DefaultVoicesPerClip = 2;
        for (int i = 0; i < 5; i++) mixer.Play(other);
        Assert.Equal(2, mixer.CountVoices(other));
        Assert.Equal(4, mixer.CountVoices(clip));
    }

    [Fact]
    public void Crowd_of_fifty_full_scale_shots_never_exceeds_full_scale()
    {
        var mixer = new AudioMixer();
        var shot = Square(220, 0.4f);
        // The cap must be above 50, or voices would be cut and the limiter would face a smaller
        // crowd.
        shot.MaxVoices = 64;
        // Pitches run from 1 to 1.147, so the shots start in phase, the worst case for the sum,
        // and then drift apart.
        for (int i = 0; i < 50; i++) mixer.Play(shot, volume: 1f, pitch: 1f + i * 0.003f);
        var outp = Render(mixer, 0.35f);
        Assert.True(Peak(outp) <= AudioMixer.LimiterCeiling + 1e-6f, $"peak {Peak(outp)}");
        // Once the first in-phase peak is past, the gain recovers: the crowd stays loud.
        float rms = Rms(Left(outp, (int)(0.2f * mixer.SampleRate)));
        Assert.True(rms > 0.2f, $"the limiter must not silence the crowd (rms {rms})");
    }

    /// <summary>
    /// Both tones have the same frequency and start together, so their peaks add: 0.45 + 0.4 = 0.85
    /// passes unchanged, 0.5 + 0.4 = 0.9 comes out near 0.89, and 4 + 4 = 8 still stays at or below
    /// the ceiling.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.4f, 0.85f, 0.85f)]  // up to the knee: untouched
    [InlineData(0.5f, 0.4f, 0.885f, 0.895f)] // just above: bent gently
    [InlineData(1f, 1f, 0.96f, AudioMixer.LimiterCeiling)]
    [InlineData(4f, 4f, 0.975f, AudioMixer.LimiterCeiling)]
    public void Limiter_is_transparent_below_the_knee_and_soft_above(float a, float b, float min, float max)
    {
        var mixer = new AudioMixer();
        mixer.Play(Sine(440, 1f, 1f), volume: a);
        mixer.Play(Sine(440, 1f, 1f, name: "b"), volume: b);
        float peak = Peak(Render(mixer, 0.3f));
        Assert.InRange(peak, min - 0.002f, max + 1e-6f);
    }

    [Fact]
    public void Pitch_changes_speed_and_a_clip_ends_on_its_own()
    {
        var mixer = new AudioMixer();
        var clip = Sine(440, 1f);
        var h = mixer.Play(clip, pitch: 2f);
        // At double pitch 0.45 s of output uses up 0.9 s of the clip. The next 0.1 s would take it
        // to 1.1 s, past the end, so the voice is released.
        mixer.Skip((long)(0.45 * mixer.SampleRate));
        Assert.True(mixer.IsPlaying(h));
        Assert.Equal(0.9, mixer.GetTime(h), 0.01);
        mixer.Skip((long)(0.1 * mixer.SampleRate));
        Assert.False(mixer.IsPlaying(h));
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Looping_voice_wraps_its_time_and_plays_on()
    {
        var mixer = new AudioMixer();
        var h = mixer.Play(Sine(440, 1f), loop: true);
        // Two full passes and a quarter: the reported time is the position inside the clip, not
        // the time played.
        mixer.Skip((long)(2.25 * mixer.SampleRate));
        Assert.True(mixer.IsPlaying(h));
        Assert.Equal(0.25, mixer.GetTime(h), 0.001);
        // Clearing the loop lets the current pass finish; 0.75 s remain, so one more second ends
        // the voice.
        mixer.SetLoop(h, false);
        mixer.Skip(mixer.SampleRate);
        Assert.False(mixer.IsPlaying(h));
    }

    [Fact]
    public void Clips_at_other_rates_play_at_their_own_speed()
    {
        var mixer = new AudioMixer();
        var h = mixer.Play(Sine(440, 1f, rate: 22050));
        // GetTime counts clip seconds, so half a second of output is 0.5 whatever the clip's rate.
        // The 10 extra frames below carry the position safely past the last sample.
        mixer.Skip(mixer.SampleRate / 2);
        Assert.Equal(0.5, mixer.GetTime(h), 0.001);
        mixer.Skip(mixer.SampleRate / 2 + 10);
        Assert.False(mixer.IsPlaying(h));
    }

    [Fact]
    public void Stale_handle_does_not_touch_the_voice_that_reused_its_slot()
    {
        var mixer = new AudioMixer();
        var first = mixer.Play(Sine(440, 0.1f));
        // One second outlasts the 0.1 s clip, so its slot is free again.
        mixer.Skip(mixer.SampleRate);
        var second = mixer.Play(Sine(440, 1f, name: "second"));
        // Without this the test would prove nothing: both handles must share an index for the old
        // one to be able to hit the new voice.
        Assert.Equal(first.Index, second.Index);
        mixer.Stop(first);
        mixer.SetVolume(first, 0);
        Assert.True(mixer.IsPlaying(second));
        // Full amplitude shows that neither the Stop nor the zero volume sent through the old
        // handle had an effect.
        Assert.Equal(0.8f, Peak(Left(Render(mixer, 0.1f))), 0.01f);
    }

    [Fact]
    public void Stop_and_pause_ramp_so_nothing_clicks()
    {
        var mixer = new AudioMixer();
        var h = mixer.Play(Sine(200, 2f), loop: true);
        // Brings the voice to a steady level first, so the tail shows only the stop ramp.
        Render(mixer, 0.1f);
        mixer.Stop(h);
        var tail = Left(Render(mixer, 0.05f));
        // The limit falls in a straight line from 0.8 to nearly 0 over one block, with one frame
        // of leeway. Halfway through the block a sample may reach about 0.4. After the block the
        // output must be exactly zero.
        for (int i = 1; i < AudioMixer.BlockFrames; i++)
            Assert.True(Math.Abs(tail[i]) <= 0.8f * (1f - (i - 1f) / AudioMixer.BlockFrames) + 1e-3f);
        Assert.Equal(0f, Peak(tail.AsSpan(AudioMixer.BlockFrames)));
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues()
    {
        var mixer = new AudioMixer();
        var h = mixer.Play(Sine(440, 2f));
        mixer.Skip(mixer.SampleRate / 2);
        mixer.SetPaused(h, true);
        mixer.Skip(mixer.SampleRate);
        // A paused voice is not playing but still alive: it keeps its slot and position, so its
        // handle stays valid for resuming.
        Assert.False(mixer.IsPlaying(h));
        Assert.True(mixer.IsAlive(h));
        Assert.Equal(0.5, mixer.GetTime(h), 0.001);
        // The skipped second has already covered any fade, so the silence must be exact.
        Assert.Equal(0f, Peak(Render(mixer, 0.05f)));
        mixer.SetPaused(h, false);
        Assert.True(mixer.IsPlaying(h));
        Assert.True(Peak(Render(mixer, 0.05f)) > 0.5f);
    }

    /// <summary>
    /// Pan works as a balance: it lowers only the far side and never boosts the near one. At 0.5
    /// the left falls to 0.8 × 0.5 = 0.4 and the right stays at 0.8.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.8f, 0f)]
    [InlineData(0f, 0.8f, 0.8f)]
    [InlineData(1f, 0f, 0.8f)]
    [InlineData(0.5f, 0.4f, 0.8f)]
    public void Pan_balances_left_and_right(float pan, float left, float right)
    {
        var mixer = new AudioMixer();
        mixer.Play(Sine(440, 1f), pan: pan);
        var outp = Render(mixer, 0.2f);
        Assert.Equal(left, Peak(Left(outp)), 0.01f);
        Assert.Equal(right, Peak(Right(outp)), 0.01f);
    }

    [Fact]
    public void Full_voice_table_cuts_the_oldest_effect_before_music()
    {
        // The high cap per clip leaves the table's four slots as the only limit.
        var mixer = new AudioMixer(maxVoices: 4) { DefaultVoicesPerClip = 99 };
        var music = mixer.Play(Sine(100, 5f, name: "music"), AudioBus.Music, loop: true);
        var clip = Sine(440, 5f);
        // Music holds one slot, so six effects compete for three and the newest three survive.
        var fx = Enumerable.Range(0, 6).Select(_ => mixer.Play(clip)).ToList();
        Assert.True(mixer.IsPlaying(music));
        Assert.False(mixer.IsPlaying(fx[0]));
        Assert.False(mixer.IsPlaying(fx[1]));
        Assert.True(mixer.IsPlaying(fx[5]));
        Assert.Equal(4, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Rendering_allocates_nothing()
    {
        var mixer = new AudioMixer();
        var clip = Sine(440, 5f);
        for (int i = 0; i < 20; i++) mixer.Play(clip, pitch: 1f + 0.01f * i);
        mixer.MusicLowPassEnabled = true;
        var buf = new float[2048];
        // Renders once before measuring, so one-time set-up work is not counted. The buffer holds
        // 1024 stereo frames, which is 2048 floats.
        mixer.Render(buf, 1024);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 50; i++) mixer.Render(buf, 1024);
        }));
    }
}
