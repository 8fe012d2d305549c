/*
 * Assembles the summons' game objects in code: RegisterAll files a builder under each name in
 * PrefabCatalog, and a builder fits the object it is given with components and children. The
 * builders share small helpers for the sprite child, the contact circle, the muzzle and the
 * parenting. Damage and cooldown figures set here are starting points, which summon classes such
 * as ShootingSummon scale by the player's stats when they attack. Names also link templates to
 * each other: the imp looks up ImpBolt, and the snow sprite names SnowBurst as its burst.
 * SetUpLayers separately settles what the summon colliders may meet.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>
/// The allies and passive effects in the template catalogue. Allies are drawn with the ally outline; their contact
/// colliders sit on the summon layer, which meets only monsters. Pooled kinds return to their pools after their
/// lifetime; attached kinds (moons, lens, wisp, frost spirit) are parts of a character's passive.
/// </summary>
public static class SummonTemplates
{
    public const string ImpBolt = "ImpBolt";
    public const string CloneBolt = "CloneBolt";
    public const string Imp = "Imp";
    public const string TentacleEgg = "TentacleEgg";
    public const string SnowSprite = "SnowSprite";
    public const string SnowBurst = "SnowBurst";
    public const string StormCoil = "StormCoil";
    public const string SparkGlyph = "SparkGlyph";
    public const string StarShard = "StarShard";
    public const string SmiteFX = "SmiteFX";

    private static readonly HostLocal<bool> s_done = new();

    [ProcessConstant("a layer number, fixed once the game names its layers")]
    private static int s_layer = -1;

    /// <summary>The summon layer's number (named on first use).</summary>
    public static int SummonLayer
    {
        get
        {
            // A negative number means the layer has not been asked for yet. Define runs before
            // NameToLayer so that the name exists when it is looked up.
            if (s_layer < 0)
            {
                Layers.Define(Summon.LayerName);
                s_layer = Layers.NameToLayer(Summon.LayerName);
            }
            return s_layer;
        }
    }

    /// <summary>The battle's layer matrix for allies: their colliders meet only monsters, and bullet-changing fields
    /// meet nothing (bullets find them by query).</summary>
    public static void SetUpLayers()
    {
        // Reading SummonLayer here also defines the layer if nothing has yet, so the loop works on
        // a real number and not on -1.
        int summon = SummonLayer, change = TagLayerUtil.VisibleInFogBulletChangeLayer;
        for (int l = 0; l < Layers.Count; l++)
        {
            // Exploding monsters sit on a layer tested separately here; without the second test
            // allies would depend on IsMonsterLayer covering it.
            bool monster = TagLayerUtil.IsMonsterLayer(l) || l == TagLayerUtil.VisibleInFogExplodeMonsterLayer;
            Physics2D.SetLayerCollision(summon, l, monster);
            Physics2D.SetLayerCollision(change, l, false);
        }
    }

    public static void RegisterAll()
    {
        // The flag alone does not settle it: when the catalogue no longer holds the imp, the whole
        // set is registered again. The imp stands for every template here.
        if (s_done.Value && PrefabCatalog.TryGet(Imp, out _)) return;
        s_done.Value = true;
        Bullet(ImpBolt, "bullet_imp", 0.18f, 1.3f);
        Bullet(CloneBolt, "bullet_summon", 0.18f, 1.2f);
        PrefabCatalog.Register(Imp, BuildImp);
        PrefabCatalog.Register(TentacleEgg, BuildTentacleEgg);
        PrefabCatalog.Register(SnowSprite, BuildSnowSprite);
        PrefabCatalog.Register(StormCoil, BuildStormCoil);
        PrefabCatalog.Register(SparkGlyph, BuildGlyph);
        PrefabCatalog.Register(StarShard, BuildStarShard);
        PrefabCatalog.Register(SmiteFX, go => Effect(go, "fx_smite", 14f, 0.4f, SortingLayers.Effects));
        PrefabCatalog.Register(SnowBurst, go => Effect(go, "fx_shatter", 16f, 0.3f, SortingLayers.Effects));
    }

    // ---- Building blocks ----

    /// <summary>The ally's look on a child "Sprite": outlined in the ally colour, animated when it has frames.</summary>
    public static SpriteRenderer Look(GameObject owner, string sprite, float scale = 1f, float fps = 6f, bool outline = true)
    {
        var look = Child(owner, "Sprite");
        look.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var sr = look.AddComponent<SpriteRenderer>();
        sr.Sprite = WeaponArt.Get(sprite);
        if (outline)
        {
            sr.Material = SpriteMaterial.Outline;
            sr.OutlineColor = SummonPainter.AllyOutline;
        }
        // A sprite with a single frame gets no clip player and simply stays still, so fps has no
        // effect on it.
        if (GameSprites.Frames(sprite).Length > 1)
        {
            var clip = look.AddComponent<SpriteClipPlayer>();
            clip.clip = sprite;
            clip.frameRate = fps;
        }
        return sr;
    }

    /// <summary>A trigger circle on the summon layer.</summary>
    public static CircleCollider2D Body(GameObject go, float radius)
    {
        // Changes the layer of the whole object, not just of the collider, so call it on the
        // object that should carry the contact.
        go.Layer = SummonLayer;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = true;
        return c;
    }

    public static GameObject Child(GameObject parent, string name, Vector2 at = default)
    {
        var go = new GameObject(name);
        // Keeping local values makes the child follow the parent's position, turn and scale, and
        // the offset set next is measured from the parent.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go;
    }

    public static Shooter Muzzle(GameObject owner, Vector2 at)
    {
        var m = Child(owner, "Muzzle", at);
        return m.AddComponent<Shooter>();
    }

    private static void Effect(GameObject go, string clipName, float fps, float life, int sorting)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = WeaponArt.Get(clipName);
        sr.SortingLayer = sorting;
        var clip = go.AddComponent<SpriteClipPlayer>();
        clip.clip = clipName;
        clip.frameRate = fps;
        // Plays once, and the lifetime has to suit the clip: 14 frames a second for 0.4 s shows
        // about 5.6 frames, 16 for 0.3 s about 4.8.
        clip.loop = false;
        go.AddComponent<TimeToLive>().lifetime = life;
    }

    /// <summary>
    /// The name is also the pool tag and damage source that ShootingSummon uses for its bullets.
    /// Lifetime bounds the reach: at a steady 11 units per second, 1.3 s is about 14 units.
    /// </summary>
    private static void Bullet(string name, string sprite, float radius, float lifetime)
    {
        PrefabCatalog.Register(name, go =>
        {
            go.Layer = TagLayerUtil.VisibleInFogBulletLayer;
            go.Tag = TagLayerUtil.BulletTag;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get(sprite);
            sr.SortingLayer = SortingLayers.Effects;
            var col = go.AddComponent<CircleCollider2D>();
            col.Radius = radius;
            col.IsTrigger = true;
            go.AddComponent<MoveComponent2D>();
            go.AddComponent<Harmful>();
            go.AddComponent<Knockback>();
            go.AddComponent<Projectile>().spriteRenderer = sr;
            go.AddComponent<TimeToLive>().lifetime = lifetime;
        });
    }

    // ---- Pooled allies ----

    private static void BuildImp(GameObject go)
    {
        var look = Look(go, "summon_imp", 1f, 8f);
        var s = go.AddComponent<ShootingSummon>();
        s.SummonTypeID = "Imp";
        s.attackCooldown = 0.9f;
        s.baseDamage = 8;
        s.projectileSpeed = 11f;
        s.knockback = 1f;
        // RegisterAll registers the bolt ahead of the imp, so this lookup finds it; keep that
        // order.
        s.bullet = PrefabCatalog.Get(ImpBolt);
        s.shooter = Muzzle(go, new Vector2(0f, 0.1f));
        // Only the sprite child is mirrored, which leaves the muzzle offset alone. Attack
        // overwrites this transform's scale with 1 or -1, so a Look scale other than 1 would be
        // lost at the first attack.
        s.facing = look.Transform;
        s.attackSoundFX = "shot_bat_gun";
        go.AddComponent<HoverNearPlayer>().leash = 3f;
        go.AddComponent<TimeToLive>().lifetime = 10f;
    }

    /// <summary>A small orbiting weapon attached by powerup, closer in and quicker than the moons; built above the
    /// player, where the attaching powerup spreads its copies from.</summary>
    private static void BuildStarShard(GameObject go)
    {
        const float radius = 1.6f;
        go.Tag = StarShard;
        // Orbital.Start keeps the direction from the centre and corrects only the distance, so
        // this offset decides where on the circle the shard begins.
        go.Transform.LocalPosition = new Vector3(0f, radius, 0f);
        var look = Look(go, "summon_moon", 0.6f, 3f);
        look.Color = new Color32(255, 236, 150, 255);
        Body(go, 0.3f);
        var orbit = go.AddComponent<Orbital>();
        orbit.radius = radius;
        // Holds the shard's own rotation at zero while it circles, so the sprite stays upright.
        orbit.dontRotate = true;
        var w = go.AddComponent<OrbitalWeapon>();
        w.SummonTypeID = StarShard;
        w.Damage = 8;
        // Refresh writes this, scaled, over the orbit's own rotationSpeed. Unscaled, a full circle
        // takes 360 / 210, about 1.7 s.
        w.baseRotationSpeed = 210f;
        w.orbital = orbit;
    }

    private static void BuildTentacleEgg(GameObject go)
    {
        var shell = Child(go, "Shell");
        var shellSr = shell.AddComponent<SpriteRenderer>();
        shellSr.Sprite = WeaponArt.Get("summon_egg");
        shellSr.Material = SpriteMaterial.Outline;
        shellSr.OutlineColor = SummonPainter.AllyOutline;

        // The tentacle is a child of the egg beside the shell, so hiding the shell leaves it
        // visible, and it can be switched off while the egg waits.
        var body = Child(go, "Tentacle");
        Look(body, "summon_tentacle", 1.2f, 5f);
        var t = body.AddComponent<SetHitboxActiveSummon>();
        t.SummonTypeID = "Tentacle";
        t.baseDamage = 14;
        t.attackCooldown = 1.1f;
        t.range = 3.2f;

        var swipe = Child(body, "TentacleSwipe", new Vector2(0f, 0.6f));
        Body(swipe, 2.1f);
        var hit = swipe.AddComponent<HarmfulOnContact>();
        // Only a starting value: Attack replaces it with the scaled baseDamage before each swing.
        hit.damageAmount = 14;
        var arc = Child(swipe, "Arc");
        var arcSr = arc.AddComponent<SpriteRenderer>();
        arcSr.Sprite = WeaponArt.Get("summon_swipe");
        arcSr.SortingLayer = SortingLayers.Effects;
        // Ends each swing after 0.2 s, well inside the 1.1 s cooldown; even the shortest cooldown,
        // MinCooldown, is 0.2 s.
        swipe.AddComponent<TimeToLive>().lifetime = 0.2f;
        // Stays off until Attack switches it on; otherwise it could hurt monsters before the first
        // swing.
        swipe.SetActive(false);
        t.hitbox = hit;

        var egg = go.AddComponent<SummonEgg>();
        egg.summon = t;
        egg.shell = shell;
        egg.hatchFlasher = shellSr;
        // Three flashes of 0.2 s follow this wait, so the tentacle wakes after about 1.8 s and has
        // roughly 11 of the 13 s left to fight.
        egg.secondsToHatch = 1.2f;
        egg.soundFX = "chest_open";
        go.AddComponent<TimeToLive>().lifetime = 13f;
    }

    private static void BuildSnowSprite(GameObject go)
    {
        Look(go, "summon_snow", 1f, 8f);
        Body(go, 0.3f);
        var move = go.AddComponent<MoveComponent2D>();
        move.drag = 1.8f;
        move.knockbackImmune = true;
        var seek = go.AddComponent<SeekEnemy>();
        seek.acceleration = 32f;
        seek.faceMotion = false;
        seek.seekDistanceX = 9f;
        seek.seekDistanceY = 6f;
        var p = go.AddComponent<ProjectileSummon>();
        p.SummonTypeID = "SnowSprite";
        // ProjectileSummon floors the negated damage, so fractions round up here: a scaled 9.5
        // takes 10 health.
        p.baseDamage = 9;
        p.burstFX = SnowBurst;
        // Ends a sprite that has touched nothing; a contact releases it sooner.
        go.AddComponent<TimeToLive>().lifetime = 6f;
    }

    private static void BuildStormCoil(GameObject go)
    {
        Look(go, "summon_coil", 1f, 6f);
        var t = go.AddComponent<ThunderAttackSummon>();
        t.SummonTypeID = "StormCoil";
        t.attackCooldown = 1.2f;
        t.thundersPerAttack = 1;
        t.range = new Vector2(7f, 4.5f);
        t.baseDamage = 12;
        // Six seconds hold at most five unscaled cooldowns of 1.2 s.
        go.AddComponent<TimeToLive>().lifetime = 6f;
    }

    private static void BuildGlyph(GameObject go)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = WeaponArt.Get("summon_glyph");
        sr.SortingLayer = SortingLayers.GroundDecal;
        var clip = go.AddComponent<SpriteClipPlayer>();
        clip.clip = "summon_glyph";
        clip.frameRate = 6f;
        var push = Child(go, "GlyphPush");
        push.Layer = TagLayerUtil.VisibleInFogBulletLayer;
        push.AddComponent<Knockback>().knockbackForce = 10f;
        push.AddComponent<AreaStrike>().radius = 2f;
        // BulletGlyph switches the push on only for the last 0.1 s before the burst, then off
        // again.
        push.SetActive(false);
        var g = go.AddComponent<BulletGlyph>();
        // The push starts at 1.1 s and the burst comes at 1.2 s, with ten bullets 36 degrees
        // apart. No TimeToLive is needed, since the glyph's routine releases it after the burst.
        g.timeToActivate = 1.2f;
        g.numOfBullets = 10;
        g.knockbackObject = push;
        g.soundFX = "thunder";
    }
}
