using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// When the magazine runs dry the gun sprays one more round in a full circle: after the gun's shot cooldown,
/// <see cref="numOfBullets"/> shots, one every <see cref="delayBetweenShots"/> seconds of game time.
/// </summary>
public class SprayOnLastAmmo : GunEffect
{
    public string bulletOPTag = "";
    public int numOfBullets = 12;
    public float damageMultiplier = 0.5f;
    public float delayBetweenShots = 0.03f;

    private Vector2 _start;
    private int _next = -1;
    private float _wait;

    /// <summary>Shots left in the spray under way (0 when none).</summary>
    public int Pending => _next < 0 ? 0 : numOfBullets - _next;

    protected override void OnLastAmmo()
    {
        _start = RandomDirection();
        _next = 0;
        _wait = PlayerGun?.shotCooldown ?? 0f;
    }

    protected override void Update()
    {
        if (_next < 0) return;
        _wait -= Time.DeltaTime;
        while (_wait <= 0f && _next >= 0)
        {
            if (_next >= numOfBullets)
            {
                _next = -1;
                return;
            }
            var r = GunRecipe();
            if (bulletOPTag.Length > 0) r.objectPoolTag = bulletOPTag;
            Fire(r, Projectile.Rotate(_start, _next * 360f / numOfBullets), Transform.Position, damageMultiplier, secondary: true);
            WeaponSounds.Play(PlayerGun?.gunData?.gunshotSFX);
            _next++;
            _wait += delayBetweenShots;
        }
    }
}
