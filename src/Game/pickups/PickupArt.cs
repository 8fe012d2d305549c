using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Pickups;

/// <summary>Sprites of the field's objects by name, from the game's sprite atlas; none when the name is unknown.</summary>
public static class PickupArt
{
    /// <summary>Where sprites come from; the game's atlas once the art is wired up.</summary>
    public static Func<string, Sprite?>? Lookup;

    public static Sprite? Get(string name) => Lookup?.Invoke(name);
}
