using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>Each smite hit takes one second off the holy shield's pending recharge.</summary>
public class SmiteHolyShieldCDR : Component
{
    /// <summary>Kept from the authored data; the reduction per hit is one second.</summary>
    public float ReduceCD = 1f;

    public PreventDamage? holyShield;

    private readonly Action<object?, object?> _onSmite;

    public SmiteHolyShieldCDR() => _onSmite = (_, _) => OnSmite();

    protected override void OnEnable() => NotificationCenter.instance.AddObserver(_onSmite, SmitePassive.SmiteKillNotification);

    protected override void OnDisable() => NotificationCenter.instance.RemoveObserver(_onSmite, SmitePassive.SmiteKillNotification);

    public void OnSmite()
    {
        if (holyShield is null || !holyShield)
            holyShield = PlayerController.Instance?.GetComponentInChildren<PreventDamage>(includeInactive: true);
        holyShield?.ReduceApplyTime(1f);
    }
}
