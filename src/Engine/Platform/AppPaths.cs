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
        if (s_override is not null) Ensure(s_override);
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

    // A folder that cannot be made (read-only parent, a file in the way) is returned anyway: each file operation
    // in it then fails and is handled where it happens, instead of the path itself throwing.
    private static string Ensure(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
        return dir;
    }

    /// <summary>
    /// Checks a folder given on the command line: null when it can hold the game's files (made if missing), else why
    /// not (empty, a file, not creatable).
    /// </summary>
    public static string? CheckFolder(string? dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) return "needs a folder name";
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{dir}' is not a usable path ({e.Message})"; }
        if (File.Exists(full)) return $"'{dir}' is a file, not a folder";
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"'{dir}' cannot be made ({e.Message})";
        }
        return null;
    }
}
