using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Combat;

/// <summary>
/// A shell: monsters it pierces or bounces off take half its damage, and whenever it ends — last hit, lifetime,
/// pool clearing — it leaves a pooled explosion worth its full damage at its position.
/// </summary>
public class ExplosiveProjectile : Projectile
{
    public int _damage;

    /// <summary>Pool key of the explosion; registered from the template catalogue when no pool has it yet.</summary>
    public string explosionOPTag = "";

    /// <summary>Shake the camera with the explosion preset.</summary>
    public bool cameraShaker;

    public string? soundFX;

    public Vector3 _explosionSize = Vector3.One;

    public override float damage
    {
        get => _damage;
        set => _damage = (int)MathF.Floor(value);
    }

    /// <summary>What a pierced or bounced-off monster takes: half the damage, truncated.</summary>
    public int contactDamage => _damage / 2;

    protected override void Start()
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && explosionOPTag.Length > 0 && pool.GetPoolActiveCount(explosionOPTag) == int.MinValue
            && PrefabCatalog.TryGet(explosionOPTag, out var template))
            pool.AddObject(explosionOPTag, template, -1, 99999, 0);
    }

    public override void SetSize(float size)
    {
        _explosionSize = new Vector3(size, size, 1f);
        base.SetSize(size);
    }

    public override void OnTargetHit(GameObject go, Health? health)
    {
        NotificationCenter.instance.PostNotification(ImpactEvent, this, go);
        if (piercing > 0)
        {
            DealContactDamage(health, go);
            piercing--;
        }
        else if (bounce > 0)
        {
            DealContactDamage(health, go);
            bounce--;
            Bounce();
        }
        else
        {
            ReleaseToPool();
        }
    }

    public void DealContactDamage(Health? health, GameObject other)
    {
        if (health is null) return;
        var previous = DamageSource.Push(Name);
        health.HPChange(-contactDamage);
        DamageSource.Pop(previous);
        if (health.isDead) NotificationCenter.instance.PostNotification(KillEvent, this, other);
    }

    protected override void OnDisable()
    {
        // Torn down with the world: nothing to explode into.
        if (GameObject.IsDestroyed) return;
        var pool = ObjectPooler.SharedInstance;
        if (pool is null || pool.IsDestroyed || explosionOPTag.Length == 0) return;
        var boom = pool.GetPooledObject(explosionOPTag, Transform.Position);
        if (boom is null) return;
        var h = boom.GetComponentInChildren<Harmful>(includeInactive: true);
        if (h is not null) h.damageAmount = _damage;
        boom.Transform.Position = Transform.Position;
        boom.Transform.LocalScale = _explosionSize;
        boom.SetActive(true);
        if (cameraShaker) Camera.Main?.ShakeExplosion();
        WeaponSounds.Play(soundFX);
    }
}
