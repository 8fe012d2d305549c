/*
 * Covers what the player picks and owns before a run: darkness level, hero cards bought with
 * points or lent by coupon, stored tier levels, and the character pool. Tests that need the title
 * start a TitleTestBed, act on the real menu components, and read the outcome from the static
 * Loadout and SaveSystem. Those two are shared state, so the order of setting points or coupons
 * and then acting matters. Purchases are also checked in the save file, while the tier and pool
 * tests look at data only.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.Title;

public sealed class DifficultyAndUnlockTests
{
    /// <summary>
    /// Builds the component on an inactive object, so modList is already set when activation runs
    /// its start-up callbacks. Callers still have to call Init with the unlocked level.
    /// </summary>
    private static DifficultyController Selector(int openMax)
    {
        var go = new GameObject("Darkness");
        go.SetActive(false);
        var dc = go.AddComponent<DifficultyController>();
        dc.modList = new DifficultyModList { OpenMaxlV = openMax };
        go.SetActive(true);
        return dc;
    }

    /// <summary>
    /// The maximum is the smaller of the unlocked and the offered level. With 15 unlocked and 10
    /// offered it is 10, and the first pick is 0 because 15 lies above that maximum.
    /// </summary>
    [Theory]
    [InlineData(3, 15, 3, 3, 0, 3)]    // starts at 3; up from 3 wraps to 0; down from 0 wraps to 3
    [InlineData(15, 10, 10, 0, 1, 10)] // above what is offered: the maximum is 10 and the first pick wraps to 0
    [InlineData(0, 15, 0, 0, 0, 0)]
    public void The_selector_wraps_at_both_ends(int unlocked, int openMax, int max, int first, int afterUp, int afterUpDown)
    {
        using var bed = new TitleTestBed();
        var dc = Selector(openMax);
        dc.Init(unlocked);
        Assert.Equal(max, dc.maxDiffictuly);
        Assert.Equal(first, dc.difficulty);
        Assert.Equal(first, Loadout.difficultyLevel);
        dc.IncreaseDifficulty();
        Assert.Equal(afterUp, dc.difficulty);
        // Going back to 0 makes the downward step independent of the upward one. In the second row
        // the level is 1 after the step up, is set to 0, and then wraps down to 10.
        dc.SetDifficulty(0);
        dc.DecreaseDifficulty();
        Assert.Equal(afterUpDown, dc.difficulty);
    }

    [Fact]
    public void The_unlock_label_reads_unlocked_of_offered()
    {
        using var bed = new TitleTestBed();
        // The expected texts are English, so the language is fixed before Init writes the labels.
        Lanternfall.Game.UI.LanguageSetter.SetLanguage(Lanternfall.Game.UI.LocalizationSystem.Language.English, null);
        var dc = Selector(15);
        dc.unlockTMP = new GameObject("t").AddComponent<Lanternfall.Engine.UI.Label>();
        dc.labelTMP = new GameObject("l").AddComponent<Lanternfall.Engine.UI.Label>();
        dc.Init(3);
        Assert.Equal("Unlocked 3/15", dc.unlockTMP.Text);
        Assert.Equal("Darkness 3", dc.labelTMP.Text);
    }

    /// <summary>
    /// Finds a hero's card by its data name among the loadout toggles, so the tests don't depend on
    /// card order. First throws when no card matches.
    /// </summary>
    private static Unlockable Card(TitleTestBed bed, string hero)
    {
        var toggles = bed.Controller.characterSelectMenu!.toggles;
        return toggles.Select(t => t.GetComponent<Unlockable>()!).First(u => u.Data!.name == hero);
    }

    [Fact]
    public void A_fresh_profile_owns_the_gifts_and_buying_at_exactly_the_price_leaves_0()
    {
        using var bed = new TitleTestBed();
        bed.OpenLoadout();
        // Sorted first, so only the set of owned ids matters and not the order in which the gifts
        // were added.
        Assert.Equal(new[] { 101, 201 }, SaveSystem.data.AssetsUnlocks.OrderBy(x => x).ToArray());
        var diamond = Card(bed, "Diamond");
        Assert.False(diamond.IsUnlock);
        int price = diamond.Data!.FirstPrice;
        // One point short is the nearest failing balance; the exact price, tried next, is the
        // nearest passing one.
        SaveSystem.Points = price - 1;
        Assert.False(diamond.PurchaseWithPoints());
        Assert.False(SaveSystem.IsGet(102));
        SaveSystem.Points = price;
        // The handler is attached after the balance was set, so the single event counted belongs
        // to the purchase.
        int events = 0;
        Action<object, int> count = (_, _) => events++;
        PointsTracker.PointsChangedEvent += count;
        Assert.True(diamond.PurchaseWithPoints());
        Assert.Equal(0, SaveSystem.Points);
        Assert.Equal(1, events);
        Assert.True(SaveSystem.IsGet(102));
        Assert.Equal("Diamond", Loadout.CharacterSelection!.name);
        // Reads the file as well, which shows that the purchase was written and not just held in
        // memory.
        Assert.Contains(102, bed.ReadFile().AssetsUnlocks);
    }

    [Fact]
    public void A_locked_card_leaves_the_previous_choice_and_a_trial_makes_the_next_run_a_trial_once()
    {
        using var bed = new TitleTestBed();
        bed.OpenLoadout();
        var c = bed.Controller;
        Assert.Equal("Shana", Loadout.CharacterSelection!.name);
        var hina = Card(bed, "Hina");
        c.characterSelectMenu!.Choose(hina.DataIndex);
        Assert.Equal("Shana", Loadout.CharacterSelection!.name);

        Assert.False(hina.TryWithCoupon()); // no coupon
        // With exactly one coupon, the balance of 0 afterwards shows that the trial used it up.
        SaveSystem.TrialCouponsCount = 1;
        Assert.True(hina.TryWithCoupon());
        Assert.Equal(0, SaveSystem.TrialCouponsCount);
        Assert.Equal("Hina", Loadout.CharacterSelection!.name);
        // The trial selects the hero without adding it to the owned ids.
        Assert.False(SaveSystem.IsGet(103));

        var go = new GameObject("Init");
        var init = go.AddComponent<LoadoutInitializer>();
        // The first Initialize turns the pending trial into a trial run and resets OnTryUseHero to
        // -1. The second therefore finds nothing pending and starts a normal run.
        init.Initialize();
        Assert.True(Loadout.IsTrial);
        Assert.Equal(-1, SaveSystem.OnTryUseHero);
        Assert.False(Loadout.IsSelectable(Loadout.CharacterSelection));
        Assert.NotEqual(103, SaveSystem.data.LastUseHero); // a lent hero never becomes the last used
        var again = new GameObject("Init2").AddComponent<LoadoutInitializer>();
        again.Initialize();
        Assert.False(Loadout.IsTrial);
    }

    [Fact]
    public void Legacy_tiered_levels_fit_the_number_of_unlockables()
    {
        using var bed = new TitleTestBed();
        var go = new GameObject("Tiers");
        var manager = go.AddComponent<TieredUnlockManager>();
        // There are five unlockables but three stored levels, so loading must keep 3, 1, 2 and
        // fill the other two places with 0.
        manager.unlockables = Enumerable.Range(0, 5).Select(_ => (TieredUnlockable)go.AddComponent<Tier>()).ToArray();
        var data = manager.LoadData(new TieredUnlockData { unlocks = new[] { 3, 1, 2 } });
        Assert.Equal(new[] { 3, 1, 2, 0, 0 }, data.unlocks);
        Assert.Equal(new[] { 3, 1, 2, 0, 0 }, manager.unlockData.unlocks);
        Assert.Empty(new TieredUnlockManager().LoadData(null).unlocks);
    }

    /// <summary>
    /// Minimal concrete component that just holds its level, enough to give the manager something
    /// to count.
    /// </summary>
    private sealed class Tier : TieredUnlockable
    {
        public override int level { get; set; }
    }

    [Fact]
    public void The_nine_characters_have_their_ids_names_and_exclusive_pools()
    {
        var pool = CharacterPoolProfile.Default.characterPool;
        Assert.Equal(AssetIds.Heroes, pool.Select(c => c.name));
        // Range takes a start and a count, so the ids must run from 101 to 109 in pool order.
        Assert.Equal(Enumerable.Range(101, 9), pool.Select(c => c.ID));
        Assert.All(pool, c =>
        {
            Assert.True(c.exclusivePowerups.Length >= 2, c.name);
            // Equal counts mean that no listed exclusive powerup is lost when the pool is built.
            Assert.Equal(c.exclusivePowerups.Length, c.ExclusivePool()!.powerupPool.Count);
            Assert.False(string.IsNullOrEmpty(c.nameString), c.name);
            Assert.NotNull(c.animController);
        });
        // Two characters may share a health or a price, but no two may agree in all four values.
        Assert.Equal(9, pool.Select(c => (c.startHP, c.MoveSpeed, c.ShootMoveSpeedMultiplier, c.FirstPrice)).Distinct().Count());
    }
}
