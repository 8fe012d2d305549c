using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Core.Seams;

/// <summary>Opens the skin panel (gun, wings and map slots) from the map choice; its button shows only while one is
/// registered.</summary>
public interface ISkinPanel
{
    void Open(TitleScreenController owner);
}
