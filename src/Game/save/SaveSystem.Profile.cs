using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Save;

// Counters, ownership, clears and runes. Setters documented as saving call Save() after storing.
public static partial class SaveSystem
{
    /// <summary>Raised first by <see cref="SetRuneLv"/> with (rune id, level): the analytics "unlock_talent" report.</summary>
    public static event Action<int, int>? RuneLevelReported { add => s_runeLevelReported.Value += value; remove => s_runeLevelReported.Value -= value; }

    private static readonly HostLocal<Action<int, int>?> s_runeLevelReported = new();

    /// <summary>Point balance, kept within 0..<see cref="PointsCap"/>; saves.</summary>
    public static int Points
    {
        get => data.points;
        set
        {
            data.points = Math.Clamp(value, 0, PointsCap);
            Save();
        }
    }

    /// <summary>Adds (or takes, when negative) points in 64-bit arithmetic, kept within 0..<see cref="PointsCap"/>; saves.</summary>
    public static void AddPoints(long amount)
    {
        long sum = Math.Clamp(data.points + Math.Clamp(amount, -(long)PointsCap, PointsCap), 0, PointsCap);
        data.points = (int)sum;
        Save();
    }

    /// <summary>
    /// Buys an item: the price leaves the balance and the item becomes owned in one save, so a stop between the two
    /// can neither spend the points without the item nor give the item for nothing. False (nothing changes) when the
    /// item is owned already, the price is negative or the balance is short.
    /// </summary>
    public static bool TryPurchase(int assetsId, int price)
    {
        var d = data;
        if (price < 0 || IsGet(assetsId) || d.points < price) return false;
        d.points -= price;
        d.AssetsUnlocks.Add(assetsId);
        Save();
        return true;
    }

    public static int watchUnlockHeroCount
    {
        get => data.watchUnlockHeroCount;
        set => data.watchUnlockHeroCount = value;
    }

    public static int watchUnlockGunCount
    {
        get => data.watchUnlockGunCount;
        set => data.watchUnlockGunCount = value;
    }

    /// <summary>Saves.</summary>
    public static int watchUnlockDailyGiftCount
    {
        get => data.watchUnlockDailyGiftCount;
        set
        {
            data.watchUnlockDailyGiftCount = value;
            Save();
        }
    }

    /// <summary>Saves.</summary>
    public static long nextAdRefreshTime
    {
        get => data.nextAdRefreshTime;
        set
        {
            data.nextAdRefreshTime = value;
            Save();
        }
    }

    public static int TrialCouponsCount
    {
        get => data.TrialCouponsCount;
        set => data.TrialCouponsCount = value;
    }

    public static int RebirthCouponsCount
    {
        get => data.RebirthCouponsCount;
        set => data.RebirthCouponsCount = value;
    }

    public static int AdGetTrialCouponsCount
    {
        get => data.AdGetTrialCouponsCount;
        set => data.AdGetTrialCouponsCount = value;
    }

    public static int AdGetRebirthCouponsCount
    {
        get => data.AdGetRebirthCouponsCount;
        set => data.AdGetRebirthCouponsCount = value;
    }

    public static int DailyFreeRebirh
    {
        get => data.DailyFreeRebirh;
        set => data.DailyFreeRebirh = value;
    }

    /// <summary>Saves, then posts <see cref="RewardVideo_Data_Update"/> (the skin manager unlocks video skins on it).</summary>
    public static int WatchRewardVideoCount
    {
        get => data.WatchRewardVideoCount;
        set
        {
            data.WatchRewardVideoCount = value;
            Save();
            NotificationCenter.instance.PostNotification(RewardVideo_Data_Update);
        }
    }

    /// <summary>Index into the skin series unlock order; a value outside it is ignored. Saves.</summary>
    public static int SkinRewardVideoStep
    {
        get => data.SkinRewardVideoStep;
        set
        {
            int count = StaticDataManager.Instance?.SkinSeriesUnlockOrder.Length ?? 0;
            if (value < 0 || value >= count) return;
            data.SkinRewardVideoStep = value;
            Save();
        }
    }

    /// <summary>Owned characters (ids below 200).</summary>
    public static int IsGetHeroNums => CountOwned(static id => id < AssetIds.HeroLimit);

    /// <summary>Owned guns (ids 201–299).</summary>
    public static int IsGetGunNums => CountOwned(static id => id > AssetIds.HeroLimit && id <= AssetIds.LastGun);

    /// <summary>Owned ids above 300.</summary>
    public static int IsGetRunesNums => CountOwned(static id => id > AssetIds.OtherAbove);

    /// <summary>The equipped rune ids themselves (not a copy).</summary>
    public static List<int> RuneOnSelectList => data.RuneOnSelect;

