/*
 * Builds the nine heroes' passives as catalogue templates. RegisterAll files one builder per name;
 * a builder takes the GameObject it is given and adds components, children and balance numbers to
 * it. Order inside a builder matters where one component is handed to another, as the dash is to
 * its strike. Objects that appear only during a skill or attack are built here as inactive
 * children and switched on later by the component holding the reference. Effects, bolts and
 * summons spawned at run time are fetched from the catalogue by name, so the summon templates are
 * registered first.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Pickups.Summons;
using Lanternfall.Game.Player;
using Lanternfall.Game.Run;
using Lanternfall.Game.UI.Art;
using static Lanternfall.Game.Pickups.Summons.SummonTemplates;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>
/// The nine characters' passives in the template catalogue, under the names the character data gives
/// (<c>passiveTemplate</c>). Each is copied under the player at battle start; the values here are the authored
/// balance of each hero.
/// </summary>
public static class PassiveTemplates
{
    /// <summary>
    /// These strings are the catalogue keys and also the values in the character data, so a changed
    /// value must be changed in that data too.
    /// </summary>
    public const string DiamondSkin = "DiamondSkinPassive";
    public const string SpiritFox = "SpiritFoxPassive";
    public const string AmmoHoarder = "AmmoHoarderPassive";
    public const string Moonlight = "MoonlightPassive";
    public const string BloodPact = "BloodPactPassive";
    public const string SummonImp = "SummonImpPassive";
    public const string StormCaller = "StormCallerPassive";
    public const string Frost = "FrostPassive";
    public const string Halo = "HaloPassive";

    /// <summary>
    /// Holds the same nine names that RegisterAll registers; a new passive has to be added in both
    /// places.
    /// </summary>
    [ProcessConstant("the names of the passive templates, a table of code")]
    public static readonly string[] All = { DiamondSkin, SpiritFox, AmmoHoarder, Moonlight, BloodPact, SummonImp, StormCaller, Frost, Halo };

    private static readonly HostLocal<bool> s_done = new();

    public static void RegisterAll()
    {
        // The flag alone is not enough to skip the work. Halo is registered last, so finding it
        // shows that an earlier pass got to the end; if the catalogue has lost it, or a pass
        // stopped halfway, everything is registered again.
        if (s_done.Value && PrefabCatalog.TryGet(Halo, out _)) return;
        s_done.Value = true;
        // Comes before the passives because their builders look up templates such as Imp,
        // StormCoil and SmiteFX by name, and those names must already be known when a builder
        // runs.
        SummonTemplates.RegisterAll();
        PrefabCatalog.Register(DiamondSkin, BuildDiamondSkin);
        PrefabCatalog.Register(SpiritFox, BuildSpiritFox);
        PrefabCatalog.Register(AmmoHoarder, go =>
        {
            go.AddComponent<RerollPassive>();
            // With no names passed, the params array is empty rather than null, so this hero gets
            // the flag but no powerups of its own.
            Offers(go).withoutAllies = true;
        });
        PrefabCatalog.Register(Moonlight, BuildMoonlight);
        PrefabCatalog.Register(BloodPact, BuildBloodPact);
        PrefabCatalog.Register(SummonImp, BuildSummonImp);
        PrefabCatalog.Register(StormCaller, BuildStormCaller);
        PrefabCatalog.Register(Frost, BuildFrost);
        PrefabCatalog.Register(Halo, BuildHalo);
    }

    /// <summary>
    /// Stores the names exactly as passed, repeats included, which the halo's weighting relies on.
    /// The component is returned so that a builder can go on to set withoutAllies.
    /// </summary>
    private static PassivePowerups Offers(GameObject go, params string[] powerups)
    {
        var p = go.AddComponent<PassivePowerups>();
        p.powerups = powerups;
        return p;
    }

    private static void BuildDiamondSkin(GameObject go)
    {
        var dump = go.AddComponent<DumpAmmoPassive>();
        // The button shows the spray and the reload that follows; the skill itself is ready as soon as that is over.
        dump.cooldown = 2f;
        dump.shotCDMultiplier = 0.35f;
        dump.soundFX = "skill_dump";
        dump.SkillSpt = WeaponArt.Get("icon_skill_dump");
        dump.shooter = Muzzle(go, new Vector2(0f, 0.45f));
        Offers(go, "RapidDump").withoutAllies = true;
    }

    private static void BuildSpiritFox(GameObject go)
    {
        // One clone is built with the passive and used again for each dash: PerformSkill moves it
        // to the player, switches it off and on, and refreshes its TimeToLive. Its 5 s lifetime is
        // shorter than the dash's 9 s cooldown.
        var clone = Child(go, "ShadowClone");
        var look = Child(clone, "Sprite");
        var sr = look.AddComponent<SpriteRenderer>();
        sr.Sprite = WeaponArt.Get("char_hina_idle_0");
        sr.Color = new Color32(150, 120, 255, 210);
        sr.Material = SpriteMaterial.Outline;
        sr.OutlineColor = SummonPainter.AllyOutline;
        sr.SortOffsetY = -0.5f;
        var shooting = clone.AddComponent<ShootingSummon>();
        shooting.SummonTypeID = Powerups.ShooterSummonBuffPowerup.ShadowCloneTypeID;
        shooting.dontParent = true;
        shooting.inheritPlayerDamage = true;
        shooting.attackCooldown = 0.45f;
        shooting.projectileSpeed = 14f;
        shooting.bullet = PrefabCatalog.Get(CloneBolt);
        shooting.shooter = Muzzle(clone, new Vector2(0f, 0.5f));
        shooting.facing = look.Transform;
        var life = clone.AddComponent<TimeToLive>();
        life.lifetime = 5f;
        // Kept inactive so that the clone neither shows nor shoots before the first dash.
        clone.SetActive(false);

        var trailGo = Child(go, "DashTrail", new Vector2(0f, 0.6f));
        var trail = trailGo.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = 0.9f;
        trail.StartColor = new Color32(150, 120, 255, 170);
        trail.EndColor = new Color32(80, 60, 180, 0);
        // The dash coroutine turns emission on and off again; Init also moves the trail under the
        // player's sprite, so the parent given here is temporary.
        trail.Emitting = false;

        var dash = go.AddComponent<ShadowClonePassive>();
        dash.cooldown = 9f;
        dash.dashSpeedMulti = 3.2f;
        // With the multiplier of 3.2, a dash of 0.3 s covers what about 0.96 s of normal movement
        // would, as long as movement scales with the multiplier. Changing either number changes
        // the distance.
        dash.dashDuration = 0.3f;
        dash.soundFX = "skill_dash";
        dash.SkillSpt = WeaponArt.Get("icon_skill_dash");
        dash.shadowClone = clone;
        dash.shadowCloneLifetime = life;
        dash.spriteTrail = trail;

        var harmGo = Child(go, "DashStrike");
        Body(harmGo, 0.9f);
        harmGo.AddComponent<HarmfulOnContact>();
        // The contact damage starts switched off, so that merely carrying the passive hurts
        // nothing; the strike component holds the reference to it.
        harmGo.SetActive(false);
        var strike = go.AddComponent<DamageOnShadowCloneDash>();
        strike.multiple = 1.5f;
        strike.harm = harmGo.GetComponent<HarmfulOnContact>();
        strike.knockbackObj = KnockbackBurst.Create(go.Transform, 2.5f, 14f);
        // Ties the strike to the dash built above, which is why the dash has to be created first.
        strike.passive = dash;
        Offers(go, "FoxFire", "ShadowReload");
    }

    private static void BuildMoonlight(GameObject go)
    {
        // The first moon starts at x = 2.3 and the second at x = -2.3, half a turn apart. The
        // offset equals the orbit radius set below, so change both together or the moons start off
        // their circle.
        for (int i = 0; i < 2; i++)
        {
            var moon = Child(go, "MoonOrb", new Vector2(i == 0 ? 2.3f : -2.3f, 0f));
            Look(moon, "summon_moon", 1f, 3f);
            Body(moon, 0.45f);
            var orbit = moon.AddComponent<Orbital>();
            orbit.radius = 2.3f;
            orbit.dontRotate = true;
            var w = moon.AddComponent<OrbitalWeapon>();
            w.SummonTypeID = "Moon";
            w.Damage = 12;
            w.baseRotationSpeed = 150f;
            // The weapon is given the orbit because the moons' speed is authored on the weapon as
            // baseRotationSpeed; the Orbital gets no rotationSpeed here, unlike the lens, which
            // sets its own.
            w.orbital = orbit;
        }

        var lens = Child(go, "MoonLens", new Vector2(0f, 3.2f));
        lens.Layer = TagLayerUtil.VisibleInFogBulletChangeLayer;
        var lensSr = lens.AddComponent<SpriteRenderer>();
        lensSr.Sprite = WeaponArt.Get("summon_lens");
        lensSr.SortingLayer = SortingLayers.Effects;
        var lc = lens.AddComponent<Engine.Physics.CircleCollider2D>();
        lc.Radius = 0.8f;
        // A trigger reports overlaps without blocking, so bullets can pass through the lens.
        lc.IsTrigger = true;
        var lensOrbit = lens.AddComponent<Orbital>();
        lensOrbit.radius = 3.2f;
        lensOrbit.rotationSpeed = 45f;
        lensOrbit.dontRotate = true;
        var field = lens.AddComponent<BulletEnhanceSummon>();
        field.SummonTypeID = "MoonLens";
        field.damageMultiplier = 1.3f;
        field.sizeMultiplier = 1.4f;

        var wisp = Child(go, "Wisp", new Vector2(0f, -1f));
        Look(wisp, "summon_wisp", 1f, 6f);
        Body(wisp, 0.35f);
        var move = wisp.AddComponent<Enemies.MoveComponent2D>();
        move.drag = 2.2f;
        move.knockbackImmune = true;
        var seek = wisp.AddComponent<SeekEnemy>();
        seek.faceMotion = false;
        seek.seekDistanceX = 8f;
        seek.seekDistanceY = 5f;
        var sw = wisp.AddComponent<SeekerWeapon>();
        sw.SummonTypeID = "Wisp";
        sw.Damage = 10;
        sw.baseAcceleration = 26f;
        sw.seeker = seek;
        sw.dontParent = true;
        Offers(go, "MoonlitLens", "StarShards");
    }

    private static void BuildBloodPact(GameObject go)
    {
        var smite = go.AddComponent<SmitePassive>();
        smite.smiteFXTemplate = PrefabCatalog.Get(SmiteFX);
        smite.range = 5.5f;
        smite.baseDamage = 14;
        smite.soundFX = "smite";
        // Adds twice the player's current HP to every smite hit through the damage notification.
        // At 4 HP a hit is 14 + 4 × 2 = 22 before any other modifier.
        go.AddComponent<SmiteHPDamageScaling>().damage = 2;
        var heal = go.AddComponent<HealOnSmiteKill>();
        heal.killsToHeal = 30;
        heal.recover = 1;
        Offers(go, "CrimsonHarvest", "SmiteWard").withoutAllies = true;
    }

    private static void BuildSummonImp(GameObject go)
    {
        var imps = go.AddComponent<SpawnSummonPassive>();
        imps.summonTemplate = PrefabCatalog.Get(Imp);
        imps.cooldown = 5f;
        imps.spawnDistanceAway = 1.5f;
        imps.SpawnCount = 1;
        imps.soundFX = "summon_call";
        // A second, independent spawner on the same object, with its own timer. Upgrade messages
        // name a summon kind, so each spawner picks out those meant for its own template.
        var tentacles = go.AddComponent<SpawnSummonPassive>();
        tentacles.summonTemplate = PrefabCatalog.Get(TentacleEgg);
        tentacles.cooldown = 9f;
        tentacles.spawnDistanceAway = 2.2f;
        tentacles.SpawnCount = 1;
        Offers(go, "TentacleSmash", "TentacleFrenzy", "AbyssalCall", "ImpVolley");
    }

    private static void BuildStormCaller(GameObject go)
    {
        var coil = go.AddComponent<SpawnObjectTowardsCursorOnReload>();
        coil.template = PrefabCatalog.Get(StormCoil);
        coil.CreateCount = 1f;
        coil.distanceFromPlayerToSpawn = 2.5f;
        coil.soundFX = "reload_end";
        // Fires on the same reload as the coil and along the same aim, but at 4.5 units instead of
        // 2.5, so the two land 2 units apart. It has no soundFX of its own; the coil names the
        // sound.
        var glyph = go.AddComponent<SpawnObjectTowardsCursorOnReload>();
        glyph.template = PrefabCatalog.Get(SparkGlyph);
        glyph.CreateCount = 1f;
        glyph.distanceFromPlayerToSpawn = 4.5f;
    }

    private static void BuildFrost(GameObject go)
    {
        var nova = Child(go, "FrostSpiritNova");
        nova.Layer = TagLayerUtil.VisibleInFogBulletLayer;
        var novaSr = nova.AddComponent<SpriteRenderer>();
        novaSr.Sprite = WeaponArt.Get("fx_frost_nova");
        novaSr.SortingLayer = SortingLayers.Effects;
        nova.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var clip = nova.AddComponent<SpriteClipPlayer>();
        clip.clip = "fx_frost_nova";
        clip.frameRate = 10f;
        clip.loop = false;
        var chill = nova.AddComponent<FreezeOrHarm>();
        chill.damageAmount = 6;
        // Frozen longer than the spirit's cooldown: the next nova finds them still frozen and hurts them.
        chill.freezeDuration = 2.2f;
        nova.AddComponent<AreaStrike>().radius = 1.4f;
        // At 10 frames a second, 0.3 s leaves time for about three frames of the clip before the
        // nova ends.
        nova.AddComponent<TimeToLive>().lifetime = 0.3f;
        nova.SetActive(false);

        var spirit = Child(go, "FrostSpirit", new Vector2(1.3f, 0.4f));
        Look(spirit, "summon_frost", 1f, 4f);
        var orbit = spirit.AddComponent<Orbital>();
        orbit.radius = 1.3f;
        orbit.rotationSpeed = 60f;
        orbit.dontRotate = true;
        var s = spirit.AddComponent<SetObjectActiveSummon>();
        s.SummonTypeID = "FrostSpirit";
        // Leaves 0.4 s of the 2.2 s freeze when the next nova comes; at 2.2 s or more the targets
        // would have thawed and the damage described above would be lost.
        s.attackCooldown = 1.8f;
        s.attackObj = nova;
        s.attackSoundFX = "freeze";

        var snow = go.AddComponent<SpawnSummonPassive>();
        snow.summonTemplate = PrefabCatalog.Get(SnowSprite);
        snow.cooldown = 4f;
        snow.SpawnCount = 2;
        snow.spawnDistanceAway = 1f;
    }

    private static void BuildHalo(GameObject go)
    {
        var sprite = Child(go, "HaloSprite", new Vector2(0f, 1.75f));
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Sprite = WeaponArt.Get("halo");
        sr.SortingLayer = SortingLayers.Overhead;
        var clip = sprite.AddComponent<SpriteClipPlayer>();
        clip.clip = "halo";
        clip.frameRate = 4f;
        sprite.SetActive(false);
        var halo = go.AddComponent<ShanasHalo>();
        // A missing pickup template is tolerated here: the field stays null and DropHalo looks the
        // name up again when a halo is due.
        halo.haloTemplate = PrefabCatalog.TryGet(PickupTemplates.Halo, out var pickup) ? pickup : null;
        halo.haloSpriteObj = sprite;
        halo.soundFX = "halo";
        // Each piece three times: a name twice in a pool doubles its weight, so a set comes together in a run.
        Offers(go, "HaloPieceDawn", "HaloPieceNoon", "HaloPieceDusk", "HaloPieceDawn", "HaloPieceNoon", "HaloPieceDusk",
            "HaloPieceDawn", "HaloPieceNoon", "HaloPieceDusk").withoutAllies = true;
    }
}
