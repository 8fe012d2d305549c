using System.Collections;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Player;

/// <summary>
/// The gun fires on its own timer. Releasing the stick, or running dry, leaves — but only once the current shot
/// cooldown has run out, so a released trigger lets the cooldown finish and tapping faster than the cooldown does
/// not shoot faster. Releasing with a partly used magazine reloads at once.
/// </summary>
public class ShootingState : PlayerState
{
    private Coroutine? _leaving;
    private bool _leaveListening;

    private readonly Action _onRelease;
    private readonly Action _onHeldDuringLeave;
    private readonly Action<int> _onAmmoChanged;
    private readonly Action<BoolToggle, bool> _onDisable;
    private readonly Action<Engine.Input.InputAction> _onReloadKey;

    public ShootingState()
    {
        _onRelease = OnRelease;
        _onHeldDuringLeave = OnHeldDuringLeave;
        _onAmmoChanged = OnAmmoChanged;
        _onDisable = OnDisableAction;
        _onReloadKey = _ => ChangeState<ManualReloadState>();
    }

    public bool IsLeaving => _leaving is { IsDone: false };

    public override void Enter()
    {
        gun.StartShooting();
        float walk = stats[Core.StatType.WalkSpeed].Modify(owner.loadedCharacter.ShootMoveSpeedMultiplier);
        SetMovement(Math.Min(1f, walk), true);
        base.Enter();
    }

    public override void Exit()
    {
        gun.StopShooting();
        if (_leaving is not null) StopCoroutine(_leaving);
        _leaving = null;
        base.Exit();
    }

    protected override void AddListeners()
    {
        AddShotListeners();
        owner.disableAction.ToggleEvent += _onDisable;
        if (ReloadAction is { } r) r.Performed += _onReloadKey;
    }

    protected override void RemoveListeners()
    {
        RemoveShotListeners();
        SetLeaveListening(false);
        owner.disableAction.ToggleEvent -= _onDisable;
        if (ReloadAction is { } r) r.Performed -= _onReloadKey;
    }

    private void AddShotListeners()
    {
        if (shootStick is not null)
        {
            shootStick.canceled -= _onRelease;
            shootStick.canceled += _onRelease;
        }
        ammo.OnAmmoChanged -= _onAmmoChanged;
        ammo.OnAmmoChanged += _onAmmoChanged;
    }

    private void RemoveShotListeners()
    {
        if (shootStick is not null) shootStick.canceled -= _onRelease;
        if (owner.ammo is not null) ammo.OnAmmoChanged -= _onAmmoChanged;
    }

    private void SetLeaveListening(bool on)
    {
        if (shootStick is null || on == _leaveListening) return;
        _leaveListening = on;
        if (on) shootStick.performed += _onHeldDuringLeave;
        else shootStick.performed -= _onHeldDuringLeave;
    }

    private void OnRelease()
    {
        if (ammo.fullOnAmmo) Leave<IdleState>();
        else Leave<ReloadState>();
    }

    private void OnAmmoChanged(int amount)
    {
        if (amount == 0) Leave<ReloadState>();
    }

    private void Leave<T>() where T : PlayerState, new()
    {
        if (IsLeaving) return;
        _leaving = StartCoroutine(LeaveRoutine<T>());
    }

    private IEnumerator LeaveRoutine<T>() where T : PlayerState, new()
    {
        RemoveShotListeners();
        SetLeaveListening(true);
        while (!gun.shotReady) yield return null;
        SetLeaveListening(false);
        _leaving = null;
        ChangeState<T>();
    }

    private void OnHeldDuringLeave()
    {
        if (ammo.outOfAmmo || _leaving is null) return;
        StopCoroutine(_leaving);
        _leaving = null;
        SetLeaveListening(false);
        AddShotListeners();
    }

    private void OnDisableAction(BoolToggle _, bool on)
    {
        if (on) ChangeState<DisabledState>();
    }
}
