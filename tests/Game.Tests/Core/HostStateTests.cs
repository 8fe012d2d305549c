using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Tests.Core;

/// <summary>No class-wide state of the game or the executable outlives a host: every static field that can be
/// written is a host-local slot or says why it may stay process-wide.</summary>
public sealed class HostStateTests
{
    public static TheoryData<string> Assemblies => new()
    {
        typeof(GameSetup).Assembly.GetName().Name!,
        typeof(Lanternfall.GameLauncher).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_game_and_the_executable_keep_no_process_wide_state(string assemblyName)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assemblyName);
        var fresh = HostStateAudit.FindProcessState(assembly).ToList();
        Assert.True(fresh.Count == 0, $"{fresh.Count} static members keep state across hosts:\n{HostStateAudit.Describe(fresh)}");
    }
}
