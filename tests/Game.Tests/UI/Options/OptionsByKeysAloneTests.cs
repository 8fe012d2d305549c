/*
 * Walks the title screen's options by simulated arrows, keys and gamepad buttons, and checks both
 * the selected control and the setting it stores. Each test builds its own title bed and waits for
 * the title to be ready before it sends input. Two tests play through a whole visit, from the main
 * menu into the options and back. The third presses no keys: it searches the navigation links from
 * a back button to each usable control on each tab and on the key page.
 */
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Tests.Title;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Options;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.UI.Options;

/// <summary>The options reached and used with the keyboard alone, and with the gamepad alone.</summary>
public sealed class OptionsByKeysAloneTests
{
    /// <summary>
    /// Steers by screen position instead of a fixed list of presses, so a moved row does not break
    /// the tests. There is no key for left, so a target in the same row must be reachable by going
    /// right.
    /// </summary>
    private static void Select(TitleTestBed bed, Selectable target, ScriptedInputDevice input, Key down, Key right, Key up)
    {
        // Walks with the arrows until the control is selected (the layout decides the path; at most 30 steps).
        for (int i = 0; i < 30 && EventSystem.Current!.CurrentSelected != target.GameObject; i++)
        {
            var cur = EventSystem.Current.CurrentSelected?.GetComponent<RectTransform>();
            var to = target.RectTransform.ScreenCenter;
            // Screen Y grows downwards. With the selection at Y 200, a target at 300 gives down
            // and one at 100 gives up, while one at 205 is within 8 and counts as the same row,
            // which gives right. With nothing selected, down is pressed to obtain a first
            // selection.
            Key k = cur is null ? down : MathF.Abs(to.Y - cur.ScreenCenter.Y) > 8 ? (to.Y > cur.ScreenCenter.Y ? down : up) : right;
            input.Tap(k);
            bed.Host.RunFrames(2);
        }
        // The loop also ends when its 30 steps run out, so arrival has to be checked here.
        Assert.Same(target.GameObject, EventSystem.Current!.CurrentSelected);
    }

    [Fact]
    public void The_keyboard_alone_opens_the_options_changes_a_volume_moves_a_slider_switches_tabs_and_goes_back()
    {
        using var bed = new TitleTestBed();
        LanguageSetter.SetLanguage(LocalizationSystem.Language.English, null);
        var input = InputSystem.Current!.Scripted!;
        bed.Seconds(1.2);
        var c = bed.Controller;
        Select(bed, c.optionsButton!, input, Key.Down, Key.Right, Key.Up);
        input.Tap(Key.Enter);
        bed.Seconds(0.3);
        Assert.IsType<OptionsMenuState>(c.CurrentState);

        var s = c.optionsSetter!;
        Select(bed, s.bgmButton!, input, Key.Down, Key.Right, Key.Up);
        input.Tap(Key.Enter);
        bed.Host.RunFrames(2);
        // One press on full volume wraps to 0. The fallback of -1 tells a stored 0 from a key that
        // was never written.
        Assert.Equal(0f, Settings.GetFloat(GameOptions.MusicVolumeKey, -1));
        input.Tap(Key.Right);
        bed.Host.RunFrames(2);
        Assert.IsType<Slider>(EventSystem.Current!.CurrentSelected!.GetComponent<Selectable>());
        input.Tap(Key.Right);
        bed.Host.RunFrames(2);
        // One press of Right on the slider adds 0.05 to the 0 left by the button. The store and
        // the manager must both hold the new value.
        Assert.Equal(0.05f, Settings.GetFloat(GameOptions.MusicVolumeKey, -1), 3);
        Assert.Equal(0.05f, AudioManager.Instance!.MusicVolume, 3);

        var tabs = s.GetComponent<OptionsTabs>()!;
        // E steps to the next tab, from index 0 to 1.
        input.Tap(Key.E);
        bed.Host.RunFrames(2);
        Assert.Equal(1, tabs.Current);
        input.Tap(Key.Escape);
        bed.Seconds(0.5);
        Assert.IsType<TitleMainMenuState>(c.CurrentState);
    }

