using System.Reflection;
using System.Runtime.CompilerServices;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Tests.Core;

/// <summary>No class-wide state of the game or the executable outlives a host: every static field that can be
/// written is a host-local slot or says why it may stay process-wide.</summary>
public sealed class HostStateTests
{
    // Hooks that are about to become typed seams; each entry goes when its hook does.
    private static readonly HashSet<string> s_seamHooksPendingReplacement = new(StringComparer.Ordinal)
    {
        "Lanternfall.Game.Combat.Projectile.InflictBurn",
        "Lanternfall.Game.Run.TransitionState.ReleaseBurns",
        "Lanternfall.Game.Enemies.MapInitializer.ApplyRunes",
        "Lanternfall.Game.UI.TitleScreen.KetraLoginState.ShowLoginPanel",
        "Lanternfall.Game.UI.TitleScreen.TitleMainMenuState.OpenThemePanel",
        "Lanternfall.Game.UI.TitleScreen.OptionsMenuState.RefreshOptions",
        "Lanternfall.Game.UI.TitleScreen.AchieveMenuState.ShowAchievements",
        "Lanternfall.Game.UI.TitleScreen.PowerupDisplayMenuState.FillCatalogue",
        "Lanternfall.Game.UI.TitleScreen.LoadoutSelectState.OpenSupportPanel",
        "Lanternfall.Game.UI.TitleScreen.ModeSelectState.OpenSkinPanel",
        "Lanternfall.Game.Run.EndScreenUIC.OpenSupport",
        "Lanternfall.Game.UI.RewardButton.Provider",
    };

    public static TheoryData<string> Assemblies => new()
    {
        typeof(GameSetup).Assembly.GetName().Name!,
        typeof(Lanternfall.GameLauncher).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_writable_static_field_is_host_local_or_a_marked_process_constant(string assemblyName)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assemblyName);
        var findings = Findings(assembly).Where(f => !s_seamHooksPendingReplacement.Contains(f)).ToList();
        Assert.True(findings.Count == 0, "process-wide state:\n" + string.Join("\n", findings));
    }

    [Fact]
    public void The_pending_seam_hooks_all_still_exist()
    {
        // An entry left after its hook is gone would let a new hook of that name through unnoticed.
        var all = Findings(typeof(GameSetup).Assembly).ToHashSet(StringComparer.Ordinal);
        var gone = s_seamHooksPendingReplacement.Where(h => !all.Contains(h)).ToList();
        Assert.True(gone.Count == 0, "no longer a static hook: " + string.Join(", ", gone));
    }

    private static IEnumerable<string> Findings(Assembly assembly)
    {
        const BindingFlags Flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<')) continue;
            foreach (var field in type.GetFields(Flags))
            {
                if (field.IsLiteral || field.IsInitOnly || field.IsDefined(typeof(ProcessConstantAttribute), false)) continue;
                string name = field.Name;
                if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                {
                    name = name[1..name.IndexOf('>')];
                    if (type.GetProperty(name, Flags)?.IsDefined(typeof(ProcessConstantAttribute), false) == true) continue;
                }
                yield return $"{type.FullName}.{name}";
            }
        }
    }
}
