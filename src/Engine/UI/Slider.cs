/*
 * Turns presses, drags and navigation steps into a number within a range and shows it by moving
 * anchors. Pointer input becomes a fraction of the bar in SetFromPointer and passes through
 * NormalizedValue to Value; a navigation step changes Value directly. Every change of value ends
 * in Set, which limits it, redraws and then notifies. Direction affects only the mapping between
 * value and screen, so the stored value runs from MinValue to MaxValue whichever way the bar
 * points.
 */
using System.Numerics;

namespace Lanternfall.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the bar, or
/// stepped with left/right (up/down when vertical) while selected. The fill and handle rectangles are anchored to
/// the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1;

    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start of the bar to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value; its parent is the area the pointer is measured against.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Value change per navigation step; 0 means one tenth of the range (1 with whole numbers).</summary>
    public float StepSize { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range gives 0 rather than dividing by zero.
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        // With a range of 0 to 10, 0.25 asks for 2.5; Set then rounds that to 2 if WholeNumbers is
        // on.
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are sorted first
        // and a range given backwards still works.
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        // MathF.Round sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) value = MathF.Round(value);
        // Compared after limiting and rounding, so a drag that stays within the same whole number
        // neither redraws nor notifies.
        if (value == _value) return;
        _value = value;
        // The value is stored and drawn before listeners run, so a callback that reads the slider
        // sees the new state.
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Needed because Set skips the redraw when the value is unchanged, so a slider left at its
        // initial 0 would otherwise keep the anchors it was built with.
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25 of its parent, or 0.75 to 1 when reversed, so
            // it grows from the end where the value is smallest.
            if (Reversed) min[axis] = 1 - n;
            else max[axis] = n;
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors meet at one point along the bar, while across it they stay at 0 and 1.
            min[axis] = max[axis] = Reversed ? 1 - n : n;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == PointerButton.Left && IsInteractable()) SetFromPointer(e.Position);
    }

    /// <summary>
    /// Nothing to prepare: the press has already set the value, and OnDrag works from the absolute
    /// pointer position, not from a starting point.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Prefers the parent of the handle, then that of the fill, because their anchors are
        // fractions of that same rectangle; the handle then lands under the pointer.
        var area = HandleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
                   ?? FillRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
                   ?? RectTransform;
        if (!area.ScreenPointToLocal(screen, out var local)) return;
        var r = area.Rect;
        int axis = Vertical ? 1 : 0;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        // The rectangle's origin need not be 0: with r.X = -100 and a width of 200, a local x of
        // -50 gives 0.25. Past either end the result is clamped, so a drag may leave the bar.
        float t = ((axis == 0 ? local.X - r.X : local.Y - r.Y)) / size;
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnMove(AxisEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            // A slider that cannot be changed still lets navigation pass through it to another
            // control.
            base.OnMove(e);
            return;
        }
        // A StepSize of 0 or less counts as unset, so a range of 0 to 1 moves by 0.1.
        float step = StepSize > 0 ? StepSize : WholeNumbers ? 1 : (MaxValue - MinValue) * 0.1f;
        int sign = 0;
        if (!Vertical && e.MoveDir is MoveDirection.Left or MoveDirection.Right) sign = e.MoveDir == MoveDirection.Right ? 1 : -1;
        if (Vertical && e.MoveDir is MoveDirection.Up or MoveDirection.Down) sign = e.MoveDir == MoveDirection.Up ? 1 : -1;
        // A move across the bar is not a step, so it goes to the base class and can select a
        // neighbour.
        if (sign == 0)
        {
            base.OnMove(e);
            return;
        }
        // The sign is turned for reversed bars so the handle follows the key. The event is used
        // even when the value is already at its limit, so moves along the bar never leave the
        // slider.
        Value += (Reversed ? -sign : sign) * step;
        e.Use();
    }
}
