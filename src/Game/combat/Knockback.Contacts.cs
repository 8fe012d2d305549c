/*
 * Passes trigger and collision contacts alike to OnTargetHit, with null in place of the health.
 */
using Lanternfall.Engine.Physics;

namespace Lanternfall.Game.Combat;

public partial class Knockback
{
    protected override void OnTriggerEnter2D(Collider2D other) => OnTargetHit(other.GameObject, null);

    protected override void OnCollisionEnter2D(Collision2D collision) => OnTargetHit(collision.GameObject, null);
}
