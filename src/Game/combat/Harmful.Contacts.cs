/*
 * Routes trigger and collision contacts alike into OnContact, which Harmful forwards to
 * OnTargetHit, while HarmfulOnContact overrides it to change health directly.
 */
using Lanternfall.Engine.Physics;

namespace Lanternfall.Game.Combat;

public partial class Harmful
{
    // Explosions and hazards that keep their collider hit what they touch; bullets test hits themselves.
    protected override void OnTriggerEnter2D(Collider2D other) => OnContact(other);

    protected override void OnCollisionEnter2D(Collision2D collision) => OnContact(collision.Collider);

    protected virtual void OnContact(Collider2D other)
    {
        var go = other.GameObject;
        OnTargetHit(go, go.GetComponent<Health>());
    }
}

public partial class HarmfulOnContact
{
    protected override void OnContact(Collider2D other)
    {
        // The position is passed too because this hit can reach the player, whose hurt report
        // reads it.
        var previous = DamageSource.Push(Name, Transform.Position2D);
        other.GameObject.GetComponent<Health>()?.HPChange(-damageAmount);
        DamageSource.Pop(previous);
    }
}
