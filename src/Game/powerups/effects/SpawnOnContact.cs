/*
 * Trigger entry, collision and target hit all funnel into SpawnAt, which takes one object from the
 * shared pool and places it between the two parties.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>A pooled effect of <see cref="objPoolTag"/> halfway between this object and what it touches or hits.</summary>
public class SpawnOnContact : Component, IColliderTrigger
{
    public string objPoolTag = "";

    protected override void OnTriggerEnter2D(Collider2D other) => SpawnAt(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => SpawnAt(collision.GameObject);

    public void OnTargetHit(GameObject go, Health? health) => SpawnAt(go);

    private void SpawnAt(GameObject other)
    {
        var pool = ObjectPooler.SharedInstance;
        // No pooler, an empty tag or an active count of int.MinValue means nothing is spawned.
        if (pool is null || objPoolTag.Length == 0 || pool.GetPoolActiveCount(objPoolTag) == int.MinValue) return;
        // Plain average of both positions: x of 2 and 6 gives 4.
        var mid = (Transform.Position + other.Transform.Position) * 0.5f;
        pool.GetPooledObject(objPoolTag, mid);
    }
}
