using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Bench;

/// <summary>
/// The horde sandbox scene headless (drawing collected and sorted, not rasterised): the roster's monsters kept at
/// N around a walking hero with a damaging aura and knockback pulses, contacts, deaths, respawns and damage numbers.
/// Reports simulation time per frame and bytes per frame after warm-up.
/// </summary>
public static class HordeBench
{
    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        foreach (int n in new[] { 1500, 3000 })
        {
            using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1 });
            host.AddSystem(new PhysicsSystem2D());
            // "no-outline": the monsters without their shared outline ring (the option's cost is the difference).
            Lanternfall.Game.UI.Options.OutlineMaterial.Monsters.SetOutlineAlpha(args.Contains("no-outline") ? 0f : 1f);
            SceneManager.Register("HordeBench", _ => HordeSampleScene.Create(n));
            SceneManager.LoadSceneNow("HordeBench");
            host.RunFrames(1200);
            double ms = BenchUtil.Median(7, () =>
            {
                double sum = 0;
                for (int i = 0; i < 60; i++)
                {
                    host.RunFrame();
                    sum += host.LastSimulationMs;
                }
                return sum / 60;
            });
            long alloc = BenchUtil.BytesPerCall(300, host.RunFrame);
            if (args.Contains("trace"))
            {
                var pools = ObjectPooler.SharedInstance!.PoolMap.poolDic;
                var counts = pools.ToDictionary(p => p.Key, p => p.Value.countAll);
                var hist = new List<long>();
                for (int i = 0; i < 300; i++)
                {
                    host.RunFrame();
                    if (host.LastFrameAllocatedBytes > 0) hist.Add(host.LastFrameAllocatedBytes);
                }
                Console.WriteLine($"frames with allocation: {hist.Count}/300: {string.Join(",", hist.Take(40))}");
                foreach (var p in pools) if (p.Value.countAll != counts[p.Key]) Console.WriteLine($"  pool {p.Key} grew {counts[p.Key]} -> {p.Value.countAll}");
            }
            BenchUtil.Report("horde", $"sim_{n}", ms, "ms");
            BenchUtil.Report("horde", $"alloc_{n}", alloc, "bytes");
            BenchUtil.Report("horde", $"live_{n}", AIController.SharedInstance?.aiCout ?? 0, "monsters");
        }
    }
}
