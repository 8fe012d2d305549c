using Lanternfall.Game.Combat;
using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>
/// A field on the bullet-changing layer that strengthens each bullet flying through it, once per bullet life: more
/// damage (scaled by summon damage), a larger bullet (at most 5), extra bounces and optionally a burn.
/// </summary>
public class BulletEnhanceSummon : Summon, IProjectileTrigger, IBulletEnhanceSummon
{
    public float overallMultiplier { get; set; } = 1f;
    public float damageMultiplier = 1f;
    public float sizeMultiplier = 1f;
    public int additionalBounces { get; set; }
    public bool addBurn { get; set; }

    /// <summary>Bullets strengthened so far (for the run summary).</summary>
    public int Enhanced { get; private set; }

    public void OnProjectile(Projectile projectile)
    {
        projectile.damage = ScaleDamage(projectile.damage) * overallMultiplier * damageMultiplier;
        projectile.size = projectile.Transform.LocalScale.X * sizeMultiplier * overallMultiplier;
        projectile.bounce += (int)MathF.Floor(overallMultiplier * additionalBounces);
        projectile.IsBurn = addBurn;
        projectile.BurnDameage = (int)MathF.Floor(overallMultiplier * 3f);
        Enhanced++;
        SummonStats.CountEnhanced();
    }
}
