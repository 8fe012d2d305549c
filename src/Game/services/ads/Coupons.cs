using Lanternfall.Game.Save;

namespace Lanternfall.Game.Services;

public enum CouponsType
{
    Trial = 0,
    Rebirth = 1,
}

/// <summary>The two coupon counters of the profile and today's allowance of coupons won by videos.</summary>
public static class CouponBook
{
    /// <summary>Coupons a day's videos may win, per type.</summary>
    public const int DailyAdAllowance = 10;

    public static int Count(CouponsType type) => type == CouponsType.Trial ? SaveSystem.TrialCouponsCount : SaveSystem.RebirthCouponsCount;

    public static int AdAllowance(CouponsType type) => type == CouponsType.Trial ? SaveSystem.AdGetTrialCouponsCount : SaveSystem.AdGetRebirthCouponsCount;

    /// <summary>Analytics card type: 1 rebirth, 2 trial.</summary>
    public static int CardType(CouponsType type) => type == CouponsType.Trial ? 2 : 1;

    public static bool TryParse(string? text, out CouponsType type)
    {
        switch (text)
        {
            case nameof(CouponsType.Trial): type = CouponsType.Trial; return true;
            case nameof(CouponsType.Rebirth): type = CouponsType.Rebirth; return true;
            default: type = default; return false;
        }
    }

    /// <summary>Spends one coupon (saved); false with none.</summary>
    public static bool Use(CouponsType type)
    {
        if (Count(type) <= 0) return false;
        if (type == CouponsType.Trial) SaveSystem.TrialCouponsCount--;
        else SaveSystem.RebirthCouponsCount--;
        SaveSystem.Save();
        return true;
    }

    /// <summary>
    /// A finished video's prize: one coupon out of today's allowance (saved, reported). False, and nothing granted,
    /// once the allowance is used up.
    /// </summary>
    public static bool GrantFromAd(CouponsType type)
    {
        if (AdAllowance(type) <= 0) return false;
        if (type == CouponsType.Trial)
        {
            SaveSystem.AdGetTrialCouponsCount--;
            SaveSystem.TrialCouponsCount++;
        }
        else
        {
            SaveSystem.AdGetRebirthCouponsCount--;
            SaveSystem.RebirthCouponsCount++;
        }
        SaveSystem.Save();
        SDKEventManager.OperatorCard(1, CardType(type), "ad");
        return true;
    }
}
