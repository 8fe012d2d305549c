/*
 * Checks how a sound effect chooses its clip, draws its pitch, takes an object from the pool and
 * gives it back, and how a click sound reports its button. Each test gets a fresh GameHost, which
 * the constructor installs into GameServices and Dispose tears down. The tests move time
 * themselves, by running frames or seconds on that host or by changing CDData.time, so the return
 * of a pooled object can be pinned to a moment.
 */
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Run;
using Lanternfall.Game.Tests.Core;
using Lanternfall.Game.UI.Options;

namespace Lanternfall.Game.Tests.UI.Options;

public sealed class SoundEffectTests : IDisposable
{
    private readonly GameHost _host;

    public SoundEffectTests()
    {
        _host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 2 });
        GameServices.Install(_host);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At a rate of 1000 with one channel each sample lasts 1 ms, so 0.2 s becomes 200 zero
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, double seconds = 1) => new(name, new float[(int)(seconds * 1000)], 1000, 1);

    private static SoundEffectSO Three(SoundClipPlayOrder order) => new()
    {
        name = "three",
        clips = new List<AudioClip> { Clip("c0"), Clip("c1"), Clip("c2") },
        playOrder = order,
    };

    [Theory]
    [InlineData(SoundClipPlayOrder.in_order, "c0 c1 c2 c0")]
    [InlineData(SoundClipPlayOrder.reverse, "c0 c2 c1 c0")]
    public void Clips_follow_the_play_order(SoundClipPlayOrder order, string expected)
    {
        var so = Three(order);
        Assert.Equal(expected, string.Join(" ", Enumerable.Range(0, 4).Select(_ => so.NextClip().Name)));
    }

    [Fact]
    public void Random_order_stays_among_the_clips_and_an_index_out_of_range_plays_the_first()
    {
        var so = Three(SoundClipPlayOrder.random);
        // 7 lies outside the indices 0 to 2 of the three clips, so the call must fall back to c0
        // instead of throwing.
        so.playIndex = 7;
        Assert.Equal("c0", so.NextClip().Name);
        for (int i = 0; i < 50; i++)
        {
            so.NextClip();
            Assert.InRange(so.playIndex, 0, 2);
        }
    }

    [Fact]
    public void Semitones_0_give_exactly_pitch_1_and_sync_turns_semitones_into_pitch()
    {
        var so = new SoundEffectSO { useSemitones = true, semitones = new IntRange(0, 0) };
        Assert.Equal(1f, so.DrawPitch());
        // Twelve semitones are an octave, a factor of 2^(12/12) = 2. With useSemitones off the
        // sync runs the other way: 0.5 and 2 give -12 and 12.
        so.semitones = new IntRange(12, 12);
        so.SyncPitchAndSemitones();
        Assert.Equal(2f, so.pitch.min, 2);
        so.useSemitones = false;
        so.pitch = new FloatRange(0.5f, 2f);
        so.SyncPitchAndSemitones();
        Assert.Equal((-12, 12), (so.semitones.min, so.semitones.max));
    }

    [Fact]
    public void No_clips_logs_and_plays_nothing()
    {
        using var log = new LogCapture();
        Assert.Null(new SoundEffectSO { name = "empty" }.Play());
        Assert.Contains("Missing sound clips for empty", log.Errors);
    }

    [Fact]
    public void A_pitch_2_sound_of_1_s_returns_its_object_after_500_ms_of_the_game_clock()
    {
        var pool = ObjectPooler.Create();
        var timer = new GameObject("Timer").AddComponent<GameTimer>();
        _host.RunFrames(1);
        timer.Stop();
        var so = new SoundEffectSO { name = "one", clips = new List<AudioClip> { Clip("c", 1) }, pitch = new FloatRange(2, 2) };
        // The flag is on only while Play runs, so the sound is timed by the run clock; afterwards
        // the test moves CDData.time by hand.
        timer._isPlaying = true;
        var source = so.Play()!;
        timer._isPlaying = false;
        Assert.Equal(2f, source.Pitch);
        Assert.InRange(source.Volume, 0.5f, 0.5f);
        var go = source.GameObject;
        // At pitch 2 the 1000 ms clip lasts 1000 / 2 = 500 ms, so the object is still out at 499
        // and back in the pool at 500.
        CDData.time += 499;
        _host.RunFrames(1);
        Assert.True(go.ActiveSelf);
        CDData.time += 1;
        _host.RunFrames(1);
        Assert.False(go.ActiveSelf);
        Assert.Equal(0, pool.GetPoolActiveCount(SoundEffectSO.SoundPoolKey));
    }

    [Fact]
    public void Without_a_run_clock_the_object_returns_after_real_time()
    {
        ObjectPooler.Create();
        _host.RunFrames(1);
        var so = new SoundEffectSO { name = "one", clips = new List<AudioClip> { Clip("c", 0.2) } };
        var go = so.Play()!.GameObject;
        // No GameTimer is created here, so host time counts: 0.1 s is inside the 0.2 s clip, 0.1 +
        // 0.15 = 0.25 s is past it.
        _host.RunSeconds(0.1);
        Assert.True(go.ActiveSelf);
        _host.RunSeconds(0.15);
        Assert.False(go.ActiveSelf);
    }

    private sealed class Clicks : IButtonClickReport
    {
        public readonly List<string?> Names = new();

        public void ButtonClicked(string? buttonName) => Names.Add(buttonName);
    }

    [Fact]
    public void A_click_sound_object_reports_its_buttons_name()
    {
        var clicks = new Clicks();
        Seam<IButtonClickReport>.Register(clicks);
        var button = new GameObject("Btn_Start");
        var sfx = new GameObject(PlaySoundEffect.DefaultClickSFXName);
        sfx.Transform.SetParent(button.Transform, false);
        sfx.AddComponent<PlaySoundEffect>().Play();
        // This object has neither the click name nor a parent button, so playing it must add
        // nothing to the list.
        var other = new GameObject("Hover").AddComponent<PlaySoundEffect>();
        other.Play();
        Assert.Equal(new[] { "Btn_Start" }, clicks.Names);
        Seam<IButtonClickReport>.Unregister(clicks);
    }
}
