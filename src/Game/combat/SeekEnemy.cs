using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Steers towards a random monster near the player (within <see cref="seekDistanceX"/> by <see cref="seekDistanceY"/>),
/// or towards the player when none is near; a target reached within one unit is swapped for a new one.
/// </summary>
public class SeekEnemy : Component
{
    public MoveComponent2D? moveComponent;
    public float acceleration = 20f;

    /// <summary>Turn the object to its velocity every step (arrows, bats); the scale is left alone, so a bullet's
    /// size survives.</summary>
    public bool faceMotion = true;
    public float seekDistanceX = 10f;
    public float seekDistanceY = 6f;
    public Transform? _target;

    protected override void Awake() => moveComponent ??= GetComponent<MoveComponent2D>();

    protected override void Start() => _target = PickTarget();

    protected override void FixedUpdate()
    {
        if (_target is null || !_target.GameObject)
        {
            _target = PickTarget();
            return;
        }
        var targetPos = _target.Position2D;
        var to = targetPos - Transform.Position2D;
        float len = to.Length();
        if (len < 1f) _target = PickTarget();
        if (moveComponent is null || len <= 0f) return;
        moveComponent.vector += to / len * (acceleration * Time.DeltaTime);
        if (faceMotion) Face(moveComponent.vector);
    }

    private Transform? PickTarget()
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is null) return null;
        var found = pool.GetRandomEnmey(Transform.Position, new Vector2(seekDistanceX, seekDistanceY));
        if (found is not null) return found.Transform;
        return pool.player is { } p && p.GameObject ? p : null;
    }

    private void Face(Vector2 v)
    {
        if (v != Vector2.Zero) Transform.Rotation = MathF.Atan2(v.Y, v.X) * 57.29578f;
    }
}
