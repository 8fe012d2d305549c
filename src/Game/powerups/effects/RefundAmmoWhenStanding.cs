using System.Numerics;

namespace Lanternfall.Game.Powerups;

/// <summary>A shot fired while standing still may cost no ammo.</summary>
public class RefundAmmoWhenStanding : GunEffect
{
    public float chanceToRefund = 0.3f;

    private Vector3 _now, _last;

    protected override void Update()
    {
        _last = _now;
        _now = (Player?.Transform.Position) ?? Transform.Position;
    }

    protected override void OnShoot()
    {
        if (_now == _last && Chance(chanceToRefund)) PlayerAmmo?.GainAmmo(1);
    }
}
