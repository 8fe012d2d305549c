/*
 * Counts the summons again whenever a powerup is applied or a summon is destroyed, and switches
 * two stat bonuses on or off to match. The flag _on records whether the bonuses are in place, so
 * each is added once and taken back once.
 */
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>While exactly one summon fights beside the player, summons deal more damage and attack faster.</summary>
public class DedicationRune : Rune
{
    public float summonStatBuffPerLevel = 0.1f;

    private bool _on;
    private readonly Action<object?, object?> _reevaluate;
    private readonly List<ISummon> _summons = new();

    public DedicationRune() => _reevaluate = (_, _) => Evaluate();

    public bool IsActive => _on;

    protected override void Init()
    {
        AddObserver(_reevaluate, GuardianRune.SummonDestroyedNotification);
        AddObserver(_reevaluate, Powerup.AppliedNotifcation);
        // Summons may already be present at set-up, before any event arrives.
        Evaluate();
    }

    protected override void OnDestroy()
    {
        RemoveObserver(_reevaluate, GuardianRune.SummonDestroyedNotification);
        RemoveObserver(_reevaluate, Powerup.AppliedNotifcation);
        if (_on) Set(-1);
    }

    public void Evaluate()
    {
        _summons.Clear();
        // Guardians count as summons here, so one beside another summon makes two and ends the
        // bonus.
        GuardianRune.FindSummons(_summons, exceptGuardians: false);
        bool on = _summons.Count == 1;
        // Acts only on a change; otherwise each powerup taken would stack the bonus again.
        if (on != _on) Set(on ? 1 : -1);
    }

    private void Set(int sign)
    {
        if (player is null) return;
        _on = sign > 0;
        float b = summonStatBuffPerLevel * level;
        player.stats[StatType.SummonDamage].AddMultiplierBonus(sign * b);
        player.stats[StatType.SummonAttackSpeed].AddMultiplierBonus(sign * b);
    }
}
