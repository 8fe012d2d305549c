/*
 * Plays whole battles on a headless BattleTestBed and judges them by their results: one fought by
 * the bot, one where nobody steers the player, and one that ends in death. A test builds its bed
 * first, because that loads the scene and creates the singletons it then reads, next hooks its
 * counters, and only then steps time. The nested Tally counts deaths and logged errors on its own,
 * so the game's statistics can be compared with a second source.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Run;

public sealed class BattleScenarioTests
{
    /// <summary>
    /// Must be created after the bed, since it registers with the notification center of the
    /// running battle.
    /// </summary>
    private sealed class Tally : IDisposable
    {
        private readonly Action<object?, object?> _death;
        public int Deaths, Errors;
        public readonly List<string> ErrorTexts = new();

        public Tally()
        {
            _death = (_, _) => Deaths++;
            NotificationCenter.instance.AddObserver(_death, Health.DeathEvent);
            EngineLog.Message += OnLog;
        }

        private void OnLog(LogLevel level, string text)
        {
            if (level != LogLevel.Error) return;
            Errors++;
            ErrorTexts.Add(text);
        }

        public void Dispose()
        {
            // The log event is static and outlives the test, so a handler left on it would go on
            // collecting errors from later battles.
            EngineLog.Message -= OnLog;
        }
    }

    [Fact]
    public void The_bot_kills_reloads_and_the_counts_add_up()
    {
        using var bed = new BattleTestBed(seed: 11, autoplay: true, horde: 50);
        var player = PlayerController.Instance!;
        int reloads = 0;
        player.ammo!.OnReload += () => reloads++;
        using var tally = new Tally();

        bed.Seconds(45);

        var stats = BattleStats.Instance!;
        Assert.True(stats.Kills >= 20, $"only {stats.Kills} kills");
        // Two separate counts of the same deaths: the notifications heard by the tally and the
        // kills kept by BattleStats.
        Assert.Equal(tally.Deaths, stats.Kills);
        Assert.True(reloads >= 2, $"{reloads} reloads");
        // Kills leave gaps until monsters are replaced, so the live count may dip to 40. The peak
        // must be exactly 50, which shows that the horde filled up and never went over its size.
        Assert.InRange(BattleStats.LiveMonsters(), 40, 50);
        Assert.Equal(50, stats.PeakLiveMonsters);
        Assert.False(player.playerHealth!.isDead);
        Assert.True(tally.Errors == 0, string.Join("\n", tally.ErrorTexts));
        Assert.IsType<CombatState>(GameController.Instance!.CurrentState);
    }

    [Fact]
    public void A_player_standing_in_the_horde_is_hurt_knocked_back_and_briefly_invincible()
    {
        using var bed = new BattleTestBed(seed: 5, autoplay: false, horde: 40);
        var player = PlayerController.Instance!;
        var health = player.playerHealth!;
        var hurtTimes = new List<double>();
        health.onHurt += _ => hurtTimes.Add(Time.ElapsedTime);
        bool sawInvincible = false, sawKnockback = false;
        var start = player.Transform.Position2D;

        // Up to 40 seconds at 60 frames each, stepped one frame at a time so that a state lasting
        // only a moment is still seen. The flags are or-ed in, so one sighting is enough.
        for (int i = 0; i < 60 * 40 && !health.isDead; i++)
        {
            bed.Host.RunFrames(1);
            sawInvincible |= health.isInvincible.Value;
            sawKnockback |= player.disableMove.Value;
        }

        Assert.NotEmpty(hurtTimes);
        Assert.True(sawInvincible);
        Assert.True(sawKnockback);
        Assert.NotEqual(start, player.Transform.Position2D); // only knockback moves a player nobody steers
        // One hit per contact burst: after a hit the invincibility (three 0.4 s flashes) blocks the crowd.
        var distinct = hurtTimes.Distinct().ToList();
        // Hits landing in the same frame share one time and were merged by Distinct. Three flashes
        // of 0.4 s make 1.2 s, and the limit of 1.19 leaves 0.01 s for rounding.
        for (int i = 1; i < distinct.Count; i++) Assert.True(distinct[i] - distinct[i - 1] >= 1.19, $"hits at {distinct[i - 1]:0.00} and {distinct[i]:0.00}");
    }

    [Fact]
    public void Death_in_combat_closes_the_run_and_stops_the_game()
    {
        using var bed = new BattleTestBed(seed: 3, autoplay: false, horde: 60);
        var health = PlayerController.Instance!.playerHealth!;
        bed.Seconds(2); // past the intro
        // Takes exactly the health that is left, whatever the hero started with.
        health.HPChange(-health.HP);
        bed.Seconds(4);
        Assert.Equal("died", RunOutcome.Result);
        Assert.True(RunOutcome.Closed);
        Assert.IsType<PlayerDeadState>(GameController.Instance!.CurrentState);
        Assert.Equal(0, Time.TimeScale);
    }
}
