namespace Lanternfall.Tests;

/// <summary>
/// Bytes a piece of code allocates on the test thread. A collection started by another thread can hand this thread
/// a new allocation block mid-measurement and show up to one block (about 8 KB) that nothing here allocated, so the
/// least of a few tries is taken: real allocations show in every try.
/// </summary>
internal static class Allocations
{
    public static long Of(Action run, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
