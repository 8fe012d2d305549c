using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// Base of the effect components that answer one notification of the bus: the observer is added when the component
/// starts and removed when it is destroyed. The handler is made once, so a notification costs no allocation.
/// </summary>
public abstract class CombatEffect : Component
{
    private readonly Action<object?, object?> _handler;
    private bool _observing;

    protected CombatEffect() => _handler = OnNotified;

    /// <summary>The notification observed; none for effects that only use the helpers.</summary>
    protected virtual string? Notification => null;

    protected abstract void OnNotified(object? sender, object? arg);

    protected override void Start()
    {
        Init();
        var name = Notification;
        if (name is null) return;
        NotificationCenter.instance.AddObserver(_handler, name);
        _observing = true;
    }

    /// <summary>Runs once when the component starts, before it observes.</summary>
    protected virtual void Init() { }

    protected override void OnDestroy()
    {
        if (_observing) NotificationCenter.instance.RemoveObserver(_handler, Notification);
        _observing = false;
    }

    // ---- shared helpers ----

    protected static PlayerController? Player => PlayerController.Instance;

    protected static Gun? PlayerGun => PlayerController.Instance?.gun;

    /// <summary>A draw in [0, 1) below <paramref name="chance"/>.</summary>
    public static bool Chance(float chance) => GameRandom.Value < chance;

    /// <summary>A projectile of the player: on the bullet layer or the bullet layer seen through the fog.</summary>
    public static bool IsPlayerBullet(object? sender)
        => sender is Projectile p && (p.GameObject.Layer == TagLayerUtil.BulletLayer || p.GameObject.Layer == TagLayerUtil.VisibleInFogBulletLayer);

    /// <summary>A uniformly drawn direction with both components in [−1, 1], redrawn while zero.</summary>
    public static Vector2 RandomDirection()
    {
        Vector2 d;
        do d = new Vector2(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
        while (d == Vector2.Zero);
        return d;
    }

    /// <summary>Copies of an effect's object made when the effect is taken: bursts, shards and bolts of a busy fight
    /// reach a few dozen at once late in a run.</summary>
    public const int WarmEffects = 32;

    /// <summary>Registers <paramref name="template"/> with the pool under its name (once per key), with
    /// <paramref name="warm"/> copies made now (at most the pool's limit and one), so play does not build them.
    /// Only for objects whose switching on and off does nothing outside themselves.</summary>
    public static void RegisterTemplate(Prefab? template, int limit = 99999, int warm = 0)
    {
        if (template is not null) ObjectPooler.SharedInstance?.AddObject(template.Name, template, -1, limit, Math.Min(warm, limit + 1));
    }

    /// <summary>A pooled copy of <paramref name="template"/> at <paramref name="at"/>; none when the pool is exhausted.</summary>
    public static GameObject? Spawn(Prefab? template, Vector3 at)
    {
        var pool = ObjectPooler.SharedInstance;
        if (template is null || pool is null || pool.GetPoolActiveCount(template.Name) == int.MinValue) return null;
        return pool.GetPooledObject(template.Name, at);
    }

    /// <summary>Sets the damage of a spawned object's first damage component (on it or below).</summary>
    public static void SetHarm(GameObject go, int damage)
    {
        var harm = go.GetComponentInChildren<Harmful>(includeInactive: true);
        if (harm is not null) harm.damageAmount = damage;
    }

    private static readonly HostLocal<ProjectileRecipe> s_recipe = new(() => new ProjectileRecipe());

    /// <summary>The gun's current recipe in a buffer shared by the effects (fill, adjust, fire; never kept).</summary>
    public static ProjectileRecipe GunRecipe()
    {
        var r = s_recipe.Value;
        var gun = PlayerGun;
        if (gun is not null) gun.FillProjectileRecipe(r);
        return r;
    }

    /// <summary>Fires one projectile of <paramref name="recipe"/>; none when there is no factory or gun bullet.</summary>
    public static Projectile? Fire(ProjectileRecipe recipe, Vector2 direction, Vector3 from, float damageMultiplier, bool secondary)
    {
        if (string.IsNullOrEmpty(recipe.objectPoolTag)) return null;
        var pf = ProjectileFactory.SharedInstance;
        return pf is null ? null : pf.SpawnProjectile(recipe, direction, from, damageMultiplier, secondary);
    }
}
