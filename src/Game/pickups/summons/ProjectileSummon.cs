using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>A seeking creature that bursts on its first contact: hurts what it touched (if it has health) and
/// returns to its pool. Bullet-changing fields do not burst it.</summary>
public class ProjectileSummon : Summon
{
    public int baseDamage = 1;

    /// <summary>Pooled burst effect shown where it hit, or none.</summary>
    public string? burstFX;

    public override void Init() => SummonStats.RegisterSource(Name);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (other.GameObject.Layer == TagLayerUtil.VisibleInFogBulletChangeLayer) return;
        var health = other.GameObject.GetComponent<Health>();
        if (health is not null && !health.IsPlayer)
        {
            var previous = DamageSource.Push(Name, Transform.Position2D);
            health.HPChange((int)MathF.Floor(-ScaleDamage(baseDamage)));
            DamageSource.Pop(previous);
        }
        if (!string.IsNullOrEmpty(burstFX) && ObjectPooler.SharedInstance is { } pool)
        {
            Enemies.MonsterAttackTemplates.EnsurePool(pool, burstFX);
            pool.GetPooledObject(burstFX, Transform.Position);
        }
        var p = ObjectPooler.SharedInstance;
        if (p is not null) p.Release(GameObject);
        else GameObject.SetActive(false);
    }
}
