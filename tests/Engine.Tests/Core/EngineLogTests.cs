/*
 * Exercises the static EngineLog through its file, its Message event and its DroppedLines counter.
 * xUnit builds a new instance of the class for each test, so each test gets its own temporary
 * folder. The log itself outlives the tests, so drop counts are compared with a value read at the
 * start, and listeners are detached in a finally block.
 */
namespace Lanternfall.Engine.Tests.Core;

/// <summary>The log is called from error paths: it must never throw, only drop and count what it cannot write.</summary>
public sealed class EngineLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-log").FullName;

    public void Dispose()
    {
        // Closed before the folder goes, because on some platforms an open file stops the delete.
        EngineLog.CloseFile();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_leaves_logging_to_the_console_with_a_warning()
    {
        // A plain file stands where a folder is needed, so "logs" cannot be created beneath it.
        string notAFolder = Path.Combine(_dir, "file");
        File.WriteAllText(notAFolder, "");
        var warnings = Listen(LogLevel.Warning, () =>
        {
            EngineLog.OpenFile(Path.Combine(notAFolder, "logs", "game.log"));
            EngineLog.Info("still logging");
        });
        Assert.Null(EngineLog.FilePath);
        Assert.Contains(warnings, w => w.Contains("could not be opened"));
    }

    [Fact]
    public void Lines_a_full_disk_refuses_are_dropped_and_counted()
    {
        if (!File.Exists("/dev/full")) return; // needs a device that is always full
        long before = EngineLog.DroppedLines;
        EngineLog.OpenFile("/dev/full");
        for (int i = 0; i < 3; i++) EngineLog.Info($"line {i}");
        // The count is read only after closing, so a failure that shows up when buffered text is
        // flushed can still be included.
        EngineLog.CloseFile();
        Assert.True(EngineLog.DroppedLines >= before + 3, $"dropped {EngineLog.DroppedLines - before}");
    }

    [Fact]
    public void A_listener_that_throws_does_not_reach_the_caller()
    {
        long before = EngineLog.DroppedLines;
        EngineLog.Message += Throw;
        try
        {
            EngineLog.Error("reported while handling another error");
        }
        finally
        {
            EngineLog.Message -= Throw;
        }
        Assert.Equal(before + 1, EngineLog.DroppedLines);
        static void Throw(LogLevel l, string m) => throw new InvalidOperationException("listener fault");
    }

    [Fact]
    public void Lines_reach_the_file_once_it_is_open()
    {
        string path = Path.Combine(_dir, "logs", "game.log");
        EngineLog.OpenFile(path);
        EngineLog.Warning("written");
        EngineLog.CloseFile();
        Assert.Contains("WARN written", File.ReadAllText(path));
    }

    private static List<string> Listen(LogLevel level, Action a)
    {
        var lines = new List<string>();
        // Filters by level, so the Info line sent in the same action is not collected as a
        // warning.
        void H(LogLevel l, string m) { if (l == level) lines.Add(m); }
        EngineLog.Message += H;
        try { a(); }
        finally { EngineLog.Message -= H; }
        return lines;
    }
}
