using System.Text.Json;
using Lanternfall.Engine;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Services;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Save;

/// <summary>
/// Keeper of the one player profile of the host. The profile is read from "gamedata.json" in the data
/// folder on first access to <see cref="data"/>, completed by <see cref="Init"/>, and written back whole (atomically)
/// by <see cref="Save"/>, which also mirrors it to the cloud once a cloud baseline exists. Main thread only.
/// </summary>
public static partial class SaveSystem
{
    public const string FileName = "gamedata.json";

    /// <summary>Suffix of the copy kept of a profile file that could not be read, before a new one replaces it.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>Suffix of the copy kept of an earlier edition's profile when it is migrated.</summary>
    public const string LegacySuffix = ".legacy";

    /// <summary>Posted after every successful write of the profile file.</summary>
    public const string Data_Update = "Data_Update";

    /// <summary>Posted after <see cref="WatchRewardVideoCount"/> is set.</summary>
    public const string RewardVideo_Data_Update = "RewardVideo_Data_Update";

    // Legacy array positions to asset ids.
    [ProcessConstant("the earlier edition's fixed id order")]
    private static readonly int[] s_legacyHeroIds = { 106, 102, 105, 103, 107, 104, 101 };
    [ProcessConstant("the earlier edition's fixed id order")]
    private static readonly int[] s_legacyGunIds = { 206, 207, 202, 204, 203, 201, 205 };

    private static readonly HostLocal<GameSaveData?> s_data = new();

    public static string ProfilePath => Path.Combine(AppPaths.DataDir, FileName);

