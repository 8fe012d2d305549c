/*
 * Plays battles to their end, by death, second life or survival, and checks the state changes, the
 * end screen, the points and what is saved. Kill and Click drive most tests: Kill waits for a
 * moment when the player can be hurt, and Click sends scripted mouse input to a button. The usual
 * path runs from CombatState, through RebirthState if a coupon can be offered, to PlayerDeadState
 * or PlayerSurvivedState, and then to RunOutcome.Closed. Checks on the end screen wait for Closed
 * first. Values set in beforeLoad are in place when the battle scene loads.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Tests.Run;

public sealed class RunEndScenarioTests
{
    /// <summary>
    /// Reads the static on each use, so after a retry has reloaded the battle it gives the new
    /// controller. A test that needs the old one must keep it in a local.
    /// </summary>
    private static GameController Controller => GameController.Instance!;

    private static Health PlayerHealth => PlayerController.Instance!.playerHealth!;

    /// <summary>Past the intro, then the player's hit points to zero (waiting out a hit's invincibility).</summary>
    private static void Kill(BattleTestBed bed)
    {
        // Failing here separates a battle that never reached combat from a death that was handled
        // wrongly. The wait also lets Kill be called again after a second life or a retry.
        Assert.True(bed.RunUntil(() => Controller.CurrentState is CombatState && !PlayerHealth.isInvincible.Value, 10));
        PlayerHealth.AutoKill(false);
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so the input code sees the pointer
    /// over the button before the press, and the press before the release. It also works while the
    /// game is paused, as on the end screen and the rebirth panel.
    /// </summary>
    private static void Click(BattleTestBed bed, Component c)
    {
        var input = InputSystem.Current!.Scripted!;
        input.MoveMouse(c.GetComponent<RectTransform>()!.ScreenCenter);
        bed.Host.RunFrames(1);
        input.PressMouse();
        bed.Host.RunFrames(1);
        input.ReleaseMouse();
        bed.Host.RunFrames(1);
    }

    [Fact]
    public void Without_a_coupon_death_closes_the_run_on_a_paused_end_screen_that_awards_the_score_once()
    {
        using var bed = new BattleTestBed(seed: 3, autoplay: false, horde: 30);
        Kill(bed);
        bed.Host.RunFrames(1);
        Assert.IsType<PlayerDeadState>(Controller.CurrentState); // the end of the same frame
        // No coupon has been set in this test, so death must skip the offer of a second life.
        Assert.False(Controller.rebirthPanel!.IsShown);
        Assert.False(GameTimer.SharedInstance!.IsPlaying);

        Assert.True(bed.RunUntil(() => RunOutcome.Closed, 5), $"{Controller.CurrentState} {Time.TimeScale} {RunOutcome.Result}");
        Assert.Equal("died", RunOutcome.Result);
        Assert.Equal(0, Time.TimeScale);
        Assert.True(PauseController.isPaused);
        Assert.False(Controller.hud!.ActiveSelf);
        var screen = Controller.endScreen!;
        Assert.True(screen.youDiedPanel!.IsShown);
        Assert.False(screen.youSurvivedPanel!.IsShown);
        Assert.False(screen.ButtonsShown);
        bed.Seconds(2.8); // the reveal runs on real time while paused: 1.5 s, five lines 0.1 s apart, 1 s
        Assert.False(screen.ButtonsShown);
        // The steps add up to 1.5 + 5 × 0.1 + 1 = 3.0 s: the buttons are still hidden at 2.8 s and
        // must be there at 3.2 s.
        bed.Seconds(0.4);
        Assert.True(screen.ButtonsShown);
        Assert.True(screen.retryButton!.GameObject.ActiveInHierarchy);

        int score = RunOutcome.Score!.Value;
        Assert.Equal(ScoreCalculator.SharedInstance!.GetScore(false, false).totalScore, score);
        Assert.True(score > 0);
        // The points equal this one score exactly, so the save began at zero and the score was
        // credited once.
        Assert.Equal(score, SaveSystem.Points);
        Assert.Single(RunOutcome.Runs);

        var before = Controller;
        Click(bed, screen.retryButton);
        Assert.IsType<TransitionToRetryState>(Controller.CurrentState);
        bed.Seconds(1.4);
        Assert.Same(before, GameController.Instance); // the end screen fades out first
        // Waits for a different controller that has already reached combat, which shows that the
        // battle was loaded anew and not resumed.
        Assert.True(bed.RunUntil(() => GameController.Instance is { CurrentState: CombatState } gc && gc != before, 4));
        Assert.Equal(1, Time.TimeScale);
        Assert.Null(RunOutcome.Result);
        Assert.Equal(score, SaveSystem.Points); // leaving does not award again
        // Dropping the loaded save makes the next read of Points load it again, so a value that
        // was only held in memory would not pass.
        SaveSystem.Unload();
        Assert.Equal(score, SaveSystem.Points); // and it was saved
    }

    [Fact]
    public void Kills_after_the_run_ends_change_neither_the_points_credited_nor_the_total_shown()
    {
        using var bed = new BattleTestBed(seed: 3, autoplay: false, horde: 30);
        Kill(bed);
        bed.Host.RunFrames(1);
        Assert.IsType<PlayerDeadState>(Controller.CurrentState);
        // Taken on the first frame of the dead state, before the extra kills, because this is the
        // amount that must not move.
        int credited = RunOutcome.Score!.Value;

        // Bullets still in flight while the light closes: monsters keep dying with the death notification.
        var monsters = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(TagLayerUtil.EnemyTag, monsters);
        monsters.RemoveAll(m => !m.ActiveInHierarchy);
        Assert.True(monsters.Count >= 3);
        // A kill is worth one point, so if these three were counted, the total would end at least
        // 3 above the credited score.
        foreach (var m in monsters.Take(3)) m.GetComponent<Health>()!.AutoKill(true);

        Assert.True(bed.RunUntil(() => RunOutcome.Closed, 5));
        var screen = Controller.endScreen!;
        Assert.Equal(credited.ToString(), screen.totalScoreTMP!.Text);
        Assert.Equal(credited, ScoreCalculator.SharedInstance!.GetScore(false, false).totalScore);
        Assert.Equal(credited, SaveSystem.Points);
    }

    [Fact]
    public void A_coupon_buys_one_second_life_per_run()
    {
        using var bed = new BattleTestBed(seed: 4, autoplay: false, horde: 30);
        // Two coupons, so that one is left at the second death: the missing offer then comes from
        // the limit per run and not from an empty stock.
        SaveSystem.RebirthCouponsCount = 2;
        Kill(bed);
        bed.Host.RunFrames(2);
        var rebirth = Assert.IsType<RebirthState>(Controller.CurrentState);
        Assert.True(rebirth.Offering);
        Assert.True(Controller.rebirthPanel!.IsShown);
        Assert.Equal(0, Time.TimeScale);

        bed.Seconds(0.5);
        var me = PlayerController.Instance!.Transform.Position2D;
        var near = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(TagLayerUtil.EnemyTag, near);
        near.RemoveAll(m => !m.ActiveInHierarchy);
        // Keeps the first six monsters. RemoveRange throws if fewer are active, so the horde must
        // be large enough.
        near.RemoveRange(6, near.Count - 6);
        for (int i = 0; i < near.Count; i++) // a crowd around the fallen player
        {
            // Spreads them evenly on a circle of radius 2. With six monsters the step is 60
            // degrees, so monster 1 stands at about (1, 1.73) from the player.
            float a = i * MathF.Tau / near.Count;
            near[i].Transform.Position = new Vector3(me + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2f, 0f);
        }
        Click(bed, Controller.rebirthPanel.couponButton!);
        Assert.IsType<CombatState>(Controller.CurrentState);
        bed.Host.RunFrames(2);
        // The burst throws the crowd around the risen player outwards.
        Assert.NotEmpty(near);
        // A positive dot product means that the monster's movement points away from the player;
        // one still walking in would give a negative value.
        Assert.All(near, m => Assert.True(Vector2.Dot(m.GetComponent<MoveComponent2D>()!.vector, m.Transform.Position2D - me) > 0, m.Name));
        Assert.Equal(PlayerHealth.maxHP, PlayerHealth.HP);
        Assert.Equal(1, Time.TimeScale);
        // The state object fetched before the click is still the one to ask: its count of
        // remaining second lives is now 0, which is why the next death goes straight to the dead
        // state.
        Assert.Equal(0, rebirth.lastRebirthCount);
        Assert.Equal(1, SaveSystem.RebirthCouponsCount);
        SaveSystem.Unload();
        Assert.Equal(1, SaveSystem.RebirthCouponsCount); // spent and saved

        Kill(bed);
        bed.Host.RunFrames(1);
        Assert.IsType<PlayerDeadState>(Controller.CurrentState); // no second offer, coupon or not
        Assert.Equal(1, SaveSystem.RebirthCouponsCount);
    }

    [Fact]
    public void Declining_the_second_life_keeps_the_coupon_and_ends_the_run()
    {
        using var bed = new BattleTestBed(seed: 5, autoplay: false, horde: 30);
        SaveSystem.RebirthCouponsCount = 1;
        Kill(bed);
        bed.Host.RunFrames(2);
        Assert.IsType<RebirthState>(Controller.CurrentState);
        // Declining leads to the dead state at once, and the coupon is still there because only
        // accepting spends it.
        Click(bed, Controller.rebirthPanel!.declineButton!);
        Assert.IsType<PlayerDeadState>(Controller.CurrentState);
        Assert.False(Controller.rebirthPanel.IsShown);
        Assert.Equal(1, SaveSystem.RebirthCouponsCount);
        Assert.True(bed.RunUntil(() => RunOutcome.Closed, 5));
    }

    [Fact]
    public void Victory_sweeps_the_field_without_kill_credit_unlocks_the_next_darkness_and_stops_on_the_end_screen()
    {
        // Nobody shoots: no bullet in flight can kill after the limit, so every death from here on is the sweep's.
        using var bed = new BattleTestBed(seed: 6, autoplay: false, horde: 40, beforeLoad: () => Loadout.difficultyLevel = 5);
        // The run is played at difficulty 5 with 5 as the highest unlocked, so surviving it must
        // raise the unlocked level to 6.
        SaveSystem.data.difficultyUnlocked = 5;
        bed.RunUntil(() => Controller.CurrentState is CombatState, 5);
        bed.Seconds(2);
        // Sets a known kill count, so that any death credited during the sweep would show as a
        // number other than 17.
        ScoreCalculator.SharedInstance!._enemiesKilled = 17;
        var calc = ScoreCalculator.SharedInstance!;
        var timer = GameTimer.SharedInstance!;
        int deaths = 0;
        // Counts death notifications apart from the calculator, to show that the sweep posts none,
        // not just that none are scored.
        Action<object?, object?> onDeath = (_, _) => deaths++;
        NotificationCenter.instance.AddObserver(onDeath, Health.DeathEvent);
        EngineObject.FindObjectOfType<TrainingHorde>()!.Enabled = false; // it would refill the field from the same pools
        // Moves the limit just ahead of the current time, so the run ends within a few physics
        // steps instead of a full-length battle.
        timer.timeLimit = timer.timer + 0.05f;
        Assert.True(bed.RunUntil(() => Controller.CurrentState is PlayerSurvivedState, 1));
        int kills = calc.EnemiesKilled;
        int deathsAtEnd = deaths;
        bed.Seconds(0.25);
        var live = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(TagLayerUtil.EnemyTag, live);
        // Monsters must still be standing 0.25 s after the end, or the check after the sweep would
        // pass on an empty list. By 0.45 s they must all be inactive.
        Assert.NotEmpty(live);
        bed.Seconds(0.2); // past the sweep
        Assert.All(live, m => Assert.False(m.ActiveInHierarchy));
        Assert.Equal(deathsAtEnd, deaths);

        Assert.True(bed.RunUntil(() => RunOutcome.Closed, 8));
        Assert.Equal(17, kills);
        Assert.Equal(kills, calc.EnemiesKilled);
        Assert.Equal("survived", RunOutcome.Result);
        Assert.Equal(0, Time.TimeScale);
        Assert.True(Controller.endScreen!.youSurvivedPanel!.IsShown);
        Assert.Equal(kills, int.Parse(Controller.endScreen.enemiesKilledScoreTMP!.Text));
        Assert.Equal(6, SaveSystem.data.difficultyUnlocked);
        Assert.Equal(5, SaveSystem.GetDiffLv(Loadout.CharacterSelection!.ID));
        Assert.Equal(5, SaveSystem.GetDiffLv(Loadout.GunSelection!.ID));
        Assert.Contains((int)AchieveType.ACH_SURVIVE20, SaveSystem.data.achieveFinish);
        Assert.Contains((int)AchieveType.ACH_DARKNESS5, SaveSystem.data.achieveFinish);
        Assert.Contains((int)AchieveType.ACH_PACIFIST, SaveSystem.data.achieveFinish);
        Assert.DoesNotContain((int)AchieveType.ACH_RECKLESS, SaveSystem.data.achieveFinish);
        Assert.Equal(RunOutcome.Score, SaveSystem.Points);
    }

    [Fact]
    public void Surviving_a_map_with_achievements_disabled_unlocks_and_earns_nothing_but_the_points()
    {
        using var bed = new BattleTestBed(seed: 9, autoplay: true, training: false, beforeLoad: () =>
        {
            var map = GameContent.LoadCopy<MapData>("maps/Temple.json");
            // The flag goes onto the map before the scene loads, so the whole run is played with
            // achievements disabled.
            map.achievementsDisabled = true;
            SelectedMap.MapData = map;
        });
        bed.RunUntil(() => Controller.CurrentState is CombatState, 5);
        bed.Seconds(3);
        var timer = GameTimer.SharedInstance!;
        Assert.Equal(900f, timer.timeLimit);
        // Fast-forward adds to the time already played, so 900 on top of the first seconds
        // overshoots and is held at the limit, which ends the run as survived.
        timer.FastForward(timer.timeLimit);
        Assert.True(bed.RunUntil(() => RunOutcome.Closed, 8), $"{Controller.CurrentState} {RunOutcome.Result}");
        Assert.Equal("survived", RunOutcome.Result);
        Assert.Equal(0, SaveSystem.data.difficultyUnlocked);
        // The run is won here as in the victory test, so the empty list and the unlocked level of
        // 0 come from the map's flag.
        Assert.Empty(SaveSystem.data.achieveFinish);
        Assert.True(SaveSystem.Points > 0);
    }

    [Fact]
    public void A_trial_run_hides_retry_and_clears_the_trial_mark()
    {
        // A lent gun: the battle's loadout turns it into a trial run.
        using var bed = new BattleTestBed(seed: 7, autoplay: false, horde: 30,
            beforeLoad: () => SaveSystem.OnTryUseGun = (Loadout.GunSelection ?? GunData.Load(GunData.AssetNames[0])!).ID);
        Assert.True(Loadout.IsTrial);
        Kill(bed);
        Assert.True(bed.RunUntil(() => RunOutcome.Closed, 5));
        bed.Seconds(3.5);
        var screen = Controller.endScreen!;
        // Retry must be hidden because this is a trial, not because the reveal is unfinished, so
        // the buttons as a whole are checked first.
        Assert.True(screen.ButtonsShown);
        Assert.False(screen.retryButton!.GameObject.ActiveInHierarchy);
        Assert.True(screen.quitButton!.GameObject.ActiveInHierarchy);
        Assert.False(Loadout.IsTrial);
    }

    [Fact]
    public void The_bot_takes_the_second_life_then_retries_and_then_quits_to_the_title()
    {
        using var bed = new BattleTestBed(seed: 8, autoplay: true, horde: 30, beforeLoad: () => BattleSetup.Runs = 3);
        SaveSystem.RebirthCouponsCount = 1;
        Kill(bed);
        Assert.True(bed.RunUntil(() => Controller.CurrentState is RebirthState, 1));
        // The test sends no click here: the bot itself has to accept the offer, which uses up the
        // only coupon.
        Assert.True(bed.RunUntil(() => Controller.CurrentState is CombatState, 3)); // taken
        Assert.Equal(0, SaveSystem.RebirthCouponsCount);

        Kill(bed);
        Assert.True(bed.RunUntil(() => RunOutcome.Closed, 6));
        var first = Controller;
        // A retry is recognised by a new controller object, since the scene's name is the same
        // before and after.
        Assert.True(bed.RunUntil(() => GameController.Instance is { } gc && gc != first, 10)); // retried
        Assert.Equal(BattleScene.Name, SceneManager.ActiveScene.Name);

        Kill(bed);
        Assert.True(bed.RunUntil(() => RunOutcome.Closed, 6));
        Assert.True(bed.RunUntil(() => SceneManager.ActiveScene.Name == TransitionToTitleState.TitleScene, 10), // quit
            $"scene {SceneManager.ActiveScene.Name}, state {GameController.Instance?.CurrentState?.GetType().Name}, runs {RunOutcome.Runs.Count}/{BattleSetup.Runs}, " +
            $"closed {RunOutcome.Closed}, buttons {GameController.Instance?.endScreen?.ButtonsShown}, quit active {GameController.Instance?.endScreen?.quitButton?.GameObject.ActiveInHierarchy}, " +
            $"bot {Lanternfall.Engine.Core.EngineObject.FindObjectOfType<AutoplayBot>()?.IsActiveAndEnabled}, scale {Lanternfall.Engine.Core.Time.TimeScale}");
        // The player is killed three times but only two runs are recorded: the death undone by the
        // coupon closes no run and earns no points.
        Assert.Equal(new[] { "died", "died" }, RunOutcome.Runs.Select(r => r.result));
        Assert.Equal(RunOutcome.Runs.Sum(r => r.pointsEarned), SaveSystem.Points);
    }

}
