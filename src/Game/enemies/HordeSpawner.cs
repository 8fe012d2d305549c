using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Runs the map's spawn sessions on the run timer's clock: each session inside its window queues batches of its
/// kinds while fewer than its maximum are alive, and at most <see cref="FrameSpawnCount"/> queued monsters are placed
/// per frame on a circle around the player. The schedule repeats as rounds; on endless maps the level curves follow
/// run time. The multiplier fields are the difficulty's hooks.
/// </summary>
public class HordeSpawner : Component
{
    public const int FrameSpawnCount = 5;

    public Transform? playerTransform;

    /// <summary>Distance from the player at which monsters appear.</summary>
    public float spawnRadius = 20f;

    public float spawnRateMulitplier = 1f;
    public float healthMultiplier = 1f;
    public float eliteHealthMultiplier = 1f;
    public int enemyDamage = 1;
    public int eliteDamage = 1;
    public float speedMultiplier = 1f;
    public float eliteSpeedMultiplier = 1f;

    public readonly List<SpawnSession> activeSpawners = new();
    public readonly Dictionary<SpawnSession, int> SpawnDic = new();
    public readonly Queue<SpawnSession> SpawnQueue = new();
    public SpawnerLvUp spawnerLvUp = new();
    public float CurRoundStartTime;
    public float RoundTime;
    public MapData? _currMapData;
    public readonly List<SpawnSession> _spawnSessionCreateData = new();

    /// <summary>The run's clock; the scene's timer when not set.</summary>
    public GameTimer? gameTimer;

    /// <summary>Death drops given to normal and elite monsters (pool keys); null leaves the template's own.</summary>
    public string[]? normalDrops, eliteDrops;

    /// <summary>Drops of normal monsters whose session HP is at least <see cref="strongHP"/>.</summary>
    public string[]? strongDrops;

    public int strongHP = int.MaxValue;

    /// <summary>Normal monsters carry <see cref="heartKey"/> on top of their drops with this chance.</summary>
    public float heartChance;

    public string? heartKey;

    private string[]? _normalDropsWithHeart, _strongDropsWithHeart;

    /// <summary>Monsters placed since loading (for reports and tests).</summary>
    public int SpawnedCount { get; private set; }

    public bool IsLoaded => _currMapData is not null;

    private float RunTime => (gameTimer ?? GameTimer.SharedInstance)?.timer ?? 0f;

    public void LoadSpawners(MapData mapData)
    {
        _currMapData = mapData;
        RoundTime = 0f;
        foreach (var s in mapData.spawnSessions) RoundTime = MathF.Max(RoundTime, s.startTime + s.duration);
        _spawnSessionCreateData.Clear();
        activeSpawners.Clear();
        SpawnQueue.Clear();
        StartRound();
        CurRoundStartTime = 0f;
        spawnerLvUp = mapData.spawnerLvUp ?? new SpawnerLvUp();
        spawnerLvUp.Init();
        var loadClock = System.Diagnostics.Stopwatch.StartNew();
        RegisterTemplates(mapData, spawnerLvUp.MaxNumsUp.Value);
        RunReport.Set("monsterPoolsMs", Math.Round(loadClock.Elapsed.TotalMilliseconds, 1));
        SetDrops(mapData.drops);
    }

    /// <summary>Sets the death drops of the monsters placed from now on.</summary>
    public void SetDrops(MapDrops? drops)
    {
        if (drops is null) return;
        normalDrops = drops.normal;
        eliteDrops = drops.elite;
        heartKey = string.IsNullOrEmpty(drops.heart) ? null : drops.heart;
        heartChance = drops.heartChance;
        strongDrops = drops.strong is { Length: > 0 } ? drops.strong : null;
        strongHP = strongDrops is null ? int.MaxValue : drops.strongHP;
        _normalDropsWithHeart = heartKey is not null && normalDrops is not null ? [.. normalDrops, heartKey] : null;
        _strongDropsWithHeart = heartKey is not null && strongDrops is not null ? [.. strongDrops, heartKey] : null;
    }

    private void StartRound()
    {
        CurRoundStartTime += RoundTime;
        if (_currMapData is null) return;
        foreach (var s in _currMapData.spawnSessions)
        {
            s.init();
            _spawnSessionCreateData.Add(s);
        }
    }

