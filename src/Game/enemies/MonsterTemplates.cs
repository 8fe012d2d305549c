using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Builds monster templates with everything a monster carries: mover, steering, health with drops, damage numbers,
/// hit and death sounds, sprite animation, a solid circle body on its layer, and affix icons for bosses. Plus the
/// authored roster of the battle: nine kinds with elite variants and the three bosses (<see cref="Roster"/>).
/// </summary>
public static class MonsterTemplates
{
    public const string DamagePopupKey = "DamagePopup";

    private static readonly HostLocal<Func<string, Sprite[]>?> s_frames = new(() => GameSprites.Frames);

    /// <summary>Where sprite frames come from: the game's atlas. Null draws monsters as plain boxes.</summary>
    public static Func<string, Sprite[]>? Frames { get => s_frames.Value; set => s_frames.Value = value; }

    /// <summary>Monsters never touch each other through physics (separation is steering), so the crowd makes no
    /// contact pairs among itself. Process-wide; call once when setting up the layers.</summary>
    public static void IgnoreMonsterContacts()
    {
        int[] layers = { TagLayerUtil.MonsterLayer, TagLayerUtil.VisibleInFogMonsterLayer, TagLayerUtil.VisibleInFogExplodeMonsterLayer };
        foreach (int a in layers)
            foreach (int b in layers)
                Physics2D.IgnoreLayerCollision(a, b);
    }

    public static Prefab Create(MonsterData data) => new(data.name, go => Build(go, data));

    public static void Build(GameObject go, MonsterData data)
    {
        go.Tag = data.boss ? TagLayerUtil.EnemyChampionTag : TagLayerUtil.EnemyTag;
        go.Layer = Layers.NameToLayer(data.layer);
        go.Transform.LocalScale = new Vector3(1f, 1f, 0f);

        // Solid, so the player's collider gets contact points and a normal for its knockback; nothing is pushed by
        // physics, and monsters ignore each other through the layer matrix (IgnoreMonsterContacts).
        var body = go.AddComponent<CircleCollider2D>();
        body.Radius = data.radius * data.scale;

        var move = go.AddComponent<MoveComponent2D>();
        move.drag = data.drag;
        move.knockbackImmune = data.knockbackImmune;

        var sprite = new GameObject("Sprite");
        sprite.Transform.SetParent(go.Transform, false);
        sprite.Transform.LocalScale = new Vector3(data.scale, data.scale, 1f);
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.SortOffsetY = -data.radius * data.scale;
        sr.SharedOutline = UI.Options.OutlineMaterial.Monsters.Style;

        // White for a moment when hit (the atlas bakes a silhouette of every frame).
        sprite.AddComponent<Lanternfall.Game.UI.Effects.FlashSprite>().baseSpt = sr;

        var ani = go.AddComponent<MonsterAni>();
        ani.spriteRenderer = sr;
        ani.datas = Animations(data, sr);

        var ai = go.AddComponent<AIComponent>();
        ai.moveComponent = move;
        ai.baseMaxMoveSpeed = data.maxMoveSpeed;
        ai.baseAcceleration = data.acceleration;
        ai.baseDamageToPlayer = data.damageToPlayer;
        ai.ignoreFlock = data.ignoreFlock;
        ai.flockRadius = data.flockRadius * data.scale;
        ai.separation = data.separation;
        ai.rotateTowardsPlayer = data.rotateTowardsPlayer;
        var special = data.special ?? (data.specialName.Length > 0 ? SpecialCatalog.Get(data.specialName) : null);
        ai.specialSO = special;
        special?.Equip(go);
        // The routines of its special run on the monster: the runner is part of the template, not added at first use.
        if (special is not null) go.AddComponent<SpecialRunner>();
        ai.specialCooldown = data.specialCooldown;
        // A range without an attack would only make the monster stop short of the player.
        if (special is not null && data.specialRange > 0f) ai.specialRangeSqr = data.specialRange * data.specialRange;
        ai.specialPoint = go.Transform;

        go.AddComponent<DamagePopupSpawner>().popupOpTag = DamagePopupKey;
        go.AddComponent<MonsterSound>();

        if (data.boss)
        {
            var icons = new GameObject("Affixes");
            icons.Transform.SetParent(go.Transform, false);
            icons.Transform.LocalPosition = new Vector3(0f, data.radius * data.scale + 0.8f, 0f);
            var affix = go.AddComponent<Affix>();
            affix.iconParent = icons.Transform;
            affix.iconTemplate = AffixIcon;
            affix.AffixeConfig = AffixIcons.Configs();
            var id = go.AddComponent<BossIdentity>();
            id.template = data.name;
            id.endlessHealthScale = data.endlessHealthScale;
        }

        var health = go.AddComponent<Health>();
        health._maxHP = data.maxHP;
        health.DeathSpawnObj = data.deathDrops;
        health.DeathShake = data.deathShake;
        // Curse and freeze overlays are parented to the monster when it is hit: room for them in its child table.
        go.Transform.ReserveChildren(2);
    }

