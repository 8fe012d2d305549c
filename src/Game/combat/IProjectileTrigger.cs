namespace Lanternfall.Game.Combat;

/// <summary>
/// Implemented by objects on the bullet-changing layer that alter player bullets flying through them. Called at
/// most once per bullet life; must not start another bullet's hit test from inside the call.
/// </summary>
public interface IProjectileTrigger
{
    void OnProjectile(Projectile projectile);
}
