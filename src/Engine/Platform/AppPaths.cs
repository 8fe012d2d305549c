using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Platform;

/// <summary>
/// Where settings, the profile and logs live: the user's standard config and data folders, or one folder given on
/// the command line (tests and checks never touch the player's files).
/// </summary>
public static class AppPaths
{
    /// <summary>The application's folder under the user's standard folders; named by the executable at start-up.</summary>
    [ProcessConstant("the application's name, given once at start-up; no state of a run")]
    public static string? AppFolder { get; private set; }

    [ProcessConstant("where this process keeps its files: chosen once at start-up from the command line, shared by every host")]
    private static string? s_override;

    public static void UseAppFolder(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name is "." or "..")
            throw new ArgumentException($"Not a folder name: \"{name}\"", nameof(name));
        AppFolder = name;
    }

    public static void UseSingleFolder(string? dir)
    {
        s_override = dir is null ? null : Path.GetFullPath(dir);
        if (s_override is not null) Directory.CreateDirectory(s_override);
    }

    public static bool IsOverridden => s_override is not null;

    public static string ConfigDir => Ensure(s_override ?? Path.Combine(Standard(Environment.SpecialFolder.ApplicationData), RequireAppFolder()));

    /// <summary>The persistent data folder: profile and other saved data.</summary>
    public static string DataDir => Ensure(s_override ?? Path.Combine(Standard(Environment.SpecialFolder.LocalApplicationData), RequireAppFolder()));

    public static string LogDir => Ensure(s_override is not null ? Path.Combine(s_override, "logs") : Path.Combine(DataDir, "logs"));

    // Without a name the user's folders are not touched at all: a program that forgot to name itself stops here.
    private static string RequireAppFolder()
        => AppFolder ?? throw new InvalidOperationException("No application folder: call AppPaths.UseAppFolder (or UseSingleFolder) at start-up");

    private static string Standard(Environment.SpecialFolder folder)
    {
        var p = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create);
        return string.IsNullOrEmpty(p) ? Path.GetTempPath() : p;
    }

    private static string Ensure(string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }
}
