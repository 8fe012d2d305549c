using Lanternfall.Engine.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Run;

/// <summary>What a survived run has done this time, read by the unlock and achievement rules.</summary>
public readonly record struct VictoryFacts(
    int Difficulty,
    string Character,
    string Gun,
    int CharacterId,
    int GunId,
    bool Shot,
    bool ShotManually,
    bool Hitless,
    int MaxHP,
    int Summons);

/// <summary>
/// The rewards of a survived run on a map that allows them: the next Darkness level, the character's and gun's
/// cleared level, and the achievements, all written to the profile.
/// </summary>
public static class VictoryRewards
{
    /// <summary>The highest level that can ever be unlocked.</summary>
    public const int MaxDifficulty = 15;

    /// <summary>Records an achievement; the achievement manager installs its own (which also marks its panel).</summary>
    public static Action<AchieveType> UnlockAchievement { get => s_unlockAchievement.Value; set => s_unlockAchievement.Value = value; }

    private static readonly HostLocal<Action<AchieveType>> s_unlockAchievement = new(() => AchievementRecord.Unlock);

    /// <summary>Summoned allies alive in the scene.</summary>
    public static Func<int> SummonCount { get => s_summonCount.Value; set => s_summonCount.Value = value; }

    private static readonly HostLocal<Func<int>> s_summonCount = new(() => CountSummons);

    private static int CountSummons()
    {
        var list = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(Core.TagLayerUtil.PetsTag, list);
        return list.Count;
    }

    [ProcessConstant("a fixed table of achievements")]

    private static readonly Dictionary<string, AchieveType> s_guns = new(StringComparer.Ordinal)
    {
        ["RevolverData"] = AchieveType.ACH_REVOLVER,
        ["ShotgunData"] = AchieveType.ACH_SHOTGUN,
        ["CrossbowData"] = AchieveType.ACH_CROSSBOW,
        ["FlameCannon"] = AchieveType.ACH_FLAME_CANNON,
        ["DualSMGsData"] = AchieveType.ACH_SMGS,
        ["BatGunData"] = AchieveType.ACH_BATGUN,
        ["GrenadeLauncherData"] = AchieveType.ACH_GRENADE_LAUNCHER,
        ["MagicBowData"] = AchieveType.ACH_MAGICBOW,
    };

    [ProcessConstant("a fixed table of achievements")]

    private static readonly Dictionary<string, AchieveType> s_characters = new(StringComparer.Ordinal)
    {
        ["Shana"] = AchieveType.ACH_SHANA,
        ["Diamond"] = AchieveType.ACH_DIAMOND,
        ["Hina"] = AchieveType.ACH_HINA,
        ["Scarlett"] = AchieveType.ACH_SCARLETT,
        ["Spark"] = AchieveType.ACH_SPARK,
        ["Lilith"] = AchieveType.ACH_LILITH,
        ["Abby"] = AchieveType.ACH_ABBY,
        ["Luna"] = AchieveType.ACH_Luna,
        ["Yuki"] = AchieveType.ACH_Yuki,
    };

    /// <summary>Makes the host's achievement table (built from content on first use) while the battle loads, so the
    /// end screen of a won run does not build it.</summary>
    public static void Prepare() => _ = AchieveManager.Instance;

    /// <summary>The difficulty unlock and the clears, then the achievements.</summary>
    public static void Apply(in VictoryFacts f)
    {
        // One write for all of it: each unlock saves on its own, and a save is milliseconds of the end screen's frame.
        using var batch = SaveSystem.Batch();
        UnlockDifficulty(f);
        foreach (var a in Achievements(f)) UnlockAchievement(a);
    }

    public static void UnlockDifficulty(in VictoryFacts f)
    {
        var data = SaveSystem.data;
        if (f.Difficulty == data.difficultyUnlocked && f.Difficulty <= MaxDifficulty - 1)
        {
            data.difficultyUnlocked += 1;
            SaveSystem.Save();
        }
        if (f.CharacterId > 0) SaveSystem.SetGHDiffClear(f.CharacterId, f.Difficulty, true);
        if (f.GunId > 0) SaveSystem.SetGHDiffClear(f.GunId, f.Difficulty, true);
    }

    /// <summary>The achievements a survived run earns, in the order they are checked.</summary>
    public static List<AchieveType> Achievements(in VictoryFacts f)
    {
        var earned = new List<AchieveType> { AchieveType.ACH_SURVIVE20 };
        if (!f.Shot) earned.Add(AchieveType.ACH_PACIFIST);
        if (!f.ShotManually && f.Character == "Abby" && f.Gun == "GrenadeLauncherData") earned.Add(AchieveType.ACH_RECKLESS);
        if (f.Hitless) earned.Add(AchieveType.ACH_NIMBLE);
        if (f.MaxHP == 1) earned.Add(AchieveType.ACH_ON_THE_EDGE);
        if (f.Summons > 7) earned.Add(AchieveType.ACH_CATCH_THEM_ALL);
        switch (f.Difficulty)
        {
            case 1: earned.Add(AchieveType.ACH_DARKNESS1); break;
            case 5: earned.Add(AchieveType.ACH_DARKNESS5); break;
            case 10: earned.Add(AchieveType.ACH_DARKNESS10); break;
            case 15:
                earned.Add(AchieveType.ACH_DARKNESS15);
                if (s_guns.TryGetValue(f.Gun, out var gun)) earned.Add(gun);
                if (s_characters.TryGetValue(f.Character, out var character)) earned.Add(character);
                break;
        }
        return earned;
    }
}

/// <summary>The profile's list of earned achievements, until the achievement manager takes it over.</summary>
public static class AchievementRecord
{
    public static bool IsFinish(AchieveType type) => Array.IndexOf(SaveSystem.data.achieveFinish, (int)type) >= 0;

    /// <summary>Earns an achievement through the host's manager (appended to the profile and saved; one already
    /// earned changes nothing).</summary>
    public static void Unlock(AchieveType type)
    {
        var manager = AchieveManager.Instance;
        // The profile is the source of truth: a manager made before the profile was read catches up first.
        if (manager.finish.Count < SaveSystem.data.achieveFinish.Length) manager.LoadData(SaveSystem.data.achieveFinish);
        manager.UnlockAchievement(type);
    }
}
