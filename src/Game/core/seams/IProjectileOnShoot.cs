namespace Lanternfall.Game.Core.Seams;

/// <summary>The effect that fires extra projectiles with every shot; its mod powerup adds projectiles and speeds up
/// their periodic damage.</summary>
public interface IProjectileOnShoot
{
    int numProjectiles { get; set; }

    /// <summary>Seconds between the periodic damage ticks of each projectile.</summary>
    float periodicDamageFrequency { get; set; }
}
