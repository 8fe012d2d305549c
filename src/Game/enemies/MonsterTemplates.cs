using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Builds monster templates with everything a monster carries: mover, steering, health with drops, damage numbers,
/// sprite animation, a solid circle body on its layer, and affix icons for bosses. Plus the authored roster of the
/// battle: nine kinds with elite variants and the three bosses (<see cref="Roster"/>).
/// </summary>
public static class MonsterTemplates
{
    public const string DamagePopupKey = "DamagePopup";

    /// <summary>Where sprite frames come from (the game's atlas); without it monsters are drawn as plain boxes.</summary>
    public static Func<string, Sprite[]>? Frames;

    /// <summary>Monsters never touch each other through physics (separation is steering), so the crowd makes no
    /// contact pairs among itself. Process-wide; call once when setting up the layers.</summary>
    public static void IgnoreMonsterContacts()
    {
        int[] layers = { TagLayerUtil.MonsterLayer, TagLayerUtil.VisibleInFogMonsterLayer, TagLayerUtil.VisibleInFogExplodeMonsterLayer };
        foreach (int a in layers)
            foreach (int b in layers)
                Physics2D.IgnoreLayerCollision(a, b);
    }

    public static Prefab Create(MonsterSpec spec) => new(spec.name, go => Build(go, spec));

    public static void Build(GameObject go, MonsterSpec spec)
    {
        go.Tag = spec.boss ? TagLayerUtil.EnemyChampionTag : TagLayerUtil.EnemyTag;
        go.Layer = Layers.NameToLayer(spec.layer);
        go.Transform.LocalScale = new Vector3(1f, 1f, 0f);

        // Solid, so the player's collider gets contact points and a normal for its knockback; nothing is pushed by
        // physics, and monsters ignore each other through the layer matrix (IgnoreMonsterContacts).
        var body = go.AddComponent<CircleCollider2D>();
        body.Radius = spec.radius * spec.scale;

        var move = go.AddComponent<MoveComponent2D>();
        move.drag = spec.drag;
        move.knockbackImmune = spec.knockbackImmune;

        var sprite = new GameObject("Sprite");
        sprite.Transform.SetParent(go.Transform, false);
        sprite.Transform.LocalScale = new Vector3(spec.scale, spec.scale, 1f);
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.SortOffsetY = -spec.radius * spec.scale;

        var ani = go.AddComponent<MonsterAni>();
        ani.spriteRenderer = sr;
        ani.datas = Animations(spec, sr);

        var ai = go.AddComponent<AIComponent>();
        ai.moveComponent = move;
        ai.baseMaxMoveSpeed = spec.maxMoveSpeed;
        ai.baseAcceleration = spec.acceleration;
        ai.baseDamageToPlayer = spec.damageToPlayer;
        ai.ignoreFlock = spec.ignoreFlock;
        ai.rotateTowardsPlayer = spec.rotateTowardsPlayer;
        ai.specialSO = spec.special;
        ai.specialCooldown = spec.specialCooldown;
        // A range without an attack would only make the monster stop short of the player.
        if (spec.special is not null && spec.specialRange > 0f) ai.specialRangeSqr = spec.specialRange * spec.specialRange;
        ai.specialPoint = go.Transform;

        go.AddComponent<DamagePopupSpawner>().popupOpTag = DamagePopupKey;

        if (spec.boss)
        {
            var icons = new GameObject("Affixes");
            icons.Transform.SetParent(go.Transform, false);
            icons.Transform.LocalPosition = new Vector3(0f, spec.radius * spec.scale + 0.8f, 0f);
            var affix = go.AddComponent<Affix>();
            affix.iconParent = icons.Transform;
            affix.iconTemplate = AffixIcon;
        }

        var health = go.AddComponent<Health>();
        health._maxHP = spec.maxHP;
        health.DeathSpawnObj = spec.deathDrops;
        health.DeathShake = spec.deathShake;
    }

