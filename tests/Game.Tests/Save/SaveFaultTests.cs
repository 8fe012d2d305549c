/*
 * Drives the save code through failures of files, values and other processes. Faults are made for
 * real where possible: folders standing in the place of files, links, pipes, damaged bytes and
 * sleeping processes that act as another running game. Two outcomes recur: the game goes on with a
 * profile in memory, and what was on disk is kept, restored or left untouched. Loading is lazy, so
 * a fault has to be set up before the first access to SaveSystem.data or Points. The second class
 * covers the lock that lets one game at a time write to a data folder.
 */
using System.Diagnostics;
using System.Text;
using Lanternfall.Engine;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Tests.Save;

/// <summary>
/// What must never happen to the player's progress: a file the game could not read overwritten, a purchase half
/// done, a current profile taken for an old one, points wrapped around, another game's files deleted.
/// Tests run as root here, which reads any file whatever its mode: an unreadable profile is a read seam or a folder
/// standing where the file should be.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly SaveTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A profile unlike a new one: the points, last-used ids and levels all differ from the
    /// defaults, so a test can tell a real load from a fresh start.
    /// </summary>
    private static GameSaveData Rich()
    {
        var d = new GameSaveData { points = 611, difficultyUnlocked = 3, LastUseHero = 105, LsatUseGun = 202 };
        d.AssetsUnlocks.AddRange(new[] { 201, 203, 101, 104, 105, 202 });
        d.GHDiffClearDatas.Add(new DiffClearData(105, 4));
        d.SaveRuneDatas.Add(new SaveRuneData(401, 2));
        return d;
    }

    [Fact]
    public void A_profile_that_cannot_be_read_is_moved_aside_whole_before_the_first_save_and_the_player_is_told()
    {
        _bed.WriteProfileFile(Rich());
        byte[] original = File.ReadAllBytes(_bed.ProfilePath);
        // The bytes on disk are good and just the read fails. Set before the first access, because
        // that access loads.
        SaveSystem.ReadFileOverride = _ => throw new UnauthorizedAccessException("Access to the path is denied.");

        SaveSystem.Points = 20;

        Assert.Equal(original, File.ReadAllBytes(_bed.ProfilePath + SaveSystem.UnreadableSuffix));
        Assert.Equal(20, _bed.ReadFile().points);
        Assert.Contains(SaveNotice.KeptAsideKey, SaveNotice.Posted);
        // Moving the file aside worked, so later saves are allowed.
        Assert.Null(SaveSystem.SavesRefused);
    }

    /// <summary>
    /// The damage is done to the text of a real save. The flipped character is at index 200, which
    /// leaves the length and the digits of the bit-text valid, so it is the content that must give
    /// the damage away.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> Damage => new()
    {
        { "cut short", t => Encoding.ASCII.GetBytes(t[..(t.Length / 3)]) },
        { "a bit flipped in the JSON", t => Encoding.ASCII.GetBytes(t[..200] + (t[200] == '0' ? '1' : '0') + t[201..]) },
        { "emptied", _ => Array.Empty<byte>() },
        { "overwritten with zero bytes", t => new byte[t.Length] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_profile_is_restored_from_the_copy_of_the_last_save(string what, Func<string, byte[]> damage)
    {
        SaveSystem.Points = 250;
        // 250 - 200 leaves 50. This is the second save, so finding 50 later proves the copy is of
        // the last save, not the one before.
        Assert.True(PointsTracker.Purchase(202, 200));
        string good = File.ReadAllText(_bed.ProfilePath);
        Assert.Equal(good, File.ReadAllText(SaveSystem.BackupPath));
        // An emptied file is restored as well: with a backup present it does not count as a new
        // player.
        File.WriteAllBytes(_bed.ProfilePath, damage(good));

        SaveSystem.Unload();

        // The label is passed as the failure message to name the case.
        Assert.True(SaveSystem.data.points == 50, what);
        Assert.True(SaveSystem.IsGet(202));
        Assert.Contains(SaveNotice.RestoredKey, SaveNotice.Posted);
    }

    [Fact]
    public void A_profile_that_can_be_neither_read_nor_moved_is_never_written_over()
    {
        // A folder where the file should be: reading it fails and so does moving it as a file.
        Directory.CreateDirectory(_bed.ProfilePath);
        // A file inside gives the test something to find intact, and keeps the folder from being
        // empty.
        File.WriteAllText(Path.Combine(_bed.ProfilePath, "inside"), "the player's");

        // Both ways of saving are tried, the setter's own save and the explicit one, and both must
        // be refused.
        SaveSystem.Points = 20;
        SaveSystem.Save();

        Assert.NotNull(SaveSystem.SavesRefused);
        Assert.True(SaveSystem.LastSaveFailed);
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(_bed.ProfilePath, "inside")));
        Assert.Contains(SaveNotice.ReadOnlyKey, SaveNotice.Posted);
        // The refusal concerns the disk; the points still count in memory.
        Assert.Equal(20, SaveSystem.data.points);
    }

    [Fact]
    public void A_profile_linked_to_an_endless_device_is_not_read_and_the_link_is_kept()
    {
        // Windows has no such device, so the case ends here without checking anything.
        if (OperatingSystem.IsWindows()) return;
        File.CreateSymbolicLink(_bed.ProfilePath, "/dev/zero");
        var watch = Stopwatch.StartNew();

        Assert.Equal(0, SaveSystem.data.points);

        // Reading the device never reaches an end of file. The limit fails a load that reads on
        // for long before giving up.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
        // The link itself was moved, and it still points where it did.
        Assert.Equal("/dev/zero", new FileInfo(_bed.ProfilePath + SaveSystem.UnreadableSuffix).LinkTarget);
    }

    [Fact]
    public async Task A_pipe_in_the_profiles_place_is_not_waited_on()
    {
        if (OperatingSystem.IsWindows()) return;
        // Opening a named pipe for reading normally blocks until someone opens it for writing, and
        // nobody does here.
        using (var mk = Process.Start("mkfifo", _bed.ProfilePath)) mk.WaitForExit();
        var read = Task.Run(() => SaveSystem.data.points);
        // The load runs on another thread against a timer, so a blocked open fails the test
        // instead of hanging it. Assert.Same tells which of the two finished first.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal(0, await read);
    }

    [Fact]
    public void A_file_larger_than_any_profile_is_refused_not_read_whole()
    {
        string path = Path.Combine(_bed.Dir, "big");
        // SetLength gives the file its size without writing the content. One byte over the limit
        // is the smallest size that must be refused.
        using (var fs = File.Create(path)) fs.SetLength(SaveSystem.MaxProfileBytes + 1L);
        Assert.Throws<IOException>(() => AtomicFile.ReadAllBytesCapped(path, SaveSystem.MaxProfileBytes));
    }

    [Fact]
    public void A_purchase_spends_and_owns_in_one_save()
    {
        SaveSystem.Points = 400;
        // Counted after the setter's own save, so the difference below belongs to the purchase.
        int saves = _bed.DataUpdates;

        Assert.True(PointsTracker.Purchase(202, 300));

        // One update for both changes: 400 - 300 = 100 points and the new item reach the file
        // together, so no file exists with the points gone and the item missing.
        Assert.Equal(saves + 1, _bed.DataUpdates);
        var file = _bed.ReadFile();
        Assert.Equal(100, file.points);
        Assert.Contains(202, file.AssetsUnlocks);

        // Owned already, or too dear: nothing changes and nothing is written.
        Assert.False(PointsTracker.Purchase(202, 10));
        Assert.False(PointsTracker.Purchase(105, 500));
        // A negative price would add points, so it is refused too.
        Assert.False(PointsTracker.Purchase(105, -5));
        Assert.Equal(saves + 1, _bed.DataUpdates);
        Assert.Equal(100, SaveSystem.Points);
        Assert.False(SaveSystem.IsGet(105));
    }

    [Fact]
    public void A_current_profile_written_as_plain_json_is_read_as_current_not_migrated()
    {
        // An earlier edition's file is plain JSON as well, so the encoding cannot tell the two
        // forms apart; the content has to.
        File.WriteAllText(_bed.ProfilePath, SaveJson.ToJson(Rich()));

        var d = SaveSystem.data;

        Assert.Null(SaveSystem.oldData);
        Assert.Equal(611, d.points);
        Assert.Equal(new[] { 201, 203, 101, 104, 105, 202 }, d.AssetsUnlocks);
        Assert.Equal(4, SaveSystem.GetDiffLv(105));
        Assert.Equal(2, SaveSystem.GetRuneLv(401));
        Assert.Equal((105, 202), (d.LastUseHero, d.LsatUseGun));
        Assert.False(File.Exists(_bed.ProfilePath + SaveSystem.LegacySuffix));
    }

    /// <summary>
    /// 2,147,483,640 + 20 passes int.MaxValue, and 100 + long.MaxValue passes even the range of a
    /// long, so widening the sum would not be enough. At the lower end 100 - 250 = -150 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_640, 20, SaveSystem.PointsCap)]
    [InlineData(1_999_999_990, 20, SaveSystem.PointsCap)]
    [InlineData(100, long.MaxValue, SaveSystem.PointsCap)]
    [InlineData(100, -250, 0)]
    [InlineData(100, long.MinValue, 0)]
    public void Points_never_wrap_and_stay_within_the_cap(int start, long add, int expected)
    {
        SaveSystem.Points = start;
        PointsTracker.Add(add);
        Assert.Equal(expected, SaveSystem.Points);
        Assert.Equal(expected, _bed.ReadFile().points);
    }

    [Fact]
    public void A_run_score_does_not_wrap()
    {
        var s = new Score { timeSurvivedScore = int.MaxValue, enemiesKilledScore = 20 };
        // The sum stops at int.MaxValue; wrapped, it would be a large negative score.
        Assert.Equal(int.MaxValue, s.totalScore);
    }

    /// <summary>
    /// -2,147,483,636 is what 2,147,483,640 + 20 becomes when an int wraps.
    /// </summary>
    [Theory]
    [InlineData(-2_147_483_636, 0)]
    [InlineData(int.MaxValue, SaveSystem.PointsCap)]
    public void Stored_points_out_of_range_are_brought_within(int stored, int expected)
    {
        // The bed puts the value into the file directly, so it is the load that has to correct it.
        _bed.WriteProfileFile(new GameSaveData { points = stored });
        Assert.Equal(expected, SaveSystem.data.points);
    }

    [Theory]
    // Found by the fuzzing harness: a key escaping half a surrogate pair threw while the form was being recognised.
    [InlineData("{\"points\":611,\"LastUseHe\\ud800ro\":106,\"AssetsUnlocks\":[201]}")]
    [InlineData("{\"\\udc00\":1}")]
    public void A_profile_whose_text_cannot_be_unescaped_is_set_aside_not_a_crash(string text)
    {
        File.WriteAllText(_bed.ProfilePath, text);
        var d = SaveSystem.data;
        // The save must work whichever way the load went.
        SaveSystem.Save();
        Assert.False(SaveSystem.LastSaveFailed);
        // Either read as the current form, or kept aside whole: never migrated as an earlier edition's.
        Assert.Null(SaveSystem.oldData);
        Assert.True(d.points == 611 || File.Exists(_bed.ProfilePath + SaveSystem.UnreadableSuffix));
    }

    [Fact]
    public void Levels_and_counts_an_edited_file_put_out_of_range_are_brought_within()
    {
        var d = Rich();
        d.SaveRuneDatas.Clear();
        // One level below the range, one above and one inside it.
        d.SaveRuneDatas.AddRange(new[] { new SaveRuneData(401, -5), new SaveRuneData(402, int.MaxValue), new SaveRuneData(403, 1) });
        d.RuneOnSelect.AddRange(new[] { 403, 403, 401 });
        d.GHDiffClearDatas.Add(new DiffClearData(201, int.MinValue));
        d.TrialCouponsCount = -5;
        d.SkinRewardVideoStep = -1;
        _bed.WriteProfileFile(d);

        var p = SaveSystem.data;

        // The bed's runes have price lists of 3, 2 and 1 levels.
        Assert.Equal((0, 2, 1), (SaveSystem.GetRuneLv(401), SaveSystem.GetRuneLv(402), SaveSystem.GetRuneLv(403)));
        // The duplicate 403 is dropped, and 401 goes because its corrected level is 0, which means
        // not learned.
        Assert.Equal(new[] { 403 }, p.RuneOnSelect);
        // -1 is the level of an item with no clear, and the lowest one kept.
        Assert.Equal(-1, SaveSystem.GetDiffLv(201));
        Assert.Equal((0, 0), (p.TrialCouponsCount, p.SkinRewardVideoStep));
    }

    [Fact]
    public void A_profiles_worth_counts_points_owned_items_and_rune_levels()
    {
        // The shipped content: the shotgun (202) costs 40, and the first two levels of KeenEdge (301) their prices.
        var p = new GameSaveData { points = 100 };
        // Listed twice but counted once: 40, not 80.
        p.AssetsUnlocks.AddRange(new[] { 202, 202 });
        p.SaveRuneDatas.Add(new SaveRuneData(301, 2));
        // The prices are read from the shipped rune, so changing them does not break the test; the
        // shotgun's 40 is written out and would.
        var keenEdge = Lanternfall.Game.Meta.RuneBook.Find(301)!.UnlockPrice;
        Assert.Equal(100 + 40 + keenEdge[0] + keenEdge[1], ProfileCheck.Worth(p));
    }

    [Fact]
    public void An_item_listed_twice_in_the_file_is_owned_once()
    {
        var d = Rich();
        d.AssetsUnlocks.AddRange(new[] { 105, 105, 202 });
        _bed.WriteProfileFile(d);
        // The first occurrence stays in its place, so the order of the list survives.
        Assert.Equal(new[] { 201, 203, 101, 104, 105, 202 }, SaveSystem.data.AssetsUnlocks);
        // The heroes are 101, 104 and 105.
        Assert.Equal(3, SaveSystem.IsGetHeroNums);
    }

    [Fact]
    public void The_start_up_clean_up_leaves_a_live_writers_temporary_file_alone()
    {
        // A sleeping process provides an id that is alive and not our own.
        using var other = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            string live = AtomicFile.TemporaryName(_bed.ProfilePath, other.Id);
            // int.MaxValue - 1 stands for a writer that is gone.
            string dead = AtomicFile.TemporaryName(_bed.ProfilePath, int.MaxValue - 1);
            File.WriteAllText(live, "mid-save");
            File.WriteAllText(dead, "left by a killed game");

            // Loading runs the clean-up.
            _ = SaveSystem.data;

            Assert.True(File.Exists(live));
            Assert.False(File.Exists(dead));
        }
        finally
        {
            // Runs after a failed assertion too, so the sleeper is not left behind.
            other.Kill();
        }
    }

    [Fact]
    public void A_failed_write_tells_the_player_once_and_counts()
    {
        SaveSystem.Points = 5;
        // Placed after a good save of 5 and before the next two, which both fail because a folder
        // has the temporary file's name.
        Directory.CreateDirectory(AtomicFile.TemporaryName(_bed.ProfilePath, Environment.ProcessId));
        using var log = new Core.LogCapture();

        SaveSystem.Points = 6;
        SaveSystem.Points = 7;

        Assert.Equal(2, SaveSystem.FailedSaves);
        Assert.True(SaveSystem.LastSaveFailed);
        // Two failures are counted but one notice is posted, so repeated saves do not flood the
        // player.
        Assert.Equal(1, SaveNotice.Posted.Count(k => k == SaveNotice.NotSavedKey));
        Assert.Equal(5, _bed.ReadFile().points);
    }
}

