using Lanternfall.Game.Meta;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.Title;

public sealed class TitleFlowTests
{
    [Fact]
    public void Autoplay_reaches_the_battle()
    {
        using var bed = new TitleTestBed(autoplay: true);
        var seen = new List<string>();
        bool reached = bed.Until(() =>
        {
            var s = TitleScreenController.Instance?.CurrentState?.GetType().Name ?? "none";
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            return Lanternfall.Engine.Core.SceneManager.ActiveScene.Name == "Battle";
        }, 20);
        Assert.True(reached, string.Join(" > ", seen));
    }
}
