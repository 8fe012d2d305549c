using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Core.Seams;

/// <summary>Fills the achievement screen each time it opens.</summary>
public interface IAchievementList
{
    void Show(TitleScreenController owner);
}
