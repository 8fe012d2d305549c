using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanternfall.Engine.Core;

/// <summary>
/// Position, rotation about the view axis (degrees, counter-clockwise) and scale, relative to the parent.
/// World values are cached and recomputed lazily when this node or an ancestor changed.
/// </summary>
public sealed class Transform
{
    private Transform? _parent;
    private Transform[]? _children;     // [0, _d.ChildCount) in order; null until the first child

    /// <summary>Told when this node goes from clean to moved (again only after its world values were read), so a
    /// system can track movers without polling every transform; <see cref="WatcherId"/> is the watcher's own key.</summary>
    internal ITransformWatcher? Watcher
    {
        get => _watcher;
        set
        {
            _watcher = value;
            // A watched node must be told of its parent's moves: the parent looks at its children again.
            if (_parent is { } p) p._d.ChildrenStale = true;
        }
    }

    private ITransformWatcher? _watcher;

    // Every value field in one block, those a move and a world read touch first: a crowd of movers walks these
    // every step, and a few adjacent cache lines per object is what that costs.
    private Data _d = Data.Initial;

    private struct Data
    {
        // hot: moving and marking (first), reading the world pose (next)
        public Vector3 LocalPosition;
        public int Version;
        public int WatcherId;
        public int ChildCount;
        public bool Dirty;
        public bool Plain;               // no local rotation, x/y scale 1: the local matrix is a translation
        // Children that are leaves nothing watches are not marked when this node moves (a crowd's sprites): each
        // compares its parent's stamp when read instead. Set in the children by the parent (CheckParent).
        public bool ChildrenLazy;
        public bool ChildrenStale;       // the children changed since ChildrenLazy was decided
        public bool CheckParent;
        public int WorldStamp;           // grows every time the world values are made again
        public int ParentStamp;          // the parent's WorldStamp when this node's world values were made
        public float WorldRotation;
        public Matrix3x2 World;          // 2D affine for x/y
        public float WorldZ;
        public Vector3 WorldScale;       // component-wise product down the tree
        // cold: the local rotation and scale
        public float LocalRotation;
        public Vector3 LocalScale;
        public float TrigAngle, Cos, Sin; // the rotation's sine and cosine for the angle they were taken at

        public static Data Initial => new()
        {
            Dirty = true,
            Plain = true,
            ChildrenStale = true,
            World = Matrix3x2.Identity,
            WorldScale = Vector3.One,
            LocalScale = Vector3.One,
            Cos = 1f,
        };
    }

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    /// <summary>Grows on every change of this node, and of an ancestor while the node is marked by its parent's
    /// moves (a leaf nothing watches is not: it notices them when read).</summary>
    public int Version => _d.Version;

    /// <summary>Key given by the watcher (a collider system: its first proxy on this transform).</summary>
    internal int WatcherId
    {
        get => _d.WatcherId;
        set => _d.WatcherId = value;
    }

    public Transform? Parent => _parent;

