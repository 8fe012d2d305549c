using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>Drifts its object toward the player by accelerating its mover every physics step, without a speed cap.</summary>
public class HomeTowardsPlayer : Component
{
    public MoveComponent2D? moveComponent;
    public float acceleration;

    /// <summary>What to home on; the AI controller's player when not set.</summary>
    public Transform? target;

    protected override void Awake()
    {
        moveComponent ??= GetComponent<MoveComponent2D>();
    }

    protected override void FixedUpdate()
    {
        var goal = target ?? AIController.SharedInstance?.followTransform;
        if (moveComponent is null || goal is null) return;
        var d = goal.Position2D - Transform.Position2D;
        float len = d.Length();
        if (len <= 0f) return;
        moveComponent.vector += d / len * acceleration * Time.DeltaTime;
    }
}
