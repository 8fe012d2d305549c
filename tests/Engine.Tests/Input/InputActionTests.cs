/*
 * Checks the input actions from device to callback, mostly on a test bed with a scripted device. A
 * test changes the device, runs frames with bed.Frame and reads either the action's state or the
 * list from bed.Record, which collects "started", "performed" and "canceled" in order. Device
 * changes reach an action only when a frame runs, while disabling a map or changing bindings acts
 * at once. Bindings are also kept in Settings under a key for each action, so the last tests
 * change them from both sides.
 */
using System.Numerics;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Input;

public class InputActionTests
{
    /// <summary>
    /// Each row is an action and one control as "kind:name", in the form that Drive takes apart.
    /// </summary>
    public static TheoryData<string, string> ButtonBindings => new()
    {
        { "PlayerMap/Fire", "mouse:Left" },
        { "PlayerMap/Fire", "trigger:Right" },
        { "PlayerMap/Reload", "key:R" },
        { "PlayerMap/Reload", "pad:West" },
        { "PlayerMap/Pause", "key:Escape" },
        { "PlayerMap/Pause", "key:P" },
        { "PlayerMap/Pause", "pad:Start" },
        { "PlayerMap/Skill", "key:Space" },
        { "PlayerMap/Skill", "mouse:Right" },
        { "PlayerMap/Skill", "pad:RightShoulder" },
    };

    /// <summary>
    /// Turns a row's control text into a device call: "pad:West" presses or releases
    /// GamepadButton.West. An unknown name throws in Enum.Parse, but an unknown kind matches no
    /// case and does nothing, so a new kind needs its own case here.
    /// </summary>
    private static void Drive(ScriptedInputDevice d, string control, bool down)
    {
        var (kind, name) = (control.Split(':')[0], control.Split(':')[1]);
        switch (kind)
        {
            case "key": if (down) d.Press(Enum.Parse<Key>(name)); else d.Release(Enum.Parse<Key>(name)); break;
            case "mouse": if (down) d.PressMouse(Enum.Parse<MouseButton>(name)); else d.ReleaseMouse(Enum.Parse<MouseButton>(name)); break;
            case "pad": if (down) d.PressButton(Enum.Parse<GamepadButton>(name)); else d.ReleaseButton(Enum.Parse<GamepadButton>(name)); break;
            // A trigger has no press of its own: it goes to 1 for down and 0 for up, and is named
            // by its side through GamepadStick.
            case "trigger": d.SetTrigger(Enum.Parse<GamepadStick>(name), down ? 1f : 0f); break;
        }
    }

    [Theory]
    [MemberData(nameof(ButtonBindings))]
    public void Button_starts_and_performs_on_press_and_cancels_on_release_only(string action, string control)
    {
        using var bed = new InputTestBed();
        var log = bed.Record(action);
        // A frame at rest first, so the press that follows is a change seen by the action.
        bed.Frame();
        Drive(bed.Device, control, true);
        bed.Frame();
        Assert.Equal(["started", "performed"], log);
        Assert.True(bed.Action(action).IsPressed);
        Assert.True(bed.Action(action).WasPressedThisFrame);
        bed.Frame(3); // held: nothing more
        Assert.Equal(2, log.Count);
        // WasPressedThisFrame holds for the frame of the press only, while IsPressed lasts as long
        // as the button is held.
        Assert.False(bed.Action(action).WasPressedThisFrame);
        Drive(bed.Device, control, false);
        bed.Frame();
        Assert.Equal(["started", "performed", "canceled"], log);
        Assert.True(bed.Action(action).WasReleasedThisFrame);
        Assert.Equal(InputActionPhase.Waiting, bed.Action(action).Phase);
    }

    [Fact]
    public void Two_bindings_of_one_button_hold_it_until_both_are_released()
    {
        using var bed = new InputTestBed();
        var log = bed.Record("PlayerMap/Pause");
        bed.Device.Press(Key.Escape);
        bed.Frame();
        bed.Device.Press(Key.P);
        // P goes down and Escape comes up before the same frame, so no frame sees the action at
        // rest and nothing new is logged.
        bed.Device.Release(Key.Escape);
        bed.Frame();
        Assert.Equal(["started", "performed"], log);
        bed.Device.Release(Key.P);
        bed.Frame();
        Assert.Equal(["started", "performed", "canceled"], log);
    }

