using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>Where a spent arrow lies, waiting for a reload to call it back; listed while it is out of its pool.</summary>
public class ArrowRetrievalPoint : Component
{
    private static readonly HostLocal<List<ArrowRetrievalPoint>> s_points = new(() => new List<ArrowRetrievalPoint>());

    /// <summary>Every retrieval point lying on the field.</summary>
    public static List<ArrowRetrievalPoint> Points => s_points.Value;

    // Pooled points join and leave on enable and disable rather than start and destroy, so a reused one is listed.
    protected override void OnEnable() => Points.Add(this);

    protected override void OnDisable() => Points.Remove(this);
}
