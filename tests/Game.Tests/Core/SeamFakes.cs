/*
 * Lets a test script the reward, login and rune seams: each class passes its arguments unchanged
 * to the delegate given at construction.
 */
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.Core;

/// <summary>Seam implementations that hand each call to a delegate; register one inside the test's host.</summary>
internal sealed class FakeRewardProvider(Action<RewardButton> request) : IRewardProvider
{
    public void Request(RewardButton button) => request(button);
}

internal sealed class FakeLoginPanel(Action<TitleScreenController, Action> show) : ILoginPanel
{
    /// <summary>
    /// Nothing here calls onSuccess, so the login completes only if the delegate invokes it.
    /// </summary>
    public void Show(TitleScreenController owner, Action onSuccess) => show(owner, onSuccess);
}

internal sealed class FakeRuneApplier(Action<MapInitializer, MapData> apply) : IRuneApplier
{
    public void ApplyRunes(MapInitializer initializer, MapData map) => apply(initializer, map);
}
