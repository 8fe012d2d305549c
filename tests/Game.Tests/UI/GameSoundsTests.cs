/*
 * Tests the game's sound set at the level of raw samples, then through the mixer and the export
 * command. GameSounds supplies clips by name, with one or more takes for a name, and the tests
 * measure length, loudness, endings and loop seams directly on them. The mixer tests render into a
 * buffer and compare it with the clip or with the limiter's ceiling. Stereo samples are
 * interleaved, so frame i holds its two channels at 2 * i and 2 * i + 1.
 */
using Lanternfall.Engine.Audio;
using Lanternfall.Game.UI.Sound;

namespace Lanternfall.Game.Tests.UI;

public class GameSoundsTests
{
    /// <summary>
    /// A name here becomes a test case of its own, and the case covers all the takes that
    /// GetVariants returns for it.
    /// </summary>
    public static readonly TheoryData<string> Required = new()
    {
        "shot_revolver", "shot_shotgun", "shot_crossbow", "shot_flame_cannon", "shot_dual_smg", "shot_bat_gun",
        "shot_grenade_launcher", "shot_magic_bow", "hit", "enemy_death", "gem_pickup", "heart", "level_up", "explosion",
        "thunder", "freeze", "burn", "reload_start", "reload_end", "footstep", "ui_click", "ui_hover", "chest_open",
        "sting_victory", "sting_defeat", "music_title", "music_battle", "skill_dash", "skill_dump", "summon_call", "smite", "halo",
    };

    [Theory]
    [MemberData(nameof(Required))]
    public void Every_sound_exists_is_audible_and_does_not_clip(string name)
    {
        Assert.True(GameSounds.Has(name));
        foreach (var clip in GameSounds.GetVariants(name))
        {
            Assert.Equal(AudioMixer.DefaultSampleRate, clip.SampleRate);
            // Clip length is in seconds, with both ends of the range allowed.
            Assert.InRange(clip.Length, 0.05, 60);
            Assert.True(clip.Rms() > 0.01f, $"{clip.Name} is nearly silent (rms {clip.Rms()})");
            float peak = clip.Peak();
            // The upper bound leaves room below full scale at 1.0; the lower one catches a take
            // that is too quiet even at its loudest sample.
            Assert.InRange(peak, 0.2f, 0.9f);
            // Ends on silence: no click when a one-shot stops (loops are checked at their seam instead).
            if (!name.StartsWith("music_", StringComparison.Ordinal))
                Assert.True(Math.Abs(clip.Samples[^1]) < 1e-3f, $"{clip.Name} ends on {clip.Samples[^1]}");
        }
    }

    [Fact]
    public void Takes_of_a_sound_differ()
    {
        var takes = GameSounds.GetVariants("shot_revolver");
        Assert.Equal(3, takes.Count);
        // The first take keeps the bare name and later ones are numbered from 2, in this order.
        Assert.Equal(new[] { "shot_revolver", "shot_revolver_2", "shot_revolver_3" }, takes.Select(t => t.Name));
        Assert.False(takes[0].Samples.SequenceEqual(takes[1].Samples));
        // An unknown name throws from Get but only returns false from TryGet.
        Assert.Throws<KeyNotFoundException>(() => GameSounds.Get("shot_laser"));
        Assert.False(GameSounds.TryGet("shot_laser", out _));
    }

