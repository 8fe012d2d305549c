/*
 * Measures UI objects and arranges children in rows, columns and grids. Sizes flow upwards: a
 * group asks LayoutUtility for each child's preferred size, which comes from a LayoutElement, a
 * nested group, ILayoutElement components or the authored size. Placement flows downwards: Arrange
 * takes the group's own size, chooses the children's sizes and passes them to PlaceChild, which
 * overwrites their anchors, position and size. Width must be settled before height, because
 * wrapped text, columns and flexible grids derive their height from a width.
 */
using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.UI;

/// <summary>A component with a natural size (text, sprite); −1 means "no opinion".</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }

    /// <summary>Preferred height when laid out <paramref name="width"/> wide (wrapping text grows taller).</summary>
    float PreferredHeight(float width);
}

/// <summary>Overrides the sizes a layout group gives this object, or takes it out of the group's layout.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    /// <summary>
    /// Lower bound on the preferred size; negative means unset. It raises what is measured, but
    /// Arrange may still go below it when it shrinks children that don't fit.
    /// </summary>
    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    /// <summary>
    /// Replaces the natural size whenever it is 0 or more, so 0 is a real size and only a negative
    /// value leaves the content to decide.
    /// </summary>
    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    /// <summary>Share of the leftover space when the group expands children (0: none).</summary>
    public float FlexibleWidth { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;
}

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>Preferred and flexible sizes of UI objects, as layout groups and fitters see them.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// A disabled or inactive LayoutElement has no say, so its object takes part in the layout
    /// again.
    /// </summary>
    public static bool Ignored(GameObject go)
    {
        var le = go.GetComponent<LayoutElement>();
        return le is not null && le.IsActiveAndEnabled && le.IgnoreLayout;
    }

    /// <summary>
    /// For the vertical axis, otherSize is the width to measure the height at; negative means the
    /// object's current width.
    /// </summary>
    public static float PreferredSize(RectTransform rt, RectAxis axis, float otherSize = -1)
    {
        var go = rt.GameObject;
        var le = go.GetComponent<LayoutElement>();
        bool h = axis == RectAxis.Horizontal;
        if (le is not null && le.IsActiveAndEnabled)
        {
            float v = h ? le.PreferredWidth : le.PreferredHeight;
            float min = h ? le.MinWidth : le.MinHeight;
            // An unset minimum is −1 and can't win here: preferred 80 with minimum 100 gives 100,
            // with no minimum 80. The content isn't measured at all.
            if (v >= 0) return Math.Max(v, min);
            if (min >= 0) return Math.Max(min, Natural(rt, axis, otherSize));
        }
        return Natural(rt, axis, otherSize);
    }

    /// <summary>
    /// Weight for sharing out leftover space. Unset (−1) becomes 0, so it can't lower the total the
    /// group divides by.
    /// </summary>
    public static float FlexibleSize(RectTransform rt, RectAxis axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le is null || !le.IsActiveAndEnabled) return 0;
        return Math.Max(0, axis == RectAxis.Horizontal ? le.FlexibleWidth : le.FlexibleHeight);
    }

    // A group's own needs, else the largest opinion of the object's components, else its current size.
    private static float Natural(RectTransform rt, RectAxis axis, float otherSize)
    {
        var go = rt.GameObject;
        var group = go.GetComponent<LayoutGroup>();
        // A group hides the opinions of other components on the same object. It isn't given
        // otherSize: it measures from its own current width.
        if (group is not null && group.IsActiveAndEnabled) return group.PreferredSize(axis);
        float best = -1;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            float v = axis == RectAxis.Horizontal ? e.PreferredWidth : e.PreferredHeight(otherSize >= 0 ? otherSize : rt.Size.X);
            best = Math.Max(best, v);
        }
        if (best >= 0) return best;
        // The authored size comes before the current one because a group overwrites the current
        // size; measuring that would feed one pass's result into the next. A negative authored
        // size (margins of a stretched object) is no usable size, so the current one stands in.
        float authored = axis == RectAxis.Horizontal ? rt.AuthoredSize.X : rt.AuthoredSize.Y;
        return authored >= 0 ? authored : axis == RectAxis.Horizontal ? rt.Size.X : rt.Size.Y;
    }

    /// <summary>Places a child by its top-left corner relative to the parent's top-left (y down), with a size.</summary>
    internal static void PlaceChild(RectTransform child, float x, float y, float w, float h)
    {
        var p = child.Pivot;
        // The anchor is the parent's top-left and y points up there, so the downward offset is
        // negated; the pivot lies (1 - p.Y) * h below the child's top. With a centred pivot, x 10,
        // y 20 and size 100 by 40 give (60, -40).
        child.SetByLayout(new Vector2(0, 1), new Vector2(x + p.X * w, -(y + (1 - p.Y) * h)), new Vector2(w, h));
    }
}

