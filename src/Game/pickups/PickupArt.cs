using Lanternfall.Engine.Rendering;
using Lanternfall.Game.UI.Art;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Pickups;

/// <summary>Sprites of the field's objects by name, from the game's sprite atlas; none when the name is unknown.</summary>
public static class PickupArt
{
    private static readonly HostLocal<Func<string, Sprite?>?> s_lookup = new(() => static name => GameSprites.TryGet(name, out var s) ? s : null);

    /// <summary>Where sprites come from: the game's atlas unless replaced.</summary>
    public static Func<string, Sprite?>? Lookup { get => s_lookup.Value; set => s_lookup.Value = value; }

    public static Sprite? Get(string name) => Lookup?.Invoke(name);
}
