using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// Base of the effects that answer the player's gun and magazine: each shot, each completed reload, and the
/// magazine running dry. Hooked when the component starts, unhooked when it is destroyed.
/// </summary>
public abstract class GunEffect : CombatEffect
{
    private Gun? _gun;
    private Ammo? _ammo;
    private readonly Action _onShoot, _onReload;
    private readonly Action<int> _onAmmo;
    private int _lastAmmo = -1;

    protected GunEffect()
    {
        _onShoot = OnShoot;
        _onReload = OnReload;
        _onAmmo = OnAmmoChanged;
    }

    protected Ammo? PlayerAmmo => _ammo;

    protected override void OnNotified(object? sender, object? arg) { }

    protected override void Start()
    {
        var p = GetComponentInParent<PlayerController>() ?? Player;
        _gun = p?.gun;
        _ammo = p?.ammo;
        if (_gun is not null) _gun.OnShoot += _onShoot;
        if (_ammo is not null)
        {
            _ammo.OnReload += _onReload;
            _ammo.OnAmmoChanged += _onAmmo;
            _lastAmmo = _ammo.amount;
        }
        base.Start();
    }

    protected override void OnDestroy()
    {
        if (_gun is not null) _gun.OnShoot -= _onShoot;
        if (_ammo is not null)
        {
            _ammo.OnReload -= _onReload;
            _ammo.OnAmmoChanged -= _onAmmo;
        }
        base.OnDestroy();
    }

    /// <summary>One gun shot, as the gun's shot event reports it.</summary>
    public void Shot() => OnShoot();

    protected virtual void OnShoot() { }

    protected virtual void OnReload() { }

    /// <summary>The magazine has just run dry.</summary>
    protected virtual void OnLastAmmo() { }

    private void OnAmmoChanged(int count)
    {
        int last = _lastAmmo;
        _lastAmmo = count;
        if (count == 0 && last != 0) OnLastAmmo();
    }
}
