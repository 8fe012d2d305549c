/*
 * Drives a running battle through its menus by scripted key and button presses and checks which
 * controller state each press leads to. The constructor loads a battle without monsters or
 * autoplay, waits until combat has begun and keeps the scripted input device. Tests tap a key, run
 * a few frames so the press is handled, then read CurrentState or the shared confirm dialog. The
 * last test opens its menus directly and uses a gamepad to close them one by one.
 */
using Lanternfall.Engine.Input;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Run;
using Lanternfall.Game.Tests.Run;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.UI.Options;

/// <summary>The battle's menus with the keyboard alone: a level-up choice, the pause menu and its options page, and
/// giving up through the question.</summary>
public sealed class BattleByKeysAloneTests : IDisposable
{
    private readonly BattleTestBed _bed;
    private readonly GameController _gc;
    private readonly ScriptedInputDevice _input;
    private readonly PlayerXP _xp;

    public BattleByKeysAloneTests()
    {
        // The selected map is static, so it is cleared before the battle loads to keep another
        // test's choice out of this one.
        Game.Enemies.SelectedMap.MapData = null;
        _bed = new BattleTestBed(seed: 3, autoplay: false, horde: 0);
        _gc = GameController.Instance!;
        _input = InputSystem.Current!.Scripted!;
        // The test adds the experience component itself and hands it to the controller, before the
        // level-up test draws on it.
        _xp = _gc.player!.AddComponent<PlayerXP>();
        _gc.playerXP = _xp;
        _bed.Seconds(1.7);
        Assert.IsType<CombatState>(_gc.CurrentState);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Runs frames after the tap, because the press has no effect on the menus until the host has
    /// stepped.
    /// </summary>
    private void Tap(Key k, int frames = 3)
    {
        _input.Tap(k);
        _bed.Host.RunFrames(frames);
    }

    [Fact]
    public void A_level_up_is_chosen_with_the_arrows_and_enter()
    {
        var xp = _xp;
        var applied = new List<object?>();
        Action<object?, object?> onApplied = (s, _) => applied.Add(s);
        NotificationCenter.instance.AddObserver(onApplied, Powerup.AppliedNotifcation);
        // One point more than the level needs, so the level-up menu opens within this call.
        xp.GainXP(xp.xpToLevel + 1);
        Assert.IsType<PowerupMenuState>(_gc.CurrentState);
        var menu = _gc.powerupMenu!;
        // The menu does not take input as soon as it opens; a tap sent earlier could be lost.
        Assert.True(_bed.RunUntil(() => menu.AcceptsInput, 5));
        Tap(Key.Right);
        Tap(Key.Enter);
        _bed.Seconds(1.5);
        // The notification centre is shared, so the observer is removed before the final assertion
        // can throw.
        NotificationCenter.instance.RemoveObserver(onApplied, Powerup.AppliedNotifcation);
        Assert.NotEmpty(applied);
    }

    [Fact]
    public void Pause_options_and_give_up_work_from_the_keyboard()
    {
        Tap(Key.Escape);
        Assert.IsType<PauseState>(_gc.CurrentState);
        // Resume is selected; down once is the options.
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.IsType<OptionsState>(_gc.CurrentState);
        Tap(Key.Escape);
        Assert.IsType<PauseState>(_gc.CurrentState);
        // Give up sits at the foot of the menu.
        for (int i = 0; i < 8 && EventSystem.Current!.CurrentSelected != _gc.giveupButton!.GameObject; i++) Tap(Key.Down);
        // The walk ends at the give-up button or after eight steps. Had it missed, Enter would
        // press another button and the dialog check below would fail.
        Tap(Key.Enter);
        var dialog = ConfirmController.Instance!;
        Assert.True(dialog.IsShown);
        // The question opens on its first button (confirm); Escape would close it, Enter confirms.
        _bed.Seconds(0.3);
        Tap(Key.Enter);
        Assert.IsType<PlayerDeadState>(_gc.CurrentState);
    }

    [Fact]
    public void The_gamepads_east_button_closes_a_question_then_the_options_page_then_the_pause_menu()
    {
        _input.ConnectGamepad();
        _gc.ChangeState<PauseState>();
        _bed.Host.RunFrames(2);
        _gc.ChangeState<OptionsState>();
        _bed.Host.RunFrames(2);
        // Reset raises its question on top of the options page, which gives three layers. Each
        // press of East must close just the topmost one.
        _gc.optionsSetter!.resetButton!.OnClick.Invoke();
        _bed.Host.RunFrames(2);
        Assert.True(ConfirmController.Instance!.IsShown);
        _input.TapButton(GamepadButton.East);
        _bed.Host.RunFrames(3);
        Assert.False(ConfirmController.Instance.IsShown);
        Assert.IsType<OptionsState>(_gc.CurrentState);
        _input.TapButton(GamepadButton.East);
        _bed.Host.RunFrames(3);
        Assert.IsType<PauseState>(_gc.CurrentState);
        _input.TapButton(GamepadButton.East);
        _bed.Host.RunFrames(3);
        Assert.IsType<CombatState>(_gc.CurrentState);
    }
}
