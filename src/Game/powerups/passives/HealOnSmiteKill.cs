/*
 * Counts smite notifications while enabled and heals the player whenever the count reaches
 * killsToHeal, then starts again from zero.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>Every <see cref="killsToHeal"/> smite hits heal the player <see cref="recover"/> HP.</summary>
public class HealOnSmiteKill : Component
{
    public int killsToHeal = 15;
    public int recover = 1;
    public int _kills;

    /// <summary>
    /// Kept in a field so that OnDisable removes the same delegate that OnEnable registered.
    /// </summary>
    private readonly Action<object?, object?> _onSmite;

    public HealOnSmiteKill() => _onSmite = (_, _) => OnSmite();

    protected override void OnEnable() => NotificationCenter.instance.AddObserver(_onSmite, SmitePassive.SmiteKillNotification);

    protected override void OnDisable() => NotificationCenter.instance.RemoveObserver(_onSmite, SmitePassive.SmiteKillNotification);

    public void OnSmite()
    {
        // A threshold of zero or less turns healing off before anything is counted.
        if (killsToHeal <= 0 || ++_kills < killsToHeal) return;
        _kills = 0;
        if (Health.PlayerHealth is { isDead: false } h) h.HPChange(recover);
    }
}
