using System.Text;

namespace Lanternfall.Engine.Platform;

/// <summary>
/// Replaces a file without ever leaving it half-written: write a temporary file beside it, flush it to disk, then
/// rename it over the old one. A crash leaves either the old or the new content.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Keeps an unreadable file under a new name so nothing is lost silently; returns the name used.</summary>
    public static string KeepAside(string path, string suffix)
    {
        var target = path + suffix;
        if (File.Exists(target)) target = $"{path}{suffix}.{DateTime.UtcNow:yyyyMMddHHmmss}";
        File.Copy(path, target, overwrite: true);
        return target;
    }
}
