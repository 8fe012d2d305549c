/*
 * Pins down the rules of the profile itself: what a new one holds, how stored values are repaired
 * on load, which calls write the file, and the exact JSON inside it. Tests act through the static
 * SaveSystem and check three places: the profile in memory, the file, and the update messages
 * counted by the bed. Fields set directly on SaveSystem.data change memory alone, so tests use
 * them to prepare a state without a save. Loading a new profile writes nothing, hence the
 * existence of the file often serves as the sign that a save took place.
 */
using System.Text.Json;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;

namespace Lanternfall.Game.Tests.Save;

public sealed class SaveProfileTests : IDisposable
{
    private readonly SaveTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_new_profile_owns_the_gifts_and_uses_the_last_gift_of_each_list()
    {
        // Set before data is first read, because the new profile takes the id as it is created.
        SDKStyle.GetDeviceId = "dev-1";
        var d = SaveSystem.data;

        Assert.Equal(new[] { 201, 203, 101, 104 }, d.AssetsUnlocks);
        // 203 and 104 come last among the gift guns and gift heroes, in the order of the list
        // above.
        Assert.Equal(203, d.LsatUseGun);
        Assert.Equal(104, d.LastUseHero);
        // The starting levels differ by kind: 0 is a rune not learned, -1 an item with no clear.
        Assert.Equal(new[] { (401, 0), (402, 0), (403, 0) }, d.SaveRuneDatas.Select(r => (r.AssetsId, r.Lv)));
        Assert.Equal(new[] { (201, -1), (202, -1), (203, -1), (101, -1), (104, -1), (105, -1) },
            d.GHDiffClearDatas.Select(c => (c.AssetsId, c.DiffLv)));
        Assert.Equal("dev-1", d.DeviceId);
        Assert.Equal((0, 10, 10, 0, 10, 10, 1), (d.points, d.watchUnlockHeroCount, d.watchUnlockGunCount, d.watchUnlockDailyGiftCount,
            d.AdGetTrialCouponsCount, d.AdGetRebirthCouponsCount, d.DailyFreeRebirh));
        Assert.False(File.Exists(_bed.ProfilePath));
    }

    [Fact]
    public void Without_gifts_the_last_used_choice_keeps_its_new_profile_ids()
    {
        var d = new GameSaveData();
        Assert.Equal((106, 206), (d.LastUseHero, d.LsatUseGun));
        // No static data: nothing to give, the lists stay empty.
        using var bare = new SaveTestBed(withStaticData: false);
        Assert.Equal((106, 206), (SaveSystem.data.LastUseHero, SaveSystem.data.LsatUseGun));
        Assert.Empty(SaveSystem.data.AssetsUnlocks);
    }

    [Fact]
    public void Init_drops_unlearned_runes_from_the_selection_and_never_keeps_a_negative_difficulty()
    {
        // Of the selected runes, 402 has level 0 and 999 has no entry, so both go; 401 and 403
        // stay in their order.
        var stored = new GameSaveData
        {
            difficultyUnlocked = -3,
            AssetsUnlocks = { 202 },
            SaveRuneDatas = { new(401, 2), new(402, 0), new(403, 1) },
            RuneOnSelect = { 402, 401, 999, 403 },
            GHDiffClearDatas = { new(202, 4) },
        };
        _bed.WriteProfileFile(stored);

        var d = SaveSystem.data;

        Assert.Equal(new[] { 401, 403 }, d.RuneOnSelect);
        Assert.Equal(0, d.difficultyUnlocked);
        // Lists that exist are left alone: no gifts added to an owned list, no entries added to a clear list.
        Assert.Equal(new[] { 202 }, d.AssetsUnlocks);
        Assert.Single(d.GHDiffClearDatas);
    }

