using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Pickups;

/// <summary>
/// The templates of the field's pickups, registered by name with the prefab catalog (their pool keys): experience
/// gems of four sizes, the heart, the chest, the devil-deal altar, the halo and the off-screen marker. Gems and
/// hearts sit on the "Pick" layer, which meets only the player's pickup collider ("PlayerPick"); chests, altars
/// and the halo sit on "VisibleInFogPick", which meets only the player's body.
/// </summary>
public static class PickupTemplates
{
    public const string GemSmall = "XPGemSmall";
    public const string GemMedium = "XPGemMedium";
    public const string GemLarge = "XPGemLarge";
    public const string GemHuge = "XPGemHuge";
    public const string Heart = "Heart";
    public const string Chest = "Chest";
    public const string DevilDeal = "DevilDeal";
    public const string Halo = "Halo";

    /// <summary>Experience of each gem size.</summary>
    [ProcessConstant("a fixed table of the gems")]
    public static readonly (string Name, float Amount, string Sprite, float Scale)[] Gems =
    {
        (GemSmall, 1f, "gem_small", 1f),
        (GemMedium, 5f, "gem_medium", 1f),
        (GemLarge, 20f, "gem_large", 1f),
        (GemHuge, 60f, "gem_large", 1.6f),
    };

    public const int HeartAmount = 1;
    public const int ChestGems = 12;

    /// <summary>Chests and devil deals made while the battle loads (a run has a few on the ground at most).</summary>
    public const int WarmChests = 4, WarmDeals = 4;

    /// <summary>Gems shown at once per size; older ones stay collectable but undrawn.</summary>
    public const int GemVisibleCap = 600;

    /// <summary>Hidden gems kept per size; past it the oldest is merged into the next oldest, worth their sum.</summary>
    public const int GemHiddenCap = 200;

    /// <summary>Gems made while the battle loads: the small and medium ones (the drops of the whole run) up to the most
    /// a size can have at once (shown, hidden, and the one being merged), so a run never builds one mid-fight; the
    /// larger sizes drop far less.</summary>
    public const int WarmSmallGems = GemVisibleCap + GemHiddenCap + 1, WarmGems = 200;

    /// <summary>Hearts made while the battle loads: a 20-minute run has up to ~100 on the ground late on.</summary>
    public const int WarmHearts = 128;

    private static readonly HostLocal<bool> s_registered = new();

    public static void RegisterAll()
    {
        ConfigureLayers();
        if (s_registered.Value) return;
        s_registered.Value = true;

        foreach (var (name, amount, sprite, scale) in Gems)
        {
            float a = amount, k = scale;
            string s = sprite;
            PrefabCatalog.Register(name, go => BuildGem(go, a, s, k));
        }
        PrefabCatalog.Register(Heart, BuildHeart);
        PrefabCatalog.Register(Chest, BuildChest);
        PrefabCatalog.Register(DevilDeal, BuildDevilDeal);
        PrefabCatalog.Register(Halo, BuildHalo);
        PrefabCatalog.Register(ChestMark.PoolKey, BuildMarker);
    }

    /// <summary>Registers the pickup templates with the pool (gems with their visibility cap).</summary>
    public static void RegisterPools(ObjectPooler pool)
    {
        RegisterAll();
        foreach (var (name, _, _, _) in Gems)
        {
            pool.AddObject(name, PrefabCatalog.Get(name), GemVisibleCap, 99999, name is GemSmall or GemMedium ? WarmSmallGems : WarmGems);
            if (pool.PoolMap.GetPool(name) is not { } gems) continue;
            gems.maxHiddenCount = GemHiddenCap;
            gems.m_ActionOnMerge = MergeGems;
        }
        pool.AddObject(Heart, PrefabCatalog.Get(Heart), -1, 99999, WarmHearts);
        // The marker's pool first: a chest warmed below takes a marker as it switches on and hands it back.
        pool.AddObject(ChestMark.PoolKey, PrefabCatalog.Get(ChestMark.PoolKey), -1, 99999, (WarmChests + WarmDeals) * 2);
        pool.AddObject(Chest, PrefabCatalog.Get(Chest), -1, 99999, WarmChests);
        pool.AddObject(DevilDeal, PrefabCatalog.Get(DevilDeal), -1, 99999, WarmDeals);
    }

    private static void MergeGems(GameObject from, GameObject into)
    {
        var a = from.GetComponent<XPPickup>();
        var b = into.GetComponent<XPPickup>();
        if (a is not null && b is not null) b.Absorb(a);
    }

    /// <summary>The layer rows of the pickups: gems meet only the pickup collider, chests only the player's body.</summary>
    public static void ConfigureLayers()
    {
        TagLayerUtil.Init();
        int pick = TagLayerUtil.PickLayer, playerPick = TagLayerUtil.PlayerPickLayer;
        int fogPick = TagLayerUtil.VisibleInFogPickLayer, player = TagLayerUtil.PlayerLayer;
        for (int l = 0; l < Layers.Count; l++)
        {
            Physics2D.SetLayerCollision(pick, l, l == playerPick);
            Physics2D.SetLayerCollision(playerPick, l, l == pick);
            Physics2D.SetLayerCollision(fogPick, l, l == player);
        }
    }

