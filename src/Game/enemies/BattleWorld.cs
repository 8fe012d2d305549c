using System.Globalization;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The field of a battle scene, built around an existing player: the run timer (when the scene has none), the four
/// wrapping ground tiles, the scenery of each map type, the horde and boss spawners, the map initializer that loads
/// them on start, the despawn range on the player, the pickup pools and the run's figures.
/// </summary>
public class BattleWorld : Component
{
    public const string DespawnLayerName = "DespawnRange";
    public const string ArenaTemplate = "BossArena";

    public GameObject? player;
    public GameTimer? gameTimer;
    public WorldScroller? worldScroller;
    public HordeSpawner? hordeSpawner;
    public BossSpawner? bossSpawner;
    public MapInitializer? mapInitializer;
    public DespawnRange? despawnRange;
    public RunFigures? runFigures;

    /// <summary>The player's experience (its level-changed event is what the combat state listens to).</summary>
    public PlayerXP? playerXP;
    public readonly List<SpriteRenderer> groundTiles = new();

    public MapData? Map => mapInitializer?.CurrentMap;

    // Pools are filled on start: a pooler made while the scene is being built wakes (and clears its map) only
    // after the builder returns. This start comes before the map initializer's, which registers the monsters.
    /// <summary>Damage numbers made while the battle loads: as many as may show at once (the pool's bound of 400, and one).</summary>
    public const int WarmPopups = 401;

    /// <summary>Components per update phase the battle makes room for at load (a 20-minute run passed 2,048).</summary>
    public const int PhaseRoom = 8192;

    protected override void Start()
    {
        var pool = ObjectPooler.SharedInstance ?? ObjectPooler.GetOrCreate();
        PickupTemplates.RegisterPools(pool);
        pool.AddObject(MonsterTemplates.DamagePopupKey, MonsterTemplates.DamagePopupTemplate(), max: 400, initCount: WarmPopups);
        // The numbers' text table (32 KB) is made on its first use: at load, not at the battle's first hit.
        DamagePopupSpawner.NumberText(0);
        // What monsters' specials put on the field, warmed here rather than at each kind's first use in play.
        foreach (var special in SpecialCatalog.All.Values) special.RegisterPools(pool);
        Lanternfall.Game.UI.Options.SoundObject.RegisterPool(pool);
        // Every bullet, gem, heart and effect in flight runs in the update phases: room for a late-game field.
        GameHost.Current?.ReserveComponents(PhaseRoom);
        // The loops of what a battle's crowd runs each frame are made with that room now: the hit flashes' was made
        // at the first hit (a 265 KB table in the middle of play).
        PhaseLoops.Get<TimeToLiveCountdowns>();
        PhaseLoops.Get<MonsterAnimations>();
        PhaseLoops.Get<Lanternfall.Game.UI.Effects.FlashCountdowns>();
        if (player is not null) pool.player ??= player.Transform;
    }

