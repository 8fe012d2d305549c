using System.Diagnostics;

namespace Lanternfall.Bench;

/// <summary>Runs a measurement several times after a warm-up and reports the median.</summary>
public static class BenchUtil
{
    public static double Median(int runs, Func<double> measure, int warmups = 2)
    {
        for (int i = 0; i < warmups; i++) measure();
        var results = new double[runs];
        for (int i = 0; i < runs; i++) results[i] = measure();
        Array.Sort(results);
        return results[runs / 2];
    }

    /// <summary>Milliseconds per call of <paramref name="body"/> over <paramref name="iterations"/> calls.</summary>
    public static double MsPerCall(int iterations, Action body)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) body();
        return sw.Elapsed.TotalMilliseconds / iterations;
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="body"/>.</summary>
    public static long BytesPerCall(int iterations, Action body)
    {
        body();
        long a = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - a) / iterations;
    }

    public static void Report(string name, string metric, double value, string unit)
        => Console.WriteLine($"{name}.{metric}: {value:0.####} {unit}");
}

/// <summary>Samples the type names of allocations (the runtime reports one about every 100 KB) while enabled.</summary>
public sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    public readonly Dictionary<string, int> Types = new();
    public bool On;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0) return;
        var name = e.Payload![i]?.ToString() ?? "?";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}
