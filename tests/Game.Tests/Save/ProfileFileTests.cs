/*
 * Checks what loading and saving do to the files in the profile's folder. Tests put bytes in the
 * profile's place, touch SaveSystem.data to trigger the load, then look at the profile, the copies
 * kept beside it and the log. Unload drops the profile in memory, so the next access to data reads
 * the file again; a test that changes the file after a load has to call it first. Migration of an
 * earlier form and the read-only ProfileCheck are covered as well.
 */
using System.Text;
using Lanternfall.Engine;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Tests.Save;

public sealed class ProfileFileTests : IDisposable
{
    private readonly SaveTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Where the first unreadable file goes; a later one gets another name with the same beginning.
    /// </summary>
    private string Unreadable => _bed.ProfilePath + SaveSystem.UnreadableSuffix;

    [Fact]
    public void A_missing_or_empty_file_gives_a_new_profile_and_nothing_is_written_or_kept()
    {
        // The four gifts of a new profile. Reading data is enough to load it.
        Assert.Equal(4, SaveSystem.data.AssetsUnlocks.Count);
        Assert.False(File.Exists(_bed.ProfilePath));

        SaveSystem.Unload();
        File.WriteAllText(_bed.ProfilePath, "");
        // An empty file counts as no profile here, since no save was made and there is no backup
        // to restore from.
        Assert.Equal(0, SaveSystem.data.points);
        Assert.False(File.Exists(Unreadable));
    }

