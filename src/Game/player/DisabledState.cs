namespace Lanternfall.Game.Player;

/// <summary>Weapon use is switched off (cut-scenes, death, some effects); when it comes back on the player reloads
/// an empty magazine, shoots on if the stick is held, or idles.</summary>
public class DisabledState : PlayerState
{
    private readonly Action<BoolToggle, bool> _onDisable;

    public DisabledState() => _onDisable = OnDisableAction;

    public override void Enter()
    {
        SetMovement(1f, false);
        base.Enter();
    }

    protected override void AddListeners() => owner.disableAction.ToggleEvent += _onDisable;

    protected override void RemoveListeners() => owner.disableAction.ToggleEvent -= _onDisable;

    private void OnDisableAction(BoolToggle _, bool on)
    {
        if (on) return;
        if (ammo.outOfAmmo) ChangeState<ReloadState>();
        else if (shootStick is not null && shootStick.OnTouch) ChangeState<ShootingState>();
        else ChangeState<IdleState>();
    }
}
