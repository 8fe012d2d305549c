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
/// specials it never got to use) and "monsterSpecials" (the other monsters' special uses by name), made when the
/// summary is read, so following them costs nothing per frame. Observes every special use through
/// <see cref="SpecialUse"/> while it lives.
/// </summary>
public class BossTracker : Component, ISpecialUseObserver
{
    private static readonly HostLocal<BossTracker?> s_instance = new();

    public static BossTracker? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public GameTimer? gameTimer;
    public readonly List<BossRecord> records = new();

    private Action<object?, object?>? _onSpawn, _onDeath;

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
        RunReport.SetLive("bosses", BossesJson);
        RunReport.SetLive("monsterSpecials", OthersJson);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (ReferenceEquals(SpecialUse.Observer, this)) SpecialUse.Observer = null;
        NotificationCenter.instance.RemoveObserver(_onSpawn, BossSpawner.BossSpawnedEvent);
        NotificationCenter.instance.RemoveObserver(_onDeath, Health.DeathEvent);
        // The figures outlive the battle.
        Publish();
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
            return;
        }
        record.uses[special.name] = record.uses.GetValueOrDefault(special.name) + 1;
    }

    private void OnDeath(Health h)
    {
        var record = Find(h.GameObject);
        if (record is null) return;
        record.died = Now;
        Died?.Invoke(record);
    }

    protected override void LateUpdate()
    {
        foreach (var r in records)
        {
            // A boss that leaves play without its death notification was swept when the run ended.
            if (r.Alive && !r.boss.ActiveInHierarchy) r.ended = Now;
        }
    }

    /// <summary>Writes the records into the run summary as they stand now, to stay when this tracker is gone (while it
    /// lives, the summary makes them whenever it is read).</summary>
    public void Publish()
    {
        RunReport.Set("bosses", BossesJson());
        RunReport.Set("monsterSpecials", OthersJson());
    }

    private JsonNode BossesJson()
    {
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
        return list;
    }

    private JsonNode OthersJson()
    {
        var others = new JsonObject();
        foreach (var (k, v) in monsterUses) others[k] = v;
        return others;
    }
}
