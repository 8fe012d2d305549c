using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// Every few shots fires projectiles of its own template along the aim: several fan out evenly over
/// <see cref="inaccuracy"/> degrees, a single one deviates at random within it. Their damage follows the bullet-damage
/// stat (from the template's damage, or a share of the gun's) and their size the projectile-size stat.
/// </summary>
public class ProjectileOnShoot : AttackOnShoot, IProjectileOnShoot
{
    public Prefab? projectileTemplate;
    public float speed = 8f;
    public float inaccuracy;
    public int numProjectiles = 1;
    public bool setToGunDamage;
    public float percentOfGunDamage = 1f;
    public bool projHasPeriodicDamage;
    public float periodicDamageFrequency = 0.5f;

    private int _templateDamage, _templatePiercing;

    int IProjectileOnShoot.numProjectiles { get => numProjectiles; set => numProjectiles = value; }

    float IProjectileOnShoot.periodicDamageFrequency { get => periodicDamageFrequency; set => periodicDamageFrequency = value; }

    protected override void Init()
    {
        RegisterTemplate(projectileTemplate, warm: WarmEffects);
        var proto = projectileTemplate?.Prototype;
        _templateDamage = proto?.GetComponentInChildren<Harmful>(includeInactive: true)?.damageAmount ?? 0;
        // A pooled projectile comes back with the pierces its last life used up: each launch starts from the template's.
        _templatePiercing = proto?.GetComponent<Projectile>()?.piercing ?? 0;
    }

    protected override void Attack()
    {
        var p = Player;
        if (p is null || projectileTemplate is null) return;
        var aim = p.ShootDir;
        int n = numProjectiles;
        for (int i = 0; i < n; i++)
        {
            float angle = n >= 2 ? -inaccuracy / 2f + (float)i / (n - 1) * inaccuracy : GameRandomAngle();
            Launch(Projectile.Rotate(aim, angle), p);
        }
    }

    private float GameRandomAngle() => inaccuracy == 0f ? 0f : Engine.Platform.GameRandom.Range(-inaccuracy / 2f, inaccuracy / 2f);

    private void Launch(Vector2 dir, Player.PlayerController p)
    {
        var go = Spawn(projectileTemplate, Transform.Position);
        var proj = go?.GetComponent<Projectile>();
        if (proj is null) return;
        float damage = setToGunDamage ? percentOfGunDamage * (p.gun?.damage ?? 0f) : p.stats[StatType.BulletDamage].Modify(_templateDamage);
        proj.damage = damage;
        proj.SetSize(Math.Clamp(p.stats[StatType.ProjectileSize].Modify(1f), 0f, 5f));
        float len = dir.Length();
        var unit = len > 0f ? dir / len : Vector2.UnitX;
        proj.vector = unit * speed;
        proj.angle = MathF.Atan2(unit.Y, unit.X) * 57.29578f;
        proj.IsBurn = false;
        proj.bounce = 0;
        proj.piercing = _templatePiercing;
        if (projHasPeriodicDamage && go!.GetComponent<PersistentHarm>() is { } periodic) periodic.secondsPerTick = periodicDamageFrequency;
    }
}
