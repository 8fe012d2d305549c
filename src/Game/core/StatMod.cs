namespace Lanternfall.Game.Core;

/// <summary>
/// One stat's accumulated bonuses. Nothing is cached: every Modify reads the current accumulators, so consumers
/// read through the stat each time they need the value. Effects undo themselves with the negative bonus or the
/// inverse reduction; nothing resets a stat.
/// </summary>
public sealed class StatMod
{
    private int _flatBonus;
    private float _multiplierBonus;
    private float _multiplierReduction = 1f;

    /// <summary>Raised after every change, with the stat as sender.</summary>
    public event EventHandler? ChangedEvent;

    public int FlatBonus => _flatBonus;

    public float MultiplierBonus => _multiplierBonus;

    public float MultiplierReduction => _multiplierReduction;

    public float Modify(float baseValue) => _multiplierReduction * ((1f + _multiplierBonus) * baseValue) + _flatBonus;

    /// <summary>For durations and cooldowns: +50 % makes the value 1.5 times shorter. The flat bonus is added after
    /// the division, in the result's units. A stat reduced to 0 gives 0 rather than an infinity.</summary>
    public float ModifyInverse(float baseValue)
    {
        float divisor = (1f + _multiplierBonus) * _multiplierReduction;
        if (divisor == 0f) return 0f;
        return baseValue / divisor + _flatBonus;
    }

    public void AddFlatBonus(int value)
    {
        _flatBonus += value;
        ChangedEvent?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Adds a fraction (0.25 = +25 %); a negative value removes an earlier bonus.</summary>
    public void AddMultiplierBonus(float value)
    {
        _multiplierBonus += value;
        ChangedEvent?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Multiplies the reduction (0.8 for −20 %); undone by passing 1 / 0.8.</summary>
    public void AddMultiplierReduction(float value)
    {
        _multiplierReduction *= value;
        ChangedEvent?.Invoke(this, EventArgs.Empty);
    }

    public override string ToString() => $"(flat {_flatBonus}, bonus {_multiplierBonus}, reduction {_multiplierReduction})";
}

/// <summary>The player's 19 stats, one <see cref="StatMod"/> per <see cref="StatType"/> below Count.</summary>
public sealed class StatsHolder
{
    private readonly StatMod[] _data = new StatMod[(int)StatType.Count];

    public StatsHolder()
    {
        for (int i = 0; i < _data.Length; i++) _data[i] = new StatMod();
    }

    /// <summary>Throws for <see cref="StatType.Count"/> or any value outside the stats: that is a programming error.</summary>
    public StatMod this[StatType type] => _data[(int)type];
}
