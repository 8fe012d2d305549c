using System.Numerics;
using System.Runtime.InteropServices;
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
public sealed class PhysicsSystem2D : EngineSystem
{
    /// <summary>A collider spanning more grid cells than this is kept in a short list tested against everything.</summary>
    public const int MaxCellsPerCollider = 256;

    public const int AllLayers = ~0;

    private static PhysicsSystem2D? s_active;
    private static readonly List<Collider2D> s_pending = new();
    private static GameHost? s_pendingHost;
    private static readonly int[] s_layerMasks = NewLayerMasks();

    private struct Proxy
    {
        public float MinX, MinY, MaxX, MaxY;
        public float Cx, Cy, R;
        public int CX0, CY0, CX1, CY1;     // cell range in the grid; CX0 > CX1 when in none
        public int Layer;
        public int FirstPair;
        public int LiveIndex;
        public int OversizedIndex;
        public int RayStamp;
        public bool IsCircle, Trigger, Oversized;
    }

    private struct Pair
    {
        public int A, B;
        public int Stamp, Gen;
        public int NextA, NextB;           // next pair in A's and in B's list
        public bool Alive, Trigger, Delivered;
    }

    private enum EventKind : byte { Enter, Stay, Exit }

    private struct ContactEvent
    {
        public EventKind Kind;
        public bool Trigger;
        public int Pair, Gen;
        public Collider2D A, B;
    }

    private readonly SpatialHashGrid _grid;
    private GameHost? _host;

    private Proxy[] _proxies = new Proxy[256];
    private Collider2D?[] _colliders = new Collider2D?[256];
    private GameObject?[] _objects = new GameObject?[256];
    private int _proxyHigh;
    private int[] _freeProxies = new int[64];
    private int _freeProxyCount;
    private int[] _live = new int[256];
    private int _liveCount;
    private int[] _oversized = new int[8];
    private int _oversizedCount;
    private int[] _dirty = new int[256];
    private int _dirtyCount;

    private Pair[] _pairs = new Pair[256];
    private int _pairHigh;
    private int[] _freePairs = new int[64];
    private int _freePairCount;
    private readonly Dictionary<long, int> _pairMap = new(1024);

    private ContactEvent[] _events = new ContactEvent[256];
    private int _eventCount;
    private ContactEvent[] _found = new ContactEvent[256];
    private int _foundCount;
    private bool _dispatching;

    private int _step;
    private int _rayStamp;
    private Vector2 _worldMin, _worldMax;

    public PhysicsSystem2D(float cellSize = 2f) => _grid = new SpatialHashGrid(cellSize);

    /// <summary>The system of the current host, or null when it has none.</summary>
    public static PhysicsSystem2D? Active => s_active is { } s && s._host == GameHost.Current ? s : null;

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

