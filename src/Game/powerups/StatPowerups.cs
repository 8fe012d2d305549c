/*
 * Defines the powerups that act on stats, elemental systems, summons, the holy shield and the
 * powerup pool. For a new level, UpdateStat and UpdateParam load the values first, then Apply puts
 * them on the player or the system concerned, and ClearData returns the asset to its starting
 * state. Several level tables give running totals while Apply adds or multiplies, so those classes
 * keep the previous total in a private field and store just the difference or ratio. That makes
 * the order matter: one update of such a field, then one Apply. A missing target is usually logged
 * and that part skipped.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>Changes the player's stats. Its level table replaces <see cref="statChanges"/> by each level's
/// increment, but only for assets that author a non-empty <see cref="statChanges"/>.</summary>
public class StatPowerup : Powerup
{
    public StatChange[] statChanges = Array.Empty<StatChange>();

    protected override void Apply(GameObject target) => ApplyStats(target);

    protected void ApplyStats(GameObject target)
    {
        // The runtime type is passed as the name, so a warning shows the subclass at work. Applied
        // as a powerup and not a buff, negative fractions take effect and maximum HP stays at 1 or
        // more.
        var player = PlayerOf(target, GetType().Name);
        if (player is not null) StatChangeRule.Apply(player, statChanges, asBuff: false);
    }

    public override void UpdateStat(List<StatChangeLvUp> statChangeLvUps, int level)
    {
        if (statChanges.Length == 0) return;
        // Builds a fresh array of this level's increments, replacing the previous level's, so
        // applying them again and again adds up to the table's progress.
        var next = new StatChange[statChangeLvUps.Count];
        for (int i = 0; i < next.Length; i++) next[i] = statChangeLvUps[i].IncrementAt(level);
        statChanges = next;
    }

    /// <summary>
    /// Searches the target, then its parents, then falls back to the shared player. Returns null
    /// after a warning, so callers must check; the name is used for that message only.
    /// </summary>
    public static PlayerController? PlayerOf(GameObject target, string who)
    {
        var p = target.GetComponent<PlayerController>() ?? target.GetComponentInParent<PlayerController>() ?? PlayerController.Instance;
        if (p is null) Log.GameWarning($"{who}: no player to apply to");
        return p;
    }

    /// <summary>Turns a level's total of an additive field into what this application adds.</summary>
    protected static float Additive(ref float previousTotal, float total)
    {
        // Totals of 0.2 and then 0.5 give increments of 0.2 and 0.3, so the applied sum always
        // equals the latest total.
        float inc = total - previousTotal;
        previousTotal = total;
        return inc;
    }

    /// <summary>Turns a level's total of a multiplicative field into this application's factor.</summary>
    protected static float Multiplicative(ref float previousTotal, float total)
    {
        // Totals of 1.2 and then 1.5, starting from 1, give factors of 1.2 and 1.25, whose product
        // is 1.5. A previous total of zero cannot be divided by, so the new total is used whole.
        float f = previousTotal == 0f ? total : total / previousTotal;
        previousTotal = total;
        return f;
    }

    /// <summary>
    /// The invariant culture makes text such as "0.5" parse the same under any system language. A
    /// value that cannot be converted throws.
    /// </summary>
    protected static float AsFloat(object v) => Convert.ToSingle(v, CultureInfo.InvariantCulture);
}

/// <summary>Doubles the gun's base projectiles per shot (on top of its stat changes).</summary>
public class DoubleBaseProjectilePowerup : StatPowerup
{
    protected override void Apply(GameObject target)
    {
        ApplyStats(target);
        var player = PlayerOf(target, nameof(DoubleBaseProjectilePowerup));
        var gun = player?.gun?.gunData ?? player?.gun?.defaultGun;
        // Adds the gun's own count as a flat bonus: a gun with 3 projectiles gets 3 more. A second
        // application adds another 3 and does not double the running result.
        if (player is not null && gun is not null) player.stats[StatType.Projectiles].AddFlatBonus(gun.numOfProjectiles);
    }
}

/// <summary>Multiplies the magazine by the gun's base size.</summary>
public class TripleBaseAmmoPowerup : StatPowerup
{
    public int extramultipleCount;
    [JsonIgnore] private float _total;

    public override void UpdateParam(string key, object value)
    {
        if (key == nameof(extramultipleCount)) extramultipleCount = (int)Additive(ref _total, AsFloat(value));
        else base.UpdateParam(key, value);
    }

    protected override void Apply(GameObject target)
    {
        ApplyStats(target);
        var player = PlayerOf(target, nameof(TripleBaseAmmoPowerup));
        var gun = player?.gun?.gunData ?? player?.gun?.defaultGun;
        // The magazine already holds the base size once, hence the minus one: a count of 3 on a
        // base of 6 adds 12, for 18 before other modifiers.
        if (player is not null && gun is not null) player.stats[StatType.MaxAmmo].AddFlatBonus(gun.maxAmmo * (extramultipleCount - 1));
    }

    public override void ClearData()
    {
        base.ClearData();
        // The count and its running total are reset together; a leftover total would be subtracted
        // from the first level's value next time.
        extramultipleCount = 0;
        _total = 0;
    }
}

/// <summary>More experience from every gem.</summary>
public class XPUpPowerup : StatPowerup
{
    public float xpMultiplier;
    [JsonIgnore] private float _total;

    public override void UpdateParam(string key, object value)
    {
        // Stores the step from the last total, since Apply adds to a multiplier that still holds
        // the earlier levels.
        if (key == nameof(xpMultiplier)) xpMultiplier = Additive(ref _total, AsFloat(value));
        else base.UpdateParam(key, value);
    }

    protected override void Apply(GameObject target)
    {
        ApplyStats(target);
        // Looks under the target first, inactive objects included, and only then under the shared
        // player.
        var xp = target.GetComponentInChildren<PlayerXP>(includeInactive: true) ?? PlayerController.Instance?.GetComponentInChildren<PlayerXP>(true);
        if (xp is null) Log.GameWarning("XPUpPowerup: the player has no experience");
        else xp.xpMultiplier.AddMultiplierBonus(xpMultiplier);
    }

    public override void ClearData()
    {
        base.ClearData();
        xpMultiplier = 0;
        _total = 0;
    }
}

/// <summary>Strengthens burn, thunder and freeze.</summary>
public class ElementStatPowerup : StatPowerup
{
    public float burnDamageMulti, burnDurationMulti, thunderDamageMulti, freezeDurationMutli;
    /// <summary>
    /// Last total seen for each of the four fields, kept apart because a level may update some of
    /// them and not others.
    /// </summary>
    [JsonIgnore] private float _burnDamage, _burnDuration, _thunder, _freeze;

    public override void UpdateParam(string key, object value)
    {
        // Converted before the key is matched, so a value that goes on to the base class must be
        // convertible to a number as well.
        float v = AsFloat(value);
        switch (key)
        {
            case nameof(burnDamageMulti): burnDamageMulti = Additive(ref _burnDamage, v); break;
            case nameof(burnDurationMulti): burnDurationMulti = Additive(ref _burnDuration, v); break;
            case nameof(thunderDamageMulti): thunderDamageMulti = Additive(ref _thunder, v); break;
            case nameof(freezeDurationMutli): freezeDurationMutli = Additive(ref _freeze, v); break;
            default: base.UpdateParam(key, value); break;
        }
    }

    protected override void Apply(GameObject target)
    {
        ApplyStats(target);
        // The three systems are looked up one by one, so a missing one costs only its own bonus
        // and the others still get theirs.
        if (Seam<IBurnSystem>.Require(name) is { } burn)
        {
            burn.burnDamageMultiplier.AddMultiplierBonus(burnDamageMulti);
            burn.burnDurationMultiplier.AddMultiplierBonus(burnDurationMulti);
        }
        var thunder = ThunderDamageUp.Thunder(name);
        thunder?.damageMod.AddMultiplierBonus(thunderDamageMulti);
        Seam<IFreezeSystem>.Require(name)?.durationMod.AddMultiplierBonus(freezeDurationMutli);
    }

    public override void ClearData()
    {
        base.ClearData();
        burnDamageMulti = burnDurationMulti = thunderDamageMulti = freezeDurationMutli = 0;
        _burnDamage = _burnDuration = _thunder = _freeze = 0;
    }
}

/// <summary>Harder and wider thunder strikes. <see cref="Range"/> holds the level's total, so the generator's size
/// is divided by the old total before the new one is applied.</summary>
public class ThunderDamageUp : StatPowerup
{
    public int AddFlatthunderDamage;
    public float Range;
    [JsonIgnore] private float _flatTotal;

    public static Combat.ThunderGenerator? Thunder(string who)
    {
        var t = Combat.ThunderGenerator.SharedInstance;
        // A shared instance that is null or tests false as an engine object is replaced by a scene
        // search, which also finds inactive generators. The result can still be null.
        if (t is null || !t) t = EngineObject.FindObjectOfType<Combat.ThunderGenerator>(includeInactive: true);
        if (t is null) Log.GameWarning($"{who}: no thunder generator in this battle");
        return t;
    }

    public override void UpdateParam(string key, object value)
    {
        switch (key)
        {
            // The difference is cut to a whole number, while the running total keeps its fraction.
            case nameof(AddFlatthunderDamage): AddFlatthunderDamage = (int)Additive(ref _flatTotal, AsFloat(value)); break;
            case nameof(Range):
                var t = Thunder(name);
                // Takes the old range out before Range is overwritten, because Apply multiplies
                // the new one in. From size 1, a range of 0.5 gives 1.5; for a new total of 1,
                // dividing by 1.5 returns to 1 and Apply makes it 2. Dividing after the assignment
                // would use the wrong factor.
                if (t is not null) t.sizeMultiplier /= 1f + Range;
                Range = AsFloat(value);
                break;
            default: base.UpdateParam(key, value); break;
        }
    }

    protected override void Apply(GameObject target)
    {
        ApplyStats(target);
        var t = Thunder(name);
        if (t is null) return;
        t.damageMod.AddFlatBonus(AddFlatthunderDamage);
        // Undone by the next Range update, so the size must be multiplied once per update; the
        // flat damage above is a plain increment and stays.
        t.sizeMultiplier *= 1f + Range;
    }

    public override void ClearData()
    {
        base.ClearData();
        AddFlatthunderDamage = 0;
        // Range goes back to 0 without touching the generator, so the next update divides by 1 and
        // leaves the size as it finds it.
        Range = 0;
        _flatTotal = 0;
    }
}

/// <summary>Longer, deadlier curses. Applies no stat changes of its own.</summary>
public class CursePowerup : StatPowerup
{
    public float curseDurationMod = 1f;
    public float curseDamageMod;
    [JsonIgnore] private float _damageTotal;

    public override void UpdateParam(string key, object value)
    {
        // The damage modifier alone is turned into an increment. The duration goes through the
        // base class and keeps its full value, matching how Apply uses each.
        if (key == nameof(curseDamageMod)) curseDamageMod = Additive(ref _damageTotal, AsFloat(value));
        else base.UpdateParam(key, value);
    }

    protected override void Apply(GameObject target)
    {
        if (Seam<ICurseSystem>.Require(name) is not { } curse) return;
        // The duration is assigned, so the latest application wins, while the damage multiplier
        // below grows with each one.
        curse.duration = curseDurationMod;
        curse.curseDamageMultiplier += curseDamageMod;
    }

    public override void ClearData()
    {
        base.ClearData();
        curseDurationMod = 1f;
        curseDamageMod = 0;
        _damageTotal = 0;
    }
}

/// <summary>
/// Raises the burn damage multiplier and nothing else. It derives from Powerup directly, so
/// StatPowerup's protected Additive is out of reach and the total is turned into an increment by
/// hand.
/// </summary>
public class BurnDamageUp : Powerup
{
    public float burnDamageMulti;
    [JsonIgnore] private float _total;

    public override void UpdateParam(string key, object value)
    {
        if (key == nameof(burnDamageMulti))
        {
            float v = Convert.ToSingle(value, CultureInfo.InvariantCulture);
            // Totals of 0.3 and then 0.5 leave 0.3 and then 0.2 to add.
            burnDamageMulti = v - _total;
            _total = v;
        }
        else base.UpdateParam(key, value);
    }

    protected override void Apply(GameObject target)
    {
        Seam<IBurnSystem>.Require(name)?.burnDamageMultiplier.AddMultiplierBonus(burnDamageMulti);
    }

    public override void ClearData()
    {
        base.ClearData();
        burnDamageMulti = 0;
        _total = 0;
    }
}

/// <summary>Tunes the damage dealt by the player's light (the vision-damage effect).</summary>
public class VisionPowerup : StatPowerup
{
    public float secondsPerTick, damageMultiplie;
    public int setOnHitTrigger;

    protected override void Apply(GameObject target)
    {
        ApplyStats(target);
        var root = PlayerOf(target, name)?.GameObject ?? target;
        var vision = root.GetComponentInChildren<AttachVisionDamage>(includeInactive: true);
        if (vision is null)
        {
            Log.GameWarning($"{name}: the player has no {nameof(AttachVisionDamage)}");
            return;
        }
        // Zero or less means "leave this setting alone", so one powerup can tune a single value.
        // The settings are assigned and not added up, and the hit trigger is only ever switched on
        // here.
        if (setOnHitTrigger > 0) vision.triggerOnHit = true;
        if (damageMultiplie > 0) vision.damageMultiplie = damageMultiplie;
        if (secondsPerTick > 0) vision.secondsPerTick = secondsPerTick;
    }

    public override void ClearData()
    {
        base.ClearData();
        secondsPerTick = 0;
        damageMultiplie = 0;
    }
}

/// <summary>Attaches copies of its template (orbitals spread evenly around the player): the catalogue's template
/// named <see cref="templateName"/> (objects data cannot describe, such as orbiting weapons), else the effect template.</summary>
public class AttachTemplatePowerup : StatPowerup
{
    public int amountToAttach;

    /// <summary>A template of the catalogue, built by code; its copies keep their built offset unless
    /// <see cref="Powerup.posOffset"/> is set.</summary>
    public string templateName = "";

    /// <summary>
    /// The copies this powerup has made so far. Its length is the "already attached" count that a
    /// new level's total is compared with, so anything else that fills or clears it changes how
    /// many copies come next.
    /// </summary>
    [JsonIgnore]
    public List<GameObject> OnCreateTemplateList = new();

    public override void UpdateParam(string key, object value)
    {
        // The table gives the wanted total: 2 and then 3 attach two copies and later one more. A
        // total at or below the current count gives zero or less, and the loop in Apply does not
        // run.
        if (key == nameof(amountToAttach)) amountToAttach = Convert.ToInt32(value, CultureInfo.InvariantCulture) - OnCreateTemplateList.Count;
        else base.UpdateParam(key, value);
    }

    protected override void Apply(GameObject target)
    {
        ApplyStats(target);
        Prefab? built = null;
        // A named template that is missing stops here with an error and does not fall back to the
        // effect template; the stat changes have been applied by then.
        if (templateName.Length > 0 && !PrefabCatalog.TryGet(templateName, out built))
        {
            Log.GameError($"{name}: no template named '{templateName}'");
            return;
        }
        if (built is null && template is null) return;
        for (int i = 0; i < amountToAttach; i++)
        {
            GameObject copy;
            if (built is not null)
            {
                // Created in the target's local space, so the copy follows the player, and named
                // after the template.
                copy = built.Instantiate(Vector3.Zero, 0f, target.Transform, worldSpace: false);
                copy.Name = built.Name;
                if (posOffset != Vector3.Zero) copy.Transform.LocalPosition = posOffset;
            }
            else copy = template!.Instantiate(target.Transform, posOffset);
            OnCreateTemplateList.Add(copy);
            // Rearranged after each copy, because each new orbital changes the spacing of all
            // those sharing its tag.
            if (copy.GetComponentInChildren<IOrbital>(includeInactive: true) is not null) ArrangeOrbitals(target, copy.Tag);
        }
    }

    /// <summary>Spreads the orbitals under <paramref name="target"/> whose object has <paramref name="tag"/> evenly
    /// around it, starting from the first one's offset; bullet-enhancing ones also turn to face outward.</summary>
    public static void ArrangeOrbitals(GameObject target, string tag)
    {
        var orbitals = new List<IOrbital>();
        target.GetComponentsInChildren(orbitals, includeInactive: true);
        // Other kinds of orbital under the same target keep their own ring; only matching tags
        // share one.
        orbitals.RemoveAll(o => o.GameObject.Tag != tag);
        int n = orbitals.Count;
        if (n == 0) return;
        // The first orbital is the reference and is not moved. Its distance from the centre
        // becomes the radius for all, so an offset of zero would put them all on the centre.
        var p0 = orbitals[0].Transform.LocalPosition;
        // Whole degrees: 7 orbitals stand 51 apart, and the last gap takes the remaining 54.
        int step = 360 / n;
        bool enhance = orbitals[0].GameObject.GetComponentInChildren<IBulletEnhanceSummon>(includeInactive: true) is not null;
        // Converts the offset into an angle counted from the X axis: (0, 2) gives 90 degrees and
        // (2, 0) gives 0.
        float baseAngle = 90f - MathF.Atan2(p0.X, p0.Y) * 180f / MathF.PI;
        for (int j = 1; j < n; j++)
        {
            float a = step * j * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // Plain rotation of the first offset around Z. With four orbitals and a first offset
            // of (0, 2), the second lands on (−2, 0), the third on (0, −2) and the fourth on (2,
            // 0).
            orbitals[j].Transform.LocalPosition = new Vector3(p0.X * c - p0.Y * s, p0.X * s + p0.Y * c, p0.Z);
            if (enhance) orbitals[j].Transform.LocalRotation = baseAngle + step * j;
        }
    }

    public override void ClearData()
    {
        base.ClearData();
        amountToAttach = 0;
        // Forgets the copies without destroying them; the next level total then counts from zero
        // again.
        OnCreateTemplateList.Clear();
    }
}

public class BulletEnhanceSummonPowerup : StatPowerup
{
    public string SummonTypeID = "";
    public float scale, overallMultiplierBonus, addBurn;
    public int additionalBounces;

    protected override void Apply(GameObject target)
    {
        ApplyStats(target);
        var found = new List<IBulletEnhanceSummon>();
        target.GetComponentsInChildren(found, includeInactive: true);
        // Warns only when the search finds no such summon at all; summons of another type are
        // passed over silently below.
        if (found.Count == 0) Log.GameWarning($"{name}: no bullet-enhancing summon under the player");
        foreach (var s in found)
        {
            if (s.SummonTypeID != SummonTypeID) continue;
            if (scale > 0) s.Transform.LocalScale = new Vector3(scale, scale, scale);
            // Taking the larger value keeps a stronger bonus from another powerup and makes a
            // repeated application harmless. Bonuses of this kind therefore replace each other and
            // do not add up.
            s.overallMultiplier = Math.Max(s.overallMultiplier, overallMultiplierBonus);
            s.additionalBounces = Math.Max(s.additionalBounces, additionalBounces);
            if (addBurn > 0) s.addBurn = true;
        }
    }

    public override void ClearData()
    {
        base.ClearData();
        scale = overallMultiplierBonus = 0;
        additionalBounces = 0;
    }
}

public class ShooterSummonBuffPowerup : StatPowerup
{
    /// <summary>The type that means the shadow clone's own summon rather than the summons under the player.</summary>
    public const string ShadowCloneTypeID = "ShadowClone";

    public string SummonTypeID = "";
    public bool targetMouse;
    public int projectileMod;
    public bool modifyCooldown;
    public float cooldownMultiplier = 1f;
    /// <summary>
    /// The cooldown total starts at 1, the neutral factor, so the first level's ratio is the table
    /// value itself; the projectile total starts at 0 because it is a sum.
    /// </summary>
    [JsonIgnore] private float _projectileTotal, _cooldownTotal = 1f;

    public override void UpdateParam(string key, object value)
    {
        switch (key)
        {
            case nameof(projectileMod): projectileMod = (int)Additive(ref _projectileTotal, AsFloat(value)); break;
            // Cooldown totals of 1.2 and then 1.5 become factors of 1.2 and 1.25, matching the
            // multiplication in Apply.
            case nameof(cooldownMultiplier): cooldownMultiplier = Multiplicative(ref _cooldownTotal, AsFloat(value)); break;
            default: base.UpdateParam(key, value); break;
        }
    }

    protected override void Apply(GameObject target)
    {
        ApplyStats(target);
        // The buff is kept per summon type in the roster, and the increments gather there. Summons
        // are then brought up to it, so one that appears later can receive the whole amount.
        var buff = SummonRoster.BuffOf(SummonTypeID);
        if (targetMouse) buff.targetMouse = true;
        if (projectileMod > 0) buff.extraProjectiles += projectileMod;
        if (modifyCooldown && cooldownMultiplier > 0) buff.cooldownDivisor *= cooldownMultiplier;
        // Bringing a summon up to the buff is idempotent, so every place one may be found is walked.
        int reached = 0;
        // Counts successful finds for the warning at the end. A summon met both here and under the
        // player counts twice, which does no harm as only zero matters.
        var live = SummonRoster.Live;
        for (int i = 0; i < live.Count; i++)
            if (live[i] is IShootingSummon s && s.SummonTypeID == SummonTypeID) { buff.BringUp(s); reached++; }
        if (SummonTypeID == ShadowCloneTypeID)
        {
            var passive = target.GetComponentInChildren<IShadowClonePassive>(includeInactive: true);
            if (passive?.shadowClone?.GetComponentInChildren<IShootingSummon>(includeInactive: true) is { } s) { buff.BringUp(s); reached++; }
        }
        else
        {
            var under = new List<IShootingSummon>();
            // Only active summons are collected here, unlike the shadow clone's search, which
            // includes inactive ones.
            target.GetComponentsInChildren(under, includeInactive: false);
            foreach (var s in under)
                if (s.SummonTypeID == SummonTypeID) { buff.BringUp(s); reached++; }
        }
        // Periodic allies (imps) may be between lives; they take the buff when they next appear.
        if (reached == 0) Log.GameWarning($"{name}: no shooting summon '{SummonTypeID}' now; the buff waits for one");
    }

    public override void ClearData()
    {
        base.ClearData();
        projectileMod = 0;
        cooldownMultiplier = 1f;
        _projectileTotal = 0;
        _cooldownTotal = 1f;
    }
}

/// <summary>
/// Applies its stats and switches on the sprite of a halo the player already has. It creates none,
/// unlike the piece powerup, so without a halo only the stats take effect.
/// </summary>
public class HaloActivatePowerup : StatPowerup
{
    protected override void Apply(GameObject target)
    {
        ApplyStats(target);
        var halo = target.GetComponentInChildren<IShanasHalo>(includeInactive: true);
        if (halo is null) Log.GameWarning($"{name}: the player has no halo");
        else halo.ActivateSprite();
    }
}

public class HaloPiecePowereup : Powerup
{
    public int index;
    public EffectTemplate? haloManagerTemplate;

    protected override void Apply(GameObject target)
    {
        var halo = target.GetComponentInChildren<IShanasHalo>(includeInactive: true);
        // The first piece creates the halo manager under the target; later pieces find that one
        // and add to it, so the template is used once per player.
        if (halo is null && haloManagerTemplate is not null)
            halo = haloManagerTemplate.Instantiate(target.Transform, Vector3.Zero).GetComponentInChildren<IShanasHalo>(includeInactive: true);
        if (halo is null) Log.GameWarning($"{name}: no halo to collect the piece");
        else halo.CollectPiece(index);
    }
}

/// <summary>Shortens the holy shield's cooldown and sets how many hits a charge absorbs.</summary>
public class PreventDamageCDRPowerup : Powerup
{
    public float cdr;
    public int PreventCount = 1;
    [JsonIgnore] private float _cdrTotal;

    public override void UpdateParam(string key, object value)
    {
        if (key == nameof(cdr))
        {
            float v = Convert.ToSingle(value, CultureInfo.InvariantCulture);
            // Reduction totals of 5 and then 8 seconds give steps of 5 and 3, as the shield adds
            // up whatever it is handed.
            cdr = v - _cdrTotal;
            _cdrTotal = v;
        }
        else base.UpdateParam(key, value);
    }

    protected override void Apply(GameObject target)
    {
        var root = StatPowerup.PlayerOf(target, name)?.GameObject ?? target;
        // An inactive shield is found too, so its cooldown and charges can be set before it is
        // switched on.
        var shield = root.GetComponentInChildren<PreventDamage>(includeInactive: true);
        if (shield is null)
        {
            Log.GameWarning($"{name}: the player has no holy shield");
            return;
        }
        // A cooldown-only powerup (count 0) must not undo the charges another one granted.
        if (PreventCount > 0) shield.UpdatePreventDamageCount(PreventCount);
        // Two effects are needed: this shortens a recharge already pending, and the next line
        // shortens future cooldowns. With the default 30 s cooldown, reductions adding up to 8
        // leave 22 s; the shield itself stops at its minimum.
        shield.ReduceApplyTime(cdr);
        shield.reduceTime += cdr;
    }

    public override void ClearData()
    {
        base.ClearData();
        cdr = 0;
        _cdrTotal = 0;
    }
}

public class ProjectileOnShootModPowerup : Powerup
{
    public string tagName = "";
    public int additionalProjectiles;
    public float periodicDamageFrequencyRateIncrease = 1f;
    /// <summary>
    /// Starting points match how each value is used: 0 for the added projectiles, 1 for the rate
    /// that divides.
    /// </summary>
    [JsonIgnore] private float _projectiles, _rate = 1f;

    public override void UpdateParam(string key, object value)
    {
        // As the conversion comes before the switch, values for keys handled by the base class
        // must be numeric as well.
        float v = Convert.ToSingle(value, CultureInfo.InvariantCulture);
        switch (key)
        {
            case nameof(additionalProjectiles): additionalProjectiles = (int)(v - _projectiles); _projectiles = v; break;
            case nameof(periodicDamageFrequencyRateIncrease):
                // Ratio to the last total, with a guard for a total of zero: 1.25 and then 1.5
                // give 1.25 and 1.2.
                periodicDamageFrequencyRateIncrease = _rate == 0 ? v : v / _rate;
                _rate = v;
                break;
            default: base.UpdateParam(key, value); break;
        }
    }

    protected override void Apply(GameObject target)
    {
        // The shooter is found through its tag in the whole scene and not under the target, so it
        // need not be a child of the player.
        var tagged = string.IsNullOrEmpty(tagName) ? null : GameObject.FindWithTag(tagName);
        var shooter = tagged?.GetComponentInChildren<IProjectileOnShoot>(includeInactive: true);
        if (shooter is null)
        {
            Log.GameWarning($"{name}: nothing tagged '{tagName}' fires projectiles on shoot");
            return;
        }
        shooter.numProjectiles += additionalProjectiles;
        // The stored frequency is divided, so a rate of 1.25 turns 1 into 0.8. Zero is skipped,
        // since it would make the result infinite.
        if (periodicDamageFrequencyRateIncrease != 0) shooter.periodicDamageFrequency /= periodicDamageFrequencyRateIncrease;
    }

    public override void ClearData()
    {
        base.ClearData();
        additionalProjectiles = 0;
        periodicDamageFrequencyRateIncrease = 1f;
        _projectiles = 0;
        _rate = 1f;
    }
}

public class AbbyAbilityHastenPowerup : Powerup
{
    public float shotCDMultiplier = 1f;
    [JsonIgnore] private float _total = 1f;

    public override void UpdateParam(string key, object value)
    {
        if (key == nameof(shotCDMultiplier))
        {
            float v = Convert.ToSingle(value, CultureInfo.InvariantCulture);
            // Multiplier totals of 1.5 and then 2 give factors of 1.5 and about 1.33, which Apply
            // divides by in turn for a combined 2.
            shotCDMultiplier = _total == 0 ? v : v / _total;
            _total = v;
        }
        else base.UpdateParam(key, value);
    }

    protected override void Apply(GameObject target)
    {
        var passive = target.GetComponentInChildren<IDumpAmmoPassive>(includeInactive: true);
        // Only a player with an ammo-dump passive is affected; a factor of zero is ignored to
        // avoid dividing by it.
        if (passive is null) Log.GameWarning($"{name}: the player has no ammo-dump passive");
        else if (shotCDMultiplier != 0) passive.shotCDMultiplier /= shotCDMultiplier;
    }

    public override void ClearData()
    {
        base.ClearData();
        shotCDMultiplier = 1f;
        _total = 1f;
    }
}

/// <summary>Base of the three tentacle upgrades: each posts its summon notification with "Tentacle|" and a number.</summary>
public abstract class SummonNotifyPowerup : Powerup
{
    public const string ExtraDamage = "SpawnSummon.ExtraDamage";
    public const string ExtraAttackInterval = "SpawnSummon.ExtraAttackInterval";
    public const string ExtraCount = "SpawnSummon.ExtraCount";

    /// <summary>
    /// The number travels as text after the bar, so senders format it with the invariant culture; a
    /// comma as decimal sign would change the message. Nothing here tells whether anyone received
    /// it.
    /// </summary>
    protected void Post(string notification, string number) => NotificationCenter.instance.PostNotification(notification, this, "Tentacle|" + number);
}

public class SmashPowerup : SummonNotifyPowerup
{
    public int baseDamageMod;

    /// <summary>
    /// Sends the damage field as it stands; this class derives no increment from a level total.
    /// </summary>
    protected override void Apply(GameObject target) => Post(ExtraDamage, baseDamageMod.ToString(CultureInfo.InvariantCulture));
}

public class FrenzyPowerup : SummonNotifyPowerup
{
    public float attackCD = 1f;
    [JsonIgnore] private float _total = 1f;

    public override void UpdateParam(string key, object value)
    {
        if (key == nameof(attackCD))
        {
            float v = Convert.ToSingle(value, CultureInfo.InvariantCulture);
            // The interval is sent as the ratio to the previous total, so totals of 0.8 and then
            // 0.6 are posted as 0.8 and about 0.75, for a receiver that multiplies up what it
            // gets.
            attackCD = _total == 0 ? v : v / _total;
            _total = v;
        }
        else base.UpdateParam(key, value);
    }

    protected override void Apply(GameObject target) => Post(ExtraAttackInterval, attackCD.ToString(CultureInfo.InvariantCulture));

    public override void ClearData()
    {
        base.ClearData();
        attackCD = 1f;
        _total = 1f;
    }
}

public class AbyssalCallPowerup : SummonNotifyPowerup
{
    public int extraCount;

    /// <summary>
    /// Posts the count as it stands, as a whole number with no conversion from level totals.
    /// </summary>
    protected override void Apply(GameObject target) => Post(ExtraCount, extraCount.ToString(CultureInfo.InvariantCulture));
}

/// <summary>Opens further powerups in the main pool.</summary>
public class AddToPUPoolPowerup : Powerup
{
    [JsonConverter(typeof(PowerupRefListConverter))]
    public List<Powerup> powerupsToAdd = new();

    protected override void Apply(GameObject target)
    {
        var gen = PowerupGenerator.Instance;
        if (gen is null) Log.GameWarning($"{name}: no powerup generator");
        else gen.AddToPool(powerupsToAdd);
    }
}

/// <summary>A timed surge: each application runs its own routine on the player, so a re-take never cuts one short.</summary>
public class AdrenalinePowerup : Powerup
{
    /// <summary>
    /// One stat and the signed amount a surge adds at its start and takes back at its end.
    /// </summary>
    public sealed class TimedStat
    {
        public StatType type;
        public float value;
    }

    public float duration = 5f;
    public TimedStat[] statChanges = Array.Empty<TimedStat>();

    protected override void Apply(GameObject target)
    {
        var player = StatPowerup.PlayerOf(target, name);
        if (player is null) return;
        // The routine is to run on the player, so an inactive one gets a warning and no bonus at
        // all, rather than a start without an end.
        if (!player.GameObject.ActiveInHierarchy)
        {
            Log.GameWarning($"{name}: the player is inactive");
            return;
        }
        // The array is copied and the duration passed by value, so reassigning either field later
        // leaves a running surge alone. The copy is shallow: the TimedStat objects are shared and
        // must not be edited meanwhile, or the amount taken back would differ.
        player.StartCoroutine(Surge(player, statChanges.ToArray(), duration));
    }

    private static IEnumerator Surge(PlayerController player, TimedStat[] changes, float seconds)
    {
        // Negative values also go through the additive bonus and not through a reduction, so the
        // opposite sign below cancels them. Overlapping surges add up, and each removes its own
        // share.
        foreach (var c in changes) player.stats[c.type].AddMultiplierBonus(c.value);
        // Refreshed after all bonuses are in, so maximum HP, size and ranges follow the finished
        // stats. The same is needed after removal, or they would keep their boosted values.
        foreach (var c in changes) StatChangeRule.Refresh(player, c.type, lowerBoundOne: true);
        yield return new WaitForSeconds(seconds);
        foreach (var c in changes) player.stats[c.type].AddMultiplierBonus(-c.value);
        foreach (var c in changes) StatChangeRule.Refresh(player, c.type, lowerBoundOne: true);
    }
}