    [Fact]
    public void Trigger_fires_past_half_way_and_reads_its_amount()
    {
        using var bed = new InputTestBed();
        var fire = bed.Action("PlayerMap/Fire");
        bed.Device.SetTrigger(GamepadStick.Right, 0.3f);
        bed.Frame();
        // 0.3 is short of half way, so the action is not pressed; 0.8 is past it, and ReadFloat
        // gives that 0.8 and not a rounded 1.
        Assert.False(fire.IsPressed);
        bed.Device.SetTrigger(GamepadStick.Right, 0.8f);
        bed.Frame();
        Assert.True(fire.IsPressed);
        Assert.Equal(0.8f, fire.ReadFloat(), 4);
        Assert.Equal(InputDeviceKind.Gamepad, fire.ActiveDevice);
    }

    /// <summary>
    /// Two keys at right angles give (1, 1), whose length is the root of 2, so each part becomes 1
    /// / 1.4142 = 0.7071. Opposite keys add up to zero, which must stay zero and not be divided by
    /// its length.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Up, Key.Left }, -0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Move_from_keys_is_a_normalized_direction_with_up_positive(Key[] keys, float x, float y)
    {
        using var bed = new InputTestBed();
        foreach (var k in keys) bed.Device.Press(k);
        bed.Frame();
        var v = bed.Action("PlayerMap/Move").ReadVector2();
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void Move_value_performs_on_every_change_and_cancels_at_rest()
    {
        using var bed = new InputTestBed();
        var log = bed.Record("PlayerMap/Move");
        var move = bed.Action("PlayerMap/Move");
        bed.Device.MoveStick(GamepadStick.Left, new Vector2(0.1f, 0)); // inside the dead zone
        bed.Frame();
        Assert.Empty(log);
        bed.Device.MoveStick(GamepadStick.Left, new Vector2(1, 0));
        bed.Frame();
        Assert.Equal(["started", "performed"], log);
        Assert.Equal(new Vector2(1, 0), move.ReadVector2());
        bed.Frame(); // same value: quiet
        Assert.Equal(2, log.Count);
        bed.Device.MoveStick(GamepadStick.Left, new Vector2(0, -0.6f));
        bed.Frame();
        Assert.Equal(3, log.Count);
        Assert.Equal("performed", log[2]);
        // Only the sign is checked, so the test does not depend on how the dead zone rescales 0.6.
        Assert.True(move.ReadVector2().Y < 0);
        bed.Device.MoveStick(GamepadStick.Left, Vector2.Zero);
        bed.Frame();
        Assert.Equal("canceled", log[^1]);
        Assert.Equal(Vector2.Zero, move.ReadVector2());
    }

    [Fact]
    public void Point_follows_the_mouse_and_Aim_the_right_stick()
    {
        using var bed = new InputTestBed();
        bed.Device.MoveMouse(new Vector2(320, 200));
        bed.Device.MoveStick(GamepadStick.Right, new Vector2(0, 1));
        bed.Frame();
        Assert.Equal(new Vector2(320, 200), bed.Action("PlayerMap/Point").ReadVector2());
        Assert.Equal(new Vector2(0, 1), bed.Action("PlayerMap/Aim").ReadVector2());
        int performed = 0;
        bed.Action("PlayerMap/Point").Performed += _ => performed++;
        bed.Device.MoveMouseBy(new Vector2(5, 0));
        // The first frame sees the mouse at its new place and performs; the second sees no change,
        // so the count stays at 1.
        bed.Frame(2);
        Assert.Equal(1, performed);
    }

    [Fact]
    public void Disabling_a_map_cancels_what_is_held_and_silences_it_until_enabled()
    {
        using var bed = new InputTestBed();
        var log = bed.Record("PlayerMap/Fire");
        var map = bed.Input.FindMap("PlayerMap")!;
        bed.Device.PressMouse();
        bed.Frame();
        map.Disable();
        // The cancel arrives inside Disable, before another frame runs.
        Assert.Equal(["started", "performed", "canceled"], log);
        Assert.False(bed.Action("PlayerMap/Fire").IsPressed);
        Assert.Equal(InputActionPhase.Disabled, bed.Action("PlayerMap/Fire").Phase);
        bed.Device.ReleaseMouse();
        bed.Frame();
        bed.Device.PressMouse();
        bed.Frame();
        // A release and a new press while the map is off add nothing to the three entries.
        Assert.Equal(3, log.Count);
        // The other map carries on.
        Assert.True(bed.Input.FindMap("InputDetector")!.Enabled);
    }

    [Fact]
    public void A_button_held_when_its_map_comes_back_needs_a_fresh_press()
    {
        using var bed = new InputTestBed();
        var log = bed.Record("PlayerMap/Pause");
        var map = bed.Input.FindMap("PlayerMap")!;
        map.Disable();
        bed.Device.Press(Key.Escape);
        bed.Frame();
        map.Enable();
        // Two frames with Escape still down: the held key must not count as a press in the first
        // frame or in a later one.
        bed.Frame(2);
        Assert.Empty(log); // the press that closed a menu does not pause again
        bed.Device.Release(Key.Escape);
        bed.Frame();
        bed.Device.Press(Key.Escape);
        bed.Frame();
        Assert.Equal(["started", "performed"], log);
    }

    [Fact]
    public void A_callback_that_disables_its_map_stops_the_rest_of_the_press()
    {
        using var bed = new InputTestBed();
        var log = bed.Record("PlayerMap/Pause");
        // Record was called first, so "started" is logged before this handler runs. Disabling the
        // map from inside the callback cancels the action, and "performed" must not follow.
        bed.Action("PlayerMap/Pause").Started += _ => bed.Input.FindMap("PlayerMap")!.Disable();
        bed.Device.Press(Key.P);
        bed.Frame();
        Assert.Equal(["started", "canceled"], log);
    }

    [Fact]
    public void Detector_actions_report_keyboard_mouse_and_gamepad_use()
    {
        using var bed = new InputTestBed();
        var kbm = bed.Record("InputDetector/KBMUsed");
        var pad = bed.Record("InputDetector/GamepadUsed");
        bed.Frame();
        bed.Device.MoveMouseBy(new Vector2(10, 0));
        bed.Frame();
        Assert.Equal(["started", "performed"], kbm);
        bed.Frame(); // the mouse stopped
        // The action follows movement and not position, so one frame without movement ends it.
        Assert.Equal("canceled", kbm[^1]);
        bed.Device.PressButton(GamepadButton.South);
        bed.Frame();
        Assert.Equal(["started", "performed"], pad);
    }

    [Fact]
    public void Control_scheme_switches_on_use_and_not_on_a_held_stick()
    {
        using var bed = new InputTestBed();
        var changes = new List<string>();
        bed.Input.ControlSchemeChanged += changes.Add;
        bed.Frame();
        // The bed starts on keyboard and mouse, and the list of changes at the end does not hold
        // that first scheme.
        Assert.Equal("Keyboard&Mouse", bed.Input.CurrentControlScheme);
        bed.Device.MoveStick(GamepadStick.Left, new Vector2(0, 1));
        bed.Frame();
        Assert.Equal("Gamepad", bed.Input.CurrentControlScheme);
        bed.Device.MoveMouseBy(new Vector2(3, 3));
        bed.Frame();
        Assert.Equal("Keyboard&Mouse", bed.Input.CurrentControlScheme);
        bed.Frame(3); // the stick is still held, but it is not new use
        Assert.Equal("Keyboard&Mouse", bed.Input.CurrentControlScheme);
        bed.Device.PressButton(GamepadButton.Start);
        bed.Frame();
        bed.Device.Press(Key.R);
        bed.Frame();
        // One entry for each switch: stick, mouse, pad button, key. The three frames with the
        // stick held added none.
        Assert.Equal(["Gamepad", "Keyboard&Mouse", "Gamepad", "Keyboard&Mouse"], changes);
    }

    [Fact]
    public void A_binding_stored_in_settings_replaces_the_default()
    {
        using var bed = new InputTestBed(() => Settings.SetString("Input.PlayerMap.Fire", "Keyboard/F"));
        var fire = bed.Action("PlayerMap/Fire");
        bed.Device.PressMouse();
        bed.Frame();
        // The stored text replaces the whole default list, so the left mouse button no longer
        // fires.
        Assert.False(fire.IsPressed);
        bed.Device.Press(Key.F);
        bed.Frame();
        Assert.True(fire.IsPressed);
    }

    [Fact]
    public void Remapping_at_run_time_is_stored_and_a_bad_path_changes_nothing()
    {
        using var bed = new InputTestBed();
        var reload = bed.Action("PlayerMap/Reload");
        Assert.True(reload.SetBindings("Keyboard/T;Gamepad/North"));
        Assert.Equal("Keyboard/T;Gamepad/North", Settings.GetString("Input.PlayerMap.Reload"));
        var errors = new List<string>();
        // Kept in a variable because the same delegate is needed to unsubscribe; a second lambda
        // with equal text would not match.
        Action<LogLevel, string> onLog = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        EngineLog.Message += onLog;
        try { Assert.False(reload.SetBindings("Keyboard/T;Keyboard/NoSuchKey")); }
        finally { EngineLog.Message -= onLog; }
        Assert.Single(errors);
        // One bad path rejects the whole text, so even its valid first half is not taken and the
        // earlier bindings stay.
        Assert.Equal("Keyboard/T;Gamepad/North", reload.BindingText);
        bed.Device.Press(Key.R);
        bed.Frame();
        Assert.False(reload.IsPressed);
        bed.Device.PressButton(GamepadButton.North);
        bed.Frame();
        Assert.True(reload.IsPressed);

        reload.ResetBindings();
        // A reset removes the stored entry instead of writing the defaults into it.
        Assert.False(Settings.HasKey("Input.PlayerMap.Reload"));
        Assert.Equal("Keyboard/R;Gamepad/West", reload.BindingText);
    }

    [Fact]
    public void Settings_changed_elsewhere_reach_the_action_and_a_corrupt_entry_falls_back_to_defaults()
    {
        using var bed = new InputTestBed();
        var skill = bed.Action("PlayerMap/Skill");
        Settings.SetString(skill.SettingsKey, "Keyboard/E");
        // No frame runs between the write and this check: the action takes up the new setting at
        // once.
        Assert.Equal("Keyboard/E", skill.BindingText);
        Settings.SetString(skill.SettingsKey, "2DVector(Keyboard/E)");
        // A direction built from a single key does not fit this button, so the action goes back to
        // its defaults and does not keep Keyboard/E.
        Assert.Equal(skill.DefaultBindings, skill.BindingText);
    }

    /// <summary>
    /// The first three texts hold no control at all. The last two put a button on Move, which needs
    /// a direction, and one such part spoils the whole text even beside a valid stick.
    /// </summary>
    [Theory]
    [InlineData("PlayerMap/Skill", ";")]
    [InlineData("PlayerMap/Skill", "   ")]
    [InlineData("PlayerMap/Skill", " ; ;")]
    [InlineData("PlayerMap/Move", "Keyboard/Space")]
    [InlineData("PlayerMap/Move", "Gamepad/LeftStick;Gamepad/South")]
    public void A_stored_binding_that_leaves_an_action_deaf_or_a_direction_on_a_button_warns_and_keeps_the_defaults(string name, string stored)
    {
        using var bed = new InputTestBed();
        var action = bed.Action(name);
        var warnings = new List<string>();
        Action<LogLevel, string> onLog = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        EngineLog.Message += onLog;
        try { Settings.SetString(action.SettingsKey, stored); }
        finally { EngineLog.Message -= onLog; }
        Assert.Equal(action.DefaultBindings, action.BindingText);
        Assert.Single(warnings);
        // SetBindings keeps to the same rule as the stored text, but tells its caller by returning
        // false.
        Assert.False(action.SetBindings(stored));
    }

    [Fact]
    public void Remapping_a_held_action_cancels_it()
    {
        using var bed = new InputTestBed();
        var log = bed.Record("PlayerMap/Reload");
        bed.Device.Press(Key.R);
        bed.Frame();
        bed.Action("PlayerMap/Reload").SetBindings("Keyboard/T");
        // The cancel comes with the remapping itself. R is still down in the frame after, but it
        // is no longer bound, so the log stays at three.
        Assert.Equal(["started", "performed", "canceled"], log);
        bed.Frame();
        Assert.Equal(3, log.Count);
    }
}
