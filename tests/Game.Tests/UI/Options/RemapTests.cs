/*
 * Exercises the key page: waiting for a new key, storing it as a binding string, warning about
 * shared keys and restoring defaults. OpenPage brings up the title, opens the options and then the
 * page, and returns the scripted input device with them. Tests either call Begin and tap a key
 * over some frames, or call Assign to set a binding without the wait. Results are read from the
 * row captions and from the Input.PlayerMap keys in Settings, and the last test fires a remapped
 * key in a real battle.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Run;
using Lanternfall.Game.Tests.Run;
using Lanternfall.Game.Tests.Title;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Options;

namespace Lanternfall.Game.Tests.UI.Options;

public sealed class RemapTests
{
    /// <summary>
    /// The caller owns the returned bed and must dispose it. English is set because key names and
    /// prompts are compared as text.
    /// </summary>
    private static (TitleTestBed Bed, RemapPanel Page, ScriptedInputDevice Input) OpenPage()
    {
        var bed = new TitleTestBed();
        LanguageSetter.SetLanguage(LocalizationSystem.Language.English, null);
        bed.Seconds(1.2);
        bed.Controller.optionsButton!.OnClick.Invoke();
        bed.Seconds(0.3);
        var page = bed.Controller.optionsSetter!.remapPanel!;
        page.Open();
        return (bed, page, InputSystem.Current!.Scripted!);
    }

    private static void Frames(TitleTestBed bed, int n = 2) => bed.Host.RunFrames(n);

    [Fact]
    public void A_new_key_replaces_the_first_keyboard_binding_and_a_shared_key_is_warned_about()
    {
        var (bed, page, input) = OpenPage();
        using var _ = bed;
        var fire = page.rows.First(r => r.Entry.Action == "Fire");
        // Held from the click that opened the wait: not taken until let go.
        input.Press(Key.Enter);
        page.Begin(fire, BindingSlot.KeyboardMouse);
        Frames(bed);
        // Enter was already down when the wait began. If it were taken, opening a row with Enter
        // would bind Enter at once.
        Assert.True(page.IsCapturing);
        input.Release(Key.Enter);
        Frames(bed);
        input.Tap(Key.F);
        Frames(bed);
        Assert.False(page.IsCapturing);
        // Bindings are joined by semicolons. Only the keyboard part is replaced; the gamepad's
        // trigger stays as it was.
        Assert.Equal("Keyboard/F;Gamepad/RightTrigger", Settings.GetString("Input.PlayerMap.Fire"));
        Assert.Equal("F", fire.KeyboardText!.Text);

        var reload = page.rows.First(r => r.Entry.Action == "Reload");
        page.Begin(reload, BindingSlot.KeyboardMouse);
        Frames(bed);
        input.Tap(Key.F);
        Frames(bed);
        Assert.Contains("F is also used for: Fire", page.prompt!.Text);
    }

    [Fact]
    public void Escape_cancels_the_wait_and_leaves_the_binding()
    {
        var (bed, page, input) = OpenPage();
        using var _ = bed;
        var pause = page.rows.First(r => r.Entry.Action == "Pause");
        page.Begin(pause, BindingSlot.Gamepad);
        Frames(bed);
        input.Tap(Key.Escape);
        Frames(bed);
        Assert.False(page.IsCapturing);
        Assert.True(page.IsOpen);
        // A cancelled wait writes nothing, so the action has no stored key and keeps its default.
        Assert.False(Settings.HasKey("Input.PlayerMap.Pause"));
        // Once nothing waits, Escape closes the page before it leaves the options.
        input.Tap(Key.Escape);
        Frames(bed);
        Assert.False(page.IsOpen);
        Assert.IsType<Lanternfall.Game.UI.TitleScreen.OptionsMenuState>(bed.Controller.CurrentState);
    }

    [Fact]
    public void Movement_keys_and_gamepad_buttons_remap_and_reset_asks_then_restores_the_defaults()
    {
        var (bed, page, _) = OpenPage();
        using var __ = bed;
        var up = page.rows.First(r => r.Entry.LabelKey == OptionTexts.ActionMoveUp);
        page.Assign(up, BindingSlot.KeyboardMouse, "Keyboard/I");
        Assert.StartsWith("2DVector(Keyboard/I,Keyboard/S,Keyboard/A,Keyboard/D);", Settings.GetString("Input.PlayerMap.Move"));
        // Movement on the gamepad cannot be remapped by direction, so the row's gamepad button is
        // disabled.
        Assert.False(up.Gamepad!.Interactable);
        var skill = page.rows.First(r => r.Entry.Action == "Skill");
        page.Assign(skill, BindingSlot.Gamepad, "Gamepad/North");
        Assert.Equal("Y", skill.GamepadText!.Text);

        page.resetButton!.OnClick.Invoke();
        Assert.True(ConfirmController.Instance!.IsShown);
        ConfirmController.Instance.OnConfirm();
        // Defaults are restored by deleting the stored keys, not by writing the default bindings
        // over them.
        Assert.False(Settings.HasKey("Input.PlayerMap.Move"));
        Assert.False(Settings.HasKey("Input.PlayerMap.Skill"));
        Assert.Equal("W", up.KeyboardText!.Text);
    }

    [Fact]
    public void A_remapped_fire_key_fires_in_battle()
    {
        SelectedMap.MapData = null;
        // The binding is stored through beforeLoad, so it is already in Settings when the battle
        // loads its input.
        using var bed = new BattleTestBed(seed: 3, autoplay: false, horde: 4, beforeLoad: () => Settings.SetString("Input.PlayerMap.Fire", "Keyboard/F"));
        bed.Seconds(1.7);
        var input = InputSystem.Current!.Scripted!;
        input.Press(Key.F);
        Assert.True(bed.RunUntil(() => Bullets() > 0, 3), "F did not fire");
        input.Release(Key.F);
    }

    /// <summary>
    /// Counts active projectiles only, so inactive ones that remain in the scene do not pass for a
    /// shot.
    /// </summary>
    private static int Bullets()
    {
        var list = new List<Projectile>();
        EngineObject.FindObjectsOfType(list);
        return list.Count(p => p.GameObject.ActiveInHierarchy);
    }
}