/// <summary>
/// The lock is a file in the data folder that begins with its owner's process id. Taking it depends
/// on whether that process still lives, so a crashed game does not block the folder for good. These
/// tests use a bare temporary folder instead of the save bed.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-lock").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LockPath => Path.Combine(_dir, DataFolderLock.FileName);

    [Fact]
    public void A_folder_held_by_a_live_game_is_not_taken_and_a_dead_games_lock_is()
    {
        using var other = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            File.WriteAllText(LockPath, $"{other.Id}\n");
            Assert.Null(DataFolderLock.TryAcquire(_dir, out int owner, out string? why));
            Assert.Equal(other.Id, owner);
            Assert.Contains("in use", why);
        }
        finally
        {
            other.Kill();
            // Kill does not wait for the process to end. Without this wait the id could still look
            // alive and the next attempt would be refused.
            other.WaitForExit();
        }

        using var taken = DataFolderLock.TryAcquire(_dir, out int none, out _);
        Assert.NotNull(taken);
        Assert.Equal(0, none);
        // The space after the id marks its end: without it, 12 would also match a file that begins
        // with 123.
        Assert.StartsWith($"{Environment.ProcessId} ", File.ReadAllText(LockPath));
        // Released by hand so that the next line can look. The using statement disposes it once
        // more at the end of the method, so a second Dispose has to be harmless.
        taken!.Dispose();
        Assert.False(File.Exists(LockPath));
    }

    [Fact]
    public void A_second_game_on_a_held_folder_plays_but_writes_neither_profile_nor_settings()
    {
        var output = new StringWriter();
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        Console.SetOut(output);
        Console.SetError(new StringWriter());
        // It must outlive both launcher runs, or its lock would count as a dead game's.
        using var other = Process.Start(new ProcessStartInfo("sleep", "60") { UseShellExecute = false })!;
        try
        {
            // The first run holds the folder normally and leaves a profile and settings to compare
            // with. The foreign lock is written after it, or this run would be read-only as well.
            Assert.Equal(0, GameLauncher.Run(new[] { "--headless", "--map", "TenMode", "--autoplay", "--time-limit", "5", "--seed", "2", "--data-dir", _dir }));
            string profile = File.ReadAllText(Path.Combine(_dir, SaveSystem.FileName));
            string settings = File.ReadAllText(Path.Combine(_dir, Settings.FileName));
            File.WriteAllText(LockPath, $"{other.Id}\n");

            output.GetStringBuilder().Clear();
            // Another seed and a changed volume, so that a write to either file would be likely to
            // show as a difference.
            Assert.Equal(0, GameLauncher.Run(new[] { "--headless", "--map", "TenMode", "--autoplay", "--time-limit", "5", "--seed", "3", "--data-dir", _dir, "--set", "MusicVolume=0.25" }));

            Assert.Contains("\"readOnly\":true", output.ToString());
            Assert.Equal(profile, File.ReadAllText(Path.Combine(_dir, SaveSystem.FileName)));
            Assert.Equal(settings, File.ReadAllText(Path.Combine(_dir, Settings.FileName)));
            // The second game must not remove or replace a lock it does not own.
            Assert.Equal($"{other.Id}\n", File.ReadAllText(LockPath));
        }
        finally
        {
            other.Kill();
            // The console writers and the log switch belong to the whole process, so they are put
            // back even when an assertion failed.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            EngineLog.ToConsole = true;
        }
    }
}
