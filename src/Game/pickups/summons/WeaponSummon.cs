using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>A weapon that hurts whatever monster its collider touches, once per contact; fractions of scaled
/// damage round the hit up.</summary>
public class WeaponSummon : Summon
{
    public int Damage = 20;

    public override void Init() => SummonStats.RegisterSource(Name);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var health = other.GameObject.GetComponent<Health>();
        if (health is null || health.IsPlayer || health.isDead) return;
        var previous = DamageSource.Push(Name, Transform.Position2D);
        health.HPChange((int)MathF.Floor(-ScaleDamage(Damage)));
        DamageSource.Pop(previous);
    }
}
