/*
 * Checks what InputSystem reports when a ScriptedInputDevice stands in for hardware. Each test
 * first changes the device, then runs a frame, then reads the system: the device holds the state,
 * and the per-frame answers such as pressed, released, delta and typed text move on only when a
 * frame or a direct Poll samples it. The first class covers keys, mouse, sticks, focus, pads and
 * allocation through one device. The second covers one-frame taps and clicks, and two devices
 * joined by LayeredInputSource.
 */
using Lanternfall.Engine.Core;
using System.Numerics;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Input;

public class RawInputTests
{
    /// <summary>
    /// Down is a state that lasts while the key is held, whereas pressed and released are edges
    /// seen in one frame. Key A is therefore down in frames one and two but pressed in frame one
    /// only, and released in frame three only.
    /// </summary>
    [Fact]
    public void Keys_and_buttons_report_down_pressed_and_released_per_frame()
    {
        using var bed = new InputTestBed();
        var input = bed.Input;
        bed.Device.Press(Key.A);
        bed.Device.PressMouse(MouseButton.Right);
        bed.Device.PressButton(GamepadButton.South, pad: 1);
        bed.Frame();
        Assert.True(input.IsKeyDown(Key.A) && input.WasKeyPressed(Key.A));
        Assert.True(input.WasMouseButtonPressed(MouseButton.Right));
        Assert.True(input.WasGamepadButtonPressed(GamepadButton.South, 1));
        // Pressing a button is enough to make pad 1 the active one, which later reads without a
        // pad number then use.
        Assert.Equal(1, input.ActiveGamepad);
        bed.Frame();
        Assert.True(input.IsKeyDown(Key.A));
        Assert.False(input.WasKeyPressed(Key.A));
        Assert.True(input.IsGamepadButtonDown(GamepadButton.South)); // the active pad
        bed.Device.Release(Key.A);
        bed.Device.ReleaseMouse(MouseButton.Right);
        bed.Frame();
        Assert.True(input.WasKeyReleased(Key.A) && !input.IsKeyDown(Key.A));
        Assert.True(input.WasMouseButtonReleased(MouseButton.Right));
        bed.Frame();
        Assert.False(input.WasKeyReleased(Key.A));
    }

    [Fact]
    public void Mouse_delta_wheel_and_text_last_one_frame()
    {
        using var bed = new InputTestBed();
        bed.Device.MoveMouse(new Vector2(100, 100));
        bed.Frame();
        Assert.Equal(Vector2.Zero, bed.Input.MouseDelta); // no jump from the origin on the first frame
        bed.Device.MoveMouse(new Vector2(110, 95));
        bed.Device.Scroll(1);
        bed.Device.TypeText("ok");
        bed.Frame();
        // The delta is the change since the previous frame: 110 - 100 = 10 and 95 - 100 = -5.
        Assert.Equal(new Vector2(10, -5), bed.Input.MouseDelta);
        Assert.Equal(new Vector2(0, 1), bed.Input.MouseWheel);
        Assert.Equal("ok", bed.Input.TypedChars.ToString());
        bed.Frame();
        Assert.Equal(Vector2.Zero, bed.Input.MouseDelta);
        Assert.Equal(Vector2.Zero, bed.Input.MouseWheel);
        Assert.Equal(0, bed.Input.TypedChars.Length);
    }

    /// <summary>
    /// The left stick's 0.1 lies inside the dead zone, so the default read gives zero while the raw
    /// read keeps it. The right stick's (0.6, 0.8) has length 1, so it reads as full deflection.
    /// </summary>
    [Fact]
    public void Sticks_read_raw_or_through_the_radial_dead_zone()
    {
        using var bed = new InputTestBed();
        bed.Device.MoveStick(GamepadStick.Left, new Vector2(0.1f, 0));
        bed.Device.MoveStick(GamepadStick.Right, new Vector2(0.6f, 0.8f));
        bed.Frame();
        Assert.Equal(Vector2.Zero, bed.Input.GetGamepadStick(GamepadStick.Left));
        Assert.Equal(0.1f, bed.Input.GetGamepadStick(GamepadStick.Left, raw: true).X, 5);
        Assert.Equal(0.8f, bed.Input.GetGamepadAxis(GamepadAxis.RightY), 5);
        var right = bed.Input.GetGamepadStick(GamepadStick.Right);
        Assert.Equal(1f, right.Length(), 4); // beyond the outer edge counts as full
        Assert.Equal(0.8f / 0.6f, right.Y / right.X, 4); // direction kept
        // 0.525 is halfway between the inner and outer edge, so it maps to 0.5; moving either edge
        // alone breaks this number.
        Assert.Equal(0.5f, InputSystem.ApplyStickDeadzone(new Vector2(0, 0.525f)).Y, 4); // linear between the edges
    }

    /// <summary>
    /// The key stays down on the device throughout. Losing focus only makes the system treat it as
    /// up, which cancels the action, and regaining focus makes the same held key count as a new
    /// press.
    /// </summary>
    [Fact]
    public void Losing_focus_releases_everything_and_cancels_actions()
    {
        using var bed = new InputTestBed();
        var lost = 0;
        var gained = 0;
        bed.Input.FocusLost += () => lost++;
        bed.Input.FocusGained += () => gained++;
        var log = bed.Record("PlayerMap/Reload");
        bed.Device.Press(Key.R);
        bed.Frame();
        bed.Device.SetFocus(false);
        bed.Frame();
        Assert.Equal(1, lost);
        Assert.False(bed.Input.IsKeyDown(Key.R));
        Assert.Equal(["started", "performed", "canceled"], log);
        bed.Device.SetFocus(true);
        bed.Frame();
        Assert.Equal(1, gained);
        Assert.True(bed.Input.WasKeyPressed(Key.R)); // still physically held
    }

