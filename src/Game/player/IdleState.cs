/*
 * Turns events into state changes: the stick, the magazine, the disable toggle and the reload key
 * each have a handler that picks the next state, so nothing here polls per frame.
 */
namespace Lanternfall.Game.Player;

/// <summary>Not shooting: holding the shooting stick starts shooting (or a reload when the magazine is empty), an
/// empty magazine or the "Reload" key with rounds missing starts a reload.</summary>
public class IdleState : PlayerState
{
    /// <summary>
    /// The handlers are built once and reused, so changing state allocates no new delegates, and
    /// the reload lambda can be unsubscribed only through its stored instance.
    /// </summary>
    private readonly Action _onHeld;
    private readonly Action<int> _onAmmoChanged;
    private readonly Action<BoolToggle, bool> _onDisable;
    private readonly Action<Engine.Input.InputAction> _onReloadKey;

    public IdleState()
    {
        _onHeld = OnHeld;
        _onAmmoChanged = OnAmmoChanged;
        _onDisable = OnDisableAction;
        _onReloadKey = _ => OnReloadKey();
    }

    public override void Enter()
    {
        SetMovement(1f, false);
        base.Enter();
    }

    protected override void AddListeners()
    {
        if (shootStick is not null) shootStick.performed += _onHeld;
        ammo.OnAmmoChanged += _onAmmoChanged;
        owner.disableAction.ToggleEvent += _onDisable;
        if (ReloadAction is { } r) r.Performed += _onReloadKey;
    }

    protected override void RemoveListeners()
    {
        if (shootStick is not null) shootStick.performed -= _onHeld;
        if (owner.ammo is not null) ammo.OnAmmoChanged -= _onAmmoChanged;
        owner.disableAction.ToggleEvent -= _onDisable;
        if (ReloadAction is { } r) r.Performed -= _onReloadKey;
    }

    private void OnHeld()
    {
        if (ammo.outOfAmmo) ChangeState<ReloadState>();
        else ChangeState<ShootingState>();
    }

    private void OnAmmoChanged(int amount)
    {
        // Ammo clamps at 0, so the equality also catches overspending: 1 round minus 3 arrives as
        // 0.
        if (amount == 0) ChangeState<ReloadState>();
    }

    private void OnReloadKey()
    {
        // Full means exactly the maximum, so 6 rounds left after the maximum drops to 4 also start
        // a reload.
        if (!ammo.fullOnAmmo) ChangeState<ReloadState>();
    }

    private void OnDisableAction(BoolToggle _, bool on)
    {
        if (on) ChangeState<DisabledState>();
    }
}
