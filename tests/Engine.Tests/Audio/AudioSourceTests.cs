/*
 * Runs an audio source against a host on a manual clock, so playback time moves only when a test
 * runs frames. Setup builds the host, an optional audio system and an object with a source; the
 * test then disposes the host. Some tests advance the host and read the source's state, while
 * others render the mixer directly to measure levels or flush voices. The last test replaces the
 * output with one that throws on start and watches the log for the warning.
 */
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using static Lanternfall.Engine.Tests.Audio.AudioTestClips;

namespace Lanternfall.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// With withAudio false the returned audio is null despite its type, so such a test must not
    /// touch it.
    /// </summary>
    private static (GameHost host, AudioSystem audio, AudioSource source) Setup(bool withAudio = true)
    {
        var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        var audio = withAudio ? host.AddSystem(new AudioSystem()) : null!;
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        return (host, audio, source);
    }

    [Fact]
    public void Silent_system_keeps_time_so_clips_end_and_loops_go_on()
    {
        var (host, audio, src) = Setup();
        using var _ = host;
        Assert.False(audio.HasDevice);
        src.Clip = Sine(440, 0.5f);
        src.Play();
        Assert.True(src.IsPlaying);
        host.RunSeconds(0.25);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.25, src.Time, 0.02);
        // 0.25 + 0.3 = 0.55 s, just past the 0.5 s clip, so it has ended by itself.
        host.RunSeconds(0.3);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // 1.2 s is two full passes of 0.5 s plus 0.2 s, so the position must have wrapped to stay
        // within the clip.
        host.RunSeconds(1.2);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.0, 0.5);
    }

    [Fact]
    public void Silent_clock_runs_while_the_game_is_paused()
    {
        var (host, _, src) = Setup();
        using var _h = host;
        // With game time frozen, 0.6 s of clock time must still carry the 0.5 s clip to its end.
        Time.TimeScale = 0;
        src.Clip = Sine(440, 0.5f);
        src.Play();
        host.RunSeconds(0.6);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Settings_reach_a_playing_voice()
    {
        var (host, audio, src) = Setup();
        using var _ = host;
        src.Clip = Sine(440, 2f);
        src.Play();
        src.Volume = 0.5f;
        var buf = Render(audio.Mixer, 0.2f);
        // The sine peaks at 0.8, and half volume makes 0.4. The first mixer block is left out, so
        // samples rendered while the new volume takes hold don't count.
        Assert.Equal(0.4f, Peak(Left(buf, AudioMixer.BlockFrames)), 0.01f);
        src.Mute = true;
        // This output is thrown away: it gives the mute time to take effect before the next render
        // is measured.
        Render(audio.Mixer, 0.02f);
        Assert.Equal(0f, Peak(Render(audio.Mixer, 0.05f)), 0.001f);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Pause_resume_stop_and_start_time()
    {
        var (host, _, src) = Setup();
        using var _h = host;
        src.Clip = Sine(440, 2f);
        src.Time = 1.0;
        src.Play();
        Assert.Equal(1.0, src.Time, 0.001);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // Half a second passes while paused and the position must not move; after UnPause the same
        // span takes it from 1.0 to 1.5.
        host.RunSeconds(0.5);
        Assert.Equal(1.0, src.Time, 0.001);
        src.UnPause();
        host.RunSeconds(0.5);
        Assert.Equal(1.5, src.Time, 0.02);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);
    }

    [Fact]
    public void Disabling_or_destroying_the_source_stops_it_and_play_on_awake_restarts()
    {
        var (host, audio, src) = Setup();
        using var _ = host;
        src.Clip = Sine(440, 5f);
        src.PlayOnAwake = true;
        // PlayOnAwake was set after the component was added, so the first start is made by hand;
        // the reactivation below must start it unaided.
        src.Play();
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.GameObject.SetActive(true);
        Assert.True(src.IsPlaying);
        EngineObject.Destroy(src.GameObject);
        // Destroy is queued, so a frame has to run before the source is gone.
        host.RunFrames(1);
        Assert.False(src.IsPlaying);
        // The mixer gets a short render to let go of the stopped voice before its voices are
        // counted.
        Render(audio.Mixer, 0.02f);
        Assert.Equal(0, audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Without_an_audio_system_nothing_plays_and_nothing_fails()
    {
        var (host, _, src) = Setup(withAudio: false);
        using var _h = host;
        src.Clip = Sine(440, 1f);
        src.Play();
        src.Volume = 0.3f;
        src.Pitch = 2f;
        src.Pause();
        src.UnPause();
        src.PlayOneShot(src.Clip);
        Assert.False(src.IsPlaying);
        host.RunFrames(3);
        src.Stop();
    }

    [Fact]
    public void Failing_device_leaves_a_silent_working_system()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        // The handler must be attached before AddSystem, which is where the warning is raised. The
        // event is static, so finally detaches it, or later tests would keep writing to this list.
        EngineLog.Message += OnLog;
        try
        {
            var audio = host.AddSystem(new AudioSystem(new FailingOutput()));
            Assert.False(audio.HasDevice);
            Assert.Single(warnings);
            var h = audio.PlayOneShot(Sine(440, 0.2f));
            // 0.3 s outlasts the 0.2 s clip, so the voice ends although no device pulls samples.
            host.RunSeconds(0.3);
            Assert.False(audio.Mixer.IsPlaying(h));
        }
        finally
        {
            EngineLog.Message -= OnLog;
        }
    }

    private sealed class FailingOutput : IAudioOutput
    {
        public bool Start(AudioMixer mixer) => throw new DllNotFoundException("no sound library");

        public void Dispose() { }
    }
}
