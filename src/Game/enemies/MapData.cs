using System.Text.Json.Serialization;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// A map asset ("maps/&lt;name&gt;.json"): everything a run's field does — type, time limit, camera height, the horde
/// schedule and level curves, the bosses, the experience curve of endless mode, and the look and loot of the field.
/// </summary>
public sealed class MapData
{
    /// <summary>The asset's name (its file name); set when loaded.</summary>
    [JsonIgnore]
    public string name = "";

    public LocalizedString nameStringID;
    public LocalizedString descriptionStringID;
    public MapType nMapType = MapType.TenMode;
    public bool achievementsDisabled;
    public bool runeEnable = true;

    /// <summary>Seconds of run time until victory; negative: none.</summary>
    public float timeLimit = -1f;

    /// <summary>Reference vertical resolution of the pixel cameras.</summary>
    public int cameraHeight = 450;

    public SpawnerLvUp spawnerLvUp = new();
    public List<SpawnSession> spawnSessions = new();
    public List<BossSpawn> bossSpawns = new();
    public EndLessBossSpawn endLessBossSpawn = new();
    public BossSpawnerLvUp bossSpawnerLvUp = new();

    /// <summary>Experience needed per level in endless mode (evaluated at level − 1).</summary>
    public DataCurve PlayerXpDataUp = new();

    /// <summary>Sprite name of the ground tile the four world tiles show.</summary>
    public string groundTile = "";

    /// <summary>Colour of the field's scenery, "#RRGGBB".</summary>
    public string sceneryColor = "#202028";

    /// <summary>What monsters leave behind on this map.</summary>
    public MapDrops drops = new();

    [JsonIgnore]
    public string nameString => nameStringID.Value;

    [JsonIgnore]
    public string description => descriptionStringID.Value;

    [JsonIgnore]
    public bool IsEndLess => timeLimit < 0f || nMapType == MapType.Endless;

    public override string ToString() => $"MapData({name}, {nMapType})";
}

/// <summary>
/// The death drops the spawners give the monsters they place: pool keys dropped in order where the monster dies.
/// Hearts come on top, with <see cref="heartChance"/> per normal kill.
/// </summary>
public sealed class MapDrops
{
    public string[] normal = { "XPGemSmall" };

    /// <summary>Normal monsters of sessions with at least <see cref="strongHP"/> base HP drop these instead.</summary>
    public string[] strong = { "XPGemMedium" };

    public int strongHP = 30;
    public string[] elite = { "XPGemLarge", "Chest" };
    public string[] boss = { "XPGemHuge", "DevilDeal" };
    public string heart = "Heart";
    public float heartChance = 0.007f;
}