    /// <summary>Stored setting "AdResetTalent" is 1.</summary>
    public static bool AdResetTalent => Settings.GetInt("AdResetTalent", 0) == 1;

    private static int CountOwned(Func<int, bool> inRange)
    {
        int n = 0;
        foreach (int id in data.AssetsUnlocks)
            if (inRange(id)) n++;
        return n;
    }

    /// <summary>Owned, or lent for the next run.</summary>
    public static bool IsUnlock(int assetsId) => assetsId == OnTryUseGun || assetsId == OnTryUseHero || IsGet(assetsId);

    /// <summary>Owned; trials do not count.</summary>
    public static bool IsGet(int assetsId) => data.AssetsUnlocks.Contains(assetsId);

    /// <summary>Records an id as owned (once); saves when asked and something changed.</summary>
    public static void UnclockItem(int assetsId, bool save)
    {
        if (IsGet(assetsId)) return;
        data.AssetsUnlocks.Add(assetsId);
        if (save) Save();
    }

    /// <summary>Highest difficulty cleared with the gun or character, -1 if none.</summary>
    public static int GetDiffLv(int assetsId)
    {
        foreach (var c in data.GHDiffClearDatas)
            if (c.AssetsId == assetsId) return c.DiffLv;
        return -1;
    }

    /// <summary>
    /// Raises the recorded clear to <paramref name="diffLv"/> (never lowers it). An id without an entry gets one
    /// when the static data knows it, and that is always saved; unknown ids are ignored.
    /// </summary>
    public static void SetGHDiffClear(int id, int diffLv, bool save)
    {
        foreach (var c in data.GHDiffClearDatas)
        {
            if (c.AssetsId != id) continue;
            if (c.DiffLv < diffLv)
            {
                c.DiffLv = diffLv;
                if (save) Save();
            }
            return;
        }
        if (StaticDataManager.Instance is { } statics && statics.StaticHasId(id))
        {
            data.GHDiffClearDatas.Add(new DiffClearData(id, diffLv));
            Save();
        }
    }

    /// <summary>Only an owned character becomes the last used.</summary>
    public static void SetLastUseHero(int assetsId, bool save)
    {
        if (!IsGet(assetsId)) return;
        data.LastUseHero = assetsId;
        if (save) Save();
    }

    /// <summary>Only an owned gun becomes the last used.</summary>
    public static void SetLastUseGun(int assetsId, bool save)
    {
        bool owned = IsGet(assetsId);
        Log.GameLog("assetsId = " + assetsId + " IsGet  " + owned);
        if (!owned) return;
        data.LsatUseGun = assetsId;
        if (save) Save();
    }

    /// <summary>The saved level of a rune, 0 if it has no entry.</summary>
    public static int GetRuneLv(int assetsId)
    {
        foreach (var r in data.SaveRuneDatas)
            if (r.AssetsId == assetsId) return r.Lv;
        return 0;
    }

    /// <summary>A rune's level in any profile (the cloud copy included), -1 if absent.</summary>
    public static int GetRuneLvByData(GameSaveData d, int assetsId)
    {
        if (d.SaveRuneDatas is null) return -1;
        foreach (var r in d.SaveRuneDatas)
            if (r is not null && r.AssetsId == assetsId) return r.Lv;
        return -1;
    }

    /// <summary>Reports the level to analytics, stores it in the rune's entry (none: nothing), saves when asked.</summary>
    public static void SetRuneLv(int assetsId, int lv, bool save)
    {
        s_runeLevelReported.Value?.Invoke(assetsId, lv);
        foreach (var r in data.SaveRuneDatas)
        {
            if (r.AssetsId != assetsId) continue;
            r.Lv = lv;
            break;
        }
        if (save) Save();
    }

    public static void ClearRuneSelect(bool save)
    {
        data.RuneOnSelect.Clear();
        Log.GameLog("ClearRuneSelect");
        if (save) Save();
    }

    /// <summary>Equips (appends once) or unequips a rune; saves when asked.</summary>
    public static void SelectAndCancelRune(int assetsId, bool select, bool save)
    {
        var selection = data.RuneOnSelect;
        if (select)
        {
            if (!selection.Contains(assetsId)) selection.Add(assetsId);
        }
        else
        {
            selection.Remove(assetsId);
        }
        if (save) Save();
    }

    /// <summary>
    /// Whether the rune is equipped. An equipped rune that is not learned (level 0, outside the full-level trial)
    /// is dropped from the selection on the way (not saved) and reads as not equipped.
    /// </summary>
    public static bool RuneOnSelectState(int assetsId)
    {
        if (RunesInTrial || GetRuneLv(assetsId) > 0) return data.RuneOnSelect.Contains(assetsId);
        data.RuneOnSelect.Remove(assetsId);
        return false;
    }
}
