using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.Pickups.Summons;

/// <summary>
/// Circles <see cref="center"/> (its parent by default) at <see cref="rotationSpeed"/> degrees per second of game
/// time, easing toward <see cref="radius"/> at <see cref="radiusSpeed"/> units per second so a changed radius is
/// reached smoothly. In the plane, so only the sign of <see cref="axis"/>'s depth matters.
/// </summary>
public class Orbital : Component, IOrbital
{
    public Transform? center;
    public Vector3 axis = Vector3.UnitZ;
    public float radius = 2f;
    public float radiusSpeed = 0.5f;
    public float rotationSpeed = 80f;
    public bool dontRotate;

    protected override void Start()
    {
        center ??= Transform.Parent;
        if (center is null) return;
        Transform.Position = Target(center.Position);
    }

    private Vector3 Target(Vector3 c)
    {
        var off = Transform.Position - c;
        off.Z = 0f;
        if (off.LengthSquared() < 1e-8f) off = Vector3.UnitX;
        return c + Vector3.Normalize(off) * radius;
    }

    protected override void Update()
    {
        if (center is null || !center.GameObject) return;
        var c = center.Position;
        float deg = rotationSpeed * Time.DeltaTime * (axis.Z < 0f ? -1f : 1f);
        float a = deg * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var off = Transform.Position - c;
        var rotated = new Vector3(off.X * cos - off.Y * sin, off.X * sin + off.Y * cos, off.Z);
        Transform.Position = c + rotated;
        if (!dontRotate) Transform.Rotation += deg;
        var goal = Target(c);
        var step = goal - Transform.Position;
        float len = step.Length(), max = radiusSpeed * Time.DeltaTime;
        Transform.Position = len <= max || len == 0f ? goal : Transform.Position + step / len * max;
        if (dontRotate) Transform.Rotation = 0f;
    }
}
