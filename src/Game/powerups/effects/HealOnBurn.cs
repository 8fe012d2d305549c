using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Setting a monster burning heals the player 1 HP, with a chance.</summary>
public class HealOnBurn : CombatEffect
{
    public float chanceToHeal = 0.02f;

    protected override string Notification => BurnSystem.InflictBurnEvent;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (Chance(chanceToHeal)) Player?.playerHealth?.HPChange(1);
    }
}
