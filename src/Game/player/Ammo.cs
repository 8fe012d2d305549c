using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Player;

/// <summary>
/// The magazine. Starts full, loses one round per muzzle shot of the gun, and is refilled only by reloads and
/// refill effects. A larger maximum adds no rounds by itself: the next reload fills up to it.
/// </summary>
public class Ammo : Component
{
    public Gun? gun;

    public event Action? OnReload;
    // Changed in place: the player's states subscribe and leave on every change of state, and a C# event would
    // allocate a new delegate list each time.
    private ListenerList<Action<int>> _onAmmoChanged;

    public event Action<int>? OnAmmoChanged
    {
        add { if (value is not null) _onAmmoChanged.Add(value); }
        remove { if (value is not null) _onAmmoChanged.Remove(value, last: true); }
    }

    private void RaiseAmmoChanged(int value)
    {
        var (items, count) = _onAmmoChanged.BeginRaise();
        try
        {
            for (int i = 0; i < count; i++) items[i](value);
        }
        finally { _onAmmoChanged.EndRaise(); }
    }
    public event Action<int>? OnMaxAmmoChanged;

    public int amount;

    /// <summary>While on, shots cost nothing.</summary>
    public BoolToggle infiniteAmmo = new(false);

    private StatMod? _maxAmmoStat;
    private bool _subscribedToGun;

    public int maxAmmo => gun is not null ? gun.maxAmmo : 1;

    public bool outOfAmmo => amount == 0;

    public bool fullOnAmmo => amount == maxAmmo;

    protected override void Start()
    {
        gun ??= GetComponent<Gun>() ?? GetComponentInChildren<Gun>();
        infiniteAmmo = new BoolToggle(false);
        Reload();
        RaiseAmmoChanged(amount);
        OnMaxAmmoChanged?.Invoke(maxAmmo);
        if (gun is not null)
        {
            _maxAmmoStat = gun.stats[StatType.MaxAmmo];
            _maxAmmoStat.ChangedEvent += OnMaxAmmoStatChanged;
            gun.OnShoot += OnGunShot;
            _subscribedToGun = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_maxAmmoStat is not null) _maxAmmoStat.ChangedEvent -= OnMaxAmmoStatChanged;
        if (_subscribedToGun && gun is not null) gun.OnShoot -= OnGunShot;
    }

    private void OnMaxAmmoStatChanged(object? sender, EventArgs e) => OnMaxAmmoChanged?.Invoke(maxAmmo);

    private void OnGunShot() => UseAmmo(1);

    public void Reload()
    {
        amount = maxAmmo;
        RaiseAmmoChanged(amount);
        OnReload?.Invoke();
    }

    public void UseAmmo(int a)
    {
        if (infiniteAmmo.Value) return;
        amount = Math.Clamp(amount - a, 0, maxAmmo);
        RaiseAmmoChanged(amount);
    }

    public void GainAmmo(int value)
    {
        amount = Math.Clamp(amount + value, 0, maxAmmo);
        RaiseAmmoChanged(amount);
    }
}
