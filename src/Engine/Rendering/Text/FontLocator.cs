using Lanternfall.Engine.Core;
using System.Diagnostics;

namespace Lanternfall.Engine.Rendering.Text;

/// <summary>
/// Finds the system's font files at run time: fontconfig on Linux (asked per language), the standard font folders
/// on Windows and macOS. Nothing is shipped with the game.
/// </summary>
public static class FontLocator
{
    // Tried in order; the first that exists and parses wins. Latin, Latin Extended and Cyrillic in one face.
    [ProcessConstant("font file names to look for, fixed")]
    private static readonly string[] s_uiCandidates =
    {
        "segoeui.ttf", "arial.ttf", "tahoma.ttf",                              // Windows
        "SFNS.ttf", "Helvetica.ttc", "HelveticaNeue.ttc", "Arial.ttf", "Supplemental/Arial.ttf", // macOS
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf",
    };

    [ProcessConstant("font file names to look for, fixed")]
    private static readonly string[] s_cjkCandidates =
    {
        "msyh.ttc", "msyh.ttf", "simhei.ttf", "simsun.ttc", "msgothic.ttc", "YuGothM.ttc", // Windows
        "PingFang.ttc", "Hiragino Sans GB.ttc", "STHeiti Medium.ttc", "STHeiti Light.ttc", "Supplemental/Songti.ttc", // macOS
        "wqy-microhei.ttc", "wqy-zenhei.ttc", "NotoSansCJK-Regular.ttc", "NotoSansSC-Regular.otf", "DroidSansFallbackFull.ttf",
    };

    /// <summary>The UI font for Latin, Latin Extended and Cyrillic, or null.</summary>
    public static string? FindUiFont()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var path = FontConfigMatch("sans-serif:lang=ru");
            if (path is not null && !LacksUiCoverage(path)) return path;
        }
        return FindInFolders(s_uiCandidates);
    }

    /// <summary>A font with Chinese (simplified and traditional) and Japanese kana, or null.</summary>
    public static string? FindCjkFont()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            foreach (var lang in new[] { "zh-cn", "ja", "zh-tw" })
            {
                var path = FontConfigMatch($"sans-serif:lang={lang}");
                if (path is not null && CoversCjk(path)) return path;
            }
        }
        return FindInFolders(s_cjkCandidates);
    }

    public static IEnumerable<string> FontFolders()
    {
        if (OperatingSystem.IsWindows())
        {
            var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (!string.IsNullOrEmpty(win)) yield return win;
            yield return @"C:\Windows\Fonts";
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local)) yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Fonts");
        }
        else
        {
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts");
        }
    }

    private static string? FindInFolders(string[] names)
    {
        var folders = FontFolders().Where(Directory.Exists).ToArray();
        foreach (var name in names)
        {
            foreach (var folder in folders)
            {
                var direct = Path.Combine(folder, name);
                if (File.Exists(direct)) return direct;
            }
        }
        // Linux trees nest fonts by family; search them once for the same names.
        foreach (var folder in folders)
        {
            try
            {
                foreach (var name in names)
                {
                    var found = Directory.EnumerateFiles(folder, Path.GetFileName(name), SearchOption.AllDirectories).FirstOrDefault();
                    if (found is not null) return found;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;   // no fontconfig: fall back to the folders
        }
    }

    private static bool CoversCjk(string path)
    {
        try
        {
            var f = FontFile.Load(path);
            return f.HasGlyph('中') && f.HasGlyph('文');
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // fontconfig may answer a Cyrillic request with a CJK face that happens to carry Cyrillic; its Latin is poor.
    private static bool LacksUiCoverage(string path)
    {
        try
        {
            var f = FontFile.Load(path);
            return !f.HasGlyph('Ж') || (f.HasGlyph('中') && !f.HasGlyph('ő'));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
