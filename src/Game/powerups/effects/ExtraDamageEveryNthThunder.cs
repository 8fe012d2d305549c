using Lanternfall.Game.Combat;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// Counts thunder strikes: at each multiple of N − 1 the generator's damage rises by <see cref="damageBonus"/>;
/// otherwise at a multiple of N the count starts again, the bonus is taken back and the magazine gains
/// <see cref="addAmmoCount"/>. With N ≥ 3 every N-th strike is the strong one and refills ammo.
/// </summary>
public class ExtraDamageEveryNthThunder : CombatEffect
{
    public float damageBonus = 1f;
    public int activationThreshold = 4;
    public int addAmmoCount = 1;
    public int counter;

    private bool _bonusOn;
    private Ammo? _ammo;

    protected override string Notification => ThunderGenerator.ThunderHitEvent;

    protected override void Init() => _ammo = GetComponentInParent<Ammo>() ?? Player?.ammo;

    protected override void OnNotified(object? sender, object? arg)
    {
        int n = activationThreshold;
        if (n < 2) return;
        counter++;
        var thunder = ThunderGenerator.SharedInstance;
        if (counter % (n - 1) == 0)
        {
            if (!_bonusOn) thunder?.damageMod.AddMultiplierBonus(damageBonus);
            _bonusOn = thunder is not null;
        }
        else if (counter % n == 0)
        {
            counter = 0;
            if (_bonusOn) thunder?.damageMod.AddMultiplierBonus(-damageBonus);
            _bonusOn = false;
            _ammo?.GainAmmo(addAmmoCount);
        }
    }
}
