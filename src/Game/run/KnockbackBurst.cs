using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Run;

/// <summary>
/// The push of a second life: while its object is active (a moment of game time after each activation) every
/// monster inside the ring is thrown away from the player, so the risen player is not caught in the same crowd.
/// </summary>
public class KnockbackBurst : Component
{
    public float activeSeconds = 0.3f;

    protected override void OnEnable() => StartCoroutine(SwitchOff());

    private IEnumerator SwitchOff()
    {
        yield return new WaitForSeconds(activeSeconds);
        GameObject.SetActive(false);
    }

    /// <summary>An inactive burst ring under <paramref name="player"/>.</summary>
    public static GameObject Create(Transform player, float radius = 5f, float force = 24f)
    {
        var go = new GameObject("KnockbackBurst") { Layer = TagLayerUtil.BulletLayer };
        go.Transform.SetParent(player, worldPositionStays: false);
        var ring = go.AddComponent<CircleCollider2D>();
        ring.Radius = radius;
        ring.IsTrigger = true;
        go.AddComponent<Knockback>().knockbackForce = force;
        go.AddComponent<KnockbackBurst>();
        go.SetActive(false);
        return go;
    }
}
