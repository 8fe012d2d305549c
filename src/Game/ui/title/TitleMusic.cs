using Lanternfall.Engine.Core;
using Lanternfall.Game.UI.Options;
using Lanternfall.Game.UI.Sound;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>The title's music through the audio manager, with its fades on real time. The loop is made in the
/// background at start: a request before it is ready plays it as soon as it is.</summary>
public class TitleMusic : Component
{
    private string? _pending;
    private float _fadeIn;

    public void PlayAndFadeIn(string clipName, float seconds)
    {
        _pending = clipName;
        _fadeIn = seconds;
        TryStart();
    }

    protected override void Update()
    {
        if (_pending is not null) TryStart();
    }

    private void TryStart()
    {
        if (_pending is null || !GameSounds.TryGet(_pending, out var clip)) return;
        _pending = null;
        var am = AudioManager.GetOrCreate();
        // Coming back from a battle whose loop is still fading: the title's loop takes over.
        am.PlayMusic(clip);
        am.FadeInMusic(_fadeIn);
    }

    public void FadeOut(float seconds)
    {
        _pending = null;
        if (AudioManager.Instance is { IsMusicPlaying: true } am) am.FadeOutMusic(seconds);
    }
}
