using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Pulls its object's velocity towards a random live monster every physics step, picking a new one whenever the
/// target is gone. No speed cap: only the mover's drag limits the speed.
/// </summary>
public class HomingProjectile : Component
{
    private static readonly Vector2 Anywhere = new(float.PositiveInfinity, float.PositiveInfinity);

    public MoveComponent2D? moveComponent;
    public float acceleration = 20f;

    /// <summary>Turn the object to its velocity every step (arrows, bats); the scale is left alone, so a bullet's
    /// size survives.</summary>
    public bool faceMotion = true;
    public GameObject? _target;

    protected override void Awake() => moveComponent ??= GetComponent<MoveComponent2D>();

    protected override void OnEnable() => _target = PickTarget();

    protected override void FixedUpdate()
    {
        if (_target is null || !_target.ActiveInHierarchy)
        {
            _target = PickTarget();
            return;
        }
        if (moveComponent is null) return;
        var to = _target.Transform.Position2D - Transform.Position2D;
        float len = to.Length();
        if (len > 0f) moveComponent.vector += to / len * (acceleration * Time.DeltaTime);
        if (faceMotion) Face(moveComponent.vector);
    }

    private GameObject? PickTarget()
    {
        var pool = ObjectPooler.SharedInstance;
        return pool is null ? null : pool.GetRandomEnmey(Transform.Position, Anywhere);
    }

    private void Face(Vector2 v)
    {
        if (v != Vector2.Zero) Transform.Rotation = MathF.Atan2(v.Y, v.X) * 57.29578f;
    }
}
