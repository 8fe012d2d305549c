using System.Numerics;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Physics;

/// <summary>
/// 2D contacts and queries for the host's enabled colliders. After every fixed step's FixedUpdate it brings moved
/// colliders up to date, finds touching pairs through a uniform spatial hash grid, and raises Exit callbacks of pairs
/// that parted, then Enter (first step) and Stay (later steps) of the pairs that touch, on the components of both
/// objects. Pairs are collected before any callback runs, so callbacks may move, enable, disable, release or destroy
/// objects: a collider switched off ends its contacts at once with Exit, and pending callbacks of a pair that ended
/// (or of an object queued for destruction) are dropped. Queries see colliders where they are at the moment of the
/// call. Steady-state steps and queries allocate nothing.
/// </summary>
public sealed partial class PhysicsSystem2D : EngineSystem, ITransformWatcher
{
    /// <summary>A collider spanning more grid cells than this is kept in a short list tested against everything.</summary>
    public const int MaxCellsPerCollider = 256;

    public const int AllLayers = ~0;

    // The host's physics: the live system, colliders enabled before it was attached, and the layer matrix.
    private sealed class HostPhysics
    {
        public PhysicsSystem2D? Active;
        public readonly List<Collider2D> Pending = new();
        public readonly int[] LayerMasks = NewLayerMasks();
    }

    private static readonly HostLocal<HostPhysics> s_host = new(static () => new HostPhysics());

    private static int[] LayerMasks => s_host.Value.LayerMasks;

    private struct Proxy
    {
        public float MinX, MinY, MaxX, MaxY;
        public float Cx, Cy, R;
        public int CX0, CY0, CX1, CY1;     // cell range in the grid; CX0 > CX1 when in none
        public int FirstPair;
        public int LiveIndex;
        public int OversizedIndex;
        public int RayStamp;
        public int Layer;                   // the object's, kept here so queries and pairs test it without the object
        public int NextOnTransform;         // the next proxy told when the same transform moves, -1 at the end
        public float LocalX, LocalY, LocalR; // a circle's offset and radius on its object, so a move never reads the collider
        public bool IsCircle, Trigger, Oversized;
        public bool CircleKind;             // a circle collider: its world shape is made here, not by the collider
        public bool SyncQueued;             // moved since its world shape was last made
        public bool ColliderStale;          // the collider's own copy of a circle's world shape is behind this one
        public bool Polled;                 // its transform reports to another watcher: compared every step instead
        public bool ShapeFresh;             // queued, but its world shape was already made from the settled transform
        public int DirtyIndex;              // its entry in the sync queue while queued (or its tombstone), else stale
    }

    private readonly SpatialHashGrid _grid;
    private GameHost? _host;

    private Proxy[] _proxies = new Proxy[256];
    private Collider2D?[] _colliders = new Collider2D?[256];
    private GameObject?[] _objects = new GameObject?[256];
    private Transform?[] _transforms = new Transform?[256];
    private int _proxyHigh;
    private int[] _freeProxies = new int[64];
    private int _freeProxyCount;
    private int[] _live = new int[256];
    private int _liveCount;
    private int[] _oversized = new int[8];
    private int _oversizedCount;
    // The grid nodes of a collider over at most KeptNodes cells, KeptNodes per proxy (row by row over its cell
    // range): leaving a cell takes its node out at once instead of walking the cell's chain.
    private const int KeptNodes = 4;
    private int[] _cellNodes = new int[256 * KeptNodes];
    private int[] _dirty = new int[256];
    private int _dirtyCount;
    private int[] _polled = new int[8];
    private int _polledCount;

    private int _step;
    private int _rayStamp;
    // A box around every collider: each proxy update grows it, so it always holds them all; it is made tight again
    // only when a long ray would walk the slack (a step used to walk every collider for it).
    private Vector2 _worldMin, _worldMax;
    private bool _worldBoxLoose;

    public PhysicsSystem2D(float cellSize = 2f) => _grid = new SpatialHashGrid(cellSize);

    /// <summary>The system of the current host, or null when it has none.</summary>
    public static PhysicsSystem2D? Active => s_host.Value.Active;

