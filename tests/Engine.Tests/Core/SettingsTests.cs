/*
 * Checks how Settings loads, saves and falls back, and how AtomicFile replaces a file, against
 * real files in a temporary folder made for each test. Settings is static, so each test that uses
 * it begins with a Load from its own path before it reads or sets values. Damaged content must end
 * up in a ".bad" copy beside the file, and CountWarnings tells how loudly a load complained.
 */
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Core;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-settings").FullName;

    private string FilePath => Path.Combine(_dir, Settings.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        Settings.Load(FilePath);
        Settings.SetInt("Language", 3);
        Settings.SetFloat("MusicVolume", 0.25f);
        Settings.SetString("Skin", "Cyber, \"punk\" ✓");
        Settings.Save();

        // Loading again makes the asserts below test what Save wrote to disk, not only what the
        // setters left in memory.
        Settings.Load(FilePath);
        Assert.Equal(3, Settings.GetInt("Language"));
        Assert.Equal(0.25f, Settings.GetFloat("MusicVolume"));
        Assert.Equal("Cyber, \"punk\" ✓", Settings.GetString("Skin"));
        Assert.Equal(7, Settings.GetInt("Missing", 7));
        Assert.False(Settings.HasKey("Missing"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_missing_file_gives_defaults_without_a_warning()
    {
        var warnings = CountWarnings(() => Settings.Load(FilePath));
        Assert.Equal(0, warnings);
        Assert.Equal(1, Settings.GetInt("x", 1));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_and_replaced_by_defaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var warnings = CountWarnings(() => Settings.Load(FilePath));
        // One warning whether the text is no JSON, JSON of the wrong shape, an object whose only
        // value is unusable, or empty.
        Assert.Equal(1, warnings);
        Assert.Equal(0, Settings.GetInt("a"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));

        Settings.SetInt("a", 2);
        Settings.Save();
        Settings.Load(FilePath);
        Assert.Equal(2, Settings.GetInt("a"));
    }

    [Fact]
    public void An_atomic_write_replaces_the_whole_file()
    {
        var path = Path.Combine(_dir, "data.txt");
        // The old text is far longer than the new, so a write that did not cut the file would
        // leave a tail of x behind.
        File.WriteAllText(path, new string('x', 10_000));
        AtomicFile.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
        // A single file in the folder also proves that no temporary file stayed.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Bad_single_values_fall_back_to_their_defaults_and_the_file_is_kept()
    {
        // The second "a" wins, giving 4. "b" is no number, 1e20 does not fit an int, 1e39 is
        // beyond the float range (about 3.4e38) and "s" is no string; each falls back alone while
        // "a" and "g" survive.
        const string content = """{"ints":{"a":1,"b":"text","c":1e20,"a":4},"floats":{"f":1e39,"g":0.5},"strings":{"s":3}}""";
        File.WriteAllText(FilePath, content);
        Settings.Load(FilePath);

        Assert.Equal(4, Settings.GetInt("a"));
        Assert.Equal(9, Settings.GetInt("b", 9));
        Assert.Equal(9, Settings.GetInt("c", 9));
        Assert.Equal(-1f, Settings.GetFloat("f", -1f));
        Assert.Equal(0.5f, Settings.GetFloat("g"));
        Assert.False(Settings.HasKey("s"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));

        // An infinite value is refused when set, so the key never exists.
        Settings.SetFloat("h", float.PositiveInfinity);
        Assert.False(Settings.HasKey("h"));
        Settings.Save();
        Settings.Load(FilePath);
        Assert.Equal(4, Settings.GetInt("a"));
    }

    [Fact]
    public void A_settings_file_that_can_be_neither_read_nor_moved_is_never_overwritten()
    {
        // Root reads any file: a folder in the file's place stands for one the game cannot read or move.
        Directory.CreateDirectory(FilePath);
        var warnings = CountWarnings(() => Settings.Load(FilePath));
        Assert.Equal(1, warnings);
        Assert.NotNull(Settings.LoadProblem);

        Settings.SetInt("a", 2);
        Settings.Save();
        // Save must leave what stands at the path alone, while the value set stays readable in
        // memory.
        Assert.True(Directory.Exists(FilePath));
        Assert.Equal(2, Settings.GetInt("a"));
    }

    [Fact]
    public void Leftover_temporary_files_of_gone_writers_are_removed_but_a_live_ones_is_kept()
    {
        // The number in the name tells whose file it is: int.MaxValue - 1 plays a process that is
        // gone, and 1 one that is running.
        string dead = AtomicFile.TemporaryName(FilePath, int.MaxValue - 1);
        string live = AtomicFile.TemporaryName(FilePath, 1);
        File.WriteAllText(dead, "x");
        File.WriteAllText(live, "x");
        Settings.Load(FilePath);
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
    }

    /// <summary>
    /// Counts only messages at Warning level while the action runs. The handler comes off in a
    /// finally, since the static event would otherwise keep it after a failed load.
    /// </summary>
    private static int CountWarnings(Action a)
    {
        int n = 0;
        void H(LogLevel l, string _) { if (l == LogLevel.Warning) n++; }
        EngineLog.Message += H;
        try { a(); }
        finally
        {
            EngineLog.Message -= H;
        }
        return n;
    }
}
