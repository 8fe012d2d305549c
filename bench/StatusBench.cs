using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Game;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Bench;

/// <summary>
/// The status systems under load: 1,500 roster monsters (the kinds without specials) steered around a still player, all burning (burns renewed
/// continuously), 500 of them frozen, 200 cursed (curses renewed as they strike) and a thunder strike every frame —
/// against the same scene with the systems present but nothing affected. Reports the frame's simulation time with
/// statuses, the ratio to the plain scene and the bytes a frame allocates after warm-up.
/// </summary>
public static class StatusBench
{
    private const int Monsters = 1500, Frozen = 500, Cursed = 200;

    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        double plain = Measure(statuses: false, out long plainAlloc);
        // Frozen monsters skip their steering, which flatters the ratio: the same load without the freezes shows the
        // systems' own cost.
        double noFreeze = Measure(statuses: true, out _, freeze: false);
        if (args.Contains("trace")) Console.WriteLine($"plain alloc: {plainAlloc} bytes");
        double loaded = Measure(statuses: true, out long alloc);
        BenchUtil.Report("status", "frame_1500", loaded, "ms");
        BenchUtil.Report("status", "frame_plain", plain, "ms");
        BenchUtil.Report("status", "ratio", loaded / plain, "");
        BenchUtil.Report("status", "ratio_without_freeze", noFreeze / plain, "");
        BenchUtil.Report("status", "alloc", alloc, "bytes");
    }

    private static double Measure(bool statuses, out long alloc, bool freeze = true)
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(1.0 / 60.0), Seed = 1 });
        host.AddSystem(new PhysicsSystem2D());
        host.AddSystem(new Lanternfall.Engine.Input.InputSystem(new Lanternfall.Engine.Input.ScriptedInputDevice(), GameInputMaps.Maps));
        GameSetup.RegisterAll();
        SceneManager.Register("StatusBench", _ => Build(statuses, freeze));
        SceneManager.LoadSceneNow("StatusBench");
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
        return ms;
    }

    private static void Build(bool statuses, bool freeze)
    {
        MonsterTemplates.IgnoreMonsterContacts();
        new GameObject("MoveSystem2D").AddComponent<MoveSystem2D>();
        // A battle always has its player: the curse reads the gun's damage, effects find it without a search.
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
        var load = new GameObject("StatusLoad").AddComponent<StatusLoad>();
        load.statuses = statuses;
        load.freeze = freeze;
    }

    /// <summary>Fills the field and keeps every status running.</summary>
    private sealed class StatusLoad : Component
    {
        public bool statuses, freeze;
        private readonly List<Health> _live = new(Monsters);
        private int _renew;

        protected override void Start()
        {
            var pool = ObjectPooler.SharedInstance!;
            pool.AddObject(MonsterTemplates.DamagePopupKey, MonsterTemplates.DamagePopupTemplate(), max: 400);
            // Kinds without specials: their attacks spawn and allocate on their own, which is not what is measured.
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
                float a = (float)rng.NextDouble() * MathF.Tau, r = 4f + 16f * (float)rng.NextDouble();
                var go = pool.GetPooledObject(kinds[i % kinds.Count].name, new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0))!;
                _live.Add(go.GetComponent<Health>()!);
            }
            if (!statuses) return;
            foreach (var h in _live) BurnSystem.SharedInstance!.Burn(h.GameObject, 2);
            if (freeze)
                for (int i = 0; i < Frozen; i++) FreezeSystem.SharedInstance!.Freeze(_live[i].GameObject, 1e9f);
        }

        protected override void Update()
        {
            if (!statuses || _live.Count == 0) return;
            // Every burn renewed once in four seconds, a share each frame, so all 1,500 keep burning.
            int perFrame = Monsters / 240 + 1;
            for (int k = 0; k < perFrame; k++)
            {
                _renew = (_renew + 1) % _live.Count;
                BurnSystem.SharedInstance!.Burn(_live[_renew].GameObject, 2);
            }
            var curse = CurseSystem.Instance!;
            for (int i = Frozen; i < Frozen + Cursed; i++)
                if (!curse.IsCursed(_live[i].GameObject)) curse.Curse(_live[i].GameObject);
            ThunderGenerator.SharedInstance!.GenerateAt(_live[GameRandom.Range(0, _live.Count)].GameObject, 3);
        }
    }
}
