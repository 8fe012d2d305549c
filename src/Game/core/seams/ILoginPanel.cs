using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Core.Seams;

/// <summary>The beta account gate's panel on gated channels: shows itself and calls <paramref name="onSuccess"/> once the
/// account is confirmed.</summary>
public interface ILoginPanel
{
    void Show(TitleScreenController owner, Action onSuccess);
}
