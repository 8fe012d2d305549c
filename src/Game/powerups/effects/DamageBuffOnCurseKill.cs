using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>Every <see cref="numKillsPerBuff"/> curse kills raise the bullet damage by <see cref="damageBuff"/> for the rest of the run.</summary>
public class DamageBuffOnCurseKill : CombatEffect
{
    public float damageBuff = 0.01f;
    public float numKillsPerBuff = 10f;
    public int counter;

    protected override string Notification => CurseSystem.CurseKillNotification;

    protected override void OnNotified(object? sender, object? arg)
    {
        counter++;
        if (counter < numKillsPerBuff) return;
        counter = 0;
        Player?.stats[StatType.BulletDamage].AddMultiplierBonus(damageBuff);
    }
}