    private static readonly Prefab AffixIcon = new("AffixIcon", go =>
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayer = SortingLayers.Overhead;
    });

    private static AniData[] Animations(MonsterSpec spec, SpriteRenderer sr)
    {
        var walk = Lookup(spec.walkFrames);
        if (walk.Length == 0)
        {
            sr.Sprite = Placeholder;
            sr.Color = new Color32(200, 60, 60);
            float d = spec.radius * 2f * Sprite.DefaultPixelsPerUnit * spec.scale;
            sr.Transform.LocalScale = new Vector3(d, d, 1f);
            return Array.Empty<AniData>();
        }
        sr.Sprite = walk[0];
        var list = new List<AniData>
        {
            new() { type = AniType.Walk, aniSpts = walk, FrameInterval = spec.frameInterval, isLoop = true },
        };
        var special = Lookup(spec.specialFrames);
        if (special.Length > 0)
        {
            list.Add(new AniData { type = AniType.Windup, aniSpts = special, FrameInterval = spec.frameInterval, isLoop = true });
            list.Add(new AniData { type = AniType.Special, aniSpts = special, FrameInterval = spec.frameInterval / 2, isLoop = false, next = AniType.Walk });
        }
        return list.ToArray();
    }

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
    /// The authored monsters. Speeds are in units per second against a player who walks about 3.5: swarms are
    /// slower than the player alone but come in numbers, the fast kinds can catch a careless player, the tank
    /// walks. HP is in bullet hits of a starting gun (about 2–3 damage).
    /// </summary>
    public static IReadOnlyList<MonsterSpec> Roster => s_roster ??= BuildRoster();

    private static List<MonsterSpec>? s_roster;

    private static List<MonsterSpec> BuildRoster()
    {
        var list = new List<MonsterSpec>
        {
            Kind("Slime", "slime", hp: 4, speed: 1.3f, acc: 7f, radius: 0.3f),
            Kind("Bat", "bat", hp: 2, speed: 2.7f, acc: 14f, drag: 2.5f, radius: 0.22f),
            Kind("Skeleton", "skeleton", hp: 7, speed: 1.6f, acc: 8f, radius: 0.3f),
            Kind("Ghost", "ghost", hp: 5, speed: 2.1f, acc: 9f, radius: 0.28f, ignoreFlock: true),
            Kind("Spider", "spider", hp: 3, speed: 2.4f, acc: 12f, radius: 0.26f),
            Kind("Golem", "golem", hp: 45, speed: 0.9f, acc: 4f, drag: 3f, radius: 0.5f, scale: 1.3f, damage: 2, immune: true),
            Kind("Cultist", "cultist", hp: 9, speed: 1.2f, acc: 6f, radius: 0.3f, range: 6f, cooldown: 2.5f),
            Kind("Bomber", "bomber", hp: 6, speed: 2.0f, acc: 10f, radius: 0.3f, damage: 2, range: 1.4f, cooldown: 5f),
            Kind("Eye", "eye", hp: 8, speed: 1.4f, acc: 6f, radius: 0.3f, range: 7f, cooldown: 3f),
        };
        int kinds = list.Count;
        for (int i = 0; i < kinds; i++)
        {
            var elite = list[i].Clone();
            elite.name += "Elite";
            elite.walkFrames = $"monster_{list[i].walkFrames.Split('_')[1]}_elite_walk";
            elite.maxHP = list[i].maxHP * 6;
            elite.scale *= 1.35f;
            elite.damageToPlayer = list[i].damageToPlayer + 1;
            elite.maxMoveSpeed *= 1.1f;
            elite.knockbackImmune = true;
            list.Add(elite);
        }
        list.Add(Boss("Reaper", "reaper", hp: 600, speed: 1.8f, acc: 9f, cooldown: 4f, range: 9f));
        list.Add(Boss("Treant", "treant", hp: 900, speed: 1.0f, acc: 5f, cooldown: 6f, range: 12f));
        list.Add(Boss("Maw", "maw", hp: 1200, speed: 1.3f, acc: 6f, cooldown: 5f, range: 10f));
        return list;
    }

    private static MonsterSpec Kind(string name, string art, int hp, float speed, float acc, float radius, float drag = 2f,
        float scale = 1f, int damage = 1, bool immune = false, bool ignoreFlock = false, float range = 0f, float cooldown = 0f) => new()
    {
        name = name,
        walkFrames = $"monster_{art}_walk",
        maxHP = hp,
        maxMoveSpeed = speed,
        acceleration = acc,
        drag = drag,
        radius = radius,
        scale = scale,
        damageToPlayer = damage,
        knockbackImmune = immune,
        ignoreFlock = ignoreFlock,
        specialRange = range,
        specialCooldown = cooldown,
    };

    private static MonsterSpec Boss(string name, string art, int hp, float speed, float acc, float cooldown, float range) => new()
    {
        name = name,
        walkFrames = $"boss_{art}_walk",
        specialFrames = $"boss_{art}_attack",
        maxHP = hp,
        maxMoveSpeed = speed,
        acceleration = acc,
        drag = 2f,
        radius = 0.9f,
        scale = 1f,
        damageToPlayer = 3,
        knockbackImmune = true,
        boss = true,
        deathShake = true,
        specialRange = range,
        specialCooldown = cooldown,
        frameInterval = 10,
    };
}
