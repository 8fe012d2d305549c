/*
 * Turns mouse, finger, keyboard and gamepad state into handler calls on UI objects, once per
 * Process call. The internal Process stores the event system and UI system, then runs the
 * subclass's Process, which feeds its pointers to ProcessPointer and ends with ProcessNavigation.
 * What a pointer has pressed, dragged and hovered lives in its PointerEventData between frames, so
 * the same instance must be passed for as long as that pointer lasts. DesktopInputModule keeps one
 * such instance for the mouse or a virtual pointer, TouchInputModule one per finger. Disabling a
 * module cancels its pointers so that no object stays pressed or hovered.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;

namespace Lanternfall.Engine.UI;

/// <summary>
/// Turns input into UI events. Modules sit on an event system's object and run only while active and enabled,
/// so the desktop and touch modules can be switched on and off on their own. Navigation (arrows, Tab, d-pad,
/// left stick; submit on Enter or the south button; cancel on Escape or the east button) is shared.
/// </summary>
public abstract class BaseInputModule : Component
{
    /// <summary>
    /// Seconds of unscaled time between two presses, not between releases, for them to count as a
    /// multiple click.
    /// </summary>
    private const float ClickInterval = 0.3f;
    /// <summary>
    /// Seconds for a held d-pad or stick: moves fire at 0, 0.4, 0.52, 0.64 and so on, rounded up to
    /// the next frame.
    /// </summary>
    private const float RepeatDelay = 0.4f, RepeatRate = 0.12f;

    /// <summary>
    /// Reused for each event, so a handler that needs the values later must copy them.
    /// </summary>
    private readonly AxisEventData _axis = new();
    private readonly BaseEventData _base = new();
    /// <summary>
    /// Direction of the last move sent, or None once a frame reads no direction; a change from it
    /// fires at once.
    /// </summary>
    private MoveDirection _heldDir;
    private float _nextRepeat;

    /// <summary>
    /// Null until the first Process call. Code that can run earlier, such as OnDisable, must not
    /// rely on it, which is why CancelPointer is static.
    /// </summary>
    protected EventSystem EventSystem { get; private set; } = null!;

    protected UISystem UI { get; private set; } = null!;

    protected static InputSystem? Input => InputSystem.Current;

    internal void Process(EventSystem es, UISystem ui)
    {
        EventSystem = es;
        UI = ui;
        Process();
    }

    protected abstract void Process();

    public abstract bool IsPointerOverGameObject(int pointerId);

    // ------------------------------------------------------------------ pointers

    /// <summary>One frame of one pointer: enter/exit, press, drag, release and click.</summary>
    protected void ProcessPointer(PointerEventData data, Vector2 position, bool pressed, bool released, bool hover)
    {
        data.EventSystem = EventSystem;
        // Taken before Position is overwritten, as it needs last frame's value.
        data.Delta = position - data.Position;
        data.Position = position;
        // One raycast serves press, hover and release, so they agree on the target within the
        // frame.
        var hit = UI.Raycast(position);
        data.PointerCurrentRaycast = hit;

        // The order matters: a press must set Held before hover and drag look at it, and dragging
        // comes before release so that the last movement is delivered before the drag ends.
        if (pressed) Press(data, hit);

        if (hover || data.Held) ProcessEnterExit(data, hit);

        if (data.Held) ProcessDrag(data);

        if (released) Release(data, hit);

        // A lifted finger is over nothing, so its hover ends here; the mouse keeps its hover after
        // a release.
        if (!hover && released) ProcessEnterExit(data, null);
    }

    private void Press(PointerEventData data, GameObject? hit)
    {
        data.Reset();
        data.Held = true;
        data.EligibleForClick = true;
        data.PressPosition = data.Position;
        // A finger or cursor may have jumped to the press point; zeroing stops that jump from
        // being reported as drag movement.
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        // Enter events go out before pointer-down. The hover step later in the frame then finds
        // the same target and does nothing.
        ProcessEnterExit(data, hit);

        // Selection follows the press: a control, or nothing when the press lands elsewhere.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        // Pressing inside the control that is already selected leaves the selection alone.
        if (selectable != EventSystem.CurrentSelected) EventSystem.SetSelectedGameObject(selectable);

        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(hit, data, static (h, d) => h.OnPointerDown(d));
        // Without a pointer-down handler up the hierarchy, the object that would take the click
        // counts as pressed.
        press ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);

        float now = (float)Time.UnscaledTime;
        // ClickTime moves with each press, so presses on one object at 0, 0.2 and 0.4 s count 1,
        // 2, 3, and another at 0.8 s starts again at 1.
        if (press is not null && press == data.LastPress && now - data.ClickTime < ClickInterval) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.LastPress = press;

        data.PointerPress = press;
        data.RawPointerPress = hit;
        // Kept apart from PointerPress, which a drag can clear; Release compares it with the click
        // handler found under the pointer.
        data.ClickTarget = press;
        // Chosen at press time and kept until release, so the drag stays with this object even
        // when the pointer leaves it.
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null) return;
        if (!data.Dragging)
        {
            // Measured from the press point, not per frame. With a threshold of 10, two moves of 6
            // begin the drag on the second, and OnDrag then reports that frame's 6, not 12.
            if (Vector2.Distance(data.Position, data.PressPosition) < EventSystem.PixelDragThreshold) return;
            ExecuteEvents.Execute<IBeginDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
            // Dragging something else (a list under a button) takes the press away from the button.
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                // The button gets its pointer-up now; clearing PointerPress afterwards keeps
                // Release from sending a second one.
                ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        // A pointer held still sends no drag events.
        if (data.Delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data, GameObject? hit)
    {
        data.Held = false;
        if (data.PointerPress is not null)
            ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        // A click needs the release to find the same click handler as the press, so sliding off a
        // button before letting go cancels it. Dragging the pressed object itself does not remove
        // its eligibility.
        if (data.EligibleForClick && data.PointerPress is not null && clickHandler == data.ClickTarget)
            ExecuteEvents.Execute<IPointerClickHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging && data.PointerDrag is not null)
            ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        // LastPress, ClickTime and ClickCount are left standing, because the next press compares
        // against them.
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.ClickTarget = null;
    }

    /// <summary>Exit for every object the pointer left, enter for every one it came into (below their common parent).</summary>
    protected static void ProcessEnterExit(PointerEventData data, GameObject? target)
    {
        // Nothing to do while the target is unchanged. An empty list with a target still goes on,
        // so the enter events are sent.
        if (target == data.PointerEnter && (target is null || data.Hovered.Count > 0)) return;
        var hovered = data.Hovered;
        // Keep the ancestors the old and the new target share.
        int keep = 0;
        // Hovered runs from the root down to the target. With Canvas, Panel, A hovered and the
        // pointer moving to B under Panel, keep becomes 2: A gets an exit, B an enter, and the
        // other two hear nothing.
        if (target is not null)
        {
            while (keep < hovered.Count && target.Transform.IsChildOf(hovered[keep].Transform)) keep++;
        }
        // Exits run from the deepest object up, and each entry leaves the list before its handler
        // runs. Objects destroyed while hovered are dropped without a call.
        for (int i = hovered.Count - 1; i >= keep; i--)
        {
            var go = hovered[i];
            hovered.RemoveAt(i);
            if (!go.IsDestroyed) ExecuteEvents.Execute<IPointerExitHandler, PointerEventData>(go, data, static (h, d) => h.OnPointerExit(d));
        }
        data.PointerEnter = target;
        if (target is null) return;
        // Inserting at one fixed index while climbing from the target reverses the walk, so the
        // list stays root first and the enter events below reach parents before children.
        int insertAt = hovered.Count;
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            // Reached the deepest ancestor still hovered; it and those above it are already
            // listed.
            if (keep > 0 && t == hovered[keep - 1].Transform) break;
            hovered.Insert(insertAt, t.GameObject);
        }
        for (int i = insertAt; i < hovered.Count; i++)
            ExecuteEvents.Execute<IPointerEnterHandler, PointerEventData>(hovered[i], data, static (h, d) => h.OnPointerEnter(d));
    }

    protected void ProcessScroll(PointerEventData data, Vector2 wheel)
    {
        if (wheel == Vector2.Zero) return;
        // Uses the position stored by ProcessPointer, so that must run first. The delta is zeroed
        // afterwards because the same data object serves later events.
        data.ScrollDelta = wheel;
        ExecuteEvents.ExecuteHierarchy<IScrollHandler, PointerEventData>(UI.Raycast(data.Position), data, static (h, d) => h.OnScroll(d));
        data.ScrollDelta = Vector2.Zero;
    }

    /// <summary>Ends every press and hover of a pointer (module switched off, finger lost).</summary>
    protected static void CancelPointer(PointerEventData data)
    {
        // The press ends with pointer-up and no click, then a running drag ends, then the hover.
        if (data.PointerPress is not null)
            ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        if (data.Dragging && data.PointerDrag is not null)
            ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.Held = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        ProcessEnterExit(data, null);
    }

    // ------------------------------------------------------------------ navigation

    protected void ProcessNavigation()
    {
        if (!EventSystem.SendNavigationEvents) return;
        var input = Input;
        if (input is null) return;
        var selected = EventSystem.CurrentSelected;
        // A text field being edited takes the keyboard for itself.
        if (selected is not null && selected.GetComponent<InputField>() is { IsFocused: true }) return;

        var dir = ReadDirection(input, out bool fresh);
        bool fire = false;
        float now = (float)Time.UnscaledTime;
        // Letting go resets the held direction, so pushing the same way again fires without
        // waiting for the repeat.
        if (dir == MoveDirection.None) _heldDir = MoveDirection.None;
        else if (fresh || dir != _heldDir)
        {
            fire = true;
            _heldDir = dir;
            _nextRepeat = now + RepeatDelay;
        }
        else if (now >= _nextRepeat)
        {
            fire = true;
            _nextRepeat = now + RepeatRate;
        }
        if (fire)
        {
            // With nothing selected, the first move just picks a starting control and sends no
            // OnMove.
            if (selected is null)
            {
                var first = EventSystem.FirstSelected is { ActiveInHierarchy: true } fs ? fs : Selectable.FindFirst()?.GameObject;
                if (first is not null) EventSystem.SetSelectedGameObject(first);
            }
            else
            {
                _axis.Reset();
                _axis.EventSystem = EventSystem;
                _axis.MoveDir = dir;
                _axis.MoveVector = dir switch { MoveDirection.Left => -Vector2.UnitX, MoveDirection.Right => Vector2.UnitX, MoveDirection.Up => Vector2.UnitY, _ => -Vector2.UnitY };
                ExecuteEvents.Execute<IMoveHandler, AxisEventData>(selected, _axis, static (h, d) => h.OnMove(d));
            }
        }

        // Read again because the move may have changed the selection; submit and cancel in the
        // same frame go to the new object.
        selected = EventSystem.CurrentSelected;
        if (selected is null) return;
        _base.Reset();
        _base.EventSystem = EventSystem;
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter) || input.WasGamepadButtonPressed(GamepadButton.South))
            ExecuteEvents.Execute<ISubmitHandler, BaseEventData>(selected, _base, static (h, d) => h.OnSubmit(d));
        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadButtonPressed(GamepadButton.East))
            ExecuteEvents.Execute<ICancelHandler, BaseEventData>(selected, _base, static (h, d) => h.OnCancel(d));
    }

    private static MoveDirection ReadDirection(InputSystem input, out bool fresh)
    {
        // Fresh means a press or system key repeat happened this frame, which fires regardless of
        // the repeat timer. If several keys qualify, the first test wins, vertical before
        // horizontal.
        fresh = true;
        if (input.WasKeyPressedOrRepeated(Key.Up) || input.WasGamepadButtonPressed(GamepadButton.DpadUp)) return MoveDirection.Up;
        if (input.WasKeyPressedOrRepeated(Key.Down) || input.WasGamepadButtonPressed(GamepadButton.DpadDown)) return MoveDirection.Down;
        if (input.WasKeyPressedOrRepeated(Key.Left) || input.WasGamepadButtonPressed(GamepadButton.DpadLeft)) return MoveDirection.Left;
        if (input.WasKeyPressedOrRepeated(Key.Right) || input.WasGamepadButtonPressed(GamepadButton.DpadRight)) return MoveDirection.Right;
        if (input.WasKeyPressedOrRepeated(Key.Tab))
            return input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? MoveDirection.Up : MoveDirection.Down;
        fresh = false;
        // Held d-pad and stick repeat on our own clock; held keys repeat with the system's key repeat above.
        if (input.IsGamepadButtonDown(GamepadButton.DpadUp)) return MoveDirection.Up;
        if (input.IsGamepadButtonDown(GamepadButton.DpadDown)) return MoveDirection.Down;
        if (input.IsGamepadButtonDown(GamepadButton.DpadLeft)) return MoveDirection.Left;
        if (input.IsGamepadButtonDown(GamepadButton.DpadRight)) return MoveDirection.Right;
        var stick = input.GetGamepadStick(GamepadStick.Left);
        // Compares squared length, so 0.25 is a deflection of 0.5; below that the stick counts as
        // centred.
        if (stick.LengthSquared() < 0.25f) return MoveDirection.None;
        // The larger axis wins: (0.6, 0.5) is Right. Equal axes count as vertical.
        if (MathF.Abs(stick.X) > MathF.Abs(stick.Y)) return stick.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        return stick.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }
}

/// <summary>Mouse (hover, left-button press, drag, click, wheel) plus keyboard and gamepad navigation.</summary>
public sealed class DesktopInputModule : BaseInputModule
{
    /// <summary>
    /// The negative id matches the rule in IsPointerOverGameObject, where ids below 0 mean the
    /// mouse.
    /// </summary>
    private readonly PointerEventData _mouse = new() { PointerId = -1, Button = PointerButton.Left };
    /// <summary>
    /// Null means the real mouse drives the pointer.
    /// </summary>
    private Vector2? _virtualPosition;
    private bool _virtualDown, _virtualWasDown;

    /// <summary>
    /// Drives the pointer from code instead of the mouse until <see cref="ClearVirtualPointer"/> (a cursor moved by
    /// a gamepad stick whose button stands in for the left mouse button).
    /// </summary>
    public void SetVirtualPointer(Vector2 position, bool pressed)
    {
        // Takes effect at the next Process; of several calls before it, the last one counts.
        _virtualPosition = position;
        _virtualDown = pressed;
    }

    public void ClearVirtualPointer()
    {
        _virtualPosition = null;
        _virtualDown = _virtualWasDown = false;
    }

    public bool HasVirtualPointer => _virtualPosition is not null;

    protected override void Process()
    {
        var input = Input;
        if (_virtualPosition is Vector2 vp)
        {
            // Press and release are edges between the last processed state and the current one:
            // down after up is a press, down after down is a hold. The wheel is not read on this
            // path.
            bool pressed = _virtualDown && !_virtualWasDown, released = !_virtualDown && _virtualWasDown;
            _virtualWasDown = _virtualDown;
            ProcessPointer(_mouse, vp, pressed, released, hover: true);
        }
        else if (input is not null)
        {
            bool pressed = input.WasMouseButtonPressed(MouseButton.Left);
            bool released = input.WasMouseButtonReleased(MouseButton.Left);
            ProcessPointer(_mouse, input.MousePosition, pressed, released, hover: true);
            ProcessScroll(_mouse, input.MouseWheel);
        }
        ProcessNavigation();
    }

    public override bool IsPointerOverGameObject(int pointerId) => pointerId < 0 && _mouse.PointerEnter is not null;

    protected override void OnDisable() => CancelPointer(_mouse);
}

/// <summary>
/// Fingers (each its own pointer: enter on touch-down, exit on lift, no hover) plus keyboard and gamepad
/// navigation. A mouse standing in for a finger counts too, unless a desktop module is also running.
/// </summary>
public sealed class TouchInputModule : BaseInputModule
{
    /// <summary>
    /// Keyed by touch id, from the first frame a finger is seen until the frame it ends.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _ended = new();

    protected override void Process()
    {
        var input = Input;
        if (input is not null)
        {
            bool desktopToo = GameObject.GetComponent<DesktopInputModule>() is { IsActiveAndEnabled: true };
            foreach (var t in input.Touches)
            {
                if (t.FromMouse && desktopToo) continue;
                if (!_pointers.TryGetValue(t.Id, out var data))
                {
                    // A finger first seen as it lifts had no press here, so it gets no pointer.
                    if (t.Phase == TouchPhase.Ended) continue;
                    // Starting at the touch's own position makes the first delta zero.
                    data = new PointerEventData { PointerId = t.Id, IsTouch = true, Position = t.Position };
                    _pointers[t.Id] = data;
                }
                // A finger already down when first seen, such as after the module is switched on,
                // is treated as pressing now, since its Began phase has passed.
                bool began = t.Phase == TouchPhase.Began || !data.Held && t.Phase != TouchPhase.Ended;
                bool ended = t.Phase == TouchPhase.Ended;
                ProcessPointer(data, t.Position, began, ended, hover: false);
                if (ended) _ended.Add(t.Id);
            }
            foreach (int id in _ended) _pointers.Remove(id);
            _ended.Clear();
        }
        ProcessNavigation();
    }

    public override bool IsPointerOverGameObject(int pointerId)
    {
        // A negative id asks about the fingers as a whole: true if at least one is over an object.
        if (pointerId < 0)
        {
            foreach (var p in _pointers.Values)
                if (p.PointerEnter is not null) return true;
            return false;
        }
        return _pointers.TryGetValue(pointerId, out var d) && d.PointerEnter is not null;
    }

    protected override void OnDisable()
    {
        // Cancelling needs the stored press and hover state, so it comes before the clear. A
        // finger still down is then met as a new one if the module runs again.
        foreach (var p in _pointers.Values) CancelPointer(p);
        _pointers.Clear();
    }
}
