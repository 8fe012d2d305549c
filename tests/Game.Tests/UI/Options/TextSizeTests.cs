/*
 * Compares the layout size of each label with its rectangle, once at scale 1 and once at the scale
 * under test. The tests load a title or a battle, set the language, let the screen run, then
 * change the static Label.TextScale and expect an empty list from Overflows.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Run;
using Lanternfall.Game.Tests.Run;
using Lanternfall.Game.Tests.Title;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Options;

namespace Lanternfall.Game.Tests.UI.Options;

/// <summary>Every label of the title and the battle screens, in the languages with the longest and the widest texts,
/// stays inside its rectangle at every text size wherever it does at the designed size.</summary>
public sealed class TextSizeTests
{
    private static List<string> Overflows()
    {
        var labels = new List<Label>();
        // Inactive labels count too, so panels that are closed at this moment are measured as
        // well.
        EngineObject.FindObjectsOfType(labels, includeInactive: true);
        var found = new List<string>();
        foreach (var l in labels)
        {
            if (l.Text.Length == 0) continue;
            var box = l.RectTransform.Rect.Size;
            if (box.X <= 0 || box.Y <= 0) continue;
            // Layout follows the static TextScale, so the designed size is measured at 1 and the
            // scale under test is put back before the second measurement.
            float keep = Label.TextScale;
            Label.TextScale = 1f;
            bool fitsDesigned = Fits(l.Layout.Size, box, l.Wrap);
            Label.TextScale = keep;
            if (!fitsDesigned) continue;
            if (!Fits(l.Layout.Size, box, l.Wrap)) found.Add($"{l.GameObject.Name} '{l.Text}' {l.Layout.Size} in {box}");
        }
        return found;
    }

    /// <summary>
    /// Half a unit of excess is tolerated: in a box 100 wide, 100.5 fits and 100.6 does not. Height
    /// counts only for labels that wrap.
    /// </summary>
    private static bool Fits(System.Numerics.Vector2 size, System.Numerics.Vector2 box, bool wrap)
        => size.X <= box.X + 0.5f && (!wrap || size.Y <= box.Y + 0.5f);

    [Theory]
    [InlineData(LocalizationSystem.Language.Russian)]
    [InlineData(LocalizationSystem.Language.Japanese)]
    [InlineData(LocalizationSystem.Language.German)]
    public void The_title_never_overflows_at_any_text_size(LocalizationSystem.Language language)
    {
        using var bed = new TitleTestBed();
        LanguageSetter.SetLanguage(language, null);
        bed.Seconds(1.2);
        foreach (float scale in GameOptions.TextScales)
        {
            Label.TextScale = scale;
            Assert.Empty(Overflows());
        }
    }

    [Fact]
    public void The_battle_menus_never_overflow_at_the_largest_text_size()
    {
        // MapData is static, so a map chosen by an earlier test would otherwise carry over into
        // this battle.
        Game.Enemies.SelectedMap.MapData = null;
        using var bed = new BattleTestBed(seed: 3, autoplay: false, horde: 4);
        LanguageSetter.SetLanguage(LocalizationSystem.Language.Russian, null);
        bed.Seconds(1.7);
        GameController.Instance!.ChangeState<PauseState>();
        bed.Seconds(0.1);
        Label.TextScale = GameOptions.TextScales[^1];
        Assert.Empty(Overflows());
    }

    [Fact]
    public void The_end_screen_never_overflows_at_the_largest_text_size()
    {
        Game.Enemies.SelectedMap.MapData = null;
        using var bed = new BattleTestBed(seed: 3, autoplay: false, horde: 4);
        LanguageSetter.SetLanguage(LocalizationSystem.Language.Russian, null);
        bed.Seconds(1.7);
        var gc = GameController.Instance!;
        gc.playerHealth!.AutoKill(true);
        // && binds tighter than ||, so the wait ends when the run is closed, or when the end
        // screen exists and is active.
        Assert.True(bed.RunUntil(() => RunOutcome.Closed || gc.endScreen is { } e && e.GameObject.ActiveInHierarchy, 20));
        bed.Seconds(3);
        Label.TextScale = GameOptions.TextScales[^1];
        Assert.Empty(Overflows());
    }
}
