using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Turns a recipe, a direction and a position into a live pooled bullet. One per battle scene. Every previous
/// life's speed, size, damage, knockback, counts, burn flag and colour are overwritten here.
/// </summary>
public class ProjectileFactory : Component
{
    private const float Rad2Deg = 57.29578f;

    private static readonly HostLocal<ProjectileFactory?> s_sharedInstance = new();

    public static ProjectileFactory? SharedInstance { get => s_sharedInstance.Value; set => s_sharedInstance.Value = value; }

    private string? _registeredTag;
    private ObjectPooler? _registeredIn;

    protected override void Awake() => SharedInstance = this;

    protected override void OnDestroy()
    {
        if (SharedInstance == this) SharedInstance = null;
    }

    /// <summary>The bullet, or none when the pool cannot supply one (its cap is reached): the shot is skipped.
    /// A key that no pool has yet is registered from the template catalogue.</summary>
    public Projectile? SpawnProjectile(ProjectileRecipe recipe, Vector2 direction, Vector3 position, float damageMultiplier, bool isSecondary)
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is null || pool.IsDestroyed)
        {
            EngineLog.Error("No object pooler for projectiles");
            return null;
        }
        string tag = recipe.objectPoolTag;
        // Keys stay registered for the pooler's life: a gun firing the same key again needs no second look.
        if (!ReferenceEquals(tag, _registeredTag) || !ReferenceEquals(pool, _registeredIn))
        {
            if (pool.GetPoolActiveCount(tag) == int.MinValue && PrefabCatalog.TryGet(tag, out var template))
                pool.AddObject(tag, template, -1, 99999, 0);
            if (pool.GetPoolActiveCount(tag) != int.MinValue)
            {
                _registeredTag = tag;
                _registeredIn = pool;
            }
        }
        // Placed by the pool before it is switched on.
        var go = pool.GetPooledObject(tag, position);
        if (go is null) return null;
        var p = go.GetComponent<Projectile>();
        if (p is null)
        {
            EngineLog.Error($"Pool '{tag}' has no projectile");
            pool.Release(go);
            return null;
        }

        p.isSecondary = isSecondary;
        float len = direction.Length();
        var dir = len > 0f ? direction / len : Vector2.UnitX;
        p.vector = dir * recipe.projectileSpeed;
        p.angle = MathF.Atan2(dir.Y, dir.X) * Rad2Deg;
        p.SetSize(Math.Clamp(recipe.size, 0f, 5f));
        p.damage = MathF.Max(1f, recipe.damage * damageMultiplier);
        p.knockback = recipe.knockback;
        p.bounce = recipe.bounce;
        p.piercing = recipe.piercing;
        p.IsBurn = false;
        if (recipe.skinBaseData is { } skin && skin.GunProjectileColor != Color32.White) p.SetColor(skin.GunProjectileColor);
        return p;
    }
}
