/*
 * Counts smite notifications while enabled and, each time the count fills, adds a flat bonus to
 * the player's MaxHP stat and recomputes the health's maximum from it.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>Every <see cref="killsToGainMHP"/> smite hits raise maximum HP by one, at most <see cref="mhpGainCap"/>
/// times and never above 20.</summary>
public class GainMaxHPOnSmiteKill : Component
{
    public const int MaxHPCeiling = 20;

    public int killsToGainMHP = 20;
    public int mhpGainCap = 3;
    public int _kills;
    public int _gains;

    private readonly Action<object?, object?> _onSmite;

    public GainMaxHPOnSmiteKill() => _onSmite = (_, _) => OnSmite();

    protected override void OnEnable() => NotificationCenter.instance.AddObserver(_onSmite, SmitePassive.SmiteKillNotification);

    protected override void OnDisable() => NotificationCenter.instance.RemoveObserver(_onSmite, SmitePassive.SmiteKillNotification);

    public void OnSmite()
    {
        // Once the cap is reached, or with a threshold of zero or less, hits are no longer
        // counted.
        if (_gains >= mhpGainCap || killsToGainMHP <= 0) return;
        // With a threshold of 20, hits 1 to 19 stop here and the 20th goes on.
        if (++_kills < killsToGainMHP) return;
        _kills = 0;
        _gains++;
        var player = PlayerController.Instance;
        if (player?.playerHealth is not { } health) return;
        var stat = player.stats[StatType.MaxHP];
        stat.AddFlatBonus(1);
        // Derived anew from the character's starting HP through the stat, then clamped: a result
        // of 22 becomes 20.
        health.maxHP = Math.Min((int)MathF.Floor(stat.Modify(player.loadedCharacter.startHP)), MaxHPCeiling);
    }
}