/// <summary>Arranges the active children of its object; runs in the UI layout pass before the children are placed.</summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = new();

    public Padding Padding { get; set; }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public Rendering.Text.TextAlignment ChildAlignment { get; set; } = Rendering.Text.TextAlignment.UpperLeft;

    /// <summary>
    /// Needs a RectTransform on the same object; the lookup is repeated on each read.
    /// </summary>
    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>The children taking part, in order (active, not ignoring layout).</summary>
    protected List<RectTransform> Children
    {
        get
        {
            // The one list is refilled on each read, so a result is valid only until the next
            // read: take it once per pass and don't read the property again while looping over it.
            _children.Clear();
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var go = t.GetChild(i).GameObject;
                if (!go.ActiveSelf || LayoutUtility.Ignored(go)) continue;
                var rt = go.GetComponent<RectTransform>();
                if (rt is not null) _children.Add(rt);
            }
            return _children;
        }
    }

    /// <summary>
    /// Size the group needs along the axis for its children, padding included.
    /// </summary>
    public abstract float PreferredSize(RectAxis axis);

    /// <summary>Sets every child's rectangle inside <paramref name="size"/> (the group's own size).</summary>
    protected internal abstract void Arrange(Vector2 size);

    /// <summary>
    /// Relies on TextAlignment's values running row by row, three to a row: the remainder is the
    /// column, giving 0, 0.5 or 1 of the free room.
    /// </summary>
    protected float AlignX(float free) => ((int)ChildAlignment % 3) * 0.5f * free;

    /// <summary>
    /// The integer division is deliberate: it yields the row. Value 5 gives row 1, half the free
    /// height, and column 2, all the free width.
    /// </summary>
    protected float AlignY(float free) => ((int)ChildAlignment / 3) * 0.5f * free;
}

