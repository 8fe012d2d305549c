/*
 * Checks that physics queries and contacts use where colliders are now, not where the last step
 * left them. Most tests move, scale, disable or add colliders and then query without stepping in
 * between, because that is when stale bounds or grid cells would show. The first class works
 * through chosen cases: several colliders on one object, parents, far moves and two systems. The
 * second makes random changes and compares each point query with a direct test of every collider.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;

namespace Lanternfall.Engine.Tests.Physics;

/// <summary>How the system follows transforms: several colliders on one object, shapes changed in place, a child
/// moved through its parent, and an object whose colliders belong to two systems.</summary>
public class ColliderTrackingTests : PhysicsFixture
{
    /// <summary>
    /// Each row gives a label for the failure message and the index of the collider to switch off,
    /// so that the start, middle and end of the object's collider list are each removed once.
    /// </summary>
    public static TheoryData<string, int> Removals => new()
    {
        { "first added", 0 },
        { "middle", 1 },
        { "last added", 2 },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Every_collider_on_an_object_follows_its_moves_after_another_is_removed(string which, int removed)
    {
        var go = new GameObject("Holder");
        var colliders = new Collider2D[3];
        for (int i = 0; i < 3; i++)
        {
            var c = go.AddComponent<CircleCollider2D>();
            c.Radius = 0.4f;
            // Centres 0, 2 and 4 with radius 0.4 keep the circles apart, so a query point can
            // match just one of them.
            c.Offset = new Vector2(i * 2, 0);
            colliders[i] = c;
        }
        FixedStep();
        colliders[removed].Enabled = false;
        // Moved after the removal and with no step before the queries. The circles should now be
        // at x = 10, 12 and 14 on y = 5, and their old places on y = 0 empty.
        go.Transform.Position = new Vector3(10, 5, 0);
        for (int i = 0; i < 3; i++)
        {
            var found = Physics2D.OverlapPoint(new Vector2(10 + i * 2, 5));
            if (i == removed) Assert.True(found is null, which);
            else Assert.Same(colliders[i], found);
            Assert.Null(Physics2D.OverlapPoint(new Vector2(i * 2, 0)));
        }
        // A collider that comes back must follow the object again like the other two, whatever
        // place it now takes among them.
        colliders[removed].Enabled = true;
        go.Transform.Position = new Vector3(-4, 0, 0);
        for (int i = 0; i < 3; i++) Assert.Same(colliders[i], Physics2D.OverlapPoint(new Vector2(-4 + i * 2, 0)));
    }

    [Fact]
    public void A_circle_read_through_the_collider_follows_moves_scale_and_radius_changes_between_steps()
    {
        var parent = new GameObject("Parent");
        var child = Circle("Child", 0, 0, 0.5f);
        child.Transform.SetParent(parent.Transform);
        var c = child.GetComponent<CircleCollider2D>()!;
        FixedStep();

        parent.Transform.Position = new Vector3(3, 1, 0);          // moved through the parent, no step since
        // World centre (3, 1) less the radius of 0.5.
        Assert.Equal(new Vector2(2.5f, 0.5f), c.Bounds.Min);
        Assert.True(c.OverlapPoint(new Vector2(3.4f, 1)));

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        c.Radius = 0.75f;
        // Radius 0.75 times the parent's scale of 2 gives 1.5 in the world: 3 - 1.5 = 1.5 and 1 -
        // 1.5 = -0.5. The ray below, coming from the right, meets the circle at 3 + 1.5 = 4.5.
        Assert.Equal(new Vector2(1.5f, -0.5f), c.Bounds.Min);
        var hit = Physics2D.Raycast(new Vector2(10, 1), new Vector2(-1, 0));
        Assert.Same(c, hit.Collider);
        Assert.Equal(4.5f, hit.Point.X, 4);

        // Contact normals and depths come from the current shapes as well.
        var other = Circle("Other", 5, 1, 0.6f);
        var log = other.AddComponent<ContactRecorder>();
        FixedStep();
        var collision = Assert.Single(log.Collisions);
        Assert.Equal(1, collision.Normal.X, 4);                    // from the child toward the receiver
        // The centres are 2 apart and the radii add up to 1.5 + 0.6 = 2.1, hence an overlap of
        // 0.1.
        Assert.Equal(-0.1f, collision.Separation, 4);
    }

    [Fact]
    public void Long_and_short_rays_find_colliders_moved_far_away_since_the_last_step()
    {
        var near = Circle("Near", 2, 0, 0.5f);
        var far = Circle("Far", 500, 0, 1f);
        FixedStep();
        far.Transform.Position = new Vector3(-800, 40, 0);          // outside the box of the last step
        // No length is given, so the ray has to reach x = -800, a place that no collider occupied
        // at the last step.
        Assert.Same(far.GetComponent<Collider2D>(), Physics2D.Raycast(new Vector2(0, 40), new Vector2(-1, 0)).Collider);
        Assert.Null(Physics2D.Raycast(new Vector2(0, 40), new Vector2(1, 0)).Collider);
        FixedStep();
        EngineObject.Destroy(far);
        FixedStep();
        // Added after the last step, and again far outside the area of the colliders that remain.
        var up = Circle("Up", 0, 300, 1f);
        Assert.Same(up.GetComponent<Collider2D>(), Physics2D.Raycast(Vector2.Zero, new Vector2(0, 1)).Collider);
        Assert.Same(near.GetComponent<Collider2D>(), Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), 3f).Collider);
        Assert.Null(Physics2D.Raycast(new Vector2(0, 40), new Vector2(-1, 0)).Collider);
    }

    /// <summary>
    /// Moving the object must reach both systems, each of which knows just one of its colliders.
    /// Disabling the collider in the second system must not stop the first from following the
    /// object.
    /// </summary>
    [Fact]
    public void An_object_whose_colliders_belong_to_two_systems_is_followed_by_both()
    {
        var go = Circle("Old", 0, 0, 0.5f);
        var first = go.GetComponent<CircleCollider2D>()!;
        // A second system takes over the host; the first keeps the colliders it has.
        var second = Host.AddSystem(new PhysicsSystem2D(cellSize: 2f));
        var late = go.AddComponent<CircleCollider2D>();
        late.Radius = 0.5f;
        late.Offset = new Vector2(0, 3);
        go.Transform.Position = new Vector3(6, 0, 0);
        Assert.Same(first, System.OverlapPoint(new Vector2(6, 0)));
        Assert.Same(late, second.OverlapPoint(new Vector2(6, 3)));
        Assert.Null(second.OverlapPoint(new Vector2(0, 3)));
        late.Enabled = false;
        Assert.Null(second.OverlapPoint(new Vector2(6, 3)));
        go.Transform.Position = new Vector3(-6, 0, 0);
        Assert.Same(first, System.OverlapPoint(new Vector2(-6, 0)));
    }

    [Theory]
    [InlineData("a collider added to the leaf", false)]
    [InlineData("a child with a collider added under the leaf", true)]
    public void A_leaf_that_gains_colliders_later_is_followed_through_its_parents_moves(string because, bool grandchild)
    {
        var parent = new GameObject("Parent");
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(parent.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Moved while its child is a plain leaf: the leaf is not marked, and must still be found where it is.
        for (int i = 0; i < 3; i++)
        {
            parent.Transform.Translate2D(new Vector2(2, 0));
            FixedStep();
            // The parent stands at 2 * (i + 1) and the leaf 1 further, so x runs 3, 5, 7.
            Assert.Equal(new Vector2(3 + 2 * i, 0), leaf.Transform.Position2D);
        }
        GameObject holder = leaf;
        if (grandchild)
        {
            holder = new GameObject("Below");
            holder.Transform.SetParent(leaf.Transform, false);
        }
        // The grandchild has no offset of its own, so in both cases the circle lands at (7, 0).
        holder.AddComponent<CircleCollider2D>().Radius = 0.3f;
        Assert.Equal(holder.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(7, 0)));
        parent.Transform.Translate2D(new Vector2(0, 5));
        // The parent moved after the collider was added, so the old place must be empty without a
        // step.
        Assert.True(Physics2D.OverlapPoint(new Vector2(7, 0)) is null, because);
        Assert.Equal(holder.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(7, 5)));
    }
}

/// <summary>
/// Compares the grid's point queries with a plain scan over all colliders, under a seeded and
/// therefore repeatable series of changes.
/// </summary>
public class GridChurnTests : PhysicsFixture
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Point_queries_after_random_moves_resizes_and_switches_match_testing_every_collider(int seed, bool reserved)
    {
        if (reserved) System.Reserve(3000);
        var rng = new Random(seed);
        var colliders = new List<Collider2D>();
        // With a reservation, enough of them to pass the grid's first node tables.
        for (int i = 0; i < (reserved ? 400 : 60); i++)
        {
            // Small circles (one to four cells), boxes over many cells, and a few past the cell budget.
            var go = i % 10 == 9 ? Box("big" + i, 0, 0, 40, 3) : i % 3 == 0 ? Box("box" + i, 0, 0, 3, 1.5f) : Circle("c" + i, 0, 0, 0.4f);
            go.Transform.Position = new Vector3(rng.Next(-20, 20), rng.Next(-20, 20), 0);
            colliders.Add(go.GetComponent<Collider2D>()!);
        }
        // Holds the hits of one query; a denser set-up may need more room.
        var found = new Collider2D?[64];
        for (int round = 0; round < 300; round++)
        {
            var c = colliders[rng.Next(colliders.Count)];
            var t = c.Transform;
            // Just one case in six runs a step, so many queries see several changes made since the
            // last one.
            switch (rng.Next(6))
            {
                case 0: t.Position = new Vector3(rng.Next(-20, 20) + (float)rng.NextDouble(), rng.Next(-20, 20), 0); break;
                case 1: t.Translate2D(new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 3); break;
                case 2: t.LocalScale = new Vector3(0.5f + (float)rng.NextDouble() * 2, 1, 1); break;
                case 3: t.Rotation = rng.Next(0, 360); break;
                case 4: c.Enabled = !c.Enabled; break;
                default: FixedStep(); break;
            }
            for (int q = 0; q < 4; q++)
            {
                // The range is a little wider than that of the positions, so some points fall near
                // or past the rim.
                var point = new Vector2(rng.Next(-22, 22) + (float)rng.NextDouble(), rng.Next(-22, 22) + (float)rng.NextDouble());
                int n = Physics2D.OverlapPointAll(point, found);
                var got = found.Take(n).Select(x => x!.Name).OrderBy(x => x, StringComparer.Ordinal).ToList();
                // Disabled colliders are left out here because a query must not report them. Both
                // lists are sorted, since the order of hits is not part of the check.
                var expected = colliders.Where(x => x.IsActiveAndEnabled && x.OverlapPoint(point)).Select(x => x.Name).OrderBy(x => x, StringComparer.Ordinal).ToList();
                Assert.True(expected.SequenceEqual(got), $"round {round} at {point}: expected [{string.Join(",", expected)}], got [{string.Join(",", got)}]");
            }
        }
    }
}