    // ---- layer matrix (process-wide data, set by the game before or after the host starts) ----

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> make contacts. All pairs do by default.</summary>
    public static void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            s_layerMasks[a] |= 1 << b;
            s_layerMasks[b] |= 1 << a;
        }
        else
        {
            s_layerMasks[a] &= ~(1 << b);
            s_layerMasks[b] &= ~(1 << a);
        }
    }

    public static bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (s_layerMasks[a] & (1 << b)) == 0;
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> makes contacts with.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return s_layerMasks[layer];
    }

    public static void ResetLayerCollisions() => Array.Fill(s_layerMasks, AllLayers);

    private static int[] NewLayerMasks()
    {
        var m = new int[Layers.Count];
        Array.Fill(m, AllLayers);
        return m;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    // ---- host hooks ----

    protected internal override void OnAttached(GameHost host)
    {
        _host = host;
        s_active = this;
        if (s_pendingHost == host)
        {
            foreach (var c in s_pending.ToArray())
                if (c.IsActiveAndEnabled && !c.IsDestroyed && c._system is null) Add(c);
        }
        s_pending.Clear();
        s_pendingHost = null;
    }

    protected internal override void OnFixedStep() => Step();

    protected internal override void OnShutdown()
    {
        if (s_active == this) s_active = null;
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
        if (s_pendingHost != GameHost.Current)
        {
            s_pending.Clear();
            s_pendingHost = GameHost.Current;
        }
        s_pending.Add(c);
    }

    internal static void Unregister(Collider2D c)
    {
        if (c._system is not null) c._system.Remove(c);
        else s_pending.Remove(c);
    }

    private void Add(Collider2D c)
    {
        int id;
        if (_freeProxyCount > 0) id = _freeProxies[--_freeProxyCount];
        else
        {
            if (_proxyHigh == _proxies.Length)
            {
                int n = _proxies.Length * 2;
                Array.Resize(ref _proxies, n);
                Array.Resize(ref _colliders, n);
                Array.Resize(ref _objects, n);
            }
            id = _proxyHigh++;
        }
        var go = c.GameObject;
        _colliders[id] = c;
        _objects[id] = go;
        ref var p = ref _proxies[id];
        p = default;
        p.FirstPair = -1;
        p.CX0 = 1;
        p.CX1 = 0;
        p.OversizedIndex = -1;
        p.Layer = go.Layer;
        p.Trigger = c.IsTrigger;
        p.RayStamp = _rayStamp;
        if (_liveCount == _live.Length) Array.Resize(ref _live, _liveCount * 2);
        p.LiveIndex = _liveCount;
        _live[_liveCount++] = id;

        c._system = this;
        c._proxy = id;
        c._syncQueued = false;
        var t = c.Transform;
        c._nextOnTransform = t.Watcher as Collider2D;
        t.Watcher = c;
        UpdateProxy(id);
    }

    private void Remove(Collider2D c)
    {
        int id = c._proxy;
        RemovePairsOf(id);
        ref var p = ref _proxies[id];
        if (p.Oversized) RemoveOversized(id);
        else
            for (int y = p.CY0; y <= p.CY1; y++)
                for (int x = p.CX0; x <= p.CX1; x++)
                    _grid.Remove(id, x, y);

        int li = p.LiveIndex;
        int last = _live[--_liveCount];
        _live[li] = last;
        _proxies[last].LiveIndex = li;

        var t = c.Transform;
        if (t.Watcher == c) t.Watcher = c._nextOnTransform;
        else
            for (var w = t.Watcher as Collider2D; w is not null; w = w._nextOnTransform)
                if (w._nextOnTransform == c)
                {
                    w._nextOnTransform = c._nextOnTransform;
                    break;
                }
        c._nextOnTransform = null;

        _colliders[id] = null;
        _objects[id] = null;
        if (_freeProxyCount == _freeProxies.Length) Array.Resize(ref _freeProxies, _freeProxyCount * 2);
        _freeProxies[_freeProxyCount++] = id;
        c._system = null;
        c._proxy = -1;
        c._syncQueued = false;
        Drain();
    }

    internal void MarkDirty(Collider2D c)
    {
        if (c._syncQueued || c._proxy < 0) return;
        c._syncQueued = true;
        if (_dirtyCount == _dirty.Length) Array.Resize(ref _dirty, _dirtyCount * 2);
        _dirty[_dirtyCount++] = c._proxy;
    }

    internal void SyncNow(Collider2D c)
    {
        if (!c._syncQueued) return;
        c._syncQueued = false;
        UpdateProxy(c._proxy);
    }

    internal void OnTriggerFlagChanged(Collider2D c) => _proxies[c._proxy].Trigger = c.IsTrigger;

    /// <summary>Brings every moved collider up to date; queries and steps do this themselves.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _dirtyCount; i++)
        {
            int id = _dirty[i];
            var c = _colliders[id];
            if (c is null || !c._syncQueued || c._proxy != id) continue;
            c._syncQueued = false;
            UpdateProxy(id);
        }
        _dirtyCount = 0;
    }

    private void UpdateProxy(int id)
    {
        var c = _colliders[id]!;
        var t = c.Transform;
        var m = t.LocalToWorld;
        var s = t.LossyScale;
        c.BuildWorldShape(m, new Vector2(s.X, s.Y));
        ref var p = ref _proxies[id];
        var b = c._worldBounds;
        p.MinX = b.Min.X;
        p.MinY = b.Min.Y;
        p.MaxX = b.Max.X;
        p.MaxY = b.Max.Y;
        p.IsCircle = c._shape == ShapeKind.Circle;
        p.Cx = c._worldCenter.X;
        p.Cy = c._worldCenter.Y;
        p.R = c._worldRadius;
        p.Layer = _objects[id]!.Layer;
        _worldMin = Vector2.Min(_worldMin, b.Min);
        _worldMax = Vector2.Max(_worldMax, b.Max);
        if (_liveCount == 1)
        {
            _worldMin = b.Min;
            _worldMax = b.Max;
        }

        int x0 = _grid.ToCell(p.MinX), y0 = _grid.ToCell(p.MinY);
        int x1 = _grid.ToCell(p.MaxX), y1 = _grid.ToCell(p.MaxY);
        bool oversized = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider;
        if (oversized)
        {
            if (!p.Oversized)
            {
                for (int y = p.CY0; y <= p.CY1; y++)
                    for (int x = p.CX0; x <= p.CX1; x++)
                        _grid.Remove(id, x, y);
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

        // Re-bucket: leave the cells no longer covered, enter the newly covered ones.
        int ox0 = p.CX0, oy0 = p.CY0, ox1 = p.CX1, oy1 = p.CY1;
        for (int y = oy0; y <= oy1; y++)
            for (int x = ox0; x <= ox1; x++)
                if (x < x0 || x > x1 || y < y0 || y > y1) _grid.Remove(id, x, y);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (x < ox0 || x > ox1 || y < oy0 || y > oy1) _grid.Add(id, x, y);
        p.CX0 = x0; p.CY0 = y0; p.CX1 = x1; p.CY1 = y1;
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
        RefreshLayersAndBounds();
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

    private void RefreshLayersAndBounds()
    {
        if (_liveCount == 0) return;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var proxies = _proxies;
        var objects = _objects;
        for (int i = 0; i < _liveCount; i++)
        {
            int id = _live[i];
            ref var p = ref proxies[id];
            p.Layer = objects[id]!.Layer;
            if (p.MinX < min.X) min.X = p.MinX;
            if (p.MinY < min.Y) min.Y = p.MinY;
            if (p.MaxX > max.X) max.X = p.MaxX;
            if (p.MaxY > max.Y) max.Y = p.MaxY;
        }
        _worldMin = min;
        _worldMax = max;
    }

    private void FindGridPairs()
    {
        var cells = _grid.Cells;
        int high = _grid.CellHigh;
        var item = _grid.NodeItem;
        var next = _grid.NodeNext;
        var proxies = _proxies;
        var objects = _objects;
        var masks = s_layerMasks;
        for (int ci = 0; ci < high; ci++)
        {
            ref var cell = ref cells[ci];
            if (cell.Count < 2) continue;
            int cx = cell.X, cy = cell.Y;
            for (int na = cell.Head; na >= 0; na = next[na])
            {
                int a = item[na];
                ref var pa = ref proxies[a];
                int maskA = masks[pa.Layer];
                for (int nb = next[na]; nb >= 0; nb = next[nb])
                {
                    int b = item[nb];
                    ref var pb = ref proxies[b];
                    if ((maskA & (1 << pb.Layer)) == 0) continue;
                    if (pa.MinX > pb.MaxX || pb.MinX > pa.MaxX || pa.MinY > pb.MaxY || pb.MinY > pa.MaxY) continue;
                    // A pair sharing several cells is taken only in the first of them.
                    if (cx != Math.Max(pa.CX0, pb.CX0) || cy != Math.Max(pa.CY0, pb.CY0)) continue;
                    if (objects[a] == objects[b]) continue;
                    if (pa.IsCircle && pb.IsCircle)
                    {
                        float dx = pa.Cx - pb.Cx, dy = pa.Cy - pb.Cy, r = pa.R + pb.R + Shapes2D.Epsilon;
                        if (dx * dx + dy * dy > r * r) continue;
                    }
                    else if (!ShapesOverlap(_colliders[a]!, _colliders[b]!)) continue;
                    Touch(a, b);
                }
            }
        }
    }

    private void FindOversizedPairs()
    {
        var masks = s_layerMasks;
        for (int k = 0; k < _oversizedCount; k++)
        {
            int o = _oversized[k];
            ref var po = ref _proxies[o];
            int maskO = masks[po.Layer];
            for (int i = 0; i < _liveCount; i++)
            {
                int b = _live[i];
                if (b == o) continue;
                ref var pb = ref _proxies[b];
                if (pb.Oversized && pb.OversizedIndex < k) continue;
                if ((maskO & (1 << pb.Layer)) == 0) continue;
                if (po.MinX > pb.MaxX || pb.MinX > po.MaxX || po.MinY > pb.MaxY || pb.MinY > po.MaxY) continue;
                if (_objects[o] == _objects[b]) continue;
                if (!ShapesOverlap(_colliders[o]!, _colliders[b]!)) continue;
                Touch(o, b);
            }
        }
    }

    private void Touch(int a, int b)
    {
        if (a > b) (a, b) = (b, a);
        long key = ((long)a << 32) | (uint)b;
        bool trigger = _proxies[a].Trigger || _proxies[b].Trigger;
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairMap, key, out bool exists);
        if (exists)
        {
            ref var pair = ref _pairs[slot];
            pair.Stamp = _step;
            if (pair.Trigger != trigger)
            {
                // Became or stopped being a trigger: the old kind of contact ends, the new one begins.
                if (pair.Delivered) QueueEvent(EventKind.Exit, pair.Trigger, slot, pair.Gen, a, b);
                pair.Gen++;
                pair.Trigger = trigger;
                pair.Delivered = false;
            }
            AddFound(pair.Delivered ? EventKind.Stay : EventKind.Enter, trigger, slot, pair.Gen, a, b);
            return;
        }
        int s;
        if (_freePairCount > 0) s = _freePairs[--_freePairCount];
        else
        {
            if (_pairHigh == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
            s = _pairHigh++;
        }
        slot = s;
        ref var np = ref _pairs[s];
        np.A = a;
        np.B = b;
        np.Stamp = _step;
        np.Gen++;
        np.Alive = true;
        np.Trigger = trigger;
        np.Delivered = false;
        np.NextA = _proxies[a].FirstPair;
        _proxies[a].FirstPair = s;
        np.NextB = _proxies[b].FirstPair;
        _proxies[b].FirstPair = s;
        AddFound(EventKind.Enter, trigger, s, np.Gen, a, b);
    }

    private void EndUntouchedPairs()
    {
        for (int s = 0; s < _pairHigh; s++)
        {
            ref var pair = ref _pairs[s];
            if (pair.Alive && pair.Stamp != _step) RemovePair(s);
        }
    }

    private void RemovePairsOf(int id)
    {
        int s = _proxies[id].FirstPair;
        while (s >= 0)
        {
            int next = _pairs[s].A == id ? _pairs[s].NextA : _pairs[s].NextB;
            RemovePair(s);
            s = next;
        }
        _proxies[id].FirstPair = -1;
    }

    private void RemovePair(int s)
    {
        ref var pair = ref _pairs[s];
        Unlink(pair.A, s);
        Unlink(pair.B, s);
        _pairMap.Remove(((long)pair.A << 32) | (uint)pair.B);
        pair.Alive = false;
        pair.Gen++;
        if (pair.Delivered) QueueEvent(EventKind.Exit, pair.Trigger, s, pair.Gen, pair.A, pair.B);
        pair.Delivered = false;
        if (_freePairCount == _freePairs.Length) Array.Resize(ref _freePairs, _freePairCount * 2);
        _freePairs[_freePairCount++] = s;
    }

    private void Unlink(int id, int s)
    {
        ref var p = ref _proxies[id];
        int prev = -1;
        for (int cur = p.FirstPair; cur >= 0;)
        {
            ref var c = ref _pairs[cur];
            int next = c.A == id ? c.NextA : c.NextB;
            if (cur == s)
            {
                if (prev < 0) p.FirstPair = next;
                else if (_pairs[prev].A == id) _pairs[prev].NextA = next;
                else _pairs[prev].NextB = next;
                return;
            }
            prev = cur;
            cur = next;
        }
    }

    internal bool AreTouching(Collider2D a, Collider2D b)
    {
        if (a._system != this || b._system != this) return false;
        int x = a._proxy, y = b._proxy;
        if (x > y) (x, y) = (y, x);
        return _pairMap.TryGetValue(((long)x << 32) | (uint)y, out int s) && _pairs[s].Delivered;
    }

    // ---- callbacks ----

    private void AddFound(EventKind kind, bool trigger, int pair, int gen, int a, int b)
    {
        if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
        ref var e = ref _found[_foundCount++];
        e.Kind = kind;
        e.Trigger = trigger;
        e.Pair = pair;
        e.Gen = gen;
        e.A = _colliders[a]!;
        e.B = _colliders[b]!;
    }

    private void QueueEvent(EventKind kind, bool trigger, int pair, int gen, int a, int b)
    {
        EnsureEventCapacity(_eventCount + 1);
        ref var e = ref _events[_eventCount++];
        e.Kind = kind;
        e.Trigger = trigger;
        e.Pair = pair;
        e.Gen = gen;
        e.A = _colliders[a]!;
        e.B = _colliders[b]!;
    }

    private void EnsureEventCapacity(int n)
    {
        if (_events.Length < n) Array.Resize(ref _events, Math.Max(n, _events.Length * 2));
    }

    /// <summary>Delivers queued callbacks; callbacks that end contacts append more, delivered in the same pass.</summary>
    private void Drain()
    {
        if (_dispatching || _eventCount == 0) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _eventCount; i++) Dispatch(_events[i]);
        }
        finally
        {
            Array.Clear(_events, 0, _eventCount);
            _eventCount = 0;
            _dispatching = false;
        }
    }

    private void Dispatch(ContactEvent e)
    {
        var kind = e.Kind;
        if (kind != EventKind.Exit)
        {
            ref var pair = ref _pairs[e.Pair];
            if (!pair.Alive || pair.Gen != e.Gen) return;   // ended since it was found
            if (IsGoing(e.A) || IsGoing(e.B)) return;
            if (!pair.Delivered) kind = EventKind.Enter;
            pair.Delivered = true;
        }
        var m = default(Manifold);
        bool haveManifold = kind == EventKind.Exit;
        Deliver(e.A, e.B, kind, e.Trigger, ref m, ref haveManifold, flip: true);
        Deliver(e.B, e.A, kind, e.Trigger, ref m, ref haveManifold, flip: false);
    }

    private static bool IsGoing(Collider2D c) => c._destroyQueued || c.IsDestroyed || c.GameObject._destroyQueued || c.GameObject.IsDestroyed;

    private static void Deliver(Collider2D self, Collider2D other, EventKind kind, bool trigger, ref Manifold m, ref bool haveManifold, bool flip)
    {
        var go = self.GameObject;
        if (go.IsDestroyed || go._destroyQueued) return;
        ContactCallbacks need = (trigger, kind) switch
        {
            (true, EventKind.Enter) => ContactCallbacks.TriggerEnter,
            (true, EventKind.Stay) => ContactCallbacks.TriggerStay,
            (true, _) => ContactCallbacks.TriggerExit,
            (false, EventKind.Enter) => ContactCallbacks.CollisionEnter,
            (false, EventKind.Stay) => ContactCallbacks.CollisionStay,
            _ => ContactCallbacks.CollisionExit,
        };
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if ((comp.ContactCallbackMask & need) == 0 || comp.IsDestroyed || comp._destroyQueued || !comp.Enabled) continue;
            try
            {
                if (trigger)
                {
                    if (kind == EventKind.Enter) comp.CallTriggerEnter2D(other);
                    else if (kind == EventKind.Stay) comp.CallTriggerStay2D(other);
                    else comp.CallTriggerExit2D(other);
                    continue;
                }
                if (!haveManifold)
                {
                    // Computed once per pair and step, from the first collider's side.
                    ComputeManifold(flip ? self : other, flip ? other : self, out m);
                    haveManifold = true;
                }
                var n = flip ? -m.Normal : m.Normal;
                var collision = new Collision2D(other, self, m.Count, m.P0, m.P1, n, m.Separation);
                if (kind == EventKind.Enter) comp.CallCollisionEnter2D(collision);
                else if (kind == EventKind.Stay) comp.CallCollisionStay2D(collision);
                else comp.CallCollisionExit2D(collision);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, go.Name);
            }
        }
    }

    // ---- narrow phase ----

    private static bool ShapesOverlap(Collider2D a, Collider2D b)
    {
        var ka = a._shape;
        var kb = b._shape;
        if (ka == ShapeKind.None || kb == ShapeKind.None) return false;
        if (ka == ShapeKind.Circle)
        {
            if (kb == ShapeKind.Circle) return Shapes2D.CircleCircle(a._worldCenter, a._worldRadius, b._worldCenter, b._worldRadius);
            return Shapes2D.CirclePolygon(a._worldCenter, a._worldRadius, b.WorldPoly);
        }
        if (kb == ShapeKind.Circle) return Shapes2D.CirclePolygon(b._worldCenter, b._worldRadius, a.WorldPoly);
        return Shapes2D.PolygonPolygon(a.WorldPoly, b.WorldPoly);
    }

    /// <summary>Normal from <paramref name="a"/> toward <paramref name="b"/>.</summary>
    private static void ComputeManifold(Collider2D a, Collider2D b, out Manifold m)
    {
        if (a._shape == ShapeKind.Circle && b._shape == ShapeKind.Circle)
            Shapes2D.CircleCircleManifold(a._worldCenter, a._worldRadius, b._worldCenter, b._worldRadius, out m);
        else if (a._shape == ShapeKind.Polygon && b._shape == ShapeKind.Circle)
            Shapes2D.PolygonCircleManifold(a.WorldPoly, b._worldCenter, b._worldRadius, out m);
        else if (a._shape == ShapeKind.Circle && b._shape == ShapeKind.Polygon)
        {
            Shapes2D.PolygonCircleManifold(b.WorldPoly, a._worldCenter, a._worldRadius, out m);
            m.Normal = -m.Normal;
        }
        else if (a._shape == ShapeKind.Polygon && b._shape == ShapeKind.Polygon)
            Shapes2D.PolygonPolygonManifold(a.WorldPoly, b.WorldPoly, out m);
        else m = default;
    }

    // ---- queries ----

    private interface IProbe
    {
        bool Test(Collider2D c, in Proxy p);
    }

    private readonly struct CircleProbe(Vector2 center, float radius) : IProbe
    {
        public bool Test(Collider2D c, in Proxy p)
        {
            if (p.IsCircle)
            {
                float dx = p.Cx - center.X, dy = p.Cy - center.Y, r = p.R + radius + Shapes2D.Epsilon;
                return dx * dx + dy * dy <= r * r;
            }
            return c._shape == ShapeKind.Polygon && Shapes2D.CirclePolygon(center, radius, c.WorldPoly);
        }
    }

    private readonly struct PointProbe(Vector2 point) : IProbe
    {
        public bool Test(Collider2D c, in Proxy p)
        {
            if (p.IsCircle)
            {
                float dx = p.Cx - point.X, dy = p.Cy - point.Y, r = p.R + Shapes2D.Epsilon;
                return dx * dx + dy * dy <= r * r;
            }
            return c._shape == ShapeKind.Polygon && Shapes2D.ContainsOrTouches(c.WorldPoly, point);
        }
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        Collider2D? found = null;
        var probe = new CircleProbe(center, MathF.Max(0, radius));
        var r = new Vector2(MathF.Max(0, radius));
        Query(ref probe, center - r, center + r, layerMask, includeTriggers, new Span<Collider2D?>(ref found));
        return found;
    }

    /// <summary>Writes up to <c>results.Length</c> colliders overlapping the circle; returns how many were written.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, Span<Collider2D?> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var probe = new CircleProbe(center, MathF.Max(0, radius));
        var r = new Vector2(MathF.Max(0, radius));
        return Query(ref probe, center - r, center + r, layerMask, includeTriggers, results);
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool includeTriggers = true)
    {
        Collider2D? found = null;
        var probe = new PointProbe(point);
        Query(ref probe, point, point, layerMask, includeTriggers, new Span<Collider2D?>(ref found));
        return found;
    }

    public int OverlapPointAll(Vector2 point, Span<Collider2D?> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var probe = new PointProbe(point);
        return Query(ref probe, point, point, layerMask, includeTriggers, results);
    }

    private int Query<T>(ref T probe, Vector2 min, Vector2 max, int layerMask, bool includeTriggers, Span<Collider2D?> results)
        where T : struct, IProbe
    {
        if (results.Length == 0 || _liveCount == 0) return 0;
        if (_dirtyCount > 0) SyncTransforms();
        int count = 0;
        var proxies = _proxies;
        int x0 = _grid.ToCell(min.X), y0 = _grid.ToCell(min.Y);
        int x1 = _grid.ToCell(max.X), y1 = _grid.ToCell(max.Y);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _liveCount)
        {
            // A query wider than the population: walking the colliders is cheaper than walking the cells.
            for (int i = 0; i < _liveCount; i++)
            {
                int id = _live[i];
                ref var p = ref proxies[id];
                if (!Accept(in p, min, max, layerMask, includeTriggers)) continue;
                var c = _colliders[id]!;
                if (!probe.Test(c, in p)) continue;
                results[count++] = c;
                if (count == results.Length) return count;
            }
            return count;
        }
        var cells = _grid.Cells;
        var item = _grid.NodeItem;
        var next = _grid.NodeNext;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int ci = _grid.Find(x, y);
                if (ci < 0) continue;
                for (int node = cells[ci].Head; node >= 0; node = next[node])
                {
                    int id = item[node];
                    ref var p = ref proxies[id];
                    if (!Accept(in p, min, max, layerMask, includeTriggers)) continue;
                    // A collider in several of the visited cells is taken in the first of them only.
                    if (x != Math.Max(p.CX0, x0) || y != Math.Max(p.CY0, y0)) continue;
                    var c = _colliders[id]!;
                    if (!probe.Test(c, in p)) continue;
                    results[count++] = c;
                    if (count == results.Length) return count;
                }
            }
        }
        for (int k = 0; k < _oversizedCount; k++)
        {
            int id = _oversized[k];
            ref var p = ref proxies[id];
            if (!Accept(in p, min, max, layerMask, includeTriggers)) continue;
            var c = _colliders[id]!;
            if (!probe.Test(c, in p)) continue;
            results[count++] = c;
            if (count == results.Length) return count;
        }
        return count;
    }

    private static bool Accept(in Proxy p, Vector2 min, Vector2 max, int layerMask, bool includeTriggers)
        => (layerMask & (1 << p.Layer)) != 0 && (includeTriggers || !p.Trigger)
           && p.MinX <= max.X + Shapes2D.Epsilon && p.MaxX >= min.X - Shapes2D.Epsilon
           && p.MinY <= max.Y + Shapes2D.Epsilon && p.MaxY >= min.Y - Shapes2D.Epsilon;

    /// <summary>The first collider along the ray within <paramref name="distance"/>; the direction need not be unit length.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        float len = direction.Length();
        if (!(len > 0) || !(distance >= 0) || _liveCount == 0 || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        var dir = direction / len;
        if (_dirtyCount > 0) SyncTransforms();

        // Only the part of the ray inside the box around all colliders matters.
        if (!ClipToBox(origin, dir, _worldMin - new Vector2(1), _worldMax + new Vector2(1), out float tEnter, out float tExit)) return default;
        float maxT = MathF.Min(distance, tExit);
        if (tEnter > maxT) return default;

        int stamp = ++_rayStamp;
        int best = -1;
        float bestT = float.PositiveInfinity;
        var bestNormal = Vector2.Zero;

        float cs = _grid.CellSize;
        var start = origin + dir * MathF.Max(0, tEnter);
        int cx = _grid.ToCell(start.X), cy = _grid.ToCell(start.Y);
        int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int stepY = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        float tMaxX = stepX > 0 ? ((cx + 1) * cs - origin.X) / dir.X : stepX < 0 ? (cx * cs - origin.X) / dir.X : float.PositiveInfinity;
        float tMaxY = stepY > 0 ? ((cy + 1) * cs - origin.Y) / dir.Y : stepY < 0 ? (cy * cs - origin.Y) / dir.Y : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaY = stepY != 0 ? cs / MathF.Abs(dir.Y) : float.PositiveInfinity;
        int guard = (int)MathF.Min(1_000_000, (maxT - MathF.Max(0, tEnter)) / cs * 2 + 4);
        var cells = _grid.Cells;
        for (int iter = 0; iter < guard; iter++)
        {
            int ci = _grid.Find(cx, cy);
            if (ci >= 0)
            {
                for (int node = cells[ci].Head; node >= 0; node = _grid.NodeNext[node])
                {
                    int id = _grid.NodeItem[node];
                    ref var p = ref _proxies[id];
                    if (p.RayStamp == stamp) continue;
                    p.RayStamp = stamp;
                    TestRay(id, origin, dir, MathF.Min(maxT, bestT), layerMask, includeTriggers, ref best, ref bestT, ref bestNormal);
                }
            }
            float cellExit = MathF.Min(tMaxX, tMaxY);
            if (bestT <= cellExit || cellExit > maxT) break;
            if (tMaxX < tMaxY)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cy += stepY;
                tMaxY += tDeltaY;
            }
        }
        for (int k = 0; k < _oversizedCount; k++)
            TestRay(_oversized[k], origin, dir, MathF.Min(maxT, bestT), layerMask, includeTriggers, ref best, ref bestT, ref bestNormal);
        if (best < 0) return default;
        return new RaycastHit2D(_colliders[best], origin + dir * bestT, bestNormal, bestT, float.IsFinite(distance) && distance > 0 ? bestT / distance : 0);
    }

    private void TestRay(int id, Vector2 o, Vector2 dir, float maxT, int layerMask, bool includeTriggers, ref int best, ref float bestT, ref Vector2 bestNormal)
    {
        ref var p = ref _proxies[id];
        if ((layerMask & (1 << p.Layer)) == 0 || (!includeTriggers && p.Trigger)) return;
        if (!ClipToBox(o, dir, new Vector2(p.MinX, p.MinY) - new Vector2(Shapes2D.Epsilon), new Vector2(p.MaxX, p.MaxY) + new Vector2(Shapes2D.Epsilon), out float t0, out _) || t0 > maxT)
            return;
        var c = _colliders[id]!;
        bool hit;
        float t;
        Vector2 n;
        if (p.IsCircle) hit = Shapes2D.RayCircle(o, dir, maxT, c._worldCenter, c._worldRadius, out t, out n);
        else if (c._shape == ShapeKind.Polygon) hit = Shapes2D.RayPolygon(o, dir, maxT, c.WorldPoly, out t, out n);
        else return;
        if (!hit || t >= bestT) return;
        best = id;
        bestT = t;
        bestNormal = n;
    }

    /// <summary>Slab test; t values along the ray, tEnter may be negative when the origin is inside.</summary>
    private static bool ClipToBox(Vector2 o, Vector2 d, Vector2 min, Vector2 max, out float tEnter, out float tExit)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        if (d.X != 0)
        {
            float a = (min.X - o.X) / d.X, b = (max.X - o.X) / d.X;
            tEnter = MathF.Max(tEnter, MathF.Min(a, b));
            tExit = MathF.Min(tExit, MathF.Max(a, b));
        }
        else if (o.X < min.X || o.X > max.X) return false;
        if (d.Y != 0)
        {
            float a = (min.Y - o.Y) / d.Y, b = (max.Y - o.Y) / d.Y;
            tEnter = MathF.Max(tEnter, MathF.Min(a, b));
            tExit = MathF.Min(tExit, MathF.Max(a, b));
        }
        else if (o.Y < min.Y || o.Y > max.Y) return false;
        return tExit >= MathF.Max(tEnter, 0);
    }
}
