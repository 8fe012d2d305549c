/*
 * Fills the prefab catalogue with the objects that effects spawn, each a name paired with a
 * callback that adds components to a game object. RegisterAll is the entry point: it hands
 * projectiles to Bullet, short area strikes to Burst and purely visual objects to Look, and writes
 * out the retrieval point and the returning arrow itself. The helpers fix the common components
 * and their order, and setup callbacks supply the differences, so a callback can rely only on what
 * its helper added before invoking it.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// The objects the combat-trigger effects spawn, in the template catalogue under the names content uses: the
/// electro orb, the frost nova (an area bullet), the icicle, bolts that leave a retrieval point where they end, the
/// returning arrow, ice shards, fire bursts, the static spark and the ember ring.
/// </summary>
public static class EffectTemplates
{
    public const string ElectroOrb = "ElectroOrb";
    public const string FrostNova = "FrostNova";
    public const string Icicle = "Icicle";
    public const string RetrievableBolt = "RetrievableBolt";
    public const string RetrievalPoint = "ArrowRetrievalPoint";
    public const string ReturnArrow = "ReturningArrow";
    public const string IceShatter = "IceShatter";
    public const string FireBurst = "FireBurst";
    public const string StaticSpark = "StaticSpark";
    public const string EmberRing = "EmberRing";

    public static void RegisterAll()
    {
        // ElectroOrb stands for the whole set: once it is in the catalogue, a repeat call returns
        // before registering anything.
        if (PrefabCatalog.TryGet(ElectroOrb, out _)) return;
        StatusTemplates.RegisterAll();

        Bullet<ElectroProjectile>(ElectroOrb, "bullet_electro", 0.3f, 1.6f, go =>
        {
            var orb = go.GetComponent<ElectroProjectile>()!;
            orb.hitTag = TagLayerUtil.EnemyTag;
            orb.piercing = 4;
            // Harmful is already there because no kind is passed, and Bullet adds it before
            // running this callback.
            go.GetComponent<Harmful>()!.damageAmount = 1;
        });
        // The kind gives the nova StatusHarmful, while the freeze itself is requested by
        // FreezeOnContact, which keeps its default hitTag of "Enemy" and so passes over objects
        // without that tag.
        Bullet<MultiProjectile>(FrostNova, "ring_64", 2.2f, 0.35f, go =>
        {
            go.GetComponent<SpriteRenderer>()!.Color = new Color32(170, 220, 255, 220);
            go.AddComponent<FadeAndGrow>().growTo = 1.6f;
            go.AddComponent<FreezeOnContact>().duration = 1.5f;
            go.GetComponent<MultiProjectile>()!.piercing = MultiProjectile.MaxTargets;
        }, animated: false, kind: StatusKind.Freeze);
        Bullet<Projectile>(Icicle, "fx_icicle", 0.2f, 1.2f, go =>
        {
            go.AddComponent<FreezeOnContact>().duration = 1f;
        }, animated: false, kind: StatusKind.Freeze);
        // The look-up of RetrievalPoint has to stay inside the callback: that name is registered
        // only by the next statement, so fetching it while the arguments are evaluated would ask
        // for it too early.
        Bullet<SpawnWhenDisabledProjectile>(RetrievableBolt, "bullet_bolt", 0.2f, 0.9f, go =>
            go.GetComponent<SpawnWhenDisabledProjectile>()!.spawnTemplate = PrefabCatalog.Get(RetrievalPoint), animated: false, drag: 1.5f);

        PrefabCatalog.Register(RetrievalPoint, go =>
        {
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get("bullet_bolt");
            sr.Color = new Color32(200, 200, 210, 170);
            sr.SortingLayer = SortingLayers.GroundDecal;
            go.AddComponent<ArrowRetrievalPoint>();
            // Points nobody calls back fade from the field.
            go.AddComponent<TimeToLive>().lifetime = 12f;
        });
        // Written out instead of using Bullet: this callback sets the layer and adds Harmful, but
        // no tag, collider, Knockback or MoveComponent2D.
        PrefabCatalog.Register(ReturnArrow, go =>
        {
            go.Layer = TagLayerUtil.VisibleInFogBulletLayer;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get("bullet_bolt");
            sr.SortingLayer = SortingLayers.Effects;
            go.AddComponent<Harmful>();
            go.AddComponent<ReturningArrow>();
            go.AddComponent<TimeToLive>().lifetime = 4f;
        });
        Burst(IceShatter, "fx_shatter", 1.6f, StatusKind.Freeze, null);
        // Fire is applied by BurnOnContact, raised here from its default burnDamage of 2 to 3; the
        // Burn kind separately marks the status of the burst's own damage component.
        Burst(FireBurst, "fx_explosion", 1.4f, StatusKind.Burn, go => go.AddComponent<BurnOnContact>().burnDamage = 3);
        Look(StaticSpark, "fx_static", 0.3f, Color32.White);
        Look(EmberRing, "ring_64", 0.4f, new Color32(255, 140, 60, 200), grow: true);
    }

    /// <summary>
    /// The sprite name serves twice, as the still image and, when animated is true, as the clip to
    /// play; with animated false only the still image is set.
    /// </summary>
    private static void Bullet<T>(string name, string sprite, float radius, float lifetime, Action<GameObject> setup,
        bool animated = true, float drag = 0f, StatusKind? kind = null) where T : Projectile, new()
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
            go.AddComponent<MoveComponent2D>().drag = drag;
            // One damage component is added either way: StatusHarmful carrying the kind, or
            // Harmful when kind is null.
            if (kind is { } k) go.AddComponent<StatusHarmful>().status = k;
            else go.AddComponent<Harmful>();
            go.AddComponent<Knockback>();
            var p = go.AddComponent<T>();
            p.spriteRenderer = sr;
            // Setup runs once the renderer, collider, damage component and T exist, so it can
            // fetch them without null checks; TimeToLive and the clip player come later and are
            // out of its reach.
            setup(go);
            go.AddComponent<TimeToLive>().lifetime = lifetime;
            if (animated) go.AddComponent<SpriteClipPlayer>().clip = sprite;
        });
    }

    private static void Burst(string name, string clip, float radius, StatusKind kind, Action<GameObject>? setup)
    {
        PrefabCatalog.Register(name, go =>
        {
            go.Layer = TagLayerUtil.VisibleInFogBulletLayer;
            go.Tag = TagLayerUtil.BulletTag;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get(clip);
            sr.SortingLayer = SortingLayers.Effects;
            go.AddComponent<StatusHarmful>().status = kind;
            // A null setup, as for IceShatter, adds nothing; FireBurst's BurnOnContact is in place
            // before AreaStrike is added.
            setup?.Invoke(go);
            go.AddComponent<AreaStrike>().radius = radius;
            go.AddComponent<TimeToLive>().lifetime = 0.3f;
            var c = go.AddComponent<SpriteClipPlayer>();
            c.clip = clip;
            c.frameRate = 18f;
            c.loop = false;
        });
    }

    /// <summary>
    /// No collider or damage component is added, so these objects are only seen. With grow the
    /// still sprite gets FadeAndGrow; otherwise a clip of the same name plays.
    /// </summary>
    private static void Look(string name, string sprite, float lifetime, Color32 tint, bool grow = false)
    {
        PrefabCatalog.Register(name, go =>
        {
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = WeaponArt.Get(sprite);
            sr.Color = tint;
            sr.SortingLayer = SortingLayers.Effects;
            go.AddComponent<TimeToLive>().lifetime = lifetime;
            if (grow) go.AddComponent<FadeAndGrow>().growTo = 2.2f;
            else go.AddComponent<SpriteClipPlayer>().clip = sprite;
        });
    }
}
