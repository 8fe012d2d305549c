using System.Diagnostics;
using System.Globalization;

namespace Lanternfall.Engine.Platform;

/// <summary>
/// One game per data folder: "lanternfall.lock" holds the owner's process id and start time. A second start finds
/// the owner alive and does not take the folder (it plays without saving); a lock whose owner is gone (killed, or its
/// id reused by another program, told apart by the start time) is taken over. Released (deleted) on Dispose.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lanternfall.lock";

    private readonly string _path;
    private bool _released;

    private DataFolderLock(string path) => _path = path;

    public string FilePath => _path;

    /// <summary>
    /// Takes the folder, or returns null with the live owner's id (0 when the lock file could not be made at all, as
    /// in a read-only folder: <paramref name="failure"/> then says why).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dir, out int ownerId, out string? failure)
    {
        ownerId = 0;
        failure = null;
        string path = Path.Combine(dir, FileName);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            try
            {
                using (var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read))
                using (var w = new StreamWriter(fs))
                {
                    w.Write(Stamp(Environment.ProcessId, OwnStartTicks()));
                }
                return new DataFolderLock(path);
            }
            catch (IOException) when (File.Exists(path))
            {
                if (ReadOwner(path) is { } owner && IsAlive(owner.Pid, owner.StartTicks))
                {
                    ownerId = owner.Pid;
                    failure = $"the data folder '{dir}' is in use by another game (process {owner.Pid})";
                    return null;
                }
                // The owner is gone: its lock is stale.
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failure = $"a stale lock file '{path}' could not be removed ({e.Message})";
                    return null;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                failure = $"the lock file '{path}' could not be made ({e.Message})";
                return null;
            }
        }
        failure = $"the lock file '{path}' keeps changing under this game";
        return null;
    }

    private static string Stamp(int pid, long startTicks) => $"{pid} {startTicks}\n";

    private static long OwnStartTicks()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime().Ticks;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    private static (int Pid, long StartTicks)? ReadOwner(string path)
    {
        try
        {
            var bytes = AtomicFile.ReadAllBytesCapped(path, 256);
            var parts = System.Text.Encoding.ASCII.GetString(bytes).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 1 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            {
                long ticks = parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long t) ? t : 0;
                return (pid, ticks);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static bool IsAlive(int pid, long startTicks)
    {
        if (pid == Environment.ProcessId) return false;
        if (!AtomicFile.IsRunning(pid)) return false;
        if (startTicks == 0) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            // Start times are read from the system clock's boot offset: allow a second of rounding.
            return Math.Abs(p.StartTime.ToUniversalTime().Ticks - startTicks) < TimeSpan.TicksPerSecond;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        try
        {
            if (ReadOwner(_path) is { } owner && owner.Pid == Environment.ProcessId) File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
