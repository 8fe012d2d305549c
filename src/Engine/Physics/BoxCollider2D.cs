/*
 * Turns a local size and offset into a four-corner world polygon, rebuilt through BuildWorldShape
 * after a setter marks the shape dirty.
 */
using System.Numerics;

namespace Lanternfall.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/>, turned and scaled with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // Negative components become zero, so (-2, 3) is stored as (0, 3).
            _size = Vector2.Max(value, Vector2.Zero);
            ShapeChanged();
        }
    }

    internal override void BuildWorldShape(in Matrix3x2 toWorld, Vector2 scale)
    {
        // Must come first: it may replace both arrays with larger ones, without copying their
        // contents.
        SetWorldPolygonPathCount(1, 4);
        var h = _size * 0.5f;
        var o = Offset;
        _worldVerts[0] = Vector2.Transform(o + new Vector2(-h.X, -h.Y), toWorld);
        _worldVerts[1] = Vector2.Transform(o + new Vector2(h.X, -h.Y), toWorld);
        _worldVerts[2] = Vector2.Transform(o + new Vector2(h.X, h.Y), toWorld);
        _worldVerts[3] = Vector2.Transform(o + new Vector2(-h.X, h.Y), toWorld);
        _worldStarts[0] = 0;
        // The end of path 0, which FinishPolygonBounds reads as the vertex count.
        _worldStarts[1] = 4;
        FinishPolygonBounds();
    }
}
