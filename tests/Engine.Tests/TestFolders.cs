using System.Runtime.CompilerServices;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests;

/// <summary>
/// Tests never touch the player's own settings, profile or logs: everything goes to a scratch folder. The console
/// log stays quiet (tests listen through <see cref="EngineLog.Message"/>).
/// </summary>
internal static class TestFolders
{
    [ModuleInitializer]
    internal static void UseScratchFolder()
    {
        AppPaths.UseSingleFolder(Path.Combine(Path.GetTempPath(), $"lanternfall-tests-{Environment.ProcessId}"));
        EngineLog.ToConsole = false;
    }
}
