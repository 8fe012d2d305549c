using System.Numerics;

namespace Lanternfall.Game.Enemies;

/// <summary>Per-step logic of a mover that the movement system calls after it has moved everything.</summary>
public interface IMoveUpdate
{
    /// <param name="dt">the physics step, seconds</param>
    /// <param name="vec">the mover's velocity after this step's drag, units per second</param>
    void UpdateLogic(float dt, Vector2 vec);
}

/// <summary>A per-step callback that also takes the mover's world position as the movement pass left it, read while
/// that pass had the transform at hand (thousands of bullets would otherwise each fetch it again).</summary>
internal interface IMoveUpdateAt
{
    void UpdateLogic(float dt, Vector2 vec, Vector2 position);
}
