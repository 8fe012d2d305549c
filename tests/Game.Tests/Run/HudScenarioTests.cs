/*
 * Runs a seeded battle in a BattleTestBed and checks that what the HUD, the tutorial card, the end
 * screen and the report page show agrees with the game objects behind them. Each test builds its
 * own bed, waits with RunUntil for the state it needs, then acts directly on health, powerups or
 * button events and reads the result. The game is reached through statics such as
 * GameController.Instance, so the bed has to be built before anything is looked up.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Run;
using Lanternfall.Game.UI.Effects;

namespace Lanternfall.Game.Tests.Run;

/// <summary>The HUD, the hit feedback, the tutorial and the run's record in a real battle.</summary>
public sealed class HudScenarioTests
{
    private static GameController Controller => GameController.Instance!;

    private static BattleHud Hud => Controller.hud!.GetComponent<BattleHud>()!;

    [Fact]
    public void Hits_flash_the_monster_spark_and_a_death_leaves_a_puff_while_the_hearts_follow_the_player()
    {
        using var bed = new BattleTestBed(seed: 3, autoplay: false, horde: 30);
        Assert.True(bed.RunUntil(() => Controller.CurrentState is CombatState, 10));
        bed.Host.RunFrames(5);
        var monsters = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(TagLayerUtil.EnemyTag, monsters);
        // Only a monster that is active in the scene is picked, and First throws when the search
        // yields none.
        var m = monsters.First(o => o.ActiveInHierarchy).GetComponent<Health>()!;
        var flash = m.GetComponentInChildren<FlashSprite>(includeInactive: true)!;
        var effects = Controller.GetComponent<BattleEffects>()!;
        int sparks = effects.SparksShown, deaths = effects.DeathsShown;
        m.HPChange(-1);
        // No frame runs between the hit and these checks, so the flash and the spark must both
        // start inside HPChange itself.
        Assert.True(flash.IsFlashing);
        Assert.Equal(sparks + 1, effects.SparksShown);
        m.AutoKill(false); // a sweep kill too leaves its puff
        Assert.Equal(deaths + 1, effects.DeathsShown);

        var player = PlayerController.Instance!.playerHealth!;
        var hearts = Hud.healthUI!;
        Assert.Equal(player.maxHP, hearts.FullCount);
        player.HPChange(-1);
        Assert.Equal(player.maxHP - 1, hearts.FullCount);
        Assert.Equal(1, hearts.EmptyCount);
        Assert.Equal(1, Hud.hurtFeedback!.HurtCount);
        // The hurt count above must be right as soon as HPChange returns, while the edge's alpha
        // is read only after a frame has run.
        bed.Host.RunFrames(1);
        Assert.True(Hud.hurtFeedback.EdgeAlpha > 0.3f); // the red edge pulses
    }

    [Fact]
    public void Every_powerup_taken_adds_an_icon_to_the_battle_strip_and_to_the_pause_strip()
    {
        using var bed = new BattleTestBed(seed: 3, autoplay: false, horde: 10);
        Assert.True(bed.RunUntil(() => Controller.CurrentState is CombatState, 10));
        var strip = Hud.powerupStrip!;
        // The pause menu's strip sits in the choice screens' canvas.
        var pauseStrip = Controller.powerupListUI!.Transform.Parent!.GameObject.GetComponent<Lanternfall.Game.UI.Hud.PowerupListUI>()!;
        var p = Lanternfall.Game.Powerups.PowerupCatalog.All.Values.First();
        int before = strip.Count, pauseBefore = pauseStrip.Count;
        p.ApplyAndNotify(Controller.player!);
        // Applying the same powerup twice shows that icons follow applications, not distinct
        // powerups: a strip that merged duplicates would grow by 1 instead of 2.
        p.ApplyAndNotify(Controller.player!);
        Assert.Equal(before + 2, strip.Count);
        Assert.Same(p, strip.Icons[^1].data);
        Assert.Same(p.icon, strip.Icons[^1].icon!.Sprite);
        Assert.Equal(pauseBefore + 2, pauseStrip.Count);
    }

    [Fact]
    public void The_tutorial_pauses_the_first_run_from_the_title_only()
    {
        // FromTitle has to be set before the scene loads, because the guide is expected to show
        // itself without further input.
        using (var bed = new BattleTestBed(seed: 3, autoplay: false, horde: 10, beforeLoad: () => BattleGuide.FromTitle = true))
        {
            Assert.True(bed.RunUntil(() => Hud.guide!.Showing, 10));
            bed.Host.RunFrames(3);
            Assert.True(PauseController.isPaused); // and it stays paused while the card shows
            Assert.True(Hud.guide!.Showing);
            Hud.guide!.confirmButton!.OnClick.Invoke();
            Assert.False(PauseController.isPaused, $"{Controller.CurrentState}");
            Assert.False(Hud.guide.Showing);
            Assert.Equal(1, Settings.GetInt(BattleGuide.SettingKey));
        }
        // Written again once the bed is disposed, so the check below does not depend on whether
        // the value stored by the confirm button outlives the bed.
        Settings.SetInt(BattleGuide.SettingKey, 1);
        Assert.False(BattleGuide.ShouldShow);
    }

    [Fact]
    public void The_report_in_the_summary_is_what_the_page_plots()
    {
        using var bed = new BattleTestBed(seed: 3, autoplay: true, horde: 40);
        Assert.True(bed.RunUntil(() => Controller.CurrentState is CombatState, 10));
        bed.Seconds(20);
        var player = PlayerController.Instance!.playerHealth!;
        // Twenty seconds of fighting may have left the player invincible after a hit, so the kill
        // waits until that has worn off.
        Assert.True(bed.RunUntil(() => !player.isInvincible.Value, 5));
        player.AutoKill(false);
        Assert.True(bed.RunUntil(() => RunOutcome.Closed, 8));
        var screen = Controller.endScreen!;
        // The end screen's reveal takes about 3 seconds, so 3.5 puts the report button's click
        // after it.
        bed.Seconds(3.5);
        screen.reportButton!.OnClick.Invoke();
        var page = screen.reportPage!;
        Assert.True(page.IsShown);
        var rec = page.Shown!;
        Assert.True(rec.Finished);

        var json = JsonNode.Parse(RunReport.ToJson())!["report"]!;
        double[] Values(string key) => json[key]!.AsArray().Select(v => v!.GetValue<double>()).ToArray();
        Assert.Equal(rec.damagePerSecond.Select(v => (double)v), Values("damagePerSecond"));
        Assert.Equal(rec.healthPerSecond.Select(v => (double)v), Values("healthPerSecond"));
        Assert.Equal(rec.killsPerMinute.Select(v => (double)v), Values("killsPerMinute"));
        // Each kill must fall in exactly one minute slot, or the slots would not add up to the
        // kill count that the score uses.
        Assert.Equal(rec.killsPerMinute.Sum(), ScoreCalculator.SharedInstance!.GetScore(false, false).enemiesKilled);
        Assert.True(rec.damagePerSecond.Sum() > 0);
        Assert.Equal(rec.damagePerSecond.Count, rec.healthPerSecond.Count);
        // The damage plot's first series holds the same figures (averaged only when longer than the plot).
        Assert.Equal(rec.damagePerSecond, page.damagePlot!.series[0].values);
        // A run under a minute plots kills and live monsters as two bars in one slot: the shorter is drawn in front.
        var bars = page.killsPlot!.series;
        Assert.Single(rec.killsPerMinute);
        Assert.Equal(2, bars.Count);
        // The second series is drawn over the first, so it must not be the taller one or it would
        // hide the bar behind it.
        Assert.True(bars[1].values[0] <= bars[0].values[0], $"{bars[1].values[0]} in front of {bars[0].values[0]}");
        var sources = json["damageBySource"]!.AsObject();
        // The split by source has to cover the damage of the whole run: a hit without a source, or
        // one counted under two, would break this equality.
        Assert.Equal((long)rec.damagePerSecond.Sum(), sources.Sum(p => p.Value!.GetValue<long>()));

        screen.reportPage!.backButton!.OnClick.Invoke();
        Assert.False(page.IsShown);
        Assert.True(screen.quitButtonPanel!.IsShown);
    }
}