    /// <summary>The current profile; the first access loads the file and initialises it.</summary>
    public static GameSaveData data
    {
        get
        {
            if (s_data.Value is null)
            {
                Load();
                Init();
            }
            return s_data.Value!;
        }
        set => s_data.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool IsLoaded => s_data.Value is not null;

    private static readonly HostLocal<SaveData?> s_oldData = new();

    /// <summary>The earlier edition's profile found at load, until the process ends; null when there was none.</summary>
    public static SaveData? oldData { get => s_oldData.Value; private set => s_oldData.Value = value; }

    private static readonly HostLocal<int> s_onTryUseGun = new(() => -1);

    /// <summary>Asset id of a gun lent for the next run (a trial), -1 = none. Counts as usable while set; not saved.</summary>
    public static int OnTryUseGun { get => s_onTryUseGun.Value; set => s_onTryUseGun.Value = value; }

    private static readonly HostLocal<int> s_onTryUseHero = new(() => -1);

    /// <summary>Asset id of a character lent for the next run, -1 = none.</summary>
    public static int OnTryUseHero { get => s_onTryUseHero.Value; set => s_onTryUseHero.Value = value; }

    private static readonly HostLocal<bool> s_runesInTrial = new();

    /// <summary>While set, every rune reads as equippable at its maximum level for the next run; not saved.</summary>
    public static bool RunesInTrial { get => s_runesInTrial.Value; set => s_runesInTrial.Value = value; }

    /// <summary>Forgets the profile and every run-time marker; the next access to <see cref="data"/> reads the file again.</summary>
    public static void Unload()
    {
        s_data.Value = null;
        oldData = null;
        CloudData = null;
        OnTryUseGun = -1;
        OnTryUseHero = -1;
        RunesInTrial = false;
        s_loadRefused.Value = null;
    }

    /// <summary>Builds the encoder's byte table ahead of the first save (start-up); saving also builds it on demand.</summary>
    public static void BuildByteTable() => BitText.BuildTable();

    /// <summary>Largest profile file read (bit-text is 16 characters per JSON character); anything bigger is refused.</summary>
    public const int MaxProfileBytes = 32 << 20;

    /// <summary>Largest point balance; earnings beyond it are not counted (no wrap into negative numbers).</summary>
    public const int PointsCap = 2_000_000_000;

    private static readonly HostLocal<string?> s_loadRefused = new();
    private static readonly HostLocal<string?> s_readOnly = new();

    /// <summary>
    /// Why saves do not reach the file this session (null: they do): the profile file could not be read nor moved
    /// aside, or another game holds the data folder. Play goes on; the profile lives in memory only.
    /// </summary>
    public static string? SavesRefused => s_readOnly.Value ?? s_loadRefused.Value;

    /// <summary>Set at start-up when the data folder is not this game's to write (another game holds it); kept across reloads.</summary>
    public static string? ReadOnlyReason
    {
        get => s_readOnly.Value;
        set
        {
            s_readOnly.Value = value;
            if (value is not null) SaveNotice.Post(SaveNotice.FolderInUseKey);
        }
    }

    private static readonly HostLocal<Func<string, byte[]>?> s_readFile = new();

    /// <summary>Reads the profile file's bytes (tests replace it to stand for an unreadable file; root reads anything).</summary>
    public static Func<string, byte[]>? ReadFileOverride { get => s_readFile.Value; set => s_readFile.Value = value; }

    /// <summary>
    /// Reads the profile file into <see cref="data"/> (without <see cref="Init"/>). A missing or empty file gives a
    /// new profile; an earlier edition's file gives a new profile plus <see cref="oldData"/> for migration; a file that
    /// cannot be read or parsed is moved aside (<see cref="UnreadableSuffix"/>) before it can ever be overwritten, and
    /// when even that fails, saves are refused for the session (<see cref="SavesRefused"/>).
    /// </summary>
    public static void Load()
    {
        oldData = null;
        AtomicFile.RemoveLeftovers(ProfilePath, EngineLog.Warning);
        AtomicFile.RemoveLeftovers(BackupPath, EngineLog.Warning);
        s_data.Value = ReadProfile();
    }

    private static GameSaveData ReadProfile()
    {
        string path = ProfilePath;
        string text;
        try
        {
            bool exists = File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
            if (!exists) return new GameSaveData();
            var bytes = ReadFileOverride is { } read ? read(path) : AtomicFile.ReadAllBytesCapped(path, MaxProfileBytes);
            text = System.Text.Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Unreadable(path, e.Message);
        }
        // The game never writes an empty profile: one is what a crash of the file system leaves.
        if (text.Length == 0) return ReadBackup() ?? new GameSaveData();

        if (BitText.IsBitText(text))
        {
            var profile = FromJson<GameSaveData>(BitText.Decode(text), init: false);
            if (profile is not null) return ClampPoints(Normalize(profile));
            return Unreadable(path, "the profile text does not parse");
        }

        // The current profile written as plain JSON (by hand, or by a tool) is current, not an earlier edition's.
        if (LooksLikeCurrentProfile(text))
        {
            var plain = FromJson<GameSaveData>(text, init: false);
            if (plain is not null)
            {
                EngineLog.Warning($"Profile '{path}' is plain JSON; read as the current form (the next save writes it encoded)");
                return ClampPoints(Normalize(plain));
            }
            return Unreadable(path, "the plain JSON profile does not parse");
        }

        // An earlier edition's profile. Its binary object stream form is not read: such a file is kept aside instead.
        var legacy = FromJson<SaveData>(text, init: false);
        if (legacy is null)
        {
            return Unreadable(path, "neither a profile nor an earlier edition's profile");
        }
        EngineLog.Warning($"Profile '{path}' is an earlier edition's; migrating it");
        oldData = legacy;
        try
        {
            AtomicFile.KeepAside(path, LegacySuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy the migration must not replace the only record of that progress.
            s_loadRefused.Value = $"the earlier edition's profile could not be copied aside ({e.Message})";
            EngineLog.Warning($"Could not keep a copy of the earlier profile: {e.Message}; progress is not saved this session");
            SaveNotice.Post(SaveNotice.ReadOnlyKey);
        }
        return new GameSaveData();
    }

    // Keys only the current record has; an earlier edition's record has none of them.
    [ProcessConstant("the current record's own key names")]
    private static readonly string[] s_currentOnlyKeys = { "AssetsUnlocks", "SaveRuneDatas", "GHDiffClearDatas", "LastUseHero", "LsatUseGun", "RuneOnSelect", "DeviceId", "nextAdRefreshTime" };

    private static bool LooksLikeCurrentProfile(string text)
    {
        if (!IsValidJson(text)) return false;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (Array.IndexOf(s_currentOnlyKeys, p.Name) >= 0) return true;
        }
        // A key that escapes half a surrogate pair cannot be unescaped: judge by the key names as written.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            foreach (var key in s_currentOnlyKeys)
                if (text.Contains("\"" + key + "\"", StringComparison.Ordinal)) return true;
        }
        catch (System.Text.Json.JsonException) { }
        return false;
    }

