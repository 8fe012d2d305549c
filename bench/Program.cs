/*
 * Runs one benchmark per process, chosen by the first argument regardless of case. The remaining
 * arguments go to its Run method as options, so "horde trace" calls HordeBench.Run with just
 * "trace". A missing or unknown name prints the usage and exits with 2.
 */
using Lanternfall.Bench;

// Benchmarks by name: dotnet run -c Release --project bench -- NAME [NAME...]
var benches = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["host"] = HostBench.Run,
    ["battle"] = BattleBench.Run,
    ["collect"] = CollectBench.Run,
    ["steering"] = SteeringBench.Run,
    ["combat"] = CombatBench.Run,
    ["horde"] = HordeBench.Run,
    ["render"] = RenderBench.Run,
    ["bus"] = BusBench.Run,
    ["pool"] = PoolBench.Run,
    ["tweens"] = TweenBench.Run,
    ["input"] = InputBench.Run,
    ["audio"] = AudioBench.Run,
    ["localization"] = LocalizationBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["ui"] = UIBench.Run,
    ["hud"] = HudBench.Run,
    ["projectiles"] = ProjectileBench.Run,
    ["save"] = SaveBench.Run,
    ["spawn"] = SpawnBench.Run,
    ["status"] = StatusBench.Run,
    ["realrun"] = RealRunBench.Run,
    ["startup"] = StartupBench.Run,
    ["summons"] = SummonBench.Run,
    ["fuzz"] = FuzzBench.Run,
    ["replay"] = ReplayBench.Run,
};

// The length test must come first, since args[0] would throw on an empty array.
if (args.Length == 0 || !benches.ContainsKey(args[0]))
{
    Console.Error.WriteLine($"usage: bench NAME   (one of: {string.Join(", ", benches.Keys)})");
    return 2;
}
// Benchmarks never touch the player's settings or profile.
Lanternfall.Engine.Platform.AppPaths.UseSingleFolder(Path.Combine(Path.GetTempPath(), $"lanternfall-bench-{Environment.ProcessId}"));
// Runs after the folder switch above, whose process id keeps simultaneous runs apart. With only a
// name given, the slice is an empty array.
benches[args[0]](args[1..]);
return 0;
