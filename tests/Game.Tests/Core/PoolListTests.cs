/*
 * Checks that PoolList keeps its items oldest first through removals, for walking, indexing,
 * First, Last and Count. One test removes chosen items from a list of ten; the other applies
 * 20,000 random steps to the list and to a plain List that serves as the model, then changes the
 * list during a walk. Items have no equality of their own, so the comparisons are by reference.
 */
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Tests.Core;

public sealed class PoolListTests
{
    private sealed class Item(int id)
    {
        public readonly int Id = id;

        public override string ToString() => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static List<Item> Items(int n) => Enumerable.Range(0, n).Select(i => new Item(i)).ToList();

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 9 })]
    [InlineData(new[] { 4, 5, 3 })]
    [InlineData(new[] { 0, 1, 2, 9, 8 })]
    [InlineData(new[] { 1, 3, 5, 7, 0, 9 })]
    public void Removing_anywhere_keeps_the_others_oldest_first_for_walks_and_indexes(int[] removed)
    {
        var items = Items(10);
        var list = new PoolList<Item>();
        foreach (var it in items) list.Add(it);
        foreach (int r in removed) Assert.True(list.Remove(items[r]));
        // Removing an item a second time must report false and change nothing.
        Assert.False(list.Remove(items[removed[0]]));

        var expected = items.Where(it => !removed.Contains(it.Id)).ToList();
        Assert.Equal(expected, list.ToList());
        Assert.Equal(expected.Count, list.Count);
        Assert.Same(expected[0], list.First);
        Assert.Same(expected[^1], list.Last);
        for (int i = 0; i < expected.Count; i++) Assert.Same(expected[i], list[i]);
    }

    [Fact]
    public void Heavy_churn_keeps_order_and_count_and_a_walk_skips_what_is_removed_during_it()
    {
        var rng = new Random(5);
        var list = new PoolList<Item>();
        var model = new List<Item>();
        int next = 0;
        for (int step = 0; step < 20_000; step++)
        {
            // An empty model forces an add; otherwise two draws in three add while there are fewer
            // than 500 items, and at 500 a removal is forced.
            if (model.Count == 0 || rng.Next(3) > 0 && model.Count < 500)
            {
                var it = new Item(next++);
                list.Add(it);
                model.Add(it);
            }
            else
            {
                var it = model[rng.Next(model.Count)];
                model.Remove(it);
                list.Remove(it);
            }
        }
        Assert.Equal(model, list.ToList());

        // Removing the instance just visited and a later one while walking, adding new ones as well.
        var seen = new List<Item>();
        var later = model[model.Count / 2];
        foreach (var it in list)
        {
            seen.Add(it);
            if (seen.Count == 3)
            {
                list.Remove(it);
                list.Remove(later);
                // Items added during the walk must not be visited by it, however many there are.
                for (int i = 0; i < 2000; i++) list.Add(new Item(next++));
            }
        }
        // The third item was visited before it was removed, so it is expected here; only the later
        // one is skipped.
        Assert.Equal(model.Where(it => it != later), seen);
        model.Remove(later);
        model.Remove(seen[2]);
        // The survivors keep their places at the front, with the 2000 new items behind them.
        Assert.Equal(model, list.Take(model.Count));
        Assert.Equal(model.Count + 2000, list.Count);
    }
}
