using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>
/// Fires volleys through its own muzzle: at a random monster near the player (9 by 6 units), or along the player's
/// aim when <see cref="targetMouse"/> is set. Bullets come from the pool under the bullet template's name.
/// </summary>
public class ShootingSummon : AttackingSummon, IShootingSummon
{
    public static readonly Vector2 TargetRange = new(9f, 6f);

    public Prefab? bullet;
    public Shooter? shooter;
    public bool targetMouse { get; set; }
    public bool inheritPlayerDamage;
    public int baseDamage { get; set; } = 10;
    public int numProjectiles { get; set; } = 1;
    public float projectileSpeed = 12f;
    public float knockback;
    public int bounce;
    public int pierce;
    public ShootingCursor? SC;

    /// <summary>Turned to face its target (the sprite child), or the whole object when unset.</summary>
    public Transform? facing;

    private readonly ProjectileRecipe _recipe = new();

    public ShooterBuff appliedBuff { get; } = new();

    /// <summary>A pooled ally reappearing after a shooting powerup takes the buff in force for its kind.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (SummonRoster.TryGetBuff(SummonTypeID, out var buff)) buff.BringUp(this);
    }

    public override void Init()
    {
        var pool = ObjectPooler.SharedInstance;
        if (bullet is not null)
        {
            pool?.AddObject(bullet.Name, bullet, -1, 99999, 0);
            SummonStats.RegisterSource(bullet.Name);
        }
        SC = ShootingCursor.Instance;
    }

    public override bool Attack()
    {
        if (shooter is null || bullet is null) return false;
        Vector2 dir;
        var player = PlayerController.Instance;
        if (targetMouse)
        {
            dir = player is not null ? player.ShootDir : Vector2.UnitX;
        }
        else
        {
            var target = ObjectPooler.SharedInstance?.GetRandomEnmey(Transform.Position, TargetRange);
            if (target is null) return false;
            dir = target.Transform.Position2D - shooter.Transform.Position2D;
        }
        if (dir == Vector2.Zero) dir = Vector2.UnitX;
        var face = facing ?? Transform;
        face.LocalScale = dir.X < 0f ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        FillRecipe(player);
        shooter.Shoot(_recipe, dir, numProjectiles, 15f * (numProjectiles - 1), 0f);
        return true;
    }

    private void FillRecipe(PlayerController? player)
    {
        float damage = inheritPlayerDamage && player?.gun is { } gun ? gun.damage : baseDamage;
        _recipe.objectPoolTag = bullet!.Name;
        _recipe.damage = ScaleDamage(damage);
        _recipe.projectileSpeed = projectileSpeed;
        _recipe.size = 1f;
        _recipe.knockback = knockback;
        _recipe.bounce = bounce;
        _recipe.piercing = pierce;
        _recipe.skinBaseData = null;
    }
}
