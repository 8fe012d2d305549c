using System.Text.Json.Serialization;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Powerups;

/// <summary>How many times a powerup can be taken on one kind of map.</summary>
public sealed class ChooseData
{
    public MapType mapType = MapType.TwentyMode;
    public int limit = 1;
}

/// <summary>One tunable number of a powerup's parameter target, one decimal text per level ("." as decimal point).</summary>
public sealed class PowerupParamData
{
    public string key = "";
    public string[] value = Array.Empty<string>();

    /// <summary>Display only: show the number as written rather than as a percentage.</summary>
    public bool NoPercent;
}

/// <summary>A stat's cumulative change per level: flat totals, or multiplier totals as fractions (0.1 = +10 %).</summary>
public sealed class StatChangeLvUp
{
    public StatType type;
    public bool isFlatMod;
    public int[] flatValue = Array.Empty<int>();
    public float[] values = Array.Empty<float>();

    /// <summary>The total at <paramref name="level"/> (1-based); levels past the table keep its last total.</summary>
    public float TotalAt(int level)
    {
        if (level < 1) return 0f;
        if (isFlatMod) return flatValue.Length == 0 ? 0 : flatValue[Math.Min(level, flatValue.Length) - 1];
        return values.Length == 0 ? 0f : values[Math.Min(level, values.Length) - 1];
    }

    public int Length => isFlatMod ? flatValue.Length : values.Length;

    /// <summary>What the level adds to the one before: the first total at level 1, then the difference.</summary>
    public StatChange IncrementAt(int level)
    {
        var c = new StatChange { type = type, isFlatMod = isFlatMod };
        if (isFlatMod) c.flatValue = (int)TotalAt(level) - (level >= 2 ? (int)TotalAt(level - 1) : 0);
        else c.value = TotalAt(level) - (level >= 2 ? TotalAt(level - 1) : 0f);
        return c;
    }

    /// <summary>The whole total at a level, for buffs applied and removed as one.</summary>
    public StatChange TotalChangeAt(int level)
    {
        var c = new StatChange { type = type, isFlatMod = isFlatMod };
        if (isFlatMod) c.flatValue = (int)TotalAt(level);
        else c.value = TotalAt(level);
        return c;
    }
}

/// <summary>One stat change ready to apply.</summary>
public struct StatChange
{
    public StatType type;
    public bool isFlatMod;
    public int flatValue;
    public float value;

    public override readonly string ToString() => isFlatMod ? $"{type} {flatValue:+0;-0}" : $"{type} {value:+0.###;-0.###}";
}

/// <summary>A list of powerups: the main pool, the devil-deal pool, a character's exclusive pool, the synergy list.</summary>
public sealed class PowerupPoolProfile
{
    public string name = "";

    [JsonConverter(typeof(PowerupRefListConverter))]
    public List<Powerup> powerupPool = new();

    /// <summary>Authoring aid: logs every powerup that can never reach its last parameter level on any map.</summary>
    public List<string> detect()
    {
        var found = new List<string>();
        foreach (var p in powerupPool)
        {
            int max = 0;
            foreach (var c in p.ChooseDatas) max = Math.Max(max, c.limit);
            if (max < p.effectLv)
            {
                found.Add(p.name);
                Log.GameLog($"{name}: {p.name} is limited to {max} but has {p.effectLv} effect levels");
            }
        }
        return found;
    }
}

/// <summary>The encyclopedia's list of upgrade trees.</summary>
public sealed class PowerupTreePoolProfile
{
    public List<PowerupTreeUIData> treePool = new();
}

/// <summary>An upgrade tree for display: a starting powerup, two branches and a final one. Unlocking is decided by
/// the powerups' prerequisites alone.</summary>
public sealed class PowerupTreeUIData
{
    public string name = "";
    public LocalizedString nameStringID;

    [JsonConverter(typeof(PowerupRefConverter))]
    public Powerup? startingPowerup;

    [JsonConverter(typeof(PowerupRefConverter))]
    public Powerup? leftPowerup;

    [JsonConverter(typeof(PowerupRefConverter))]
    public Powerup? rightPowerup;

    [JsonConverter(typeof(PowerupRefConverter))]
    public Powerup? finalPowerup;

    /// <summary>The four nodes in display order: starting, left, right, final.</summary>
    public Powerup?[] Nodes => new[] { startingPowerup, leftPowerup, rightPowerup, finalPowerup };
}
