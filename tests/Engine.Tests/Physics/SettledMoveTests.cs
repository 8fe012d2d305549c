using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Physics;

/// <summary>A mover pass hands its moved transforms' world pose to the colliders at once (<see cref="Transform.Settle"/>);
/// everything a query or a contact shows must stay as it is without that, in the same order.</summary>
public class SettledMoveTests
{
    // The same seeded script of teleports, steps, scalings, turns, switches, steps and queries, once settling every
    // moved transform at once and once leaving the colliders to the next sync. Returns what queries and contacts showed.
    private static List<string> Run(int seed, bool settle)
    {
        var seen = new List<string>();
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        host.AddSystem(new PhysicsSystem2D(cellSize: 2f));
        var rng = new Random(seed);
        var movers = new List<Transform>();
        for (int i = 0; i < 48; i++)
        {
            var go = new GameObject("m" + i);
            go.Transform.Position = new Vector3(rng.Next(-6, 6), rng.Next(-6, 6), 0);
            var c = go.AddComponent<CircleCollider2D>();
            c.Radius = 0.3f + i % 4 * 0.2f;
            c.IsTrigger = i % 5 == 0;
            if (i % 7 == 0)
            {
                // Two colliders on one transform, one of them off centre.
                var second = go.AddComponent<CircleCollider2D>();
                second.Radius = 0.25f;
                second.Offset = new Vector2(0.7f, 0);
            }
            if (i % 9 == 0)
            {
                // A collider on a child: it follows its parent's moves without being settled itself.
                var child = new GameObject("m" + i + "/child");
                child.Transform.SetParent(go.Transform, false);
                child.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
                child.AddComponent<CircleCollider2D>().Radius = 0.2f;
            }
            if (i % 11 == 0) go.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 0.5f);
            go.AddComponent<ContactRecorder>().Log = seen;
            movers.Add(go.Transform);
        }
        var found = new Collider2D?[32];
        for (int round = 0; round < 400; round++)
        {
            var t = movers[rng.Next(movers.Count)];
            int op = rng.Next(10);
            switch (op)
            {
                case 0: t.Position = new Vector3(rng.Next(-6, 6) + (float)rng.NextDouble(), rng.Next(-6, 6), 0); break;
                case 1: t.LocalScale = new Vector3(0.6f + (float)rng.NextDouble(), 1, 1); break;
                case 2: t.Rotation = rng.Next(0, 360); break;
                case 3:
                    var c = t.GameObject.GetComponent<Collider2D>()!;
                    c.Enabled = !c.Enabled;
                    break;
                case 4: host.Step(Time.FixedDeltaTime); break;
                default:
                    // A mover pass: several movers step, some across cell edges, each settled while at hand; then
                    // some of them move again before the colliders are next synced (a knockback, a teleport).
                    var pass = new List<Transform>();
                    for (int k = 0; k < 8; k++)
                    {
                        var m = movers[rng.Next(movers.Count)];
                        float reach = k % 3 == 0 ? 2.5f : 0.3f;
                        m.Translate2D(new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * reach);
                        if (settle) m.Settle();
                        pass.Add(m);
                    }
                    for (int k = rng.Next(3); k > 0; k--)
                        pass[rng.Next(pass.Count)].Translate2D(new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 3f);
                    break;
            }
            if (settle && op is 0 or 1 or 2) t.Settle();
            var center = new Vector2(rng.Next(-6, 6) + (float)rng.NextDouble(), rng.Next(-6, 6) + (float)rng.NextDouble());
            int n = Physics2D.OverlapCircleAll(center, 1.5f, found);
            seen.Add($"{round}: " + string.Join(",", found.Take(n).Select(x => x!.Name)));
            if (rng.Next(4) == 0) seen.Add($"{round} first: {Physics2D.OverlapCircle(center, 0.8f)?.Name}");
        }
        return seen;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Settling_moved_transforms_changes_no_query_result_order_or_contact(int seed)
    {
        var plain = Run(seed, settle: false);
        var settled = Run(seed, settle: true);
        for (int i = 0; i < Math.Min(plain.Count, settled.Count); i++)
            Assert.True(plain[i] == settled[i], $"line {i}: without settling [{plain[i]}], settled [{settled[i]}]");
        Assert.Equal(plain.Count, settled.Count);
    }

    [Fact]
    public void A_settled_transform_moved_again_before_the_next_sync_is_found_where_it_ended()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        host.AddSystem(new PhysicsSystem2D(cellSize: 2f));
        var go = new GameObject("mover");
        go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        host.Step(Time.FixedDeltaTime);
        var t = go.Transform;
        t.Translate2D(new Vector2(0.1f, 0));
        Assert.Equal(new Vector2(0.1f, 0), t.Settle());
        // Moved again (within its cell, then out of it) without being settled: the colliders must follow.
        t.Translate2D(new Vector2(0.5f, 0));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.1f, 0)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.6f, 0)));
        t.Translate2D(new Vector2(3f, 0));
        t.Settle();
        t.LocalScale = new Vector3(3, 3, 1);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(3.6f + 1.1f, 0)));
    }
}