    [ProcessConstant("a template built by code; instances are made from it, it is never changed")]

    private static readonly Prefab AffixIcon = new("AffixIcon", go =>
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayer = SortingLayers.Overhead;
    });

    private static AniData[] Animations(MonsterData data, SpriteRenderer sr)
    {
        var walk = Lookup(data.walkFrames);
        if (walk.Length == 0)
        {
            sr.Sprite = Placeholder;
            sr.Color = new Color32(200, 60, 60);
            float d = data.radius * 2f * Sprite.DefaultPixelsPerUnit * data.scale;
            sr.Transform.LocalScale = new Vector3(d, d, 1f);
            return Array.Empty<AniData>();
        }
        sr.Sprite = walk[0];
        var list = new List<AniData>
        {
            new() { type = AniType.Walk, aniSpts = walk, FrameInterval = data.frameInterval, isLoop = true },
        };
        var special = Lookup(data.specialFrames);
        if (special.Length > 0)
        {
            list.Add(new AniData { type = AniType.Windup, aniSpts = special, FrameInterval = data.frameInterval, isLoop = true });
            list.Add(new AniData { type = AniType.Special, aniSpts = special, FrameInterval = data.frameInterval / 2, isLoop = false, next = AniType.Walk });
        }
        return list.ToArray();
    }


    [ProcessConstant("a white box over the engine's white texture, remade if that texture is disposed")]
    private static Sprite? s_placeholder;

    // A box the size of the body, for runs without the sprite atlas (tests, benchmarks).
    private static Sprite Placeholder => s_placeholder is { Texture.IsDisposed: false } ? s_placeholder : s_placeholder = Sprite.FromTexture(TextureStore.White, name: "monster-placeholder");

    private static Sprite[] Lookup(string prefix)
        => string.IsNullOrEmpty(prefix) || Frames is null ? Array.Empty<Sprite>() : Frames(prefix);

    /// <summary>The damage-number template: a pooled digit run drawn above everything in the world.</summary>
    public static Prefab DamagePopupTemplate(float lifetime = 0.6f) => new(DamagePopupKey, go =>
    {
        var text = go.AddComponent<DamageNumberText>();
        text.SortingLayer = SortingLayers.Overhead;
        go.AddComponent<DamagePopup>().lifetime = lifetime;
    });

    /// <summary>
    /// The authored monsters, read from "content/monsters": nine kinds with their elites and three bosses. Speeds
    /// are in units per second against a player who walks about 3.5: swarms are slower than the player alone but
    /// come in numbers, the fast kinds catch a careless player, the tank walks. HP is in hits of a starting gun.
    /// </summary>
    public static IReadOnlyList<MonsterData> Roster => s_roster ??= GameContent.LoadFolder<MonsterData>(Folder).Select(a => a.Asset).ToList();

    public const string Folder = "monsters";


    [ProcessConstant("the authored monster assets, read once and shared like the content cache they come from")]
    private static List<MonsterData>? s_roster;

    public static MonsterData Get(string name)
    {
        foreach (var s in Roster)
            if (s.name == name) return s;
        throw new KeyNotFoundException($"No monster named '{name}'");
    }
}
