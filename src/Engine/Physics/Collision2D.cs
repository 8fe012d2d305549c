using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Physics;

/// <summary>
/// One contact point of a solid pair, as seen by the receiving object: <see cref="Normal"/> points from the other
/// collider toward the receiver's own (the way the receiver would move to separate); <see cref="Separation"/> is
/// negative while the shapes overlap.
/// </summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, float Separation, Collider2D Collider, Collider2D OtherCollider);

/// <summary>
/// A solid contact handed to the collision callbacks. <see cref="Collider"/> is the other object's collider,
/// <see cref="OtherCollider"/> the receiver's own. A value, so it may be kept; Exit carries no contact points.
/// </summary>
public readonly struct Collision2D
{
    private readonly Vector2 _p0, _p1;

    internal Collision2D(Collider2D collider, Collider2D otherCollider, int count, Vector2 p0, Vector2 p1, Vector2 normal, float separation)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        ContactCount = count;
        _p0 = p0;
        _p1 = p1;
        Normal = normal;
        Separation = separation;
    }

    public Collider2D Collider { get; }

    public Collider2D OtherCollider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>0 to 2 points.</summary>
    public int ContactCount { get; }

    public Vector2 Normal { get; }

    public float Separation { get; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return new ContactPoint2D(index == 0 ? _p0 : _p1, Normal, Separation, Collider, OtherCollider);
    }

    /// <summary>Copies the contact points into <paramref name="results"/>; returns how many were written.</summary>
    public int GetContacts(Span<ContactPoint2D> results)
    {
        int n = Math.Min(results.Length, ContactCount);
        for (int i = 0; i < n; i++) results[i] = GetContact(i);
        return n;
    }
}