    /// <summary>Adds the player's pickup collider (tagged "Pickupper"): a trigger of <paramref name="radius"/>
    /// units; its local scale follows the pickup-range stat.</summary>
    public static GameObject AddPickupper(GameObject player, float radius = 3f)
    {
        ConfigureLayers();
        var go = new GameObject("Pickupper") { Tag = TagLayerUtil.PickupperTag, Layer = TagLayerUtil.PlayerPickLayer };
        go.Transform.SetParent(player.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = Vector3.Zero;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = true;
        return go;
    }

    private static SpriteRenderer AddSprite(GameObject go, string sprite, int order = 0, int layer = SortingLayers.GroundDecal)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = PickupArt.Get(sprite);
        sr.SortingLayer = layer;
        sr.SortingOrder = order;
        return sr;
    }

    private static void Trigger(GameObject go, float radius)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = true;
    }

    /// <summary>The light ring around every gem (the atlas bakes it around the gem sprites).</summary>
    public static Color32 GemRing => new(255, 255, 255, 210);

    private static void BuildGem(GameObject go, float amount, string sprite, float scale)
    {
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        go.Tag = TagLayerUtil.PickupTag;
        go.Layer = TagLayerUtil.PickLayer;
        var gem = go.AddComponent<XPPickup>();
        gem.amount = amount;
        gem.soundFX = "gem_pickup";
        gem.spt = AddSprite(go, sprite, order: 1);
        // A light ring keeps the gem readable on every map's ground, dark or pale.
        gem.spt.Material = SpriteMaterial.Outline;
        gem.spt.OutlineColor = GemRing;
        Trigger(go, 0.3f);
    }

    private static void BuildHeart(GameObject go)
    {
        go.Tag = TagLayerUtil.PickupTag;
        go.Layer = TagLayerUtil.PickLayer;
        var heart = go.AddComponent<HPPickup>();
        heart.amount = HeartAmount;
        heart.soundFX = "heart";
        AddSprite(go, "heart", order: 2);
        Trigger(go, 0.35f);
    }

    private static void BuildChest(GameObject go)
    {
        go.Tag = TagLayerUtil.PickupTag;
        go.Layer = TagLayerUtil.VisibleInFogPickLayer;
        var chest = go.AddComponent<ChestPickup>();
        chest.amountOfXP = ChestGems;
        chest.xpOPTag = GemMedium;
        chest.chestClosed = PickupArt.Get("chest_closed");
        chest.chestOpen = PickupArt.Get("chest_open");
        chest.xpSpawnSFX = "gem_pickup";
        chest.spriteRenderer = AddSprite(go, "chest_closed", order: 3, layer: SortingLayers.Default);
        Trigger(go, 0.6f);
    }

    private static void BuildDevilDeal(GameObject go)
    {
        go.Tag = TagLayerUtil.PickupTag;
        go.Layer = TagLayerUtil.VisibleInFogPickLayer;
        go.AddComponent<DevilDealPickup>();
        AddSprite(go, "devil_altar_0", order: 3, layer: SortingLayers.Default);
        Trigger(go, 0.7f);
    }

    private static void BuildHalo(GameObject go)
    {
        go.Tag = TagLayerUtil.PickupTag;
        go.Layer = TagLayerUtil.VisibleInFogPickLayer;
        var halo = go.AddComponent<HaloPickup>();
        halo.soundFX = "level_up";
        AddSprite(go, "halo_0", order: 3, layer: SortingLayers.Default);
        Trigger(go, 0.6f);
    }

    private static void BuildMarker(GameObject go)
    {
        var mark = go.AddComponent<ChestMark>();
        var show = new GameObject("Show");
        show.Transform.SetParent(go.Transform, worldPositionStays: false);
        // A dark badge with a gold ring, so the icon reads as a marker and not as the object itself.
        var badge = new GameObject("Badge");
        badge.Transform.SetParent(show.Transform, worldPositionStays: false);
        badge.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        AddSprite(badge, "circle_16", order: 0, layer: SortingLayers.Overhead).Color = new Color32(12, 10, 18, 200);
        var ring = new GameObject("Ring");
        ring.Transform.SetParent(show.Transform, worldPositionStays: false);
        ring.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        AddSprite(ring, "ring_16", order: 1, layer: SortingLayers.Overhead).Color = new Color32(255, 210, 110, 255);
        var dir = new GameObject("Dir");
        dir.Transform.SetParent(show.Transform, worldPositionStays: false);
        var arrow = new GameObject("Arrow");
        arrow.Transform.SetParent(dir.Transform, worldPositionStays: false);
        arrow.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        // The arrow sprite points along +x; turned a quarter so the marker's 0° points up.
        arrow.Transform.LocalRotation = 90f;
        arrow.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        AddSprite(arrow, "ui_arrow_right", order: 3, layer: SortingLayers.Overhead).Color = new Color32(255, 210, 110, 255);
        var icons = new SpriteRenderer?[2];
        string[] names = { "chest_closed", "devil_altar_0" };
        for (int i = 0; i < 2; i++)
        {
            var icon = new GameObject(i == 0 ? "ChestIcon" : "DevilIcon");
            icon.Transform.SetParent(show.Transform, worldPositionStays: false);
            icon.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            icons[i] = AddSprite(icon, names[i], order: 2, layer: SortingLayers.Overhead);
        }
        mark.ShowObj = show;
        mark.Dir = dir.Transform;
        mark.sprites = icons;
        show.SetActive(false);
    }
}
