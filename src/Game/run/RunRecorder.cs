using System.Numerics;
using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Run;

/// <summary>
/// The run's record for the end-of-run report: damage dealt in every second of run time, kills and live monsters in
/// every minute, level and experience and health at every second, each hit on the player (with what dealt it and
/// from where), damage by source, and the powerups in the order taken. Samples are taken on the run timer's clock,
/// so a paused run records nothing; everything stops when the run ends. Recording allocates only when a list grows
/// or a new source first deals damage.
/// </summary>
public class RunRecorder : Component, ICombatListener
{
    public static RunRecorder? Instance { get => s_instance.Value; private set => s_instance.Value = value; }
    private static readonly HostLocal<RunRecorder?> s_instance = new();

    public GameTimer? gameTimer;
    public Health? playerHealth;
    public PlayerXP? playerXP;

    /// <summary>Damage dealt to monsters in second i of the run.</summary>
    public readonly List<float> damagePerSecond = new(1200);

    /// <summary>Player HP at the end of second i.</summary>
    public readonly List<int> healthPerSecond = new(1200);

    /// <summary>Level plus the fraction of the way to the next, at the end of second i.</summary>
    public readonly List<float> levelPerSecond = new(1200);

    /// <summary>Kills in minute i (monster deaths with the death notification).</summary>
    public readonly List<int> killsPerMinute = new(32);

    /// <summary>Live monsters at the end of minute i (the last entry: at the end of the run).</summary>
    public readonly List<int> liveMonstersPerMinute = new(32);

    public readonly List<PlayerHit> hits = new(64);
    public readonly Dictionary<string, long> damageBySource = new(StringComparer.Ordinal);
    public readonly List<BuildStep> build = new(64);

    public int MaxHP { get; private set; } = 1;

    /// <summary>Seconds of run time recorded.</summary>
    public float Seconds { get; private set; }

    public bool Finished { get; private set; }

    public readonly record struct PlayerHit(float time, int amount, int hpAfter, string source, Vector2 offset);

    public readonly record struct BuildStep(Powerup powerup, int level, float time);

    private float _second;
    private int _killsThisMinute;
    private readonly Action<object?, object?> _onDeath, _onPowerup;

    public RunRecorder()
    {
        _onDeath = (_, _) =>
        {
            if (!Finished) _killsThisMinute++;
        };
        _onPowerup = (sender, _) =>
        {
            if (sender is Powerup p && !Finished) build.Add(new BuildStep(p, Math.Max(1, p.PowerupLevel - 1), Now));
        };
    }

    private float Now => Timer?.timer ?? 0f;

    private GameTimer? Timer => gameTimer is { } t && t ? t : gameTimer = GameTimer.SharedInstance;

    protected override void Awake()
    {
        Instance = this;
        RunReport.Collecting += Collect;
    }

    protected override void OnEnable()
    {
        NotificationCenter.instance.AddObserver(_onDeath, Health.DeathEvent);
        NotificationCenter.instance.AddObserver(_onPowerup, Powerup.AppliedNotifcation);
    }

    protected override void OnDisable()
    {
        NotificationCenter.instance.RemoveObserver(_onDeath, Health.DeathEvent);
        NotificationCenter.instance.RemoveObserver(_onPowerup, Powerup.AppliedNotifcation);
    }

    protected override void OnDestroy()
    {
        RunReport.Collecting -= Collect;
        if (Instance == this) Instance = null;
    }

    public void MonsterHurt(Health victim, int amount, string source)
    {
        if (Finished || amount <= 0) return;
        int i = (int)Now;
        while (damagePerSecond.Count <= i) damagePerSecond.Add(0f);
        damagePerSecond[i] += amount;
        ref long total = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(damageBySource, source, out _);
        total += amount;
    }

    public void PlayerHurt(Health player, int amount, string source, Vector2 from)
    {
        if (Finished || amount <= 0) return;
        var me = player.Transform.Position2D;
        hits.Add(new PlayerHit(Now, amount, player.HP, source, from == Vector2.Zero ? Vector2.Zero : from - me));
    }

    public void MonsterDied(Health victim, Vector3 where) { }

    protected override void LateUpdate()
    {
        if (Finished) return;
        var timer = Timer;
        if (timer is null) return;
        if (!timer.IsPlaying && RunOutcome.Result is not null)
        {
            Finish();
            return;
        }
        while (timer.timer >= _second + 1f) SampleSecond();
    }

