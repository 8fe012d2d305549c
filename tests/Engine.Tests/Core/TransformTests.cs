/*
 * Checks the transform tree: how local values compose into world values, what re-parenting keeps,
 * how lookups walk the tree, and that world values read after a move are up to date. Objects are
 * built under a host that lives for one test, and positions are compared through Near. The fixed
 * cases use numbers that can be worked out by hand, while the seeded one compares a much-moved
 * tree with a chain built fresh from the same local values.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock() });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Allows a distance below 0.0001, because rotations go through floating-point sines and
    /// cosines and rarely land on exact values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_values_compose_through_the_tree()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale, then turn, then move: (1, 0) doubles to (2, 0), a quarter turn makes it (0, 2),
        // and the parent's (10, 0) brings it to (10, 2).
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation, 4);
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);

        parent.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 2, 0), child.Transform.Position);

        child.Transform.Position = new Vector3(0, -4, 0);
        // The way back: the parent is at the origin, so (0, -4) turned by -90 degrees is (-4, 0),
        // and halving it gives (-2, 0).
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_pose_by_default()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 5, 0);
        a.Transform.LocalRotation = 30;
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 2, 0);
        b.Transform.LocalRotation = 10;
        // With no second argument the world pose stays, so the local values have to change: the
        // local rotation becomes 10 - 30 = -20 degrees.
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 0), b.Transform.Position);
        Assert.Equal(10, b.Transform.Rotation, 3);
        b.Transform.SetParent(null);
        Near(new Vector3(1, 2, 0), b.Transform.Position);
        // An object without a parent is a root of the active scene again.
        Assert.Contains(b, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void Lookups_by_name_tag_and_component()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid") { Tag = "Enemy" };
        mid.Transform.SetParent(root.Transform);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        var probe = leaf.AddComponent<Probe>();

        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        // Each part of the path names a direct child, so a grandchild is not found by its bare
        // name.
        Assert.Null(root.Transform.Find("leaf"));
        Assert.Same(mid, GameObject.FindWithTag("Enemy"));
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Same(probe, leaf.GetComponentInParent<Probe>());

        // Only mid is switched off, yet leaf below it counts as inactive too, so the plain lookup
        // passes over its probe.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(GameObject.FindWithTag("Enemy"));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // b already hangs under a, so this would close a ring in which neither has a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Each row is a label for the failure message, the holder's rotation in degrees and its scale
    /// in x and y.
    /// </summary>
    public static TheoryData<string, float, float> Holders => new()
    {
        { "plain holder", 0, 1 },
        { "turned holder", 90, 1 },
        { "scaled holder", 0, 2 },
        { "turned and scaled holder", 30, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void A_world_step_in_the_plane_moves_the_world_position_by_that_step_under_any_holder(string because, float rotation, float scale)
    {
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(3, -2, 1);
        holder.Transform.LocalRotation = rotation;
        holder.Transform.LocalScale = new Vector3(scale, scale, 1);
        var mover = new GameObject("mover");
        mover.Transform.SetParent(holder.Transform, worldPositionStays: false);
        mover.Transform.LocalPosition = new Vector3(1, 1, 0.5f);
        var child = new GameObject("sprite");
        child.Transform.SetParent(mover.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0.25f, 0);

        // Both positions are read before the step, so a world value kept from here and not
        // refreshed would fail the checks after it.
        var before = mover.Transform.Position;
        var childBefore = child.Transform.Position;
        // The step is given in world space, so under the holder turned by 30 and scaled by 0.5 the
        // local step has to be turned back by 30 and doubled.
        mover.Transform.Translate2D(new Vector2(0.5f, -1.5f));
        Near(before + new Vector3(0.5f, -1.5f, 0), mover.Transform.Position);
        Near(childBefore + new Vector3(0.5f, -1.5f, 0), child.Transform.Position);
        // The step is about 1.58 long (the root of 0.25 + 2.25), so more than 1 means the mover
        // really moved.
        Assert.True(Vector3.Distance(mover.Transform.Position, before) > 1f, because);
    }

    [Fact]
    public void Children_keep_their_order_when_one_leaves_and_follow_their_parent_after()
    {
        var parent = new GameObject("p");
        var kids = Enumerable.Range(0, 5).Select(i => new GameObject("k" + i)).ToArray();
        foreach (var k in kids) k.Transform.SetParent(parent.Transform, worldPositionStays: false);
        kids[1].Transform.SetParent(null);
        EngineObject.DestroyImmediate(kids[3]);
        Assert.Equal(["k0", "k2", "k4"], Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).GameObject.Name));
        // Three children are left, so 3 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.Transform.GetChild(3));
        parent.Transform.Position = new Vector3(2, 0, 0);
        Near(new Vector3(2, 0, 0), kids[4].Transform.Position);
        // k1 left before the parent moved, so it stays at the origin.
        Near(Vector3.Zero, kids[1].Transform.Position);
    }

    // Leaves under a moving parent are not marked when it moves; whatever the moves and reads in between, their
    // world values must equal those of a chain built fresh with the same local values.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_leaf_reads_the_same_world_values_as_a_fresh_chain_after_any_moves_of_its_ancestors(int seed)
    {
        var rng = new Random(seed);
        var top = new GameObject("top").Transform;
        var mid = new GameObject("mid").Transform;
        mid.SetParent(top, false);
        var leaves = new[] { new GameObject("a").Transform, new GameObject("b").Transform };
        foreach (var l in leaves)
        {
            l.SetParent(mid, false);
            l.LocalPosition = new Vector3(0.5f, -0.25f, 1);
        }
        var all = new[] { top, mid, leaves[0], leaves[1] };
        // A number from -2 up to, but not including, 2.
        float R() => (float)rng.NextDouble() * 4 - 2;
        for (int round = 0; round < 200; round++)
        {
            // Index 0 or 1, so only top or mid; the default case below ignores t and moves a leaf
            // instead.
            var t = all[rng.Next(2)];
            switch (rng.Next(5))
            {
                case 0: t.Translate2D(new Vector2(R(), R())); break;
                case 1: t.LocalRotation = rng.Next(0, 4) * 30; break;
                // Stretches x only. Together with a turn further down the chain this can skew the
                // result, which is why the test compares with a fresh chain and not with a simple
                // formula.
                case 2: t.LocalScale = new Vector3(rng.Next(1, 3), 1, 1); break;
                case 3: t.Position = new Vector3(R(), R(), 0); break;
                default: leaves[rng.Next(2)].LocalPosition = new Vector3(R(), R(), 0); break;
            }
            // Read something now and then, so nodes are clean at different moments (the parent before its leaf, too).
            var read = all[rng.Next(all.Length)];
            if (rng.Next(2) == 0) _ = read.Position;
            // Goes on to the comparison in about one round of three, so several moves and reads
            // can pile up before a check.
            if (rng.Next(3) > 0) continue;
            foreach (var l in leaves)
            {
                // These nodes were never read before, so they hold no world value from an earlier
                // round. The leaf copies only its position, since the loop never turns or scales a
                // leaf.
                var freshTop = new GameObject("ft").Transform;
                freshTop.LocalPosition = top.LocalPosition;
                freshTop.LocalRotation = top.LocalRotation;
                freshTop.LocalScale = top.LocalScale;
                var freshMid = new GameObject("fm").Transform;
                freshMid.SetParent(freshTop, false);
                freshMid.LocalPosition = mid.LocalPosition;
                freshMid.LocalRotation = mid.LocalRotation;
                freshMid.LocalScale = mid.LocalScale;
                var fresh = new GameObject("fl").Transform;
                fresh.SetParent(freshMid, false);
                fresh.LocalPosition = l.LocalPosition;
                Near(fresh.Position, l.Position);
                Assert.Equal(fresh.Rotation, l.Rotation, 4);
                Near(fresh.LossyScale, l.LossyScale);
                // Compared exactly, without the tolerance used above: the same local values must
                // give the same matrix to the last bit.
                Assert.Equal(fresh.LocalToWorld, l.LocalToWorld);
            }
        }
    }
}
