using Lanternfall.Engine.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Prepares the battle for the chosen map when the scene starts, before the spawners' first update: loads the
/// horde and boss schedules, sets the run timer's limit, switches on that map's scenery and applies the player's
/// selected runes (through the registered <see cref="IRuneApplier"/>; nothing is applied while there is none).
/// </summary>
public class MapInitializer : Component
{
    public GameObject? player;
    public HordeSpawner? hordeSpawner;
    public BossSpawner? bossSpawner;

    /// <summary>Played when no map was chosen.</summary>
    public MapData? defaultMap;

    /// <summary>Played instead of the chosen map (tests, benchmarks, a scene started with a map of its own).</summary>
    public MapData? overrideMap;

    public GameTimer? gameTimer;
    public GameMapData[] Maps = Array.Empty<GameMapData>();

    /// <summary>Rune assets by id, filled from the rune list on start.</summary>
    public readonly Dictionary<int, object> RuneDic = new();

    /// <summary>Called after the map is loaded, with the map played (scenery colours, ground sprites, experience curve).</summary>
    public event Action<MapData>? MapLoaded;

    /// <summary>The map this scene plays, once started.</summary>
    public MapData? CurrentMap { get; private set; }

    /// <summary>The map a battle scene would play now: the chosen one, else <paramref name="fallback"/>, else the default asset.</summary>
    public static MapData ResolveMap(MapData? fallback = null) => SelectedMap.MapData ?? fallback ?? MapCatalog.Default;

    protected override void Start()
    {
        var map = overrideMap ?? ResolveMap(defaultMap);
        CurrentMap = map;
        hordeSpawner?.LoadSpawners(map);
        bossSpawner?.LoadSpawners(map);

        var timer = gameTimer ?? GameTimer.SharedInstance;
        if (timer is not null)
        {
            timer.timeLimit = map.timeLimit < 0f || map.nMapType == MapType.Endless ? float.MaxValue : map.timeLimit;
            if (BattleSetup.TimeLimit > 0f && timer.timeLimit < float.MaxValue) timer.timeLimit = Math.Min(timer.timeLimit, BattleSetup.TimeLimit);
        }

        foreach (var m in Maps)
        {
            if (m?.obj is null) continue;
            if (m.mapType == map.nMapType) m.obj.SetActive(true);
        }

        if (map.runeEnable) Seam<IRuneApplier>.Current?.ApplyRunes(this, map);
        MapLoaded?.Invoke(map);
    }
}