    private void SampleSecond()
    {
        _second += 1f;
        int s = (int)_second;
        while (damagePerSecond.Count < s) damagePerSecond.Add(0f);
        var health = playerHealth ?? PlayerController.Instance?.playerHealth;
        healthPerSecond.Add(Math.Max(0, health?.HP ?? 0));
        if (health is not null) MaxHP = Math.Max(MaxHP, health.maxHP);
        levelPerSecond.Add(Level());
        Seconds = _second;
        if (s % 60 == 0) CloseMinute();
    }

    private float Level()
    {
        var xp = playerXP ??= GameController.Instance?.playerXP;
        if (xp is null) return 1f;
        float to = xp.xpToLevel;
        return xp.level + (to > 0 ? Math.Clamp(xp.xp / to, 0f, 1f) : 0f);
    }

    private void CloseMinute()
    {
        killsPerMinute.Add(_killsThisMinute);
        _killsThisMinute = 0;
        liveMonstersPerMinute.Add(BattleStats.LiveMonsters());
    }

    /// <summary>Stops recording: the last partial second and minute are closed with the run's final figures.</summary>
    public void Finish()
    {
        if (Finished) return;
        var timer = Timer;
        float end = timer?.timer ?? _second;
        while (end >= _second + 1f) SampleSecond();
        if (end > _second + 0.01f || healthPerSecond.Count == 0)
        {
            // The last, partial second.
            int s = healthPerSecond.Count + 1;
            while (damagePerSecond.Count < s) damagePerSecond.Add(0f);
            var health = playerHealth ?? PlayerController.Instance?.playerHealth;
            healthPerSecond.Add(Math.Max(0, health?.HP ?? 0));
            levelPerSecond.Add(Level());
        }
        while (damagePerSecond.Count > healthPerSecond.Count) damagePerSecond.RemoveAt(damagePerSecond.Count - 1);
        Seconds = end;
        if (_killsThisMinute > 0 || killsPerMinute.Count == 0 || end > killsPerMinute.Count * 60f + 0.01f) CloseMinute();
        Finished = true;
    }

    /// <summary>The last <paramref name="n"/> hits on the player, newest first.</summary>
    public IEnumerable<PlayerHit> LastHits(int n = 3)
    {
        for (int i = hits.Count - 1, k = 0; i >= 0 && k < n; i--, k++) yield return hits[i];
    }

    /// <summary>Damage by source, largest first.</summary>
    public List<KeyValuePair<string, long>> SourcesByDamage() => damageBySource.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>A compass word for an offset (y up): "N", "NE", ... ; "" when there is none.</summary>
    public static string Compass(Vector2 offset)
    {
        if (offset.LengthSquared() < 1e-6f) return "";
        float deg = MathF.Atan2(offset.Y, offset.X) * 180f / MathF.PI;
        int sector = (int)MathF.Round(((90f - deg) % 360f + 360f) % 360f / 45f) % 8;
        return Directions[sector];
    }

    [ProcessConstant("compass words fixed in code")]
    private static readonly string[] Directions = { "N", "NE", "E", "SE", "S", "SW", "W", "NW" };

    public JsonObject ToJson()
    {
        var o = new JsonObject
        {
            ["seconds"] = Math.Round(Seconds, 2),
            ["damagePerSecond"] = Array(damagePerSecond.Select(v => (double)v)),
            ["killsPerMinute"] = Array(killsPerMinute.Select(v => (double)v)),
            ["liveMonstersPerMinute"] = Array(liveMonstersPerMinute.Select(v => (double)v)),
            ["levelPerSecond"] = Array(levelPerSecond.Select(v => Math.Round(v, 3))),
            ["healthPerSecond"] = Array(healthPerSecond.Select(v => (double)v)),
            ["maxHp"] = MaxHP,
        };
        var hitList = new JsonArray();
        foreach (var h in hits) hitList.Add(Hit(h));
        o["hits"] = hitList;
        var sources = new JsonObject();
        foreach (var (k, v) in SourcesByDamage()) sources[k] = v;
        o["damageBySource"] = sources;
        var steps = new JsonArray();
        foreach (var b in build) steps.Add(new JsonObject { ["key"] = b.powerup.nameStringID.key ?? b.powerup.name, ["level"] = b.level, ["time"] = Math.Round(b.time, 2) });
        o["build"] = steps;
        o["finalStats"] = PowerupRunReport.Stats(PlayerController.Instance);
        var recap = new JsonArray();
        foreach (var h in LastHits()) recap.Add(Hit(h));
        o["deathRecap"] = recap;
        return o;
    }

