namespace Lanternfall.Game.Enemies;

/// <summary>Edits of a map's boss schedule for shortened runs and checks (command-line options), never used by
/// the game's own flow.</summary>
public static class BossSchedule
{
    /// <summary>A map shortened to <paramref name="limit"/> seconds keeps every scheduled boss: the schedule is
    /// compressed by the same ratio as the time limit.</summary>
    public static void FitInto(MapData map, float limit)
    {
        if (map.timeLimit <= 0 || limit <= 0 || limit >= map.timeLimit) return;
        float k = limit / map.timeLimit;
        foreach (var b in map.bossSpawns) b.timeToSpawn *= k;
    }

    /// <summary>Moves the schedule so the first boss comes at <paramref name="seconds"/> of run time; later bosses
    /// keep their spacing. On an endless map the first endless boss comes then.</summary>
    public static void BringForward(MapData map, float seconds)
    {
        seconds = Math.Max(0f, seconds);
        if (map.nMapType == MapType.Endless) map.endLessBossSpawn.StartTimeToSpawn = seconds;
        if (map.bossSpawns.Count == 0) return;
        float first = map.bossSpawns.Min(b => b.timeToSpawn);
        foreach (var b in map.bossSpawns) b.timeToSpawn = Math.Max(seconds, b.timeToSpawn - first + seconds);
    }
}
