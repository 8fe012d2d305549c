using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The boss schedule a run actually plays: the map's, compressed into a shortened run's time limit so every
/// scheduled boss still comes, and moved so the first boss comes at <see cref="FirstBossAt"/> when set (checks and
/// screenshots from the command line). The map asset is shared and never changed: the spawner gets copies.
/// </summary>
public static class BossSchedule
{
    private static readonly HostLocal<float> s_firstBossAt = new(() => -1f);

    /// <summary>Run time of the first boss for this host's battles; negative keeps the map's own.</summary>
    public static float FirstBossAt { get => s_firstBossAt.Value; set => s_firstBossAt.Value = value; }

    private static readonly HostLocal<string> s_firstBoss = new(() => "");

    /// <summary>Template of the first scheduled boss for this host's battles; empty keeps the map's own.</summary>
    public static string FirstBoss { get => s_firstBoss.Value; set => s_firstBoss.Value = value ?? ""; }

    /// <summary>The scheduled bosses of <paramref name="map"/> for a run capped at <paramref name="timeLimit"/>
    /// seconds (0: uncapped), with <paramref name="firstAt"/> moving the first boss (negative: not moved).</summary>
    public static List<BossSpawn> For(MapData map, float timeLimit, float firstAt)
    {
        var list = new List<BossSpawn>(map.bossSpawns.Count);
        float k = timeLimit > 0f && map.timeLimit > 0f && timeLimit < map.timeLimit ? timeLimit / map.timeLimit : 1f;
        foreach (var b in map.bossSpawns)
            list.Add(new BossSpawn { boss = b.boss, HP = b.HP, spawnPosition = b.spawnPosition, timeToSpawn = b.timeToSpawn * k });
        if (firstAt >= 0f && list.Count > 0)
        {
            float first = list.Min(b => b.timeToSpawn);
            foreach (var b in list) b.timeToSpawn = Math.Max(firstAt, b.timeToSpawn - first + firstAt);
        }
        if (FirstBoss.Length > 0 && list.Count > 0) list.MinBy(b => b.timeToSpawn)!.boss = FirstBoss;
        return list;
    }

    /// <summary>When the first endless boss comes: the map's time, or <paramref name="firstAt"/> when set.</summary>
    public static float EndlessStart(MapData map, float firstAt) => firstAt >= 0f ? firstAt : map.endLessBossSpawn.StartTimeToSpawn;
}
