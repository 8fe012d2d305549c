using System.Numerics;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The numbers of one mover that the movement pass reads and writes every step. A registered mover keeps them in
/// its slot of <see cref="MoveSystem2D"/>'s array (walked in order, one cache line per mover); an unregistered one in
/// the component itself. <see cref="MoveComponent2D"/>'s fields are views of whichever copy is current.
/// </summary>
internal struct MoverState
{
    public Vector2 Vector;
    public Vector2 LastFrame;
    public float Drag;

    // e^(−step·drag), kept for the step length it was taken at (the step rarely changes, drag never in flight).
    public float DragFactor;
    public float DragStep;

    public bool RotateTowardsMove;
    public bool KnockbackImmune;

    // Set while the mover's callback takes its position: the movement pass then records it in Position.
    public bool WantsPosition;
    public Vector2 Position;

    public static MoverState Initial => new() { DragFactor = 1f, DragStep = -1f };
}

/// <summary>A registered mover: its state, and the references the movement pass needs without touching the component.</summary>
internal struct MoverSlot
{
    public MoverState State;
    public Lanternfall.Engine.Core.Transform? Transform;

    /// <summary>Null: an empty slot, left by a removal until the next compaction.</summary>
    public MoveComponent2D? Owner;

    /// <summary>The mover's handle (its key in the lists' handle table).</summary>
    public int Handle;

    /// <summary>Index of the mover's callback entry, or −1.</summary>
    public int UpdateIndex;
}
