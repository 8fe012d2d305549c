using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Physics;

internal enum ShapeKind : byte { None, Circle, Polygon }

/// <summary>
/// A 2D shape on its object, in the object's layer (<see cref="GameObject.Layer"/>), following the transform's world
/// position, rotation and scale. While enabled on an active object it takes part in contacts and queries of the
/// host's <see cref="PhysicsSystem2D"/>; disabling it, deactivating or destroying its object ends its contacts
/// with Exit callbacks at once. Moving it by code never pushes anything: there is no rigid-body integration.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;

    // Registration with a physics system; _proxy indexes its arrays.
    internal PhysicsSystem2D? _system;
    internal int _proxy = -1;

    // The contact callbacks some component of this object overrides, as of the object's component version.
    internal ContactCallbacks _listeners;
    internal int _listenersVersion = -1;

    // World shape, refreshed by the system when the transform or the shape changed.
    internal ShapeKind _shape;
    internal Vector2 _worldCenter;
    internal float _worldRadius;
    internal Vector2[] _worldVerts = [];
    internal int[] _worldStarts = [0];
    internal int _worldPathCount;
    internal Bounds2D _worldBounds;

    private protected Collider2D() { }

    /// <summary>A trigger reports OnTrigger* callbacks instead of collisions, for itself and everything it meets.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _system?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>World-space box around the shape as it is now.</summary>
    public Bounds2D Bounds
    {
        get
        {
            RefreshWorldShape();
            return _worldBounds;
        }
    }

    /// <summary>True when <paramref name="point"/> (world) is inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        RefreshWorldShape();
        return _shape switch
        {
            ShapeKind.Circle => Shapes2D.CircleCircle(_worldCenter, _worldRadius, point, 0),
            ShapeKind.Polygon => Shapes2D.ContainsOrTouches(WorldPoly, point),
            _ => false,
        };
    }

    /// <summary>True while this collider and <paramref name="other"/> are in contact as of the last physics step.</summary>
    public bool IsTouching(Collider2D other) => _system is not null && _system.AreTouching(this, other);

    internal Poly WorldPoly => new(_worldVerts.AsSpan(0, _worldStarts[_worldPathCount]), _worldStarts.AsSpan(0, _worldPathCount + 1));

    protected sealed override void OnEnable() => PhysicsSystem2D.Register(this);

    protected sealed override void OnDisable() => PhysicsSystem2D.Unregister(this);

    /// <summary>Call after any change of the shape's own parameters.</summary>
    private protected void ShapeChanged() => _system?.MarkDirty(this);

    /// <summary>A circle's offset and radius on its object, for the system to make its world shape itself.</summary>
    internal virtual bool LocalCircle(out Vector2 offset, out float radius)
    {
        offset = default;
        radius = 0;
        return false;
    }

    /// <summary>Makes the world shape fields current as of the system's last sync (circles are made there lazily).</summary>
    internal void FreshShape()
    {
        if (_system is not null && _proxy >= 0) _system.FlushColliderShape(_proxy);
    }

    private void RefreshWorldShape()
    {
        if (_system is not null) _system.SyncNow(this);
        else
        {
            var t = Transform;
            var s = t.LossyScale;
            BuildWorldShape(t.LocalToWorld, new Vector2(s.X, s.Y));
        }
    }

    /// <summary>Fills the world shape fields and <see cref="_worldBounds"/>.</summary>
    internal abstract void BuildWorldShape(in Matrix3x2 toWorld, Vector2 scale);

    private protected void SetWorldPolygonPathCount(int paths, int totalVerts)
    {
        if (_worldVerts.Length < totalVerts) _worldVerts = new Vector2[Math.Max(totalVerts, _worldVerts.Length * 2)];
        if (_worldStarts.Length < paths + 1) _worldStarts = new int[Math.Max(paths + 1, _worldStarts.Length * 2)];
        _worldPathCount = paths;
    }

    private protected void FinishPolygonBounds()
    {
        int n = _worldStarts[_worldPathCount];
        if (n == 0)
        {
            _shape = ShapeKind.None;
            var p = Transform.Position2D;
            _worldBounds = new Bounds2D(p, p);
            return;
        }
        _shape = ShapeKind.Polygon;
        var min = _worldVerts[0];
        var max = min;
        for (int i = 1; i < n; i++)
        {
            min = Vector2.Min(min, _worldVerts[i]);
            max = Vector2.Max(max, _worldVerts[i]);
        }
        _worldBounds = new Bounds2D(min, max);
    }
}
