/*
 * Gathers one battle's figures and hands them to the run report. Awake publishes the component as
 * the instance and subscribes Collect to the report's Collecting event, and OnDestroy undoes both.
 * While enabled, it counts a kill for each death notification. LateUpdate samples the object pools
 * to keep the peaks, and Collect combines these with the player's health, the save's points and
 * the outcomes held by RunOutcome.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Save;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Run;

/// <summary>
/// Running figures of the battle for the run summary: kills, level, hit points, live monsters and bullets (now and
/// at their peak) and how the run ended.
/// </summary>
public class BattleStats : Component
{
    private static readonly HostLocal<BattleStats?> s_instance = new();

    public static BattleStats? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public int PeakLiveMonsters { get; private set; }
    public int PeakLiveBullets { get; private set; }
    public double SimMsAtPeak { get; private set; }

    /// <summary>
    /// Held in a field so that OnEnable and OnDisable pass the very same delegate; a lambda written
    /// out at each call would be a different object.
    /// </summary>
    private readonly Action<object?, object?> _onDeath;

    public BattleStats() => _onDeath = (_, _) => Kills++;

    /// <summary>Monster deaths with the death notification since the battle began (sweeps do not count).</summary>
    public int Kills { get; private set; }

    /// <summary>The player's level (1 in scenes without experience).</summary>
    public int Level => GameController.Instance?.playerXP is { } xp ? xp.level : 1;

    protected override void Awake()
    {
        Instance = this;
        RunReport.Collecting += Collect;
    }

    protected override void OnEnable() => NotificationCenter.instance.AddObserver(_onDeath, Health.DeathEvent);

    protected override void OnDisable() => NotificationCenter.instance.RemoveObserver(_onDeath, Health.DeathEvent);

    protected override void OnDestroy()
    {
        RunReport.Collecting -= Collect;
        // Clears the slot only if it still holds this component, so an instance whose Awake ran
        // later is kept.
        if (Instance == this) Instance = null;
    }

    /// <summary>Active instances of every monster pool.</summary>
    public static int LiveMonsters()
    {
        var pooler = ObjectPooler.SharedInstance;
        if (pooler is null) return 0;
        int n = 0;
        foreach (var pool in pooler.MonsterPoolList) n += pool.ActiveList.Count;
        return n;
    }

    private bool _peakPending;

    private readonly List<InstancePool<GameObject>> _bulletPools = new();
    private int _poolsSeen;

    /// <summary>Active instances of every pool whose template is a projectile.</summary>
    public int LiveBullets()
    {
        var pooler = ObjectPooler.SharedInstance;
        if (pooler is null) return 0;
        var pools = pooler.PoolMap.poolDic;
        // Looking for a Projectile on each template is done only when the number of pools differs
        // from the last count seen; other calls just sum the cached pools' active lists.
        if (pools.Count != _poolsSeen)
        {
            _poolsSeen = pools.Count;
            _bulletPools.Clear();
            foreach (var pool in pools.Values)
                if (pool.Temp.Prototype.GetComponent<Projectile>() is not null) _bulletPools.Add(pool);
        }
        int n = 0;
        foreach (var pool in _bulletPools) n += pool.ActiveList.Count;
        return n;
    }

    protected override void LateUpdate()
    {
        // A frame's simulation time is known only once it ends: the peak frame's is read in the frame after it.
        if (_peakPending)
        {
            _peakPending = false;
            SimMsAtPeak = GameHost.Current?.LastSimulationMs ?? 0;
        }
        int monsters = LiveMonsters();
        // Comes after the pending read above, so a peak set now is timed in the next frame. With a
        // rise from 30 to 34 in frame 10, frame 11 stores frame 10's time; if frame 11 peaks
        // again, the flag is set anew and frame 12 overwrites the figure.
        if (monsters > PeakLiveMonsters)
        {
            PeakLiveMonsters = monsters;
            _peakPending = true;
        }
        PeakLiveBullets = Math.Max(PeakLiveBullets, LiveBullets());
    }

    private void Collect()
    {
        var player = PlayerController.Instance;
        var health = player?.playerHealth;
        RunReport.Set("kills", Kills);
        RunReport.Set("level", Level);
        RunReport.Set("hp", health?.HP ?? 0);
        RunReport.Set("maxHp", health?.maxHP ?? 0);
        RunReport.Set("liveMonsters", LiveMonsters());
        RunReport.Set("peakLiveMonsters", PeakLiveMonsters);
        RunReport.Set("simMsAtPeak", SimMsAtPeak);
        RunReport.Set("liveBullets", PeakLiveBullets);
        // Until an outcome is set, the run counts as "stopped".
        RunReport.Set("result", RunOutcome.Result ?? "stopped");
        // Without a score both keys are left unset here, which keeps "no score" apart from a score
        // of 0.
        if (RunOutcome.Score is int score)
        {
            RunReport.Set("score", score);
            RunReport.Set("pointsEarned", score);
        }
        if (SaveSystem.IsLoaded) RunReport.Set("points", SaveSystem.Points);
        if (RunOutcome.Runs.Count > 0)
        {
            var runs = new JsonArray();
            for (int i = 0; i < RunOutcome.Runs.Count; i++)
            {
                var (result, total, earned) = RunOutcome.Runs[i];
                var run = new JsonObject { ["result"] = result, ["score"] = total, ["pointsEarned"] = earned };
                // The rebirth and trial lists are matched to the runs by index and may be shorter;
                // a run beyond their end gets no such key.
                if (i < RunOutcome.RunRebirths.Count) run["rebirths"] = RunOutcome.RunRebirths[i];
                if (i < RunOutcome.RunTrials.Count) run["trial"] = RunOutcome.RunTrials[i];
                runs.Add(run);
            }
            RunReport.Set("runs", runs);
        }
    }
}
