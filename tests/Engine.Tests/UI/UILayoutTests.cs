/*
 * Checks where UI objects end up and what they draw, by running real frames on a headless host and
 * reading the results back. A test builds objects under the canvas of a UITestRig, changes them,
 * and calls Frame so that layout and drawing catch up. It then compares ScreenRect values, asks
 * the UI system what lies under a point, or reads the command list in Draw2D. Expected positions
 * are in window pixels with y down, while anchors and anchored positions count y up. Any change
 * made after a frame needs another frame, or a Rebuild, before it is read.
 */
using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;

namespace Lanternfall.Engine.Tests.UI;

/// <summary>Canvas scaling, rect transform placement and layout groups.</summary>
public class UILayoutTests
{
    /// <summary>
    /// The match value blends the width and height ratios as powers, not as a plain average. At
    /// 2560×720 the ratios to 1280×720 are 2 and 1, so a match of 0.5 gives √2 ≈ 1.4142, where an
    /// average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]      // match width
    [InlineData(2560, 720, 1f, 1f)]      // match height
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void CanvasScalesWithTheScreen(int w, int h, float match, float scale)
    {
        Assert.Equal(scale, Canvas.ComputeScale(CanvasScaleMode.ScaleWithScreenSize, new Vector2(1280, 720), match, 1, new Vector2(w, h)), 4);
    }

