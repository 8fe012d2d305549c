using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> (a child of <see cref="Viewport"/>, which should carry a <see cref="RectMask2D"/>)
/// by dragging, by the mouse wheel and by code, keeping it inside the viewport; a released drag coasts to a stop
/// on real time. Drags that start on buttons inside the list scroll the list and cancel the button's click.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _dragStartContent, _dragStartPointer, _prevPosition;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    public Vector2 Velocity { get; set; }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform View => Viewport ?? GetComponent<RectTransform>()!;

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (hidden, offset) = Hidden(1);
            return hidden <= 0 ? 1 : 1 - offset / hidden;
        }
        set => SetNormalized(1, value);
    }

    /// <summary>0 shows the left end, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (hidden, offset) = Hidden(0);
            return hidden <= 0 ? 0 : offset / hidden;
        }
        set => SetNormalized(0, value);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    // How much of the content lies outside the view along an axis, and how far it has been scrolled from the start
    // (the top for vertical, the left for horizontal).
    private (float hidden, float offset) Hidden(int axis)
    {
        if (Content is null) return (0, 0);
        GetBounds(out var cMin, out var cMax, out var vMin, out var vMax);
        float hidden = (cMax[axis] - cMin[axis]) - (vMax[axis] - vMin[axis]);
        float offset = axis == 1 ? cMax.Y - vMax.Y : vMin.X - cMin.X;
        return (hidden, offset);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        var (hidden, offset) = Hidden(axis);
        if (hidden <= 0) return;
        float want = axis == 1 ? (1 - Math.Clamp(value, 0, 1)) * hidden : Math.Clamp(value, 0, 1) * hidden;
        var p = Content.AnchoredPosition;
        if (axis == 1) p.Y += want - offset;
        else p.X -= want - offset;
        SetContentPosition(p);
    }

    private void GetBounds(out Vector2 cMin, out Vector2 cMax, out Vector2 vMin, out Vector2 vMax)
    {
        var view = View;
        var vr = view.Rect;
        vMin = vr.Position;
        vMax = vr.Position + vr.Size;
        var content = Content!;
        // Content corners in the viewport's space.
        Matrix3x2.Invert(view.Transform.LocalToWorld, out var inv);
        var m = content.Transform.LocalToWorld * inv;
        var cr = content.Rect;
        var a = Vector2.Transform(cr.Position, m);
        var b = Vector2.Transform(cr.Position + cr.Size, m);
        cMin = Vector2.Min(a, b);
        cMax = Vector2.Max(a, b);
    }

    /// <summary>Moves the content, clamped so it never leaves a gap inside the viewport.</summary>
    public void SetContentPosition(Vector2 anchored)
    {
        if (Content is null) return;
        var old = Content.AnchoredPosition;
        if (!Horizontal) anchored.X = old.X;
        if (!Vertical) anchored.Y = old.Y;
        Content.AnchoredPosition = anchored;
        GetBounds(out var cMin, out var cMax, out var vMin, out var vMax);
        var fix = Vector2.Zero;
        // Vertical: the top edge leads; content shorter than the view sticks to the top.
        if (cMax.Y - cMin.Y <= vMax.Y - vMin.Y || cMax.Y < vMax.Y) fix.Y = vMax.Y - cMax.Y;
        else if (cMin.Y > vMin.Y) fix.Y = vMin.Y - cMin.Y;
        if (cMax.X - cMin.X <= vMax.X - vMin.X || cMin.X > vMin.X) fix.X = vMin.X - cMin.X;
        else if (cMax.X < vMax.X) fix.X = vMax.X - cMax.X;
        if (!Horizontal) fix.X = 0;
        if (!Vertical) fix.Y = 0;
        if (fix != Vector2.Zero)
        {
            Content.AnchoredPosition = anchored + fix;
            if (fix.X != 0) Velocity = Velocity with { X = 0 };
            if (fix.Y != 0) Velocity = Velocity with { Y = 0 };
        }
        if (Content.AnchoredPosition != old) OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        // From the press, so the list stays under the finger through the drag threshold.
        if (Content is null || !View.ScreenPointToLocal(e.PressPosition, out _dragStartPointer)) return;
        _dragStartContent = Content.AnchoredPosition;
        _prevPosition = _dragStartContent;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null || !View.ScreenPointToLocal(e.Position, out var local)) return;
        SetContentPosition(_dragStartContent + (local - _dragStartPointer));
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        var d = e.ScrollDelta * ScrollSensitivity;
        // Wheel away from the user shows what is above: the content moves down.
        var delta = Vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        if (Horizontal && Vertical) delta.X = d.X;
        Velocity = Vector2.Zero;
        SetContentPosition(Content.AnchoredPosition + delta);
    }

    private GameObject? _lastSelected;

    /// <summary>Scrolls just enough to show <paramref name="item"/> (a descendant of the content) whole.</summary>
    public void ScrollIntoView(RectTransform item)
    {
        if (Content is null || !item.Transform.IsChildOf(Content.Transform)) return;
        var view = View;
        Matrix3x2.Invert(view.Transform.LocalToWorld, out var inv);
        var m = item.Transform.LocalToWorld * inv;
        var r = item.Rect;
        var a = Vector2.Transform(r.Position, m);
        var b = Vector2.Transform(r.Position + r.Size, m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var vr = view.Rect;
        var shift = Vector2.Zero;
        if (Vertical)
        {
            if (max.Y > vr.YMax) shift.Y = vr.YMax - max.Y;          // above the view: move the content down
            else if (min.Y < vr.Y) shift.Y = vr.Y - min.Y;
        }
        if (Horizontal)
        {
            if (min.X < vr.X) shift.X = vr.X - min.X;
            else if (max.X > vr.XMax) shift.X = vr.XMax - max.X;
        }
        if (shift == Vector2.Zero) return;
        Velocity = Vector2.Zero;
        SetContentPosition(Content.AnchoredPosition + shift);
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        // Keyboard and gamepad selection moving through the list keeps the selected item in view.
        var selected = EventSystem.Current?.CurrentSelected;
        if (selected != _lastSelected)
        {
            _lastSelected = selected;
            if (selected is not null && !_dragging && selected.Transform.IsChildOf(Content.Transform)
                && selected.GetComponent<RectTransform>() is { } srt)
                ScrollIntoView(srt);
        }
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var pos = Content.AnchoredPosition;
        if (_dragging)
        {
            var v = (pos - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, v, Math.Min(1f, dt * 10f));
        }
        else if (Inertia && Velocity.LengthSquared() > 1f)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            SetContentPosition(pos + Velocity * dt);
        }
        else Velocity = Vector2.Zero;
        _prevPosition = Content.AnchoredPosition;
    }
}