    /// <summary>
    /// Each entry is a label and the raw bytes of the file. The cases fail at different stages: not
    /// bit-text, bit-text with broken JSON, valid JSON with a string where a number belongs, and
    /// binary data.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        // 100 digits are not taken for bit-text and are no earlier profile either.
        { "hundred digits", Encoding.ASCII.GetBytes(new string('1', 100)) },
        // Bit-text whose JSON is cut off, as a save torn by a crash would be without the atomic replace.
        { "truncated profile", Encoding.ASCII.GetBytes(BitText.Encode("{\"points\":900,\"AssetsUnlocks\":[201,202")) },
        { "well-formed bit-text of a wrong type", Encoding.ASCII.GetBytes(BitText.Encode("{\"points\":\"lots\"}")) },
        { "binary earlier-edition stream", new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_byte_for_byte_before_the_new_profile_replaces_it(string what, byte[] bytes)
    {
        File.WriteAllBytes(_bed.ProfilePath, bytes);
        using var log = new Core.LogCapture();

        var d = SaveSystem.data;
        // The setter saves over the profile's path, so the old bytes must have been put aside by
        // the load before it.
        SaveSystem.Points = 10;

        Assert.Equal(10, d.points);
        Assert.Equal(bytes, File.ReadAllBytes(Unreadable));
        Assert.Equal(10, _bed.ReadFile().points);
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains(".unreadable"));
        // The label serves to name the case in the test output.
        Assert.NotNull(what);
    }

    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_kept_copy()
    {
        File.WriteAllText(_bed.ProfilePath, "first broken");
        _ = SaveSystem.data;
        SaveSystem.Unload();
        File.WriteAllText(_bed.ProfilePath, "second broken");
        _ = SaveSystem.data;

        Assert.Equal("first broken", File.ReadAllText(Unreadable));
        // The second copy's exact name is left open; the test asks just that some kept file holds
        // its text.
        var kept = Directory.GetFiles(_bed.Dir, "gamedata.json.unreadable*").Select(File.ReadAllText).ToList();
        Assert.Contains("second broken", kept);
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_previous_profile_whole()
    {
        SaveSystem.Points = 250;
        string intact = File.ReadAllText(_bed.ProfilePath);
        // What a process killed in the middle of writing leaves: a half-written temporary file beside the profile.
        string torn = Path.Combine(_bed.Dir, ".gamedata.json.2147483646.tmp");
        File.WriteAllText(torn, intact[..(intact.Length / 2)]);

        SaveSystem.Unload();
        Assert.Equal(250, SaveSystem.data.points);
        Assert.False(File.Exists(torn));
        Assert.False(File.Exists(Unreadable));
    }

    [Fact]
    public void A_save_that_fails_midway_keeps_the_old_file_and_the_profile_in_memory()
    {
        SaveSystem.Points = 250;
        string before = File.ReadAllText(_bed.ProfilePath);
        // Block the temporary file: the write fails before anything reaches the profile.
        string tmp = Path.Combine(_bed.Dir, $".gamedata.json.{Environment.ProcessId}.tmp");
        Directory.CreateDirectory(tmp);
        using (var log = new Core.LogCapture())
        {
            int updates = _bed.DataUpdates;
            SaveSystem.Points = 400;
            // A failed save posts no data update, so listeners are not told of a write that did
            // not happen.
            Assert.Equal(updates, _bed.DataUpdates);
            Assert.Contains(log.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains("could not be saved"));
        }
        // Memory and file now differ, 400 against 250, until a save succeeds.
        Assert.Equal(400, SaveSystem.data.points);
        Assert.Equal(before, File.ReadAllText(_bed.ProfilePath));

        // With the obstacle gone, a plain Save writes what memory still holds.
        Directory.Delete(tmp);
        SaveSystem.Save();
        Assert.Equal(400, _bed.ReadFile().points);
    }

    [Fact]
    public void An_earlier_editions_profile_is_migrated_saved_and_kept_aside()
    {
        // Plain JSON with the older keys. Some lists are longer than the static data on purpose,
        // to show that the surplus is ignored.
        const string legacy = """
            {"points":120,
             "characterUnlocks":{"unlocks":[true,false,true]},
             "gunUnlocks":{"unlocks":[false,true,false,true,true]},
             "runeUnlocks":{"unlocks":[3,1]},
             "swordRuneSelections":[1],"shieldRuneSelections":[],
             "difficultyUnlocked":3,
             "characterHighestClear":[1,1,4,0,0,7,6,9],
             "gunHighestClear":[3,2,5],
             "achieveFinish":[4,8]}
            """;
        File.WriteAllText(_bed.ProfilePath, legacy);

        var d = SaveSystem.data;

        Assert.NotNull(SaveSystem.oldData);
        Assert.Equal(120, d.points);
        // Gifts first, then the legacy positions 0 and 2 of the characters and 1 of the guns (positions beyond the
        // static data are ignored).
        Assert.Equal(new[] { 201, 203, 101, 104, 105, 202 }, d.AssetsUnlocks);
        Assert.Equal(3, d.difficultyUnlocked);
        Assert.Equal(new[] { 4, 8 }, d.achieveFinish);
        // Character map 106,102,105,103,107,104,101: 105 ← 4, 104 ← 7, 101 ← 6; the eighth entry is ignored.
        // Gun map 206,207,202: 202 ← 5. Ids the static data does not know are ignored.
        Assert.Equal((4, 7, 6, 5), (SaveSystem.GetDiffLv(105), SaveSystem.GetDiffLv(104), SaveSystem.GetDiffLv(101), SaveSystem.GetDiffLv(202)));
        // Position 0 holds a 1 for 106, but the static data lacks that id, so no entry is made and
        // the lookup gives -1.
        Assert.Equal(-1, SaveSystem.GetDiffLv(106));
        // The old file had a rune selected; selections are not carried over.
        Assert.Empty(d.RuneOnSelect);

        Assert.Equal(legacy, File.ReadAllText(_bed.ProfilePath + SaveSystem.LegacySuffix));
        // Reading data was enough to write the migrated file; no save was asked for.
        var file = _bed.ReadFile();
        Assert.Equal((120, 3), (file.points, file.difficultyUnlocked));
        Assert.Contains(202, file.AssetsUnlocks);
        Assert.Equal(5, file.GHDiffClearDatas.Single(c => c.AssetsId == 202).DiffLv);

        // The next start reads the current form: no second migration.
        SaveSystem.Unload();
        Assert.Equal(120, SaveSystem.data.points);
        Assert.Null(SaveSystem.oldData);
    }

    [Fact]
    public void The_profile_check_reads_without_touching_the_file()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, ProfileCheck.Print(output, errors));
        // No file is a normal state: exit code 0 and the word "none".
        Assert.Contains("none", output.ToString());

        SaveSystem.Points = 321;
        Assert.Equal(0, ProfileCheck.Print(output, errors));
        // The file holds bit-text, so finding this pair means the check printed the decoded JSON.
        Assert.Contains("\"points\":321", output.ToString());

        File.WriteAllText(_bed.ProfilePath, BitText.Encode("{\"points\":"));
        Assert.Equal(1, ProfileCheck.Print(output, errors));
        Assert.Contains("does not parse", errors.ToString());
        // Unlike a load, the check leaves the broken file where it is.
        Assert.False(File.Exists(Unreadable));
    }
}
