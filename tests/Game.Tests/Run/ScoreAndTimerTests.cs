/*
 * Checks the score sums, the counting of kills and powerups, the run timer and the end screen's
 * score lines without a battle. Run wires a timer, an XP counter and a calculator by hand, and the
 * tests set their fields directly or post notifications as the game would. The calculator and the
 * timer meet through the limit: the timer posts a notification on reaching it, and its time then
 * goes into the score. Time moves only when a test advances the host's manual clock.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Run;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.Run;

public sealed class ScoreAndTimerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case has its own host, disposed at
    /// the end.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The calculator reads time and level through the two references set here. It subscribes to
    /// notifications only on start, so a test that posts any must run a frame after this call.
    /// </summary>
    private static (GameTimer timer, ScoreCalculator calc, PlayerXP xp) Run()
    {
        var go = new GameObject("run");
        var timer = go.AddComponent<GameTimer>();
        var xp = go.AddComponent<PlayerXP>();
        var calc = go.AddComponent<ScoreCalculator>();
        calc.gameTimer = timer;
        calc.playerXP = xp;
        return (timer, calc, xp);
    }

    /// <summary>
    /// Time is rounded up to whole seconds, a kill gives 1 point and each level above the first
    /// gives 100. In the first row, 900.3 s gives 901, 1234 kills give 1234 and level 30 gives 29 ×
    /// 100 = 2900, together 5035; the difficulty part of 1068 makes 6103. Difficulty 0 adds
    /// nothing, and in the fourth row neither does 15, because the other parts are all zero.
    /// </summary>
    [Theory]
    [InlineData(900.3f, 1234, 30, 5, 901, 2900, 1068, 6103)]
    [InlineData(900.3f, 1234, 30, 0, 901, 2900, 0, 5035)]
    [InlineData(59.5f, 0, 1, 3, 60, 0, 18, 78)]
    [InlineData(0f, 0, 1, 15, 0, 0, 0, 0)]
    [InlineData(1200f, 4321, 40, 15, 1200, 3900, 8282, 17703)]
    public void The_score_adds_time_kills_levels_and_the_single_precision_difficulty_line(
        float seconds, int kills, int level, int difficulty, int timeScore, int levelScore, int diffScore, int total)
    {
        var (timer, calc, xp) = Run();
        // Without a reachable limit the timer cannot cut the time set on the next line.
        timer.timeLimit = float.MaxValue;
        timer.timer = seconds;
        calc._enemiesKilled = kills;
        xp.level = level;
        Loadout.difficultyLevel = difficulty;

        var s = calc.GetScore(true, false);

        Assert.Equal(timeScore, s.timeSurvivedScore);
        Assert.Equal(kills, s.enemiesKilled);
        Assert.Equal(kills, s.enemiesKilledScore);
        Assert.Equal(level - 1, s.levelsEarned);
        Assert.Equal(levelScore, s.levelsEarnedScore);
        Assert.Equal(diffScore, s.difficultyScore);
        Assert.Equal(total, s.totalScore);
    }

    [Fact]
    public void Kills_powerups_and_a_give_up_are_counted_from_the_bus_and_the_report_clears_the_powerup_list()
    {
        // The name lookup is replaced so that a plain string can stand as the sender of a powerup
        // notification.
        ScoreCalculator.PowerupNameKey = static sender => sender as string;
        var (timer, calc, _) = Run();
        timer.timeLimit = float.MaxValue;
        timer.timer = 61f;
        _host.RunFrames(1); // observers are registered on start
        var nc = NotificationCenter.instance;
        var monster = new GameObject("m").AddComponent<Health>();
        // The same monster is posted three times and counts three times: kills follow
        // notifications, not distinct monsters.
        for (int i = 0; i < 3; i++) nc.PostNotification(Health.DeathEvent, monster, null);
        nc.PostNotification(ScoreCalculator.PowerupAppliedNotification, "fire_rate_name", null);
        nc.PostNotification(ScoreCalculator.PowerupAppliedNotification, "holy_shield_name", null);
        Assert.Equal(3, calc.EnemiesKilled);
        // The "_name" ending is cut from each key and a comma follows each entry, the last one
        // included.
        Assert.Equal("fire_rate,holy_shield,", calc.PowerupListKeys);

        var reports = new List<(int outcome, string powerups, int total)>();
        void OnEnd(float _, int outcome, int _2, int _3, string powerups, int total, string _4) => reports.Add((outcome, powerups, total));
        ScoreCalculator.LevelEnded += OnEnd;
        calc.GetScore(true, true);
        nc.PostNotification(ScoreCalculator.GiveUpEvent, null, null);
        calc.GetScore(false, true);
        calc.GetScore(true, false); // no report

        Assert.Equal(2, reports.Count);
        // 61 s and 3 kills give 64 in both reports. The first reports outcome 1 and empties the
        // powerup list, so the second has none; the give-up turns its outcome into -1, while time
        // and kills stay.
        Assert.Equal((1, "fire_rate,holy_shield,", 61 + 3), reports[0]);
        Assert.Equal((-1, "", 61 + 3), reports[1]);
        Assert.Equal("", calc.PowerupListKeys);

        // The next run's calculator starts without the give-up.
        EngineObject.Destroy(calc.GameObject);
        // Destruction is given a frame to complete, so the old calculator is gone before the next
        // one starts to listen.
        _host.RunFrames(1);
        var (_, next, _) = Run();
        _host.RunFrames(1);
        Assert.False(next.GiveUp);
        Assert.Equal(0, next.EnemiesKilled);
    }

    [Fact]
    public void The_timer_steps_with_physics_advances_the_play_clock_and_stops_at_the_limit()
    {
        var (timer, _, _) = Run();
        var posts = new List<float>();
        Action<object?, object?> onLimit = (sender, _) => posts.Add(((GameTimer)sender!).timer);
        NotificationCenter.instance.AddObserver(onLimit, GameTimer.TimeLimitNotification);
        timer.timeLimit = 1.01f;
        // The play clock is static and may already hold time, so only its growth is checked.
        int clock = CDData.time;
        _host.RunSeconds(0.5);
        Assert.Equal(25 * 20, CDData.time - clock); // 25 steps of 20 ms
        Assert.Equal(0.5f, timer.timer, 3);

        Time.TimeScale = 0;                   // paused: no steps, no clock
        _host.RunSeconds(1);
        Assert.Equal(25 * 20, CDData.time - clock);
        Time.TimeScale = 1;

        // The timer would go from 0.5 to 1.1 s, past the limit of 1.01, which is not a multiple of
        // the 20 ms step. A timer that was not clamped would show 1.02.
        _host.RunSeconds(0.6);
        Assert.NotEmpty(posts);
        Assert.Equal(1.01f, posts[0]);        // clamped before the post: the score awarded on it is the one shown
        Assert.Equal(1.01f, timer.timer);     // clamped: the time score is ceil(limit)
        timer.Stop();
        int after = posts.Count;
        int stopped = CDData.time;
        // After Stop, half a second of running time must bring neither a post nor any growth of
        // the play clock.
        _host.RunSeconds(0.5);
        Assert.Equal(after, posts.Count);
        Assert.Equal(stopped, CDData.time);
    }

    [Fact]
    public void Fast_forward_stops_at_the_limit_and_a_map_without_one_never_reaches_it()
    {
        var (timer, _, _) = Run();
        int posts = 0;
        Action<object?, object?> onLimit = (_, _) => posts++;
        NotificationCenter.instance.AddObserver(onLimit, GameTimer.TimeLimitNotification);
        timer.timeLimit = 100f;
        timer.FastForward(60f);
        Assert.Equal(60f, timer.timer);
        Assert.Equal(0, posts);
        // 60 + 60 would be 120, so the timer is held at 100 and posts once.
        timer.FastForward(60f);
        Assert.Equal(100f, timer.timer);
        Assert.Equal(1, posts);

        timer.timeLimit = float.MaxValue;
        timer.timer = 0;
        // 100 × 3600 s is 100 hours, and the second that follows gives 100:00:01. The post count
        // stays at the 1 from above.
        for (int i = 0; i < 100; i++) timer.FastForward(3600f);
        _host.RunSeconds(1);
        Assert.Equal(1, posts);
        Assert.Equal("100:00:01", timer.TimeRemainingToString()); // endless maps count up
    }

    /// <summary>
    /// Both strings drop fractions of a second: at 900.3 of 1200 s, 299.7 are left and show as
    /// 04:59. Elapsed time keeps counting in minutes past the hour, so 3725 s is 62:05. Without a
    /// limit the second string shows elapsed time instead, with hours once there are any: 01:02:05.
    /// </summary>
    [Theory]
    [InlineData(0f, 600f, "00:00", "10:00")]
    [InlineData(59.99f, 600f, "00:59", "09:00")]
    [InlineData(61.5f, 600f, "01:01", "08:58")]
    [InlineData(900.3f, 1200f, "15:00", "04:59")]
    [InlineData(3725f, float.MaxValue, "62:05", "01:02:05")]
    [InlineData(59f, float.MaxValue, "00:59", "00:59")]
    public void Both_time_strings(float seconds, float limit, string elapsed, string remaining)
    {
        var (timer, _, _) = Run();
        timer.timeLimit = limit;
        timer.timer = seconds;
        Assert.Equal(elapsed, timer.TimeToString());
        Assert.Equal(remaining, timer.TimeRemainingToString());
    }

    [Fact]
    public void Score_lines_show_the_label_and_the_count_in_the_highlight_colour()
    {
        LocalizationSystem.language = LocalizationSystem.Language.English;
        // The score object carries no difficulty level, so the (5) in the difficulty label has to
        // come from the loadout.
        Loadout.difficultyLevel = 5;
        var screen = EndScreenUIC.Create();
        screen.SetScores(new Score
        {
            timeSurvivedString = "15:00", timeSurvivedScore = 901, enemiesKilled = 1234, enemiesKilledScore = 1234,
            levelsEarned = 29, levelsEarnedScore = 2900, difficultyScore = 1068,
        });
        Assert.Equal(Loc.Get(LocalizationKeys.LabelTimeSurvived) + " <color=#F5D6C1>(15:00)</color>", screen.timeSurvivedLabelTMP!.Text);
        Assert.Equal("901", screen.timeSurvivedScoreTMP!.Text);
        Assert.EndsWith(" <color=#F5D6C1>(1234)</color>", screen.enemiesKilledLabelTMP!.Text);
        Assert.EndsWith(" <color=#F5D6C1>(29)</color>", screen.levelsEarnedLabelTMP!.Text);
        Assert.EndsWith(" <color=#F5D6C1>(5)</color>", screen.diffLabelTMP!.Text);
        Assert.Equal("1068", screen.diffScoreTMP!.Text);
        // No total was passed in, so the screen adds it up itself: 901 + 1234 + 2900 + 1068 =
        // 6103.
        Assert.Equal("6103", screen.totalScoreTMP!.Text);
    }
}