    [Fact]
    public void The_file_holds_compact_json_with_the_exact_keys_in_order()
    {
        // No profile was loaded before, so this saves a new one.
        SaveSystem.Save();
        string json = BitText.Decode(File.ReadAllText(_bed.ProfilePath));
        using var doc = JsonDocument.Parse(json);
        // The comparison respects order, so adding, renaming or moving a field of the saved record
        // breaks this test.
        Assert.Equal(new[]
        {
            "points", "difficultyUnlocked", "achieveFinish", "LastUseHero", "LsatUseGun", "nextAdRefreshTime",
            "watchUnlockHeroCount", "watchUnlockGunCount", "watchUnlockDailyGiftCount", "TrialCouponsCount",
            "RebirthCouponsCount", "AdGetTrialCouponsCount", "AdGetRebirthCouponsCount", "DailyFreeRebirh", "RuneOnSelect",
            "SaveRuneDatas", "AssetsUnlocks", "GHDiffClearDatas", "DeviceId", "WatchRewardVideoCount", "SkinRewardVideoStep",
        }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("{\"AssetsId\":401,\"Lv\":0}", doc.RootElement.GetProperty("SaveRuneDatas")[0].GetRawText());
        Assert.Equal("{\"AssetsId\":201,\"DiffLv\":-1}", doc.RootElement.GetProperty("GHDiffClearDatas")[0].GetRawText());
        Assert.DoesNotContain('\n', json);
        Assert.DoesNotContain(' ', json);
    }

    [Fact]
    public void A_saved_profile_loads_back_and_absent_keys_keep_new_profile_values()
    {
        // This and the next line change memory alone. The one save comes from SelectAndCancelRune,
        // and it writes the whole profile, these fields included.
        SaveSystem.data.points = 77;
        SaveSystem.data.achieveFinish = new[] { 3, 9 };
        // The rune needs a level before the reload, or Init would drop it from the selection.
        SaveSystem.SetRuneLv(402, 2, save: false);
        SaveSystem.SelectAndCancelRune(402, true, save: true);
        SaveSystem.Unload();
        Assert.Equal(77, SaveSystem.data.points);
        Assert.Equal(new[] { 3, 9 }, SaveSystem.data.achieveFinish);
        Assert.Equal(new[] { 402 }, SaveSystem.data.RuneOnSelect);

        // A partial file: one key is unknown and is ignored, and the last hero is missing.
        File.WriteAllText(_bed.ProfilePath, BitText.Encode("{\"points\":5,\"unknownKey\":[1,2],\"LsatUseGun\":202,\"AssetsUnlocks\":[202]}"));
        SaveSystem.Unload();
        var d = SaveSystem.data;
        // The hero stays at the default 106, not the gift 104: the file has an owned list, so no
        // gifts are given and no gift is chosen.
        Assert.Equal((5, 202, 106, 1), (d.points, d.LsatUseGun, d.LastUseHero, d.DailyFreeRebirh));
        // Lists absent from the text are filled by Init.
        Assert.Equal(3, d.SaveRuneDatas.Count);
        Assert.Equal(6, d.GHDiffClearDatas.Count);
    }

    /// <summary>
    /// An equal level counts as no progress and is not saved, even when a save is asked for.
    /// </summary>
    public static TheoryData<int, int, bool, int, bool> DiffClearCases => new()
    {
        // entry's level, new level, save asked → level afterwards, saved
        { 3, 2, true, 3, false },
        { 3, 3, true, 3, false },
        { -1, 2, false, 2, false },
        { -1, 2, true, 2, true },
        { 0, 5, true, 5, true },
    };

    [Theory]
    [MemberData(nameof(DiffClearCases))]
    public void SetGHDiffClear_only_raises_and_saves_when_asked(int before, int diffLv, bool save, int after, bool saved)
    {
        // Set on the entry directly, which does not save, so the file check below reflects the
        // call under test.
        SaveSystem.data.GHDiffClearDatas.First(c => c.AssetsId == 202).DiffLv = before;
        SaveSystem.SetGHDiffClear(202, diffLv, save);
        Assert.Equal(after, SaveSystem.GetDiffLv(202));
        Assert.Equal(saved, File.Exists(_bed.ProfilePath));
    }

    [Fact]
    public void SetGHDiffClear_appends_a_known_id_with_a_save_and_ignores_an_unknown_one()
    {
        // Emptying the list forces the path that appends an entry instead of raising one.
        SaveSystem.data.GHDiffClearDatas.Clear();
        SaveSystem.SetGHDiffClear(999, 4, save: true);
        Assert.Equal(-1, SaveSystem.GetDiffLv(999));
        Assert.False(File.Exists(_bed.ProfilePath));

        // Appending writes the file even with save false, as the read below shows.
        SaveSystem.SetGHDiffClear(105, 2, save: false);
        Assert.Equal(2, SaveSystem.GetDiffLv(105));
        Assert.Equal(2, _bed.ReadFile().GHDiffClearDatas.Single(c => c.AssetsId == 105).DiffLv);
    }

    [Theory]
    [InlineData(0, false, false, false)]   // unlearned, no trial: dropped
    [InlineData(0, true, true, true)]      // the trial lends every rune
    [InlineData(1, false, true, true)]
    public void RuneOnSelectState_drops_an_equipped_rune_that_is_not_learned(int level, bool trial, bool expected, bool stillSelected)
    {
        // Added directly to the list, so unlearned runes can be in it; SaveSystem would otherwise
        // drop them on load.
        SaveSystem.data.RuneOnSelect.AddRange(new[] { 401, 402 });
        SaveSystem.SetRuneLv(401, level, save: false);
        SaveSystem.RunesInTrial = trial;

        Assert.Equal(expected, SaveSystem.RuneOnSelectState(401));
        Assert.Equal(stillSelected, SaveSystem.RuneOnSelectList.Contains(401));
        // 402 is not learned either, but it stays: asking about one rune does not clean up the
        // others.
        Assert.Contains(402, SaveSystem.RuneOnSelectList);
        Assert.False(SaveSystem.RuneOnSelectState(403));
        // Dropping the rune changes memory and does not save.
        Assert.False(File.Exists(_bed.ProfilePath));
    }

    [Fact]
    public void Rune_levels_selection_and_analytics_report()
    {
        var reports = new List<(int, int)>();
        void OnReport(int id, int lv) => reports.Add((id, lv));
        SaveSystem.RuneLevelReported += OnReport;
        SaveSystem.SetRuneLv(401, 3, save: false);
        // 777 has no entry in the profile. The call still reports it, but no level is stored.
        SaveSystem.SetRuneLv(777, 1, save: false);
        Assert.Equal(new[] { (401, 3), (777, 1) }, reports);
        Assert.Equal(3, SaveSystem.GetRuneLv(401));
        Assert.Equal(0, SaveSystem.GetRuneLv(777));
        // The two lookups differ for a missing rune: GetRuneLv gives 0, GetRuneLvByData gives -1.
        Assert.Equal(-1, SaveSystem.GetRuneLvByData(SaveSystem.data, 777));

        SaveSystem.SelectAndCancelRune(401, true, false);
        // Selecting a rune twice leaves it in the list once.
        SaveSystem.SelectAndCancelRune(401, true, false);
        // 403 is at level 0 and is accepted all the same; this call does not check whether the
        // rune is learned.
        SaveSystem.SelectAndCancelRune(403, true, false);
        Assert.Equal(new[] { 401, 403 }, SaveSystem.RuneOnSelectList);
        SaveSystem.SelectAndCancelRune(401, false, false);
        Assert.Equal(new[] { 403 }, SaveSystem.RuneOnSelectList);
        SaveSystem.ClearRuneSelect(save: true);
        Assert.Empty(_bed.ReadFile().RuneOnSelect);
    }

    [Fact]
    public void Ownership_trials_and_last_used_choice()
    {
        // An item on trial can be used but is not owned: IsUnlock and IsGet part ways here.
        SaveSystem.OnTryUseGun = 202;
        Assert.True(SaveSystem.IsUnlock(202));
        Assert.False(SaveSystem.IsGet(202));

        // 202 is not owned yet, so the choice is refused, and a refused choice does not save even
        // when asked to.
        SaveSystem.SetLastUseGun(202, save: true);
        Assert.Equal(203, SaveSystem.data.LsatUseGun);
        SaveSystem.SetLastUseHero(105, save: true);
        Assert.Equal(104, SaveSystem.data.LastUseHero);
        Assert.Equal(0, _bed.DataUpdates);

        SaveSystem.UnclockItem(202, save: false);
        SaveSystem.UnclockItem(202, save: true);   // already owned: nothing, no save
        Assert.Equal(0, _bed.DataUpdates);
        SaveSystem.UnclockItem(501, save: true);
        Assert.Equal(1, _bed.DataUpdates);
        Assert.Equal(1, SaveSystem.data.AssetsUnlocks.Count(id => id == 202));
        SaveSystem.SetLastUseGun(202, save: true);
        Assert.Equal(202, _bed.ReadFile().LsatUseGun);
        // Heroes 101 and 104, guns 201, 203 and 202, and 501 as the one id in the last count.
        Assert.Equal((2, 3, 1), (SaveSystem.IsGetHeroNums, SaveSystem.IsGetGunNums, SaveSystem.IsGetRunesNums));
    }

    [Fact]
    public void Saving_setters_save_and_the_others_do_not()
    {
        // These four stay in memory and reach the file with the next save, which the tuple at the
        // end checks.
        SaveSystem.TrialCouponsCount = 2;
        SaveSystem.RebirthCouponsCount = 1;
        SaveSystem.watchUnlockGunCount = 4;
        SaveSystem.DailyFreeRebirh = 0;
        Assert.Equal(0, _bed.DataUpdates);

        SaveSystem.Points = 40;
        SaveSystem.watchUnlockDailyGiftCount = 2;
        SaveSystem.WatchRewardVideoCount = 3;
        // WatchRewardVideoCount saves like the other two, then posts a second message of its own.
        Assert.Equal(new[] { "Data_Update", "Data_Update", "Data_Update", "RewardVideo_Data_Update" }, _bed.Posts);
        var file = _bed.ReadFile();
        Assert.Equal((40, 2, 3, 2, 4), (file.points, file.watchUnlockDailyGiftCount, file.WatchRewardVideoCount, file.TrialCouponsCount, file.watchUnlockGunCount));
    }

    [Fact]
    public void Saves_asked_for_in_a_batch_are_written_once_as_the_outermost_batch_closes()
    {
        using (SaveSystem.Batch())
        {
            SaveSystem.Points = 40;
            using (SaveSystem.Batch())
            {
                SaveSystem.Points = 41;
                // The batch holds back even a forced save.
                SaveSystem.ForceSave();
            }
            SaveSystem.Points = 42;
            // The inner batch has closed by now, but the outer one is still open, so nothing is
            // written yet.
            Assert.Equal(0, _bed.DataUpdates);
        }
        Assert.Equal(1, _bed.DataUpdates);
        Assert.Equal(42, _bed.ReadFile().points);

        // Nothing asked for: nothing written; after the batch every save writes again.
        using (SaveSystem.Batch()) { }
        Assert.Equal(1, _bed.DataUpdates);
        SaveSystem.Points = 43;
        Assert.Equal(2, _bed.DataUpdates);
    }

    /// <summary>
    /// With two entries the valid steps are 0 and 1. An invalid value is refused, not clamped: 2
    /// leaves the step at 0 instead of making it 1, and nothing is saved.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(2, 0, false)]    // the series order has two entries
    [InlineData(1, 1, true)]
    public void SkinRewardVideoStep_stays_within_the_series_order(int value, int expected, bool saved)
    {
        SaveSystem.SkinRewardVideoStep = value;
        Assert.Equal(expected, SaveSystem.SkinRewardVideoStep);
        Assert.Equal(saved, File.Exists(_bed.ProfilePath));
    }

    [Fact]
    public void Coin_value_adds_owned_prices_learned_rune_levels_difficulty_and_achievements()
    {
        var d = new GameSaveData
        {
            points = 1000,
            difficultyUnlocked = 4,
            achieveFinish = new[] { 1, 2, 3 },
            // 202 (300) + 203 (50) + 105 (500) + skin 501 (3); 999 is unknown and adds nothing.
            AssetsUnlocks = { 202, 203, 105, 501, 999 },
            // 401 at level 2: 10 + 20; 402 at level 5 (beyond its two prices): 15 + 30; 403 absent.
            SaveRuneDatas = { new(401, 2), new(402, 5) },
        };
        // The total is 1935. A level past the end of the price list adds the prices that exist, so
        // 402 gives 45. Difficulty counts by its value, achievements by their number.
        Assert.Equal(1000 + 300 + 50 + 500 + 3 + 30 + 45 + 4 + 3, SaveSystem.GetDataCoinValue(d));

        // A negative difficulty adds nothing instead of lowering the total.
        d.difficultyUnlocked = -2;
        d.SaveRuneDatas.Clear();
        d.AssetsUnlocks.Clear();
        Assert.Equal(1000 + 3, SaveSystem.GetDataCoinValue(d));
    }

    /// <summary>
    /// The text "null" is valid JSON but is refused, because an object or an array is wanted.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   \n", false)]
    [InlineData(" {\"a\":1} ", true)]
    [InlineData("[1,2]", true)]
    [InlineData("{\"a\":1", false)]
    [InlineData("null", false)]
    public void IsValidJson_wants_braces_or_brackets_around_the_trimmed_text(string text, bool expected)
        => Assert.Equal(expected, SaveSystem.IsValidJson(text));

    [Fact]
    public void FromJson_gives_a_new_record_or_nothing_on_bad_text()
    {
        // The init flag decides what bad text gives: a new record when true, null when false.
        // Neither case throws.
        Assert.NotNull(SaveSystem.FromJson<GameSaveData>("{\"points\":\"many\"}", init: true));
        Assert.Null(SaveSystem.FromJson<GameSaveData>("{\"points\":\"many\"}", init: false));
        Assert.Null(SaveSystem.FromJson<GameSaveData>("not json", init: false));
        Assert.Equal(9, SaveSystem.FromJson<GameSaveData>("{\"points\":9}", init: false)!.points);
    }

    [Fact]
    public void Clear_writes_a_new_profile_and_leaves_the_one_in_memory()
    {
        SaveSystem.data.points = 500;
        SaveSystem.Save();
        SaveSystem.Clear();
        // Clear replaces the file alone, so memory and file differ until Unload.
        Assert.Equal(500, SaveSystem.data.points);
        var file = _bed.ReadFile();
        Assert.Equal(0, file.points);
        // The cleared file holds a bare record without gifts; they are given when it is loaded
        // again, as the last line shows.
        Assert.Empty(file.AssetsUnlocks);
        SaveSystem.Unload();
        Assert.Equal(new[] { 201, 203, 101, 104 }, SaveSystem.data.AssetsUnlocks);
    }
}
