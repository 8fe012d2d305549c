/*
 * Covers what a survived run brings: the achievements computed from a VictoryFacts, the next
 * difficulty level, and the lasting record of an achievement. The first is checked as a plain
 * function of its facts. The other two go through SaveSystem, so they unload the profile and read
 * it again to show that the change reached the disk.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using static Lanternfall.Game.Meta.AchieveType;

namespace Lanternfall.Game.Tests.Run;

public sealed class VictoryRewardsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-victory-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public VictoryRewardsTests()
    {
        EngineLog.ToConsole = false;
        // Each test instance gets its own randomly named folder, so a profile saved by one case is
        // not found by the next.
        AppPaths.UseSingleFolder(_dir);
    }

    public void Dispose()
    {
        _host.Dispose();
        // Paths move to the scratch folder before the deletion, so later code does not resolve
        // into a folder that is gone.
        TestFolders.UseScratchFolder();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The defaults describe a run that earns ACH_SURVIVE20 alone, so a row names just the facts
    /// that matter to it.
    /// </summary>
    private static VictoryFacts Facts(int difficulty = 0, string character = "Shana", string gun = "RevolverData",
        bool shot = true, bool manual = true, bool hitless = false, int maxHP = 5, int summons = 0)
        => new(difficulty, character, gun, 101, 201, shot, manual, hitless, maxHP, summons);

    /// <summary>
    /// Several rows are near misses: 8 summons earn ACH_CATCH_THEM_ALL and 7 do not, and a maximum
    /// of 1 HP earns ACH_ON_THE_EDGE while 2 does not. Darkness levels match exactly and do not add
    /// up: level 7 earns none, and level 15 earns ACH_DARKNESS15 without those for 5 or 10. The
    /// arrays are compared in order, so reordering the awards breaks rows with more than one.
    /// </summary>
    public static TheoryData<VictoryFacts, AchieveType[]> Cases => new()
    {
        { Facts(), new[] { ACH_SURVIVE20 } },
        { Facts(shot: false, manual: false), new[] { ACH_SURVIVE20, ACH_PACIFIST } },
        { Facts(character: "Abby", gun: "GrenadeLauncherData", manual: false), new[] { ACH_SURVIVE20, ACH_RECKLESS } },
        { Facts(character: "Abby", gun: "RevolverData", manual: false), new[] { ACH_SURVIVE20 } },
        { Facts(hitless: true, maxHP: 1, summons: 8), new[] { ACH_SURVIVE20, ACH_NIMBLE, ACH_ON_THE_EDGE, ACH_CATCH_THEM_ALL } },
        { Facts(summons: 7, maxHP: 2), new[] { ACH_SURVIVE20 } },
        { Facts(difficulty: 1), new[] { ACH_SURVIVE20, ACH_DARKNESS1 } },
        { Facts(difficulty: 5), new[] { ACH_SURVIVE20, ACH_DARKNESS5 } },
        { Facts(difficulty: 7), new[] { ACH_SURVIVE20 } },
        { Facts(difficulty: 10), new[] { ACH_SURVIVE20, ACH_DARKNESS10 } },
        { Facts(difficulty: 15, character: "Luna", gun: "MagicBowData"), new[] { ACH_SURVIVE20, ACH_DARKNESS15, ACH_MAGICBOW, ACH_Luna } },
        { Facts(difficulty: 15, character: "Yuki", gun: "FlameCannon"), new[] { ACH_SURVIVE20, ACH_DARKNESS15, ACH_FLAME_CANNON, ACH_Yuki } },
        { Facts(difficulty: 15, character: "Nobody", gun: "Stick"), new[] { ACH_SURVIVE20, ACH_DARKNESS15 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_survived_run_earns_the_achievements_of_the_table_in_order(VictoryFacts facts, AchieveType[] expected)
        => Assert.Equal(expected, VictoryRewards.Achievements(facts));

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(3, 3, 4)]
    [InlineData(2, 5, 5)]   // below the highest unlocked: nothing new
    [InlineData(14, 14, 15)]
    [InlineData(15, 15, 15)] // never beyond the last level
    public void Surviving_at_the_highest_unlocked_level_unlocks_the_next(int played, int unlocked, int after)
    {
        SaveSystem.data.difficultyUnlocked = unlocked;
        SaveSystem.Save();
        VictoryRewards.UnlockDifficulty(Facts(difficulty: played));
        Assert.Equal(after, SaveSystem.data.difficultyUnlocked);
        // Unloading drops the profile in memory, so the next read has to load it from the file.
        SaveSystem.Unload();
        Assert.Equal(after, SaveSystem.data.difficultyUnlocked); // saved
    }

    [Fact]
    public void An_achievement_is_recorded_once_and_saved_only_the_first_time()
    {
        int saves = 0;
        Action<object?, object?> onSave = (_, _) => saves++;
        // The observer is attached before the profile is read below, so the count of 2 also shows
        // that this read posts no Data_Update.
        NotificationCenter.instance.AddObserver(onSave, SaveSystem.Data_Update);
        _ = SaveSystem.data;
        AchievementRecord.Unlock(ACH_DARKNESS5);
        AchievementRecord.Unlock(ACH_DARKNESS5);
        AchievementRecord.Unlock(ACH_NIMBLE);
        Assert.Equal(2, saves);
        SaveSystem.Unload();
        // Finished achievements are stored as enum numbers in the order they were unlocked,
        // without duplicates.
        Assert.Equal(new[] { (int)ACH_DARKNESS5, (int)ACH_NIMBLE }, SaveSystem.data.achieveFinish);
        Assert.True(AchievementRecord.IsFinish(ACH_NIMBLE));
        Assert.False(AchievementRecord.IsFinish(ACH_PACIFIST));
    }
}
