/*
 * Lets the bots play three short runs from title to battle and back, then checks the points
 * against what was bought. Static events gather error logs and title loads while Until advances
 * the game, and RunOutcome tells when all runs are done. The final sums tie three places together:
 * points earned per run, prices of owned items, and the balance in memory and in the file.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using Lanternfall.Game.Meta;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.Title;

public sealed class TitleLoopScenarioTests
{
    /// <summary>The whole loop with the bots on every screen: title, loadout, map, battle, end screen, retry or quit.</summary>
    [Fact]
    public void The_bots_play_title_battle_title_runs_and_the_profile_keeps_the_points()
    {
        using var bed = new TitleTestBed(autoplay: true, seed: 21, beforeLoad: () =>
        {
            // Set before loading so the first battle already uses them; 15 seconds a run keeps
            // three runs within the limit of 240.
            BattleSetup.TimeLimit = 15f;
            BattleSetup.Runs = 3;
        });
        // Visits is a static count that may already be above 0, so only the difference is checked
        // later.
        int visits = TitleAutoplay.Visits;
        var errors = new List<string>();
        Action<Lanternfall.Engine.LogLevel, string> onLog = (l, t) =>
        {
            if (l == Lanternfall.Engine.LogLevel.Error) errors.Add(t);
        };
        Lanternfall.Engine.EngineLog.Message += onLog;
        int titleLoads = 0;
        Action<Scene> onLoad = s =>
        {
            if (s.Name == TitleScreenScene.Name) titleLoads++;
        };
        SceneManager.SceneLoaded += onLoad;
        try
        {
            // The message is built even when the wait succeeds, as arguments are evaluated before
            // the call. Its null-conditional reads therefore have to cope with objects that no
            // longer exist.
            Assert.True(bed.Until(() => RunOutcome.Runs.Count >= 3 && RunOutcome.Closed, 240),
                $"{RunOutcome.Runs.Count} runs, scene {SceneManager.ActiveScene.Name}, map {SelectedMap.MapData?.name} " +
                $"timer {GameTimer.SharedInstance?.timer}/{GameTimer.SharedInstance?.timeLimit}, state {GameController.Instance?.CurrentState?.GetType().Name}, " +
                $"scale {Time.TimeScale}, closed {RunOutcome.Closed}, result {RunOutcome.Result}, playing {GameTimer.SharedInstance?.IsPlaying} " +
                $"active {GameTimer.SharedInstance?.GameObject.ActiveInHierarchy} same {ReferenceEquals(GameController.Instance?.gameTimer, GameTimer.SharedInstance)} " +
                $"paused {PauseController.isPaused} elapsed {Time.ElapsedTime} hp {Lanternfall.Game.Combat.Health.PlayerHealth?.HP} errors {string.Join(" | ", errors.Take(2))}");
        }
        finally
        {
            // The events are static and would keep calling these handlers after the test, so they
            // are removed even when the wait fails.
            SceneManager.SceneLoaded -= onLoad;
            Lanternfall.Engine.EngineLog.Message -= onLog;
        }
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(3)));

        Assert.Equal(3, RunOutcome.Runs.Count);
        Assert.True(titleLoads >= 1, "no run went back to the title");
        Assert.True(TitleAutoplay.Visits - visits >= 2, "the title's bot started fewer than two runs");
        int earned = RunOutcome.Runs.Sum(r => r.pointsEarned);
        Assert.True(earned > 0);
        // What the title's bot bought on the way was paid from the run's points (skins opened by videos cost none).
        var owned = SaveSystem.data.AssetsUnlocks.Select(id => StaticDataManager.Instance!.GetStaticData<BaseStaticData>(id)!).ToList();
        // Gifts and skins opened by videos cost no points and are left out. For instance, 500
        // earned and one item bought for 300 must leave 200.
        int spent = owned.Where(d => !d.IsGift && d is not SkinBase { UnlockType: SkinUnlockType.AD }).Sum(d => d.FirstPrice);
        Assert.Equal(earned - spent, SaveSystem.data.points);
        Assert.Equal(earned - spent, bed.ReadFile().points);
        // The session ends in the battle scene, so closing after the third run must not load the
        // title again.
        Assert.Equal(BattleScene.Name, SceneManager.ActiveScene.Name);
    }
}
