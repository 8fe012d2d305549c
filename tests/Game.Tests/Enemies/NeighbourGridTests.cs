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

    // Ties go to the entry met first: rows upward, cells left to right, a cell's entries in the order added; a
    // query never answers itself, wherever it stands in its run.
    [Theory]
    [InlineData(new[] { 0.5f, 0f, -0.5f, 0f, 0f, 0.5f, 0f, -0.5f }, 1)]    // four at one depth: the lowest row's left cell's first
    [InlineData(new[] { 0.5f, 0f, -0.5f, 0f }, 1)]                          // one row: the left cell's
    [InlineData(new[] { 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f }, 0)]          // one point: the first added
    [InlineData(new[] { 0.5f, 0f, 0.1f, 0.1f, 0.2f, 0f, 0.1f, 0.1f, 0.05f, 0f }, 4)] // nearest beats all before it
    public void Ties_go_to_the_entry_met_first_and_a_query_never_finds_itself(float[] xy, int expected)
    {
        var grid = new NeighbourGrid();
        grid.Begin(16, 0.4f);
        // The querying entry itself sits among the others, on the query point (cells are 0.65 wide).
        for (int i = 0; i < xy.Length / 2; i++)
        {
            if (i == Math.Min(2, xy.Length / 2 - 1)) grid.Add(99, Vector2.Zero, 0.25f);
            grid.Add(i, new Vector2(xy[2 * i], xy[2 * i + 1]), 0.25f);
        }
        grid.Build();
        float depth = 0f;
        Assert.Equal(expected, grid.FindNearestOverlap(99, Vector2.Zero, 0.4f, ref depth));
    }

    [Fact]
    public void A_rebuilt_grid_forgets_the_entries_of_the_build_before()
    {
        var grid = new NeighbourGrid();
        var p = new Vector2(10f, 10f);
        grid.Begin(64, 0.4f);
        for (int i = 0; i < 40; i++) grid.Add(1000 + i, p, 0.25f);
        grid.Build();
        // Fewer entries now; the query point's cell is the last one and holds only the querying entry.
        grid.Begin(64, 0.4f);
        grid.Add(1, Vector2.Zero, 0.25f);
        grid.Add(2, new Vector2(4f, 4f), 0.25f);
        grid.Add(3, p, 0.25f);
        grid.Build();
        float depth = 0f;
        Assert.Equal(-1, grid.FindNearestOverlap(3, p, 0.4f, ref depth));
        depth = 0f;
        Assert.Equal(3, grid.FindNearestOverlap(-1, p + new Vector2(0.1f, 0f), 0.4f, ref depth));
    }
}