    [Theory]
    [InlineData("music_title")]
    [InlineData("music_battle")]
    public void Music_loops_are_long_stereo_and_seamless(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, 20, 60);
        var s = clip.Samples;
        int frames = clip.Frames;
        for (int ch = 0; ch < 2; ch++)
        {
            // The step across the seam is an ordinary step of the music: no larger than what 99.9 % of the steps
            // inside the loop are, and far below a click.
            var steps = new float[frames - 1];
            // Entry i - 1 is the jump from frame i - 1 to frame i within one channel, which gives
            // one step fewer than there are frames.
            for (int i = 1; i < frames; i++) steps[i - 1] = Math.Abs(s[2 * i + ch] - s[2 * (i - 1) + ch]);
            Array.Sort(steps);
            // After the ascending sort this index leaves about one step in a thousand above it:
            // with 1,000,000 steps it is 999,000, and 999 steps lie higher.
            float p999 = steps[(int)(steps.Length * 0.999)];
            // The jump a listener hears when the loop restarts: from the last frame back to frame
            // 0.
            float seam = Math.Abs(s[ch] - s[2 * (frames - 1) + ch]);
            Assert.True(seam <= p999, $"{name} ch{ch}: seam step {seam} above the 99.9th percentile {p999}");

            // The level runs on over the seam: the last and first 50 ms are about as loud.
            int w = clip.SampleRate / 20;
            // Sums of squared samples over the window, so these are energies. Either side may hold
            // up to 20 times the energy of the other, roughly 4.5 times in amplitude, before the
            // check fails.
            double end = 0, start = 0;
            for (int i = 0; i < w; i++)
            {
                end += s[2 * (frames - w + i) + ch] * s[2 * (frames - w + i) + ch];
                start += s[2 * i + ch] * s[2 * i + ch];
            }
            Assert.True(start > 0.05 * end && end > 0.05 * start, $"{name} ch{ch}: level jumps across the seam ({end} → {start})");
        }
    }

    [Fact]
    public void Looping_music_through_the_mixer_wraps_sample_exactly()
    {
        var clip = GameSounds.Get("music_battle");
        var mixer = new AudioMixer();
        // The lead is half of the 4410 frames rendered, so the wrap falls in the middle of the
        // buffer, with plain playback on both sides of it.
        int frames = clip.Frames, lead = 2205;
        var h = mixer.Play(clip, AudioBus.Music, loop: true, startSeconds: (double)(frames - lead) / clip.SampleRate);
        var buf = new float[4410 * 2];
        mixer.Render(buf, 4410);
        Assert.True(mixer.IsPlaying(h));
        var s = clip.Samples;
        for (int k = 0; k < 4410; k++)
        {
            // The clip frame expected at output frame k. For k = 2204 it is the last frame of the
            // clip, and for k = 2205 the modulo brings it back to 0.
            int src = (frames - lead + k) % frames;
            Assert.Equal(s[2 * src], buf[2 * k], 1e-4f);
            Assert.Equal(s[2 * src + 1], buf[2 * k + 1], 1e-4f);
        }
    }

    [Fact]
    public void A_crowd_of_fifty_shots_stays_under_full_scale()
    {
        var mixer = new AudioMixer();
        var takes = GameSounds.GetVariants("shot_shotgun").Concat(GameSounds.GetVariants("shot_revolver")).ToArray();
        mixer.Play(GameSounds.Get("music_battle"), AudioBus.Music, loop: true);
        // Room for one second of stereo output.
        var buf = new float[mixer.SampleRate * 2];
        for (int i = 0; i < 50; i++) mixer.Play(takes[i % takes.Length], volume: 1f);
        // Voices are counted before rendering, because rendering moves playback on and short shots
        // could end. Fifty requests must leave each take heard at least once yet within its own
        // voice limit.
        Assert.All(takes, t => Assert.InRange(mixer.CountVoices(t), 1, t.MaxVoices));
        mixer.Render(buf, mixer.SampleRate);
        float peak = 0;
        foreach (float x in buf) peak = Math.Max(peak, Math.Abs(x));
        // The peak is taken over both channels. The small allowance covers float rounding at the
        // ceiling.
        Assert.True(peak <= AudioMixer.LimiterCeiling + 1e-6f, $"peak {peak}");
    }

    [Fact]
    public void Export_command_writes_every_take_as_a_readable_wav()
    {
        // A fresh GUID keeps parallel or repeated runs out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), $"lf-sounds-{Guid.NewGuid():N}");
        try
        {
            var console = Console.Out;
            var text = new StringWriter();
            Console.SetOut(text);
            int code;
            // Console output is shared by the whole process, so it is restored even when the
            // command throws, and before any assertion can fail.
            try { code = GameLauncher.Run(new[] { "--export-sounds", dir }); }
            finally { Console.SetOut(console); }
            Assert.Equal(0, code);
            var files = Directory.GetFiles(dir, "*.wav");
            // One file is expected per take, not per name, so a sound with three takes adds 3.
            int expected = GameSounds.Names.Sum(n => GameSounds.GetVariants(n).Count);
            Assert.Equal(expected, files.Length);
            var battle = WavReader.Read(Path.Combine(dir, "music_battle.wav"));
            Assert.Equal(GameSounds.Get("music_battle").Frames, battle.Frames);
            Assert.Contains("music_battle", text.ToString());
        }
        finally
        {
            // The test does not create the folder itself, so a command that fails early may leave
            // nothing to delete.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
