/*
 * Takes a share of maximum hit points from the object a freeze notification carries, under the
 * damage source "freeze", and counts a freeze kill if that loss is fatal.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Powerups;

/// <summary>Freezing bites: a monster loses a share of its maximum hit points as it freezes (bosses their own share).</summary>
public class DamageOnFreeze : CombatEffect
{
    public float percentDamage = 0.1f;
    public float championPercentDamage = 0.02f;

    protected override string Notification => FreezeSystem.InflictFreezeEvent;

    protected override void OnNotified(object? sender, object? arg)
    {
        if (arg is not GameObject frozen) return;
        var h = frozen.GetComponent<Health>();
        if (h is null)
        {
            EngineLog.Error("health == null:" + frozen.Name);
            return;
        }
        float p = frozen.Tag.Contains("Champion", StringComparison.Ordinal) ? championPercentDamage : percentDamage;
        // Read before the loss, so a monster that was already dead is not counted as a kill.
        bool alive = !h.isDead;
        var source = Combat.DamageSource.Push("freeze");
        // Floored before negating: 0.1 of 37 costs 3, and 0.1 of 5 costs 0.
        h.HPChange(-(int)MathF.Floor(p * h.maxHP));
        Combat.DamageSource.Pop(source);
        if (alive && h.isDead) StatusKills.Count(StatusKind.Freeze);
    }
}
