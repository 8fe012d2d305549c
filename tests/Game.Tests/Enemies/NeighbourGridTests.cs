using System.Numerics;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Tests.Enemies;

public sealed class NeighbourGridTests
{
    // The deepest overlap by brute force; random positions make ties practically impossible, so the grid's own
    // tie order does not matter here.
    private static int Brute(List<(Vector2 p, float r)> all, int self, Vector2 pos, float radius)
    {
        int best = -1;
        float bestDepth = 0f;
        for (int i = 0; i < all.Count; i++)
        {
            if (i == self) continue;
            float reach = radius + all[i].r;
            float depth = reach * reach - Vector2.DistanceSquared(all[i].p, pos);
            if (depth > bestDepth)
            {
                bestDepth = depth;
                best = i;
            }
        }
        return best;
    }

    [Theory]
    [InlineData(200, 5f, false)]
    [InlineData(3000, 20f, false)]
    [InlineData(500, 8f, true)]
    public void Finds_the_deepest_overlap_as_a_search_of_every_entry_would(int n, float spread, bool farOutlier)
    {
        var rng = new Random(n);
        var all = new List<(Vector2 p, float r)>();
        for (int i = 0; i < n; i++)
        {
            var p = new Vector2((float)rng.NextDouble() * spread, (float)rng.NextDouble() * spread);
            float r = i % 17 == 0 ? 0.9f : 0.2f + (float)rng.NextDouble() * 0.15f;
            all.Add((p, r));
        }
        // One monster far away makes the grid coarsen its cells instead of spanning millions of them.
        if (farOutlier) all.Add((new Vector2(5000f, -3000f), 0.3f));
        var grid = new NeighbourGrid();
        // Told to expect few: the grid must grow when it meets more (the large-body grid meets what the crowd has).
        grid.Begin(8, 0.4f);
        for (int i = 0; i < all.Count; i++) grid.Add(i, all[i].p, all[i].r);
        grid.Add(-7, new Vector2(float.NaN, 1f), 0.3f); // left out
        grid.Build();
        for (int i = 0; i < all.Count; i++)
        {
            float radius = i % 5 == 0 ? 1.1f : 0.4f;
            float depth = 0f;
            Assert.Equal(Brute(all, i, all[i].p, radius), grid.FindNearestOverlap(i, all[i].p, radius, ref depth));
        }
        float none = 0f;
        Assert.Equal(-1, grid.FindNearestOverlap(-1, new Vector2(-100f, -100f), 0.4f, ref none));
    }
}
