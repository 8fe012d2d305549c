/*
 * Feeds scripted fingers, mouse, keys and gamepad input into a player's two sticks and checks the
 * direction, the visuals and the player state that follow. The constructor builds the player, lets
 * it run two frames and then records the shooting stick's events in _calls. A test changes the
 * scripted device and steps the host, since the sticks see input during a frame. Window pixels
 * grow downwards while stick directions grow upwards, so expected values have their Y sign turned.
 * Stored settings choose between a floating and a fixed stick, and the last tests cover stored
 * positions and the counted switch.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Tests.Player;

/// <summary>The sticks driven by scripted fingers, mouse and gamepad, in a 1280×720 window.</summary>
public sealed class JoystickTests : IDisposable
{
    private readonly PlayerFixture _f = new();
    private readonly PlayerController _pc;
    private readonly Joystick _shoot;
    private readonly Joystick _move;
    /// <summary>
    /// Keeps the events in the order they were raised, so a test can check the sequence as well as
    /// the fact that they came.
    /// </summary>
    private readonly List<string> _calls = new();
    /// <summary>
    /// Lies in the right half of the 1280 pixel wide window, the half from which the shooting stick
    /// takes fingers.
    /// </summary>
    private static readonly Vector2 Thumb = new(1000, 400);

    public JoystickTests()
    {
        _pc = _f.CreatePlayer();
        _shoot = _pc.ShootJoystick!;
        _move = _pc.MoveJoystick!;
        // The player settles before the handlers below are attached, so nothing raised while it
        // starts up gets into _calls.
        _f.Step(2);
        _shoot.started += () => _calls.Add("started");
        _shoot.canceled += () => _calls.Add("canceled");
        _shoot.OnValueChanged += v => _calls.Add(v == Vector2.Zero ? "zero" : "value");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A finger lands at <see cref="Thumb"/>, then slides by <paramref name="offset"/> (window pixels, y down).</summary>
    private void Drag(Vector2 offset)
    {
        // Landing and sliding are stepped apart because the landing point becomes the centre of a
        // floating stick, and the slide is then measured from it.
        _f.Device.TouchDown(1, Thumb);
        _f.Step(1);
        _f.Device.TouchMove(1, Thumb + offset);
        _f.Step(1);
    }

    /// <summary>
    /// Expected aim runs from the gun's position and not from the player's, and has length 1.
    /// </summary>
    private Vector2 UnitTo(Vector2 world)
        => Vector2.Normalize(world - _pc.gun!.Transform.Position2D);

    [Fact]
    public void A_floating_stick_appears_under_the_thumb_and_hides_at_rest_when_released()
    {
        Assert.False(_shoot.backGroundVisible);
        var rest = _shoot.sPos;
        Drag(new Vector2(30, 10));
        Assert.True(_shoot.backGroundVisible);
        Assert.Equal(Thumb, _shoot.backGround);
        // The slide of 10 pixels down the window shows as -10, because the handle's Y axis points
        // up.
        Assert.Equal(new Vector2(30, -10), _shoot.handle);
        Assert.True(_shoot.OnTouch);
        _f.Device.TouchUp(1);
        _f.Step(1);
        Assert.False(_shoot.backGroundVisible);
        Assert.Equal(rest, _shoot.backGround);
        Assert.Equal(Vector2.Zero, _shoot._dir);
        // The landing frame reports a zero value since the finger has not moved yet. On release
        // the value returns to zero before canceled is raised, so a listener sees the stick at
        // rest first.
        Assert.Equal(new[] { "started", "zero", "value", "zero", "canceled" }, _calls); // nothing to aim at on the first frame
    }

    [Fact]
    public void A_fixed_stick_stays_put_and_measures_from_its_own_centre()
    {
        Settings.SetInt(JoystickSettings.FixedShootJoystick, 1);
        // The stick takes up the changed setting on this notification, and it shows at once,
        // without a touch or a frame in between.
        NotificationCenter.instance.PostNotification(Joystick.JoystickFixed);
        Assert.True(_shoot.backGroundVisible);
        var centre = _shoot.backGround;
        // The finger lands 20 pixels left of the centre on purpose. A floating stick would take
        // that point as its centre, and the later slide would then read (60, 30) instead of (40,
        // 30).
        _f.Device.TouchDown(1, centre + new Vector2(-20, 0));
        _f.Step(1);
        _f.Device.TouchMove(1, centre + new Vector2(40, -30));
        _f.Step(1);
        Assert.Equal(centre, _shoot.backGround);
        Assert.Equal(new Vector2(40, 30), _shoot._dir); // y up
        // The radius is the length of the direction: the square root of 40² + 30² is 50.
        Assert.Equal(50f, _shoot.moveRadius, 3);
        _f.Device.TouchUp(1);
        _f.Step(1);
        Assert.True(_shoot.backGroundVisible);
    }

    /// <summary>
    /// The change from automatic to manual aim lies between 89 and 95 pixels of deflection, so
    /// these cases bracket it without fixing the exact limit.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(89f, false)]
    [InlineData(95f, true)]
    public void A_light_deflection_aims_at_the_nearest_monster_and_a_full_one_by_hand(float pixels, bool byHand)
    {
        // This monster stands about 7.2 units from the origin and the next one about 3.6, so the
        // second must be chosen although it was spawned later.
        _f.Spawn(new Vector2(-4, 6));
        var near = _f.Spawn(new Vector2(2, -3));
        // Slightly off the axis: a finger exactly on one keeps the previous direction.
        Drag(new Vector2(pixels, -1));
        var dir = _shoot.Dir;
        if (byHand)
        {
            // Manual aim returns the raw offset in pixels, while the automatic branch below
            // returns a unit vector. Callers that need only a direction must normalize.
            Assert.Equal(new Vector2(pixels, 1), dir);
            Assert.True(_shoot.ShowAimingLine);
            _f.Step(1);
            Assert.True(_pc.gun!.aimingline!.ActiveSelf);
        }
        else
        {
            var expected = UnitTo(near.Transform.Position2D);
            Assert.Equal(expected.X, dir.X, 4);
            Assert.Equal(expected.Y, dir.Y, 4);
            Assert.False(_shoot.ShowAimingLine);
        }
    }

    [Fact]
    public void Without_monsters_a_light_deflection_follows_the_finger_and_the_line_setting_hides_the_line()
    {
        Drag(new Vector2(30, -20));
        Assert.Equal(new Vector2(30, 20), _shoot.Dir);
        // No notification follows this write, yet the next frame already respects it. The
        // deflection of 99 pixels would otherwise count as full and show the line.
        Settings.SetInt(JoystickSettings.ShowAimingLine, 0);
        _f.Device.TouchMove(1, Thumb + new Vector2(99, -1));
        _f.Step(1);
        Assert.Equal(new Vector2(99, 1), _shoot.Dir);
        Assert.False(_shoot.ShowAimingLine);
    }

    [Fact]
    public void A_finger_exactly_on_an_axis_keeps_the_previous_direction()
    {
        Drag(new Vector2(30, -20));
        _f.Device.TouchMove(1, Thumb + new Vector2(0, -40));
        _f.Step(1);
        // Only the direction is kept. The radius below moves on to 40, so the two values can come
        // from different finger positions.
        Assert.Equal(new Vector2(30, 20), _shoot._dir);
        Assert.Equal(40f, _shoot.moveRadius, 3);
    }

    [Fact]
    public void A_touch_starting_on_a_button_is_not_taken_but_a_dragging_finger_may_slide_over_it()
    {
        // The button spans x 1150 to 1250 and y 20 to 120, inside the shooting stick's half, so it
        // is the cull rectangle alone that refuses the first finger.
        var button = new RectF(1150, 20, 100, 100);
        _shoot.CullTouchRects.Add(button);
        _f.Device.TouchDown(1, button.Center);
        _f.Step(2);
        Assert.False(_shoot.OnTouch);
        _f.Device.TouchUp(1);
        _f.Step(1);
        _f.Device.TouchDown(2, Thumb);
        _f.Step(1);
        // The rectangle is tested where a touch starts. A finger that the stick already owns keeps
        // it when it crosses the button.
        _f.Device.TouchMove(2, button.Center);
        _f.Step(1);
        Assert.True(_shoot.OnTouch);
        Assert.True(_shoot.IsDraging);
    }

    [Fact]
    public void Each_stick_takes_fingers_from_its_own_half()
    {
        var moves = new List<Vector2>();
        _move.OnValueChanged += moves.Add;
        // Both fingers land before the same step, so each stick has to pick its own by position
        // and not by order of arrival.
        _f.Device.TouchDown(1, new Vector2(200, 500));
        _f.Device.TouchDown(2, Thumb);
        _f.Step(1);
        _f.Device.TouchMove(1, new Vector2(260, 440));
        _f.Step(1);
        Assert.True(_move.OnTouch && _shoot.OnTouch);
        // The finger moves 60 right and 60 up the window. The stick keeps the pixel length, while
        // moveVec is normalized, so a longer drag does not make the player faster.
        Assert.Equal(new Vector2(60, 60), _move.Dir);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 1, 0)), _pc.moveVec);
        _f.Device.TouchUp(1);
        _f.Step(1);
        // The release sends a last zero value, and that is what brings moveVec back to zero.
        Assert.Equal(Vector2.Zero, moves[^1]);
        Assert.Equal(Vector3.Zero, _pc.moveVec);
    }

    [Fact]
    public void The_mouse_aims_at_the_cursor_and_fire_holds_the_trigger()
    {
        var target = new Vector2(-5, 3);
        _f.Device.MoveMouse(_f.ScreenOf(target));
        _f.Step(1);
        var expected = UnitTo(target);
        // The direction is normalized before comparing, so the check does not depend on the length
        // the mouse gives it. Aim follows the cursor even before the button is pressed.
        Assert.Equal(expected.X, Vector2.Normalize(_shoot.Dir).X, 3);
        Assert.False(_shoot.OnTouch);
        _f.Device.PressMouse();
        _f.Step(1);
        Assert.True(_shoot.OnTouch);
        Assert.Equal(Joystick.Source.Mouse, _shoot.ActiveSource);
        Assert.IsType<ShootingState>(_pc.CurrentPlayerState);
        Assert.False(_shoot.ShowAimingLine);
        _f.Device.ReleaseMouse();
        _f.Step(1);
        Assert.False(_shoot.OnTouch);
        Assert.Equal("started", _calls[0]);
        // How many value events the cursor raises in between is left open, so just the first entry
        // and the last two are checked.
        Assert.Equal(new[] { "zero", "canceled" }, _calls.TakeLast(2));
    }

    [Fact]
    public void Fire_remapped_to_a_key_aims_at_the_cursor_like_the_mouse_button()
    {
        // SetBindings replaces the action's binding and returns whether it was accepted. The
        // source is still reported as Mouse, because the aim comes from the cursor whichever
        // control fires.
        Assert.True(_f.Input.FindAction("PlayerMap/Fire")!.SetBindings("Keyboard/F"));
        _f.Device.MoveMouse(_f.ScreenOf(new Vector2(0, 8)));
        _f.Device.Press(Key.F);
        _f.Step(2);
        Assert.Equal(Joystick.Source.Mouse, _shoot.ActiveSource);
        Assert.IsType<ShootingState>(_pc.CurrentPlayerState);
        Assert.True(_shoot.Dir.Y > 0 && MathF.Abs(_shoot.Dir.X) < 0.1f);
    }

    [Fact]
    public void The_mouse_drives_the_sticks_like_a_finger_only_when_the_option_is_on()
    {
        _f.Device.MoveMouse(Thumb);
        _f.Device.PressMouse();
        _f.Step(2);
        Assert.Equal(Joystick.Source.Mouse, _shoot.ActiveSource);
        Assert.False(_shoot.backGroundVisible);
        // The button is let go and a frame passes before the option is switched on, so the next
        // press begins as a new touch and not as a mouse press still held.
        _f.Device.ReleaseMouse();
        _f.Step(1);
        _f.Input.EmulateTouchWithMouse = true;
        _f.Device.PressMouse();
        _f.Step(2);
        Assert.Equal(Joystick.Source.Touch, _shoot.ActiveSource);
        Assert.True(_shoot.backGroundVisible);
        Assert.Equal(Thumb, _shoot.backGround);
    }

    [Fact]
    public void The_gamepad_stick_auto_aims_when_lightly_pushed_and_aims_by_hand_at_full_deflection()
    {
        var near = _f.Spawn(new Vector2(3, 3));
        // Half a push points straight right, but the monster stands up and to the right, so the
        // expected X is about 0.7 and not 1.
        _f.Device.MoveStick(GamepadStick.Right, new Vector2(0.5f, 0f));
        _f.Step(2);
        Assert.Equal(ControlSchemes.Gamepad, _f.Input.CurrentControlScheme);
        Assert.Equal(Joystick.Source.Gamepad, _shoot.ActiveSource);
        Assert.IsType<ShootingState>(_pc.CurrentPlayerState);
        var expected = UnitTo(near.Transform.Position2D);
        Assert.Equal(expected.X, _shoot.Dir.X, 4);
        Assert.False(_shoot.ShowAimingLine);

        // Full deflection aims by hand. A gamepad direction exactly on an axis is accepted, unlike
        // a finger's, and its Y already points up, so it is not turned.
        _f.Device.MoveStick(GamepadStick.Right, new Vector2(0f, -1f));
        _f.Step(1);
        Assert.Equal(-1f, Vector2.Normalize(_shoot.Dir).Y, 3);
        Assert.True(_shoot.ShowAimingLine);

        // Centring the stick ends the touch first, so the trigger below has to start a new one by
        // itself.
        _f.Device.MoveStick(GamepadStick.Right, Vector2.Zero);
        _f.Step(1);
        Assert.False(_shoot.OnTouch);
        // The fire trigger alone shoots at the nearest monster.
        _f.Device.SetTrigger(GamepadStick.Right, 1f);
        _f.Step(1);
        Assert.True(_shoot.OnTouch);
        Assert.Equal(expected.X, _shoot.Dir.X, 4);
    }

    [Fact]
    public void Closing_the_stick_editor_moves_a_fixed_stick_to_the_placed_position()
    {
        Settings.SetInt(JoystickSettings.FixedShootJoystick, 1);
        NotificationCenter.instance.PostNotification(Joystick.JoystickFixed);
        var panelGo = new GameObject("Panel");
        var panel = panelGo.AddComponent<JoystickSettingPanel>();
        var editorGo = new GameObject("RightEditor");
        var editor = editorGo.AddComponent<JoystickSetting>();
        editor.joystickType = JoystickType.right;
        panel.ShootJoystick = editor;
        panel.panel = new GameObject("PanelRoot");
        panel.JoystickSettingShow();
        _f.Step(1);
        // The finger takes the editor's stick at its centre, so the point where the drag ends is
        // also the stick's new centre.
        _f.Device.TouchDown(1, editor.backGround);
        _f.Step(1);
        var placed = editor.SetArea.Center + new Vector2(40, -30);
        _f.Device.TouchMove(1, placed);
        _f.Step(1);
        _f.Device.TouchUp(1);
        _f.Step(1);
        // Hiding the panel applies the placement without a frame in between. Both the drawn
        // position and the rest position sPos must change, or the stick would return to its old
        // place after a touch.
        panel.JoystickSettingHide();
        Assert.False(panel.panel.ActiveSelf);
        Assert.Equal(placed, _shoot.backGround);
        Assert.Equal(placed, _shoot.sPos);
    }

    [Fact]
    public void A_stored_position_with_one_coordinate_counts_as_unset()
    {
        // A position needs both coordinates. With X alone the result is null, so a half-written
        // pair cannot place the stick at (900, 0).
        Settings.SetFloat("Joystick_Right_X", 900f);
        Assert.Null(_shoot.GetSavePos);
        Settings.SetFloat("Joystick_Right_Y", 300f);
        Assert.Equal(new Vector2(900, 300), _shoot.GetSavePos);
        Settings.SetFloat("SkillBtn_X", 10f);
        Assert.False(JoystickSettings.TryGetPosition("SkillBtn_X", "SkillBtn_Y", out _));
    }

    [Fact]
    public void A_counted_switch_returns_to_its_default_only_when_every_flip_is_undone()
    {
        var t = new BoolToggle(false);
        var seen = new List<bool>();
        t.ToggleEvent += (_, v) => seen.Add(v);
        // The switch counts its flips: two flips and one undo leave a count of 1, so the value
        // stays inverted. The event is raised on each call, even when the value does not change,
        // which gives true three times before false.
        t.Flip();
        t.Flip();
        t.UnFlip();
        Assert.True(t.Value);
        t.UnFlip();
        Assert.False(t.Value);
        Assert.Equal(new[] { true, true, true, false }, seen);
        var on = new BoolToggle(true);
        // A switch that defaults to true inverts the other way: a count of 1 gives false.
        on.Flip();
        Assert.False(on.Value);
        Assert.Equal(1, on.flips);
    }
}
