/*
 * Keeps a circle's local radius and turns it into a world centre, radius and bounds, staying a
 * circle under uneven scale.
 */
using System.Numerics;

namespace Lanternfall.Engine.Physics;

/// <summary>A circle; the world radius grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0, value);
            ShapeChanged();
        }
    }

    /// <summary>
    /// Returning true lets the system compute the world circle from these local values.
    /// </summary>
    internal override bool LocalCircle(out Vector2 offset, out float radius)
    {
        offset = Offset;
        radius = _radius;
        return true;
    }

    internal override void BuildWorldShape(in Matrix3x2 toWorld, Vector2 scale)
    {
        _shape = ShapeKind.Circle;
        _worldCenter = Vector2.Transform(Offset, toWorld);
        // Abs keeps mirrored objects positive: radius 0.5 at scale (2, -3) gives 1.5.
        _worldRadius = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var r = new Vector2(_worldRadius);
        _worldBounds = new Bounds2D(_worldCenter - r, _worldCenter + r);
    }
}