    /// <summary>
    /// The last row shows both rules at once. Its anchors span the width, so sizeDelta is added to
    /// 1280 and leaves 1180, while the height is plainly 60. The pivot sits on the bottom edge, 10
    /// above the middle, so the box reaches from 370 to 430 counted upwards, and its top is 720 −
    /// 430 = 290 in the window.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → window rect (x, y down, w, h) in a 1280×720 canvas.
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new RectF(540, 310, 200, 100) },
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50), new RectF(20, 30, 100, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new RectF(1170, 660, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -40), new RectF(20, 20, 1240, 680) },
        { new(0, 0.5f), new(1, 0.5f), new(0.5f, 0), new(0, 10), new(-100, 60), new RectF(50, 290, 1180, 60) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void RectTransformPlacesByAnchorsPivotAndSize(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        // The rig's canvas takes the window size as its reference resolution, so one canvas unit
        // is one pixel and the table needs no scaling.
        using var rig = new UITestRig();
        var rt = UIFactory.Object(rig.Root, "Box", Vector2.Zero).Set(aMin, aMax, pivot, pos, size);
        rig.Frame();
        var r = rt.ScreenRect;
        Assert.Equal(expected.X, r.X, 2);
        Assert.Equal(expected.Y, r.Y, 2);
        Assert.Equal(expected.Width, r.Width, 2);
        Assert.Equal(expected.Height, r.Height, 2);
    }

    [Fact]
    public void ABiggerWindowScalesTheCanvasAndFollowsAResize()
    {
        using var rig = new UITestRig(1920, 1080);
        // The rig would use 1920×1080 as the reference and get a scale of 1. With a 1280×720
        // reference the scale is 1.5, so the 100×50 corner box becomes 150×75 and starts at 1920 −
        // 150 = 1770.
        rig.Canvas.ReferenceResolution = new Vector2(1280, 720);
        var corner = UIFactory.Object(rig.Root, "Corner", new Vector2(100, 50)).Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(100, 50));
        rig.Frame();
        Assert.Equal(1.5f, rig.Canvas.Scale, 4);
        Assert.Equal(new RectF(1770, 0, 150, 75), corner.ScreenRect);
        // The window is resized by writing to the backend, with no call to the canvas, so the next
        // frame has to notice the new size itself. The scale falls back to 1 and the box starts at
        // 1280 − 100 = 1180.
        var backend = (Lanternfall.Engine.Platform.NullBackend)rig.Host.Backend;
        backend.ScreenWidth = 1280;
        backend.ScreenHeight = 720;
        rig.Frame();
        Assert.Equal(new RectF(1180, 0, 100, 50), corner.ScreenRect);
    }

    [Fact]
    public void ScaleAndParentMovesCarryToChildrenAndHitTests()
    {
        using var rig = new UITestRig();
        var parent = UIFactory.Object(rig.Root, "Parent", new Vector2(200, 200));
        var child = UIFactory.Object(parent, "Child", new Vector2(100, 100));
        // Only the child gets an Image. The parent has nothing to hit, which the last raycast
        // relies on.
        child.GameObject.AddComponent<Image>();
        rig.Frame();
        parent.AnchoredPosition = new Vector2(100, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        rig.Frame();
        // The parent's centre moves from 640 to 740 and the child doubles to 200×200 around it,
        // which gives x from 640 to 840 and y from 260 to 460.
        Assert.Equal(new RectF(640, 260, 200, 200), child.ScreenRect);
        // This point is hit only if the scale reaches the hit test, as an unscaled child would end
        // at (790, 410). The next point lies inside the parent but 10 pixels left of the child, so
        // it finds nothing.
        Assert.Equal(child.GameObject, rig.UI.Raycast(new Vector2(820, 440)));
        Assert.Null(rig.UI.Raycast(new Vector2(630, 360)));
    }

    [Fact]
    public void VerticalLayoutStacksChildrenFromTheTopWithPaddingAndSpacing()
    {
        using var rig = new UITestRig();
        var list = UIFactory.Object(rig.Root, "List", new Vector2(300, 400));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The values act as left, right, top and bottom. The list is 300 wide and starts at x =
        // 490, so the items start at 500 and are stretched from 50 to 280.
        group.Padding = new Padding(10, 10, 20, 0);
        group.Spacing = 5;
        var items = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            items[i] = UIFactory.Object(list, $"Item {i}", new Vector2(50, 40 + 10 * i));
        }
        // The LayoutElement overrides the item's own height of 50. The tops are then 20, 20 + 40 +
        // 5 = 65 and 65 + 70 + 5 = 140 below the top of the list.
        items[1].GameObject.AddComponent<LayoutElement>().PreferredHeight = 70;
        rig.Frame();
        var top = list.ScreenRect.Y;
        Assert.Equal(new RectF(500, top + 20, 280, 40), items[0].ScreenRect);
        Assert.Equal(new RectF(500, top + 65, 280, 70), items[1].ScreenRect);
        Assert.Equal(new RectF(500, top + 140, 280, 60), items[2].ScreenRect);
        Assert.Equal(20 + 40 + 70 + 60 + 10, group.PreferredSize(RectAxis.Vertical));

        // An inactive child leaves no gap.
        items[1].GameObject.SetActive(false);
        rig.Frame();
        Assert.Equal(top + 65, items[2].ScreenRect.Y);
    }

    /// <summary>
    /// The row is 400 wide and starts at x = 440. By default the children are stretched to fill it:
    /// (400 − 10) / 2 = 195 each.
    /// </summary>
    [Fact]
    public void HorizontalLayoutSharesTheRowAndCentresWhenAsked()
    {
        using var rig = new UITestRig();
        var row = UIFactory.Object(rig.Root, "Row", new Vector2(400, 50));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        var a = UIFactory.Object(row, "A", new Vector2(100, 50));
        var b = UIFactory.Object(row, "B", new Vector2(100, 50));
        rig.Frame();
        // Expanding: the two share 390 units.
        Assert.Equal(195, a.ScreenRect.Width, 2);
        Assert.Equal(a.ScreenRect.XMax + 10, b.ScreenRect.X, 2);

        // The first frame has already widened both children to 195. Getting 100 back shows that
        // the layout works from the width they were made with, not from its own last result.
        group.ChildForceExpandWidth = false;
        group.ChildAlignment = Lanternfall.Engine.Rendering.Text.TextAlignment.MiddleCenter;
        rig.Frame();
        Assert.Equal(100, a.ScreenRect.Width, 2);
        Assert.Equal(440 + 95, a.ScreenRect.X, 2);   // 400 − 210 leaves 190, half on each side
    }

    [Fact]
    public void GridFillsRowsFromTheTopLeft()
    {
        using var rig = new UITestRig();
        var grid = UIFactory.Object(rig.Root, "Grid", new Vector2(330, 400));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(10, 10);
        // The cells are made one unit in size, so the spacing seen below can come only from the
        // group's CellSize and Spacing.
        var cells = Enumerable.Range(0, 7).Select(i => UIFactory.Object(grid, $"Cell {i}", Vector2.One)).ToArray();
        rig.Frame();
        var origin = grid.ScreenRect.Position;
        Assert.Equal(origin, cells[0].ScreenRect.Position);
        Assert.Equal(origin + new Vector2(220, 0), cells[2].ScreenRect.Position);
        Assert.Equal(origin + new Vector2(0, 90), cells[3].ScreenRect.Position);   // three columns fit 330
        Assert.Equal(origin + new Vector2(0, 180), cells[6].ScreenRect.Position);
        // Seven cells in three columns need three rows, with a gap between rows but none after the
        // last: 260 in all.
        Assert.Equal(3 * 80 + 2 * 10, g.PreferredSize(RectAxis.Vertical));

        // A fixed count takes the place of the count worked out from the width. With two columns,
        // cell 2 moves from the end of the first row to the start of the second, one cell height
        // and one gap down.
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        rig.Frame();
        Assert.Equal(origin + new Vector2(0, 90), cells[2].ScreenRect.Position);
    }

    /// <summary>
    /// The height travels upwards: the label's wrapped text gives the group its preferred height,
    /// and the fitter gives that to the box. The width stays at 200, which is what forces the text
    /// to wrap.
    /// </summary>
    [Fact]
    public void ContentSizeFitterGrowsWithWrappedText()
    {
        using var rig = new UITestRig();
        var box = UIFactory.Object(rig.Root, "Box", new Vector2(200, 10));
        var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
        box.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = UIFactory.Label(box, "short", 20);
        rig.Frame();
        float one = box.Size.Y;
        label.Text = "a much longer text that has to wrap over several lines in two hundred units";
        rig.Frame();
        // The factor of 2.5 asks for clearly more than two lines without depending on exact font
        // metrics or on where the words break.
        Assert.True(box.Size.Y > one * 2.5f, $"{box.Size.Y} vs {one}");
        Assert.Equal(box.Size.Y, label.RectTransform.Size.Y, 2);
    }

    [Fact]
    public void UITweensMoveByAnchoredPositionAndFadeGroupsOnRealTime()
    {
        using var rig = new UITestRig();
        // The rig has no tween system of its own, so without this line nothing would advance the
        // two tweens.
        rig.Host.AddSystem(new Lanternfall.Engine.Tweening.TweenSystem());
        var panel = UIFactory.Panel(rig.Root, "Panel", new Vector2(200, 100));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        rig.Frame();
        Lanternfall.Engine.Core.Time.TimeScale = 0;    // paused, as behind a menu
        // With the time scale at 0, only a tween set to unscaled time can progress. The 40 frames
        // must outlast its half second, as the end values are compared exactly.
        UITween.AnchorMove(panel.RectTransform, new Vector2(0, 300), 0.5f).SetUnscaled();
        UITween.Fade(group, 0, 0.5f).SetUnscaled();
        rig.Frame(40);
        Assert.Equal(new Vector2(0, 300), panel.RectTransform.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        // The panel starts with its top at 310, and moving up by 300 units brings it to 10 in
        // window pixels.
        Assert.Equal(new RectF(540, 10, 200, 100), panel.RectTransform.ScreenRect);
    }

    [Fact]
    public void MaskClipsDrawingAndHitTestsOfItsChildren()
    {
        using var rig = new UITestRig();
        var view = UIFactory.Object(rig.Root, "View", new Vector2(200, 100));
        view.GameObject.AddComponent<RectMask2D>();
        // The image spans x from 340 to 940, but the mask shows only 540 to 740. A pointer at 800
        // is therefore over the image and still must not hit it.
        var wide = UIFactory.Image(view, "Wide", new Vector2(600, 50));
        rig.Frame();
        Assert.Equal(wide.GameObject, rig.UI.Raycast(new Vector2(640, 360)));
        Assert.Null(rig.UI.Raycast(new Vector2(800, 360)));   // inside the image, outside the mask
        var clip = Draw2D.Commands.ToArray().First(c => c.Kind == DrawKind.Clip);
        Assert.Equal(new RectF(540, 310, 200, 100), clip.Dest);
    }
}

