using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Meta;

/// <summary>
/// Applies the chosen darkness level when the battle starts (after the map initialiser has loaded the spawners):
/// every modifier from level 0 up to the chosen one, in order, on the horde spawner, the boss spawner and the game.
/// Endless and temple maps are always played at level 0. The late-run damage modifiers are checked every frame.
/// </summary>
public class DifficultyInitializer : Component
{
    public HordeSpawner? hordeSpawner;
    public BossSpawner? bossSpawner;
    public GameController? gameController;
    public PlayerXP? playerXP;
    public GameTimer? gameTimer;
    public MapInitializer? mapInitializer;
    public DifficultyModList? modList;

    private readonly List<EnemyDamageModifierAfterTime> _pending = new();

    /// <summary>The level applied, once started.</summary>
    public int AppliedLevel { get; private set; } = -1;

    private readonly Action _collect;

    public DifficultyInitializer() => _collect = Collect;

    protected override void OnDestroy() => RunReport.Collecting -= _collect;

    /// <summary>The run's length in run-timer seconds (how long the player survived) and the limit it played to.</summary>
    private void Collect()
    {
        var timer = gameTimer ?? GameTimer.SharedInstance;
        if (timer is null) return;
        RunReport.Set("runTime", timer.timer);
        RunReport.Set("timeLimit", timer.timeLimit < float.MaxValue ? timer.timeLimit : -1);
    }

    protected override void Start()
    {
        RunReport.Collecting += _collect;
        var map = mapInitializer?.CurrentMap ?? mapInitializer?.overrideMap ?? MapInitializer.ResolveMap(mapInitializer?.defaultMap);
        if (BattleSetup.Darkness >= 0) Loadout.difficultyLevel = BattleSetup.Darkness;
        if (map.nMapType is MapType.Endless or MapType.Temple) Loadout.difficultyLevel = 0;
        ApplyDifficulty(Loadout.difficultyLevel);
    }

    /// <summary>Applies levels 0 to <paramref name="level"/> (clamped to the authored levels).</summary>
    public void ApplyDifficulty(int level)
    {
        modList ??= DifficultyModList.Default;
        gameController ??= GameController.Instance;
        var mods = modList.mods;
        level = Math.Clamp(level, 0, Math.Max(0, mods.Count - 1));
        AppliedLevel = level;
        _pending.Clear();
        for (int i = 0; i <= level && i < mods.Count; i++)
        {
            var m = mods[i];
            if (m is null) continue;
            if (hordeSpawner is not null) m.ModifyHordeSpawner(hordeSpawner);
            if (bossSpawner is not null) m.ModifyBossSpawner(bossSpawner);
            m.ModifyGame(gameController, playerXP);
            if (m is EnemyDamageModifierAfterTime late) _pending.Add(late);
        }
        Report();
    }

    protected override void Update()
    {
        if (_pending.Count == 0 || hordeSpawner is null) return;
        var timer = gameTimer ?? GameTimer.SharedInstance;
        if (timer is null) return;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (!_pending[i].IsDue(timer)) continue;
            _pending[i].Activate(hordeSpawner);
            _pending.RemoveAt(i);
            RunReport.Set("darknessLateDamageAt", timer.timer);
        }
    }

    /// <summary>The run summary: the level and what it set on the spawners and the game.</summary>
    private void Report()
    {
        RunReport.Set("darkness", AppliedLevel);
        var o = new JsonObject();
        if (hordeSpawner is { } h)
        {
            o["healthMultiplier"] = Math.Round(h.healthMultiplier, 4);
            o["speedMultiplier"] = Math.Round(h.speedMultiplier, 4);
            o["spawnRateMulitplier"] = Math.Round(h.spawnRateMulitplier, 4);
            o["eliteHealthMultiplier"] = Math.Round(h.eliteHealthMultiplier, 4);
            o["eliteSpeedMultiplier"] = Math.Round(h.eliteSpeedMultiplier, 4);
            o["eliteDamage"] = h.eliteDamage;
            o["enemyDamage"] = h.enemyDamage;
        }
        if (bossSpawner is { } b)
        {
            o["bossHealthMultiplier"] = Math.Round(b.healthMultiplier, 4);
            o["bossDamage"] = b.enemyDamage;
            o["bossCooldownRate"] = Math.Round(b.cooldownRate, 4);
        }
        if (playerXP is not null) o["xpFactor"] = Math.Round(playerXP.xpMultiplier.Modify(1f), 4);
        if (gameController is not null) o["numPowerupChoices"] = gameController.numPowerupChoices;
        int late = 0;
        foreach (var p in _pending) late += p.additionalDamage;
        if (late > 0) o["lateEnemyDamage"] = late;
        RunReport.Set("darknessModifiers", o);
    }
}
