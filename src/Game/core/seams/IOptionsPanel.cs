using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Core.Seams;

/// <summary>The options panel: refreshed from the stored settings each time the options screen opens.</summary>
public interface IOptionsPanel
{
    void Refresh(TitleScreenController owner);
}
