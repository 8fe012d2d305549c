using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Bench;

/// <summary>
/// The field of a run late in the twenty-minute map: the horde spawner keeping its sessions topped up, the boss
/// spawner, despawning, the wrapping ground, gems dropping and flying, chests and their markers, the run figures,
/// around a stand-in hero whose aura kills (the sample field scene, headless, no drawing). Reports the simulation
/// time of a 60 fps frame with the horde at its late size and the bytes a frame allocates in that steady state.
/// </summary>
public static class SpawnBench
{
    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        bool sample = args.Contains("--sample");
        var times = new List<double>();
        var allocs = new List<double>();
        var live = new List<double>();
        for (int run = 0; run < 4; run++)
        {
            using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 11 + run });
            GameServices.Install(host);
            SelectedMap.MapData = MapCatalog.Find("TwentyMode");
            Lanternfall.Game.GameSetup.RegisterAll();
            SceneManager.LoadSceneNow(FieldSampleScene.SceneName);
            var world = EngineObject.FindObjectOfType<BattleWorld>()!;
            host.RunFrames(2);
            // Late in the run: the biggest sessions are open; a minute of play fills the field.
            world.gameTimer!.timer = 1020f;
            host.RunFrames(60 * 60);
            using var sampler = sample ? new AllocationSampler { On = true } : null;
            double ms = 0;
            long bytes = 0;
            const int frames = 600;
            for (int i = 0; i < frames; i++)
            {
                host.RunFrames(1);
                ms += host.LastSimulationMs;
                bytes += host.LastFrameAllocatedBytes;
            }
            if (run == 0) continue;
            times.Add(ms / frames);
            allocs.Add((double)bytes / frames);
            live.Add(RunFigures.LiveMonsters());
            if (sampler is not null)
                foreach (var (type, n) in sampler.Types.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  alloc sample {type}: {n}");
        }
        times.Sort();
        allocs.Sort();
        live.Sort();
        BenchUtil.Report("spawn", "frame_late_field", times[times.Count / 2], "ms");
        BenchUtil.Report("spawn", "live_monsters", live[live.Count / 2], "monsters");
        BenchUtil.Report("spawn", "alloc_per_frame", allocs[allocs.Count / 2], "bytes");
    }
}
