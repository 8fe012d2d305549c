using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Meta;

/// <summary>Legacy levels, one per tiered unlockable in order (earlier editions' rune levels).</summary>
public sealed class TieredUnlockData
{
    public int[] unlocks = Array.Empty<int>();
}

/// <summary>Something bought in levels in earlier editions.</summary>
public abstract class TieredUnlockable : Component
{
    public abstract int level { get; set; }
}

/// <summary>Holds the tiered unlockables of the legacy profile and moves their levels in and out of it.</summary>
public class TieredUnlockManager : Component
{
    public TieredUnlockable[] unlockables = Array.Empty<TieredUnlockable>();

    /// <summary>A new record of every unlockable's level, in order.</summary>
    public TieredUnlockData unlockData
    {
        get
        {
            var data = new TieredUnlockData { unlocks = new int[unlockables.Length] };
            for (int i = 0; i < unlockables.Length; i++) data.unlocks[i] = unlockables[i] is { } u ? u.level : 0;
            return data;
        }
    }

    /// <summary>
    /// Writes the stored levels back; no data gives empty data, and the stored array is fitted to the number of
    /// unlockables (new entries 0, extra ones dropped).
    /// </summary>
    public TieredUnlockData LoadData(TieredUnlockData? data)
    {
        data ??= new TieredUnlockData();
        data.unlocks ??= Array.Empty<int>();
        if (data.unlocks.Length != unlockables.Length)
        {
            var fitted = new int[unlockables.Length];
            Array.Copy(data.unlocks, fitted, Math.Min(fitted.Length, data.unlocks.Length));
            data.unlocks = fitted;
        }
        for (int i = 0; i < unlockables.Length; i++)
            if (unlockables[i] is { } u) u.level = data.unlocks[i];
        return data;
    }
}
