/*
 * Subscribes to the dash's onUse event in Start and reloads the player's magazine whenever it
 * fires, until the component is destroyed.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>Each dash reloads the magazine at once.</summary>
public class ReloadOnShadowCloneDash : Component
{
    public ShadowClonePassive? passive;

    private readonly Action _onUse;

    /// <summary>
    /// Looks the player up at each dash, so a missing player or magazine simply means no reload.
    /// Keeping the delegate lets OnDestroy remove the same one.
    /// </summary>
    public ReloadOnShadowCloneDash() => _onUse = () => PlayerController.Instance?.ammo?.Reload();

    protected override void Start()
    {
        passive ??= GetComponentInParent<PlayerController>()?.GetComponentInChildren<ShadowClonePassive>(includeInactive: true);
        if (passive is null) Log.GameWarning("ReloadOnShadowCloneDash: the player has no shadow clone");
        else passive.onUse += _onUse;
    }

    protected override void OnDestroy()
    {
        if (passive is not null) passive.onUse -= _onUse;
    }
}
