/*
 * Connects the running battle to the states that interrupt it. AddListeners attaches handlers to
 * pickup and timer notifications, level changes, the pause button and the input system, and each
 * handler answers by changing the owner's state; RemoveListeners must undo the same list. Update
 * measures the time in combat and sends a dead player to RebirthState. Enter and Exit switch the
 * ammo display, joystick panel and gamepad cursor on and off as a pair.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Run;

/// <summary>
/// The state in which the run is played. Every pickup, level-up and timer observer belongs to it, so a pickup or
/// level-up that happens while a menu is open opens nothing.
/// </summary>
public class CombatState : GameState
{
    public const string ChestPickupEvent = "ChestPickup.ChestPickupEvent";
    public const string DevilDealPickupEvent = "DevilDealPickup.DevilDealPickupEvent";
    public const string HaloPickupEvent = "HaloPickup.HaloPickupEvent";
    public const string TimeLimitNotification = "GameTimer.TimeLimitNotification";

    /// <summary>Seconds spent in combat since it was last entered.</summary>
    public float StayLvTime;

    /// <summary>
    /// Built once in the constructor, so that RemoveListeners detaches the very delegates that
    /// AddListeners attached.
    /// </summary>
    private readonly Action<object?, object?> _onChest, _onDevilDeal, _onHalo, _onTimeLimit;
    private readonly Action<int> _onLevel;
    private readonly Action _onPauseButton, _onFocusLost;
    private readonly Action<int> _onPadLost;
    private readonly Action<InputAction> _onPauseAction;
    /// <summary>
    /// The action found by AddListeners, remembered so that the handler is taken off that same
    /// object later.
    /// </summary>
    private InputAction? _pauseAction;

    public CombatState()
    {
        _onChest = (_, _) => OnChest();
        _onDevilDeal = (_, _) => OnDevilDeal();
        _onHalo = (_, _) => OnHalo();
        _onTimeLimit = (_, _) => owner.ChangeState<PlayerSurvivedState>();
        _onLevel = OnLevelUP;
        _onPauseButton = BtnPause;
        _onFocusLost = BtnPause;
        _onPadLost = _ => BtnPause();
        _onPauseAction = _ => BtnPause();
    }

    public override void Enter()
    {
        base.Enter();
        owner.mouseAmmoUI?.SetActive(true);
        StayLvTime = 0;
        owner.JoystickPanel?.SetActive(true);
        Player.ShootingCursor.Instance?.EnableGamepadCusor();
    }

    public override void Exit()
    {
        base.Exit();
        owner.mouseAmmoUI?.SetActive(false);
        owner.JoystickPanel?.SetActive(false);
        Player.ShootingCursor.Instance?.DisableGamepadCursor();
    }

    protected override void AddListeners()
    {
        var nc = NotificationCenter.instance;
        nc.AddObserver(_onChest, ChestPickupEvent);
        nc.AddObserver(_onDevilDeal, DevilDealPickupEvent);
        nc.AddObserver(_onHalo, HaloPickupEvent);
        nc.AddObserver(_onTimeLimit, TimeLimitNotification);
        if (owner.playerXP is not null) owner.playerXP.OnLevelChanged += _onLevel;
        owner.PauseBtn?.OnClick.AddListener(_onPauseButton);
        // A lost window or controller must not leave the player standing in the horde.
        var input = InputSystem.Current;
        if (input is not null)
        {
            input.FocusLost += _onFocusLost;
            input.GamepadDisconnected += _onPadLost;
            _pauseAction = input.FindAction(GameInputMaps.PlayerMap + "/Pause");
            if (_pauseAction is not null) _pauseAction.Performed += _onPauseAction;
        }
    }

    protected override void RemoveListeners()
    {
        var nc = NotificationCenter.instance;
        nc.RemoveObserver(_onChest, ChestPickupEvent);
        nc.RemoveObserver(_onDevilDeal, DevilDealPickupEvent);
        nc.RemoveObserver(_onHalo, HaloPickupEvent);
        nc.RemoveObserver(_onTimeLimit, TimeLimitNotification);
        if (owner.playerXP is not null) owner.playerXP.OnLevelChanged -= _onLevel;
        owner.PauseBtn?.OnClick.RemoveListener(_onPauseButton);
        var input = InputSystem.Current;
        if (input is not null)
        {
            input.FocusLost -= _onFocusLost;
            input.GamepadDisconnected -= _onPadLost;
        }
        // Stands outside the input check, so the handler comes off even when there is no current
        // input system any more.
        if (_pauseAction is not null) _pauseAction.Performed -= _onPauseAction;
        _pauseAction = null;
    }

    protected override void Update()
    {
        // Once another state has taken over, neither the combat clock nor the death check may act.
        if (owner.CurrentState != this) return;
        StayLvTime += Time.DeltaTime;
        // Also catches a player who died from a powerup's cost in a state that returns here
        // without checking.
        if (owner.playerHealth is { isDead: true }) owner.ChangeState<RebirthState>();
    }

    /// <summary>
    /// The level number is not used; the menu draws its cards from the pool.
    /// </summary>
    public void OnLevelUP(int level)
    {
        if (owner.CurrentState != this) return;
        PickupSoundProxy.Play(owner.levelUpSFX);
        owner.ChangeState<PowerupMenuState>();
    }

    /// <summary>The pause button, the "Pause" action, a lost window focus or a disconnected gamepad.</summary>
    public void BtnPause()
    {
        // Several of these sources can fire together, such as a button press and a lost focus. The
        // first changes the state and the rest fail this test.
        if (owner.CurrentState == this) owner.ChangeState<PauseState>();
    }

    /// <summary>
    /// This and the two handlers below do not test CurrentState, so they rely on RemoveListeners
    /// having detached them once combat is left.
    /// </summary>
    private void OnChest() => owner.ChangeState<ChestState>();

    private void OnDevilDeal() => owner.ChangeState<DevilDealState>();

    private void OnHalo() => owner.ChangeState<ShanaHaloState>();
}
