/*
 * Plays real battles in which the first boss is moved forward to a few seconds in, and follows it
 * through the boss HUD and the run report. Bed sets the time and the map, and the tests then wait
 * on the HUD's first bar, which shows a boss record once the boss is there. From that record they
 * reach the boss, its health and its specials, and compare them with the banner, the edge marker
 * and the "bosses" entry of RunReport.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Run;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.Run;

/// <summary>A real battle whose first boss comes early: the banner, the bar, the marker and the run summary.</summary>
public sealed class BossScenarioTests
{
    /// <summary>
    /// The callback runs after the bed has set up the game and before it loads the scene, so the
    /// battle starts with this boss time and map already in place. The training horde is off
    /// because these tests need the map's own monsters.
    /// </summary>
    private static BattleTestBed Bed(string map, float bossAt) => new(seed: 4, autoplay: true, training: false, beforeLoad: () =>
    {
        BossSchedule.FirstBossAt = bossAt;
        SelectedMap.MapData = MapCatalog.Find(map);
    });

    [Fact]
    public void A_boss_is_announced_before_it_comes_then_shows_its_name_and_bar_and_reports_its_specials()
    {
        using var bed = Bed("TenMode", 6f);
        var timer = GameTimer.SharedInstance!;
        var hud = EngineObject.FindObjectOfType<BossHud>()!;
        Assert.True(bed.RunUntil(() => hud.banner!.Visible, 10));
        // The banner is due BannerLead seconds before the boss at 6 s. The 0.2 s below that allows
        // for a slightly early start, and the upper end proves that it came before the boss.
        Assert.InRange(timer.timer, 6f - BossHud.BannerLead - 0.2f, 6f);
        Assert.Equal(Loc.Get(LocalizationKeys.TipsBossIncoming), hud.banner!.Text);
        Assert.Equal(1, hud.Announcements);

        Assert.True(bed.RunUntil(() => hud.bars[0].Shown is not null, 8));
        Assert.Equal(Loc.Get(LocalizationKeys.MonsterName("Broodmother")), hud.bars[0].NameText);
        Assert.Equal(1f, hud.bars[0].FillAmount, 2);

        // Long enough for its whole sequence: every part shows up among its uses, none is left unused.
        var record = BossTracker.Instance!.records[0];
        var parts = record.identity!.specials.Select(s => s.name).ToList();
        // The wait also ends when the boss dies, so passing here does not prove that each part was
        // used. The empty "unused" list checked below does.
        Assert.True(bed.RunUntil(() => parts.All(record.uses.ContainsKey) || !record.Alive, 20), "unused: " + string.Join(", ", parts.Where(p => !record.uses.ContainsKey(p))));
        bed.Seconds(1.1); // the summary follows special uses within a second
        var summary = RunReport.Get("bosses")!.AsArray();
        var entry = summary[0]!.AsObject();
        Assert.Equal("Broodmother", (string)entry["name"]!);
        Assert.Empty(entry["unused"]!.AsArray());
        Assert.True((int)entry["specials"]!["BossDash"]! >= 1);
    }

    [Fact]
    public void A_boss_out_of_view_gets_a_marker_at_the_edge_pointing_at_it()
    {
        using var bed = Bed("TenMode", 2f);
        var hud = EngineObject.FindObjectOfType<BossHud>()!;
        Assert.True(bed.RunUntil(() => hud.bars[0].Shown is not null, 6));
        var boss = hud.bars[0].Shown!.boss;
        var player = ObjectPooler.SharedInstance!.player!;
        // Sixty units to the right is far out of view. The marker must then stand to the player's
        // right with its arrow at rotation 0, which points along +X. At one unit away the boss is
        // in view again and the marker must go.
        boss.Transform.Position = player.Position + new System.Numerics.Vector3(60, 0, 0);
        bed.Seconds(0.1);
        var marker = hud.markers[0]!;
        Assert.True(marker.Showing);
        Assert.True(marker.Transform.Position.X > player.Position.X + 2f);
        Assert.Equal(0f, marker.arrow!.Rotation, 0);
        boss.Transform.Position = player.Position + new System.Numerics.Vector3(1, 0, 0);
        bed.Seconds(0.1);
        Assert.False(marker.Showing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_boss_that_dies_is_reported_dead_with_a_line_and_one_swept_at_the_end_as_left_when_the_run_ended(bool notify)
    {
        using var bed = Bed("Temple", 2f);
        var hud = EngineObject.FindObjectOfType<BossHud>()!;
        Assert.True(bed.RunUntil(() => hud.bars[0].Shown is not null, 6));
        var record = hud.bars[0].Shown!;
        // The flag is the only difference between the two cases: true is a death that is
        // announced, false a silent removal. Either way the bar is freed, but the report gets
        // "died" for the first and "runEnded" for the second, never both.
        record.health!.AutoKill(notify);
        bed.Seconds(0.2);
        var entry = RunReport.Get("bosses")!.AsArray()[0]!.AsObject();
        Assert.Equal(notify, entry.ContainsKey("died"));
        Assert.Equal(!notify, entry.ContainsKey("runEnded"));
        Assert.Null(hud.bars[0].Shown);
        if (notify) Assert.Contains(Loc.Get(LocalizationKeys.MonsterName(record.template)), hud.banner!.Text);
    }
}
