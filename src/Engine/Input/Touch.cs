using System.Numerics;

namespace Lanternfall.Engine.Input;

/// <summary>
/// One finger in this frame's touch list: window pixels (origin top-left, +Y down), movement since the last frame,
/// and its phase. A lifted finger appears once more with <see cref="TouchPhase.Ended"/> at its last position.
/// </summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, bool FromMouse)
{
    /// <summary>The id of the finger the left mouse button stands for when touches are emulated.</summary>
    public const int MouseFingerId = 1000;
}
