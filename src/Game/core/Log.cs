using Lanternfall.Engine;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core;

/// <summary>The game log: written to the engine log only in builds flagged for development (<see cref="IsGM"/>,
/// set from the edition settings), silent otherwise.</summary>
public static class Log
{
    private static readonly HostLocal<bool> s_isGM = new();

    public static bool IsGM { get => s_isGM.Value; set => s_isGM.Value = value; }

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
