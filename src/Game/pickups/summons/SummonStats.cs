using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>
/// The battle's figures of summons and passives for the run summary: which damage sources are summons (their
/// bullets, hitboxes and bodies register their names), thunder called by summons, bullets strengthened by fields,
/// skill uses and free rerolls. Summon damage is read from the run record's damage by source when the summary is
/// written, so counting costs the hits nothing. Reset by each battle's <see cref="SummonReport"/>.
/// </summary>
public static class SummonStats
{
    private sealed class State
    {
        public readonly HashSet<string> Sources = new(StringComparer.Ordinal);
        public long Strikes;
        public int Enhanced, SkillUses, Rerolls, Spawned, HaloOffers, HalosDropped;
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    private static State S => s_state.Value;

    /// <summary>A new battle's counters. Which sources are summons stays known: pooled allies outlive the scene and
    /// register only when first made.</summary>
    public static void Reset()
    {
        var sources = S.Sources;
        s_state.Value = new State();
        S.Sources.UnionWith(sources);
    }

    /// <summary>Counts the damage dealt under <paramref name="source"/> (an object name) as summon damage.</summary>
    public static void RegisterSource(string source) => S.Sources.Add(source);

    public static bool IsSummonSource(string source) => S.Sources.Contains(source);

    public static void AddStrike(int damage) => S.Strikes += damage;

    public static void CountEnhanced() => S.Enhanced++;

    public static void CountSkillUse() => S.SkillUses++;

    public static void CountReroll() => S.Rerolls++;

    public static void CountSpawn(int n = 1) => S.Spawned += n;

    public static void CountHaloOffer() => S.HaloOffers++;

    public static void CountHaloDrop() => S.HalosDropped++;

    public static int SkillUses => S.SkillUses;

    public static int Rerolls => S.Rerolls;

    public static int Spawned => S.Spawned;

    /// <summary>Damage dealt by summons so far: their named sources in the run record plus summoned thunder.</summary>
    public static long SummonDamage(RunRecorder? record)
    {
        long total = S.Strikes;
        if (record is null) return total;
        foreach (var (source, dmg) in record.damageBySource)
            if (S.Sources.Contains(source)) total += dmg;
        return total;
    }

    public static void Collect()
    {
        var record = RunRecorder.Instance;
        RunReport.Set("skillUses", SkillUses);
        RunReport.Set("summonDamage", SummonDamage(record));
        RunReport.Set("rerolls", Rerolls);
        var by = new JsonObject();
        if (record is not null)
            foreach (var (source, dmg) in record.damageBySource)
                if (S.Sources.Contains(source)) by[source] = dmg;
        if (S.Strikes > 0) by["SummonThunder"] = S.Strikes;
        RunReport.Set("summonDamageBy", by);
        RunReport.Set("summonsSpawned", Spawned);
        RunReport.Set("bulletsEnhanced", S.Enhanced);
        RunReport.Set("halosDropped", S.HalosDropped);
        RunReport.Set("haloOffers", S.HaloOffers);
    }
}

/// <summary>The battle's hook of <see cref="SummonStats"/>: resets the figures for the run and writes them into the
/// run summary.</summary>
public class SummonReport : Component
{
    protected override void Awake()
    {
        SummonStats.Reset();
        SummonRoster.ClearBuffs();
        RunReport.Collecting += SummonStats.Collect;
    }

    protected override void OnDestroy() => RunReport.Collecting -= SummonStats.Collect;
}
