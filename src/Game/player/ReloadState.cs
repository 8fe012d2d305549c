using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Player;

/// <summary>
/// The reload both reload states share: refills the magazine over the gun's reload time (game time), then shoots on
/// if the stick is held, else idles. The bar shows while it runs; leaving early keeps the rounds the magazine had.
/// The reload and the watch on the trigger step once a frame in the routine phase, from the frame after entry, on one
/// routine kept for the state's life (a reload starts no routine of its own).
/// </summary>
public abstract class ReloadStateBase : PlayerState
{
    protected bool _force;

    private Coroutine? _driver;
    private bool _reloading, _watching;
    private int _enteredFrame;
    private float _timer, _duration;

    private readonly Action _onTouchStart;
    private readonly Action<BoolToggle, bool> _onDisable;

    protected ReloadStateBase()
    {
        _onTouchStart = OnTouchStart;
        _onDisable = OnDisableAction;
    }

    protected abstract bool WatchesFire { get; }

    public override void Enter()
    {
        SetMovement(1f, false);
        gun.SetAnimationTrigger("Reload");
        WeaponSounds.Play(owner.reloadStartSFX);
        _force = WatchesFire && ammo.outOfAmmo;
        if (_driver is not { IsDone: false }) _driver = StartCoroutine(Drive());
        _enteredFrame = Time.FrameCount;
        BeginReload();
        if (WatchesFire)
        {
            _watching = true;
            WatchFire();
        }
        base.Enter();
    }

    public override void Exit()
    {
        gun.SetAnimationTrigger("Still");
        if (reloadBar is not null) reloadBar.Transform.Parent?.GameObject.SetActive(false);
        _reloading = _watching = false;
        base.Exit();
    }

    protected override void AddListeners()
    {
        if (shootStick is not null) shootStick.started += _onTouchStart;
        owner.disableAction.ToggleEvent += _onDisable;
    }

    protected override void RemoveListeners()
    {
        if (shootStick is not null) shootStick.started -= _onTouchStart;
        owner.disableAction.ToggleEvent -= _onDisable;
    }

    // A plain yield resumes in a later frame than the one it was made in: so do the steps of a reload entered this frame.
    private IEnumerator Drive()
    {
        while (true)
        {
            yield return null;
            if (Time.FrameCount <= _enteredFrame) continue;
            if (_reloading) StepReload();
            if (_watching) WatchFire();
        }
    }

    private void BeginReload()
    {
        _reloading = true;
        reloadBar?.Transform.Parent?.GameObject.SetActive(true);
        _timer = 0f;
        _duration = gun.reloadDuration;
        ShowProgress();
    }

    // At least one frame: a change requested while the state is still being entered would be dropped.
    private void StepReload()
    {
        _timer += Time.DeltaTime;
        if (_timer < _duration)
        {
            ShowProgress();
            return;
        }
        _reloading = false;
        ammo.Reload();
        WeaponSounds.Play(owner.reloadEndSFX);
        if (shootStick is not null && shootStick.OnTouch) ChangeState<ShootingState>();
        else ChangeState<IdleState>();
    }

    private void ShowProgress()
    {
        if (reloadBar is not null) reloadBar.value = _duration > 0f ? _timer / _duration : 1f;
    }

    private void WatchFire()
    {
        if (shootStick is not null && shootStick.OnTouch && !ammo.outOfAmmo) ChangeState<ShootingState>();
    }

    protected abstract void OnTouchStart();

    private void OnDisableAction(BoolToggle _, bool on)
    {
        if (on) ChangeState<DisabledState>();
    }
}

/// <summary>
/// A reload started by an empty magazine, the release of a partly used one, or the "Reload" key while idle.
/// Touching the stick with rounds left abandons it and resumes shooting — unless it was forced by an empty magazine,
/// which only a refill effect can cut short.
/// </summary>
public class ReloadState : ReloadStateBase
{
    /// <summary>Entered with an empty magazine.</summary>
    public bool IsForce => _force;

    protected override bool WatchesFire => true;

    protected override void OnTouchStart()
    {
        if (!ammo.outOfAmmo && !IsForce) ChangeState<ShootingState>();
    }
}
