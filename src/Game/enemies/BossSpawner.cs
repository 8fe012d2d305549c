using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Places the map's bosses on the run timer's clock: each scheduled boss at its time and offset from the player, or
/// on endless maps a random boss at growing intervals, with growing HP, shorter specials and more distinct affixes.
/// Every boss comes with an arena object at the player's position. The multiplier fields are the difficulty's hooks.
/// </summary>
public class BossSpawner : Component
{
    /// <summary>Posted with the boss's object as argument once a boss is placed and active.</summary>
    public const string BossSpawnedEvent = "BossSpawner.BossSpawnedEvent";

    public Transform? playerTransform;

    /// <summary>Template placed around the player with every boss; its pool key is its name.</summary>
    public Prefab? arenaTemplate;

    public float healthMultiplier = 1f;
    public int enemyDamage = 1;
    public float cooldownRate = 1f;
    public BossSpawnerLvUp bossSpawnerLvUp = new();
    public MapData? _mapdata;
    public readonly List<BossSpawn> _BossSpawnList = new();
    public float nextCreateTime = float.MaxValue;

    public GameTimer? gameTimer;

    /// <summary>Death drops given to every boss (pool keys); null leaves the template's own.</summary>
    public string[]? bossDrops;

    private string[] _endlessKeys = Array.Empty<string>();

    // Drawn one boss ahead, so the banner can name the endless boss that is coming.
    private string _nextEndlessKey = "";
    private readonly List<EnumAffix> _affixCandidates = new(4);

    /// <summary>Bosses placed since loading.</summary>
    public int SpawnedCount { get; private set; }

    /// <summary>Run time of the next boss (scheduled or endless); the largest float when none is to come.</summary>
    public float NextBossTime
    {
        get
        {
            float next = _mapdata is null ? float.MaxValue : nextCreateTime;
            foreach (var b in _BossSpawnList) next = MathF.Min(next, b.timeToSpawn);
            return next;
        }
    }

    /// <summary>Template name of the next boss: the next scheduled one, or the endless boss drawn for the next turn.</summary>
    public string NextBossName
    {
        get
        {
            string name = "";
            float at = float.MaxValue;
            foreach (var b in _BossSpawnList)
                if (b.timeToSpawn < at) (at, name) = (b.timeToSpawn, b.boss);
            return at <= nextCreateTime ? name : _nextEndlessKey;
        }
    }

    private float RunTime => (gameTimer ?? GameTimer.SharedInstance)?.timer ?? 0f;

    public void LoadSpawners(MapData mapData)
    {
        _mapdata = mapData;
        _BossSpawnList.Clear();
        nextCreateTime = float.MaxValue;
        _endlessKeys = Array.Empty<string>();
        _nextEndlessKey = "";
        var pool = ObjectPooler.SharedInstance;
        if (arenaTemplate is not null) pool?.AddObject(arenaTemplate.Name, arenaTemplate, -1, 99999, 2);
        bossDrops = mapData.drops?.boss;

        if (mapData.nMapType == MapType.Endless)
        {
            bossSpawnerLvUp = mapData.bossSpawnerLvUp ?? new BossSpawnerLvUp();
            bossSpawnerLvUp.Lv = 0;
            bossSpawnerLvUp.UpdateState();
            var endless = mapData.endLessBossSpawn ?? new EndLessBossSpawn();
            endless.init();
            _endlessKeys = endless.objectPoolTags;
            _nextEndlessKey = DrawEndlessKey();
            nextCreateTime = BossSchedule.EndlessStart(mapData, BossSchedule.FirstBossAt);
            if (pool is not null)
                foreach (var key in _endlessKeys) HordeSpawner.EnsureRegistered(pool, key);
            return;
        }

        _BossSpawnList.AddRange(BossSchedule.For(mapData, BattleSetup.TimeLimit, BossSchedule.FirstBossAt));
        if (pool is not null)
            foreach (var b in _BossSpawnList) HordeSpawner.EnsureRegistered(pool, b.boss);
    }

    protected override void Update()
    {
        if (_mapdata is null) return;
        float T = RunTime;
        for (int i = _BossSpawnList.Count - 1; i >= 0; i--)
        {
            var b = _BossSpawnList[i];
            if (T < b.timeToSpawn) continue;
            SpawnBoss(b);
            _BossSpawnList.RemoveAt(i);
        }
        if (T >= nextCreateTime)
        {
            nextCreateTime += bossSpawnerLvUp.SpawnCdUp.Value;
            SpawnEndlessBoss();
            bossSpawnerLvUp.Lv += 1;
            bossSpawnerLvUp.UpdateState();
        }
    }

