using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Tweening;

namespace Lanternfall.Game.Run;

/// <summary>
/// The run's intro: the game stands paused while the circle of light opens around the player (real-time waits and
/// tweens), the battle music fades in through the low-pass filter, then combat begins.
/// </summary>
public class InitState : GameState
{
    public int fogRevealTweenID;

    public override void Enter()
    {
        base.Enter();
        owner.pauseController?.Pause();
        StartCoroutine(Intro());
        var audio = AudioSystem.Current;
        if (audio is not null) audio.MusicLowPassEnabled = true;
        owner.GetComponent<BattleMusic>()?.PlayAndFadeIn(0.5f);
    }

    public override void Exit()
    {
        base.Exit();
        owner.pauseController?.UnPause();
        var audio = AudioSystem.Current;
        if (audio is not null) audio.MusicLowPassEnabled = false;
    }

    private IEnumerator Intro()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        var fog = owner.playerFogRevealer;
        if (fog is not null)
        {
            var open = Tween.Scale(fog.Transform, new Vector3(0.5f, 0.5f, 1), 0.5f).SetEase(CustomCurveEase.backOut).SetUnscaled();
            fogRevealTweenID = open.Id;
            yield return open.WaitForCompletion();
            var settle = Tween.Scale(fog.Transform, Vector3.One, 0.5f).SetEase(CustomCurveEase.cubicInOut).SetUnscaled();
            fogRevealTweenID = settle.Id;
            yield return settle.WaitForCompletion();
        }
        owner.hud?.SetActive(true);
        owner.JoystickPanel?.SetActive(true);
        owner.ChangeState<CombatState>();
    }
}

/// <summary>The battle music on the music bus, with a fade on real time.</summary>
public class BattleMusic : Component
{
    public AudioClip? clip;
    private AudioSource? _source;

    public AudioSource? Source => _source;

    protected override void Awake()
    {
        _source = AddComponent<AudioSource>();
        _source.Bus = AudioBus.Music;
        _source.Loop = true;
    }

    public void PlayAndFadeIn(float seconds)
    {
        if (_source is null || clip is null) return;
        _source.Clip = clip;
        _source.Volume = 0;
        _source.Play();
        Tween.To(() => _source.Volume, v => _source.Volume = v, 1f, seconds, this).SetUnscaled();
    }

    public void FadeOut(float seconds)
    {
        if (_source is null || !_source.IsPlaying) return;
        Tween.To(() => _source.Volume, v => _source.Volume = v, 0f, seconds, this).SetUnscaled().OnComplete(_source.Stop);
    }
}
