/*
 * Drives UI controls as a player would and checks what they report. Each UI test builds its own
 * UITestRig, places controls from UIFactory under the rig's root and runs a frame so that they are
 * laid out before input arrives. Input then goes in through the rig's helpers (MoveMouse, Click,
 * Drag, Tap) or straight into rig.Device, in which case the test must call rig.Frame itself before
 * the event system sees it. Results are read from callbacks, probe components and the controls'
 * state. The tests on allocation warm up first and then compare byte counts.
 */
using System.Numerics;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;

namespace Lanternfall.Engine.Tests.UI;

/// <summary>UI behaviour driven by the scripted input device through the event system.</summary>
public class UIControlTests
{
    [Fact]
    public void HoverHighlightsAndAClickInsideTheButtonClicksOnce()
    {
        using var rig = new UITestRig();
        int clicks = 0;
        var button = UITestRig.Place(UIFactory.Button(rig.Root, "Play", () => clicks++), 300, 200);
        // The probe sits on the button's own object and so receives the same pointer events, which
        // lets the test count enters, presses, releases and exits apart from the click callback.
        var probe = button.GameObject.AddComponent<PointerProbe>();
        rig.Frame();

        rig.MoveMouse(UITestRig.At(button));
        Assert.Equal(1, probe.Enters);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);

        rig.Click(UITestRig.At(button));
        Assert.Equal(1, clicks);
        Assert.Equal((1, 1, 1), (probe.Downs, probe.Ups, probe.LastClickCount));
        Assert.Equal(1, probe.Enters);   // moving over its own caption is no new enter

