/*
 * Checks the touch list that InputSystem builds each frame, from real fingers or from the left
 * mouse button when emulation is on. Tests script the device, run a frame and compare the whole
 * list as text, so ids, phases, positions and order are checked together. A finger begins, is
 * stationary or moved while down, is listed as ended for one frame, and then drops out.
 */
using System.Numerics;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Input;

public class TouchTests
{
    /// <summary>
    /// Keeps the order of the touch list, so a change in ordering fails the tests as well.
    /// </summary>
    private static string Describe(InputSystem input)
        => string.Join(" ", input.Touches.ToArray().Select(t => $"{t.Id}:{t.Phase}@{t.Position.X},{t.Position.Y}"));

    [Fact]
    public void The_left_mouse_button_is_one_finger_through_its_phases()
    {
        using var bed = new InputTestBed();
        bed.Input.EmulateTouchWithMouse = true;
        var id = Touch.MouseFingerId;
        bed.Device.MoveMouse(new Vector2(50, 60));
        bed.Frame();
        Assert.Equal(0, bed.Input.TouchCount);
        bed.Device.PressMouse();
        bed.Frame();
        Assert.Equal($"{id}:Began@50,60", Describe(bed.Input));
        Assert.True(bed.Input.GetTouch(0).FromMouse);
        bed.Frame();
        Assert.Equal($"{id}:Stationary@50,60", Describe(bed.Input));
        bed.Device.MoveMouse(new Vector2(70, 60));
        bed.Frame();
        Assert.Equal($"{id}:Moved@70,60", Describe(bed.Input));
        Assert.Equal(new Vector2(20, 0), bed.Input.GetTouch(0).DeltaPosition);
        bed.Device.ReleaseMouse();
        bed.Frame();
        Assert.Equal($"{id}:Ended@70,60", Describe(bed.Input));
        bed.Frame();
        Assert.Equal(0, bed.Input.TouchCount);
    }

    [Fact]
    public void Mouse_emulation_can_be_switched_off_and_is_kept_in_settings()
    {
        using var bed = new InputTestBed();
        bed.Input.EmulateTouchWithMouse = false;
        // The fallback is 1, so reading 0 shows that the property stored its value.
        Assert.Equal(0, Settings.GetInt(InputSystem.MouseAsTouchKey, 1));
        bed.Device.PressMouse();
        bed.Frame();
        Assert.Equal(0, bed.Input.TouchCount);
        Assert.True(bed.Input.IsMouseButtonDown(MouseButton.Left)); // the mouse itself still works
        // Changing the stored setting takes effect on the next frame. The button has been down
        // since before, yet its finger starts at Began.
        Settings.SetInt(InputSystem.MouseAsTouchKey, 1);
        bed.Frame();
        Assert.Equal(TouchPhase.Began, bed.Input.GetTouch(0).Phase);
    }

    /// <summary>
    /// The mouse button is held from the start but yields no finger while real ones are down.
    /// </summary>
    [Fact]
    public void Real_touches_keep_their_ids_end_once_and_win_over_the_mouse()
    {
        using var bed = new InputTestBed();
        bed.Input.EmulateTouchWithMouse = true;
        bed.Device.PressMouse();
        bed.Device.MoveMouse(new Vector2(5, 5));
        bed.Device.TouchDown(7, new Vector2(100, 200));
        bed.Device.TouchDown(9, new Vector2(900, 300));
        bed.Frame();
        Assert.Equal("7:Began@100,200 9:Began@900,300", Describe(bed.Input));
        bed.Device.TouchMove(9, new Vector2(910, 300));
        bed.Frame();
        Assert.Equal("7:Stationary@100,200 9:Moved@910,300", Describe(bed.Input));
        bed.Device.TouchUp(7);
        bed.Frame();
        // Ended fingers are listed after those still down, so 9 now comes before 7.
        Assert.Equal("9:Stationary@910,300 7:Ended@100,200", Describe(bed.Input));
        bed.Device.TouchUp(9);
        bed.Frame();
        // Fingers gone: the held mouse button becomes a finger of its own.
        Assert.Equal($"{Touch.MouseFingerId}:Began@5,5 9:Ended@910,300", Describe(bed.Input));
    }

    /// <summary>
    /// The finger is reported once more as ended, at its last position, although the device never
    /// lifts it.
    /// </summary>
    [Fact]
    public void Losing_focus_ends_every_finger()
    {
        using var bed = new InputTestBed();
        bed.Device.TouchDown(1, new Vector2(10, 10));
        bed.Frame();
        bed.Device.SetFocus(false);
        bed.Frame();
        Assert.Equal("1:Ended@10,10", Describe(bed.Input));
    }
}
