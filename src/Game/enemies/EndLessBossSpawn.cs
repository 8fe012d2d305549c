using System.Text.Json.Serialization;

namespace Lanternfall.Game.Enemies;

/// <summary>The random bosses of an endless map, spawned at growing intervals.</summary>
public sealed class EndLessBossSpawn
{
    public int initHP = 1;

    /// <summary>Boss pool keys (template names) separated by commas.</summary>
    public string objectPoolTag = "";

    /// <summary>Seconds of run time until the first one.</summary>
    public float StartTimeToSpawn = 60f;

    public float SpawnDistanceRadius = 9f;

    [JsonIgnore]
    public string[] objectPoolTags = Array.Empty<string>();

    public void init() => objectPoolTags = SpawnSession.SplitKeys(objectPoolTag);
}
