/*
 * Checks that CodeWarmup.PrepareInstantiations compiles the generic list and dictionary code a
 * type calls before that type first runs. Two classes take the same steps over two different
 * structs; only one is warmed, and CompiledDuring counts what the JIT compiles on the current
 * thread while each runs.
 */
using System.Runtime;
using System.Runtime.CompilerServices;
using Lanternfall.Engine.Platform;
using Xunit;

namespace Lanternfall.Engine.Tests.Platform;

public class CodeWarmupTests
{
    // Plain fields: the structs have no methods of their own to compile.
    private struct Cell
    {
        public int A;
    }

    private struct OtherCell
    {
        public int A;
    }

    // The same code over two value types that nothing else in the process uses: one is warmed, the other shows
    // that the count below does see first-call compiling.
    private static class Warmed
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Run()
        {
            var list = new List<Cell>();
            list.Add(new Cell { A = 1 });
            list[0] = new Cell { A = list[0].A + 1 };
            var map = new Dictionary<long, Cell> { [5] = list[0] };
            map.Remove(5);
            list.RemoveAt(0);
            // Both collections are empty again here, so the sum is 0, which CompiledDuring
            // asserts.
            return list.Count + map.Count;
        }
    }

    private static class Cold
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Run()
        {
            var list = new List<OtherCell>();
            list.Add(new OtherCell { A = 1 });
            list[0] = new OtherCell { A = list[0].A + 1 };
            var map = new Dictionary<long, OtherCell> { [5] = list[0] };
            map.Remove(5);
            list.RemoveAt(0);
            return list.Count + map.Count;
        }
    }

    private static long CompiledDuring(Func<int> run)
    {
        // Compiles the body of Run itself up front, so the count covers only the methods it calls.
        RuntimeHelpers.PrepareMethod(run.Method.MethodHandle);
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = run();
        // The difference is taken before the assertion, whose own first-call compiling would
        // otherwise be counted too.
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(0, result);
        return compiled;
    }

    [Fact]
    public void Generic_code_over_value_types_that_a_type_calls_is_compiled_before_its_first_call()
    {
        CodeWarmup.PrepareInstantiations(typeof(Warmed));
        Assert.Equal(0, CompiledDuring(Warmed.Run));
        Assert.True(CompiledDuring(Cold.Run) >= 5, "without the warm-up the lists' and dictionaries' methods compile at their first call");
    }
}
