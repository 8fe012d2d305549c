using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// On a large trigger that follows the player: a monster leaving it goes back to its pool, so the horde's live
/// counts stay true and the horde refills near the player. Bosses ("Champion" tags) and passive objects stay.
/// </summary>
public class DespawnRange : Component
{
    /// <summary>Monsters sent back since the scene started.</summary>
    public int DespawnedCount { get; private set; }

    protected override void OnTriggerExit2D(Collider2D other) => OnLeft(other.GameObject);

    public void OnLeft(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var tag = go.Tag;
        if (!tag.Contains("Enemy", StringComparison.Ordinal)) return;
        if (tag.Contains("Champion", StringComparison.Ordinal) || tag.Contains("Passive", StringComparison.Ordinal)) return;
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && !pool.IsDestroyed) pool.Release(go);
        else go.SetActive(false);
        DespawnedCount++;
    }
}
