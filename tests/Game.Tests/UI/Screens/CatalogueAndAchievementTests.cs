/*
 * Drives the achievement list and the powerup catalogue through the title's own buttons, then
 * reads the controllers found in their seams. The title tests load a bed, wait for the menu, and
 * open a panel by invoking a click and letting half a second pass. They cover order, rebuilding,
 * descriptions and tabs; the last test checks the slot layout of prerequisites without a title.
 */
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;
using Lanternfall.Game.Tests.Title;
using Lanternfall.Game.UI.Achievements;
using Lanternfall.Game.UI.Catalogue;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.UI.Screens;

/// <summary>The title's achievement list and powerup catalogue, opened from the main menu as a player would.</summary>
public sealed class CatalogueAndAchievementTests
{
    /// <summary>
    /// The seam is typed by the interface, so the type assertion also yields the concrete
    /// controller whose counters and icons the tests read.
    /// </summary>
    private static AchieveController OpenAchievements(TitleTestBed bed)
    {
        bed.Controller.achieveButton!.OnClick.Invoke();
        bed.Seconds(0.5);
        var list = Assert.IsType<AchieveController>(Seam<IAchievementList>.Current);
        Assert.True(bed.Controller.achievePanel!.IsShown);
        return list;
    }

    private static void Close(TitleTestBed bed, Lanternfall.Engine.UI.Button? close)
    {
        close!.OnClick.Invoke();
        bed.Seconds(0.5);
    }

    [Fact]
    public void The_achievement_list_puts_earned_ones_first_and_rebuilds_only_after_an_unlock()
    {
        using var bed = new TitleTestBed(beforeLoad: () =>
        {
            // The two are stored in the reverse of pool order, so the expected list proves that
            // the pool decides the order and not the save.
            SaveSystem.data.achieveFinish = new[] { (int)AchieveType.ACH_DARKNESS5, (int)AchieveType.ACH_PACIFIST };
        });
        bed.Seconds(1.2);
        var list = OpenAchievements(bed);
        Assert.Equal(1, list.BuildCount);
        var order = list.Icons.Select(i => i.data!.type).ToList();
        // Earned first, each group in pool order (the stored numbers' order).
        Assert.Equal(new[] { AchieveType.ACH_PACIFIST, AchieveType.ACH_DARKNESS5, AchieveType.ACH_SURVIVE20, AchieveType.ACH_RECKLESS }, order.Take(4));
        Assert.Equal(Enum.GetValues<AchieveType>().Length, order.Count);
        Assert.Same(list.Icons[0].data, list.description!.data); // the first one is described
        Assert.Same(list.Icons[0].data!.icon, list.Icons[0].icon!.Sprite);
        // Two achievements are earned, so index 2 is the first unearned one and must use the gray
        // icon.
        Assert.Same(list.Icons[2].data!.iconGray, list.Icons[2].icon!.Sprite);

        Close(bed, bed.Controller.achieveCloseButton);
        bed.Seconds(0.5);
        OpenAchievements(bed);
        Assert.Equal(1, list.BuildCount); // nothing changed: not rebuilt

        Close(bed, bed.Controller.achieveCloseButton);
        // Unlocking while the list is closed writes to the save at once; the icons are rebuilt by
        // the next opening, which raises BuildCount to 2.
        AchievementRecord.Unlock(AchieveType.ACH_NIMBLE);
        Assert.Contains((int)AchieveType.ACH_NIMBLE, SaveSystem.data.achieveFinish);
        bed.Seconds(0.5);
        OpenAchievements(bed);
        Assert.Equal(2, list.BuildCount);
        // ACH_NIMBLE joins the earned group between the two others, which moves ACH_SURVIVE20 to
        // fourth place.
        Assert.Equal(new[] { AchieveType.ACH_PACIFIST, AchieveType.ACH_NIMBLE, AchieveType.ACH_DARKNESS5, AchieveType.ACH_SURVIVE20 },
            list.Icons.Select(i => i.data!.type).Take(4));
        Assert.False(AchieveManager.Instance.isChange);
    }

    [Fact]
    public void An_empty_description_hides_its_icon_and_empties_its_texts()
    {
        using var bed = new TitleTestBed();
        bed.Seconds(1.2);
        var list = OpenAchievements(bed);
        var d = list.description!;
        // No frame runs between the assignment and the checks, so setting data must refresh the
        // view itself.
        d.data = null;
        Assert.False(d.icon!.Enabled);
        Assert.Equal("", d.nameTMP!.Text);
        Assert.Equal("", d.descriptionTMP!.Text);
    }

    [Fact]
    public void The_catalogue_fills_once_and_each_tab_describes_its_first_entry()
    {
        using var bed = new TitleTestBed();
        bed.Seconds(1.2);
        bed.Controller.powerupButton!.OnClick.Invoke();
        bed.Seconds(0.5);
        var cat = Assert.IsType<PowerupController>(Seam<IPowerupCatalogue>.Current);
        Assert.True(cat.Filled);
        // Opening the catalogue must fill all tabs, including those not yet shown.
        Assert.All(cat.contents, c => Assert.True(c.Filled && c.Triggers.Count > 0, c.GetType().Name));
        var desc = cat.description!;
        Assert.Same(PowerupCatalog.Trees.treePool[0].startingPowerup, desc.data);
        Assert.True(desc.treeUI!.GameObject.ActiveSelf);

        var synergies = (PowerupSynergyController)cat.contents[2];
        cat.Select(2);
        bed.Seconds(0.1);
        var first = desc.data!;
        Assert.NotEmpty(first.prereqs);
        Assert.Equal(string.Join(" + ", first.prereqs.Select(p => p.nameStringID.Value)), desc.prereqTMP!.Text);
        Assert.True(synergies.GameObject.ActiveSelf);
        Assert.False(cat.contents[0].GameObject.ActiveSelf);

        cat.Select(3);
        bed.Seconds(0.1);
        Assert.False(cat.contents[3].tabBar!.ActiveSelf); // the devil tab hides the bar
        cat.Select(0);
        Assert.True(cat.contents[0].tabBar!.ActiveSelf);

        // The trigger count is kept to show that a second opening adds no duplicates.
        int triggers = cat.contents[0].Triggers.Count;
        Close(bed, bed.Controller.powerupCloseButton);
        bed.Controller.powerupButton!.OnClick.Invoke();
        bed.Seconds(0.5);
        Assert.Equal(triggers, cat.contents[0].Triggers.Count);
    }

    /// <summary>
    /// -1 marks a gap: n prerequisites take 2n - 1 slots, so 3 give 5, while 0 must give an empty
    /// array and not a negative length.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0, -1, 1 })]
    [InlineData(3, new[] { 0, -1, 1, -1, 2 })]
    [InlineData(0, new int[0])]
    public void Prerequisites_are_laid_out_with_a_gap_between_each_two(int count, int[] slots)
        => Assert.Equal(slots, PowerupSynergyController.Slots(count));
}
