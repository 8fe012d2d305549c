/*
 * Checks when the daily allowances come back, with the clock under the test's control. A test sets
 * the bed's clock, spends the counters of the loaded profile, then asks SaveSystem whether a
 * refresh is due and compares counters, stored refresh time and profile file. The refresh hour is
 * 21:00 in the clock's local zone, while the profile stores that moment as Unix seconds.
 * SaveSystem is static, so the bed has to be in place before its data is first touched.
 */
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Tests.Save;

public sealed class DailyAllowanceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// bed and Dispose ends it.
    /// </summary>
    private readonly SaveTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static long Unix(DateTimeOffset t) => t.ToUnixTimeSeconds();

    /// <summary>
    /// The values differ from the refreshed ones (10, 10, 0, 10, 10, 1) in all six places, so a
    /// reset that misses one counter shows.
    /// </summary>
    private static void Spend(GameSaveData d)
    {
        d.watchUnlockHeroCount = 2;
        d.watchUnlockGunCount = 0;
        d.watchUnlockDailyGiftCount = 3;
        d.AdGetTrialCouponsCount = 1;
        d.AdGetRebirthCouponsCount = 4;
        d.DailyFreeRebirh = 0;
    }

    /// <summary>
    /// Order: hero, gun, daily gift, trial coupons, rebirth coupons, free rebirth. The expected
    /// tuples below rely on it.
    /// </summary>
    private static (int, int, int, int, int, int) Counters(GameSaveData d)
        => (d.watchUnlockHeroCount, d.watchUnlockGunCount, d.watchUnlockDailyGiftCount, d.AdGetTrialCouponsCount, d.AdGetRebirthCouponsCount, d.DailyFreeRebirh);

    [Theory]
    [InlineData(12, 0, 10, 21)]    // noon: today's 21:00
    [InlineData(20, 59, 10, 21)]
    [InlineData(21, 0, 11, 21)]    // exactly 21:00: tomorrow's
    [InlineData(23, 30, 11, 21)]
    [InlineData(0, 10, 10, 21)]    // just after local midnight (still the 9th in UTC): the local day counts
    public void Next_refresh_is_the_coming_21_00_local(int hour, int minute, int day, int expectedHour)
    {
        _bed.Clock.Now = FixedTimeProvider.Local(2026, 3, 10, hour, minute);
        Assert.Equal(Unix(FixedTimeProvider.Local(2026, 3, day, expectedHour, 0)), SaveSystem.GetNextRefreshTime(21));
    }

    [Fact]
    public void A_new_profile_refreshes_at_the_coming_21_00()
    {
        // The clock is left as the bed set it, so this test also depends on the bed starting
        // before 21:00 on 10 March.
        Assert.Equal(Unix(FixedTimeProvider.Local(2026, 3, 10, 21, 0)), SaveSystem.data.nextAdRefreshTime);
    }

    [Fact]
    public void At_20_59_nothing_resets_and_at_21_01_the_allowances_return_until_the_next_evening()
    {
        _bed.Clock.Now = FixedTimeProvider.Local(2026, 3, 10, 9, 0);
        var d = SaveSystem.data;
        Spend(d);
        d.nextAdRefreshTime = Unix(FixedTimeProvider.Local(2026, 3, 10, 21, 0));

        _bed.Clock.Now = FixedTimeProvider.Local(2026, 3, 10, 20, 59);
        Assert.False(SaveSystem.CheckDailyRefresh());
        Assert.Equal((2, 0, 3, 1, 4, 0), Counters(d));
        // A check that finds nothing due must not save, and loading a new profile writes no file
        // either.
        Assert.False(File.Exists(_bed.ProfilePath));

        _bed.Clock.Now = FixedTimeProvider.Local(2026, 3, 10, 21, 1);
        Assert.True(SaveSystem.CheckDailyRefresh());
        Assert.Equal((10, 10, 0, 10, 10, 1), Counters(d));
        long tomorrow = Unix(FixedTimeProvider.Local(2026, 3, 11, 21, 0));
        Assert.Equal(tomorrow, d.nextAdRefreshTime);
        // Reading the file back shows that the reset saved itself, without a call to Save.
        Assert.Equal((10, 10, 0, 10, 10, 1), Counters(_bed.ReadFile()));
        Assert.Equal(tomorrow, _bed.ReadFile().nextAdRefreshTime);

        // Spent again the same evening: no second reset before tomorrow's 21:00.
        Spend(d);
        _bed.Clock.Now = FixedTimeProvider.Local(2026, 3, 11, 20, 0);
        Assert.False(SaveSystem.CheckDailyRefresh());
        Assert.Equal((2, 0, 3, 1, 4, 0), Counters(d));
    }

    [Fact]
    public void A_player_away_for_days_gets_one_reset_and_the_next_evening_as_refresh()
    {
        var d = SaveSystem.data;
        Spend(d);
        // The stored time is nine days old. The next one is worked out from the clock, not by
        // adding a day to the old value, so one call catches up: 10 March 08:00 gives 10 March
        // 21:00.
        d.nextAdRefreshTime = Unix(FixedTimeProvider.Local(2026, 3, 1, 21, 0));
        _bed.Clock.Now = FixedTimeProvider.Local(2026, 3, 10, 8, 0);
        Assert.True(SaveSystem.CheckDailyRefresh());
        Assert.Equal(Unix(FixedTimeProvider.Local(2026, 3, 10, 21, 0)), d.nextAdRefreshTime);
    }

    [Fact]
    public void The_first_loadout_visit_tops_up_coupons_once_instead_of_the_daily_check()
    {
        var d = SaveSystem.data;
        Spend(d);
        long refresh = d.nextAdRefreshTime;
        _bed.Clock.Now = FixedTimeProvider.Local(2026, 3, 10, 22, 0);   // past the refresh time

        SaveSystem.CheckDailyOnLoadoutEnter();
        Assert.Equal(1, Settings.GetInt(SaveSystem.CouponVersionKey));
        // The three coupon values went to 10, 10 and 1, while the first three counters stay spent.
        Assert.Equal((2, 0, 3, 10, 10, 1), Counters(d));
        // The refresh time stays in the past and nothing is saved, so the daily reset is still due
        // for the second visit.
        Assert.Equal(refresh, d.nextAdRefreshTime);
        Assert.False(File.Exists(_bed.ProfilePath));

        SaveSystem.CheckDailyOnLoadoutEnter();
        Assert.Equal((10, 10, 0, 10, 10, 1), Counters(d));
        Assert.True(File.Exists(_bed.ProfilePath));
    }

    [Fact]
    public void Across_a_daylight_saving_jump_the_refresh_stays_at_21_00_local()
    {
        // +1 h in winter, +2 h from the last Sunday of March at 02:00.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test DST", TimeSpan.FromHours(1), "Test DST", "Winter", "Summer", new[] { rule });
        // 29 March 2026 is the jump day: 10:00 local is already summer time (+2).
        SaveSystem.Clock = new FixedTimeProvider(new DateTimeOffset(2026, 3, 29, 10, 0, 0, TimeSpan.FromHours(2)), zone);
        Assert.Equal(new DateTimeOffset(2026, 3, 29, 21, 0, 0, TimeSpan.FromHours(2)).ToUnixTimeSeconds(), SaveSystem.GetNextRefreshTime(21));
        // The evening before the jump: tomorrow's 21:00 is summer time already.
        SaveSystem.Clock = new FixedTimeProvider(new DateTimeOffset(2026, 3, 28, 22, 0, 0, TimeSpan.FromHours(1)), zone);
        Assert.Equal(new DateTimeOffset(2026, 3, 29, 21, 0, 0, TimeSpan.FromHours(2)).ToUnixTimeSeconds(), SaveSystem.GetNextRefreshTime(21));
    }
}
