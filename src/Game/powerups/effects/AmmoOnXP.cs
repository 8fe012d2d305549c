/*
 * Each experience-pickup notification rolls chanceToActivate and, on success, adds
 * ammoRefillAmount rounds to the ammo component cached by Init.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>Collected experience may refill the magazine a little.</summary>
public class AmmoOnXP : CombatEffect
{
    public string? sfx;
    public float chanceToActivate = 0.1f;
    public int ammoRefillAmount = 1;

    private Ammo? _ammo;

    protected override string Notification => XPPickup.XPPickupEvent;

    protected override void Init()
    {
        // An Ammo on this object or its parents wins over the player's; with neither, the effect
        // stays idle after the warning.
        _ammo = GetComponentInParent<Ammo>() ?? Player?.ammo;
        if (_ammo is null) EngineLog.Warning("No ammo component found");
    }

    protected override void OnNotified(object? sender, object? arg)
    {
        if (_ammo is null || !Chance(chanceToActivate)) return;
        _ammo.GainAmmo(ammoRefillAmount);
        WeaponSounds.Play(sfx);
    }
}
