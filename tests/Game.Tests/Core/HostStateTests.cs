using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Tests.Core;

/// <summary>No class-wide state of the game or the executable outlives a host: every static field that can be
/// written is a host-local slot or says why it may stay process-wide.</summary>
public sealed class HostStateTests
{
    // Hooks that are about to become typed seams; each entry goes when its hook does.
    private static readonly HashSet<string> s_seamHooksPendingReplacement = new(StringComparer.Ordinal)
    {
        "Projectile.InflictBurn",
        "TransitionState.ReleaseBurns",
        "MapInitializer.ApplyRunes",
        "KetraLoginState.ShowLoginPanel",
        "TitleMainMenuState.OpenThemePanel",
        "OptionsMenuState.RefreshOptions",
        "AchieveMenuState.ShowAchievements",
        "PowerupDisplayMenuState.FillCatalogue",
        "LoadoutSelectState.OpenSupportPanel",
        "ModeSelectState.OpenSkinPanel",
        "EndScreenUIC.OpenSupport",
        "RewardButton.Provider",
        "LateBound.s_buffer",
    };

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
        var fresh = HostStateAudit.FindProcessState(assembly).Where(f => !s_seamHooksPendingReplacement.Contains(f.Name)).ToList();
        Assert.True(fresh.Count == 0, $"{fresh.Count} static members keep state across hosts:\n{HostStateAudit.Describe(fresh)}");
    }

    [Fact]
    public void The_pending_seam_hooks_all_still_exist()
    {
        // An entry left after its hook is gone would let a new hook of that name through unnoticed.
        var all = HostStateAudit.FindProcessState(typeof(GameSetup).Assembly).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        var gone = s_seamHooksPendingReplacement.Where(h => !all.Contains(h)).ToList();
        Assert.True(gone.Count == 0, "no longer a static hook: " + string.Join(", ", gone));
    }
}
