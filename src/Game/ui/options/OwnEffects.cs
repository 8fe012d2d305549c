using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.UI.Options;

/// <summary>The fade of the player's own bullets, trails, muzzle flashes and explosions: one group per host whose
/// alpha is the stored "OwnEffectsOpacity", so the option reaches every such effect at its next draw.</summary>
public static class OwnEffects
{
    private static readonly HostLocal<AlphaGroup?> s_group = new();

    public static AlphaGroup Group => s_group.Value ??= new AlphaGroup { Alpha = GameOptions.OwnEffectsOpacity };

    public static void Apply() => Group.Alpha = GameOptions.OwnEffectsOpacity;
}