/// <summary>Children in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    protected abstract bool IsVertical { get; }

    public float Spacing { get; set; }

    /// <summary>Set the children's width (column: to the group's inner width if expanding, else their preferred).</summary>
    public bool ControlChildWidth { get; set; } = true;

    public bool ControlChildHeight { get; set; } = true;

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>
    /// Adds up sizes along the group's direction and takes the largest across it. A column of
    /// heights 30 and 50 with spacing 10 and padding 5 above and below needs 100.
    /// </summary>
    public override float PreferredSize(RectAxis axis)
    {
        var kids = Children;
        bool along = (axis == RectAxis.Vertical) == IsVertical;
        float total = 0;
        // Heights in a column depend on its current width; a row passes −1, so its children are
        // measured at the width they have now.
        float innerOther = IsVertical ? RectTransform.Size.X - Padding.Horizontal : -1;
        foreach (var c in kids)
        {
            float s = LayoutUtility.PreferredSize(c, axis, axis == RectAxis.Vertical ? ChildWidth(c, innerOther) : -1);
            total = along ? total + s : Math.Max(total, s);
        }
        if (along && kids.Count > 1) total += Spacing * (kids.Count - 1);
        return total + (axis == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical);
    }

    /// <summary>
    /// Must choose the same width as Arrange does for a column, or text would be measured at one
    /// wrap width and placed at another.
    /// </summary>
    private float ChildWidth(RectTransform c, float innerWidth)
    {
        if (!IsVertical || innerWidth < 0) return -1;
        if (!ControlChildWidth) return c.Size.X;
        return ChildForceExpandWidth ? innerWidth : Math.Min(innerWidth, LayoutUtility.PreferredSize(c, RectAxis.Horizontal));
    }

    protected internal override void Arrange(Vector2 size)
    {
        var kids = Children;
        if (kids.Count == 0) return;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        int along = IsVertical ? 1 : 0, across = 1 - along;
        bool controlAlong = IsVertical ? ControlChildHeight : ControlChildWidth;
        bool controlAcross = IsVertical ? ControlChildWidth : ControlChildHeight;
        bool expandAlong = IsVertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        bool expandAcross = IsVertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        // Up to 64 children the two buffers live on the stack. Lengths run along the group's
        // direction and widths across it, so in a row "widths" holds heights.
        Span<float> lengths = kids.Count <= 64 ? stackalloc float[kids.Count] : new float[kids.Count];
        Span<float> widths = kids.Count <= 64 ? stackalloc float[kids.Count] : new float[kids.Count];
        float used = 0, flexTotal = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            var axisAcross = (RectAxis)across;
            float w = controlAcross
                ? (expandAcross ? inner[across] : Math.Min(inner[across], LayoutUtility.PreferredSize(c, axisAcross)))
                : c.Size[across];
            widths[i] = w;
            // The width chosen just above goes into the height measurement, which is why the size
            // across is settled first.
            float l = controlAlong ? LayoutUtility.PreferredSize(c, (RectAxis)along, IsVertical ? w : -1) : c.Size[along];
            lengths[i] = l;
            used += l;
            flexTotal += LayoutUtility.FlexibleSize(c, (RectAxis)along);
        }
        used += Spacing * (kids.Count - 1);
        float free = inner[along] - used;
        // Any flexible child is enough to hand out the room, even with expansion off.
        if (free > 0 && controlAlong && (expandAlong || flexTotal > 0))
        {
            for (int i = 0; i < kids.Count; i++)
            {
                // With 140 free, weights 1 and 3 add 35 and 105; with no weights, two children get
                // 70 each.
                float share = flexTotal > 0 ? LayoutUtility.FlexibleSize(kids[i], (RectAxis)along) / flexTotal : 1f / kids.Count;
                lengths[i] += free * share;
            }
            free = 0;
        }
        else if (free < 0 && controlAlong && expandAlong)
        {
            // Too long for the group: shrink every child by the same factor so they fit.
            float total = used - Spacing * (kids.Count - 1);
            // Spacing keeps its size and only the children shrink: 150 and 100 in 200 with spacing
            // 10 give k = 190 / 250 = 0.76, so 114 and 76. Spacing wider than the group gives 0,
            // not negative lengths.
            float k = total > 0 ? Math.Max(0, (inner[along] - Spacing * (kids.Count - 1)) / total) : 0;
            for (int i = 0; i < kids.Count; i++) lengths[i] *= k;
            free = 0;
        }
        // Clamped so that children that are too long start at the padding and run past the far end
        // only.
        float pos = IsVertical ? Padding.Top + AlignY(Math.Max(0, free)) : Padding.Left + AlignX(Math.Max(0, free));
        for (int i = 0; i < kids.Count; i++)
        {
            // May be negative when the child keeps its own larger size; centred alignment then
            // lets it overhang equally on both sides.
            float acrossFree = inner[across] - widths[i];
            if (IsVertical)
            {
                float x = Padding.Left + AlignX(acrossFree);
                LayoutUtility.PlaceChild(kids[i], x, pos, widths[i], lengths[i]);
            }
            else
            {
                float y = Padding.Top + AlignY(acrossFree);
                LayoutUtility.PlaceChild(kids[i], pos, y, lengths[i], widths[i]);
            }
            pos += lengths[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Rows fill the group's height by default, where the base class leaves height expansion off.
    /// </summary>
    public HorizontalLayoutGroup() => ChildForceExpandHeight = true;

    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Applied to each child as it is; the children's own preferred sizes aren't consulted.
    /// </summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// Flexible fits n cells while n * cell + (n - 1) * spacing stays within the width, hence the
    /// spacing added on top; 0.001 absorbs rounding. Width 320, cells 100 and spacing 10 give 330 /
    /// 110 = 3 columns. A fixed row count is only turned into columns, so the rows may come out
    /// fewer: 5 children with 4 rows give 2 columns and 3 rows.
    /// </summary>
    public (int columns, int rows) GridSize(int count, float innerWidth)
    {
        if (count == 0) return (0, 0);
        int cols = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
        // Without this cap, empty columns would count towards the block's width and throw off its
        // alignment.
        cols = Math.Min(cols, count);
        int rows = (int)Math.Ceiling(count / (double)cols);
        return (cols, rows);
    }

    /// <summary>
    /// A flexible grid takes its column count from the current width, for either axis. With no
    /// children only the padding remains.
    /// </summary>
    public override float PreferredSize(RectAxis axis)
    {
        int n = Children.Count;
        var (cols, rows) = GridSize(n, RectTransform.Size.X - Padding.Horizontal);
        return axis == RectAxis.Horizontal
            ? Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X
            : Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    protected internal override void Arrange(Vector2 size)
    {
        var kids = Children;
        var (cols, rows) = GridSize(kids.Count, size.X - Padding.Horizontal);
        if (cols == 0) return;
        float w = cols * CellSize.X + (cols - 1) * Spacing.X, h = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // The block of cells is aligned as a whole, so a short last row still starts at the
        // block's left edge.
        float x0 = Padding.Left + AlignX(size.X - Padding.Horizontal - w);
        float y0 = Padding.Top + AlignY(size.Y - Padding.Vertical - h);
        for (int i = 0; i < kids.Count; i++)
        {
            int col = i % cols, row = i / cols;
            LayoutUtility.PlaceChild(kids[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own object to its content's preferred size (scroll-view content that grows with its list).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    /// <summary>
    /// Width goes first because the height is measured at the new rt.Size.X. Neither call touches
    /// the authored size, so an object without content doesn't feed its fitted size back into the
    /// next measurement.
    /// </summary>
    internal void Fit(RectTransform rt)
    {
        if (HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, LayoutUtility.PreferredSize(rt, RectAxis.Horizontal));
        if (VerticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, LayoutUtility.PreferredSize(rt, RectAxis.Vertical, rt.Size.X));
    }
}
