using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Tweening;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Run;

/// <summary>How the current run ended, for the summary line and the autoplay driver; null while it goes on.</summary>
public static class RunOutcome
{
    public static string? Result { get; internal set; }

    /// <summary>True once the closing sequence has finished and the game stands paused on the end screen.</summary>
    public static bool Closed { get; internal set; }

    public static void Reset()
    {
        Result = null;
        Closed = false;
    }
}

/// <summary>A lost run: death animation, the monsters turn away, the light closes, the game stops on the end screen.</summary>
public class PlayerDeadState : GameState
{
    public override void Enter()
    {
        base.Enter();
        RunOutcome.Result = "died";
        owner.playerHealth?.FinalDeath();
        if (AIController.SharedInstance is { } ai) ai.playerRepel = true;
        if (owner.playerCameraRig is not null) owner.playerCameraRig.Enabled = false;
        var audio = AudioSystem.Current;
        if (audio is not null) audio.MusicLowPassEnabled = true;
        StartCoroutine(Closing());
    }

    public override void Exit()
    {
        base.Exit();
        var audio = AudioSystem.Current;
        if (audio is not null) audio.MusicLowPassEnabled = false;
    }

    private IEnumerator Closing()
    {
        var fog = owner.playerFogRevealer?.Transform;
        if (fog is not null) Tween.Scale(fog, new Vector3(0.7f, 0.7f, 1), 1f).SetEase(CustomCurveEase.backOut);
        yield return new WaitForSeconds(1.5f);
        if (fog is not null) Tween.Scale(fog, new Vector3(0, 0, 1), 1f).SetEase(CustomCurveEase.cubicIn);
        owner.GetComponent<BattleMusic>()?.FadeOut(0.5f);
        yield return new WaitForSeconds(0.5f);
        owner.hud?.SetActive(false);
        owner.JoystickPanel?.SetActive(false);
        owner.pauseController?.Pause();
        RunOutcome.Closed = true;
    }
}

/// <summary>A won run: the field is swept without kill credit, the light flares, the game stops on the end screen.</summary>
public class PlayerSurvivedState : GameState
{
    private readonly List<GameObject> _enemies = new();

    public override void Enter()
    {
        base.Enter();
        RunOutcome.Result = "survived";
        var audio = AudioSystem.Current;
        if (audio is not null) audio.MusicLowPassEnabled = true;
        StartCoroutine(Closing());
    }

    public override void Exit()
    {
        base.Exit();
        var audio = AudioSystem.Current;
        if (audio is not null) audio.MusicLowPassEnabled = false;
    }

    private IEnumerator Closing()
    {
        owner.screenFlash?.Flash(1);
        var fog = owner.playerFogRevealer?.Transform;
        if (fog is not null) Tween.Scale(fog, new Vector3(5, 5, 1), 0.4f).SetEase(CustomCurveEase.cubicIn);
        yield return new WaitForSeconds(0.3f);
        _enemies.Clear();
        GameObject.FindGameObjectsWithTag("Enemy", _enemies);
        foreach (var e in _enemies) e.GetComponent<Health>()?.AutoKill(false);
        owner.screenFlash?.Flash(4);
        yield return new WaitForSeconds(1.5f);
        owner.pauseController?.Pause();
        owner.GetComponent<BattleMusic>()?.FadeOut(0.5f);
        yield return new WaitForSecondsRealtime(0.5f);
        owner.hud?.SetActive(false);
        owner.JoystickPanel?.SetActive(false);
        RunOutcome.Closed = true;
    }
}
