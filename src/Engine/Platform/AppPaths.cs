using Lanternfall.Engine.Core;
namespace Lanternfall.Engine.Platform;

/// <summary>
/// Where settings, the profile and logs live: the user's standard config and data folders, or one folder given on
/// the command line (tests and checks never touch the player's files).
/// </summary>
public static class AppPaths
{
    public const string AppFolder = "Lanternfall";

    [ProcessConstant("where this process keeps its files: chosen once at start-up from the command line, shared by every host")]
    private static string? s_override;

    public static void UseSingleFolder(string? dir)
    {
        s_override = dir is null ? null : Path.GetFullPath(dir);
        if (s_override is not null) Directory.CreateDirectory(s_override);
    }

    public static bool IsOverridden => s_override is not null;

    public static string ConfigDir => Ensure(s_override ?? Path.Combine(Standard(Environment.SpecialFolder.ApplicationData), AppFolder));

    /// <summary>The persistent data folder: profile and other saved data.</summary>
    public static string DataDir => Ensure(s_override ?? Path.Combine(Standard(Environment.SpecialFolder.LocalApplicationData), AppFolder));

    public static string LogDir => Ensure(s_override is not null ? Path.Combine(s_override, "logs") : Path.Combine(DataDir, "logs"));

    private static string Standard(Environment.SpecialFolder folder)
    {
        var p = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create);
        return string.IsNullOrEmpty(p) ? Path.Combine(Path.GetTempPath(), "lanternfall-user") : p;
    }

    private static string Ensure(string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }
}
