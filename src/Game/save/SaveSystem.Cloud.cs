using Lanternfall.Game.Core;
using Lanternfall.Game.Services;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Save;

// The cloud copy: the baseline received at start-up, the merge with the local profile and the coin value that
// decides which copy has more progress.
public static partial class SaveSystem
{
    private static readonly HostLocal<GameSaveData?> s_cloudData = new();

    /// <summary>
    /// The cloud copy received at start-up, or null: no answer yet (or none this run), and then nothing is uploaded.
    /// Cleared when the loading scene starts; never updated after an upload.
    /// </summary>
    public static GameSaveData? CloudData { get => s_cloudData.Value; set => s_cloudData.Value = value; }

    /// <summary>
    /// Progress measured in points: the balance, the first price of every owned character, gun and ad skin, the
    /// prices of every learned rune level, the unlocked difficulty and one per finished achievement. Summed in 64 bits,
    /// so extreme counts in a copy cannot wrap round and make it look richer or poorer than it is.
    /// </summary>
    public static long GetDataCoinValue(GameSaveData gamesavedata)
    {
        var d = gamesavedata;
        long value = d.points;
        var owned = d.AssetsUnlocks;
        if (StaticDataManager.Instance is { } statics)
        {
            if (owned is not null)
            {
                foreach (var hero in statics.HeroStaticDatas)
                    if (hero is not null && owned.Contains(hero.ID)) value += hero.FirstPrice;
                foreach (var gun in statics.GunStaticDatas)
                    if (gun is not null && owned.Contains(gun.ID)) value += gun.FirstPrice;
                foreach (var skin in statics.AdSkinStaticDatas)
                    if (owned.Contains(skin.ID)) value += skin.FirstPrice;
            }
            foreach (var rune in statics.RuneStaticDatas)
            {
                if (rune is null) continue;
                int level = Math.Min(GetRuneLvByData(d, rune.ID), rune.UnlockPrice.Length);
                for (int i = 0; i < level; i++) value += rune.UnlockPrice[i];
            }
        }
        if (d.difficultyUnlocked >= 0) value += d.difficultyUnlocked;
        value += d.achieveFinish?.Length ?? 0;
        return value;
    }

    /// <summary>
    /// Merges the cloud answer into the local profile, once per start. <paramref name="Isinit"/>: the service holds
    /// no profile for this device, so the local one becomes the baseline. Otherwise the copy with more progress
    /// wins: a richer local profile is saved (and so uploaded), a cloud copy at least as rich replaces the local one.
    /// An empty <paramref name="cloudStr"/> (no answer) changes nothing and leaves uploads off.
    /// </summary>
    public static void SetCloudData(string? cloudStr, bool Isinit)
    {
        try
        {
            string device = SDKStyle.GetDeviceId;
            if (Isinit)
            {
                if (!BelongsToThisDevice(data, device))
                {
                    data = new GameSaveData();
                    Init();
                }
                CloudData = Copy(data);
                return;
            }
            if (string.IsNullOrEmpty(cloudStr)) return;

            var cloud = FromJson<GameSaveData>(cloudStr, init: false);
            string? problem = cloud is null ? null : CloudProfileProblem(cloud);
            if (problem is not null)
            {
                EngineLog.Warning($"Cloud profile refused ({problem}); keeping the local profile");
                CloudData = new GameSaveData();
                return;
            }
            if (cloud is null)
            {
                // An unreadable cloud copy holds no progress we could adopt: keep the local profile, and let the
                // next save replace the cloud copy.
                EngineLog.Warning("Cloud profile could not be parsed; keeping the local profile");
                CloudData = new GameSaveData();
                return;
            }
            CloudData = Normalize(cloud);
            if (!BelongsToThisDevice(data, device))
            {
                KeepLocalBackup();
                data = Normalize(SaveJson.Parse<GameSaveData>(cloudStr)!);
                return;
            }
            if (GetDataCoinValue(CloudData) < GetDataCoinValue(data)) Save();
            else
            {
                KeepLocalBackup();
                data = Normalize(SaveJson.Parse<GameSaveData>(cloudStr)!);
            }
        }
        catch (Exception e)
        {
            Log.GameWarning($"Cloud profile merge failed: {e.Message}");
        }
    }

    /// <summary>
    /// A profile made before the device was known (empty id) is this device's: it takes the id instead of being
    /// thrown away as another device's.
    /// </summary>
    private static bool BelongsToThisDevice(GameSaveData d, string device)
    {
        if (string.IsNullOrEmpty(d.DeviceId)) d.DeviceId = device;
        return d.DeviceId == device;
    }

    private static GameSaveData Copy(GameSaveData d) => Normalize(SaveJson.Parse<GameSaveData>(SaveJson.ToJson(d))!);
}
