using System.Diagnostics;
using System.Text;

namespace Lanternfall.Engine.Platform;

/// <summary>
/// Replaces a file without ever leaving it half-written: write a temporary file beside it, flush it to disk, then
/// rename it over the old one. A crash leaves either the old or the new content. The temporary file carries the
/// writer's process id, so a later start removes only the leftovers of processes that are gone.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, bool flushToDisk = true)
        => WriteAllBytes(path, data, default, default, flushToDisk);

    /// <summary>Writes the three parts one after the other as the file's new content (no joined copy is made).</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, ReadOnlySpan<byte> third, bool flushToDisk = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TemporaryName(path, Environment.ProcessId);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(first);
                fs.Write(second);
                fs.Write(third);
                fs.Flush(flushToDisk);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A full disk leaves a short temporary file: drop it, the old file is still whole.
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static string TemporaryName(string path, int processId)
        => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.{processId}.tmp");

    /// <summary>
    /// Deletes the temporary files a killed writer of <paramref name="path"/> left, but never one whose writer is still
    /// running (another game on the same folder, mid-save). Returns how many were removed; never throws.
    /// </summary>
    public static int RemoveLeftovers(string path, Action<string>? warn = null)
    {
        int removed = 0;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return 0;
            string prefix = "." + Path.GetFileName(path) + ".";
            foreach (var tmp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                string middle = Path.GetFileName(tmp)[prefix.Length..^".tmp".Length];
                if (int.TryParse(middle, out int pid) && pid != Environment.ProcessId && IsRunning(pid)) continue;
                try
                {
                    File.Delete(tmp);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    warn?.Invoke($"Could not remove the leftover temporary file '{tmp}': {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            warn?.Invoke($"Could not look for leftover temporary files of '{path}': {e.Message}");
        }
        return removed;
    }

    public static bool IsRunning(int processId)
    {
        if (processId <= 0) return false;
        if (processId == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(processId);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads a file of at most <paramref name="maxBytes"/> bytes. A larger file, or something that is not a regular
    /// file (a device such as /dev/zero behind a link, a pipe), is refused with an <see cref="IOException"/> instead
    /// of being read until memory runs out.
    /// </summary>
    public static byte[] ReadAllBytesCapped(string path, int maxBytes)
    {
        var info = new FileInfo(path);
        var real = info;
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target)
        {
            if (!target.Exists) throw new FileNotFoundException($"'{path}' links to '{target.FullName}', which does not exist", path);
            if (IsSpecial(target.FullName)) throw new IOException($"'{path}' links to '{target.FullName}', which is not a regular file");
            real = target;
        }
        else if (IsSpecial(info.FullName))
        {
            throw new IOException($"'{path}' is not a regular file");
        }
        // Pipes and devices report no length: opening a pipe would wait for a writer for ever, so they read as empty.
        if (real.Exists && real.Length == 0) return Array.Empty<byte>();
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new IOException($"'{path}' is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static bool IsSpecial(string fullPath)
        => !OperatingSystem.IsWindows() && (fullPath.StartsWith("/dev/", StringComparison.Ordinal) || fullPath.StartsWith("/proc/", StringComparison.Ordinal) || fullPath.StartsWith("/sys/", StringComparison.Ordinal));

    /// <summary>Keeps a copy of a readable file under a new name so nothing is lost silently; returns the name used.</summary>
    public static string KeepAside(string path, string suffix)
    {
        var target = FreeName(path, suffix);
        File.Copy(path, target, overwrite: false);
        return target;
    }

    /// <summary>
    /// Renames a file the game could not read out of the way (a rename needs no read access and copies nothing, so an
    /// endless device behind a link is moved, not read); returns the new name. Throws when the folder refuses.
    /// </summary>
    public static string MoveAside(string path, string suffix)
    {
        var target = FreeName(path, suffix);
        File.Move(path, target, overwrite: false);
        return target;
    }

    private static string FreeName(string path, string suffix)
    {
        var target = path + suffix;
        for (int i = 2; File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget is not null; i++)
            target = $"{path}{suffix}.{i}";
        return target;
    }
}
