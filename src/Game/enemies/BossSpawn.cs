using System.Numerics;
using System.Text.Json.Serialization;

namespace Lanternfall.Game.Enemies;

/// <summary>One scheduled boss of a map.</summary>
public sealed class BossSpawn
{
    /// <summary>Name of the boss template in the prefab catalog; also its pool key.</summary>
    public string boss = "";

    /// <summary>Seconds of run time.</summary>
    public float timeToSpawn;

    /// <summary>Offset from the player, as [x, y] or [x, y, z].</summary>
    public float[] spawnPosition = { 0f, 8f, 0f };

    public int HP = 1;

    [JsonIgnore]
    public Vector3 SpawnOffset => new(
        spawnPosition.Length > 0 ? spawnPosition[0] : 0f,
        spawnPosition.Length > 1 ? spawnPosition[1] : 0f,
        spawnPosition.Length > 2 ? spawnPosition[2] : 0f);
}
