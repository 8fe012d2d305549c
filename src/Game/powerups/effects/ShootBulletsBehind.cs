/*
 * Answers a gun shot with numOfBullets extra bullets from this object's position: the player's aim
 * is negated, each bullet is turned by its own share of spread, and the gun's recipe supplies the
 * rest.
 */
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Every shot also fires a fan of bullets backwards, away from the aim.</summary>
public class ShootBulletsBehind : GunEffect
{
    public string bulletOPTag = "";
    public int numOfBullets = 1;
    public float spread = 30f;
    public float damageMultiplier = 0.5f;

    public void SetSpread(float f) => spread = f;

    public void SetnumOfBullets(int n) => numOfBullets = n;

    protected override void OnShoot()
    {
        var p = Player;
        if (p is null || numOfBullets <= 0) return;
        var back = -p.ShootDir;
        var r = GunRecipe();
        // An empty tag keeps the pool tag that the gun's recipe already carries.
        if (bulletOPTag.Length > 0) r.objectPoolTag = bulletOPTag;
        for (int i = 0; i < numOfBullets; i++)
            Fire(r, Projectile.Rotate(back, (float)i / numOfBullets * spread - spread / 2f), Transform.Position, damageMultiplier, secondary: false);
    }
}
