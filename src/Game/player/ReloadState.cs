using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Player;

/// <summary>
/// The reload both reload states share: refills the magazine over the gun's reload time (game time), then shoots on
/// if the stick is held, else idles. The bar shows while it runs; leaving early keeps the rounds the magazine had.
/// </summary>
public abstract class ReloadStateBase : PlayerState
{
    protected bool _force;

    private Coroutine? _reload;
    private Coroutine? _fireWatch;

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
        _reload = StartCoroutine(ReloadRoutine());
        if (WatchesFire) _fireWatch = StartCoroutine(FireWatch());
        base.Enter();
    }

    public override void Exit()
    {
        gun.SetAnimationTrigger("Still");
        if (reloadBar is not null) reloadBar.Transform.Parent?.GameObject.SetActive(false);
        StopCoroutine(_reload);
        StopCoroutine(_fireWatch);
        _reload = _fireWatch = null;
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

    private IEnumerator ReloadRoutine()
    {
        reloadBar?.Transform.Parent?.GameObject.SetActive(true);
        float timer = 0f;
        float duration = gun.reloadDuration;
        // At least one frame: a change requested while the state is still being entered would be dropped.
        do
        {
            if (reloadBar is not null) reloadBar.value = duration > 0f ? timer / duration : 1f;
            yield return null;
            timer += Time.DeltaTime;
        }
        while (timer < duration);
        ammo.Reload();
        WeaponSounds.Play(owner.reloadEndSFX);
        _reload = null;
        if (shootStick is not null && shootStick.OnTouch) ChangeState<ShootingState>();
        else ChangeState<IdleState>();
    }

    private IEnumerator FireWatch()
    {
        while (true)
        {
            if (shootStick is not null && shootStick.OnTouch && !ammo.outOfAmmo)
            {
                ChangeState<ShootingState>();
            }
            yield return null;
        }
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