    [Fact]
    public void Gamepads_report_connection_and_disconnection()
    {
        using var bed = new InputTestBed();
        var events = new List<string>();
        bed.Input.GamepadConnected += i => events.Add($"+{i}");
        bed.Input.GamepadDisconnected += i => events.Add($"-{i}");
        bed.Device.ConnectGamepad(0);
        bed.Device.ConnectGamepad(2, "Pad two");
        bed.Frame();
        Assert.Equal(2, bed.Input.ConnectedGamepadCount);
        // The caller supplies the buffer; the pad indices come back in ascending order, here 0 and
        // 2, with the count as the result.
        Span<int> pads = stackalloc int[4];
        Assert.Equal(2, bed.Input.GetConnectedGamepads(pads));
        Assert.Equal(2, pads[1]);
        Assert.Equal("Pad two", bed.Input.GetGamepadName(2));
        bed.Device.PressButton(GamepadButton.South, 2);
        bed.Frame();
        Assert.Equal(2, bed.Input.ActiveGamepad);
        bed.Device.DisconnectGamepad(2);
        bed.Frame();
        Assert.Equal(["+0", "+2", "-2"], events);
        // With the active pad gone, the choice falls back to pad 0, which is still connected.
        Assert.Equal(0, bed.Input.ActiveGamepad);
        Assert.False(bed.Input.IsGamepadConnected(2));
        Assert.False(bed.Input.IsGamepadButtonDown(GamepadButton.South, 2));
    }

    [Fact]
    public void Polling_allocates_nothing_in_steady_state()
    {
        using var bed = new InputTestBed();
        bed.Device.Press(Key.W);
        bed.Device.PressMouse();
        bed.Device.MoveStick(GamepadStick.Left, new Vector2(0.5f, 0.5f));
        bed.Device.TouchDown(3, new Vector2(10, 10));
        // These frames take the input past its first-use work and its Began phases before anything
        // is measured.
        bed.Frame(3);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                bed.Device.MoveMouse(new Vector2(i, i));
                bed.Device.TouchMove(3, new Vector2(i, 10));
                // Polls directly instead of running a frame, so that allocations of the host's own
                // loop stay out of the count.
                bed.Input.Poll();
            }
        }));
    }
}

/// <summary>
/// Covers input that a script produces: presses that release themselves, and a script laid over
/// another source.
/// </summary>
public class ScriptedAndLayeredSourceTests
{
    [Fact]
    public void A_tap_is_held_for_exactly_one_frame()
    {
        using var bed = new InputTestBed();
        var log = bed.Record("PlayerMap/Pause");
        bed.Device.Tap(Key.Escape);
        bed.Frame();
        Assert.True(bed.Input.WasKeyPressed(Key.Escape));
        bed.Frame();
        // Nothing in the test lets go of the key; the tap ends by itself on the second frame,
        // which also cancels the action.
        Assert.True(bed.Input.WasKeyReleased(Key.Escape));
        Assert.Equal(["started", "performed", "canceled"], log);

        bed.Input.EmulateTouchWithMouse = true;
        bed.Device.Click(new Vector2(40, 50));
        bed.Frame();
        Assert.Equal(TouchPhase.Began, bed.Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(40, 50), bed.Input.GetTouch(0).Position);
        bed.Frame();
        Assert.Equal(TouchPhase.Ended, bed.Input.GetTouch(0).Phase);
    }

    /// <summary>
    /// Keys of both sources are merged, and so are touches, but there is one pointer. It follows
    /// the lower source until the script moves it; from then on the script's position counts, even
    /// if the lower source moves later in the same frame.
    /// </summary>
    [Fact]
    public void A_script_layered_over_a_device_adds_its_input_and_takes_the_pointer_once_it_moves_it()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        var real = new ScriptedInputDevice(); // stands in for the hardware
        var bot = new ScriptedInputDevice();
        var input = host.AddSystem(new InputSystem(new LayeredInputSource(real, bot), TestInputMaps.Maps));
        // Both layers are scripted devices here, so this also fixes which one is exposed: the
        // upper.
        Assert.Same(bot, input.Scripted);

        real.MoveMouse(new Vector2(10, 10));
        real.Press(Key.A);
        real.MoveStick(GamepadStick.Left, new Vector2(0.3f, 0));
        bot.Press(Key.D);
        bot.MoveStick(GamepadStick.Left, new Vector2(-0.9f, 0));
        bot.TouchDown(4, new Vector2(1, 2));
        host.RunFrames(1);
        Assert.True(input.IsKeyDown(Key.A) && input.IsKeyDown(Key.D));
        Assert.Equal(new Vector2(10, 10), input.MousePosition);
        // The two deflections are not added, which would give -0.6; the script's -0.9 comes
        // through unscaled.
        Assert.Equal(-0.9f, input.GetGamepadAxis(GamepadAxis.LeftX), 5);
        Assert.Equal(4, input.GetTouch(0).Id);

        bot.MoveMouse(new Vector2(300, 200));
        real.MoveMouse(new Vector2(20, 20));
        host.RunFrames(1);
        Assert.Equal(new Vector2(300, 200), input.MousePosition);
    }
}
