/*
 * Describes the guns' models, their bullets, the grenade blast and the muzzle flash as build
 * callbacks in PrefabCatalog. RegisterAll is the entry point and hands names and numbers to Model
 * and Bullet, whose callbacks add the components to a GameObject. Names tie the templates
 * together: a grenade shell refers to GrenadeExplosion and a muzzle looks up MuzzleFlash, so a
 * renamed template must change wherever it is used. FadeAndGrow works later, on the live object,
 * and takes its timing from the TimeToLive beside it.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Player;

/// <summary>
/// The gun models and projectile templates the gun data names, registered in the template catalogue. A model holds
/// its muzzles (<see cref="Shooter"/>), an animator and the "aimingline" child; a bullet is a pooled object on the
/// player-bullet layer with a disabled circle collider (its hit radius), a mover, damage, knockback, the projectile
/// and a lifetime.
/// </summary>
public static class WeaponTemplates
{
    public const string MuzzleFlash = "MuzzleFlash";
    public const string GrenadeExplosion = "GrenadeExplosion";

    private static readonly HostLocal<bool> s_done = new();

    public static void RegisterAll()
    {
        // The flag alone is not enough to skip the work: if the catalogue no longer knows the
        // first model, everything is registered again.
        if (s_done.Value && PrefabCatalog.TryGet("RevolverModel", out _)) return;
        s_done.Value = true;

        Model("RevolverModel", "gun_revolver", 0.7f);
        Model("ShotgunModel", "gun_shotgun", 0.8f);
        Model("CrossbowModel", "gun_crossbow", 0.75f);
        Model("FlameCannonModel", "gun_flamecannon", 0.85f);
        Model("DualSMGsModel", "gun_dualsmgs", 0.7f, dual: true);
        Model("BatGunModel", "gun_batgun", 0.75f);
        Model("GrenadeLauncherModel", "gun_grenadelauncher", 0.8f);
        Model("MagicBowModel", "gun_magicbow", 0.55f);

        Bullet<Projectile>("RevolverBullet", "bullet_round", 0.2f, 1.4f, trail: new Color32(255, 220, 140, 200));
        Bullet<Projectile>("ShotgunPellet", "bullet_pellet", 0.15f, 0.45f, drag: 1.5f);
        Bullet<Projectile>("CrossbowBolt", "bullet_bolt", 0.2f, 1.6f, trail: new Color32(230, 240, 255, 180));
        // The strong drag and short lifetime keep the flame close to the gun, while grow adds
        // FadeAndGrow so that it swells and fades as it ages.
        Bullet<Projectile>("FlameBullet", "bullet_flame", 0.45f, 0.5f, drag: 2.5f, grow: true, animated: true);
        Bullet<Projectile>("SMGBullet", "bullet_long", 0.15f, 1.1f, trail: new Color32(255, 230, 150, 170));
        Bullet<Projectile>("BatBullet", "bullet_bat", 0.3f, 3f, drag: 1.2f, animated: true, setup: go =>
        {
            var seek = go.AddComponent<SeekEnemy>();
            seek.acceleration = 30f;
            seek.seekDistanceX = 14f;
            seek.seekDistanceY = 9f;
            seek.faceMotion = false;
        });
        Bullet<ExplosiveProjectile>("GrenadeShell", "bullet_grenade", 0.25f, 1.1f, drag: 1.4f, setup: go =>
        {
            // The component is present because Bullet adds T before it invokes setup; with setup
            // called earlier this would be null.
            var e = go.GetComponent<ExplosiveProjectile>()!;
            e.explosionOPTag = GrenadeExplosion;
            e.cameraShaker = true;
            e.soundFX = "explosion";
        }, harmful: false);
        Bullet<Projectile>("MagicArrow", "bullet_magic_arrow", 0.2f, 2.6f, drag: 1.3f, trail: new Color32(170, 150, 255, 200), setup: go =>
        {
            var h = go.AddComponent<HomingProjectile>();
            h.acceleration = 45f;
        });

        PrefabCatalog.Register(GrenadeExplosion, go =>
        {
            go.Layer = TagLayerUtil.VisibleInFogBulletLayer;
            go.Tag = TagLayerUtil.BulletTag;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get("fx_explosion");
            sr.SortingLayer = SortingLayers.Effects;
            sr.Opacity = UI.Options.OwnEffects.Group;
            go.AddComponent<Harmful>();
            go.AddComponent<Knockback>().knockbackForce = 9f;
            go.AddComponent<AreaStrike>().radius = 1.6f;
            // At 18 frames per second this lifetime leaves room for about six frames of the clip,
            // which does not loop. Change the two numbers together.
            go.AddComponent<TimeToLive>().lifetime = 0.36f;
            var clip = go.AddComponent<SpriteClipPlayer>();
            clip.clip = "fx_explosion";
            clip.frameRate = 18f;
            clip.loop = false;
        });

        PrefabCatalog.Register(MuzzleFlash, go =>
        {
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get("fx_muzzle");
            sr.SortingLayer = SortingLayers.Effects;
            sr.Opacity = UI.Options.OwnEffects.Group;
            // Nearly three frames at 36 per second, so the flash is gone almost at once.
            go.AddComponent<TimeToLive>().lifetime = 0.08f;
            var clip = go.AddComponent<SpriteClipPlayer>();
            clip.clip = "fx_muzzle";
            clip.frameRate = 36f;
            clip.loop = false;
        });
    }

    /// <summary>
    /// Registers one gun model. The barrel value is the distance from the model's origin to the
    /// muzzle along +x, and it also places the aiming line, so both move together when it changes.
    /// </summary>
    private static void Model(string name, string sprite, float barrel, bool dual = false)
    {
        PrefabCatalog.Register(name, go =>
        {
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get(sprite);
            sr.SortingOrder = 5;
            go.AddComponent<Animator>().Renderer = sr;
            if (dual)
            {
                // Two muzzles sit 0.36 apart, on either side of the barrel axis, each with its own
                // Shooter. The aiming line stays on the axis between them.
                Muzzle(go, new Vector2(barrel, 0.18f));
                Muzzle(go, new Vector2(barrel, -0.18f));
            }
            else
            {
                Muzzle(go, new Vector2(barrel, 0f));
            }
            var line = new GameObject("aimingline");
            line.Transform.SetParent(go.Transform, false);
            line.Transform.LocalPosition = new Vector3(barrel, 0f, 0f);
            // Stretches the line to twice its length without thickening it. The painted sprite has
            // its pivot on the left edge, so it grows forward from the muzzle.
            line.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            var lsr = line.AddComponent<SpriteRenderer>();
            lsr.Sprite = WeaponArt.Get("fx_aimline");
            lsr.SortingLayer = SortingLayers.Effects;
        });
    }

    private static void Muzzle(GameObject model, Vector2 at)
    {
        var m = new GameObject("Muzzle");
        m.Transform.SetParent(model.Transform, false);
        m.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        m.Tag = TagLayerUtil.FirepointTag;
        // The lookup runs as part of the model's build callback. If no flash is registered by then
        // the field stays null, and Shooter.Shoot skips the flash but still fires.
        m.AddComponent<Shooter>().muzzleFlash = PrefabCatalog.TryGet(MuzzleFlash, out var f) ? f : null;
    }

    /// <summary>
    /// Registers one bullet template. Radius sizes both the collider and the trail, lifetime is
    /// handed to TimeToLive, and the optional arguments add components. T selects the projectile
    /// class, which lets the grenade use ExplosiveProjectile with the same common parts.
    /// </summary>
    private static void Bullet<T>(string name, string sprite, float radius, float lifetime, float drag = 0f,
        Action<GameObject>? setup = null, bool harmful = true, bool grow = false, bool animated = false, Color32? trail = null) where T : Projectile, new()
    {
        PrefabCatalog.Register(name, go =>
        {
            go.Layer = TagLayerUtil.VisibleInFogBulletLayer;
            go.Tag = TagLayerUtil.BulletTag;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get(sprite);
            sr.SortingLayer = SortingLayers.Effects;
            sr.Opacity = UI.Options.OwnEffects.Group;
            var col = go.AddComponent<CircleCollider2D>();
            col.Radius = radius;
            col.IsTrigger = true;
            go.AddComponent<MoveComponent2D>().drag = drag;
            if (harmful) go.AddComponent<Harmful>();
            go.AddComponent<Knockback>();
            var p = go.AddComponent<T>();
            p.spriteRenderer = sr;
            go.AddComponent<TimeToLive>().lifetime = lifetime;
            // FadeAndGrow looks up the SpriteRenderer and TimeToLive in its Awake and does nothing
            // without them, so it is added after both.
            if (grow) go.AddComponent<FadeAndGrow>();
            // The sprite's name doubles as the clip's name; if that clip has no frames, the sprite
            // set above simply stays.
            if (animated) go.AddComponent<SpriteClipPlayer>().clip = sprite;
            if (trail is { } tc)
            {
                var tr = go.AddComponent<TrailRenderer>();
                tr.Time = 0.09f;
                // The trail follows the bullet's size: a radius of 0.2 starts it 0.16 wide, and it
                // narrows to nothing while its colour fades to clear.
                tr.StartWidth = radius * 0.8f;
                tr.EndWidth = 0f;
                tr.StartColor = tc;
                tr.EndColor = tc.WithAlpha(0);
                tr.MinVertexDistance = 0.15f;
                tr.MergeTolerance = 0.01f; // a sixth of a texel: a straight streak is one quad
                tr.SortingLayer = SortingLayers.Effects;
                tr.Opacity = UI.Options.OwnEffects.Group;
            }
            // Runs last so that a setup can find and change whatever was added above.
            setup?.Invoke(go);
        });
    }
}

/// <summary>A short-lived effect's look: grows a little and fades out over the object's lifetime (game time).</summary>
public class FadeAndGrow : Component
{
    public float growTo = 1.35f;

    private SpriteRenderer? _sprite;
    private TimeToLive? _ttl;
    /// <summary>
    /// The colour from before any fading. Its alpha is the base for every frame's fade; using the
    /// current alpha would multiply the fade into itself.
    /// </summary>
    private Color32 _base;
    private Vector3 _scaleAtStart;
    private float _age;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _ttl = GetComponent<TimeToLive>();
        if (_sprite is not null) _base = _sprite.Color;
    }

    protected override void OnEnable()
    {
        _age = 0f;
        // Zero marks the scale as not yet read. LateUpdate fills it in, so a scale set after
        // enabling but before that first update is still taken as the start.
        _scaleAtStart = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        // A lifetime of zero or less also stops here, which keeps the division below from dividing
        // by zero.
        if (_sprite is null || _ttl is null || _ttl.lifetime <= 0f) return;
        if (_scaleAtStart == Vector3.Zero) _scaleAtStart = Transform.LocalScale;
        _age += Time.DeltaTime;
        float k = Math.Clamp(_age / _ttl.lifetime, 0f, 1f);
        var c = _sprite.Color;
        // The fade is quadratic and the growth linear. Halfway through, k is 0.5, alpha is at 75
        // percent and the scale at 1.175; at the end alpha is 0 and the scale 1.35. Only the alpha
        // is replaced, so a tint set elsewhere survives.
        _sprite.Color = c.WithAlpha((byte)(_base.A * (1f - k * k)));
        float s = 1f + (growTo - 1f) * k;
        _sprite.Transform.LocalScale = _scaleAtStart * s;
    }
}
