/*
 * Checks rays and line casts against circles, boxes and polygons: what is hit, where, with which
 * normal and at what distance. One table-driven test fires a single ray at a single shape
 * described in text, and a second test sets several colliders in a row to see which one is chosen.
 * No physics step is run, so the casts must find colliders that have only just been created.
 */
using System.Numerics;
using Lanternfall.Engine.Physics;

namespace Lanternfall.Engine.Tests.Physics;

public class RaycastTests : PhysicsFixture
{
    /// <summary>
    /// In the turned box row the corners lie 1.4142 from the centre, so at height 0.5 the left side
    /// is at -(1.4142 - 0.5) = -0.9142.
    /// </summary>
    [Theory]
    // shape, origin, direction, distance, then expected point and normal (NaN: no hit)
    [InlineData("circle 0 0 1", -5, 0, 1, 0, 100, -1, 0, -1, 0)]
    [InlineData("circle 0 0 1", 0, -5, 0, 3, 100, 0, -1, 0, -1)]          // direction need not be unit length
    [InlineData("circle 0 0 1", -5, 0, 1, 0, 3.9f, float.NaN, 0, 0, 0)]    // too short
    [InlineData("circle 0 0 1", -5, 2, 1, 0, 100, float.NaN, 0, 0, 0)]     // passes above
    [InlineData("circle 0 0 1", -5, 0, -1, 0, 100, float.NaN, 0, 0, 0)]    // points away
    [InlineData("circle 0 0 1", 0.5f, 0, 1, 0, 100, 0.5f, 0, -1, 0)]       // starts inside: distance 0, normal against the ray
    [InlineData("box 10 0 2 2", 0, 0.5f, 1, 0, 100, 9, 0.5f, -1, 0)]
    [InlineData("box 10 0 2 2", 10, 10, 0, -1, 100, 10, 1, 0, 1)]
    [InlineData("box 0 0 2 2 45", -5, 0.5f, 1, 0, 100, -0.9142f, 0.5f, -0.7071f, 0.7071f)]
    [InlineData("poly 0 0 : 0,0 4,0 4,1 1,1 1,4 0,4", 3, 3, -1, -0.5f, 100, 1, 2, 1, 0)]       // into the notch
    [InlineData("poly 0 0 : 0,0 4,0 4,1 1,1 1,4 0,4", 3, 3, 0, -1, 100, 3, 1, 0, 1)]
    [InlineData("poly 0 0 : 0,0 4,0 4,1 1,1 1,4 0,4", 2.5f, 2.5f, 1, 1, 100, float.NaN, 0, 0, 0)]
    [InlineData("circle 300 -200 1", 0, 0, 300, -200, 1000, 299.1679f, -199.4453f, -0.8321f, 0.5547f)]  // across many cells
    public void Ray_hits(string shape, float ox, float oy, float dx, float dy, float distance, float px, float py, float nx, float ny)
    {
        var go = Parse("Target", shape);
        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), distance);
        // NaN never equals itself, so a row expecting a miss has to be recognised with IsNaN.
        if (float.IsNaN(px))
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Same(go.GetComponent<Collider2D>(), hit.Collider);
        Assert.Equal(px, hit.Point.X, 3);
        Assert.Equal(py, hit.Point.Y, 3);
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
        // Distance is in world units whatever the direction's length: the row with direction (0,
        // 3) expects 4, not 4 / 3.
        Assert.Equal(Vector2.Distance(new Vector2(ox, oy), hit.Point), hit.Distance, 3);
    }

    [Fact]
    public void Nearest_collider_wins_and_masks_and_triggers_can_look_past_it()
    {
        // The farthest is created first, so returning the first collider made would fail.
        var far = Circle("Far", 20, 0, 1, layer: 3);
        var wall = Box("Wall", 6, 0, 1, 10, layer: 4);          // spans many cells, found from any of them
        var zone = Circle("Zone", 3, 0, 1, layer: 3, trigger: true);
        var origin = Vector2.Zero;

        Assert.Same(zone.GetComponent<Collider2D>(), Physics2D.Raycast(origin, Vector2.UnitX).Collider);
        Assert.Same(wall.GetComponent<Collider2D>(), Physics2D.Raycast(origin, Vector2.UnitX, includeTriggers: false).Collider);
        // The mask removes the wall on layer 4 and the trigger flag removes Zone, which shares
        // layer 3 with Far. Far's near side is at 20 - 1 = 19, or 0.19 of the 100 allowed.
        var hit = Physics2D.Raycast(origin, Vector2.UnitX, 100, 1 << 3, includeTriggers: false);
        Assert.Same(far.GetComponent<Collider2D>(), hit.Collider);
        Assert.Equal(19, hit.Distance, 3);
        Assert.Equal(0.19f, hit.Fraction, 3);
        // A zero direction gives no hit.
        Assert.False(Physics2D.Raycast(origin, Vector2.Zero));
        Assert.Same(wall.GetComponent<Collider2D>(), Physics2D.Linecast(new Vector2(6, -20), new Vector2(6, 20), 1 << 4).Collider);
        // The wall is 10 high, so its lower edge is at -5, 15 above the start.
        Assert.Equal(15, Physics2D.Linecast(new Vector2(6, -20), new Vector2(6, 20), 1 << 4).Distance, 3);
    }
}
