/*
 * Checks which collider pairs become contacts and which colliders the overlap queries return. Each
 * test builds objects with the fixture's helpers, changes a layer, switch or position, and then
 * asserts on the static Physics2D queries or on touch state. Queries are asserted straight after a
 * change, while contacts are asserted only after a FixedStep, so the place of each step is part of
 * what is tested. Coordinates are chosen against the fixture's cell size of 2, so that shapes fill
 * one cell, straddle several, or span a great many.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;

namespace Lanternfall.Engine.Tests.Physics;

public class LayerAndQueryTests : PhysicsFixture
{
    /// <summary>
    /// Used both as plain layer numbers and as bit positions: a query mask for Monster is 1
    /// &lt;&lt; 9.
    /// </summary>
    private const int Player = 8, Monster = 9, Bullet = 10;

    /// <summary>Room reserved for a crowd before it exists: switching the crowd on, scattered over thousands of cells
    /// (some over a cell's edge), grows no table, and queries still find every one.</summary>
    [Fact]
    public void A_reserved_crowd_switches_on_without_growing_any_table()
    {
        var crowd = new List<Collider2D>();
        for (int i = 0; i < 3000; i++)
        {
            // A grid of 60 columns by 50 rows, 3 apart, so circles of radius 0.4 never overlap and
            // no contacts arise.
            var c = Circle("m" + i, (i % 60) * 3f + 1f, (i / 60) * 3f + 1f, 0.4f).GetComponent<Collider2D>()!;
            c.Enabled = false;
            crowd.Add(c);
        }
        // Reserving and stepping come before the measurement, so that only the work of switching
        // the colliders on is counted.
        System.Reserve(3000);
        FixedStep();
        // This counter covers only the current thread, so allocations by tests running on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in crowd) c.Enabled = true;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        FixedStep();
        var hits = new Collider2D?[4];
        // Index 2999 is column 59, row 49, at (178, 148). Its nearest neighbour is 3 away, beyond
        // the reach of 0.5 + 0.4, so exactly one hit is right.
        Assert.Equal(1, Physics2D.OverlapCircleAll(new Vector2(59 * 3f + 1f, 49 * 3f + 1f), 0.5f, hits));
        Assert.Equal("m2999", hits[0]!.Name);
    }

    [Fact]
    public void Layer_matrix_decides_which_pairs_make_contacts()
    {
        Physics2D.SetLayerCollision(Monster, Monster, false);
        Physics2D.IgnoreLayerCollision(Bullet, Player);
        Assert.True(Physics2D.GetIgnoreLayerCollision(Monster, Monster));
        Assert.True(Physics2D.GetIgnoreLayerCollision(Player, Bullet));     // symmetric
        Assert.False(Physics2D.GetIgnoreLayerCollision(Player, Monster));
        Assert.Equal(0, Physics2D.GetLayerCollisionMask(Monster) & (1 << Monster));

        // Four unit circles that all overlap one another, so the matrix alone decides: six
        // possible pairs, less M1-M2 and B-P, leave four.
        var p = Circle("P", 0, 0, 1, Player).GetComponent<Collider2D>()!;
        var m1 = Circle("M1", 0.5f, 0, 1, Monster).GetComponent<Collider2D>()!;
        var m2 = Circle("M2", -0.5f, 0, 1, Monster).GetComponent<Collider2D>()!;
        var b = Circle("B", 0, 0.5f, 1, Bullet, trigger: true).GetComponent<Collider2D>()!;
        FixedStep();
        Assert.True(p.IsTouching(m1));
        Assert.True(b.IsTouching(m2));
        Assert.False(m1.IsTouching(m2));
        Assert.False(b.IsTouching(p));
        Assert.Equal(4, System.ContactCount);         // P-M1, P-M2, B-M1, B-M2
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero, 1 << Bullet));  // queries use masks, not the matrix

        Physics2D.SetLayerCollision(Monster, Monster, true);
        FixedStep();
        Assert.True(m1.IsTouching(m2));
        // A layer change counts for queries at once and for contacts from the next step.
        m2.GameObject.Layer = Player;
        // The point x = -1.4 lies inside M2, which reaches -1.5, but outside P, which reaches only
        // -1. A hit on the Player layer can therefore only be M2 with its new layer.
        Assert.Same(m2, Physics2D.OverlapPoint(new Vector2(-1.4f, 0), 1 << Player));
        FixedStep();
        Assert.True(m1.IsTouching(m2));
        // M2 now counts as a Player, and Bullet-Player is ignored, so the contact it had with B
        // must end although neither moved.
        Assert.False(b.IsTouching(m2));
    }

    [Theory]
    [InlineData("a circle in one cell", 0.4f)]
    [InlineData("a circle over nine cells", 2.5f)]
    [InlineData("a circle over many cells", 9f)]
    public void After_a_layer_change_queries_and_contacts_see_the_new_layer_wherever_the_collider_spans(string because, float radius)
    {
        // Centred at 0.5, a radius of 2.5 runs from -2 to 3 on both axes, which is three cells of
        // size 2 each way and hence nine in all.
        var moved = Circle("Moved", 0.5f, 0.5f, radius, Monster);
        var other = Circle("Other", 0.5f, 0.5f, 0.2f, Monster);
        Physics2D.SetLayerCollision(Monster, Monster, false);
        FixedStep();
        // Both start as Monsters, whose pairing is off, so a contact seen later can only come from
        // the layer change.
        Assert.Equal(0, System.ContactCount);
        moved.Layer = Bullet;
        // Probed at its rim as well as its centre: every cell it covers must carry the new layer.
        foreach (var at in new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f + radius * 0.9f, 0.5f), new Vector2(0.5f, 0.5f - radius * 0.9f) })
        {
            Assert.True(Physics2D.OverlapPoint(at, 1 << Bullet) == moved.GetComponent<Collider2D>(), because);
            // Compared with the moved collider rather than with null, because Other is still a
            // Monster and is rightly found at the centre.
            Assert.True(Physics2D.OverlapPoint(at, 1 << Monster) != moved.GetComponent<Collider2D>(), because);
        }
        FixedStep();
        Assert.True(other.GetComponent<Collider2D>()!.IsTouching(moved.GetComponent<Collider2D>()!), because);
    }

    [Fact]
    public void A_cell_holding_a_hundred_colliders_makes_every_allowed_pair()
    {
        // The centres spread over only 0.099, far less than the radius of 0.3, so all hundred
        // overlap. Their extent, 0.2 to 0.899, stays inside one cell.
        for (int i = 0; i < 100; i++) Circle("c" + i, 0.5f + i * 0.001f, 0.5f, 0.3f, i % 2 == 0 ? Monster : Bullet);
        Physics2D.SetLayerCollision(Monster, Monster, false);
        FixedStep();
        // 50 * 50 = 2500 mixed pairs plus 50 * 49 / 2 = 1225 bullet pairs make 3725. A pair
        // counted twice or dropped would change the sum.
        Assert.Equal(50 * 50 + 50 * 49 / 2, System.ContactCount);   // monster-bullet and bullet-bullet
    }

    [Fact]
    public void Circle_queries_filter_by_mask_and_triggers_and_fill_buffers_up_to_their_length()
    {
        for (int i = 0; i < 5; i++) Circle("M" + i, i * 0.3f, 0, 0.2f, Monster);
        Circle("Zone", 0, 0, 3, Player, trigger: true);
        Circle("Far", 50, 0, 0.2f, Monster);
        int monsters = 1 << Monster;

        var small = new Collider2D?[3];
        // Five monsters match, but the return value is the number written, capped by the buffer
        // length. Which three are kept is not asserted, only that they are distinct.
        Assert.Equal(3, Physics2D.OverlapCircleAll(new Vector2(0.6f, 0), 1, small, monsters));
        Assert.Equal(3, small.Distinct().Count());
        Assert.All(small, c => Assert.Equal(Monster, c!.Layer));

        var exact = new Collider2D?[5];
        Assert.Equal(5, Physics2D.OverlapCircleAll(new Vector2(0.6f, 0), 1, exact, monsters));

        var large = new Collider2D?[10];
        // Without a mask the trigger Zone joins the five monsters. The slot after the sixth hit
        // must stay untouched.
        Assert.Equal(6, Physics2D.OverlapCircleAll(new Vector2(0.6f, 0), 1, large));
        Assert.Null(large[6]);
        Assert.Equal(5, Physics2D.OverlapCircleAll(new Vector2(0.6f, 0), 1, large, includeTriggers: false));
        Assert.Equal(0, Physics2D.OverlapCircleAll(new Vector2(0.6f, 0), 1, Array.Empty<Collider2D?>()));

        // At height 2.5 only Zone, with radius 3, is in reach, since the monsters end at 0.2.
        Assert.Equal("Zone", Physics2D.OverlapCircle(new Vector2(0, 2.5f), 0.1f)!.Name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 2.5f), 0.1f, monsters));
        // Far ends at x = 50.2, exactly where the query circle begins (50.3 - 0.1). Moving the
        // query by 0.01 opens a gap.
        Assert.Equal("Far", Physics2D.OverlapCircle(new Vector2(50.3f, 0), 0.1f)!.Name);   // touching counts
        Assert.Null(Physics2D.OverlapCircle(new Vector2(50.31f, 0), 0.1f));
    }

    [Fact]
    public void Queries_see_moves_at_once_and_skip_switched_off_colliders()
    {
        var m = Circle("M", 0, 0, 0.5f, Monster);
        FixedStep();
        m.Transform.Position = new Vector3(7, 3, 0);              // no step in between
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(m.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(7.4f, 3)));

        m.GetComponent<Collider2D>()!.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(7, 3)));
        m.GetComponent<Collider2D>()!.Enabled = true;
        m.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(7, 3)));
        m.SetActive(true);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(7, 3)));
        // The query after a destroy is made only once a step has run, unlike the checks above,
        // which expect disabling and deactivating to show at once.
        EngineObject.Destroy(m);
        FixedStep();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(7, 3)));
    }

    [Fact]
    public void Colliders_larger_than_the_grid_budget_are_found_by_queries_and_contacts()
    {
        var wall = Box("Wall", 0, 0, 2000, 1).GetComponent<Collider2D>()!;
        // The circle's lowest point is 0.9 - 0.5 = 0.4, just below the wall's top at 0.5, so they
        // touch 900 units from the wall's centre.
        var m = Circle("M", 900, 0.9f, 0.5f).GetComponent<Collider2D>()!;
        var wall2 = Box("Wall2", 0, 0, 1, 2000).GetComponent<Collider2D>()!;
        FixedStep();
        Assert.True(wall.IsTouching(m));
        Assert.True(wall.IsTouching(wall2));
        Assert.False(wall2.IsTouching(m));
        Assert.Same(wall, Physics2D.OverlapPoint(new Vector2(-999, 0)));
        var hit = Physics2D.Raycast(new Vector2(-500, 10), new Vector2(0, -1));
        Assert.Same(wall, hit.Collider);
        // The ray falls from y = 10 to the wall's top at y = 0.5.
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_monster_finds_its_neighbour_but_not_itself_with_a_two_entry_buffer()
    {
        var a = Circle("A", 0, 0, 0.3f, Monster).GetComponent<Collider2D>()!;
        var b = Circle("B", 0.5f, 0, 0.3f, Monster).GetComponent<Collider2D>()!;
        var buffer = new Collider2D?[2];
        // The asker is among the results, because the query knows only a point, a radius and a
        // mask. Two entries are thus enough for itself and one neighbour, and a caller must skip
        // itself when reading them.
        int n = Physics2D.OverlapCircleAll(Vector2.Zero, 0.4f, buffer, 1 << Monster);
        Assert.Equal(2, n);
        Assert.Contains(a, buffer);
        Assert.Contains(b, buffer);
    }

    [Theory]
    [InlineData(0, 2.2f, 0, false)]      // axis-aligned 4 x 2 box reaches x = 2 only
    [InlineData(0, 1.9f, 0, true)]
    [InlineData(45, 1.9f, 0, false)]     // turned, its corner points up and to the right: (1.9, 0) is outside
    [InlineData(45, 1.2f, 1.2f, true)]
    [InlineData(90, 0, 1.9f, true)]      // turned upright: reaches y = 2
    public void Box_queries_turn_with_their_angle(float angle, float x, float y, bool expected)
    {
        // The dot is nearly a point, so the result hinges on the box. At 45 degrees (1.2, 1.2)
        // lies 1.7 along the long axis, inside its half length of 2. Turned the other way it would
        // lie 1.7 across the short one, outside its half width of 1.
        var c = Circle("Dot", x, y, 0.05f).GetComponent<Collider2D>()!;
        var found = Physics2D.OverlapBox(Vector2.Zero, new Vector2(4, 2), angle);
        Assert.Equal(expected, found == c);
        var buffer = new Collider2D?[4];
        Assert.Equal(expected ? 1 : 0, Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(4, 2), angle, buffer));
    }
}