    private Vector3 PlayerPosition => playerTransform is not null ? playerTransform.Position : Vector3.Zero;

    public GameObject? SpawnBoss(BossSpawn b)
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is null || string.IsNullOrEmpty(b.boss)) return null;
        var at = PlayerPosition + b.SpawnOffset;
        var go = pool.GetPooledObject(b.boss, at);
        if (go is null) return null;
        go.Transform.Position = at;
        var health = go.GetComponent<Health>();
        if (health is not null)
        {
            health.maxHP = (int)MathF.Floor(healthMultiplier * b.HP);
            if (bossDrops is not null) health.DeathSpawnObj = bossDrops;
        }
        var ai = go.GetComponent<AIComponent>();
        if (ai is not null)
        {
            ai.damageToPlayer = enemyDamage;
            ai.specialCooldownMultiplier = cooldownRate;
        }
        if (!go.ActiveSelf) go.SetActive(true);
        SpawnedCount++;
        PlaceArena();
        NotificationCenter.instance.PostNotification(BossSpawnedEvent, this, go);
        return go;
    }

    public GameObject? SpawnEndlessBoss()
    {
        var pool = ObjectPooler.SharedInstance;
        var endless = _mapdata?.endLessBossSpawn;
        if (pool is null || endless is null || _endlessKeys.Length == 0) return null;
        var key = _nextEndlessKey.Length > 0 ? _nextEndlessKey : DrawEndlessKey();
        _nextEndlessKey = DrawEndlessKey();
        int a = GameRandom.Range(0, 360);
        float rad = a * MathF.PI / 180f;
        var at = PlayerPosition + new Vector3(MathF.Sin(rad), MathF.Cos(rad), 0f) * endless.SpawnDistanceRadius;
        var go = pool.GetPooledObject(key, at);
        if (go is null) return null;
        go.Transform.Position = at;

        var health = go.GetComponent<Health>();
        if (health is not null)
        {
            // Each boss keeps its own share of the growing hit points (1 for a boss without one).
            float scale = go.GetComponent<BossIdentity>()?.endlessHealthScale ?? 1f;
            health.maxHP = (int)MathF.Floor((bossSpawnerLvUp.healthUp.Value + endless.initHP) * healthMultiplier * scale);
            if (bossDrops is not null) health.DeathSpawnObj = bossDrops;
        }
        var ai = go.GetComponent<AIComponent>();
        if (ai is not null)
        {
            ai.damageToPlayer = enemyDamage;
            ai.specialCooldownMultiplier = cooldownRate * bossSpawnerLvUp.specialcooldownUp.Value;
        }
        var affix = go.GetComponent<Affix>();
        if (affix is not null) AddRandomAffixes(affix, (int)MathF.Floor(bossSpawnerLvUp.AffixUp.Value));
        if (!go.ActiveSelf) go.SetActive(true);
        SpawnedCount++;
        PlaceArena();
        NotificationCenter.instance.PostNotification(BossSpawnedEvent, this, go);
        return go;
    }

    private string DrawEndlessKey() => _endlessKeys.Length == 0 ? "" : _endlessKeys[GameRandom.Range(0, _endlessKeys.Length)];

    /// <summary>Adds up to <paramref name="count"/> distinct affixes, each drawn uniformly from those not yet drawn.</summary>
    public void AddRandomAffixes(Affix affix, int count)
    {
        _affixCandidates.Clear();
        foreach (var e in Enum.GetValues<EnumAffix>()) _affixCandidates.Add(e);
        for (int i = 0; i < count && _affixCandidates.Count > 0; i++)
        {
            int k = GameRandom.Range(0, _affixCandidates.Count);
            var pick = _affixCandidates[k];
            _affixCandidates.RemoveAt(k);
            affix.AddAffixe(pick);
        }
    }

    private void PlaceArena()
    {
        if (arenaTemplate is null) return;
        var pool = ObjectPooler.SharedInstance;
        var arena = pool?.GetPooledObject(arenaTemplate.Name, PlayerPosition);
        if (arena is not null) arena.Transform.Position = PlayerPosition;
    }
}
