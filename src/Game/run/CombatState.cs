using Lanternfall.Engine.Core;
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

    private readonly Action<object?, object?> _onChest, _onDevilDeal, _onHalo, _onTimeLimit;

    public CombatState()
    {
        _onChest = (_, _) => OnChest();
        _onDevilDeal = (_, _) => OnDevilDeal();
        _onHalo = (_, _) => OnHalo();
        _onTimeLimit = (_, _) => owner.ChangeState<PlayerSurvivedState>();
    }

    /// <summary>Where the choice and pause triggers lead; filled as those states exist, so a trigger never breaks a run.</summary>
    public static Action<GameController>? OpenLevelUp, OpenChest, OpenDevilDeal, OpenHalo, OpenPause;

    public override void Enter()
    {
        base.Enter();
        owner.mouseAmmoUI?.SetActive(true);
        StayLvTime = 0;
        owner.JoystickPanel?.SetActive(true);
    }

    public override void Exit()
    {
        base.Exit();
        owner.mouseAmmoUI?.SetActive(false);
        owner.JoystickPanel?.SetActive(false);
    }

    protected override void AddListeners()
    {
        var nc = NotificationCenter.instance;
        nc.AddObserver(_onChest, ChestPickupEvent);
        nc.AddObserver(_onDevilDeal, DevilDealPickupEvent);
        nc.AddObserver(_onHalo, HaloPickupEvent);
        nc.AddObserver(_onTimeLimit, TimeLimitNotification);
        if (owner.playerXP is { } xp) xp.OnLevelChanged += OnLevelUP;
    }

    protected override void RemoveListeners()
    {
        var nc = NotificationCenter.instance;
        nc.RemoveObserver(_onChest, ChestPickupEvent);
        nc.RemoveObserver(_onDevilDeal, DevilDealPickupEvent);
        nc.RemoveObserver(_onHalo, HaloPickupEvent);
        nc.RemoveObserver(_onTimeLimit, TimeLimitNotification);
        if (owner.playerXP is { } xp) xp.OnLevelChanged -= OnLevelUP;
    }

    protected override void Update()
    {
        if (owner.CurrentState != this) return;
        StayLvTime += Time.DeltaTime;
        if (owner.playerHealth is { isDead: true }) owner.ChangeState<RebirthState>();
    }

    public void OnLevelUP(int level) => Open(OpenLevelUp, "level-up menu");

    /// <summary>The pause button and the "Pause" action.</summary>
    public void BtnPause() => Open(OpenPause, "pause menu");

    private void OnChest() => Open(OpenChest, "chest");

    private void OnDevilDeal() => Open(OpenDevilDeal, "devil deal");

    private void OnHalo() => Open(OpenHalo, "halo");

    private void Open(Action<GameController>? open, string what)
    {
        if (open is null)
        {
            Log.GameWarning($"No {what} state in this build; combat goes on");
            return;
        }
        open(owner);
    }
}
