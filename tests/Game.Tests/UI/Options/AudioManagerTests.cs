/*
 * Checks the music fades, the single-instance rule and the path from stored volumes to the audio
 * buses, using a bare game host with no scene of its own. The constructor installs the game
 * services on the host, gets the manager and starts a clip, so each test begins with music
 * playing. Tests then call the manager or write a setting, let the host run on its manual clock,
 * and read the volume of the music source.
 */
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.UI.Options;

namespace Lanternfall.Game.Tests.UI.Options;

public sealed class AudioManagerTests : IDisposable
{
    private readonly GameHost _host;
    private readonly AudioManager _am;
    private readonly AudioClip _clip = new("loop", new float[44100], 44100, 1);

    /// <summary>
    /// The services must be installed on the host before the manager is asked for, and one frame
    /// runs before the clip is started.
    /// </summary>
    public AudioManagerTests()
    {
        _host = new GameHost(new HostOptions { Clock = new ManualClock() });
        GameServices.Install(_host);
        _am = AudioManager.GetOrCreate();
        _host.RunFrames(1);
        _am.PlayMusic(_clip);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Volume actually on the source, which differs from MusicVolume during a fade or while the
    /// music is closed.
    /// </summary>
    private float Source => _am.musicSource!.Volume;

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_survives_a_scene_change()
    {
        var other = new GameObject("AudioManager 2").AddComponent<AudioManager>();
        _host.RunFrames(1);
        Assert.True(other.IsDestroyed);
        Assert.Same(_am, AudioManager.Instance);
        Assert.Same(SceneManager.PersistentScene, _am.GameObject.Scene);
    }

    [Fact]
    public void A_fade_in_rises_on_real_time_while_paused_and_ends_exactly_at_the_volume()
    {
        _am.MusicVolume = 0.8f;
        Time.TimeScale = 0;
        _am.FadeInMusic(1f);
        Assert.Equal(0f, Source);
        _host.RunSeconds(0.5);
        // Half of a one-second fade to 0.8 is about 0.4; the range leaves room for frame steps.
        Assert.InRange(Source, 0.3f, 0.5f);
        // The total is now 1.1 seconds, past the end of the fade, so the volume must equal 0.8
        // without rounding error.
        _host.RunSeconds(0.6);
        Assert.Equal(0.8f, Source);
        Assert.False(_am.IsFading);
    }

    [Fact]
    public void A_fade_in_with_music_volume_0_ends_at_once()
    {
        _am.MusicVolume = 0;
        _am.FadeInMusic(5f);
        Assert.False(_am.IsFading);
        Assert.Equal(0f, Source);
    }

    [Fact]
    public void A_fade_out_during_a_fade_in_restores_the_stored_volume_then_fades_and_stops()
    {
        _am.MusicVolume = 1f;
        _am.FadeInMusic(2f);
        _host.RunSeconds(0.5);
        Assert.True(Source < 0.5f);
        _am.FadeOutMusic(1f);
        // The fade in had reached only about 0.25 here. The fade out starts from the stored 1, not
        // from that partial value.
        Assert.Equal(1f, Source, 2);
        _host.RunSeconds(0.5);
        Assert.InRange(Source, 0.4f, 0.6f);
        _host.RunSeconds(0.6);
        Assert.False(_am.IsMusicPlaying);
        // Stopping puts the source back at the stored volume, so the next clip would not start
        // silent.
        Assert.Equal(1f, Source);
    }

    [Fact]
    public void Closing_silences_the_source_without_touching_the_stored_volume()
    {
        _am.MusicVolume = 0.5f;
        _am.CloseMusicVolume();
        Assert.Equal(0f, Source);
        Assert.Equal(0.5f, _am.MusicVolume);
        _am.RrecoverMusicVolume();
        Assert.Equal(0.5f, Source);
    }

    [Fact]
    public void Stored_volumes_reach_the_buses_at_once()
    {
        Settings.SetFloat(GameOptions.SFXVolumeKey, 0.25f);
        Settings.SetFloat(GameOptions.InterfaceVolumeKey, 0.5f);
        Settings.SetInt(GameOptions.MasterMuteKey, 1);
        // No frame is run between the writes and the reads, so the buses must change within the
        // Set call itself.
        var audio = AudioSystem.Current!;
        Assert.Equal(0.25f, audio.EffectsVolume);
        Assert.Equal(0.5f, audio.InterfaceVolume);
        Assert.Equal(0f, audio.MasterVolume);
        Settings.SetInt(GameOptions.MasterMuteKey, 0);
        Assert.Equal(1f, audio.MasterVolume);
    }

    [Fact]
    public void The_low_pass_switch_reaches_the_mixer()
    {
        _am.SetLowPassFilter(true);
        Assert.True(AudioSystem.Current!.MusicLowPassEnabled);
        Assert.True(_am.musicLowPassFilter);
        AudioManager.LowPass(false);
        Assert.False(AudioSystem.Current.MusicLowPassEnabled);
    }
}