    /// <summary>Side of a grid cell in world units; a few times the typical collider size works best.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            _grid.SetCellSize(value);
            _grid.Clear();
            for (int i = 0; i < _liveCount; i++)
            {
                ref var p = ref _proxies[_live[i]];
                if (!p.Oversized) { p.CX0 = 1; p.CX1 = 0; }
                UpdateProxy(_live[i]);
            }
        }
    }

    public int ColliderCount => _liveCount;

    /// <summary>Pairs in contact as of the last step.</summary>
    public int ContactCount => _pairMap.Count;

    public int OccupiedCells => _grid.OccupiedCells;

    // ---- host hooks ----

    protected internal override void OnAttached(GameHost host)
    {
        _host = host;
        var state = s_host.Value;
        state.Active = this;
        foreach (var c in state.Pending.ToArray())
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c._system is null) Add(c);
        state.Pending.Clear();
    }

    protected internal override void OnFixedStep() => Step();

    protected internal override void OnShutdown()
    {
        var state = s_host.Value;
        if (state.Active == this) state.Active = null;
    }

    // ---- registration ----

    internal static void Register(Collider2D c)
    {
        if (c._system is not null) return;
        var system = Active;
        if (system is not null)
        {
            system.Add(c);
            return;
        }
        // No system yet: the host may add one later in its set-up.
        s_host.Value.Pending.Add(c);
    }

    /// <summary>Makes room for <paramref name="colliders"/> at once (a battle's crowd at its largest, pooled while it
    /// loads), so the tables do not grow, allocating, the first time the crowd reaches a new size in play.</summary>
    public void Reserve(int colliders)
    {
        int n = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(colliders, 256, 1 << 20));
        if (_proxies.Length < n) GrowProxies(n);
        if (_live.Length < n) Array.Resize(ref _live, n);
        if (_freeProxies.Length < n) Array.Resize(ref _freeProxies, n);
        if (_dirty.Length < n) Array.Resize(ref _dirty, n);
        if (_polled.Length < n) Array.Resize(ref _polled, n);
        _grid.Reserve(n);
    }

    // Every array indexed by proxy id grows here, so that a reservation covers them all.
    private void GrowProxies(int n)
    {
        Array.Resize(ref _proxies, n);
        Array.Resize(ref _colliders, n);
        Array.Resize(ref _objects, n);
        Array.Resize(ref _transforms, n);
        Array.Resize(ref _cellNodes, n * KeptNodes);
    }

    internal static void Unregister(Collider2D c)
    {
        if (c._system is not null) c._system.Remove(c);
        else s_host.Value.Pending.Remove(c);
    }

    private void Add(Collider2D c)
    {
        int id;
        if (_freeProxyCount > 0) id = _freeProxies[--_freeProxyCount];
        else
        {
            if (_proxyHigh == _proxies.Length) GrowProxies(_proxies.Length * 2);
            id = _proxyHigh++;
        }
        var go = c.GameObject;
        var t = go.Transform;
        _colliders[id] = c;
        _objects[id] = go;
        _transforms[id] = t;
        ref var p = ref _proxies[id];
        p = default;
        p.FirstPair = -1;
        p.CX0 = 1;
        p.CX1 = 0;
        p.OversizedIndex = -1;
        p.NextOnTransform = -1;
        p.DirtyIndex = -1;
        p.Trigger = c.IsTrigger;
        p.Layer = go.Layer;
        p.RayStamp = _rayStamp;
        ReadLocalShape(c, ref p);
        if (_liveCount == _live.Length) Array.Resize(ref _live, _liveCount * 2);
        p.LiveIndex = _liveCount;
        _live[_liveCount++] = id;

        c._system = this;
        c._proxy = id;
        // The transform tells this system, by proxy id, when it moves: nothing but the proxies is touched then.
        if (t.Watcher is null)
        {
            t.Watcher = this;
            t.WatcherId = id;
        }
        else if (t.Watcher == this)
        {
            p.NextOnTransform = t.WatcherId;
            t.WatcherId = id;
        }
        else
        {
            // Another system's colliders on the same object (a world replaced while they live): look every step.
            p.Polled = true;
            if (_polledCount == _polled.Length) Array.Resize(ref _polled, _polledCount * 2);
            _polled[_polledCount++] = id;
        }
        UpdateProxy(id);
    }

    private static void ReadLocalShape(Collider2D c, ref Proxy p)
    {
        p.CircleKind = c.LocalCircle(out var offset, out float radius);
        p.LocalX = offset.X;
        p.LocalY = offset.Y;
        p.LocalR = radius;
    }

    private void Remove(Collider2D c)
    {
        int id = c._proxy;
        RemovePairsOf(id);
        ref var p = ref _proxies[id];
        if (p.Oversized) RemoveOversized(id);
        else LeaveCells(id, ref p);

        int li = p.LiveIndex;
        int last = _live[--_liveCount];
        _live[li] = last;
        _proxies[last].LiveIndex = li;

        FlushColliderShape(id);
        var t = _transforms[id]!;
        if (p.Polled)
        {
            for (int i = 0; i < _polledCount; i++)
                if (_polled[i] == id)
                {
                    _polled[i] = _polled[--_polledCount];
                    break;
                }
        }
        else if (t.Watcher == this)
        {
            if (t.WatcherId == id)
            {
                t.WatcherId = p.NextOnTransform;
                if (t.WatcherId < 0) t.Watcher = null;
            }
            else
                for (int w = t.WatcherId; w >= 0; w = _proxies[w].NextOnTransform)
                    if (_proxies[w].NextOnTransform == id)
                    {
                        _proxies[w].NextOnTransform = p.NextOnTransform;
                        break;
                    }
        }
        p.NextOnTransform = -1;
        p.SyncQueued = false;
        p.ShapeFresh = false;
        p.Polled = false;

        _colliders[id] = null;
        _objects[id] = null;
        _transforms[id] = null;
        if (_freeProxyCount == _freeProxies.Length) Array.Resize(ref _freeProxies, _freeProxyCount * 2);
        _freeProxies[_freeProxyCount++] = id;
        c._system = null;
        c._proxy = -1;
        Drain();
    }

    void ITransformWatcher.OnTransformDirty(int id)
    {
        var proxies = _proxies;
        for (; id >= 0; id = proxies[id].NextOnTransform)
        {
            ref var p = ref proxies[id];
            p.ShapeFresh = false;
            if (!p.SyncQueued) Enqueue(id, ref p);
        }
    }

    void ITransformWatcher.OnTransformSettled(int id, in Matrix3x2 world, Vector3 worldScale)
    {
        var proxies = _proxies;
        for (; id >= 0; id = proxies[id].NextOnTransform)
        {
            ref var p = ref proxies[id];
            if (!p.SyncQueued || !p.CircleKind) continue;
            MakeCircleShape(ref p, in world, worldScale);
            if (!p.Oversized && _grid.ToCell(p.MinX) == p.CX0 && _grid.ToCell(p.MinY) == p.CY0
                && _grid.ToCell(p.MaxX) == p.CX1 && _grid.ToCell(p.MaxY) == p.CY1)
            {
                // In the cells it was in: nothing is left to do in order, so it leaves the queue now.
                GrowWorldBox(ref p);
                p.SyncQueued = false;
                if ((uint)p.DirtyIndex < (uint)_dirtyCount && _dirty[p.DirtyIndex] == id) _dirty[p.DirtyIndex] = ~id;
                continue;
            }
            // Changing cells waits for its turn in the queue, which keeps the order colliders enter cells (and so
            // the order queries and contacts see them) what it was.
            p.ShapeFresh = true;
        }
    }

    void ITransformWatcher.Prefetch(int id)
    {
        if ((uint)id >= (uint)_proxies.Length) return;
        // A proxy spans up to three lines; a settled move reads and writes most of it.
        ref var p = ref _proxies[id];
        Lanternfall.Engine.Core.Prefetch.At(ref p.MinX);
        Lanternfall.Engine.Core.Prefetch.At(ref p.LocalX);
        Lanternfall.Engine.Core.Prefetch.At(ref p.DirtyIndex);
    }

    void ITransformWatcher.OnLayerChanged(int id)
    {
        for (; id >= 0; id = _proxies[id].NextOnTransform)
        {
            ref var p = ref _proxies[id];
            p.Layer = _objects[id]!.Layer;
            SetNodeLayers(id, ref p);
        }
    }

    // The grid's nodes of the proxy carry its layer too.
    private void SetNodeLayers(int id, ref Proxy p)
    {
        if (p.Oversized) return;
        long count = CellCount(p.CX0, p.CY0, p.CX1, p.CY1);
        var layers = _grid.NodeLayer;
        if (count <= KeptNodes)
        {
            for (int k = 0; k < count; k++) layers[_cellNodes[id * KeptNodes + k]] = p.Layer;
            return;
        }
        for (int y = p.CY0; y <= p.CY1; y++)
            for (int x = p.CX0; x <= p.CX1; x++)
            {
                int node = _grid.FindNode(id, x, y);
                if (node >= 0) layers[node] = p.Layer;
            }
    }

    /// <summary>The collider's shape parameters changed: re-read them and make its world shape again.</summary>
    internal void MarkDirty(Collider2D c)
    {
        if (c._proxy < 0) return;
        ref var p = ref _proxies[c._proxy];
        ReadLocalShape(c, ref p);
        p.ShapeFresh = false;
        if (!p.SyncQueued) Enqueue(c._proxy, ref p);
    }

    // A proxy settled by its mover leaves a tombstone (~id) in its queue entry; queued again before the next sync,
    // it takes that entry back, so it is synced where it would have been had it never left the queue.
    private void Enqueue(int id, ref Proxy p)
    {
        p.SyncQueued = true;
        int d = p.DirtyIndex;
        if ((uint)d < (uint)_dirtyCount && _dirty[d] == ~id)
        {
            _dirty[d] = id;
            return;
        }
        if (_dirtyCount == _dirty.Length) Array.Resize(ref _dirty, _dirtyCount * 2);
        p.DirtyIndex = _dirtyCount;
        _dirty[_dirtyCount++] = id;
    }

    internal void SyncNow(Collider2D c)
    {
        int id = c._proxy;
        ref var p = ref _proxies[id];
        if (p.Polled || p.SyncQueued)
        {
            p.SyncQueued = false;
            p.ShapeFresh = false;
            UpdateProxy(id);
        }
        FlushColliderShape(id);
    }

    /// <summary>Brings the collider's own fields of a circle's world shape up to this system's copy.</summary>
    internal void FlushColliderShape(int id)
    {
        ref var p = ref _proxies[id];
        if (!p.ColliderStale) return;
        p.ColliderStale = false;
        var c = _colliders[id]!;
        var center = new Vector2(p.Cx, p.Cy);
        var r = new Vector2(p.R);
        c._shape = ShapeKind.Circle;
        c._worldCenter = center;
        c._worldRadius = p.R;
        c._worldBounds = new Bounds2D(center - r, center + r);
    }

    internal void OnTriggerFlagChanged(Collider2D c) => _proxies[c._proxy].Trigger = c.IsTrigger;

    private bool NeedsSync => _dirtyCount > 0 || _polledCount > 0;

    /// <summary>Brings every moved collider up to date; queries and steps do this themselves.</summary>
    public void SyncTransforms()
    {
        var dirty = _dirty;
        var proxies = _proxies;
        var transforms = _transforms;
        int n = _dirtyCount;
        for (int i = 0; i < n; i++)
        {
            // Transforms and proxies of a crowd are far apart in memory: start loading a few ahead.
            if (i + 6 < n)
            {
                int ahead = dirty[i + 6];
                if (ahead >= 0)
                {
                    Prefetch.Object2(transforms[ahead]);
                    Prefetch.At(ref proxies[ahead]);
                }
            }
            int id = dirty[i];
            if (id < 0) continue;
            ref var p = ref proxies[id];
            if (!p.SyncQueued) continue;
            p.SyncQueued = false;
            if (p.ShapeFresh)
            {
                p.ShapeFresh = false;
                PlaceProxy(id, ref p);
            }
            else UpdateProxy(id);
        }
        _dirtyCount = 0;
        for (int i = 0; i < _polledCount; i++) UpdateProxy(_polled[i]);
    }

    private void UpdateProxy(int id)
    {
        var t = _transforms[id]!;
        ref readonly var m = ref t.WorldMatrix;
        var s = t.LossyScale;
        ref var p = ref _proxies[id];
        const float e = Shapes2D.Epsilon;
        if (p.CircleKind) MakeCircleShape(ref p, in m, s);
        else
        {
            var c = _colliders[id]!;
            c.BuildWorldShape(m, new Vector2(s.X, s.Y));
            // Boxes grow by the touching distance, so shapes that touch always share a cell and pass the box test.
            var b = c._worldBounds;
            p.MinX = b.Min.X - e;
            p.MinY = b.Min.Y - e;
            p.MaxX = b.Max.X + e;
            p.MaxY = b.Max.Y + e;
            p.IsCircle = c._shape == ShapeKind.Circle;
            p.Cx = c._worldCenter.X;
            p.Cy = c._worldCenter.Y;
            p.R = c._worldRadius;
        }
        PlaceProxy(id, ref p);
    }

    private void GrowWorldBox(ref Proxy p)
    {
        var min = new Vector2(p.MinX, p.MinY);
        var max = new Vector2(p.MaxX, p.MaxY);
        _worldMin = _liveCount == 1 ? min : Vector2.Min(_worldMin, min);
        _worldMax = _liveCount == 1 ? max : Vector2.Max(_worldMax, max);
    }

    // Made from the proxy's own copy of the circle; the collider's fields follow when read.
    private static void MakeCircleShape(ref Proxy p, in Matrix3x2 m, Vector3 s)
    {
        const float e = Shapes2D.Epsilon;
        float cx = p.LocalX * m.M11 + p.LocalY * m.M21 + m.M31;
        float cy = p.LocalX * m.M12 + p.LocalY * m.M22 + m.M32;
        float r = p.LocalR * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        p.IsCircle = true;
        p.Cx = cx;
        p.Cy = cy;
        p.R = r;
        p.MinX = cx - r - e;
        p.MinY = cy - r - e;
        p.MaxX = cx + r + e;
        p.MaxY = cy + r + e;
        p.ColliderStale = true;
    }

    // The world box and the grid cells follow the proxy's world shape.
    private void PlaceProxy(int id, ref Proxy p)
    {
        GrowWorldBox(ref p);

        int x0 = _grid.ToCell(p.MinX), y0 = _grid.ToCell(p.MinY);
        int x1 = _grid.ToCell(p.MaxX), y1 = _grid.ToCell(p.MaxY);
        if (x0 == p.CX0 && y0 == p.CY0 && x1 == p.CX1 && y1 == p.CY1 && !p.Oversized) return;
        bool oversized = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider;
        if (oversized)
        {
            if (!p.Oversized)
            {
                LeaveCells(id, ref p);
                AddOversized(id);
            }
            p.CX0 = x0; p.CY0 = y0; p.CX1 = x1; p.CY1 = y1;
            return;
        }
        if (p.Oversized)
        {
            RemoveOversized(id);
            p.CX0 = 1; p.CX1 = 0;
        }
        if (x0 == p.CX0 && y0 == p.CY0 && x1 == p.CX1 && y1 == p.CY1) return;

        // Re-bucket: leave the cells no longer covered, enter the newly covered ones; the rest keep their place
        // in their cells' chains, so the order queries and pairs see stays what it was.
        int ox0 = p.CX0, oy0 = p.CY0, ox1 = p.CX1, oy1 = p.CY1;
        long oldCount = CellCount(ox0, oy0, ox1, oy1), newCount = CellCount(x0, y0, x1, y1);
        int ow = ox1 - ox0 + 1, nw = x1 - x0 + 1, nb = id * KeptNodes;
        Span<int> kept = stackalloc int[KeptNodes];
        if (oldCount <= KeptNodes && newCount <= KeptNodes)
        {
            for (int y = oy0; y <= oy1; y++)
                for (int x = ox0; x <= ox1; x++)
                {
                    int node = _cellNodes[nb + (x - ox0) + (y - oy0) * ow];
                    if (x < x0 || x > x1 || y < y0 || y > y1) _grid.RemoveNode(node);
                    else kept[(x - x0) + (y - y0) * nw] = node;
                }
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (x < ox0 || x > ox1 || y < oy0 || y > oy1) kept[(x - x0) + (y - y0) * nw] = _grid.Add(id, x, y, p.Layer);
            kept.CopyTo(_cellNodes.AsSpan(nb, KeptNodes));
        }
        else
        {
            for (int y = oy0; y <= oy1; y++)
                for (int x = ox0; x <= ox1; x++)
                {
                    if (x >= x0 && x <= x1 && y >= y0 && y <= y1) continue;
                    if (oldCount <= KeptNodes) _grid.RemoveNode(_cellNodes[nb + (x - ox0) + (y - oy0) * ow]);
                    else _grid.Remove(id, x, y);
                }
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (x < ox0 || x > ox1 || y < oy0 || y > oy1) _grid.Add(id, x, y, p.Layer);
            if (newCount <= KeptNodes)
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                        _cellNodes[nb + (x - x0) + (y - y0) * nw] = _grid.FindNode(id, x, y);
        }
        p.CX0 = x0; p.CY0 = y0; p.CX1 = x1; p.CY1 = y1;
    }

    private static long CellCount(int x0, int y0, int x1, int y1) => x0 > x1 || y0 > y1 ? 0 : (long)(x1 - x0 + 1) * (y1 - y0 + 1);

    /// <summary>Takes a proxy that is in the grid out of all its cells and leaves it in none.</summary>
    private void LeaveCells(int id, ref Proxy p)
    {
        int x0 = p.CX0, y0 = p.CY0, x1 = p.CX1, y1 = p.CY1;
        bool kept = CellCount(x0, y0, x1, y1) <= KeptNodes;
        int w = x1 - x0 + 1, b = id * KeptNodes;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if (kept) _grid.RemoveNode(_cellNodes[b + (x - x0) + (y - y0) * w]);
                else _grid.Remove(id, x, y);
            }
        p.CX0 = 1;
        p.CX1 = 0;
    }

    private void AddOversized(int id)
    {
        if (_oversizedCount == _oversized.Length) Array.Resize(ref _oversized, _oversizedCount * 2);
        ref var p = ref _proxies[id];
        p.Oversized = true;
        p.OversizedIndex = _oversizedCount;
        _oversized[_oversizedCount++] = id;
    }

    private void RemoveOversized(int id)
    {
        ref var p = ref _proxies[id];
        int last = _oversized[--_oversizedCount];
        _oversized[p.OversizedIndex] = last;
        _proxies[last].OversizedIndex = p.OversizedIndex;
        p.Oversized = false;
        p.OversizedIndex = -1;
    }

    // ---- the step ----

    /// <summary>One contact pass; the host runs it after every fixed step's FixedUpdate.</summary>
    public void Step()
    {
        _step++;
        SyncTransforms();
        _worldBoxLoose = true;
        _foundCount = 0;
        FindGridPairs();
        FindOversizedPairs();
        EndUntouchedPairs();
        // Exits first, then enters and stays in the order found.
        EnsureEventCapacity(_eventCount + _foundCount);
        Array.Copy(_found, 0, _events, _eventCount, _foundCount);
        _eventCount += _foundCount;
        Array.Clear(_found, 0, _foundCount);
        _foundCount = 0;
        Drain();
    }

    private void RecomputeWorldBounds()
    {
        _worldBoxLoose = false;
        if (_liveCount == 0) return;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        var proxies = _proxies;
        for (int i = 0; i < _liveCount; i++)
        {
            ref var p = ref proxies[_live[i]];
            if (p.MinX < minX) minX = p.MinX;
            if (p.MinY < minY) minY = p.MinY;
            if (p.MaxX > maxX) maxX = p.MaxX;
            if (p.MaxY > maxY) maxY = p.MaxY;
        }
        _worldMin = new Vector2(minX, minY);
        _worldMax = new Vector2(maxX, maxY);
    }
}
