/*
 * Answers the freeze notification by burning its subject for burnDamage, provided the argument is
 * a game object whose tag contains "Enemy" in that exact case.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>A monster that freezes also starts burning.</summary>
public class BurnOnFreeze : CombatEffect
{
    public int burnDamage = 2;

    protected override string Notification => FreezeSystem.InflictFreezeEvent;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (arg is GameObject frozen && frozen.Tag.Contains("Enemy", StringComparison.Ordinal))
            BurnSystem.SharedInstance?.Burn(frozen, burnDamage);
    }
}
