/*
 * Maintains the target list that Update damages on each tick, adding an entry when a trigger or
 * solid contact with a monster begins and removing one when it ends.
 */
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Combat;

public partial class PersistentHarm
{
    protected override void OnTriggerEnter2D(Collider2D other) => Began(other);

    protected override void OnTriggerExit2D(Collider2D other) => Ended(other);

    protected override void OnCollisionEnter2D(Collision2D collision) => Began(collision.Collider);

    protected override void OnCollisionExit2D(Collision2D collision) => Ended(collision.Collider);

    private void Began(Collider2D other)
    {
        var go = other.GameObject;
        if (!TagLayerUtil.IsMonsterLayer(go.Layer)) return;
        var h = go.GetComponent<Health>();
        // One entry per contact, so a monster touching with two colliders is listed twice and
        // visited twice per tick.
        if (h is not null) _damageTargets.Add(h);
    }

    private void Ended(Collider2D other)
    {
        var go = other.GameObject;
        if (!TagLayerUtil.IsMonsterLayer(go.Layer)) return;
        var h = go.GetComponent<Health>();
        // Removes a single entry, so a monster with another collider still touching stays listed;
        // an absent one changes nothing.
        if (h is not null) _damageTargets.Remove(h);
    }
}
