using Lanternfall.Engine.Core;

namespace Lanternfall.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: console (stderr for warnings and errors) and, once a folder is set, a log file. Both are the
/// process's sinks; <see cref="Message"/> listeners belong to the current host. Logging never throws: a line the
/// console or the file cannot take (disk full, folder read-only, stream closed) is dropped and counted in
/// <see cref="DroppedLines"/>. Any thread may log; listeners hear only lines written while their host is current.
/// </summary>
public static class EngineLog
{
    private static readonly object s_lock = new();

    [ProcessConstant("the process's log file, opened once by the executable; shared by every host")]
    private static StreamWriter? s_file;

    [ProcessConstant("lines the process's sinks lost; a figure of the sinks, not of a host")]
    private static long s_dropped;

    /// <summary>Lines of the current host, as they are written (tests, in-game log views).</summary>
    public static event Action<LogLevel, string>? Message
    {
        add => HostContext.Current.LogListeners += value;
        remove => HostContext.Current.LogListeners -= value;
    }

    /// <summary>Console output; the headless tests switch it off.</summary>
    [ProcessConstant("where this process's log goes: chosen at start-up, shared by every host")]
    public static bool ToConsole { get; set; } = true;

    [ProcessConstant("where this process's log goes: chosen at start-up, shared by every host")]
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    [ProcessConstant("the process's log file, opened once by the executable; shared by every host")]
    public static string? FilePath { get; private set; }

    /// <summary>Lines a sink could not take since the process started.</summary>
    public static long DroppedLines => Interlocked.Read(ref s_dropped);

    /// <summary>Starts a log file at <paramref name="path"/>; when it cannot be made, logging goes on without one.</summary>
    public static void OpenFile(string path)
    {
        string? failure = null;
        lock (s_lock)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failure = $"Log file '{path}' could not be opened ({e.Message}); logging to the console only";
            }
        }
        if (failure is not null) Warning(failure);
    }

    public static void CloseFile()
    {
        lock (s_lock) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        try { s_file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { s_dropped++; }
        s_file = null;
        FilePath = null;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        var context = HostContext.Peek;
        if (context?.LogListeners is { } listeners)
        {
            // A listener that throws must not take the caller (often an error path itself) down with it.
            try { listeners(level, message); }
            catch (Exception) { Interlocked.Increment(ref s_dropped); }
        }
        string tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        string line = $"[{context?.Time.FrameCount ?? 0,6}] {tag} {message}";
        lock (s_lock)
        {
            if (ToConsole && level >= ConsoleLevel)
            {
                try
                {
                    if (level == LogLevel.Info) Console.Out.WriteLine(line);
                    else Console.Error.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { s_dropped++; }
            }
            if (s_file is { } file)
            {
                try { file.WriteLine(line); }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
                {
                    s_dropped++;
                }
            }
        }
    }
}
