using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Tweening;
using Lanternfall.Game.UI.Sound;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>The title's music on the music bus with fades on real time. The loop is made in the background at start:
/// a request before it is ready plays it as soon as it is.</summary>
public class TitleMusic : Component
{
    private AudioSource? _source;
    private string? _pending;
    private float _fadeIn;

    protected override void Awake()
    {
        _source = AddComponent<AudioSource>();
        _source.Bus = AudioBus.Music;
        _source.Loop = true;
    }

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
        if (_source is null || _pending is null || !GameSounds.TryGet(_pending, out var clip)) return;
        _pending = null;
        _source.Clip = clip;
        _source.Volume = 0;
        _source.Play();
        Tween.To(() => _source.Volume, v => _source.Volume = v, 1f, _fadeIn, this).SetUnscaled();
    }

    public void FadeOut(float seconds)
    {
        _pending = null;
        if (_source is null || !_source.IsPlaying) return;
        Tween.To(() => _source.Volume, v => _source.Volume = v, 0f, seconds, this).SetUnscaled().OnComplete(_source.Stop);
    }
}
