/*
 * Checks option parsing on its own through LaunchOptions.Parse, and whole runs through
 * GameLauncher.Run by exit code, console text and saved data. The runs are headless and use a
 * temporary folder that Dispose deletes. Console output is redirected for each run and restored in
 * a finally block, because it is shared by the whole process. The run result is read from the
 * single line that starts with "run-summary: ", whose remainder is JSON.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Launcher;

public sealed class LauncherTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-launch").FullName;

    public void Dispose()
    {
        EngineLog.ToConsole = true;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// One row for each kind of mistake: an unknown option, a missing value, text for a number, a
    /// negative time and a size without a height.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--size", "800")]
    public void Bad_options_are_refused(params string[] args)
    {
        // A refusal is a null result with a message in the out parameter, not an exception.
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Options_are_read()
    {
        // The -5 after --seed must be taken as its value although it starts with a dash like an
        // option.
        var o = LaunchOptions.Parse(new[] { "--headless", "--frames", "12", "--seed", "-5", "--scene", "X", "--screenshot", "a.png", "--at", "2.5", "--size", "800x450" }, out _)!;
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal(-5, o.Seed);
        Assert.Equal("X", o.Scene);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal(2.5, o.ScreenshotAt);
        Assert.Equal((800, 450), (o.Width, o.Height));
    }

    [Fact]
    public void A_headless_run_stops_after_its_frames_and_prints_the_summary()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = GameLauncher.Run(new[] { "--headless", "--frames", "90", "--seed", "3", "--data-dir", _dir });
        }
        finally
        {
            Console.SetOut(old);
        }
        Assert.Equal(0, code);
        // Single fails when the summary is missing and also when it is printed twice.
        var line = output.ToString().Split('\n').Single(l => l.StartsWith("run-summary: ", StringComparison.Ordinal));
        var json = JsonNode.Parse(line["run-summary: ".Length..])!;
        Assert.Equal(90, (int)json["frames"]!);
        // 90 frames at 60 per second make 1.5 s of game time.
        Assert.Equal(1.5, (double)json["gameSeconds"]!, 3);
        Assert.Equal("stopped", (string)json["result"]!);
        Assert.True(File.Exists(Path.Combine(_dir, "logs", "lanternfall.log")));
    }

    [Fact]
    public void An_unknown_scene_exits_with_2()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            Assert.Equal(2, GameLauncher.Run(new[] { "--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", _dir }));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("Nowhere", err.ToString());
    }

    /// <summary>Straight into a battle on an empty data folder: the profile is read while the battle is built, and
    /// once held no gifts and only the clear entries it happened to touch.</summary>
    [Theory]
    [InlineData("--map", "TenMode")]
    [InlineData("--scene", "Battle")]
    public void A_fresh_profile_started_straight_into_a_battle_owns_its_gifts_and_every_clear_entry(string option, string value)
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, GameLauncher.Run(new[] { "--headless", option, value, "--autoplay", "--time-limit", "20", "--seed", "2", "--data-dir", _dir }));
            // Throws away what the battle printed, so that the profile becomes the first line of
            // the output, which is the line parsed below.
            output.GetStringBuilder().Clear();
            Assert.Equal(0, GameLauncher.Run(new[] { "--print-profile", "--data-dir", _dir }));
        }
        finally
        {
            Console.SetOut(old);
        }
        var profile = Lanternfall.Game.Save.SaveJson.Parse<Lanternfall.Game.Save.GameSaveData>(output.ToString().Split('\n')[0])!;
        var guns = Lanternfall.Game.Player.GunData.LoadAll();
        var characters = Lanternfall.Game.Meta.CharacterPoolProfile.Default.characterPool;
        // The IDs of gift guns followed by those of gift characters. Both sides are sorted before
        // comparing, so order does not matter, but a missing, extra or doubled ID fails.
        var gifts = guns.Where(g => g.IsGift).Select(g => g.ID).Concat(characters.Where(c => c.IsGift).Select(c => c.ID));
        Assert.NotEmpty(gifts);
        Assert.Equal(gifts.Order(), profile.AssetsUnlocks.Order());
        // Every gun and character must have exactly one clear entry, whether it is a gift or not.
        Assert.Equal(guns.Select(g => g.ID).Concat(characters.Select(c => c.ID)).Order(), profile.GHDiffClearDatas.Select(c => c.AssetsId).Order());
    }
}
