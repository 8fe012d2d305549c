using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Game;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Pickups.Summons;
using Lanternfall.Game.Powerups.Passives;

namespace Lanternfall.Bench;

/// <summary>
/// Allies under load: 1,500 roster monsters (kinds without specials, unkillable) steered around a still player, with
/// 40 active summons — 8 orbiting moons, 4 bullet-strengthening lenses and 4 seeking wisps (four moonlight passives),
/// 12 shooting imps, 6 hatched tentacles and 6 thunder coils — and on top snow sprites that seek and burst, called
/// again four times a second — against
/// the same field without allies. Reports the frame's simulation time with summons, the ratio to the plain field and
/// the bytes a frame allocates after warm-up.
/// </summary>
public static class SummonBench
{
    private const int Monsters = 1500;

    /// <summary>Kinds left out of the load, from "without=imp,snow" (to see what each costs).</summary>
    private static readonly HashSet<string> s_without = new(StringComparer.OrdinalIgnoreCase);

    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        foreach (var a in args)
            if (a.StartsWith("without=", StringComparison.Ordinal)) s_without.UnionWith(a[8..].Split(','));
        // The machine's load drifts over seconds: pairs of runs taken close together, and the median of their ratios.
        var plains = new List<double>();
        var loadeds = new List<double>();
        var ratios = new List<double>();
        long alloc = 0;
        int active = 0;
        for (int pair = 0; pair < 5; pair++)
        {
            double plain = Measure(summons: false, out _, out _);
            double loaded = Measure(summons: true, out alloc, out active);
            plains.Add(plain);
            loadeds.Add(loaded);
            ratios.Add(loaded / plain);
        }
        static double Median(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count / 2);
        BenchUtil.Report("summons", "frame_1500_40", Median(loadeds), "ms");
        BenchUtil.Report("summons", "frame_plain", Median(plains), "ms");
        BenchUtil.Report("summons", "ratio", Median(ratios), "");
        BenchUtil.Report("summons", "alloc", alloc, "bytes");
        BenchUtil.Report("summons", "active", active, "");
    }

    private static double Measure(bool summons, out long alloc, out int active)
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1 });
        host.AddSystem(new PhysicsSystem2D());
        host.AddSystem(new Lanternfall.Engine.Input.InputSystem(new Lanternfall.Engine.Input.ScriptedInputDevice(), GameInputMaps.Maps));
        GameSetup.RegisterAll();
        SummonLoad? load = null;
        SceneManager.Register("SummonBench", _ => load = Build(summons));
        SceneManager.LoadSceneNow("SummonBench");
        host.RunFrames(900);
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
        alloc = BenchUtil.BytesPerCall(300, host.RunFrame);
        if (Environment.GetCommandLineArgs().Contains("trace"))
        {
            using var sampler = new AllocationSampler();
            sampler.On = true;
            for (int i = 0; i < 3000; i++) host.RunFrame();
            sampler.On = false;
            foreach (var (type, n) in sampler.Types.OrderByDescending(t => t.Value).Take(12)) Console.WriteLine($"  {type}: {n}");
        }
        active = load?.Active() ?? 0;
        return ms;
    }

    private static SummonLoad Build(bool summons)
    {
        MonsterTemplates.IgnoreMonsterContacts();
        SummonTemplates.SetUpLayers();
        new GameObject("MoveSystem2D").AddComponent<MoveSystem2D>();
        var rig = Lanternfall.Game.Player.PlayerRig.Create(Vector3.Zero, new Lanternfall.Game.Player.PlayerRig.Options
        {
            Gun = Lanternfall.Game.Player.GunData.Load("RevolverData"),
            MaxHP = 5,
        });
        rig.playerHealth!.isInvincible.Flip();
        var player = rig.GameObject;
        var ai = new GameObject("AIController").AddComponent<AIController>();
        ai.followTransform = player.Transform;
        var pooler = ObjectPooler.Create();
        pooler.player = player.Transform;
        StatusSystems.Create();
        var load = new GameObject("SummonLoad").AddComponent<SummonLoad>();
        load.summons = summons;
        load.player = player;
        return load;
    }

    /// <summary>Fills the field, calls the allies and keeps the bursting ones coming.</summary>
    private sealed class SummonLoad : Component
    {
        public bool summons;
        public GameObject? player;
        private readonly List<GameObject> _snow = new(8);
        private int _frame;

        protected override void Start()
        {
            var pool = ObjectPooler.SharedInstance!;
            pool.AddObject(MonsterTemplates.DamagePopupKey, MonsterTemplates.DamagePopupTemplate(), max: 400);
            var kinds = MonsterTemplates.Roster.Where(m => !m.boss && m.special is null && m.specialName.Length == 0).ToList();
            foreach (var data in kinds)
                pool.AddObject(data.name, new Prefab(data.name, go =>
                {
                    MonsterTemplates.Build(go, data);
                    go.GetComponent<Health>()!._maxHP = 10_000_000;
                    go.GetComponent<Health>()!.DeathSpawnObj = Array.Empty<string>();
                }));
            var rng = new Random(5);
            for (int i = 0; i < Monsters; i++)
            {
                float a = (float)rng.NextDouble() * MathF.Tau, r = 3f + 17f * (float)rng.NextDouble();
                pool.GetPooledObject(kinds[i % kinds.Count].name, new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0));
            }
            if (!summons || player is null) return;
            for (int i = 0; i < (s_without.Contains("moon") ? 0 : 4); i++)
                PrefabCatalog.Get(PassiveTemplates.Moonlight).Instantiate(Vector3.Zero, 0f, player.Transform, worldSpace: false);
            foreach (var (key, n) in new[] { (SummonTemplates.Imp, 12), (SummonTemplates.TentacleEgg, 6), (SummonTemplates.StormCoil, 6) })
            {
                if (s_without.Contains(key)) continue;
                pool.AddObject(key, PrefabCatalog.Get(key), -1, 99999, 0);
                for (int i = 0; i < n; i++)
                {
                    float a = i * MathF.Tau / n;
                    var go = pool.GetPooledObject(key, new Vector3(MathF.Cos(a) * 2f, MathF.Sin(a) * 2f, 0f))!;
                    // They stay for the whole measurement.
                    var life = go.GetComponent<TimeToLive>()!;
                    life.lifetime = 1e9f;
                    life.Refresh();
                }
            }
            pool.AddObject(SummonTemplates.SnowSprite, PrefabCatalog.Get(SummonTemplates.SnowSprite), -1, 99999, 0);
        }

        protected override void Update()
        {
            if (!summons || s_without.Contains("snow")) return;
            var pool = ObjectPooler.SharedInstance!;
            // Eight snow sprites: one that bursts is called again, one every quarter second (in play they come two at
            // a time every few seconds; in this crowd they burst at once).
            for (int i = _snow.Count - 1; i >= 0; i--)
                if (!_snow[i].ActiveInHierarchy) _snow.RemoveAt(i);
            if (++_frame % 15 != 0) return;
            if (_snow.Count < 8)
            {
                var go = pool.GetPooledObject(SummonTemplates.SnowSprite, new Vector3(0.5f, 0.5f, 0f));
                if (go is not null) _snow.Add(go);
            }
        }

        public int Active()
        {
            if (player is null) return 0;
            var all = new List<Lanternfall.Game.Core.Seams.ISummon>();
            player.GetComponentsInChildren(all);
            int n = all.Count(s => s.GameObject.ActiveInHierarchy);
            var pool = ObjectPooler.SharedInstance!;
            foreach (var key in new[] { SummonTemplates.Imp, SummonTemplates.TentacleEgg, SummonTemplates.StormCoil, SummonTemplates.SnowSprite })
                n += Math.Max(0, pool.GetPoolActiveCount(key));
            // Wisps leave the player's hierarchy when they start.
            var wisps = new List<SeekerWeapon>();
            FindObjectsOfType(wisps);
            n += wisps.Count(w => w.GameObject.ActiveInHierarchy && w.Transform.Parent is null);
            return n;
        }
    }
}
