/*
 * Keeps a list of matching movers, filled and emptied by the trigger callbacks, and each frame
 * adds a pull toward this object to the movement vector of those that are active and not immune to
 * knockback.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Pickups;

/// <summary>Pulls the movers whose tag contains <see cref="hitTag"/> toward itself while they touch its trigger.</summary>
public class Vacuum : Component
{
    public string hitTag = "";
    public float vacuumStrength = 10f;
    public List<MoveComponent2D>? _inRangeMoveComponents;

    protected override void OnEnable() => _inRangeMoveComponents ??= new List<MoveComponent2D>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!Matches(other.GameObject)) return;
        var move = other.GameObject.GetComponent<MoveComponent2D>();
        if (move is not null) (_inRangeMoveComponents ??= new()).Add(move);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (_inRangeMoveComponents is null || !Matches(other.GameObject)) return;
        var move = other.GameObject.GetComponent<MoveComponent2D>();
        if (move is not null) _inRangeMoveComponents.Remove(move);
    }

    /// <summary>
    /// An empty hitTag matches nothing, although every string contains the empty one. The
    /// comparison is case-sensitive.
    /// </summary>
    private bool Matches(GameObject go) => !string.IsNullOrEmpty(hitTag) && go.Tag.Contains(hitTag, StringComparison.Ordinal);

    protected override void Update()
    {
        var list = _inRangeMoveComponents;
        if (list is null || list.Count == 0) return;
        var at = Transform.Position2D;
        float dt = Time.DeltaTime;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (!m.IsActiveAndEnabled || m.knockbackImmune) continue;
            var d = at - m.Transform.Position2D;
            // A mover practically at the centre has no direction to normalize; dividing by zero
            // length would put NaN into its vector.
            if (d.LengthSquared() < 1e-12f) continue;
            // The pull ignores distance: strength 10 over a 0.02 second frame adds 0.2.
            m.vector += Vector2.Normalize(d) * vacuumStrength * dt;
        }
    }
}