/// <summary>Partly filled images: what they draw covers the filled share of the rectangle, textured in place.</summary>
public class ImageFillTests
{
    /// <summary>
    /// Area of a triangle as half the cross product of two edges. The absolute value makes the
    /// winding order irrelevant, and three points on one line give 0.
    /// </summary>
    private static float Tri(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;

    /// <summary>
    /// Adds up the area of the quads in the current draw commands, so the scene may hold nothing
    /// else that draws quads. Plain quads count towards the area only, while Quad4 commands also
    /// return their corners with the matching texture positions.
    /// </summary>
    private static (float area, List<(Vector2 pos, Vector2 uv)> vertices) Drawn(Sprite? sprite, RectF dest)
    {
        float area = 0;
        var used = new List<(Vector2, Vector2)>();
        foreach (var c in Draw2D.Commands)
        {
            if (c.Kind == DrawKind.Quad)
            {
                area += c.Dest.Width * c.Dest.Height;
                continue;
            }
            if (c.Kind != DrawKind.Quad4) continue;
            var p = new[] { c.P0, c.P1, c.P2, c.P3 };
            var s = c.Source;
            // The corners run top left, bottom left, bottom right, top right, in step with P0 to
            // P3. A different order would pair positions with the wrong texture points.
            var uv = new[] { new Vector2(s.X, s.Y), new Vector2(s.X, s.YMax), new Vector2(s.XMax, s.YMax), new Vector2(s.XMax, s.Y) };
            foreach (var (i, j, k) in new[] { (0, 1, 2), (0, 2, 3) })
            {
                float a = Tri(p[i], p[j], p[k]);
                // A Quad4 with two corners in one place has a triangle of no area. It is skipped
                // together with its vertices, since it shows no part of the sprite.
                if (a < 1e-3f) continue;
                area += a;
                used.Add((p[i], uv[i]));
                used.Add((p[j], uv[j]));
                used.Add((p[k], uv[k]));
            }
        }
        return (area, used);
    }

    /// <summary>
    /// Each quarter turn covers a quarter of the square, and the rest is a right triangle of 0.5 ·
    /// tan(angle) quadrants when the angle is at most 45°. A fill of 0.3 is 108°, so it is one
    /// quadrant plus 18°: about 0.291 of the square. For 0.9 it is easier to take the missing 36°
    /// away from the whole.
    /// </summary>
    public static TheoryData<float, int, bool, float> RadialCases => new()
    {
        // fill, origin, clockwise, expected share of a square
        { 0.25f, 0, true, 0.25f },
        { 0.5f, 1, true, 0.5f },
        { 0.75f, 2, false, 0.75f },
        { 0.125f, 0, true, 0.125f },    // 45° in a square ends on the corner
        { 0.0625f, 3, false, 0.5f * MathF.Tan(MathF.PI / 8) / 4 },   // 22.5°: a thin triangle
        { 0.3f, 0, true, 0.25f + 0.5f * MathF.Tan(MathF.PI * 18 / 180) / 4 },
        { 0.9f, 1, false, (4 - 0.5f * MathF.Tan(MathF.PI * 36 / 180)) / 4 },   // 54° into the last quadrant
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void RadialFillCoversItsShareAndMapsTheSpriteOntoIt(float fill, int origin, bool clockwise, float share)
    {
        using var rig = new UITestRig();
        var tex = TextureStore.Create(64, 64, "fill test");
        // The sprite is a part of its texture with different x and y offsets, so dropping or
        // swapping the offsets would show up in the vertex check.
        var sprite = new Sprite(tex, new RectInt(16, 8, 32, 32));
        var img = UIFactory.Image(rig.Root, "Cooldown", new Vector2(200, 200), sprite);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = fill;
        rig.Frame();
        var dest = img.RectTransform.ScreenRect;
        var (area, vertices) = Drawn(sprite, dest);
        Assert.Equal(share * 200 * 200, area, 0);
        foreach (var (pos, uv) in vertices)
        {
            // A vertex must sample the point it would have on the full, unfilled image, so the
            // fill cuts the sprite and never squeezes it. The image's centre, for example, maps to
            // (32, 24).
            var expected = new Vector2(16 + (pos.X - dest.X) / dest.Width * 32, 8 + (pos.Y - dest.Y) / dest.Height * 32);
            Assert.True(Vector2.Distance(expected, uv) < 0.01f, $"vertex {pos} samples {uv}, not {expected}");
        }
    }

    /// <summary>
    /// With no sprite set, the fill has to be cut from a plain colour. The bar is 300×100, so a
    /// horizontal fill of 0.3 should draw 9000 square pixels.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial360, 0, 0.4f)]
    public void SolidFillsCoverTheirShareToo(FillMethod method, int origin, float fill)
    {
        using var rig = new UITestRig();
        var img = UIFactory.Image(rig.Root, "Bar", new Vector2(300, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = fill;
        rig.Frame();
        var (area, _) = Drawn(null, img.RectTransform.ScreenRect);
        if (method == FillMethod.Radial360) Assert.InRange(area, 0.3f * 30000, 0.5f * 30000);   // angles, not area, are shared
        else Assert.Equal(fill * 30000, area, 0);
    }
}

/// <summary>
/// Checks that canvases stack by sort order for the pointer, and that hiding one gives the pointer
/// back to what is underneath.
/// </summary>
public class CanvasOrderTests
{
    [Fact]
    public void TheHigherSortOrderDrawsLastAndTakesThePointerFirst()
    {
        using var rig = new UITestRig();
        int under = 0, over = 0;
        var popup = UIFactory.Canvas("Popup", sortOrder: 5);
        var top = UITestRig.Place(UIFactory.Button(popup.RectTransform, "Over", () => over++), 300, 200);
        var bottom = UITestRig.Place(UIFactory.Button(rig.Root, "Under", () => under++), 300, 200);   // made later, still below
        rig.Frame();
        // Both buttons are placed at the same spot, so the sort order alone decides who gets the
        // click. Click runs its own frames before pressing, so the popup hidden below is already
        // gone when the second press arrives.
        rig.Click(UITestRig.At(bottom));
        Assert.Equal((0, 1), (under, over));
        popup.GameObject.SetActive(false);
        rig.Click(UITestRig.At(bottom));
        Assert.Equal((1, 1), (under, over));
    }

    /// <summary>A menu's canvas comes and goes with the menu: showing it again lays it out in what the first showing
    /// made, and once it is gone the pointer reaches the canvas below it.</summary>
    [Fact]
    public void AMenuCanvasShownAgainAllocatesNothingAndLeavesNoTargetWhenHidden()
    {
        using var rig = new UITestRig();
        var below = UIFactory.Image(rig.Root, "Below", new Vector2(200, 200));
        var menu = UIFactory.Canvas("Menu", new Vector2(1280, 720), sortOrder: 10);
        // More entries than a canvas starts with, so the first showing grows its table.
        for (int i = 0; i < 150; i++) UIFactory.Image(menu.RectTransform, "Card", new Vector2(300, 300));
        // This showing and the hidden frame after it let the tables grow before memory is
        // measured.
        rig.Frame();
        menu.GameObject.SetActive(false);
        rig.Frame();
        var centre = new Vector2(640, 360);
        Assert.Same(below.GameObject, rig.UI.Raycast(centre));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            menu.GameObject.SetActive(true);
            // Rebuild is called directly, since a whole frame would also count what the other
            // systems allocate. The counter covers the current thread only.
            rig.UI.Rebuild();
            menu.GameObject.SetActive(false);
            rig.UI.Rebuild();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(below.GameObject, rig.UI.Raycast(centre));
        menu.GameObject.SetActive(true);
        rig.UI.Rebuild();
        // The cards are centred and larger than the image below, and their canvas has the higher
        // order, so one of them must be on top. This also proves that the loop's rebuilds did not
        // simply skip the menu.
        Assert.Equal("Card", rig.UI.Raycast(centre)?.Name);
    }
}
