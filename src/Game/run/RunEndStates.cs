using System.Collections;
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Tweening;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Run;

/// <summary>How the current run ended, for the summary line and the autoplay driver; null while it goes on.</summary>
public static class RunOutcome
{
    private static readonly HostLocal<string?> s_result = new();

    public static string? Result { get => s_result.Value; internal set => s_result.Value = value; }

    private static readonly HostLocal<bool> s_closed = new();

    /// <summary>True once the closing sequence has finished and the game stands paused on the end screen.</summary>
    public static bool Closed { get => s_closed.Value; internal set => s_closed.Value = value; }

    private static readonly HostLocal<int?> s_score = new();

    /// <summary>The run's score total (what it earned in points), once it has ended.</summary>
    public static int? Score { get => s_score.Value; internal set => s_score.Value = value; }

    private static readonly HostLocal<List<(string result, int score, int pointsEarned)>> s_runs = new(() => new());

    /// <summary>Every run ended in this host, oldest first; kept across scene loads.</summary>
    public static List<(string result, int score, int pointsEarned)> Runs => s_runs.Value;

    private static readonly HostLocal<List<int>> s_runRebirths = new(() => new());

    /// <summary>Second lives taken in each ended run, in the order of <see cref="Runs"/>.</summary>
    public static List<int> RunRebirths => s_runRebirths.Value;

    private static readonly HostLocal<int> s_rebirths = new();

    /// <summary>Second lives taken in the current run.</summary>
    public static int Rebirths { get => s_rebirths.Value; internal set => s_rebirths.Value = value; }

    private static readonly HostLocal<List<bool>> s_runTrials = new(() => new());

    /// <summary>Whether each ended run was played with a lent (trial) character or gun.</summary>
    public static List<bool> RunTrials => s_runTrials.Value;

    public static void Reset()
    {
        Rebirths = 0;
        Result = null;
        Closed = false;
        Score = null;
    }
}

/// <summary>
/// What both end states share: the timer stops, the points are awarded (once, on entry), the end screen's retry
/// (not for a trial run) and quit buttons lead to the transition states, the music is muffled while it shows.
/// </summary>
public abstract class RunEndState : GameState
{
    private readonly Action _retry, _quit;
    private EndScreenUIC? _screen;

    protected RunEndState()
    {
        _retry = () => owner.ChangeState<TransitionToRetryState>();
        _quit = () => owner.ChangeState<TransitionToTitleState>();
    }

    protected abstract string ResultName { get; }

    public int PointsEarned { get; private set; }

    public override void Enter()
    {
        base.Enter();
        RunOutcome.Result = ResultName;
        (GameTimer.SharedInstance ?? owner.gameTimer)?.Stop();
        BeginClosing();
        _screen = owner.endScreen;
        _screen?.SetRetryShown(!Loadout.IsTrial);
        RunOutcome.RunTrials.Add(Loadout.IsTrial);
        Loadout.IsTrial = false;
        if (_screen?.retryButton is { } retry) retry.OnClick.AddListener(_retry);
        if (_screen?.quitButton is { } quit) quit.OnClick.AddListener(_quit);
        UI.Options.AudioManager.LowPass(true);
        AwardPoints();
    }

    /// <summary>Enter's own steps before the shared ones (the closing routine starts here).</summary>
    protected abstract void BeginClosing();

    public override void Exit()
    {
        base.Exit();
        if (_screen?.retryButton is { } retry) retry.OnClick.RemoveListener(_retry);
        if (_screen?.quitButton is { } quit) quit.OnClick.RemoveListener(_quit);
        _screen = null;
        owner.powerupListUI?.SetActive(false);
        UI.Options.AudioManager.LowPass(false);
    }

    /// <summary>The analytics coin report: (amount, source).</summary>
    public static event Action<int, string>? CoinGained { add => s_coinGained.Value += value; remove => s_coinGained.Value -= value; }

    private static readonly HostLocal<Action<int, string>?> s_coinGained = new();

    private void AwardPoints()
    {
        var calc = ScoreCalculator.SharedInstance;
        // Fixed now: kills by bullets still in flight after this moment count for nothing, on screen or in points.
        int total = calc?.Freeze().totalScore ?? 0;
        PointsEarned = total;
        s_coinGained.Value?.Invoke(total, "result");
        PointsTracker.Add(total);
        RunOutcome.Score = total;
        RunOutcome.Runs.Add((ResultName, total, total));
        RunOutcome.RunRebirths.Add(RunOutcome.Rebirths);
    }

    /// <summary>The end screen with the final score; the points line shows what this run earned.</summary>
    protected void ShowEndScreen(bool survived)
    {
        owner.hud?.SetActive(false);
        owner.JoystickPanel?.SetActive(false);
        owner.PauseBtn?.GameObject.SetActive(false);
        var score = ScoreCalculator.SharedInstance?.GetScore(survived, true) ?? new Score();
        if (_screen is not null)
        {
            _screen.SetScores(score);
            _screen.SetPoints(PointsEarned, SaveSystem.Points);
            _screen.Show(survived);
        }
        owner.powerupListUI?.SetActive(true);
    }

    protected void FadeOutMusic() => owner.GetComponent<BattleMusic>()?.FadeOut(0.5f);
}

/// <summary>A lost run: death animation, the monsters turn away, the light closes, the game stops on the end screen.</summary>
public class PlayerDeadState : RunEndState
{
    protected override string ResultName => "died";

    protected override void BeginClosing()
    {
        owner.playerHealth?.FinalDeath();
        if (AIController.SharedInstance is { } ai) ai.playerRepel = true;
        if (owner.playerCameraRig is not null) owner.playerCameraRig.Enabled = false;
        StartCoroutine(Closing());
    }

