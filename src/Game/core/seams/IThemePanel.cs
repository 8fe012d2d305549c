using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Core.Seams;

/// <summary>Opens the theme choice from the main menu's theme button.</summary>
public interface IThemePanel
{
    void Open(TitleScreenController owner);
}
