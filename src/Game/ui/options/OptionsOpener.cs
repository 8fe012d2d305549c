using Lanternfall.Engine.Core;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.UI.Options;

/// <summary>
/// Developer option (<c>--open-menu options</c> or <c>options-display</c>, <c>options-feedback</c>,
/// <c>options-controls</c>, <c>options-keys</c>): opens the title's options panel on a tab as soon as the main menu is up, for screenshots.
/// </summary>
public sealed class OptionsOpener : Component
{
    public string menu = "options";
    private bool _done;

    /// <summary>The tab a menu name asks for: 0 for plain "options".</summary>
    public static int TabOf(string menu)
    {
        int dash = menu.IndexOf('-');
        if (dash < 0) return 0;
        return menu[(dash + 1)..] switch
        {
            "display" => 1,
            "feedback" => 2,
            "controls" or "keys" => 3,
            _ => 0,
        };
    }

    protected override void Update()
    {
        var c = TitleScreenController.Instance;
        if (_done || c is null || c.CurrentState is not TitleMainMenuState || c.mainMenuPanel is not { IsShown: true }) return;
        _done = true;
        c.ChangeState<OptionsMenuState>();
        Show(c.optionsSetter, menu);
    }

    /// <summary>Switches the panel to the tab (or the key page) a menu name asks for.</summary>
    public static void Show(OptionsSetter? setter, string menu)
    {
        if (setter is null) return;
        setter.GetComponent<OptionsTabs>()?.Show(TabOf(menu));
        if (menu.EndsWith("-keys", StringComparison.Ordinal)) setter.remapPanel?.Open();
    }
}