    [Fact]
    public void The_gamepad_alone_switches_a_setting_and_a_tab_and_goes_back()
    {
        using var bed = new TitleTestBed();
        var input = InputSystem.Current!.Scripted!;
        input.ConnectGamepad();
        bed.Seconds(1.2);
        var c = bed.Controller;
        // A gamepad selects the main menu's first button; the d-pad goes down to the options.
        for (int i = 0; i < 5 && EventSystem.Current!.CurrentSelected != c.optionsButton!.GameObject; i++)
        {
            input.TapButton(GamepadButton.DpadDown);
            bed.Host.RunFrames(2);
        }
        input.TapButton(GamepadButton.South);
        bed.Seconds(0.3);
        Assert.IsType<OptionsMenuState>(c.CurrentState);
        // The panel opens on Back; the right shoulder steps to the effects tab, where camera shake is switched off.
        Assert.Same(c.optionsBackButton!.GameObject, EventSystem.Current!.CurrentSelected);
        input.TapButton(GamepadButton.RightShoulder);
        bed.Host.RunFrames(2);
        input.TapButton(GamepadButton.RightShoulder);
        bed.Host.RunFrames(2);
        var tabs = c.optionsSetter!.GetComponent<OptionsTabs>()!;
        Assert.Equal(2, tabs.Current);
        // The selection is set directly, since this test is about the press on the switch; the
        // walk to it is left to the reachability test.
        EventSystem.Current.SetSelectedGameObject(c.optionsSetter.cameraShakeButton!.GameObject);
        input.TapButton(GamepadButton.South);
        bed.Host.RunFrames(2);
        Assert.Equal(0, Settings.GetInt(GameOptions.CameraShakeKey, -1));
        input.TapButton(GamepadButton.East);
        bed.Seconds(0.5);
        Assert.IsType<TitleMainMenuState>(c.CurrentState);
    }

    /// <summary>
    /// A null path means that no chain of arrow moves leads from the back button to the control,
    /// which would shut out players without a mouse.
    /// </summary>
    [Fact]
    public void Every_control_of_every_tab_and_of_the_key_page_can_be_reached_with_the_arrows()
    {
        using var bed = new TitleTestBed();
        bed.Seconds(1.2);
        var c = bed.Controller;
        c.optionsButton!.OnClick.Invoke();
        bed.Seconds(0.3);
        var s = c.optionsSetter!;
        var tabs = s.GetComponent<OptionsTabs>()!;
        for (int t = 0; t < tabs.tabs.Count; t++)
        {
            // Controls returns active objects only, so each tab has to be shown before its
            // controls are collected.
            tabs.Show(t);
            bed.Host.RunFrames(2);
            foreach (var target in Controls(s.GameObject))
                Assert.True(TitleByKeysAloneTests.PathTo(c.optionsBackButton!, target) is not null, $"tab {t}: {target.GameObject.Name} unreachable");
        }
        var page = s.remapPanel!;
        page.Open();
        bed.Host.RunFrames(2);
        foreach (var target in Controls(page.GameObject))
            Assert.True(TitleByKeysAloneTests.PathTo(page.backButton!, target) is not null, $"keys page: {target.GameObject.Name} unreachable");
    }

    /// <summary>
    /// Leaves out hidden and disabled controls, which the arrows need not reach. The filter is
    /// lazy, so it is evaluated as the caller loops.
    /// </summary>
    private static IEnumerable<Selectable> Controls(Lanternfall.Engine.Core.GameObject root)
    {
        var list = new List<Selectable>();
        root.GetComponentsInChildren(list);
        return list.Where(x => x.IsInteractable() && x.GameObject.ActiveInHierarchy);
    }
}
