using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The velocity of anything that flies or walks under game control. It never moves its object itself:
/// <see cref="MoveSystem2D"/> advances every registered mover once per physics step. Knockback, chasing and
/// homing only read and write <see cref="vector"/>.
/// While registered, the velocity, drag and flags live in the system's array (so one pass over thousands of movers
/// walks contiguous memory); the members below read and write that slot, or the component's own copy otherwise.
/// </summary>
public class MoveComponent2D : Component
{
    // Current while not registered; copied into the slot on registration and back on removal.
    internal MoverState _own = MoverState.Initial;

    // The lists holding this mover's slot, or null while not registered.
    internal MoveSystem2D.Lists? _lists;
    internal int _handle = -1;
    internal bool _joinQueued;

    internal ref MoverState State
    {
        get
        {
            var lists = _lists;
            if (lists is not null) return ref lists.SlotOf(_handle).State;
            return ref _own;
        }
    }

    /// <summary>Velocity in world units per second; written through <see cref="vector"/>.</summary>
    public Vector2 _vector
    {
        get => State.Vector;
        set => State.Vector = value;
    }

    /// <summary>The velocity before the most recent write of <see cref="vector"/> (drag step, knockback, bounce, steering).</summary>
    public Vector2 vectorLastFrame
    {
        get => State.LastFrame;
        set => State.LastFrame = value;
    }

    /// <summary>Exponential drag rate per second: after one second of steps the speed is multiplied by e^(−drag).</summary>
    public float drag
    {
        get => State.Drag;
        set
        {
            ref var s = ref State;
            s.Drag = value;
            s.DragStep = -1f;
        }
    }

    /// <summary>Editor reference kept for templates that carry a body; the movement does not use it.</summary>
    public Component? Rb;

    public bool knockbackImmune
    {
        get => State.KnockbackImmune;
        set => State.KnockbackImmune = value;
    }

    /// <summary>Turn the object to face its motion every step (mirrored vertically when moving left).</summary>
    public bool rotateTowardsMove
    {
        get => State.RotateTowardsMove;
        set => State.RotateTowardsMove = value;
    }

    /// <summary>True while registered with the movement system: from the first late update after enabling until disabled.</summary>
    public bool IsInit;

    /// <summary>Called back after each step; only when already set at registration (a later change reaches a
    /// registered callback, but does not add one).</summary>
    public IMoveUpdate? on_update
    {
        get => _onUpdate;
        set
        {
            _onUpdate = value;
            MoveSystem2D.CallbackChanged(this);
        }
    }

    private IMoveUpdate? _onUpdate;

    public Vector2 vector
    {
        get => State.Vector;
        set
        {
            ref var s = ref State;
            s.LastFrame = s.Vector;
            s.Vector = value;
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
