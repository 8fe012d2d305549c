/*
 * Gives controls their shared behaviour: a visual state, selection, and directional movement from
 * one control to another. Pointer and selection events only set flags; CurrentState ranks those
 * flags into one state, and ApplyState, run from Update, turns a change of state into a tint fade
 * or a sprite. Enabled controls sit in a shared registry, which FindSelectable and FindFirst
 * search by screen position. Actual selection belongs to the EventSystem: Select asks it, and
 * HasSelection follows from OnSelect and OnDeselect. Subclasses that override OnEnable, OnDisable
 * or Update need to call the base, or registration and the state look stop working.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// With None, ApplyState still records the state but leaves the graphic untouched.
/// </summary>
public enum Transition { None, ColorTint, SpriteSwap }

/// <summary>
/// Besides stopping moves away from a control, None hides it from FindSelectable and FindFirst and
/// stops a press from selecting it. Horizontal and Vertical limit only the moves that leave the
/// control; it can still be reached from any direction.
/// </summary>
public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }

/// <summary>Tints of a control's target graphic per state, faded over <see cref="FadeDuration"/> seconds of real time.</summary>
public record struct ColorBlock(Color32 Normal, Color32 Highlighted, Color32 Pressed, Color32 Selected, Color32 Disabled, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        Color32.White, new Color32(230, 230, 230), new Color32(180, 180, 180), new Color32(240, 240, 240), new Color32(200, 200, 200, 128));

    /// <summary>
    /// Normal is the fallback, so a value outside the enum also gets the normal tint.
    /// </summary>
    public Color32 For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>Sprites shown per state with <see cref="Transition.SpriteSwap"/>; null keeps the image's own sprite.</summary>
public record struct SpriteState(Sprite? Highlighted, Sprite? Pressed, Sprite? Selected, Sprite? Disabled);

/// <summary>Where navigation goes from a control: found by position (automatic, or along one axis) or set by hand.</summary>
public struct Navigation
{
    /// <summary>
    /// A default Navigation has mode None, the first enum value, so a value built by hand must set
    /// this or the control drops out of navigation.
    /// </summary>
    public NavigationMode Mode;
    /// <summary>
    /// Read only in Explicit mode. Such a target is returned as it is, without the interactability
    /// and mode checks of the position search.
    /// </summary>
    public Selectable? SelectOnUp, SelectOnDown, SelectOnLeft, SelectOnRight;

    public static Navigation Automatic => new() { Mode = NavigationMode.Automatic };
}

/// <summary>
/// Base of every control that can be pointed at, pressed and selected: its look per state (normal, highlighted by
/// the pointer, pressed, selected, disabled), interactability (own flag and canvas groups above), and navigation
/// to the nearest control in a direction.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    /// <summary>
    /// Holds enabled controls only, in the order they were enabled. That order settles ties, since
    /// both searches replace their best candidate only with a strictly better one.
    /// </summary>
    private static readonly HostLocal<List<Selectable>> s_registry = new(static () => new());

    private static List<Selectable> Registered => s_registry.Value;
    /// <summary>
    /// The ends of the running fade. _tintTime is its progress from 0 to 1, not seconds, and 1
    /// means finished.
    /// </summary>
    private Color32 _tintFrom = Color32.White, _tintTo = Color32.White;
    private float _tintTime = 1f;
    /// <summary>
    /// The state last put on the graphic. The cast of -1 matches no real state, so the next
    /// ApplyState is sure to see a change.
    /// </summary>
    private SelectionState _applied = (SelectionState)(-1);

    /// <summary>
    /// The live list, not a snapshot: enabling or disabling a control while enumerating it changes
    /// the collection and makes the enumerator throw. Copy it first if the loop can do that.
    /// </summary>
    public static IReadOnlyList<Selectable> All => Registered;


    /// <summary>The control's own switch; canvas groups above can still lock it (<see cref="IsInteractable"/>).</summary>
    public bool Interactable { get; set; } = true;

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    /// <summary>The graphic the state look applies to (usually the background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Navigation Navigation { get; set; } = Navigation.Automatic;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    /// <summary>Set while a submit shows the pressed look for a moment.</summary>
    private float _flashUntil = -1;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>
    /// Evaluated afresh on each call, so a change to a canvas group above shows up at the next
    /// Update without any notification.
    /// </summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>
    /// The order of the tests is the priority. Disabled beats everything, and a press counts only
    /// while the pointer is still inside: press a selected control, drag off it, and it shows
    /// Selected until the pointer returns.
    /// </summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if ((IsPointerDown && IsPointerInside) || Time.UnscaledTime < _flashUntil) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            if (HasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public void Select()
    {
        var es = EventSystem.Current;
        // The AlreadySelecting test keeps a selection callback from starting another selection
        // inside the one in progress; such a request is dropped, not queued.
        if (es is null || es.AlreadySelecting) return;
        es.SetSelectedGameObject(GameObject);
    }

    protected override void Awake()
    {
        // Only fills a gap: a graphic assigned before Awake is kept, and one assigned later simply
        // replaces this default.
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        Registered.Add(this);
        // Forgets the applied state so that the look is set again at once, without a fade, even if
        // the state is the same as before disabling.
        _applied = (SelectionState)(-1);
        ApplyState(true);
    }

    protected override void OnDisable()
    {
        Registered.Remove(this);
        // A disabled control may not receive the matching exit, up or deselect events, so the
        // flags are cleared here; otherwise it could come back looking pressed or highlighted.
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        // Gives up the selection so that the event system does not go on pointing at a disabled
        // control.
        if (EventSystem.Current?.CurrentSelected == GameObject) EventSystem.Current.SetSelectedGameObject(null);
        ApplyState(true);
    }

    protected override void Update() => ApplyState(false);

    /// <summary>
    /// Lasts at least 0.1 seconds so the flash can be seen even with no fade; a longer fade extends
    /// it so that the pressed tint is reached. With a fade of 0.25, a submit at 12 s shows Pressed
    /// until 12.25 s.
    /// </summary>
    protected void FlashPressed() => _flashUntil = (float)Time.UnscaledTime + Math.Max(0.1f, Colors.FadeDuration);

    private void ApplyState(bool instant)
    {
        var state = CurrentState;
        var g = TargetGraphic;
        // Returns before the state is recorded, so a graphic assigned later still receives the
        // current look.
        if (g is null) return;
        if (state != _applied)
        {
            _applied = state;
            switch (Transition)
            {
                case Transition.ColorTint:
                    // Starts from the tint now on the graphic, not from the old state's colour, so
                    // a fade interrupted halfway turns round without a jump.
                    _tintFrom = g.StateTint;
                    _tintTo = Colors.For(state);
                    // A zero duration goes straight to finished, which also keeps the division by
                    // FadeDuration below from being reached.
                    _tintTime = instant || Colors.FadeDuration <= 0 ? 1f : 0f;
                    break;
                case Transition.SpriteSwap when g is Image img:
                    img.OverrideSprite = state switch
                    {
                        SelectionState.Highlighted => SpriteState.Highlighted,
                        SelectionState.Pressed => SpriteState.Pressed,
                        SelectionState.Selected => SpriteState.Selected,
                        SelectionState.Disabled => SpriteState.Disabled,
                        _ => null,
                    };
                    break;
            }
        }
        if (Transition == Transition.ColorTint)
        {
            // Runs on each Update, not only on a change, to move the fade along. With a 0.1 s
            // fade, a 0.02 s frame adds 0.2, so five frames complete it.
            if (_tintTime < 1f) _tintTime = Math.Min(1f, _tintTime + Time.UnscaledDeltaTime / Colors.FadeDuration);
            g.StateTint = Lerp(_tintFrom, _tintTo, _tintTime);
        }
    }

    /// <summary>
    /// Returns b itself at the end, so rounding cannot leave the tint short. In between, the cast
    /// cuts off the fraction: 255 to 180 at t = 0.5 is 217.5, stored as 217.
    /// </summary>
    private static Color32 Lerp(Color32 a, Color32 b, float t) => t >= 1 ? b : new Color32(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        if (IsInteractable() && Navigation.Mode != NavigationMode.None) Select();
        // Recorded even when the control is not interactable; CurrentState tests for Disabled
        // first, so no pressed look appears.
        IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) IsPointerDown = false;
    }

    public virtual void OnSelect(BaseEventData e) => HasSelection = true;

    public virtual void OnDeselect(BaseEventData e) => HasSelection = false;

    public virtual void OnMove(AxisEventData e)
    {
        var target = e.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // The event is left unused when there is nowhere to go, and used once a target has been
        // asked to take the selection.
        if (target is null) return;
        target.Select();
        e.Use();
    }

    public Selectable? FindSelectableOnLeft() => Find(NavigationMode.Horizontal, Navigation.SelectOnLeft, new Vector2(-1, 0));

    public Selectable? FindSelectableOnRight() => Find(NavigationMode.Horizontal, Navigation.SelectOnRight, new Vector2(1, 0));

    /// <summary>
    /// Directions are in window pixels with y down, so up is negative.
    /// </summary>
    public Selectable? FindSelectableOnUp() => Find(NavigationMode.Vertical, Navigation.SelectOnUp, new Vector2(0, -1));

    public Selectable? FindSelectableOnDown() => Find(NavigationMode.Vertical, Navigation.SelectOnDown, new Vector2(0, 1));

    private Selectable? Find(NavigationMode axisMode, Selectable? explicitTarget, Vector2 screenDir)
    {
        var nav = Navigation;
        if (nav.Mode == NavigationMode.Explicit) return explicitTarget;
        // Horizontal mode answers only left and right, Vertical only up and down; None matches
        // neither and finds nothing.
        if (nav.Mode != NavigationMode.Automatic && nav.Mode != axisMode) return null;
        return FindSelectable(screenDir);
    }

    /// <summary>
    /// The control that navigation in <paramref name="screenDir"/> (window pixels, y down) reaches: among usable
    /// controls ahead of this one's edge, the one that is most in line and nearest.
    /// </summary>
    public Selectable? FindSelectable(Vector2 screenDir)
    {
        var rect = RectTransform.ScreenRect;
        // Measures from the middle of the edge being left, not from the centre: moving right from
        // a control 100 pixels wide starts 50 pixels right of its centre.
        var from = rect.Center + new Vector2(screenDir.X * rect.Width * 0.5f, screenDir.Y * rect.Height * 0.5f);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var s in Registered)
        {
            if (s == this || !s.IsInteractable() || s.Navigation.Mode == NavigationMode.None) continue;
            var c = s.RectTransform.ScreenRect.Center;
            var d = c - from;
            float dot = Vector2.Dot(screenDir, d);
            // Skips controls whose centre is level with or behind that edge; it also rules out a
            // zero distance, so the division below is defined.
            if (dot <= 0) continue;
            // Equals the cosine of the angle off course divided by the distance, so both straying
            // and distance cost. A centre 100 pixels straight ahead scores 100 / 10000 = 0.01; one
            // 60 ahead and 80 aside is as far away but scores 0.006.
            float score = dot / d.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>The usable control nearest the top-left of the window (navigation with nothing selected).</summary>
    public static Selectable? FindFirst()
    {
        Selectable? best = null;
        float bestKey = float.PositiveInfinity;
        foreach (var s in Registered)
        {
            if (!s.IsInteractable() || s.Navigation.Mode == NavigationMode.None) continue;
            var r = s.RectTransform.ScreenRect;
            // Makes the row outweigh the column: (500, 20) gives 200500 and (10, 21) gives 210010,
            // so the higher control wins although it is further right. This holds while x
            // differences stay under 10000 pixels.
            float key = r.Y * 10000f + r.X;
            if (key < bestKey)
            {
                bestKey = key;
                best = s;
            }
        }
        return best;
    }
}
