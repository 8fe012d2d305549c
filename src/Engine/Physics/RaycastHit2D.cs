using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Physics;

/// <summary>
/// The first collider a ray met: the point on its surface, the surface normal there (facing the ray) and the distance
/// along the ray. A ray that starts inside a collider hits it at distance 0 with the normal against the ray.
/// Tests true when something was hit.
/// </summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
