using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Core.Seams;

/// <summary>Fills the powerup catalogue screen, the first time it opens in a title visit.</summary>
public interface IPowerupCatalogue
{
    void Fill(TitleScreenController owner);
}
