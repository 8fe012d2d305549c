using Lanternfall.Engine.Rendering;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Pickups;

/// <summary>Sprites of the field's objects by name, from the game's sprite atlas; none when the name is unknown.</summary>
public static class PickupArt
{
    /// <summary>Where sprites come from: the game's atlas unless replaced.</summary>
    public static Func<string, Sprite?>? Lookup = static name => GameSprites.TryGet(name, out var s) ? s : null;

    public static Sprite? Get(string name) => Lookup?.Invoke(name);
}