    /// <summary>
    /// Builds the field around <paramref name="player"/> (which should carry its <see cref="Health"/>; a
    /// <see cref="PlayerXP"/> and a pickup collider are added when it has none). Call while building the scene,
    /// after the pooler exists or let it be created here; the map is loaded on the first frame. <paramref name="map"/>
    /// overrides the chosen map for this scene only.
    /// </summary>
    public static BattleWorld Build(GameObject player, MapData? map = null, float spawnRadius = 20f, float despawnRadius = 32f)
    {
        RegisterTemplates();
        ObjectPooler.GetOrCreate();
        // Read by the game controller when it wakes, after the scene's builder has returned.
        GameController.CameraReferenceHeight = (map ?? MapInitializer.ResolveMap()).cameraHeight;
        ChestMark.player = player.Transform;

        var root = new GameObject("World");
        var world = root.AddComponent<BattleWorld>();
        world.player = player;

        // A timer of this scene is reused; one left by an earlier world (another host) is not.
        world.gameTimer = GameTimer.SharedInstance is { } t && !t.IsDestroyed && ReferenceEquals(t.GameObject.Scene, SceneManager.ActiveScene)
            ? t : NewChild(root, "GameTimer").AddComponent<GameTimer>();

        var scroller = NewChild(root, "Ground").AddComponent<WorldScroller>();
        scroller.player = player.Transform;
        var p = player.Transform.Position2D;
        Vector2[] offsets = { new(0, 0), new(-1, 0), new(0, 1), new(-1, 1) };
        for (int i = 0; i < 4; i++)
        {
            var tile = NewChild(scroller.GameObject, "Tile" + i);
            tile.Transform.Position = new Vector3(p + offsets[i] * scroller.tileSize, 0f);
            var sr = tile.AddComponent<SpriteRenderer>();
            sr.DrawMode = SpriteDrawMode.Tiled;
            // Each tile draws twice its square (the texture is seamless with a period dividing the tile size), so
            // the 2×2 block covers a view wider than one tile wherever the player stands inside its quarter.
            sr.Size = new Vector2(scroller.tileSize * 2f, scroller.tileSize * 2f);
            sr.SortingLayer = SortingLayers.Ground;
            scroller.tiles.Add(tile.Transform);
            world.groundTiles.Add(sr);
        }
        world.worldScroller = scroller;

        var maps = new List<GameMapData>();
        foreach (var type in Enum.GetValues<MapType>())
        {
            var scenery = NewChild(root, "Scenery_" + type);
            scenery.SetActive(false);
            maps.Add(new GameMapData { mapType = type, obj = scenery });
        }

        var horde = NewChild(root, "HordeSpawner").AddComponent<HordeSpawner>();
        horde.playerTransform = player.Transform;
        horde.spawnRadius = spawnRadius;
        horde.gameTimer = world.gameTimer;
        world.hordeSpawner = horde;

        var boss = NewChild(root, "BossSpawner").AddComponent<BossSpawner>();
        boss.playerTransform = player.Transform;
        boss.arenaTemplate = PrefabCatalog.Get(ArenaTemplate);
        boss.gameTimer = world.gameTimer;
        world.bossSpawner = boss;

        var init = NewChild(root, "MapInitializer").AddComponent<MapInitializer>();
        init.player = player;
        init.hordeSpawner = horde;
        init.bossSpawner = boss;
        init.gameTimer = world.gameTimer;
        init.overrideMap = map;
        init.Maps = maps.ToArray();
        init.MapLoaded += world.ApplyLook;
        world.mapInitializer = init;

        var xp = player.GetComponentInChildren<PlayerXP>(includeInactive: true) ?? player.AddComponent<PlayerXP>();
        xp.map = map ?? MapInitializer.ResolveMap();
        if (xp.map.nMapType == MapType.Endless) xp.map.PlayerXpDataUp?.Init();
        world.playerXP = xp;
        if (!HasPickupper(player)) PickupTemplates.AddPickupper(player);

        world.despawnRange = AddDespawnRange(player, despawnRadius);

        var figures = root.AddComponent<RunFigures>();
        figures.playerXP = xp;
        figures.playerHealth = player.GetComponentInChildren<Health>(includeInactive: true);
        figures.gameTimer = world.gameTimer;
        world.runFigures = figures;
        root.AddComponent<BossTracker>().gameTimer = world.gameTimer;
        return world;
    }

    /// <summary>Registers the templates of the field (pickups, markers, the boss arena) with the prefab catalog.</summary>
    public static void RegisterTemplates()
    {
        PickupTemplates.RegisterAll();
        if (!PrefabCatalog.TryGet(ArenaTemplate, out _)) PrefabCatalog.Register(ArenaTemplate, BossArena.Build);
    }

    private static GameObject NewChild(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    private static bool HasPickupper(GameObject player)
    {
        var t = player.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Tag == TagLayerUtil.PickupperTag) return true;
        return false;
    }

    /// <summary>A trigger on the player that meets only monsters; monsters leaving it go back to their pools.</summary>
    public static DespawnRange AddDespawnRange(GameObject player, float radius)
    {
        Layers.Define(DespawnLayerName);
        int layer = Layers.NameToLayer(DespawnLayerName);
        for (int l = 0; l < Layers.Count; l++)
        {
            bool monster = TagLayerUtil.IsMonsterLayer(l) || l == TagLayerUtil.VisibleInFogExplodeMonsterLayer;
            Physics2D.SetLayerCollision(layer, l, monster);
        }
        var go = new GameObject("DespawnRange") { Layer = layer };
        go.Transform.SetParent(player.Transform, worldPositionStays: false);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = true;
        return go.AddComponent<DespawnRange>();
    }

    /// <summary>The map's ground sprite and scenery colour on the tiles and the camera.</summary>
    public void ApplyLook(MapData map)
    {
        var sprite = string.IsNullOrEmpty(map.groundTile) ? null : PickupArt.Get(map.groundTile);
        var tint = ParseColor(map.sceneryColor);
        foreach (var sr in groundTiles)
        {
            if (sprite is not null) sr.Sprite = sprite;
            sr.Color = sprite is not null ? Color32.White : tint;
        }
        var cam = Camera.Main;
        if (cam is not null) cam.Background = tint;
    }

    public static Color32 ParseColor(string? hex)
    {
        if (string.IsNullOrEmpty(hex)) return new Color32(32, 32, 40);
        var s = hex.TrimStart('#');
        return uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb) ? Color32.FromHex(rgb) : new Color32(32, 32, 40);
    }
}
