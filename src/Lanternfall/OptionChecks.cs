/*
 * Goes through the parsed launch options in a fixed order and returns the message for the first
 * bad one, so a command line with two mistakes reports only the earlier check. Absent options are
 * skipped. GameLauncher.RunOnce calls it before the window and host are created, prints the text
 * after "error: " and returns 2. Names are tested against the lists and lookups the game itself
 * holds.
 */
using System.Globalization;
using Lanternfall.Engine.Core;

namespace Lanternfall;

/// <summary>
/// Checks the game's own options before anything opens: a value that names nothing, or a number outside its range,
/// is one clear line (the launcher exits with 2), never ignored.
/// </summary>
internal static class OptionChecks
{
    [ProcessConstant("the demo scene's fixed pages")]
    public static readonly string[] DemoPages = { "atlas", "ui", "sounds" };

    /// <summary>
    /// Returns null when every check passes. Keys in Extra carry no leading dashes, so "--gun" is
    /// looked up as "gun".
    /// </summary>
    public static string? Check(LaunchOptions o)
    {
        var e = o.Extra;
        // BattleOptions.Apply loads the gun again later and keeps the current selection if that
        // gives null, so without this check a misspelt name would start a battle with another gun.
        if (e.TryGetValue("gun", out var gun) && Lanternfall.Game.Player.GunData.Load(gun) is null)
            return $"unknown gun '{gun}' (known: {string.Join(", ", Lanternfall.Game.Player.GunData.AssetNames)})";
        if (e.TryGetValue("character", out var character) && Lanternfall.Game.Meta.CharacterPoolProfile.Default.Find(character) is null)
            return $"unknown character '{character}' (known: {string.Join(", ", Lanternfall.Game.Meta.CharacterPoolProfile.Default.characterPool.Select(c => c.name))})";
        // NumberStyles.None takes digits only: "20" passes, while "+20", "-1", " 20" and "2.5"
        // fail to parse.
        if (e.TryGetValue("runs", out var runs) && (!int.TryParse(runs, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1000))
            return "--runs needs a whole number from 1 to 1000";
        // The match is exact and case-sensitive, so "ui" passes and "UI" is refused.
        if (e.TryGetValue("demo-page", out var page) && Array.IndexOf(DemoPages, page) < 0)
            return $"--demo-page needs one of {string.Join(", ", DemoPages)}";
        if (e.TryGetValue("menu-tab", out var tab) && Array.IndexOf(Lanternfall.Game.UI.MenuShowcaseScene.TabNames, tab) < 0)
            return $"--menu-tab needs one of {string.Join(", ", Lanternfall.Game.UI.MenuShowcaseScene.TabNames)}";
        if (e.TryGetValue("dialog", out var dialog) && Array.IndexOf(Lanternfall.Game.UI.MenuShowcaseScene.DialogNames, dialog) < 0)
            return $"--dialog needs one of {string.Join(", ", Lanternfall.Game.UI.MenuShowcaseScene.DialogNames)}";
        if (e.TryGetValue("ref-height", out var refHeight)
            && (!int.TryParse(refHeight, NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h < 64 || h > LaunchOptions.MaxSide))
            return $"--ref-height needs a whole number of pixels from 64 to {LaunchOptions.MaxSide}";
        if (e.TryGetValue("open-menu", out var menu) && Array.IndexOf(Lanternfall.Game.Run.BattleMenus.MenuNames, menu) < 0)
            return $"--open-menu needs one of {string.Join(", ", Lanternfall.Game.Run.BattleMenus.MenuNames)}";
        // BattleOptions.Apply only warns about an unknown kind and carries on; this earlier check
        // stops the launch instead.
        if (e.TryGetValue("status-show", out var show) && Array.IndexOf(Lanternfall.Game.Combat.StatusShowcase.Kinds, show) < 0)
            return $"--status-show needs one of {string.Join(", ", Lanternfall.Game.Combat.StatusShowcase.Kinds)}";
        if (e.TryGetValue("language", out var language) && !Lanternfall.Game.UI.LanguageSetter.TryParseLanguage(language, out _))
            return $"unknown language '{language}' (known: {string.Join(", ", Lanternfall.Game.UI.LocalizationSystem.ColumnCodes)}, or a locale code such as zh, ja, pt_BR)";
        // "NaN" parses as a float and is neither below 0 nor above 86400, so the range tests alone
        // would let it through; IsFinite catches it.
        if (e.TryGetValue("stand-still", out var still)
            && (!float.TryParse(still, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0 || s > 86400))
            return "--stand-still needs a number of seconds from 0 to 86400";
        // Frames are 1/60 s long when headless or fixed: a screenshot later than the last frame could never be taken.
        if (o.ScreenshotPath is not null)
        {
            if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) return "--screenshot needs a file name";
            bool fixedFrames = o.Headless || e.ContainsKey("fixed-step");
            // With 300 frames the run lasts 300 / 60.0 = 5 s: a screenshot at 5 passes, one at 5.5
            // is refused. In a window without fixed steps, frame lengths vary, so nothing can be
            // worked out beforehand.
            if (o.Frames is int frames && fixedFrames && frames / 60.0 < o.ScreenshotAt)
                return $"--screenshot at {o.ScreenshotAt.ToString(CultureInfo.InvariantCulture)} s comes after the last of --frames {frames} ({(frames / 60.0).ToString("0.##", CultureInfo.InvariantCulture)} s)";
            if (o.Seconds is double seconds && seconds < o.ScreenshotAt)
                return $"--screenshot at {o.ScreenshotAt.ToString(CultureInfo.InvariantCulture)} s comes after --seconds {seconds.ToString(CultureInfo.InvariantCulture)}";
        }
        return null;
    }
}
