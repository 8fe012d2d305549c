using Lanternfall.Engine;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Save;

// What a cloud copy must satisfy before it may replace the local profile, and the backup of the profile it replaces.
public static partial class SaveSystem
{
    /// <summary>The local profile a cloud copy replaced, next to the profile file.</summary>
    public const string CloudBackupSuffix = ".before-cloud";

    /// <summary>Coupons a profile may hold; far above what videos can win in years.</summary>
    public const int MaxCoupons = 100_000;

    public static string CloudBackupPath => ProfilePath + CloudBackupSuffix;

    /// <summary>
    /// Why <paramref name="d"/> may not replace the local profile, or null: counts outside their ranges, or ids the
    /// game does not know (owned items, equipped and learned runes).
    /// </summary>
    public static string? CloudProfileProblem(GameSaveData d)
    {
        if (d.points < 0 || d.points > PointsCap) return $"points {d.points} outside 0..{PointsCap}";
        if (d.difficultyUnlocked < -1 || d.difficultyUnlocked > 15) return $"difficulty {d.difficultyUnlocked} outside -1..15";
        if (Outside(d.TrialCouponsCount, MaxCoupons) || Outside(d.RebirthCouponsCount, MaxCoupons)) return "coupon count out of range";
        if (Outside(d.AdGetTrialCouponsCount, 10) || Outside(d.AdGetRebirthCouponsCount, 10) || Outside(d.watchUnlockHeroCount, 10)
            || Outside(d.watchUnlockGunCount, 10) || Outside(d.watchUnlockDailyGiftCount, 10) || Outside(d.DailyFreeRebirh, 1))
            return "daily allowance out of range";
        if (d.WatchRewardVideoCount < 0 || d.SkinRewardVideoStep < 0 || d.SkinRewardVideoStep > 1000) return "video counts out of range";
        if ((d.achieveFinish?.Length ?? 0) > 10_000 || (d.AssetsUnlocks?.Count ?? 0) > 10_000 || (d.SaveRuneDatas?.Count ?? 0) > 10_000
            || (d.RuneOnSelect?.Count ?? 0) > 10_000 || (d.GHDiffClearDatas?.Count ?? 0) > 10_000)
            return "too many entries";
        if (StaticDataManager.Instance is not { } statics) return null;
        foreach (int id in d.AssetsUnlocks ?? new List<int>())
            if (statics.GetStaticData<BaseStaticData>(id) is null) return $"unknown owned id {id}";
        foreach (int id in d.RuneOnSelect ?? new List<int>())
            if (statics.GetStaticData<BaseStaticData>(id) is null) return $"unknown equipped rune {id}";
        foreach (var r in d.SaveRuneDatas ?? new List<SaveRuneData>())
        {
            if (r is null) continue;
            if (statics.GetStaticData<BaseStaticData>(r.AssetsId) is not { } rune) return $"unknown rune {r.AssetsId}";
            int max = rune.UnlockPrice?.Length ?? 0;
            if (r.Lv < 0 || r.Lv > max) return $"rune {r.AssetsId} level {r.Lv} outside 0..{max}";
        }
        return null;
    }

    private static bool Outside(int value, int max) => value < 0 || value > max;

    /// <summary>Writes the profile about to be replaced by the cloud copy to <see cref="CloudBackupPath"/>.</summary>
    private static void KeepLocalBackup()
    {
        if (SavesRefused is not null) return;
        try
        {
            AtomicFile.WriteAllBytes(CloudBackupPath, BitText.EncodeToBuffer(SaveJson.ToJson(data)));
            Log.GameLog("Local profile kept as " + CloudBackupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Local profile could not be kept before the cloud copy replaced it: {e.Message}");
        }
    }
}
