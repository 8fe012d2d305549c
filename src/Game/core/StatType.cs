/*
 * Numbers the player's stats and pairs each with a text key by position. The enum values serve as
 * array indexes: StatsHolder sizes its array with Count, and StatLabels reads its key table at the
 * same number. A new stat therefore takes the next number, raises Count and adds its key at the
 * same place in the table.
 */
using Lanternfall.Engine.Core;
namespace Lanternfall.Game.Core;

/// <summary>The player's stats; <see cref="Count"/> is the number of stats, not a stat.</summary>
public enum StatType
{
    FireRate = 0,
    ReloadRate = 1,
    MaxAmmo = 2,
    BulletDamage = 3,
    SummonDamage = 4,
    SummonAttackSpeed = 5,
    Projectiles = 6,
    ProjectileSpeed = 7,
    ProjectileSize = 8,
    Knockback = 9,
    MoveSpeed = 10,
    WalkSpeed = 11,
    Spread = 12,
    Bounce = 13,
    Piercing = 14,
    MaxHP = 15,
    CharacterSize = 16,
    PickupRange = 17,
    VisionRange = 18,
    Count = 19,
}

/// <summary>Localization keys of the stat names.</summary>
public static class StatLabels
{
    /// <summary>
    /// Order is the contract: entry 3, "bullet_damage_label", belongs to BulletDamage = 3. Swapping
    /// two entries mislabels both stats without an error.
    /// </summary>
    [ProcessConstant("a fixed table of text keys")]
    private static readonly string[] s_keys =
    {
        "fire_rate_label",
        "reload_rate_label",
        "max_ammo_label",
        "bullet_damage_label",
        "summon_damage_label",
        "summon_attack_speed_label",
        "projectiles_label",
        "projectile_speed_label",
        "projectile_size_label",
        "knockback_label",
        "move_speed_label",
        "walk_speed_label",
        "spread_label",
        "bounce_label",
        "piercing_label",
        "max_hp_label",
        "character_size_label",
        "pickup_range_label",
        "vision_range_label",
    };

    /// <summary>
    /// Must stay below s_keys: static fields initialise in textual order, and BuildMap reads that
    /// array. Unlike Get, indexing this with Count throws.
    /// </summary>
    public static readonly IReadOnlyDictionary<StatType, string> Labels = BuildMap();

    /// <summary>The label key of <paramref name="stat"/>; empty for <see cref="StatType.Count"/> or an unknown value.</summary>
    public static string Get(StatType stat) => (uint)stat < (uint)s_keys.Length ? s_keys[(int)stat] : "";

    private static Dictionary<StatType, string> BuildMap()
    {
        var map = new Dictionary<StatType, string>(s_keys.Length);
        for (int i = 0; i < s_keys.Length; i++) map[(StatType)i] = s_keys[i];
        return map;
    }
}
