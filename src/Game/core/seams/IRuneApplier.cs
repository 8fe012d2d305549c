using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Core.Seams;

/// <summary>Applies the profile's selected runes when a battle's map is prepared (skipped on maps that disable
/// runes). Registered by the rune code before the map initialiser starts.</summary>
public interface IRuneApplier
{
    void ApplyRunes(MapInitializer initializer, MapData map);
}
