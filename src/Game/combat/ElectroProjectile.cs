using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>A bullet that also calls down thunder on targets whose tag contains <see cref="Projectile.hitTag"/>;
/// the thunder takes the bullet's damage, the bullet's own damage component keeps its configured amount.</summary>
public class ElectroProjectile : Projectile
{
    public int _damage;
    public ThunderGenerator? TGen;

    public override float damage
    {
        get => base.damage;
        set => _damage = (int)MathF.Floor(value);
    }

    protected override void Start() => TGen = ThunderGenerator.SharedInstance;

    public override void OnTargetHit(GameObject go, Health? health)
    {
        if (TGen is not null && go.Tag.Contains(hitTag, StringComparison.Ordinal)) TGen.GenerateAt(go, _damage);
        base.OnTargetHit(go, health);
    }
}
