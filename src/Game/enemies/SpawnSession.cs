using System.Text.Json.Serialization;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// One entry of a map's horde schedule: during its window (seconds into the round) it queues a batch of its kinds
/// every <see cref="spawnCooldown"/> seconds while fewer than <see cref="maximum"/> of them are alive. Sessions are
/// shared records of the map asset: <see cref="init"/> resets their per-round state.
/// </summary>
public sealed class SpawnSession
{
    /// <summary>One or more pool keys separated by commas.</summary>
    public string objectPoolTag = "";

    public int HP = 1;
    public int maximum;
    public int numPerSpawn;
    public float spawnCooldown;
    public float startTime;
    public float duration;
    public bool isElite;

    [JsonIgnore]
    public string[] objectPoolTags = Array.Empty<string>();

    /// <summary>Seconds until the next batch; 0 when the session becomes active.</summary>
    [JsonIgnore]
    public float timer;

    /// <summary>The editor label of the session.</summary>
    [JsonIgnore]
    public string desc => string.Format("开始: {0}s,结束: {1}s,场上最大数量: {2} ,每秒生成 {3} ,怪物血量 {5},生成怪物 {4}",
        startTime, startTime + duration, maximum, numPerSpawn, objectPoolTag, HP);

    public void init()
    {
        objectPoolTags = SplitKeys(objectPoolTag);
        timer = 0f;
    }

    /// <summary>Keys split at ",", trimmed, empty entries dropped.</summary>
    public static string[] SplitKeys(string? keys)
        => string.IsNullOrWhiteSpace(keys)
            ? Array.Empty<string>()
            : keys.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
