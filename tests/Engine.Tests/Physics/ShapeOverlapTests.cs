using System.Numerics;
using Lanternfall.Engine.Physics;

namespace Lanternfall.Engine.Tests.Physics;

public class ShapeOverlapTests : PhysicsFixture
{
    private const string LShape = "poly 0 0 : 0,0 4,0 4,1 1,1 1,4 0,4";
    private const string Ring = "poly 0 0 : -5,-5 5,-5 5,5 -5,5 | -2,-2 2,-2 2,2 -2,2";

    [Theory]
    // circle / circle
    [InlineData("circle 0 0 1", "circle 1.5 0 1", true)]
    [InlineData("circle 0 0 1", "circle 2 0 1", true)]           // touching
    [InlineData("circle 0 0 1", "circle 2.01 0 1", false)]
    [InlineData("circle 0 0 3", "circle 0.5 0 0.5", true)]       // containment
    [InlineData("circle 0 0 0.5 scale 2", "circle 1.4 0 0.5", true)]  // world scale grows the radius
    [InlineData("circle 0 0 0.5 scale 2", "circle 1.6 0 0.5", false)]
    // circle / box
    [InlineData("circle 0 0 1", "box 1.5 0 1 1", true)]          // touching the box's left edge
    [InlineData("circle 0 0 1", "box 1.5 1.5 1 1", false)]       // corner at distance 1.41
    [InlineData("circle 0 0 1", "box 1.2 1.2 1 1", true)]        // corner at 0.99
    [InlineData("box 0 0 10 10", "circle 1 1 0.5", true)]        // circle inside box
    [InlineData("circle 0 0 5", "box 0 0 1 1", true)]            // box inside circle
    [InlineData("circle 0 0 1", "box 2.5 0 2 2 45", false)]      // rotated: its left corner at x 1.09
    [InlineData("circle 0 0 1", "box 2.3 0 2 2 45", true)]       // ... and at 0.89
    // box / box
    [InlineData("box 0 0 2 2", "box 2 0 2 2", true)]             // shared edge
    [InlineData("box 0 0 2 2", "box 2 2 2 2", true)]             // shared corner
    [InlineData("box 0 0 2 2", "box 2.1 0 2 2", false)]
    [InlineData("box 0.99995 0 2 2", "box 3.00004 0 2 2", true)]  // a hair apart on either side of a grid line still touch
    [InlineData("circle 1.49995 0 0.5", "circle 2.50004 0 0.5", true)]
    [InlineData("box 0 0 10 10", "box 1 1 1 1", true)]           // containment
    [InlineData("box 0 0 2 2 45", "box 2.3 0 1 1", false)]
    [InlineData("box 0 0 2 2 45", "box 1.9 0 1 1", true)]
    [InlineData("box 0 0 4 0.5", "box 0 0 0.5 4", true)]         // a cross: edges meet, no corner inside
    // polygons
    [InlineData("poly 0 0 : 0,0 4,0 0,4", "circle 2.5 2.5 0.5", false)]
    [InlineData("poly 0 0 : 0,0 4,0 0,4", "circle 2.5 2.5 0.75", true)]
    [InlineData(LShape, "box 2.5 2.5 1 1", false)]               // in the notch of a concave shape
    [InlineData(LShape, "box 0.5 2.5 0.5 0.5", true)]            // inside the arm
    [InlineData(LShape, "circle 2.5 2.5 1", false)]
    [InlineData(LShape, "circle 2 2 1.1", true)]                 // reaches the inner edge y = 1
    [InlineData("poly 0 0 : -10,-10 10,-10 10,10 -10,10", "poly 0 0 : 0,0 1,0 0,1", true)]
    [InlineData(Ring, "circle 0 0 1", false)]                    // in the hole
    [InlineData(Ring, "circle 0 0 2", true)]                     // touching the hole's edge
    [InlineData(Ring, "box 3.5 0 1 1", true)]
    [InlineData("poly 10 0 : 0,0 1,0 0,1", "circle 0 0 1", false)]  // points are local to the object
    public void Overlap_table(string a, string b, bool expected)
    {
        var ga = Parse("A", a);
        var gb = Parse("B", b);
        FixedStep();
        var ca = ga.GetComponent<Collider2D>()!;
        var cb = gb.GetComponent<Collider2D>()!;
        Assert.Equal(expected, ca.IsTouching(cb));
        Assert.Equal(expected, cb.IsTouching(ca));
    }

    [Fact]
    public void Polygon_paths_replaced_at_run_time_move_the_contact()
    {
        var line = Polygon("Line", 0, 0);
        var poly = line.GetComponent<PolygonCollider2D>()!;
        var monster = Circle("Monster", 5, 0, 0.5f);
        var monsterCollider = monster.GetComponent<Collider2D>()!;
        FixedStep();
        Assert.False(poly.IsTouching(monsterCollider));          // no paths: touches nothing

        poly.SetPath(0, [V(4, -0.2f), V(6, -0.2f), V(6, 0.2f), V(4, 0.2f)]);
        FixedStep();
        Assert.True(poly.IsTouching(monsterCollider));

        poly.SetPath(0, [V(-1, -0.2f), V(1, -0.2f), V(1, 0.2f), V(-1, 0.2f)]);
        FixedStep();
        Assert.False(poly.IsTouching(monsterCollider));

        poly.PathCount = 0;
        poly.SetPath(0, [V(4.6f, 0), V(5, 1), V(4.6f, 1)]);
        FixedStep();
        Assert.True(poly.IsTouching(monsterCollider));
    }

    [Fact]
    public void Children_follow_parent_moves_rotation_and_scale()
    {
        var parent = new Lanternfall.Engine.Core.GameObject("Parent");
        var child = Box("Child", 2, 0, 1, 1);
        child.Transform.SetParent(parent.Transform);
        var probe = Circle("Probe", 0, 2, 0.1f);
        var box = child.GetComponent<Collider2D>()!;
        var probeCollider = probe.GetComponent<Collider2D>()!;
        FixedStep();
        Assert.False(box.IsTouching(probeCollider));

        parent.Transform.Rotation = 90;                          // the child swings to (0, 2)
        FixedStep();
        Assert.True(box.IsTouching(probeCollider));
        Assert.Equal(0, box.Bounds.Center.X, 3);
        Assert.Equal(2, box.Bounds.Center.Y, 3);

        parent.Transform.LocalScale = new Vector3(3, 3, 1);     // child now at (0, 6), 3 wide
        FixedStep();
        Assert.False(box.IsTouching(probeCollider));
        Assert.Equal(3, box.Bounds.Size.X, 3);
    }
}