    // Monster keys are template names: a key the pool does not know yet is registered from the catalog.
    private static void RegisterTemplates(MapData map, float capFactor)
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is null) return;
        foreach (var s in map.spawnSessions)
        {
            foreach (var key in SpawnSession.SplitKeys(s.objectPoolTag)) EnsureRegistered(pool, key, PeakAlive(map, key, capFactor));
        }
        // The physics gets room for the crowd made here and the gems, bullets and effects beside it.
        int crowd = 0;
        foreach (var p in pool.MonsterPoolList) crowd += p.countAll;
        Lanternfall.Engine.Physics.PhysicsSystem2D.Active?.Reserve(crowd + PickupAndShotColliders);
        // And the drawing: a monster draws its body and shadow and more, a bullet its sprite and trail.
        Lanternfall.Engine.Rendering.Renderer.Reserve(3 * crowd + 2 * PickupAndShotColliders);
    }

    /// <summary>Colliders of everything but monsters a busy battle has at once (gems up to their bound, bullets,
    /// hearts, chests, effects), reserved in the physics at load with the crowd.</summary>
    public const int PickupAndShotColliders = 2048;

    /// <summary>Monsters of each kind made while the battle loads at the least (each costs a few KB); a kind the
    /// schedule lets grow larger gets up to <see cref="MaxWarmMonsters"/>, so the crowd of a whole run needs no new
    /// instance in the middle of play.</summary>
    public const int WarmMonsters = 40, MaxWarmMonsters = 400;

    /// <summary>
    /// The most monsters of kind <paramref name="key"/> the schedule lets live at one time: at each session's start,
    /// the caps of the running sessions that place that kind, added (each cap counts every kind of its session, so
    /// this bounds the kind from above while monsters of ended sessions are not left over), kept within
    /// <see cref="WarmMonsters"/>…<see cref="MaxWarmMonsters"/>.
    /// </summary>
    public static int PeakAlive(MapData map, string key, float capFactor = 1f)
    {
        int peak = 0;
        foreach (var at in map.spawnSessions)
        {
            int sum = 0;
            foreach (var s in map.spawnSessions)
                if (s.startTime <= at.startTime && at.startTime < s.startTime + s.duration && Places(s, key)) sum += s.maximum;
            peak = Math.Max(peak, sum);
        }
        float scaled = peak * (float.IsFinite(capFactor) && capFactor > 0 ? capFactor : 1f);
        return (int)Math.Clamp(MathF.Ceiling(scaled), WarmMonsters, MaxWarmMonsters);
    }

    private static bool Places(SpawnSession s, string key)
    {
        foreach (var k in SpawnSession.SplitKeys(s.objectPoolTag))
            if (k == key) return true;
        return false;
    }

    internal static void EnsureRegistered(ObjectPooler pool, string key, int warm = WarmMonsters)
    {
        if (pool.GetPoolActiveCount(key) != int.MinValue) return;
        var prefab = FindTemplate(key);
        if (prefab is null)
        {
            EngineLog.Error($"No monster template named '{key}'");
            return;
        }
        pool.AddObject(key, prefab, -1, 99999, warm);
        // The status systems give a monster its mark the first time they touch it; the ones made now carry it from
        // the start, so a burn or a freeze adds no component in the middle of play.
        if (pool.PoolMap.GetPool(key) is { } made)
            foreach (var go in made.m_Stack)
                if (go.GetComponent<Health>() is not null) StatusMark.Of(go);
    }

    /// <summary>A template by name: the catalog's, else one made from the monster roster (and then catalogued).</summary>
    public static Prefab? FindTemplate(string name)
    {
        if (PrefabCatalog.TryGet(name, out var prefab)) return prefab;
        foreach (var monster in MonsterTemplates.Roster)
            if (monster.name == name) return PrefabCatalog.Register(MonsterTemplates.Create(monster));
        return null;
    }

    protected override void Update()
    {
        if (_currMapData is null) return;
        float T = RunTime;
        if (_currMapData.nMapType == MapType.Endless) spawnerLvUp.UpdateTime(T);
        float r = T - CurRoundStartTime;

        for (int i = _spawnSessionCreateData.Count - 1; i >= 0; i--)
        {
            var s = _spawnSessionCreateData[i];
            if (r < s.startTime) continue;
            activeSpawners.Add(s);
            s.timer = 0f;
            _spawnSessionCreateData.RemoveAt(i);
        }
        for (int i = activeSpawners.Count - 1; i >= 0; i--)
        {
            var s = activeSpawners[i];
            if (r >= s.startTime + s.duration) activeSpawners.RemoveAt(i);
        }

        float dt = Time.DeltaTime;
        var pool = ObjectPooler.SharedInstance;
        for (int i = 0; i < activeSpawners.Count; i++)
        {
            var s = activeSpawners[i];
            s.timer -= dt;
            if (s.timer >= 0f) continue;
            int alive = AliveCount(pool, s);
            if (alive < (int)MathF.Floor(spawnerLvUp.MaxNumsUp.Value * s.maximum))
            {
                int n = (int)MathF.Floor(spawnRateMulitplier * s.numPerSpawn * spawnerLvUp.NumPerWpawnUp.Value);
                for (int k = 0; k < n; k++) SpawnQueue.Enqueue(s);
            }
            s.timer += s.spawnCooldown * spawnerLvUp.SpawnCdUp.Value;
        }

        int q = Math.Min(SpawnQueue.Count, FrameSpawnCount);
        for (int k = 0; k < q; k++)
        {
            var s = SpawnQueue.Dequeue();
            var keys = s.objectPoolTags;
            if (keys.Length == 0) continue;
            Spawn(keys[GameRandom.Range(0, keys.Length)], s.HP, s.isElite);
        }

        if (r > RoundTime) StartRound();
    }

    /// <summary>Live monsters of the session's kinds; keys the pool does not know add nothing.</summary>
    public static int AliveCount(ObjectPooler? pool, SpawnSession s)
    {
        if (pool is null) return 0;
        int alive = 0;
        foreach (var key in s.objectPoolTags)
        {
            int c = pool.GetPoolActiveCount(key);
            if (c > 0) alive += c;
        }
        return alive;
    }

    /// <summary>Places one monster of <paramref name="objectPoolTag"/> on the spawn circle; skipped when the pool has none to give.</summary>
    public GameObject? Spawn(string objectPoolTag, int HP, bool isElite)
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is null) return null;
        Vector3 center = playerTransform is not null ? playerTransform.Position : Vector3.Zero;
        Vector2 dir = GameRandom.InsideUnitCircle;
        dir = dir.LengthSquared() > 1e-12f ? Vector2.Normalize(dir) : Vector2.UnitX;
        var at = new Vector3(center.X + dir.X * spawnRadius, center.Y + dir.Y * spawnRadius, center.Z);
        // Placed by the pool before it is switched on.
        var go = pool.GetPooledObject(objectPoolTag, at);
        if (go is null) return null;

        var health = go.GetComponent<Health>();
        if (health is not null)
        {
            float m = isElite ? eliteHealthMultiplier : healthMultiplier;
            health.maxHP = (int)MathF.Floor(m * HP * spawnerLvUp.healthUp.Value);
            string[]? drops;
            if (isElite) drops = eliteDrops;
            else
            {
                bool strong = HP >= strongHP;
                bool heart = heartChance > 0f && GameRandom.Value < heartChance;
                drops = strong ? (heart ? _strongDropsWithHeart : strongDrops) : (heart ? _normalDropsWithHeart : normalDrops);
            }
            if (drops is not null) health.DeathSpawnObj = drops;
        }
        var ai = go.GetComponent<AIComponent>();
        if (ai is not null)
        {
            ai.damageToPlayer = isElite ? eliteDamage : enemyDamage;
            float sp = (isElite ? eliteSpeedMultiplier : speedMultiplier) * spawnerLvUp.MovespeedUp.Value;
            ai.maxMoveSpeed = ai.baseMaxMoveSpeed * sp;
            ai.acceleration = ai.baseAcceleration * sp;
        }
        if (!go.ActiveSelf) go.SetActive(true);
        SpawnedCount++;
        return go;
    }
}
