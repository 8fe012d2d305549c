using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Save;

// Daily allowances of ad trials, ad coupons and free rebirths, renewed at 21:00 local time.
public static partial class SaveSystem
{
    public const int DailyRefreshHour = 21;

    /// <summary>Stored setting: absent or 0 until the one-time coupon top-up of the first loadout visit.</summary>
    public const string CouponVersionKey = "coupon_version";

    /// <summary>Wall clock and time zone of the daily reset: the game's clock; tests put their own.</summary>
    public static TimeProvider Clock { get => GameClock.Provider; set => GameClock.Provider = value; }

    /// <summary>Now, as UTC Unix seconds.</summary>
    public static long GetNowTime() => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// The next time the local clock shows <paramref name="hour"/>:00, as UTC Unix seconds: today's, or tomorrow's
    /// when today's has already come (exactly at that instant too). Days count by the local calendar, so the reset
    /// stays at the same local hour across daylight-saving changes.
    /// </summary>
    public static long GetNextRefreshTime(int hour)
    {
        var zone = Clock.LocalTimeZone;
        var now = Clock.GetUtcNow();
        var today = TimeZoneInfo.ConvertTime(now, zone).Date;
        var at = LocalToUtc(today.AddHours(hour), zone);
        if (now >= at) at = LocalToUtc(today.AddDays(1).AddHours(hour), zone);
        return at.ToUnixTimeSeconds();
    }

    private static DateTimeOffset LocalToUtc(DateTime local, TimeZoneInfo zone)
    {
        // A local time skipped by a daylight-saving jump does not exist; the hour after it does.
        if (zone.IsInvalidTime(local)) local = local.AddHours(1);
        return new DateTimeOffset(local, zone.GetUtcOffset(local));
    }

    /// <summary>
    /// Once the refresh time has passed: ad trials and ad coupons back to 10 each, the daily gift count to 0, one free
    /// rebirth, the next refresh at 21:00, saved. Returns whether the reset happened. Called on entering the loadout
    /// choice and every frame by the support panel.
    /// </summary>
    public static bool CheckDailyRefresh()
    {
        var d = data;
        if (GetNowTime() <= d.nextAdRefreshTime) return false;
        d.watchUnlockHeroCount = 10;
        d.watchUnlockGunCount = 10;
        d.watchUnlockDailyGiftCount = 0;
        d.AdGetTrialCouponsCount = 10;
        d.AdGetRebirthCouponsCount = 10;
        d.DailyFreeRebirh = 1;
        d.nextAdRefreshTime = GetNextRefreshTime(DailyRefreshHour);
        Save();
        return true;
    }

    /// <summary>
    /// Entering the loadout choice: on the device's very first visit a one-time coupon top-up (not saved, refresh
    /// time unchanged) takes the place of the daily check.
    /// </summary>
    public static void CheckDailyOnLoadoutEnter()
    {
        if (Settings.GetInt(CouponVersionKey, 0) == 0)
        {
            Settings.SetInt(CouponVersionKey, 1);
            var d = data;
            d.AdGetTrialCouponsCount = 10;
            d.AdGetRebirthCouponsCount = 10;
            d.DailyFreeRebirh = 1;
            return;
        }
        CheckDailyRefresh();
    }
}
