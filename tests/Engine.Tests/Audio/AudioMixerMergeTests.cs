/*
 * Checks how PlayMerged folds copies of a clip that start close together into one voice, and that
 * the interface bus has its own gain. Each test builds a fresh mixer and judges it by voice counts
 * or rendered peaks.
 */
using Lanternfall.Engine.Audio;
using static Lanternfall.Engine.Tests.Audio.AudioTestClips;

namespace Lanternfall.Engine.Tests.Audio;

public class AudioMixerMergeTests
{
    [Fact]
    public void A_burst_of_one_clip_in_one_moment_sounds_as_one_voice_at_the_loudest_volume()
    {
        var mixer = new AudioMixer();
        var hit = Sine(440, 0.3f, 0.5f, name: "hit");
        for (int i = 0; i < 500; i++) mixer.PlayMerged(hit, AudioBus.Effects, 0.3f + i % 3 * 0.1f);
        Assert.Equal(1, mixer.CountVoices(hit));
        Assert.Equal(499, mixer.Merged);
        var buf = new float[2 * 4096];
        mixer.Render(buf, 4096);
        // The volumes cycle through 0.3, 0.4 and 0.5, so the loudest gives 0.5 × 0.5 = 0.25.
        Assert.InRange(Peak(buf), 0.2f, 0.26f);
    }

    [Fact]
    public void Copies_further_apart_than_the_window_each_get_a_voice()
    {
        var mixer = new AudioMixer();
        var hit = Sine(440, 0.5f, name: "hit");
        mixer.PlayMerged(hit);
        // The extra 64 frames put the second copy clearly outside the window.
        mixer.Skip((long)(AudioMixer.DefaultMergeSeconds * mixer.SampleRate) + 64);
        mixer.PlayMerged(hit);
        Assert.Equal(2, mixer.CountVoices(hit));
        // A zero window turns merging off, even for copies started at the same moment.
        mixer.MergeSeconds = 0;
        mixer.PlayMerged(hit);
        Assert.Equal(3, mixer.CountVoices(hit));
    }

    [Fact]
    public void The_interface_bus_has_its_own_volume()
    {
        var mixer = new AudioMixer();
        mixer.Play(Sine(440, 1f, 0.5f), AudioBus.Interface);
        mixer.EffectsVolume = 0;
        mixer.InterfaceVolume = 0.5f;
        var buf = new float[2 * 8192];
        mixer.Render(buf, 8192);
        // Skips 2048 stereo frames so the gain has settled.
        Assert.InRange(Peak(buf.AsSpan(4096)), 0.23f, 0.26f);
        mixer.InterfaceVolume = 0;
        mixer.Render(buf, 8192);
        Assert.True(Peak(buf.AsSpan(4096)) < 1e-4f);
    }
}
