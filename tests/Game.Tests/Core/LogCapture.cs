/*
 * Subscribes to EngineLog when constructed and undoes that in Dispose, so the creating test must
 * dispose it. Nested captures have to close in reverse order, because each puts back the console
 * flag it found.
 */
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Core;

/// <summary>Collects engine-log messages for the life of a test and keeps the console quiet.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _wasToConsole;

    public LogCapture()
    {
        // Read before it is overwritten, so Dispose can restore it.
        _wasToConsole = EngineLog.ToConsole;
        EngineLog.ToConsole = false;
        EngineLog.Message += OnMessage;
    }

    public List<(LogLevel Level, string Text)> Messages { get; } = new();

    public IEnumerable<string> Errors => Messages.Where(m => m.Level == LogLevel.Error).Select(m => m.Text);

    private void OnMessage(LogLevel level, string text) => Messages.Add((level, text));

    public void Dispose()
    {
        EngineLog.Message -= OnMessage;
        EngineLog.ToConsole = _wasToConsole;
    }
}
