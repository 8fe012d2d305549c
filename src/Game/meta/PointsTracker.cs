using Lanternfall.Game.Core;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Meta;

/// <summary>The points balance of the profile. Every write saves the profile and then tells the listeners the new
/// balance as the profile holds it (sender: the tracker's type).</summary>
public static class PointsTracker
{
    public static event EventHandler<InfoEventArgs<int>>? PointsChangedEvent;

    public static int pts
    {
        get => SaveSystem.Points;
        set
        {
            SaveSystem.Points = value;
            PointsChangedEvent?.Invoke(typeof(PointsTracker), new InfoEventArgs<int>(SaveSystem.Points));
        }
    }
}
