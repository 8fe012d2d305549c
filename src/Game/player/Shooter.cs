using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Player;

/// <summary>One muzzle of a gun model: spawns a volley's projectiles in a fan from its own position.</summary>
public class Shooter : Component
{
    public const string BulletShotEvent = "Shooter.BulletShotEvent";

    public event Action? onShoot;

    /// <summary>Pooled flash shown at the muzzle per volley, or none.</summary>
    public Prefab? muzzleFlash;

    public ProjectileFactory? PF;

    private ProjectileFactory? Factory => PF is not null && PF ? PF : PF = ProjectileFactory.SharedInstance;

    /// <summary>
    /// Fires <paramref name="numProjectiles"/> along <paramref name="pointDirection"/> turned by a random angle within
    /// ±<paramref name="inaccuracy"/>/2. Several projectiles fan from −spread/2 in steps of spread/n, so the last lies
    /// at spread/2 − spread/n.
    /// </summary>
    public void Shoot(ProjectileRecipe recipe, Vector2 pointDirection, int numProjectiles, float spread, float inaccuracy)
    {
        var dir = pointDirection;
        if (inaccuracy != 0f) dir = Projectile.Rotate(dir, GameRandom.Range(-inaccuracy * 0.5f, inaccuracy * 0.5f));
        var pf = Factory;
        var pos = Transform.Position;
        if (pf is not null)
        {
            if (numProjectiles < 2)
            {
                Spawn(pf, recipe, dir, pos);
            }
            else
            {
                for (int i = 0; i < numProjectiles; i++)
                {
                    float a = (float)i / numProjectiles * spread - spread * 0.5f;
                    Spawn(pf, recipe, Projectile.Rotate(dir, a), pos);
                }
            }
        }
        if (muzzleFlash is not null)
        {
            var pool = ObjectPooler.SharedInstance;
            if (pool is not null)
            {
                if (pool.GetPoolActiveCount(muzzleFlash.Name) == int.MinValue) pool.AddObject(muzzleFlash.Name, muzzleFlash, -1, 99999, 0);
                var flash = pool.GetPooledObject(muzzleFlash.Name, pos, Transform);
                if (flash is not null) flash.Transform.LocalRotation = 0f;
            }
        }
        onShoot?.Invoke();
    }

    private void Spawn(ProjectileFactory pf, ProjectileRecipe recipe, Vector2 dir, Vector3 pos)
    {
        var p = pf.SpawnProjectile(recipe, dir, pos, 1f, false);
        if (p is not null) NotificationCenter.instance.PostNotification(BulletShotEvent, this, p);
    }
}
