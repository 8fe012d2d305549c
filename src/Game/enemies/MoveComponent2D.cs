using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The velocity of anything that flies or walks under game control. It never moves its object itself:
/// <see cref="MoveSystem2D"/> advances every registered mover once per physics step. Knockback, chasing and
/// homing only read and write <see cref="vector"/>.
/// </summary>
public class MoveComponent2D : Component
{
    public Vector2 _vector;

    /// <summary>The velocity before the most recent write of <see cref="vector"/> (drag step, knockback, bounce, steering).</summary>
    public Vector2 vectorLastFrame;

    /// <summary>Exponential drag rate per second: after one second of steps the speed is multiplied by e^(−drag).</summary>
    public float drag;

    /// <summary>Editor reference kept for templates that carry a body; the movement does not use it.</summary>
    public Component? Rb;

    public bool knockbackImmune;

    /// <summary>Turn the object to face its motion every step (mirrored vertically when moving left).</summary>
    public bool rotateTowardsMove;

    /// <summary>True while registered with the movement system: from the first late update after enabling until disabled.</summary>
    public bool IsInit;

    /// <summary>Called back after each step; only when already set at registration.</summary>
    public IMoveUpdate? on_update;

    // Slots in the system's lists (-1: not there), so removal costs nothing with thousands of movers.
    internal int _moveSlot = -1;
    internal int _updateSlot = -1;
    internal int _generation = -1;
    internal bool _joinQueued;

    public Vector2 vector
    {
        get => _vector;
        set
        {
            vectorLastFrame = _vector;
            _vector = value;
        }
    }

    // Registration waits for the system's late update so a pooled object taken mid-frame starts moving from the next
    // step; queued here rather than checked by every mover every frame.
    protected override void OnEnable() => MoveSystem2D.QueueJoin(this);

    protected override void OnDisable()
    {
        IsInit = false;
        MoveSystem2D.RemoveRegister(this);
        vector = Vector2.Zero;
    }
}
