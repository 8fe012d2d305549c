using Lanternfall.Game.Save;

namespace Lanternfall.Game.Run;

/// <summary>The point balance of the profile; every write saves it and tells the point displays.</summary>
public static class PointsTracker
{
    /// <summary>Raised after a write with the tracker's type as sender and the stored balance.</summary>
    public static event Action<object, int>? PointsChangedEvent;

    public static int pts
    {
        get => SaveSystem.Points;
        set
        {
            SaveSystem.Points = value;
            PointsChangedEvent?.Invoke(typeof(PointsTracker), SaveSystem.Points);
        }
    }
}