    /// <summary>
    /// A profile file that cannot be used: moved out of the way, then the copy the last save left beside it is
    /// taken when it reads; if the move fails, the file is never overwritten (saves are refused).
    /// </summary>
    private static GameSaveData Unreadable(string path, string reason)
    {
        if (!SetAside(path, reason)) return new GameSaveData();
        if (ReadBackup() is { } restored) return restored;
        SaveNotice.Post(SaveNotice.KeptAsideKey);
        return new GameSaveData();
    }

    /// <summary>Moves a file the game could not read out of the way; if that fails, it is never overwritten.</summary>
    private static bool SetAside(string path, string reason)
    {
        try
        {
            string kept = AtomicFile.MoveAside(path, UnreadableSuffix);
            EngineLog.Warning($"Profile '{path}' could not be read ({reason}); the file is kept as '{kept}'");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            s_loadRefused.Value = $"the profile '{path}' could not be read ({reason}) nor moved aside ({e.Message})";
            EngineLog.Warning($"Profile '{path}' could not be read ({reason}) nor moved aside ({e.Message}); progress is not saved this session");
            SaveNotice.Post(SaveNotice.ReadOnlyKey);
            return false;
        }
    }

    /// <summary>The copy of the profile every save leaves beside it ("gamedata.json.bak"), or null when it does not read.</summary>
    private static GameSaveData? ReadBackup()
    {
        string path = BackupPath;
        try
        {
            if (!File.Exists(path)) return null;
            string text = System.Text.Encoding.UTF8.GetString(AtomicFile.ReadAllBytesCapped(path, MaxProfileBytes));
            if (!BitText.IsBitText(text)) return null;
            var profile = FromJson<GameSaveData>(BitText.Decode(text), init: false);
            if (profile is null) return null;
            EngineLog.Warning($"Profile restored from the copy of the last save, '{path}'");
            SaveNotice.Post(SaveNotice.RestoredKey);
            return ClampPoints(Normalize(profile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            EngineLog.Warning($"The copy of the last save '{path}' does not read either: {e.Message}");
            return null;
        }
    }

    public const string BackupSuffix = ".bak";

    public static string BackupPath => ProfilePath + BackupSuffix;

    /// <summary>The profile file, replaced atomically, then its copy (not flushed: it only stands in when the profile is lost).</summary>
    private static void WriteProfile(ReadOnlySpan<byte> bytes)
    {
        AtomicFile.WriteAllBytes(ProfilePath, bytes);
        try
        {
            AtomicFile.WriteAllBytes(BackupPath, bytes, flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (s_backupWarned.Value) return;
            s_backupWarned.Value = true;
            EngineLog.Warning($"The copy of the profile could not be written to '{BackupPath}': {e.Message} (said once)");
        }
    }

    private static readonly HostLocal<bool> s_backupWarned = new();

    /// <summary>
    /// Completes a loaded or new profile: device id, the lists, gifts and their last-used choice, one level entry per
    /// rune, one clear entry per gun and character, the selection without unlearned runes, the legacy migration.
    /// </summary>
    public static void Init()
    {
        var d = data;
        if (string.IsNullOrEmpty(d.DeviceId)) d.DeviceId = SDKStyle.GetDeviceId;
        Normalize(d);

        var statics = StaticDataManager.Instance;
        // Without the static data a new profile gets no gifts, runes or clear entries until a later start: the game
        // makes the static data before any scene, so this is a fault in start-up order.
        if (statics is null) EngineLog.Error("Profile initialised before the static data exists");
        var guns = statics?.GunStaticDatas ?? Array.Empty<BaseStaticData>();
        var heroes = statics?.HeroStaticDatas ?? Array.Empty<BaseStaticData>();
        var runes = statics?.RuneStaticDatas ?? Array.Empty<BaseStaticData>();

        if (d.AssetsUnlocks.Count == 0)
        {
            foreach (var gun in guns)
            {
                if (gun is null || !gun.IsGift) continue;
                d.AssetsUnlocks.Add(gun.ID);
                d.LsatUseGun = gun.ID;
            }
            foreach (var hero in heroes)
            {
                if (hero is null || !hero.IsGift) continue;
                d.AssetsUnlocks.Add(hero.ID);
                d.LastUseHero = hero.ID;
            }
        }
        // Every rune has its entry, also runes added after the profile was made (a level bought for a rune without
        // one would otherwise be lost).
        foreach (var rune in runes)
            if (rune is not null && GetRuneLvByData(d, rune.ID) < 0) d.SaveRuneDatas.Add(new SaveRuneData(rune.ID, 0));
        if (d.GHDiffClearDatas.Count == 0)
        {
            foreach (var gun in guns)
                if (gun is not null) d.GHDiffClearDatas.Add(new DiffClearData(gun.ID, -1));
            foreach (var hero in heroes)
                if (hero is not null) d.GHDiffClearDatas.Add(new DiffClearData(hero.ID, -1));
        }
        Bound(d, runes);
        for (int i = d.RuneOnSelect.Count - 1; i >= 0; i--)
            if (GetRuneLv(d.RuneOnSelect[i]) < 1) d.RuneOnSelect.RemoveAt(i);

        if (oldData is not null)
        {
            try
            {
                DataRecovery();
            }
            catch (Exception e)
            {
                Log.GameWarning($"Legacy profile migration stopped: {e}");
            }
        }
        if (d.difficultyUnlocked < 0) d.difficultyUnlocked = 0;
    }

    /// <summary>Missing lists and arrays (absent or null in the text) become empty ones.</summary>
    private static GameSaveData Normalize(GameSaveData d)
    {
        d.achieveFinish ??= Array.Empty<int>();
        d.RuneOnSelect ??= new List<int>();
        d.SaveRuneDatas ??= new List<SaveRuneData>();
        d.AssetsUnlocks ??= new List<int>();
        d.GHDiffClearDatas ??= new List<DiffClearData>();
        d.DeviceId ??= "";
        // An id owned twice (an edited file) would count twice towards what the player owns.
        if (d.AssetsUnlocks.Count > 1 && d.AssetsUnlocks.Distinct().Count() != d.AssetsUnlocks.Count)
        {
            EngineLog.Warning("Profile lists an owned item more than once; each is kept once");
            var seen = new HashSet<int>();
            d.AssetsUnlocks.RemoveAll(id => !seen.Add(id));
        }
        d.SaveRuneDatas.RemoveAll(r => r is null);
        d.GHDiffClearDatas.RemoveAll(c => c is null);
        return d;
    }

    /// <summary>
    /// Counts and levels an edited file put out of range, brought within (one warning): rune levels 0..the rune's
    /// highest, clears -1 and up, counts and coupons not negative, each equipped rune once. Menus index price tables
    /// by these levels.
    /// </summary>
    private static void Bound(GameSaveData d, BaseStaticData[] runes)
    {
        var fixedNames = new List<string>();
        foreach (var r in d.SaveRuneDatas)
        {
            int max = int.MaxValue;
            foreach (var rune in runes)
                if (rune is not null && rune.ID == r.AssetsId) max = rune is Meta.RuneData rd ? Math.Max(0, rd.maxLevel) : rune.UnlockPrice?.Length ?? 0;
            int lv = Math.Clamp(r.Lv, 0, max);
            if (lv != r.Lv) fixedNames.Add($"rune {r.AssetsId} level {r.Lv}");
            r.Lv = lv;
        }
        foreach (var c in d.GHDiffClearDatas)
        {
            if (c.DiffLv >= -1) continue;
            fixedNames.Add($"clear {c.AssetsId} {c.DiffLv}");
            c.DiffLv = -1;
        }
        int before = d.RuneOnSelect.Count;
        var seen = new HashSet<int>();
        d.RuneOnSelect.RemoveAll(id => !seen.Add(id));
        if (d.RuneOnSelect.Count != before) fixedNames.Add("runes equipped twice");
        int NotNegative(int v, string name)
        {
            if (v >= 0) return v;
            fixedNames.Add($"{name} {v}");
            return 0;
        }
        d.TrialCouponsCount = NotNegative(d.TrialCouponsCount, nameof(d.TrialCouponsCount));
        d.RebirthCouponsCount = NotNegative(d.RebirthCouponsCount, nameof(d.RebirthCouponsCount));
        d.AdGetTrialCouponsCount = NotNegative(d.AdGetTrialCouponsCount, nameof(d.AdGetTrialCouponsCount));
        d.AdGetRebirthCouponsCount = NotNegative(d.AdGetRebirthCouponsCount, nameof(d.AdGetRebirthCouponsCount));
        d.DailyFreeRebirh = NotNegative(d.DailyFreeRebirh, nameof(d.DailyFreeRebirh));
        d.watchUnlockHeroCount = NotNegative(d.watchUnlockHeroCount, nameof(d.watchUnlockHeroCount));
        d.watchUnlockGunCount = NotNegative(d.watchUnlockGunCount, nameof(d.watchUnlockGunCount));
        d.watchUnlockDailyGiftCount = NotNegative(d.watchUnlockDailyGiftCount, nameof(d.watchUnlockDailyGiftCount));
        d.WatchRewardVideoCount = NotNegative(d.WatchRewardVideoCount, nameof(d.WatchRewardVideoCount));
        d.SkinRewardVideoStep = NotNegative(d.SkinRewardVideoStep, nameof(d.SkinRewardVideoStep));
        if (fixedNames.Count > 0) EngineLog.Warning($"Profile values out of range brought within: {string.Join(", ", fixedNames.Take(12))}");
    }

    /// <summary>A balance read from the file outside 0..<see cref="PointsCap"/> (edited, or wrapped by an older build) is brought within.</summary>
    private static GameSaveData ClampPoints(GameSaveData d)
    {
        if (d.points >= 0 && d.points <= PointsCap) return d;
        EngineLog.Warning($"Profile points {d.points} outside 0..{PointsCap}; kept within");
        d.points = Math.Clamp(d.points, 0, PointsCap);
        return d;
    }

    /// <summary>
    /// Carries an earlier edition's progress into the profile: points, owned characters and guns, difficulty,
    /// achievements and the highest clears; then saves, which replaces the old file by the current form.
    /// </summary>
    public static void DataRecovery()
    {
        var old = oldData;
        if (old is null) return;
        var statics = StaticDataManager.Instance;
        var guns = statics?.GunStaticDatas ?? Array.Empty<BaseStaticData>();
        var heroes = statics?.HeroStaticDatas ?? Array.Empty<BaseStaticData>();

        if (old.points > 0) Points = old.points;
        UnlockByPosition(old.characterUnlocks, heroes);
        UnlockByPosition(old.gunUnlocks, guns);
        if (old.difficultyUnlocked > 0) data.difficultyUnlocked = old.difficultyUnlocked;
        if (old.achieveFinish is { Length: > 0 }) data.achieveFinish = (int[])old.achieveFinish.Clone();

        var heroClears = old.characterHighestClear ?? Array.Empty<int>();
        for (int i = 0; i < heroClears.Length && i < s_legacyHeroIds.Length; i++)
            SetGHDiffClear(s_legacyHeroIds[i], heroClears[i], false);
        var gunClears = old.gunHighestClear ?? Array.Empty<int>();
        for (int i = 0; i < gunClears.Length && i < s_legacyGunIds.Length; i++)
            SetGHDiffClear(s_legacyGunIds[i], gunClears[i], false);

        // The points save above already replaced the old file: write the rest too, or a quit before the next save
        // would lose the migrated unlocks and clears (the old file is no longer read once it is bit-text).
        Save();
    }

    private static void UnlockByPosition(UnlockData? unlocks, BaseStaticData[] items)
    {
        if (unlocks?.unlocks is null) return;
        for (int i = 0; i < unlocks.unlocks.Length && i < items.Length; i++)
            if (unlocks.unlocks[i] && items[i] is not null) UnclockItem(items[i].ID, false);
    }

    /// <summary>Writes the profile file, posts <see cref="Data_Update"/>, then uploads when the cloud copy has no more progress.</summary>
    public static void Save() => SaveAndUpload(force: false);

    /// <summary>As <see cref="Save"/>, but uploads whenever a cloud baseline and a device id exist.</summary>
    public static void ForceSave() => SaveAndUpload(force: true);

    private static readonly HostLocal<bool> s_inMemoryOnly = new();

    /// <summary>Set while a replay plays: it runs on the profile it was recorded with, which is never written.</summary>
    public static bool InMemoryOnly { get => s_inMemoryOnly.Value; set => s_inMemoryOnly.Value = value; }

    private static readonly HostLocal<(int depth, bool asked, bool force)> s_batch = new();

    /// <summary>Saves asked for until the returned scope closes are written once, as it closes: a moment that
    /// changes the profile several times (the rewards of a won run) writes the file once, not once per change.</summary>
    public static SaveBatch Batch()
    {
        var b = s_batch.Value;
        s_batch.Value = (b.depth + 1, b.asked, b.force);
        return new SaveBatch();
    }

    /// <summary>The scope of <see cref="Batch"/>.</summary>
    public readonly struct SaveBatch : IDisposable
    {
        public void Dispose()
        {
            var b = s_batch.Value;
            if (b.depth <= 0) return;
            if (b.depth > 1)
            {
                s_batch.Value = (b.depth - 1, b.asked, b.force);
                return;
            }
            s_batch.Value = default;
            if (b.asked) SaveAndUpload(b.force);
        }
    }

    private static void SaveAndUpload(bool force)
    {
        if (s_batch.Value is { depth: > 0 } batch)
        {
            s_batch.Value = (batch.depth, true, batch.force || force);
            return;
        }
        Log.GameLog(force ? "ForceSaveData" : "SaveData");
        if (InMemoryOnly) return;
        var profile = data;
        string json;
        if (SavesRefused is { } refused)
        {
            LastSaveFailed = true;
            Log.GameLog($"Save skipped: {refused}");
            return;
        }
        try
        {
            json = SaveJson.ToJson(profile);
            WriteProfile(BitText.EncodeToBuffer(json));
        }
        catch (Exception e)
        {
            // The profile stays in memory and the next save tries again; the player is told once.
            LastSaveFailed = true;
            FailedSaves++;
            EngineLog.Warning($"Profile could not be saved to '{ProfilePath}': {e.Message}");
            SaveNotice.Post(SaveNotice.NotSavedKey);
            return;
        }
        LastSaveFailed = false;
        NotificationCenter.instance.PostNotification(Data_Update);

        try
        {
            if (string.IsNullOrEmpty(profile.DeviceId) || CloudData is null) return;
            if (!force && GetDataCoinValue(profile) < GetDataCoinValue(CloudData)) return;
            Log.GameLog("SaveCloudData");
            if (IsValidJson(json)) GameBetaAPI.UpdateCloudData(SDKStyle.GetDeviceId, json, null);
        }
        catch (Exception e)
        {
            Log.GameWarning($"Cloud upload could not start: {e.Message}");
        }
    }

    private static readonly HostLocal<bool> s_lastSaveFailed = new();

    /// <summary>The last save did not reach the file (refused, or the write failed).</summary>
    public static bool LastSaveFailed { get => s_lastSaveFailed.Value; private set => s_lastSaveFailed.Value = value; }

    private static readonly HostLocal<int> s_failedSaves = new();

    /// <summary>Saves whose write failed this session (a full disk, a folder turned read-only).</summary>
    public static int FailedSaves { get => s_failedSaves.Value; private set => s_failedSaves.Value = value; }

    /// <summary>Overwrites the file with a new profile; the profile in memory is left as it is.</summary>
    public static void Clear()
    {
        if (SavesRefused is not null) return;
        try
        {
            WriteProfile(BitText.EncodeToBuffer(SaveJson.ToJson(new GameSaveData())));
        }
        catch (Exception e)
        {
            EngineLog.Warning($"Profile could not be cleared at '{ProfilePath}': {e.Message}");
            return;
        }
        NotificationCenter.instance.PostNotification(Data_Update);
    }

    /// <summary>
    /// Parses <paramref name="json"/> when it looks like JSON; otherwise, or when parsing fails (logged), a new
    /// <typeparamref name="T"/> if <paramref name="init"/> is set, else null.
    /// </summary>
    public static T? FromJson<T>(string? json, bool init) where T : class, new()
    {
        if (IsValidJson(json))
        {
            try
            {
                var value = SaveJson.Parse<T>(json!);
                if (value is not null) return value;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                Log.GameWarning($"{typeof(T).Name} JSON could not be parsed: {e.Message}");
            }
        }
        return init ? new T() : null;
    }

    /// <summary>Non-blank text that, trimmed, is wrapped in {} or [].</summary>
    public static bool IsValidJson(string? strInput)
    {
        if (string.IsNullOrWhiteSpace(strInput)) return false;
        var s = strInput.AsSpan().Trim();
        return (s[0] == '{' && s[^1] == '}') || (s[0] == '[' && s[^1] == ']');
    }
}
