using Lanternfall.Game.Meta;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Everything a shot needs to become a live bullet, filled by its user (the gun per volley, powerups, summons) and
/// handed to <see cref="ProjectileFactory.SpawnProjectile"/>. Callers that fire often refill one instance.
/// </summary>
public sealed class ProjectileRecipe
{
    /// <summary>Pool key of the bullet template (the template's name).</summary>
    public string objectPoolTag = "";

    /// <summary>Damage before the caller's multiplier.</summary>
    public float damage;

    /// <summary>World units per second.</summary>
    public float projectileSpeed;

    /// <summary>Scale factor of the bullet; 1 is the template's size.</summary>
    public float size = 1f;

    public float knockback;
    public int bounce;
    public int piercing;

    /// <summary>The equipped gun skin, whose projectile colour tints the bullet; none keeps the template's colour.</summary>
    public SkinBase? skinBaseData;

    public ProjectileRecipe CopyFrom(ProjectileRecipe other)
    {
        objectPoolTag = other.objectPoolTag;
        damage = other.damage;
        projectileSpeed = other.projectileSpeed;
        size = other.size;
        knockback = other.knockback;
        bounce = other.bounce;
        piercing = other.piercing;
        skinBaseData = other.skinBaseData;
        return this;
    }

    public override string ToString()
        => $"{objectPoolTag}: dmg {damage}, speed {projectileSpeed}, size {size}, kb {knockback}, bounce {bounce}, pierce {piercing}";
}
