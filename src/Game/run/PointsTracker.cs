using Lanternfall.Game.Save;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Run;

/// <summary>The point balance of the profile; every write saves it and tells the point displays.</summary>
public static class PointsTracker
{
    /// <summary>Raised after a write with the tracker's type as sender and the stored balance.</summary>
    public static event Action<object, int>? PointsChangedEvent { add => s_pointsChangedEvent.Value += value; remove => s_pointsChangedEvent.Value -= value; }

    private static readonly HostLocal<Action<object, int>?> s_pointsChangedEvent = new();

    public static int pts
    {
        get => SaveSystem.Points;
        set
        {
            SaveSystem.Points = value;
            Changed();
        }
    }

    /// <summary>Earns <paramref name="amount"/> points without overflow (the balance stops at <see cref="SaveSystem.PointsCap"/>).</summary>
    public static void Add(long amount)
    {
        SaveSystem.AddPoints(amount);
        Changed();
    }

    /// <summary>Spends the price and records the item as owned in one save; false when it cannot be bought.</summary>
    public static bool Purchase(int assetsId, int price)
    {
        if (!SaveSystem.TryPurchase(assetsId, price)) return false;
        Changed();
        return true;
    }

    /// <summary>Tells the point displays after a write that saved the balance itself (a purchase).</summary>
    public static void Changed() => s_pointsChangedEvent.Value?.Invoke(typeof(PointsTracker), SaveSystem.Points);
}
