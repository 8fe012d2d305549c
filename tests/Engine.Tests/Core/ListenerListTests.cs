using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Tests.Core;

public class ListenerListTests
{
    private static List<string> Raise(ref ListenerList<Action<List<string>>> list, List<string> log)
    {
        var (items, count) = list.BeginRaise();
        try
        {
            for (int i = 0; i < count; i++) items[i](log);
        }
        finally
        {
            list.EndRaise();
        }
        return log;
    }

    private sealed class Box
    {
        public ListenerList<Action<List<string>>> List;
    }

    /// <summary>A listener that leaves while it is being called (a reload that ends on the ammo change) is still
    /// called by that raise, not by the next; and leaving on every raise costs nothing after the first.</summary>
    [Fact]
    public void A_listener_leaving_during_each_raise_is_called_that_time_only_and_allocates_nothing()
    {
        var box = new Box();
        var log = new List<string>(64);
        Action<List<string>> stays = l => l.Add("stays");
        Action<List<string>> leaves = null!;
        leaves = l =>
        {
            l.Add("leaves");
            box.List.Remove(leaves);
        };
        Action<List<string>> after = l => l.Add("after");
        for (int round = 0; round < 3; round++)
        {
            if (round == 2) GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            box.List.Add(leaves);
            Raise(ref box.List, log);
            Raise(ref box.List, log);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 0)
            {
                box.List.Add(stays);
                box.List.Add(after);
                continue;
            }
            Assert.Equal(0, bytes);
        }
        // Rounds 1 and 2: [stays, after, leaves] once, then [stays, after].
        Assert.Equal(new[] { "stays", "after", "leaves", "stays", "after" }, log.Skip(log.Count - 5));
    }

    /// <summary>A raise inside a raise sees the listeners as they were when it began; removals made in either
    /// count from the next raise.</summary>
    [Fact]
    public void Nested_raises_each_walk_the_listeners_they_began_with()
    {
        var box = new Box();
        var log = new List<string>();
        Action<List<string>> a = null!, b = null!, c = l => l.Add("c");
        bool nested = false;
        a = l =>
        {
            l.Add("a");
            box.List.Remove(a);
            if (nested) return;
            nested = true;
            l.Add("[");
            Raise(ref box.List, l);
            l.Add("]");
        };
        b = l =>
        {
            l.Add("b");
            box.List.Remove(b);
        };
        box.List.Add(a);
        box.List.Add(b);
        box.List.Add(c);
        Raise(ref box.List, log);
        Assert.Equal("a [ b c ] b c", string.Join(" ", log));
        log.Clear();
        Raise(ref box.List, log);
        Assert.Equal("c", string.Join(" ", log));
        Assert.Equal(1, box.List.Count);
    }
}