    public int ChildCount => _d.ChildCount;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_d.ChildCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _children![index];
    }

    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _d.LocalPosition;
        set { _d.LocalPosition = value; MarkDirty(); }
    }

    public float LocalRotation
    {
        get => _d.LocalRotation;
        set
        {
            _d.LocalRotation = value;
            UpdatePlain();
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _d.LocalScale;
        set
        {
            _d.LocalScale = value;
            UpdatePlain();
            MarkDirty();
        }
    }

    private void UpdatePlain() => _d.Plain = _d.LocalRotation == 0f && _d.LocalScale.X == 1f && _d.LocalScale.Y == 1f;

    /// <summary>Moves by a world-space step in the plane. Under a parent that neither turns nor scales (a pool's
    /// holder) that is a step of the local position, which spares inverting the parent's matrix.</summary>
    public void Translate2D(Vector2 delta)
    {
        var parent = _parent;
        if (parent is not null)
        {
            parent.Refresh();
            ref readonly var pw = ref parent._d.World;
            if (pw.M11 != 1f || pw.M12 != 0f || pw.M21 != 0f || pw.M22 != 1f)
            {
                var p = Position;
                Position = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
                return;
            }
        }
        _d.LocalPosition.X += delta.X;
        _d.LocalPosition.Y += delta.Y;
        MarkDirty();
    }

    /// <summary>Makes the world pose now and hands it to whatever watches this transform (its colliders take their
    /// world shape from it here), returning the world position in the plane. For a pass over many movers that has
    /// the transform at hand after moving it: a later sync of the colliders then need not fetch the transform
    /// again. Changes nothing observable.</summary>
    public Vector2 Settle()
    {
        Refresh();
        _watcher?.OnTransformSettled(_d.WatcherId, in _d.World, _d.WorldScale);
        return new Vector2(_d.World.M31, _d.World.M32);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(_d.World.M31, _d.World.M32, _d.WorldZ);
        }
        set
        {
            var parent = _parent;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            parent.Refresh();
            ref readonly var pw = ref parent._d.World;
            if (pw.M11 == 1f && pw.M12 == 0f && pw.M21 == 0f && pw.M22 == 1f)
            {
                LocalPosition = new Vector3(value.X - pw.M31, value.Y - pw.M32, value.Z - parent._d.WorldZ);
                return;
            }
            Matrix3x2.Invert(pw, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p.X, p.Y, value.Z - parent._d.WorldZ);
        }
    }

    /// <summary>World position in the plane.</summary>
    public Vector2 Position2D
    {
        get
        {
            Refresh();
            return new Vector2(_d.World.M31, _d.World.M32);
        }
        set
        {
            Refresh();
            Position = new Vector3(value, _d.WorldZ);
        }
    }

    public float Rotation
    {
        get
        {
            Refresh();
            return _d.WorldRotation;
        }
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _d.WorldScale;
        }
    }

    /// <summary>The object's local x axis in world space.</summary>
    public Vector2 Right
    {
        get
        {
            float r = Rotation * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
        set
        {
            if (value.LengthSquared() > 0) Rotation = MathF.Atan2(value.Y, value.X) * 180f / MathF.PI;
        }
    }

    /// <summary>The object's local y axis in world space.</summary>
    public Vector2 Up
    {
        get
        {
            float r = Rotation * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    public Matrix3x2 LocalToWorld
    {
        get
        {
            Refresh();
            return _d.World;
        }
    }

    /// <summary>The world matrix, brought up to date, without copying it.</summary>
    internal ref readonly Matrix3x2 WorldMatrix
    {
        get
        {
            Refresh();
            return ref _d.World;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant");

        Vector3 worldPos = default;
        float worldRot = 0f;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasActive = GameObject.ActiveInHierarchy;
        _parent?.RemoveChild(this);
        _parent = parent;
        _d.CheckParent = false;
        parent?.AddChild(this);
        GameObject.OnParentChanged(wasActive);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _d.LocalPosition = worldPos;
                _d.LocalRotation = worldRot;
                _d.LocalScale = worldScale;
            }
            else
            {
                _d.LocalRotation = worldRot - parent.Rotation;
                var ps = parent.LossyScale;
                _d.LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                UpdatePlain();
                MarkDirty();
                Position = worldPos;
            }
            UpdatePlain();
        }
        MarkDirty();
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Room for <paramref name="more"/> children beyond those it has, so parenting them later (a status
    /// overlay on a pooled monster) does not grow the table in play.</summary>
    public void ReserveChildren(int more)
    {
        int need = _d.ChildCount + more;
        if (_children is null) _children = new Transform[Math.Max(2, need)];
        else if (_children.Length < need) Array.Resize(ref _children, need);
    }

    private void AddChild(Transform child)
    {
        int n = _d.ChildCount;
        if (_children is null) _children = new Transform[2];
        else if (n == _children.Length) Array.Resize(ref _children, n * 2);
        _children[n] = child;
        _d.ChildCount = n + 1;
        ChildrenChanged();
    }

    // This node's children changed, and so perhaps whether it is a leaf for its own parent.
    private void ChildrenChanged()
    {
        _d.ChildrenStale = true;
        if (_parent is { } p) p._d.ChildrenStale = true;
    }

    /// <summary>Takes a child out, keeping the order of the others.</summary>
    internal void RemoveChild(Transform child)
    {
        int n = _d.ChildCount;
        var children = _children;
        for (int i = 0; i < n; i++)
        {
            if (children![i] != child) continue;
            Array.Copy(children, i + 1, children, i, n - i - 1);
            children[n - 1] = null!;
            _d.ChildCount = n - 1;
            ChildrenChanged();
            return;
        }
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!.ChildrenList)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree (excluding this node).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in ChildrenList)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>The children as they are now; a child added or removed later is not seen through this span.</summary>
    internal ReadOnlySpan<Transform> ChildrenList => _children.AsSpan(0, _d.ChildCount);

    /// <summary>Starts loading what a move of this transform writes besides the transform itself: the list of its
    /// children and its watcher's record. For a pass over thousands of movers, a few movers ahead of the move, with
    /// <see cref="PrefetchChildren"/> a little later still.</summary>
    public void PrefetchMoveTargets()
    {
        if (_d.Dirty) return;
        if (_children is { } children && !(_d.ChildrenLazy && !_d.ChildrenStale)) Prefetch.Object(children);
        Watcher?.Prefetch(_d.WatcherId);
    }

    /// <summary>Starts loading the children a move marks (their list should be loaded by now).</summary>
    public void PrefetchChildren()
    {
        int n = _d.ChildCount;
        if (n == 0 || _d.Dirty || _d.ChildrenLazy && !_d.ChildrenStale) return;
        var children = _children!;
        if (n > 4) n = 4;
        for (int i = 0; i < n; i++) Prefetch.Object2(children[i]);
    }

    private void MarkDirty()
    {
        _d.Version++;
        if (_d.Dirty) return;
        _d.Dirty = true;
        _watcher?.OnTransformDirty(_d.WatcherId);
        int n = _d.ChildCount;
        if (n == 0) return;
        if (_d.ChildrenStale) DecideChildrenLazy();
        if (_d.ChildrenLazy) return;
        var children = _children!;
        for (int i = 0; i < n; i++) children[i].MarkDirty();
    }

    // Leaves that nothing watches need no mark: they compare stamps when read. One child that is not such a leaf
    // (it has children, or colliders) and all of them are marked as before.
    private void DecideChildrenLazy()
    {
        _d.ChildrenStale = false;
        int n = _d.ChildCount;
        var children = _children!;
        bool lazy = true;
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            if (c._d.ChildCount != 0 || c._watcher is not null)
            {
                lazy = false;
                break;
            }
        }
        if (lazy)
            for (int i = 0; i < n; i++) children[i]._d.CheckParent = true;
        _d.ChildrenLazy = lazy;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_d.Dirty || _d.CheckParent && _parent!.FreshStamp() != _d.ParentStamp) Recompute();
    }

    private int FreshStamp()
    {
        Refresh();
        return _d.WorldStamp;
    }

    private void Recompute()
    {
        ref var d = ref _d;
        var parent = _parent;
        Matrix3x2 pw;
        if (parent is null) pw = Matrix3x2.Identity;
        else
        {
            parent.Refresh();
            pw = parent._d.World;
            d.ParentStamp = parent._d.WorldStamp;
        }
        float lx = d.LocalPosition.X, ly = d.LocalPosition.Y;
        if (d.Plain)
        {
            // The local matrix is a translation: the parent's turned and scaled axes, moved.
            pw.M31 += lx * pw.M11 + ly * pw.M21;
            pw.M32 += lx * pw.M12 + ly * pw.M22;
            d.World = pw;
        }
        else
        {
            if (d.TrigAngle != d.LocalRotation)
            {
                float rad = d.LocalRotation * MathF.PI / 180f;
                (d.Sin, d.Cos) = MathF.SinCos(rad);
                d.TrigAngle = d.LocalRotation;
            }
            float sx = d.LocalScale.X, sy = d.LocalScale.Y;
            var local = new Matrix3x2(sx * d.Cos, sx * d.Sin, -sy * d.Sin, sy * d.Cos, lx, ly);
            if (parent is null) d.World = local;
            else if (pw.M11 == 1f && pw.M12 == 0f && pw.M21 == 0f && pw.M22 == 1f)
            {
                local.M31 += pw.M31;
                local.M32 += pw.M32;
                d.World = local;
            }
            else d.World = local * pw;
        }
        if (parent is null)
        {
            d.WorldZ = d.LocalPosition.Z;
            d.WorldRotation = d.LocalRotation;
            d.WorldScale = d.LocalScale;
        }
        else
        {
            ref var p = ref parent._d;
            d.WorldZ = p.WorldZ + d.LocalPosition.Z;
            d.WorldRotation = p.WorldRotation + d.LocalRotation;
            d.WorldScale = p.WorldScale * d.LocalScale;
        }
        d.WorldStamp++;
        d.Dirty = false;
    }
}

internal interface ITransformWatcher
{
    /// <summary>The transform with this key went from clean to moved.</summary>
    void OnTransformDirty(int id);

    /// <summary>The transform with this key was moved and its world pose made again (it is clean): a record taken
    /// from it now stays right until the transform next reports <see cref="OnTransformDirty"/>.</summary>
    void OnTransformSettled(int id, in System.Numerics.Matrix3x2 world, Vector3 worldScale);

    /// <summary>Starts loading the record of the transform with this key (it is about to move).</summary>
    void Prefetch(int id);

    /// <summary>The object's layer changed (colliders keep a copy for their queries).</summary>
    void OnLayerChanged(int id);
}