    // Game time: the run is still unpaused here.
    private IEnumerator Closing()
    {
        var fog = owner.playerFogRevealer?.Transform;
        if (fog is not null) Tween.Scale(fog, new Vector3(0.7f, 0.7f, 1), 1f).SetEase(CustomCurveEase.backOut);
        yield return new WaitForSeconds(1.5f);
        if (fog is not null) Tween.Scale(fog, new Vector3(0, 0, 1), 1f).SetEase(CustomCurveEase.cubicIn);
        FadeOutMusic();
        yield return new WaitForSeconds(0.5f);
        UISound.Play(owner.youDiedSFX);
        ShowEndScreen(survived: false);
        owner.pauseController?.Pause();
        RunOutcome.Closed = true;
    }
}

/// <summary>A won run: the field is swept without kill credit, the light flares, the game stops on the end screen,
/// and the Darkness unlock and achievements are checked.</summary>
public class PlayerSurvivedState : RunEndState
{
    private readonly List<GameObject> _enemies = new();

    protected override string ResultName => "survived";

    protected override void BeginClosing() => StartCoroutine(Closing());

    private IEnumerator Closing()
    {
        owner.screenFlash?.Flash(1);
        var fog = owner.playerFogRevealer?.Transform;
        if (fog is not null) Tween.Scale(fog, new Vector3(5, 5, 1), 0.4f).SetEase(CustomCurveEase.cubicIn);
        yield return new WaitForSeconds(0.3f);

        Sweep();
        // What the run earned is judged as the field is swept, the moment it was won (a scan of the scene for the
        // summons, kept out of the end screen's frame).
        var facts = Facts();
        owner.screenFlash?.Flash(4);
        (owner.GetComponent<Lanternfall.Game.UI.Effects.ExplosionShake2D>() ?? owner.AddComponent<Lanternfall.Game.UI.Effects.ExplosionShake2D>()).Shake();
        yield return new WaitForSeconds(1.5f);

        owner.pauseController?.Pause();
        FadeOutMusic();
        yield return new WaitForSecondsRealtime(0.5f);

        UISound.Play(owner.youSurvivedSFX);
        ShowEndScreen(survived: true);
        var map = MapInitializer.ResolveMap();
        if (!map.achievementsDisabled) VictoryRewards.Apply(facts);
        yield return new WaitForSecondsRealtime(2.5f);
        RunOutcome.Closed = true;
    }

    /// <summary>Kills every monster on the field without the death notification: no kill credit, no on-kill
    /// effect, though each still leaves its drops. Bosses go too, so none is left standing over the end screen.</summary>
    public void Sweep()
    {
        foreach (var tag in SweptTags)
        {
            _enemies.Clear();
            GameObject.FindGameObjectsWithTag(tag, _enemies);
            foreach (var e in _enemies) e.GetComponent<Health>()?.AutoKill(false);
        }
        _enemies.Clear();
    }

    [ProcessConstant("a fixed table of tags")]

    private static readonly string[] SweptTags = { TagLayerUtil.EnemyTag, TagLayerUtil.EnemyChampionTag };

    private VictoryFacts Facts()
    {
        var player = PlayerController.Instance;
        var shots = player?.GetComponent<ShootDetector>();
        var hitless = owner.GetComponent<HitlessDetector>() ?? FindObjectOfType<HitlessDetector>();
        string character = Loadout.CharacterSelection?.name ?? BattleSetup.CharacterName;
        string gun = Loadout.GunSelection?.name ?? BattleSetup.GunName;
        int characterId = Loadout.CharacterSelection?.ID ?? AssetIds.HeroId(character);
        // The gun in hand knows its id: reading its asset again would cost the end screen milliseconds.
        int gunId = Loadout.GunSelection?.ID ?? (player?.gun?.gunData is { ID: > 0 } held ? held.ID : GunData.Load(gun)?.ID ?? 0);
        return new VictoryFacts(
            Loadout.difficultyLevel, character, gun, characterId, gunId,
            Shot: shots?.usedShooting ?? true,
            ShotManually: shots?.usedManualShooting ?? true,
            Hitless: hitless?.hitless ?? false,
            MaxHP: owner.playerHealth?.maxHP ?? 0,
            Summons: VictoryRewards.SummonCount());
    }
}

/// <summary>Leaves the battle: the end screen goes, and after a moment on real time the run is unpaused, the
/// bus and the pools are cleared and the next scene replaces this one.</summary>
public abstract class TransitionState : GameState
{
    protected abstract string NextScene { get; }

    public override void Enter()
    {
        base.Enter();
        StartCoroutine(Leave());
    }

    private IEnumerator Leave()
    {
        owner.endScreen?.Hide();
        yield return new WaitForSecondsRealtime(1.5f);
        owner.pauseController?.UnPause();
        NotificationCenter.instance.Clear();
        Seam<IBurnSystem>.Current?.ReleaseAll();
        ObjectPooler.SharedInstance?.ReleaseAll();
        SceneManager.LoadScene(NextScene);
    }
}

/// <summary>Retry: the battle again with the same loadout.</summary>
public class TransitionToRetryState : TransitionState
{
    protected override string NextScene => BattleScene.Name;
}

/// <summary>Quit: back to the title screen (the battle again in builds without one).</summary>
public class TransitionToTitleState : TransitionState
{
    public const string TitleScene = "TitleScreen";

    protected override string NextScene
    {
        get
        {
            if (SceneManager.HasScene(TitleScene)) return TitleScene;
            EngineLog.Warning($"No '{TitleScene}' scene in this build; quitting reloads the battle");
            return BattleScene.Name;
        }
    }
}
