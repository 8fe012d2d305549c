using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Run;

/// <summary>One boss of the run: when it came, when it died or the run left it, which specials it used how often.</summary>
public sealed class BossRecord
{
    public required GameObject boss;
    public required string template;
    public Health? health;
    public BossIdentity? identity;
    public float appeared;
    public float? died;

    /// <summary>Run time at which it left play without dying (the run's end), or the last time it was seen alive.</summary>
    public float? ended;
    public readonly Dictionary<string, int> uses = new(StringComparer.Ordinal);

    public bool Alive => died is null && ended is null;
}

/// <summary>
/// Follows the run's bosses from the spawner's notification to their death: the boss HUD reads the live ones, and
/// the run summary gains "bosses" (name, appeared, died or runEnded, specials used with counts, and any of its
/// specials it never got to use) and "monsterSpecials" (the other monsters' special uses by name, once a second). Observes every special use through <see cref="SpecialUse"/> while it lives.
/// </summary>
public class BossTracker : Component, ISpecialUseObserver
{
    private static readonly HostLocal<BossTracker?> s_instance = new();

    public static BossTracker? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public GameTimer? gameTimer;
    public readonly List<BossRecord> records = new();

    private Action<object?, object?>? _onSpawn, _onDeath;
    private float _nextRefresh;
    private bool _usesChanged;

    /// <summary>Raised with the record of a boss as it enters play, and when it dies.</summary>
    public event Action<BossRecord>? Appeared, Died;

    private float Now => (gameTimer ?? GameTimer.SharedInstance)?.timer ?? 0f;

    protected override void Awake()
    {
        Instance = this;
        SpecialUse.Observer = this;
        _onSpawn = (_, arg) => { if (arg is GameObject go) Track(go); };
        _onDeath = (sender, _) => { if (sender is Health h) OnDeath(h); };
        NotificationCenter.instance.AddObserver(_onSpawn, BossSpawner.BossSpawnedEvent);
        NotificationCenter.instance.AddObserver(_onDeath, Health.DeathEvent);
        RunReport.Collecting += Publish;
        Publish();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (ReferenceEquals(SpecialUse.Observer, this)) SpecialUse.Observer = null;
        NotificationCenter.instance.RemoveObserver(_onSpawn, BossSpawner.BossSpawnedEvent);
        NotificationCenter.instance.RemoveObserver(_onDeath, Health.DeathEvent);
        RunReport.Collecting -= Publish;
    }

    public BossRecord Track(GameObject boss)
    {
        var id = boss.GetComponent<BossIdentity>();
        var record = new BossRecord
        {
            boss = boss,
            template = id?.template is { Length: > 0 } t ? t : boss.Name,
            health = boss.GetComponent<Health>(),
            identity = id,
            appeared = Now,
        };
        records.Add(record);
        Appeared?.Invoke(record);
        Publish();
        return record;
    }

    /// <summary>The live record of <paramref name="boss"/>, if it is a tracked boss still in play.</summary>
    public BossRecord? Find(GameObject boss)
    {
        for (int i = records.Count - 1; i >= 0; i--)
            if (records[i].Alive && ReferenceEquals(records[i].boss, boss)) return records[i];
        return null;
    }

    /// <summary>Specials used by monsters that are not tracked bosses (elites, ranged and exploding kinds), by name.</summary>
    public readonly Dictionary<string, int> monsterUses = new(StringComparer.Ordinal);

    public void OnSpecialUsed(AIComponent ai, AISpecial special)
    {
        var record = Find(ai.GameObject);
        if (record is null)
        {
            monsterUses[special.name] = monsterUses.GetValueOrDefault(special.name) + 1;
            _usesChanged = true;
            return;
        }
        record.uses[special.name] = record.uses.GetValueOrDefault(special.name) + 1;
        _usesChanged = true;
    }

    private void OnDeath(Health h)
    {
        var record = Find(h.GameObject);
        if (record is null) return;
        record.died = Now;
        Died?.Invoke(record);
        Publish();
    }

    protected override void LateUpdate()
    {
        bool changed = false;
        foreach (var r in records)
        {
            // A boss that leaves play without its death notification was swept when the run ended.
            if (r.Alive && !r.boss.ActiveInHierarchy)
            {
                r.ended = Now;
                changed = true;
            }
        }
        if (changed) Publish();
        else if (Time.UnscaledTime >= _nextRefresh && (HasLive || _usesChanged)) Publish();
    }

    private bool HasLive
    {
        get
        {
            foreach (var r in records) if (r.Alive) return true;
            return false;
        }
    }

    /// <summary>Writes the records into the run summary: at once when a boss comes, dies or leaves, at most once a
    /// second for special uses and a live boss's time, and when the summary is collected.</summary>
    public void Publish()
    {
        _nextRefresh = (float)Time.UnscaledTime + 1f;
        float now = Now;
        var list = new JsonArray();
        foreach (var r in records)
        {
            var uses = new JsonObject();
            foreach (var (k, v) in r.uses) uses[k] = v;
            var unused = new JsonArray();
            if (r.identity is not null)
                foreach (var s in r.identity.specials)
                    if (!r.uses.ContainsKey(s.name)) unused.Add(s.name);
            var o = new JsonObject
            {
                ["name"] = r.template,
                ["appeared"] = Math.Round(r.appeared, 2),
            };
            if (r.died is { } d) o["died"] = Math.Round(d, 2);
            else
            {
                o["runEnded"] = Math.Round(r.ended ?? now, 2);
                if (r.health is { maxHP: > 0 } h) o["hpLeft"] = Math.Round(Math.Clamp(h.HP / (double)h.maxHP, 0, 1), 3);
            }
            o["specials"] = uses;
            o["unused"] = unused;
            list.Add(o);
        }
        RunReport.Set("bosses", list);
        var others = new JsonObject();
        foreach (var (k, v) in monsterUses) others[k] = v;
        RunReport.Set("monsterSpecials", others);
        _usesChanged = false;
    }
}