        // This point lies well away from the button, so the pointer leaves it. The highlight goes,
        // but the selection made by the press outlasts the hover.
        rig.MoveMouse(new Vector2(900, 600));
        Assert.Equal(1, probe.Exits);
        Assert.Equal(SelectionState.Selected, button.CurrentState);   // the press selected it
    }

    /// <summary>A counter label fed numbers shows them (its text reads them back), is drawn frame after frame with a
    /// new number and no string made for it, and a plain string set afterwards takes over.</summary>
    [Fact]
    public void ACounterLabelShowsEachNumberWithoutMakingStrings()
    {
        using var rig = new UITestRig();
        var label = UITestRig.Place(UIFactory.Label(rig.Root, "", 22, TextAlignment.MiddleRight, new Vector2(200, 30)), 300, 200);
        label.SetNumber(7, "Lv.");
        Assert.Equal("Lv.7", label.Text);
        Assert.True(label.PreferredWidth > 0);
        // Warms up the label with numbers of one to five digits, each drawn once, before
        // allocations are compared.
        for (int i = 0; i < 30; i++)
        {
            label.SetNumber(i * 1111);
            rig.Frame();
        }
        long idle = 0, counting = 0;
        for (int i = 0; i < 200; i++)
        {
            // The label is unchanged in this frame, so its bytes are the base cost of a frame. The
            // next frame draws a new number, and equal totals mean that the change itself added
            // nothing, whatever the base cost is.
            rig.Frame();
            idle += rig.Host.LastFrameAllocatedBytes;
            label.SetNumber(100_000 + i * 7);
            rig.Frame();
            counting += rig.Host.LastFrameAllocatedBytes;
        }
        Assert.Equal(idle, counting);
        // The last number is 100000 + 199 * 7 = 101393. Both the text read back and the laid-out
        // line must show it.
        Assert.Equal("101393", label.Text);
        Assert.Equal("101393", label.Layout.LineText(0));
        label.Text = "done";
        Assert.Equal((4, "done"), (label.TextLength, label.Layout.LineText(0)));
    }

    /// <summary>Listeners changed while an event is raised count from the next raise; subscribing and leaving again
    /// (a screen that comes and goes) allocates nothing once the list has room.</summary>
    [Fact]
    public void ListenersChangedDuringARaiseCountFromTheNextAndResubscribingAllocatesNothing()
    {
        var e = new UIEvent<int>();
        var log = new List<string>();
        Action<int> a = v => log.Add("a" + v), c = v => log.Add("c" + v);
        // Declared before it is assigned because the lambda refers to itself in order to
        // unsubscribe.
        Action<int>? b = null;
        b = v =>
        {
            log.Add("b" + v);
            e.RemoveListener(a);
            e.RemoveListener(b!);
            e.AddListener(c);
        };
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(a);
        e.Invoke(1);
        // The raise works on the listeners as they were when it began: the second a still runs
        // although b has removed an a, and c, added meanwhile, does not.
        Assert.Equal(new[] { "a1", "b1", "a1" }, log);
        log.Clear();
        e.Invoke(2);
        // Removing takes out the first match only. The list goes from a, b, a to b, a, then to a,
        // and with c added to a, c.
        Assert.Equal(new[] { "a2", "c2" }, log);   // the first a went, the second stays
        e.RemoveAllListeners();
        e.Invoke(3);
        Assert.Equal(2, log.Count);

        var click = new UIEvent();
        int clicks = 0;
        // The delegate is made once, outside the measured loop. A lambda written inside the loop
        // could allocate and spoil the count.
        Action onClick = () => clicks++;
        click.AddListener(onClick);
        // Adding and removing once gives the listener list its room before measuring starts.
        click.RemoveListener(onClick);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            click.AddListener(onClick);
            click.Invoke();
            click.RemoveListener(onClick);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((100, 0), (clicks, click.ListenerCount));
    }

    [Fact]
    public void PressInsideReleaseOutsideDoesNotClick()
    {
        using var rig = new UITestRig();
        int clicks = 0;
        var button = UITestRig.Place(UIFactory.Button(rig.Root, "Play", () => clicks++), 300, 200);
        rig.Frame();
        // The press lands on the button and the release on empty space. A click needs both on the
        // same control, which is how a player can back out of a press.
        rig.Drag(UITestRig.At(button), new Vector2(900, 600));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void QuickSecondClickReportsClickCountTwo()
    {
        using var rig = new UITestRig();
        var button = UITestRig.Place(UIFactory.Button(rig.Root, "Rune"), 300, 200);
        var probe = button.GameObject.AddComponent<PointerProbe>();
        rig.Frame();
        rig.Click(UITestRig.At(button));
        // Follows within a few frames of the first click, at the same spot, so it counts as the
        // second of a pair.
        rig.Click(UITestRig.At(button));
        Assert.Equal(2, probe.LastClickCount);
        rig.Frame(30);   // half a second later counting starts again
        rig.Click(UITestRig.At(button));
        Assert.Equal(1, probe.LastClickCount);
    }

    [Fact]
    public void DisabledButtonLooksDisabledAndIgnoresClicks()
    {
        using var rig = new UITestRig();
        int clicks = 0;
        var button = UITestRig.Place(UIFactory.Button(rig.Root, "Buy", () => clicks++), 300, 200);
        // Set before the first frame, so the fade to the disabled tint is under way when the click
        // comes. The tint is compared only after the fade has ended, as it would be a mix of two
        // colours before.
        button.Interactable = false;
        rig.Frame();
        rig.Click(UITestRig.At(button));
        rig.Frame(6);   // the tint fades over 0.1 s
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.StateTint);
    }

    [Fact]
    public void CanvasGroupBlocksOrPassesThePointerAndLocksItsControls()
    {
        using var rig = new UITestRig();
        int clicks = 0;
        var button = UITestRig.Place(UIFactory.Button(rig.Root, "Under", () => clicks++), 300, 200);
        // A panel drawn later, covering the button.
        var overlay = UITestRig.Place(UIFactory.Panel(rig.Root, "Overlay", new Vector2(400, 300)), 300, 200);
        // The group is on the panel, not on the button, so its BlocksRaycasts decides whether the
        // panel stops the pointer on its way to the button beneath.
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        rig.Frame();

        rig.Click(UITestRig.At(button));
        Assert.Equal(0, clicks);

        group.BlocksRaycasts = false;
        rig.Click(UITestRig.At(button));
        Assert.Equal(1, clicks);

        // A group above the button that is not interactable locks it, whatever the button's own flag.
        var buttonGroup = button.GameObject.AddComponent<CanvasGroup>();
        // The overlay still lets the pointer through at this point, so the click that follows is
        // refused by the lock and not by the panel.
        buttonGroup.Interactable = false;
        rig.Click(UITestRig.At(button));
        Assert.Equal(1, clicks);
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void ToggleGroupKeepsExactlyOneOn()
    {
        using var rig = new UITestRig();
        var groupObj = UIFactory.Object(rig.Root, "Group", new Vector2(10, 10));
        var group = groupObj.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Only the first toggle starts on. The listener is added after creation, so setting up
            // the group leaves nothing in the log.
            toggles[i] = UITestRig.Place(UIFactory.Toggle(rig.Root, $"Map {i}", i == 0, group), 300, 100 + 60 * i);
            // A for loop has one variable shared by its rounds. Without this copy each listener
            // would see i after the loop and report toggle 3.
            int k = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{k}:{on}"));
        }
        rig.Frame();

        rig.Click(UITestRig.At(toggles[2]));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // One click makes two changes, the old toggle off and the new one on. Sorting leaves the
        // order in which they are raised open.
        Assert.Equal(new[] { "0:False", "2:True" }, changes.OrderBy(s => s));
        Assert.True(toggles[2].Graphic!.Enabled);
        Assert.False(toggles[0].Graphic!.Enabled);

        changes.Clear();
        rig.Click(UITestRig.At(toggles[2]));   // the one that is on stays on
        Assert.True(toggles[2].IsOn);
        Assert.Empty(changes);

        group.AllowSwitchOff = true;
        // With AllowSwitchOff a click on the toggle that is on turns it off, so the group may end
        // up with none on.
        rig.Click(UITestRig.At(toggles[2]));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void ToggleOutsideAGroupFlipsOnEveryClick()
    {
        using var rig = new UITestRig();
        var toggle = UITestRig.Place(UIFactory.Toggle(rig.Root, "Camera shake", true), 300, 100);
        rig.Frame();
        rig.Click(UITestRig.At(toggle));
        Assert.False(toggle.IsOn);
        rig.Click(UITestRig.At(toggle));
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void SliderFollowsThePressAndTheDrag()
    {
        using var rig = new UITestRig();
        // The slider is 420 wide around x = 640. The handle's centre can travel over 400 of that,
        // so 540 stands for (540 - 440) / 400 = 0.25 and 740 for 0.75.
        var slider = UITestRig.Place(UIFactory.Slider(rig.Root, 0, 1, 0.5f, new Vector2(420, 32)), 640, 360);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        rig.Frame();
        // The handle travels over the slide area: 400 units wide, from x = 440 to 840.
        rig.Drag(new Vector2(540, 360), new Vector2(740, 360));
        Assert.Equal(0.75f, slider.Value, 2);
        Assert.Equal(0.25f, values[0], 2);   // the press jumps to the pointer first
        rig.Drag(new Vector2(700, 360), new Vector2(1200, 360));   // beyond the end clamps
        Assert.Equal(1f, slider.Value);
        // The fill reaches the value.
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
    }

    [Fact]
    public void SliderWithWholeNumbersStepsWithArrowKeysWhenSelected()
    {
        using var rig = new UITestRig();
        var slider = UITestRig.Place(UIFactory.Slider(rig.Root, 0, 10, 3, new Vector2(420, 32)), 640, 360);
        slider.WholeNumbers = true;
        rig.Frame();
        // Ten steps over 400 units make 40 units a step, so 651 lies at 5.275 and 662 at 5.55.
        // Neither is whole, so a value that was not rounded would fail the next check.
        rig.Drag(new Vector2(651, 360), new Vector2(662, 360));
        Assert.Equal(MathF.Round(slider.Value), slider.Value);
        float before = slider.Value;
        // No call to Select is needed first: the press that began the drag has selected the
        // slider, and arrow keys go to the selected control.
        rig.Tap(Key.Right);
        Assert.Equal(before + 1, slider.Value);
        rig.Tap(Key.Left);
        rig.Tap(Key.Left);
        // One step right and two left end one below the starting value.
        Assert.Equal(before - 1, slider.Value);
    }

    [Fact]
    public void TextInputKeepsToItsMaxLengthAndReportsEdits()
    {
        using var rig = new UITestRig();
        var field = UITestRig.Place(UIFactory.InputField(rig.Root, "Coupon code", characterLimit: 5), 640, 300);
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        rig.Frame();

        rig.Click(UITestRig.At(field));
        Assert.True(field.IsFocused);
        rig.Device.TypeText("HELLOWORLD");
        rig.Frame();
        Assert.Equal("HELLO", field.Text);
        Assert.Equal("HELLO", field.TextComponent!.Text);
        // The ten characters arrive in one frame, yet each accepted one raises its own change. The
        // five beyond the limit raise none.
        Assert.Equal(new[] { "H", "HE", "HEL", "HELL", "HELLO" }, changes);

        rig.Tap(Key.Backspace);
        // After the backspace four characters are left, so P fills the fifth place and the
        // exclamation mark is dropped.
        rig.Device.TypeText("P!");
        rig.Frame();
        Assert.Equal("HELLP", field.Text);

        rig.Tap(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "HELLP" }, ends);

        // Escape gives back the text from before the edit.
        rig.Click(UITestRig.At(field));
        rig.Tap(Key.Backspace);
        rig.Tap(Key.Escape);
        Assert.Equal("HELLP", field.Text);
        // Escape ends the edit too, so it raises the end event a second time, after the one from
        // Enter.
        Assert.Equal(2, ends.Count);
        // Setting the text from code truncates too.
        field.Text = "1234567";
        Assert.Equal("12345", field.Text);
    }

    /// <summary>
    /// Keeps the clipboard in a field, so the test can set and read it without touching the
    /// system's own.
    /// </summary>
    private sealed class MemoryClipboard : IClipboard
    {
        public string Text = "";

        public string GetText() => Text;

        public void SetText(string text) => Text = text;
    }

    [Fact]
    public void PasteKeepsToTheLimitAndLongTextScrollsToTheCaret()
    {
        using var rig = new UITestRig();
        var clipboard = new MemoryClipboard { Text = "LANTERN-2024-FREE\nsecond line" };
        // Backend is static and is used when the keys are pressed, so it must be set before
        // Ctrl+V.
        Clipboard.Backend = clipboard;
        var field = UITestRig.Place(UIFactory.InputField(rig.Root, "Code", characterLimit: 12, size: new Vector2(160, 44)), 640, 300);
        rig.Frame();
        rig.Click(UITestRig.At(field));
        // Control is held through the device while Tap runs V, which makes it a shortcut and not a
        // typed letter. It must be released before the next key, or that one would count as a
        // shortcut too.
        rig.Device.Press(Key.LeftControl);
        rig.Tap(Key.V);
        rig.Device.Release(Key.LeftControl);
        rig.Frame();
        // The limit of 12 cuts the pasted text right after 2024, well before its line break.
        Assert.Equal("LANTERN-2024", field.Text);

        // Twelve capitals are wider than the 136-unit text area: the text slides left to keep the caret in view.
        var area = field.TextComponent!.RectTransform.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // The caret is a child of the text object and moves along when the text slides. Comparing
        // screen rectangles therefore shows whether it really lies within the visible area.
        var caret = field.TextComponent.RectTransform.Transform.Find("Caret")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(field.TextComponent.RectTransform.AnchoredPosition.X < 0);
        Assert.InRange(caret.X, area.X, area.XMax);
        rig.Tap(Key.Home);
        rig.Frame();
        // With the caret back at the start the text needs no shift, so its offset returns to zero.
        Assert.Equal(0, field.TextComponent.RectTransform.AnchoredPosition.X, 2);

        rig.Device.Press(Key.LeftControl);
        rig.Tap(Key.C);
        rig.Device.Release(Key.LeftControl);
        // Copy takes the whole text here, although the test has selected none of it and the caret
        // stands at the start.
        Assert.Equal("LANTERN-2024", clipboard.Text);
    }

    [Fact]
    public void ClickingElsewhereEndsTheEdit()
    {
        using var rig = new UITestRig();
        var field = UITestRig.Place(UIFactory.InputField(rig.Root, "Name"), 640, 300);
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        rig.Frame();
        rig.Click(UITestRig.At(field));
        rig.Device.TypeText("Ада 李");
        rig.Frame();
        // Nothing is placed at this point. Pressing there takes the focus from the field, and that
        // must end the edit and keep the text, unlike Escape.
        rig.Click(new Vector2(50, 650));
        Assert.False(field.IsFocused);
        Assert.Equal("Ада 李", ended);
    }

    /// <summary>
    /// Runs the navigation test once for each device, so keys and gamepad buttons must give the
    /// same moves.
    /// </summary>
    public static TheoryData<string> NavigationDevices => new() { "keyboard", "gamepad" };

    [Theory]
    [MemberData(nameof(NavigationDevices))]
    public void NavigationMovesBetweenButtonsAndSubmitClicks(string device)
    {
        using var rig = new UITestRig();
        var clicked = new List<string>();
        // A column of three buttons and one to the right of the middle one.
        var top = UITestRig.Place(UIFactory.Button(rig.Root, "Top", () => clicked.Add("Top")), 300, 100);
        var mid = UITestRig.Place(UIFactory.Button(rig.Root, "Mid", () => clicked.Add("Mid")), 300, 200);
        var bottom = UITestRig.Place(UIFactory.Button(rig.Root, "Bottom", () => clicked.Add("Bottom")), 300, 300);
        var side = UITestRig.Place(UIFactory.Button(rig.Root, "Side", () => clicked.Add("Side")), 700, 210);
        rig.Frame();
        bool pad = device == "gamepad";
        if (pad) rig.Device.ConnectGamepad();
        // Sends the one input that fits the current device, so both runs share the steps below.
        void Move(Key k, GamepadButton b)
        {
            if (pad) rig.Tap(b);
            else rig.Tap(k);
        }

        Move(Key.Down, GamepadButton.DpadDown);             // nothing selected: the top-left control
        Assert.Equal(top.GameObject, rig.Events.CurrentSelected);
        Move(Key.Down, GamepadButton.DpadDown);
        Assert.Equal(mid.GameObject, rig.Events.CurrentSelected);
        Move(Key.Right, GamepadButton.DpadRight);
        Assert.Equal(side.GameObject, rig.Events.CurrentSelected);
        // Going left from Side at y = 210 must choose Mid, 10 units off in height, over Bottom at
        // 90 and Top at 110.
        Move(Key.Left, GamepadButton.DpadLeft);
        Assert.Equal(mid.GameObject, rig.Events.CurrentSelected);
        Move(Key.Down, GamepadButton.DpadDown);
        Assert.Equal(bottom.GameObject, rig.Events.CurrentSelected);
        Move(Key.Down, GamepadButton.DpadDown);             // nothing further down: stays
        Assert.Equal(bottom.GameObject, rig.Events.CurrentSelected);
        Assert.Equal(SelectionState.Selected, bottom.CurrentState);

        if (pad) rig.Tap(GamepadButton.South);
        else rig.Tap(Key.Enter);
        // Only the submit may click. Had any of the moves above clicked a button, the list would
        // hold more than this entry.
        Assert.Equal(new[] { "Bottom" }, clicked);
    }

    [Fact]
    public void NavigationSkipsLockedButtonsAndHeldStickRepeats()
    {
        using var rig = new UITestRig();
        var buttons = Enumerable.Range(0, 4).Select(i => UITestRig.Place(UIFactory.Button(rig.Root, $"B{i}"), 300, 100 + 80 * i)).ToArray();
        buttons[1].Interactable = false;
        rig.Frame();
        buttons[0].Select();
        // A stick held down, with y = -1, stays that way for the rest of the test, so later moves
        // come from repeating and not from new input.
        rig.Device.MoveStick(GamepadStick.Left, new Vector2(0, -1));
        rig.Frame();
        Assert.Equal(buttons[2].GameObject, rig.Events.CurrentSelected);   // B1 is locked
        rig.Frame(10);
        Assert.Equal(buttons[2].GameObject, rig.Events.CurrentSelected);   // no repeat before the delay
        // The stick has now been held for 31 frames, about half a second, against 11 at the check
        // before. The repeat must start between the two. B3 is the last button, so further repeats
        // would leave the selection there.
        rig.Frame(20);
        Assert.Equal(buttons[3].GameObject, rig.Events.CurrentSelected);
    }

    [Fact]
    public void CancelReachesTheSelectedControl()
    {
        using var rig = new UITestRig();
        var button = UITestRig.Place(UIFactory.Button(rig.Root, "Back"), 300, 100);
        var probe = button.GameObject.AddComponent<CancelProbe>();
        rig.Frame();
        // Cancel goes to the selected object, not to the one under the pointer, so the button has
        // to be selected first.
        button.Select();
        rig.Tap(Key.Escape);
        rig.Device.ConnectGamepad();
        rig.Tap(GamepadButton.East);
        Assert.Equal(2, probe.Cancels);
    }

    /// <summary>
    /// Counts cancels on the object it is added to. Escape and the gamepad's East button must each
    /// add exactly one.
    /// </summary>
    private sealed class CancelProbe : Lanternfall.Engine.Core.Component, ICancelHandler
    {
        public int Cancels;

        public void OnCancel(BaseEventData e) => Cancels++;
    }

    [Fact]
    public void DesktopAndTouchModulesSwitchOnAndOffOnTheirOwn()
    {
        using var rig = new UITestRig();
        // With emulation on, the mouse click below would act as a finger and the touch module
        // would answer it.
        rig.Input.EmulateTouchWithMouse = false;
        int clicks = 0;
        var button = UITestRig.Place(UIFactory.Button(rig.Root, "Pause", () => clicks++), 300, 200);
        rig.Frame();
        var at = UITestRig.At(button);

        rig.Desktop.Enabled = false;
        rig.Touch.Enabled = true;
        rig.Click(at);
        Assert.Equal(0, clicks);   // the mouse means nothing to the touch module

        // The finger's number ties its down and up together. The up must name the same finger, or
        // the press would never end.
        rig.Device.TouchDown(3, at);
        rig.Frame();
        Assert.True(button.IsPointerInside);   // a finger enters on touch-down
        rig.Device.TouchUp(3);
        rig.Frame(2);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPointerInside);  // and leaves when lifted

        // Both modules are off from here, so the touch that follows must reach nothing and the
        // count stays at 1.
        rig.Touch.Enabled = false;
        rig.Device.TouchDown(4, at);
        rig.Frame();
        rig.Device.TouchUp(4);
        rig.Frame(2);
        Assert.Equal(1, clicks);

        rig.Desktop.Enabled = true;
        rig.Click(at);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void NavigatingDownAListScrollsTheSelectedItemIntoView()
    {
        using var rig = new UITestRig();
        var scroll = UITestRig.Place(UIFactory.ScrollView(rig.Root, new Vector2(400, 300)), 640, 360);
        var items = new Button[12];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = UIFactory.Button(scroll.Content!, $"Item {i}");
            // Twelve items of 50 need at least 600 units in a view 300 high, so the later ones
            // start out of sight.
            items[i].GameObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        }
        rig.Frame();
        var view = scroll.Viewport!.ScreenRect;
        items[0].Select();
        for (int i = 0; i < 8; i++) rig.Tap(Key.Down);
        Assert.Equal(items[8].GameObject, rig.Events.CurrentSelected);
        var r = items[8].RectTransform.ScreenRect;
        Assert.True(r.Y >= view.Y - 0.5f && r.YMax <= view.YMax + 0.5f, $"{r} outside {view}");
        // The item's lower edge meets that of the view: the list moved just far enough to show it.
        Assert.Equal(view.YMax, r.YMax, 0);   // scrolled no further than needed
        for (int i = 0; i < 8; i++) rig.Tap(Key.Up);
        // A vertical position of 1 is the top of the list, where the selection is back on the
        // first item.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void EachFingerIsItsOwnPointer()
    {
        using var rig = new UITestRig();
        rig.Input.EmulateTouchWithMouse = false;
        rig.Desktop.Enabled = false;
        rig.Touch.Enabled = true;
        var clicks = new List<string>();
        var pause = UITestRig.Place(UIFactory.Button(rig.Root, "Pause", () => clicks.Add("Pause")), 1200, 60);
        var skill = UITestRig.Place(UIFactory.Button(rig.Root, "Skill", () => clicks.Add("Skill")), 1100, 600);
        rig.Frame();

        // Finger 1 stays down through the whole sequence and even moves, which must not disturb
        // the clicks of the other two.
        rig.Device.TouchDown(1, new Vector2(200, 500));          // a thumb on the empty left half (a stick)
        rig.Device.TouchDown(2, UITestRig.At(skill));
        rig.Frame();
        Assert.False(rig.Events.IsPointerOverGameObject(1));
        Assert.True(rig.Events.IsPointerOverGameObject(2));
        rig.Device.TouchDown(3, UITestRig.At(pause));
        rig.Frame();
        rig.Device.TouchMove(1, new Vector2(260, 470));
        rig.Device.TouchUp(3);
        rig.Frame();
        rig.Device.TouchUp(2);
        rig.Frame();
        rig.Device.TouchUp(1);
        rig.Frame(2);
        // Finger 3 lifts before finger 2, so Pause comes first although Skill was pressed earlier.
        // Finger 1 adds nothing, as it began on empty space.
        Assert.Equal(new[] { "Pause", "Skill" }, clicks);
        Assert.False(rig.Events.IsPointerOverGameObject());
    }

    [Fact]
    public void AVirtualPointerStandsInForTheMouse()
    {
        using var rig = new UITestRig();
        int clicks = 0;
        var button = UITestRig.Place(UIFactory.Button(rig.Root, "Gamepad cursor", () => clicks++), 300, 200);
        rig.Frame();
        // The flag says whether the button is held. False, true, false with a frame after each
        // makes hover, press and release, which together are one click. Without the frames between
        // them the press would go unnoticed.
        rig.Desktop.SetVirtualPointer(UITestRig.At(button), false);
        rig.Frame();
        Assert.True(button.IsPointerInside);
        rig.Desktop.SetVirtualPointer(UITestRig.At(button), true);
        rig.Frame();
        rig.Desktop.SetVirtualPointer(UITestRig.At(button), false);
        rig.Frame();
        Assert.Equal(1, clicks);
        rig.Desktop.ClearVirtualPointer();
        rig.Frame();
        Assert.False(button.IsPointerInside);   // the real mouse is elsewhere
    }

    [Fact]
    public void SwitchingEventSystemObjectsHandsOverInput()
    {
        using var rig = new UITestRig();
        rig.Input.EmulateTouchWithMouse = true;
        var mobile = UIFactory.EventSystem("EventSystem_Mobile", desktop: false, touch: true);
        // Switched off at once, so the rig's own event system goes on handling input until the
        // handover below.
        mobile.GameObject.SetActive(false);
        int clicks = 0;
        var button = UITestRig.Place(UIFactory.Button(rig.Root, "Go", () => clicks++), 300, 200);
        rig.Frame();

        // The old event system goes off before the new one comes on, so the two are not active
        // together. EventSystem.Current must then be the new one.
        rig.Events.GameObject.SetActive(false);
        mobile.GameObject.SetActive(true);
        Assert.Same(mobile, EventSystem.Current);
        rig.Device.TouchDown(1, UITestRig.At(button));
        rig.Frame();
        rig.Device.TouchUp(1);
        rig.Frame(2);
        Assert.Equal(1, clicks);
        // The mouse stands in for a finger when only the touch module runs.
        rig.Click(UITestRig.At(button));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ScrollViewDragsClampsAndTakesThePressFromItsItems()
    {
        using var rig = new UITestRig();
        var scroll = UITestRig.Place(UIFactory.ScrollView(rig.Root, new Vector2(400, 300)), 640, 360);
        int clicks = 0;
        for (int i = 0; i < 20; i++)
        {
            var b = UIFactory.Button(scroll.Content!, $"Item {i}", () => clicks++);
            b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        }
        rig.Frame();
        var content = scroll.Content!;
        // Twenty items of 40 with 19 gaps of 6 give 800 + 114 = 914.
        Assert.Equal(20 * 40 + 19 * 6, content.Size.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Without inertia the content stays where the drag leaves it, so its offset can be
        // compared with the pointer's path.
        scroll.Inertia = false;
        rig.Drag(new Vector2(640, 450), new Vector2(640, 250));
        // The press began on an item, but once it becomes a drag the scroll view takes it over and
        // the item must not click.
        Assert.Equal(0, clicks);
        Assert.Equal(200, content.AnchoredPosition.Y, 0);

        // A far drag stops at the end of the list.
        rig.Drag(new Vector2(640, 500), new Vector2(640, -2000), steps: 8);
        // The part that cannot be shown at once: 914 less the 284 units the view shows, which is
        // 630. The offset runs from 0 at the top to this value at the end.
        float hidden = content.Size.Y - 284;
        Assert.Equal(hidden, content.AnchoredPosition.Y, 0);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // Wheel away from the user scrolls back up.
        rig.Device.MoveMouse(new Vector2(640, 360));
        rig.Device.Scroll(2);
        rig.Frame();
        Assert.Equal(hidden - 2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 0);

        // Items scrolled out of the viewport cannot be hit through it; a still click on an item clicks it.
        var first = content.Transform.GetChild(0).GameObject;
        Assert.NotEqual(first, rig.UI.Raycast(new Vector2(640, 360)));
        rig.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);

        // A flick coasts on after the finger lifts, then stops.
        scroll.Inertia = true;
        // Back to the top first, so the flick has the whole list to run through and is not stopped
        // early by the end.
        scroll.VerticalNormalizedPosition = 1;
        // Covering 100 units in two steps leaves the content with speed at the release, and that
        // is what carries it on.
        rig.Drag(new Vector2(640, 500), new Vector2(640, 400), steps: 2);
        float released = content.AnchoredPosition.Y;
        rig.Frame(10);
        Assert.True(content.AnchoredPosition.Y > released + 5, $"{content.AnchoredPosition.Y} after {released}");
        rig.Frame(300);
        // Velocity must reach exactly zero, not merely a small value, so the coasting really comes
        // to an end.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }
}

/// <summary>
/// Runs the sample scene as a whole, to catch a control that allocates while it is drawn or
/// hovered.
/// </summary>
public class UISampleTests
{
    [Fact]
    public void SampleSceneDrawsEveryFrameWithoutAllocating()
    {
        using var rig = new UITestRig();
        Lanternfall.Engine.Core.SceneManager.Register("ui", _ => Lanternfall.Engine.UI.Samples.UISample.CreateScene());
        // The scene must be registered under its name before it can be loaded by that name. The 30
        // frames after this let it settle.
        Lanternfall.Engine.Core.SceneManager.LoadSceneNow("ui");
        rig.Device.MoveMouse(new Vector2(640, 360));
        rig.Frame(30);
        // Makes sure the scene is really drawn, since an empty one would pass the allocation check
        // without proving anything.
        Assert.True(Draw2D.Count > 200, $"only {Draw2D.Count} draw commands");
        long worst = 0;
        // Hovering up and down the list keeps the event system busy too; the first sweep warms up.
        for (int sweep = 0; sweep < 2; sweep++)
        {
            for (int i = 0; i < 20; i++)
            {
                rig.Device.MoveMouse(new Vector2(800, 200 + i * 10));
                rig.Frame();
                // Keeps the largest frame of the second sweep rather than an average, so a single
                // frame that allocates is enough to fail the test.
                if (sweep == 1) worst = Math.Max(worst, rig.Host.LastFrameAllocatedBytes);
            }
        }
        Assert.Equal(0, worst);
    }
}
