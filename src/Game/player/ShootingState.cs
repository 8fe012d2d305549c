using System.Collections;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Player;

/// <summary>
/// The gun fires on its own timer. Releasing the stick, or running dry, leaves — but only once the current shot
/// cooldown has run out, so a released trigger lets the cooldown finish and tapping faster than the cooldown does
/// not shoot faster. Releasing with a partly used magazine reloads at once. The wait for the cooldown steps once a
/// frame in the routine phase on one routine kept for the state's life (leaving starts no routine of its own).
/// </summary>
public class ShootingState : PlayerState
{
    private Coroutine? _driver;
    private bool _leaving, _leaveListening;
    private int _leaveFrame;
    private Action? _leaveTo;
    private readonly Action _toIdle, _toReload;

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
        _toIdle = () => ChangeState<IdleState>();
        _toReload = () => ChangeState<ReloadState>();
    }

    public bool IsLeaving => _leaving;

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
        _leaving = false;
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
        if (ammo.fullOnAmmo) Leave(_toIdle);
        else Leave(_toReload);
    }

    private void OnAmmoChanged(int amount)
    {
        if (amount == 0) Leave(_toReload);
    }

    // Leaves for the state <paramref name="to"/> changes to once the current shot's cooldown is over: at once when
    // it is, else in the routine phase of a later frame.
    private void Leave(Action to)
    {
        if (_leaving) return;
        RemoveShotListeners();
        SetLeaveListening(true);
        _leaveTo = to;
        if (gun.shotReady)
        {
            FinishLeave();
            return;
        }
        _leaving = true;
        _leaveFrame = Time.FrameCount;
        if (_driver is not { IsDone: false }) _driver = StartCoroutine(Drive());
    }

    private IEnumerator Drive()
    {
        while (true)
        {
            yield return null;
            if (_leaving && Time.FrameCount > _leaveFrame && gun.shotReady)
            {
                _leaving = false;
                FinishLeave();
            }
        }
    }

    private void FinishLeave()
    {
        SetLeaveListening(false);
        _leaveTo!();
    }

    private void OnHeldDuringLeave()
    {
        if (ammo.outOfAmmo || !_leaving) return;
        _leaving = false;
        SetLeaveListening(false);
        AddShotListeners();
    }

    private void OnDisableAction(BoolToggle _, bool on)
    {
        if (on) ChangeState<DisabledState>();
    }
}
