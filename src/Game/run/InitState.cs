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
        Services.RunAnalytics.RunStarted();
        StartCoroutine(Intro());
        UI.Options.AudioManager.LowPass(true);
        owner.GetComponent<BattleMusic>()?.PlayAndFadeIn(0.5f);
    }

    public override void Exit()
    {
        base.Exit();
        owner.pauseController?.UnPause();
        UI.Options.AudioManager.LowPass(false);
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

/// <summary>The battle music, played by the audio manager with its fades on real time.</summary>
public class BattleMusic : Component
{
    public AudioClip? clip;

    /// <summary>The manager's music source (the one that plays this loop).</summary>
    public AudioSource? Source => UI.Options.AudioManager.Instance?.musicSource;

    public void PlayAndFadeIn(float seconds)
    {
        if (clip is null) return;
        var am = UI.Options.AudioManager.GetOrCreate();
        am.PlayMusic(clip);
        am.FadeInMusic(seconds);
    }

    public void FadeOut(float seconds)
    {
        if (UI.Options.AudioManager.Instance is { IsMusicPlaying: true } am && ReferenceEquals(am.CurrentMusic, clip)) am.FadeOutMusic(seconds);
    }
}