    private static JsonObject Hit(PlayerHit h) => new()
    {
        ["time"] = Math.Round(h.time, 2),
        ["amount"] = h.amount,
        ["hpAfter"] = h.hpAfter,
        ["source"] = h.source,
        ["from"] = Compass(h.offset),
        ["distance"] = Math.Round(h.offset.Length(), 2),
    };

    private static JsonArray Array(IEnumerable<double> values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(v);
        return a;
    }

    private void Collect() => RunReport.Set("report", ToJson());

    /// <summary>Final stats kept with a past run (null: a live run, read from the player).</summary>
    public JsonObject? storedStats;

    /// <summary>A finished record rebuilt from <see cref="ToJson"/>'s figures (a past run's report); damaged or
    /// missing parts read as empty, and build steps naming no known powerup are left out.</summary>
    public static RunRecorder FromJson(JsonObject o)
    {
        var r = new RunRecorder();
        static IEnumerable<double> Nums(JsonNode? n, int cap = 100_000)
        {
            if (n is not JsonArray a) yield break;
            int i = 0;
            foreach (var v in a)
            {
                if (i++ >= cap) yield break;
                double d = v is JsonValue jv && jv.TryGetValue<double>(out var x) && double.IsFinite(x) ? x : 0;
                yield return d;
            }
        }
        static double Num(JsonNode? n) => n is JsonValue v && v.TryGetValue<double>(out var x) && double.IsFinite(x) ? x : 0;
        r.damagePerSecond.AddRange(Nums(o["damagePerSecond"]).Select(v => (float)Math.Max(0, v)));
        r.killsPerMinute.AddRange(Nums(o["killsPerMinute"]).Select(v => (int)Math.Clamp(v, 0, int.MaxValue)));
        r.liveMonstersPerMinute.AddRange(Nums(o["liveMonstersPerMinute"]).Select(v => (int)Math.Clamp(v, 0, int.MaxValue)));
        r.levelPerSecond.AddRange(Nums(o["levelPerSecond"]).Select(v => (float)Math.Clamp(v, 0, 10000)));
        r.healthPerSecond.AddRange(Nums(o["healthPerSecond"]).Select(v => (int)Math.Clamp(v, 0, 1_000_000)));
        r.MaxHP = (int)Math.Clamp(Num(o["maxHp"]), 1, 1_000_000);
        r.Seconds = (float)Math.Clamp(Num(o["seconds"]), 0, 1e7);
        if (o["hits"] is JsonArray hits)
            foreach (var h in hits.OfType<JsonObject>().Take(10_000))
            {
                string from = (string?)(h["from"] as JsonValue) ?? "";
                int dir = System.Array.IndexOf(Directions, from);
                float dist = (float)Math.Clamp(Num(h["distance"]), 0, 1e6);
                // Only the compass word is kept, so the offset points along its middle.
                var offset = dir < 0 ? Vector2.Zero : new Vector2(MathF.Sin(dir * MathF.PI / 4), MathF.Cos(dir * MathF.PI / 4)) * dist;
                r.hits.Add(new PlayerHit((float)Num(h["time"]), (int)Num(h["amount"]), (int)Num(h["hpAfter"]), (string?)(h["source"] as JsonValue) ?? "", offset));
            }
        if (o["damageBySource"] is JsonObject sources)
            foreach (var (k, v) in sources) r.damageBySource[k] = (long)Math.Max(0, Num(v));
        if (o["build"] is JsonArray steps)
            foreach (var b in steps.OfType<JsonObject>().Take(1000))
            {
                string key = (string?)(b["key"] as JsonValue) ?? "";
                var p = PowerupCatalog.Get(key) ?? PowerupCatalog.All.Values.FirstOrDefault(x => x.nameStringID.key == key);
                if (p is not null) r.build.Add(new BuildStep(p, (int)Math.Max(1, Num(b["level"])), (float)Num(b["time"])));
            }
        r.storedStats = o["finalStats"] as JsonObject is { } st ? (JsonObject)st.DeepClone() : new JsonObject();
        r.Finished = true;
        return r;
    }
}
