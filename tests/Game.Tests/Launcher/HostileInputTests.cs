/*
 * Starts the game in-process through GameLauncher.Run with bad options, unusable data folders and
 * damaged stored files, then checks the exit code, the captured text and what is left on disk.
 * Each test works in its own temporary folder, passed with --data-dir and deleted in Dispose.
 * Console writers and environment variables belong to the whole process, so the code that replaces
 * them puts them back in a finally block.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Game.Tests.Launcher;

/// <summary>Whatever is put on the command line or in the data folder: one clear line and exit 2, or a start with a
/// warning and safe defaults; never a stack trace, never a run that cannot end.</summary>
public sealed class HostileInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-hostile").FullName;

    public void Dispose()
    {
        // A static switch that outlives the test, so it is put back on here for whatever runs
        // next.
        EngineLog.ToConsole = true;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Captures both console streams for one launch and restores them even if the launch throws.
    /// </summary>
    private (int Code, string Out, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var err = new StringWriter();
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        Console.SetOut(output);
        Console.SetError(err);
        try
        {
            // Tuple elements are evaluated from left to right, so the launch has finished before
            // the two writers are read.
            return (GameLauncher.Run(args), output.ToString(), err.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// Each row is appended to an otherwise valid two-frame headless start, so the row alone is the
    /// reason for the refusal. Rows with several strings form one combination, such as a screenshot
    /// time of 5 s in a run of only 30 frames.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "1e400")]
    [InlineData("--at", "NaN")]
    [InlineData("--time-limit", "NaN")]
    [InlineData("--size", "32767x32767")]
    [InlineData("--runs", "0")]
    [InlineData("--runs", "-3")]
    [InlineData("--runs", "abc")]
    [InlineData("--gun", "NoSuchGun")]
    [InlineData("--character", "Nobody")]
    [InlineData("--demo-page", "garbage")]
    [InlineData("--menu-tab", "garbage")]
    [InlineData("--dialog", "garbage")]
    [InlineData("--ref-height", "garbage")]
    [InlineData("--ref-height", "99999999")]
    [InlineData("--screenshot", "shot.png", "--at", "5", "--frames", "30")]
    [InlineData("--data-dir", "")]
    [InlineData("--stand-still", "NaN")]
    [InlineData("--open-menu", "garbage")]
    [InlineData("--status-show", "garbage")]
    [InlineData("--language", "klingon")]
    [InlineData("--export-sounds", "/proc/nowhere/at/all")]
    [InlineData("--frames", "2147483647")]
    [InlineData("--set", "Input.PlayerMap.Move=Keyboard/Space")]
    [InlineData("--set", "Input.PlayerMap.Fire=;")]
    [InlineData("--set", "Input.PlayerMap.Fire=   ")]
    [InlineData("--set", "Input.NoMap.Fire=Keyboard/F")]
    [InlineData("--darkness", "16")]
    [InlineData("--darkness", "-1")]
    [InlineData("--simulate", "0")]
    [InlineData("--simulate", "lots")]
    [InlineData("--simulate", "2", "--jobs", "0")]
    [InlineData("--simulate", "2", "--darkness", "0,99")]
    [InlineData("--simulate", "2", "--map", "TenMode,Nowhere")]
    [InlineData("--simulate", "2", "--gun", "NoSuchGun")]
    public void A_bad_option_is_one_line_and_exit_2(params string[] bad)
    {
        var args = new List<string> { "--headless", "--frames", "2" };
        args.AddRange(bad);
        // Skipped for the row that tests --data-dir itself, or a good folder would follow the bad
        // value.
        if (!bad.Contains("--data-dir")) args.AddRange(new[] { "--data-dir", _dir });

        var (code, _, error) = Run(args.ToArray());

        Assert.Equal(2, code);
        // Dropping empty entries keeps the line break at the end from counting as a second line.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("error: ", lines[0]);
        // This is how the lines of a .NET stack trace begin.
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_or_cannot_be_made_exits_2()
    {
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "x");
        Assert.Equal(2, Run("--headless", "--frames", "2", "--data-dir", file).Code);
        // A folder cannot be made below a plain file, so this fails at creation, while the case
        // above fails on a path that already exists as a file.
        Assert.Equal(2, Run("--headless", "--frames", "2", "--data-dir", Path.Combine(file, "below")).Code);
        Assert.Equal(2, Run("--print-profile", "--data-dir", file).Code);
    }

    [Fact]
    public void Print_profile_on_a_dangling_link_or_a_folder_exits_1()
    {
        string profile = Path.Combine(_dir, Lanternfall.Game.Save.SaveSystem.FileName);
        // The target is never created: the link shows up in the folder, but opening it fails.
        File.CreateSymbolicLink(profile, Path.Combine(_dir, "gone"));
        var (code, _, error) = Run("--print-profile", "--data-dir", _dir);
        Assert.Equal(1, code);
        Assert.Contains("cannot be read", error);

        // Removes the link itself, which frees the name for a folder in its place.
        File.Delete(profile);
        Directory.CreateDirectory(profile);
        Assert.Equal(1, Run("--print-profile", "--data-dir", _dir).Code);
    }

    /// <summary>
    /// Each row is a label, used only in the failure message, and the raw text of the settings
    /// file. 1e39 is a valid double but lies above the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BadSettingsFiles => new()
    {
        { "duplicate keys", """{"ints":{"TextSize":2,"TextSize":3},"floats":{"MusicVolume":0.5,"MusicVolume":0.75}}""" },
        { "a float beyond float range", """{"floats":{"MusicVolume":1e39,"SFXVolume":-1e300}}""" },
        { "out-of-range options", """{"floats":{"MusicVolume":50},"ints":{"TextSize":99,"Fullscreen":-4}}""" },
        { "wrong kinds", """{"ints":{"TextSize":"big"},"floats":{"MusicVolume":[1]},"strings":{"Input.PlayerMap.Fire":7}}""" },
        { "deaf and button-driven bindings", """{"strings":{"Input.PlayerMap.Fire":";","Input.PlayerMap.Reload":"   ","Input.PlayerMap.Move":"Keyboard/Space"}}""" },
        { "not JSON", "{{{{" },
        { "deeply nested", new string('[', 5000) },
    };

    [Theory]
    [MemberData(nameof(BadSettingsFiles))]
    public void Bad_stored_settings_start_the_game_with_defaults_and_are_saved_finite(string what, string content)
    {
        File.WriteAllText(Path.Combine(_dir, Settings.FileName), content);
        var (code, output, error) = Run("--headless", "--map", "TenMode", "--autoplay", "--time-limit", "3", "--seed", "1", "--data-dir", _dir);
        // Assert.True is used for its message, which names the row and shows the error output
        // along with the exit code.
        Assert.True(code == 0, $"{what}: exit {code}\n{error}");
        Assert.Contains("run-summary: ", output);
        Assert.DoesNotContain("   at ", error);
        Assert.Contains("WARN", File.ReadAllText(Path.Combine(_dir, "logs", "lanternfall.log")));
        // The file written back is readable again and holds nothing out of range.
        string written = File.ReadAllText(Path.Combine(_dir, Settings.FileName));
        // Parse throws on malformed text, so this line alone proves that the file was written back
        // as valid JSON.
        var doc = System.Text.Json.JsonDocument.Parse(written);
        // Either entry may be missing from the saved file; the range is checked only when a volume
        // was stored.
        if (doc.RootElement.TryGetProperty("floats", out var floats) && floats.TryGetProperty("MusicVolume", out var music))
            Assert.InRange(music.GetDouble(), 0, 1);
        Assert.DoesNotContain("Infinity", written);
    }

    [Fact]
    public void A_data_folder_where_the_log_folder_cannot_be_made_still_plays()
    {
        // Root can write a read-only folder: a file named "logs" stands for a folder the log cannot be made in.
        File.WriteAllText(Path.Combine(_dir, "logs"), "in the way");
        var (code, output, error) = Run("--headless", "--map", "TenMode", "--autoplay", "--time-limit", "3", "--seed", "1", "--data-dir", _dir);
        Assert.Equal(0, code);
        Assert.Contains("run-summary: ", output);
        Assert.DoesNotContain("   at ", error);
        // The file in the way must be left as it was, neither replaced by a folder nor written to.
        Assert.Equal("in the way", File.ReadAllText(Path.Combine(_dir, "logs")));
    }

    [Fact]
    public void A_leftover_settings_temporary_file_is_removed_at_start()
    {
        // AtomicFile builds the name, so the leftover follows its own naming scheme. The content
        // is cut off in the middle, as after an interrupted write.
        string left = AtomicFile.TemporaryName(Path.Combine(_dir, Settings.FileName), int.MaxValue - 1);
        File.WriteAllText(left, "{\"ints\":");
        Assert.Equal(0, Run("--headless", "--frames", "2", "--data-dir", _dir).Code);
        Assert.False(File.Exists(left));
    }

    [Fact]
    public void A_windowed_start_without_a_display_says_so_and_exits_2()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // Null removes the variable. Both have to go, since either one could still offer a
        // display.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            // The only launch here with neither --headless nor --print-profile, so it has to open
            // a window.
            var (code, _, error) = Run("--frames", "2", "--data-dir", _dir);
            Assert.Equal(2, code);
            Assert.Contains("display", error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
