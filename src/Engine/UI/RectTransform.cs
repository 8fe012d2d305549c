using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of a UI object inside its parent's: anchors (fractions of the parent, (0,0) bottom-left), pivot
/// (fraction of its own rectangle), the pivot's offset from the anchors' reference point, and the size beyond the
/// anchors' span. The layout writes the pivot's place into <see cref="Transform.LocalPosition"/> (the parent's
/// pivot is the parent's origin); scale and rotation of the transform apply about the pivot. Move UI objects with
/// <see cref="AnchoredPosition"/>, never with the transform's position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchoredPosition, _sizeDelta = new(100, 100);
    private RectF _parentRect;
    private bool _isCanvasRoot;   // parent's rect in its own space (min corner relative to its pivot), y up

    /// <summary>Creates a UI object with a rect transform under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null)
        {
            go.Layer = parent.GameObject.Layer;
            go.Transform.SetParent(parent.Transform, false);
            rt._parentRect = parent.Rect;
            rt.Refresh();
        }
        return rt;
    }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Refresh(); } }

    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Refresh(); } }

    public Vector2 Pivot { get => _pivot; set { _pivot = value; Refresh(); } }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Refresh(); } }

    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; AuthoredSize = value; Refresh(); } }

    /// <summary>The size last given by code rather than by a layout group: what a group falls back on for a
    /// child with no preferred size of its own.</summary>
    internal Vector2 AuthoredSize { get; private set; } = new(100, 100);

    /// <summary>Own rectangle relative to the pivot, y up (X, Y is the bottom-left corner).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => (_anchorMax - _anchorMin) * _parentRect.Size + _sizeDelta;

    /// <summary>Sets both anchors to one point (a fixed-size element placed relative to that point).</summary>
    public void SetAnchor(Vector2 anchor)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        Refresh();
    }

    /// <summary>Anchors, pivot, position and size in one go.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        AuthoredSize = sizeDelta;
        Refresh();
        return this;
    }

    /// <summary>Placement by a layout group: like <see cref="Set"/> but keeps <see cref="AuthoredSize"/>.</summary>
    internal void SetByLayout(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = _anchorMax = anchor;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        Refresh();
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Refresh();
        return this;
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        float span = i == 0 ? (_anchorMax.X - _anchorMin.X) * _parentRect.Width : (_anchorMax.Y - _anchorMin.Y) * _parentRect.Height;
        if (i == 0) _sizeDelta.X = size - span;
        else _sizeDelta.Y = size - span;
        Refresh();
    }

    /// <summary>The canvas this object is drawn on (the outermost one above it).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) found = c;
            }
            return found;
        }
    }

    /// <summary>Local space (pivot origin, y up) to window pixels.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var canvas = Canvas;
            if (canvas is null) return Transform.LocalToWorld;
            return Transform.LocalToWorld * canvas.WorldToCanvas * canvas.CanvasToScreenMatrix;
        }
    }

    /// <summary>A window point (pixels, y down) in this object's local space; false when the mapping is singular.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenPointToLocal(screen, out var p)) return false;
        var r = Rect;
        return p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
    }

    /// <summary>Axis-aligned bounds on the window, in pixels, y down.</summary>
    public RectF ScreenRect => ScreenBounds(LocalToScreen, Rect);

    public Vector2 ScreenCenter
    {
        get
        {
            var r = Rect;
            return Vector2.Transform(r.Center, LocalToScreen);
        }
    }

    internal static RectF ScreenBounds(in Matrix3x2 m, in RectF r)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }

    /// <summary>Layout: takes the parent's rectangle and places the pivot.</summary>
    internal void Apply(in RectF parentRect)
    {
        _parentRect = parentRect;
        Refresh();
    }

    internal void SetAsCanvasRoot(Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = size;
        _parentRect = default;
        _isCanvasRoot = true;
        if (Transform.Parent is null && (Transform.LocalPosition != Vector3.Zero)) Transform.LocalPosition = Vector3.Zero;
    }

    private void Refresh()
    {
        if (_isCanvasRoot) return;
        var lo = _parentRect.Position + _anchorMin * _parentRect.Size;
        var hi = _parentRect.Position + _anchorMax * _parentRect.Size;
        var pivotPos = lo + (hi - lo) * _pivot + _anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != pivotPos.X || lp.Y != pivotPos.Y) Transform.LocalPosition = new Vector3(pivotPos, lp.Z);
    }
}
