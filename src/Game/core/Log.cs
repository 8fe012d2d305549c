using Lanternfall.Engine;

namespace Lanternfall.Game.Core;

/// <summary>The game log: written to the engine log only in builds flagged for development (<see cref="IsGM"/>,
/// set from the edition settings), silent otherwise.</summary>
public static class Log
{
    public static bool IsGM { get; set; }

    public static void GameLog(string message)
    {
        if (IsGM) EngineLog.Info(message);
    }

    public static void GameWarning(string message)
    {
        if (IsGM) EngineLog.Warning(message);
    }

    public static void GameError(string message)
    {
        if (IsGM) EngineLog.Error(message);
    }
}
