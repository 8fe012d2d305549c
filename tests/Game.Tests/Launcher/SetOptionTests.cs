/*
 * Launches the title screen for two headless frames with --set assignments and then reads the
 * settings file the run left in its temporary folder. Good values must be stored there, while bad
 * ones must give exit code 2 and an error that names the problem. The last test starts nothing and
 * checks the option table itself.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.UI.Options;

namespace Lanternfall.Game.Tests.Launcher;

public sealed class SetOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-set").FullName;

    public void Dispose()
    {
        EngineLog.ToConsole = true;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Adds the extra arguments to a fixed short start. Standard output is captured only to keep it
    /// out of the test log, and just the error text is returned.
    /// </summary>
    private (int Code, string Error) Run(params string[] extra)
    {
        var err = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(err);
        Console.SetOut(new StringWriter());
        try
        {
            return (GameLauncher.Run(new[] { "--headless", "--frames", "2", "--scene", "TitleScreen", "--data-dir", _dir }.Concat(extra).ToArray()), err.ToString());
        }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
    }

    /// <summary>
    /// Reads the file afresh on each call and throws if no run has written it, so call Run first.
    /// </summary>
    private JsonNode Stored() => JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, Settings.FileName)))!;

    [Fact]
    public void A_fresh_start_writes_the_options_with_their_defaults()
    {
        Assert.Equal(0, Run().Code);
        var s = Stored();
        // Values are stored in sections by type, floats, ints and strings, so a key is found only
        // under the section of its own type.
        Assert.Equal(1f, (float)s["floats"]!["MusicVolume"]!);
        Assert.Equal(1f, (float)s["floats"]!["SFXVolume"]!);
        foreach (var (key, value) in new[] { ("Fullscreen", 1), ("ResolutionIndex", 0), ("CameraShake", 1), ("FixedMoveJoystick", 0), ("FixedShootJoystick", 0), ("ShowAimingLine", 1), ("AdResetTalent", 0), ("OptionSet_MonsterOutline", 1) })
            Assert.Equal(value, (int)s["ints"]![key]!);
    }

    [Fact]
    public void Set_stores_values_that_the_game_then_uses()
    {
        // --set may be repeated, and each assignment takes effect.
        Assert.Equal(0, Run("--set", "MusicVolume=0.5", "--set", "TextSize=3", "--set", "Input.PlayerMap.Fire=Keyboard/F").Code);
        var s = Stored();
        Assert.Equal(0.5f, (float)s["floats"]!["MusicVolume"]!);
        Assert.Equal(3, (int)s["ints"]!["TextSize"]!);
        Assert.Equal("Keyboard/F", (string)s["strings"]!["Input.PlayerMap.Fire"]!);
    }

    /// <summary>
    /// The second value is a part of the expected message, so each row also pins down which check
    /// refused it. The last row has no equals sign at all.
    /// </summary>
    [Theory]
    [InlineData("MusicVolume=1.5", "outside")]
    [InlineData("TextSize=9", "whole number")]
    [InlineData("CameraShake=0.5", "whole number")]
    [InlineData("SFXVolume=loud", "not a number")]
    [InlineData("NoSuchSetting=1", "unknown setting")]
    [InlineData("Input.PlayerMap.Fire=Keyboard/NoKey", "Input.PlayerMap.Fire")]
    [InlineData("MusicVolume", "KEY=VALUE")]
    public void Bad_settings_exit_with_2_and_say_why(string assignment, string message)
    {
        var (code, error) = Run("--set", assignment);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Every_option_default_is_inside_its_range()
    {
        // The key is passed as the failure message to show which option is wrong.
        foreach (var d in GameOptions.All) Assert.True(d.InRange(d.Default), d.Key);
    }
}
