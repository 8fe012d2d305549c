using System.Diagnostics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Run;
using Lanternfall.Engine.UI;

namespace Lanternfall.Bench;

/// <summary>
/// The battle's HUD at its busiest: the real battle scene on its map, a strip of 30 powerups, 400 damage numbers
/// kept alive and the readouts changing. Reports the HUD's own cost per frame (its components' updates, the UI
/// pass over its canvas and the damage numbers' draw collection, measured as the median difference between
/// alternating blocks of frames with the HUD and numbers on and off, so the run's own progress and other load fall
/// on both sides) and the bytes the whole frame allocates after warm-up.
/// </summary>
public static class HudBench
{
    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        Settings.ResetInMemory();
        GameSetup.RegisterAll();
        ObjectPooler.SharedInstance = null;
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1 });
        GameServices.Install(host);
        BattleSetup.Autoplay = true;
        // The real field by default (experience, gems, the run timer); "training" for the stand-in horde.
        BattleSetup.UseTrainingHorde = args.Contains("training");
        BattleSetup.TrainingHordeSize = 200;
        SceneManager.LoadSceneNow(BattleScene.Name);
        host.RunFrames(120);
        PlayerController.Instance!.playerHealth!.isInvincible.Flip();
        var gc = GameController.Instance!;
        var hud = gc.hud!.GetComponent<BattleHud>()!;
        var strip = hud.powerupStrip!;
        var taken = PowerupCatalog.All.Values.Take(30).ToList();
        foreach (var p in taken) strip.Add(p);

        var numbers = new GameObject("Numbers").AddComponent<NumberRain>();
        numbers.target = 400;
        host.RunFrames(600);

        double on = Measure(host);
        long alloc = BenchUtil.BytesPerCall(600, host.RunFrame);
        if (args.Contains("trace"))
        {
            using var sampler = new AllocationSampler { On = true };
            host.RunFrames(6000);
            sampler.On = false;
            foreach (var (type, n) in sampler.Types.OrderByDescending(t => t.Value)) Console.WriteLine($"#   {n,4} {type}");
        }
        int live = numbers.Live;
        gc.hud.SetActive(false);
        host.RunFrames(60);
        double numbersOnly = Measure(host);
        numbers.target = 0;
        numbers.HideAll();
        host.RunFrames(120);
        double off = Measure(host);
        Console.WriteLine($"# strip {strip.Count} icons, live numbers {live}, frame with HUD and numbers {on:0.000} ms, numbers only {numbersOnly:0.000} ms, neither {off:0.000} ms");

        // The same difference from alternating blocks, so load from other processes falls on both sides alike.
        var diffs = new List<double>();
        for (int k = 0; k < 21; k++)
        {
            gc.hud.SetActive(true);
            numbers.target = 400;
            host.RunFrames(30);
            double a = Block(host);
            if (k == 0) Console.WriteLine($"# alternating: live numbers {numbers.Live}");
            gc.hud.SetActive(false);
            numbers.target = 0;
            numbers.HideAll();
            host.RunFrames(30);
            diffs.Add(a - Block(host));
        }
        diffs.Sort();
        Console.WriteLine($"# alternating blocks: HUD and numbers cost {diffs[diffs.Count / 2]:0.000} ms (quartiles {diffs[diffs.Count / 4]:0.000}–{diffs[3 * diffs.Count / 4]:0.000})");
        BenchUtil.Report("hud", "hud_ms_per_frame", Math.Max(0, diffs[diffs.Count / 2]), "ms");
        BenchUtil.Report("hud", "alloc_per_frame", alloc, "bytes");
        BattleSetup.Autoplay = false;
        BattleSetup.UseTrainingHorde = false;
    }

    private static double Block(GameHost host)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 60; i++) host.RunFrame();
        return sw.Elapsed.TotalMilliseconds / 60;
    }

    private static double Measure(GameHost host) => BenchUtil.Median(9, () =>
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 120; i++) host.RunFrame();
        return sw.Elapsed.TotalMilliseconds / 120;
    });

    /// <summary>Keeps <see cref="target"/> damage numbers on screen, re-arming the oldest each frame.</summary>
    private sealed class NumberRain : Component
    {
        public int target;
        private readonly List<DamagePopup> _live = new();
        private int _next;

        public int Live => _live.Count(p => p.GameObject.ActiveSelf);

        protected override void Update()
        {
            var pool = ObjectPooler.SharedInstance;
            if (pool is null || target == 0) return;
            while (_live.Count < target)
            {
                var go = pool.GetPooledObject(Lanternfall.Game.Enemies.MonsterTemplates.DamagePopupKey, new System.Numerics.Vector3(_live.Count % 20 - 10, _live.Count / 20 - 10, 0));
                if (go is null) break;
                var p = go.GetComponent<DamagePopup>()!;
                p.lifetime = 1e9f;
                _live.Add(p);
            }
            // A few numbers change every frame, as hits would change them.
            for (int i = 0; i < 20 && _live.Count > 0; i++)
            {
                var p = _live[_next++ % _live.Count];
                p.Init();
                p.SetText(DamagePopupSpawner.NumberText(_next % 999));
            }
        }

        public void HideAll()
        {
            var pool = ObjectPooler.SharedInstance;
            foreach (var p in _live) pool?.Release(p.GameObject);
            _live.Clear();
        }
    }
}
