/*
 * Drives the rune menu on the title screen and checks its effect on the saved profile. Each test
 * builds its own title bed, fetches the panel from the controller, and works on unlockers (one per
 * rune) grouped into rows and trees. Levels, points, coupons and the selection live in the shared
 * SaveSystem, so tests set them there and read the result through the panel, or the reverse. The
 * purchase test also reads the written file back.
 */
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;
using Lanternfall.Game.Tests.Title;
using Lanternfall.Game.UI.Runes;

namespace Lanternfall.Game.Tests.Meta;

public sealed class RunePanelTests
{
    private static RunesPanel Panel(TitleTestBed bed) => bed.Controller.runeMenuPanel!.GetComponent<RunesPanel>()!;

    private static RuneTreeUI Tree(RunesPanel p) => p.RuneTreeUIs[0];

    [Fact]
    public void The_panel_shows_every_authored_tree_with_its_rows()
    {
        using var bed = new TitleTestBed();
        var p = Panel(bed);
        // Lower bounds rather than exact counts, so adding trees, rows or runes does not break the
        // test.
        Assert.True(p.RuneTreeUIs.Length >= 3);
        Assert.True(p.RuneUnlockers.Length >= 24);
        Assert.All(p.RuneTreeUIs, t => Assert.True(t.rows.Length >= 4));
        Assert.All(p.RuneUnlockers, u => Assert.True(u.rune!.ID > AssetIds.OtherAbove));
        // Ids key the levels in the profile, so two unlockers with one id would share a level.
        Assert.Equal(p.RuneUnlockers.Length, p.RuneUnlockers.Select(u => u.rune!.ID).Distinct().Count());
        // Every rune has its profile entry from the start.
        Assert.All(p.RuneUnlockers, u => Assert.Equal(0, SaveSystem.GetRuneLvByData(SaveSystem.data, u.rune!.ID)));
    }

    [Fact]
    public void A_purchase_takes_the_price_raises_the_level_equips_and_saves_once()
    {
        using var bed = new TitleTestBed();
        var p = Panel(bed);
        var u = Tree(p).rows[0].runes[0];
        int price = u.rune!.costPerLevel;
        // Exactly one level's price: the purchase must leave 0, and the second OnLevelUp below
        // cannot be paid.
        SaveSystem.Points = price;
        int saves = 0;
        Action<object?, object?> count = (_, _) => saves++;
        // Saves are counted through the Data_Update notification. The observer is removed right
        // after the purchase so that it does not outlive the test in the shared center.
        NotificationCenter.instance.AddObserver(count, SaveSystem.Data_Update);
        p.Select(u);
        p.OnLevelUp();
        NotificationCenter.instance.RemoveObserver(count, SaveSystem.Data_Update);
        Assert.Equal(1, saves);
        Assert.Equal(0, SaveSystem.Points);
        Assert.Equal(1, u.level);
        Assert.True(u.IsEquip);
        var file = bed.ReadFile();
        Assert.Equal(0, file.points);
        Assert.Contains(u.rune.ID, file.RuneOnSelect);
        Assert.Equal(1, SaveSystem.GetRuneLvByData(file, u.rune.ID));
        // Too few points: nothing changes.
        p.OnLevelUp();
        Assert.Equal(1, u.level);
    }

    [Fact]
    public void One_rune_per_row_a_second_click_clears_and_level_zero_only_selects()
    {
        using var bed = new TitleTestBed();
        bed.Seconds(1.2);
        // Entering the menu state is what preselects the first rune, as the next assertion
        // expects.
        bed.Controller.ChangeState<Lanternfall.Game.UI.TitleScreen.RuneMenuState>();
        bed.Seconds(0.5);
        var p = Panel(bed);
        Assert.Same(p.RuneUnlockers[0], p.Selected);
        var row = Tree(p).rows[0];
        var (a, b) = (row.runes[0], row.runes[1]);
        // At level 0 a click moves the selection but equips nothing. Once both runes have a level,
        // clicking a equips it, clicking b takes its place in the row, and clicking b again leaves
        // the row empty.
        b.button!.OnClick.Invoke();
        Assert.Same(b, p.Selected);
        Assert.False(b.IsEquip);
        SaveSystem.SetRuneLv(a.rune!.ID, 1, save: false);
        SaveSystem.SetRuneLv(b.rune!.ID, 1, save: false);
        a.button!.OnClick.Invoke();
        Assert.True(a.IsEquip);
        b.button.OnClick.Invoke();
        Assert.True(b.IsEquip);
        Assert.False(a.IsEquip);
        b.button.OnClick.Invoke();
        Assert.False(row.isHaveEquip);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_row_opens_when_the_row_above_reaches_its_requirement(int levelsAbove, bool open)
    {
        using var bed = new TitleTestBed();
        var rows = Tree(Panel(bed)).rows;
        // The first row needs 3 levels: 2 keep the second row shut, 3 open it. The third row stays
        // shut in both cases because the second has no levels.
        Assert.Equal(3, rows[0].levelRequirement);
        SaveSystem.SetRuneLv(rows[0].runes[0].rune!.ID, levelsAbove, save: false);
        Assert.Equal(open, rows[1].isUnlocked);
        Assert.False(rows[2].isUnlocked);
        // Points are plentiful, so only the row's lock can stop this purchase.
        SaveSystem.Points = 100000;
        var locked = rows[2].runes[0];
        Panel(bed).Select(locked);
        Panel(bed).OnLevelUp();
        Assert.Equal(0, locked.level);
    }

    [Fact]
    public void The_trial_lends_every_rune_at_its_maximum_and_a_coupon_pays_for_it()
    {
        using var bed = new TitleTestBed();
        var p = Panel(bed);
        // With no coupon the button starts nothing. With two, the first use costs one, and the
        // next call is free because the trial is already on.
        SaveSystem.TrialCouponsCount = 0;
        p.OnCoupon();
        Assert.False(SaveSystem.RunesInTrial);
        SaveSystem.TrialCouponsCount = 2;
        p.OnCoupon();
        Assert.True(SaveSystem.RunesInTrial);
        Assert.Equal(1, SaveSystem.TrialCouponsCount);
        p.OnCoupon();
        Assert.Equal(1, SaveSystem.TrialCouponsCount);
        Assert.All(p.RuneUnlockers, u => Assert.Equal(u.rune!.maxLevel, u.level));
        Assert.All(p.RuneTreeUIs.SelectMany(t => t.rows), r => Assert.True(r.isHaveEquip));
        Assert.False(p.couponButton!.GameObject.ActiveSelf);
        p.ClearSelection();
        Assert.Empty(SaveSystem.RuneOnSelectList);
    }
}
