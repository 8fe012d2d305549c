using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;

namespace Lanternfall.Engine.Tests.UI;

/// <summary>Canvas scaling, rect transform placement and layout groups.</summary>
public class UILayoutTests
{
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
        rig.Canvas.ReferenceResolution = new Vector2(1280, 720);
        var corner = UIFactory.Object(rig.Root, "Corner", new Vector2(100, 50)).Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(100, 50));
        rig.Frame();
        Assert.Equal(1.5f, rig.Canvas.Scale, 4);
        Assert.Equal(new RectF(1770, 0, 150, 75), corner.ScreenRect);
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
        child.GameObject.AddComponent<Image>();
        rig.Frame();
        parent.AnchoredPosition = new Vector2(100, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        rig.Frame();
        Assert.Equal(new RectF(640, 260, 200, 200), child.ScreenRect);
        Assert.Equal(child.GameObject, rig.UI.Raycast(new Vector2(820, 440)));
        Assert.Null(rig.UI.Raycast(new Vector2(630, 360)));
    }

    [Fact]
    public void VerticalLayoutStacksChildrenFromTheTopWithPaddingAndSpacing()
    {
        using var rig = new UITestRig();
        var list = UIFactory.Object(rig.Root, "List", new Vector2(300, 400));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 20, 0);
        group.Spacing = 5;
        var items = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            items[i] = UIFactory.Object(list, $"Item {i}", new Vector2(50, 40 + 10 * i));
        }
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
        var cells = Enumerable.Range(0, 7).Select(i => UIFactory.Object(grid, $"Cell {i}", Vector2.One)).ToArray();
        rig.Frame();
        var origin = grid.ScreenRect.Position;
        Assert.Equal(origin, cells[0].ScreenRect.Position);
        Assert.Equal(origin + new Vector2(220, 0), cells[2].ScreenRect.Position);
        Assert.Equal(origin + new Vector2(0, 90), cells[3].ScreenRect.Position);   // three columns fit 330
        Assert.Equal(origin + new Vector2(0, 180), cells[6].ScreenRect.Position);
        Assert.Equal(3 * 80 + 2 * 10, g.PreferredSize(RectAxis.Vertical));

        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        rig.Frame();
        Assert.Equal(origin + new Vector2(0, 90), cells[2].ScreenRect.Position);
    }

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
        Assert.True(box.Size.Y > one * 2.5f, $"{box.Size.Y} vs {one}");
        Assert.Equal(box.Size.Y, label.RectTransform.Size.Y, 2);
    }

    [Fact]
    public void MaskClipsDrawingAndHitTestsOfItsChildren()
    {
        using var rig = new UITestRig();
        var view = UIFactory.Object(rig.Root, "View", new Vector2(200, 100));
        view.GameObject.AddComponent<RectMask2D>();
        var wide = UIFactory.Image(view, "Wide", new Vector2(600, 50));
        rig.Frame();
        Assert.Equal(wide.GameObject, rig.UI.Raycast(new Vector2(640, 360)));
        Assert.Null(rig.UI.Raycast(new Vector2(800, 360)));   // inside the image, outside the mask
        var clip = Draw2D.Commands.ToArray().First(c => c.Kind == DrawKind.Clip);
        Assert.Equal(new RectF(540, 310, 200, 100), clip.Dest);
    }
}
