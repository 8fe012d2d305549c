using Lanternfall.Engine.Core;

namespace Lanternfall.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: console (stderr for warnings and errors) and, once a folder is set, a log file.
/// Tests listen through <see cref="Message"/>.
/// </summary>
public static class EngineLog
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;

    public static event Action<LogLevel, string>? Message;

    /// <summary>Console output; the headless tests switch it off.</summary>
    public static bool ToConsole { get; set; } = true;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
            FilePath = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        Message?.Invoke(level, message);
        string tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        string line = $"[{Time.FrameCount,6}] {tag} {message}";
        lock (s_lock)
        {
            if (ToConsole && level >= ConsoleLevel)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            s_file?.WriteLine(line);
        }
    }
}
