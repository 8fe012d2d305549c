namespace Lanternfall.Bench;

/// <summary>
/// A real headless autoplayed battle (the game's own launcher, TwentyMode by default) with the types of its
/// allocations sampled: the run summary's allocation and spike figures, and which types make them.
/// Usage: realrun [SECONDS] [MAP]
/// </summary>
public static class RealRunBench
{
    public static void Run(string[] args)
    {
        string seconds = args.FirstOrDefault(a => double.TryParse(a, System.Globalization.CultureInfo.InvariantCulture, out _)) ?? "240";
        string map = args.FirstOrDefault(a => a.EndsWith("Mode", StringComparison.Ordinal)) ?? "TwentyMode";
        string dir = Path.Combine(Path.GetTempPath(), $"lanternfall-realrun-{Environment.ProcessId}");
        using var sampler = new AllocationSampler { On = true };
        int code = GameLauncher.Run(new[] { "--headless", "--map", map, "--autoplay", "--seed", "3", "--seconds", seconds, "--data-dir", dir });
        sampler.On = false;
        Console.WriteLine($"# exit {code}; sampled allocation types (one sample about every 100 KB):");
        foreach (var (type, n) in sampler.Types.OrderByDescending(t => t.Value).Take(25)) Console.WriteLine($"#   {n,5} {type}");
    }
}
