/*
 * Checks the panel and the tweens that move, fade and scale UI elements in and out. BuildPanel
 * makes a panel whose own tweens and one child tween should run together; the panel tests show or
 * hide it and sample position, alpha, activity and selection before, during and after the
 * animation. The remaining tests put a single tween on a bare element. Timing is checked by
 * running short spans of real time, in some tests with the game's time scale at zero.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.UI.Menus;

public sealed class PanelTests
{
    /// <summary>A factory panel (fade and rise) with a button and a child sliding in from the left.</summary>
    private static (Panel panel, MenuEntry button, MoveTween slide) BuildPanel(MenuRig rig)
    {
        var panel = GameUIFactory.Panel(rig.Root, "Panel", new Vector2(600, 400), FrameStyle.Panel, PanelEntrance.RiseFromBelow);
        GameUIFactory.Place(panel, 640, 360);
        var button = GameUIFactory.Button(panel.RectTransform(), "Btn_Play");
        // This tween is on the button and not on the panel, so it moves only if the panel also
        // drives tweens on its children. Entering from the left by 50 gives it a hidden offset of
        // (-50, 0).
        var slide = button.GameObject.AddComponent<MoveTween>();
        slide.entranceFrom = Direction.Left;
        slide.moveAmount = 50;
        panel.gamepadDefaultSelectable = button;
        return (panel, button, slide);
    }

    [Fact]
    public void A_panel_starts_hidden_without_animating_and_takes_no_input()
    {
        using var rig = new MenuRig();
        var (panel, button, slide) = BuildPanel(rig);
        var rise = panel.GetComponent<MoveTween>()!;
        // Read before the first frame, while the panel is still where Place put it; that frame
        // moves it to its hidden position.
        var authored = panel.RectTransform().AnchoredPosition;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rig.Frame();

        Assert.False(panel.IsShown);
        Assert.False(panel.GameObject.ActiveSelf);                        // the fade switched it off at once
        Assert.False(panel.interactable);
        Assert.False(panel.canvasGroup!.BlocksRaycasts);
        Assert.Equal(authored + rise.Offset, panel.RectTransform().AnchoredPosition);
        Assert.Equal(slide.StartPosition + new Vector2(-50, 0), button.RectTransform.AnchoredPosition);

        // Clicks where the button would be on screen, to show that the hidden panel really stops
        // input and does not just report that it does.
        rig.Click(button);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Show_and_Hide_animate_on_real_time_while_the_game_is_paused()
    {
        using var rig = new MenuRig();
        var (panel, button, slide) = BuildPanel(rig);
        var authored = panel.RectTransform().AnchoredPosition;
        rig.Frame();
        Time.TimeScale = 0;
        // Taken once the scale is zero. If it still matches at the end, the animation cannot have
        // run on game time.
        double gameTime = Time.ElapsedTime;

        panel.Show();
        rig.Frame(2);
        var alpha = panel.GetComponent<AlphaTween>()!.Group.Alpha;
        Assert.InRange(alpha, 0.01f, 0.99f);                              // under way, not jumped
        // Long enough for fade, rise and slide to finish, so the exact end values can be compared.
        rig.Seconds(0.3);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, panel.GetComponent<AlphaTween>()!.Group.Alpha);
        Assert.Equal(authored, panel.RectTransform().AnchoredPosition);
        Assert.Equal(slide.StartPosition, button.RectTransform.AnchoredPosition);
        Assert.True(panel.interactable);
        Assert.Equal(gameTime, Time.ElapsedTime);                          // game time stood still throughout

        panel.Hide();
        // Input goes off in the Hide call itself, before any frame. The object is switched off
        // only after the fade, so a closing panel can still be seen but not used.
        Assert.False(panel.interactable);
        rig.Seconds(0.3);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(slide.StartPosition + slide.Offset, button.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Shown_in_the_frame_it_was_made_a_panel_stays_shown()
    {
        using var rig = new MenuRig();
        var (panel, _, _) = BuildPanel(rig);
        // Called before the panel's first frame. Its start-up normally hides it, and here that
        // must not undo a Show that came earlier.
        panel.Show();
        rig.Seconds(0.3);
        Assert.True(panel.IsShown);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, panel.GetComponent<AlphaTween>()!.Group.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_selects_the_default_control_only_with_a_gamepad(bool gamepad)
    {
        using var rig = new MenuRig();
        var (panel, button, _) = BuildPanel(rig);
        var other = GameUIFactory.Button(rig.Root, "Btn_Back");
        rig.Frame();
        // Gives the selection a known holder outside the panel, so the case without a gamepad can
        // show that opening leaves it alone.
        other.Select();
        // Connected before Show and followed by a frame, so the input system knows of the gamepad
        // when the panel opens.
        if (gamepad) rig.Device.ConnectGamepad();
        rig.Frame();

        panel.Show();
        rig.Frame();
        Assert.Same(gamepad ? button.GameObject : other.GameObject, rig.Selected);
    }

    /// <summary>
    /// Upward is positive y. From (10, 20) with an amount of 30, Up hides the element at (10, 50)
    /// and Left at (-20, 20); dx and dy hold just the difference.
    /// </summary>
    [Theory]
    [InlineData(Direction.Up, 0, 30)]
    [InlineData(Direction.Down, 0, -30)]
    [InlineData(Direction.Left, -30, 0)]
    [InlineData(Direction.Right, 30, 0)]
    public void MoveTween_hides_its_element_towards_the_side_it_enters_from(Direction from, float dx, float dy)
    {
        using var rig = new MenuRig();
        var rt = UIFactory.Object(rig.Root, "Element", new Vector2(50, 50));
        rt.AnchoredPosition = new Vector2(10, 20);
        var move = rt.GameObject.AddComponent<MoveTween>();
        move.entranceFrom = from;
        move.moveAmount = 30;
        // SetOff jumps straight to the hidden position, which is checked with no frame in between;
        // only Show animates.
        move.SetOff();
        Assert.Equal(new Vector2(10 + dx, 20 + dy), rt.AnchoredPosition);
        move.Show();
        rig.Seconds(0.2);
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
    }

    [Fact]
    public void ScaleTween_grows_to_full_size_then_reports_and_reports_before_shrinking()
    {
        using var rig = new MenuRig();
        var rt = UIFactory.Object(rig.Root, "Element", new Vector2(50, 50));
        var scale = rt.GameObject.AddComponent<ScaleTween>();
        var log = new List<string>();
        // Each listener logs the x scale at the moment it is called, so the text proves the
        // timing: "shown 1" means growth had finished, "hiding 1" that shrinking had not begun.
        scale.OnShowComplete.AddListener(() => log.Add($"shown {rt.Transform.LocalScale.X}"));
        scale.OnHideStart.AddListener(() => log.Add($"hiding {rt.Transform.LocalScale.X}"));
        Assert.Equal(new Vector3(0, 1, 1), rt.Transform.LocalScale);     // start scale set when created
        Time.TimeScale = 0;
        scale.Show();
        rig.Seconds(0.2);
        scale.Hide();
        rig.Seconds(0.2);
        Assert.Equal(new[] { "shown 1", "hiding 1" }, log);
        Assert.Equal(new Vector3(0, 1, 1), rt.Transform.LocalScale);
    }

    [Fact]
    public void A_hide_interrupted_by_a_show_does_not_switch_the_element_off()
    {
        using var rig = new MenuRig();
        var rt = UIFactory.Object(rig.Root, "Element", new Vector2(50, 50));
        var fade = rt.GameObject.AddComponent<AlphaTween>();
        fade.Show();
        rig.Seconds(0.2);
        fade.Hide();
        // Two frames leave the fade-out half done when Show interrupts it.
        rig.Frame(2);
        fade.Show();
        // Waits past the point where the abandoned hide would have ended, so a completion step
        // left over from it would switch the object off and be noticed.
        rig.Seconds(0.3);
        Assert.True(rt.GameObject.ActiveSelf);
        Assert.Equal(1f, fade.Group.Alpha);
    }
}
