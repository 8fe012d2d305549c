using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The run's figures for the run summary: live monsters, kills, player level and HP at every full minute of run
/// time ("perMinute"), the peak of live monsters and the simulation time of the frame it was reached. The figures are
/// kept as numbers and made into the summary's nodes only when it is read (nothing is allocated per frame or minute).
/// </summary>
public class RunFigures : Component
{
    public PlayerXP? playerXP;
    public Health? playerHealth;
    public GameTimer? gameTimer;

    /// <summary>Also log each minute's line.</summary>
    public bool logMinutes = true;

    public int Kills { get; private set; }
    public int PeakLiveMonsters { get; private set; }
    public double SimMsAtPeak { get; private set; }
    public int MinutesRecorded => _minutes.Count;

    private readonly record struct Minute(int Number, int Live, int Kills, int Level, int Hp);

    // A 20-minute run and more without growing.
    private readonly List<Minute> _minutes = new(64);
    private Action<object?, object?>? _onDeath;
    private int _nextMinute = 1;

    protected override void Awake()
    {
        _onDeath = (sender, _) =>
        {
            if (sender is Health h && !h.IsPlayer) Kills++;
        };
        NotificationCenter.instance.AddObserver(_onDeath, Health.DeathEvent);
        RunReport.SetLive("perMinute", MinutesJson);
    }

    protected override void OnDestroy()
    {
        if (_onDeath is not null) NotificationCenter.instance.RemoveObserver(_onDeath, Health.DeathEvent);
        // The figures outlive the battle.
        if (_minutes.Count > 0 || PeakLiveMonsters > 0) Flush();
        RunReport.Set("perMinute", MinutesJson());
    }

    private JsonNode MinutesJson()
    {
        var list = new JsonArray();
        foreach (var m in _minutes)
            list.Add(new JsonObject { ["minute"] = m.Number, ["liveMonsters"] = m.Live, ["kills"] = m.Kills, ["level"] = m.Level, ["hp"] = m.Hp });
        return list;
    }

    /// <summary>Active monsters in every monster pool.</summary>
    public static int LiveMonsters()
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is null) return 0;
        int n = 0;
        foreach (var p in pool.MonsterPoolList) n += p.countActive;
        return n;
    }

    protected override void LateUpdate()
    {
        int live = LiveMonsters();
        // The frame's simulation time is known only once it ends: the peak frame is measured by the next one.
        if (live > PeakLiveMonsters)
        {
            if (PeakLiveMonsters == 0) PublishPeak();
            PeakLiveMonsters = live;
            _peakPending = true;
        }
        float t = (gameTimer ?? GameTimer.SharedInstance)?.timer ?? 0f;
        while (t >= _nextMinute * 60f)
        {
            Record(_nextMinute, live);
            _nextMinute++;
        }
    }

    private bool _peakPending;

    protected override void Update()
    {
        if (!_peakPending) return;
        _peakPending = false;
        SimMsAtPeak = GameHost.Current?.LastSimulationMs ?? 0;
    }

    private void PublishPeak()
    {
        RunReport.SetLive("peakLiveMonsters", () => JsonValue.Create((long)PeakLiveMonsters));
        RunReport.SetLive("simMsAtPeak", () => JsonValue.Create(Math.Round(SimMsAtPeak, 4)));
    }

    private void Record(int minute, int live)
    {
        int level = playerXP?.level ?? 0;
        int hp = playerHealth?.HP ?? 0;
        _minutes.Add(new Minute(minute, live, Kills, level, hp));
        if (logMinutes) EngineLog.Info($"minute {minute}: live monsters {live}, kills {Kills}, level {level}, hp {hp}");
    }

    /// <summary>Records the current figures as the run ends (a partial last minute is not recorded).</summary>
    public void Flush()
    {
        RunReport.Set("peakLiveMonsters", PeakLiveMonsters);
        RunReport.Set("simMsAtPeak", SimMsAtPeak);
    }
}
