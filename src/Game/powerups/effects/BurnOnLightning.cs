/*
 * Burns the object carried by a thunder-hit notification, with no tag or layer test; any other
 * argument, or a missing burn system, has no effect.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>What thunder strikes starts burning.</summary>
public class BurnOnLightning : CombatEffect
{
    public int damage = 2;

    protected override string Notification => ThunderGenerator.ThunderHitEvent;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (arg is GameObject struck) BurnSystem.SharedInstance?.Burn(struck, damage);
    }
}
