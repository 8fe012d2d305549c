using Lanternfall.Game.Services;

namespace Lanternfall.Game.Save;

/// <summary>
/// The player's profile: everything that outlives a run. Serialised by field name in declaration order; the names
/// are the file's keys letter for letter (<c>LsatUseGun</c>, <c>DailyFreeRebirh</c>), so never rename or reorder
/// them. Read and change it through <see cref="SaveSystem"/>.
/// </summary>
public sealed class GameSaveData
{
    public int points;

    /// <summary>Highest difficulty unlocked; never stored below 0, readers clamp to 0..15.</summary>
    public int difficultyUnlocked;

    public int[] achieveFinish = Array.Empty<int>();

    /// <summary>Asset id of the character used last; only ever an owned id.</summary>
    public int LastUseHero = 106;

    /// <summary>Asset id of the gun used last; only ever an owned id.</summary>
    public int LsatUseGun = 206;

    /// <summary>UTC Unix seconds of the next daily allowance reset (21:00 local).</summary>
    public long nextAdRefreshTime = SaveSystem.GetNextRefreshTime(SaveSystem.DailyRefreshHour);

    public int watchUnlockHeroCount = 10;
    public int watchUnlockGunCount = 10;

    /// <summary>Daily ad point gifts already taken today.</summary>
    public int watchUnlockDailyGiftCount;

    public int TrialCouponsCount;
    public int RebirthCouponsCount;
    public int AdGetTrialCouponsCount = 10;
    public int AdGetRebirthCouponsCount = 10;
    public int DailyFreeRebirh = 1;

    /// <summary>Equipped rune ids, in the order they were equipped.</summary>
    public List<int> RuneOnSelect = new();

    public List<SaveRuneData> SaveRuneDatas = new();

    /// <summary>Owned asset ids: characters, guns, skins.</summary>
    public List<int> AssetsUnlocks = new();

    /// <summary>Highest difficulty cleared per gun and per character.</summary>
    public List<DiffClearData> GHDiffClearDatas = new();

    /// <summary>The device the profile belongs to; empty until the device is known.</summary>
    public string DeviceId = SDKStyle.GetDeviceId;

    public int WatchRewardVideoCount;
    public int SkinRewardVideoStep;
}
