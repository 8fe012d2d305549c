/*
 * Keeps a table of touching collider pairs from step to step. FindGridPairs and FindOversizedPairs
 * narrow candidates by layer, box and exact shape, and hand each hit to Touch, which stamps the
 * pair with the current _step or creates it and reports an Enter or Stay. EndUntouchedPairs has to
 * run after both, because it removes every live pair whose stamp is older. A pair sits in one slot
 * of _pairs, found by key through _pairMap and by collider through two linked lists that start at
 * the proxy's FirstPair. The finders read boxes and cell ranges from the proxies as they stand, so
 * moved colliders must be synced first.
 */
using System.Runtime.InteropServices;
using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Physics;

// Finding touching pairs in the grid and keeping the table of pairs in contact between steps.
public sealed partial class PhysicsSystem2D
{
    /// <summary>
    /// Slots are reused. Gen rises when a pair starts, ends or changes kind and is not reset on
    /// reuse, so an event that carries Gen can be told apart from a later pair in the same slot.
    /// </summary>
    private struct Pair
    {
        /// <summary>
        /// Proxy ids with A below B; Touch swaps them to keep it so, and the map key depends on
        /// that order.
        /// </summary>
        public int A, B;
        public int Stamp, Gen;
        public int NextA, NextB;           // next pair in A's and in B's list
        /// <summary>
        /// Delivered starts false; while it is false Touch reports Enter instead of Stay, and
        /// ending the pair queues no Exit.
        /// </summary>
        public bool Alive, Trigger, Delivered;
    }

    private Pair[] _pairs = new Pair[256];
    /// <summary>
    /// Slots from here up have not been used yet, so a scan over the pairs can stop at this mark.
    /// </summary>
    private int _pairHigh;
    private int[] _freePairs = new int[64];
    private int _freePairCount;
    /// <summary>
    /// The lower id fills the high 32 bits of the key and the higher id the low 32: ids 3 and 7
    /// give 12884901895, whichever comes first.
    /// </summary>
    private readonly Dictionary<long, int> _pairMap = new(1024);

    // A cell's members copied side by side, so the pair tests read memory in order.
    private struct Member
    {
        public float MinX, MinY, MaxX, MaxY;
        public float Cx, Cy, R;
        public int Id, CX0, CY0;
        public int LayerBit, Mask;         // the object's layer as a bit, and the layers it makes contacts with
        public bool IsCircle;
    }

    private Member[] _members = new Member[64];
    private int[] _cellEntries = new int[64];      // a cell's proxies in chain order, as id << 5 | layer

    private void FindGridPairs()
    {
        var cells = _grid.Cells;
        int high = _grid.CellHigh;
        var item = _grid.NodeItem;
        var next = _grid.NodeNext;
        var nodeLayer = _grid.NodeLayer;
        var proxies = _proxies;
        var objects = _objects;
        var masks = LayerMasks;
        for (int ci = 0; ci < high; ci++)
        {
            ref var cell = ref cells[ci];
            int n = cell.Count;
            if (n < 2) continue;
            if (_cellEntries.Length < n)
            {
                // Both buffers start at 64 and grow together: a cell of 65 gives them 128 places,
                // a cell of 200 gives 200.
                _cellEntries = new int[Math.Max(n, _cellEntries.Length * 2)];
                if (_members.Length < n) _members = new Member[_cellEntries.Length];
            }
            var members = _members;
            var entries = _cellEntries;
            // The layers present in the cell first, from the grid's nodes alone: a member whose layers meet none of
            // them (a monster among monsters) takes part in no pair here and is left out without reading its record,
            // so a crowd's cell costs its size, not its square.
            int cellBits = 0, e = 0;
            for (int node = cell.Head; node >= 0; node = next[node])
            {
                int layer = nodeLayer[node];
                cellBits |= 1 << layer;
                // Id 9 on layer 3 packs to 291; shifting right by 5 returns 9, and the low five
                // bits return 3.
                entries[e++] = item[node] << 5 | layer;
            }
            int kept = 0;
            for (int j = 0; j < e; j++)
            {
                int entry = entries[j];
                // cellBits includes the member's own layer too, so a member whose layer meets
                // itself stays even when it is alone on that layer.
                if ((masks[entry & 31] & cellBits) == 0) continue;
                ref var ahead = ref proxies[entry >> 5];
                Prefetch.At(ref ahead.MinX);
                Prefetch.At(ref ahead.IsCircle);
                // kept never runs ahead of j, so this overwrites an entry already read and
                // preserves the chain order. Records are requested here and copied in the next
                // loop, which gives the loads time to overlap.
                entries[kept++] = entry;
            }
            int k = 0;
            for (int j = 0; j < kept; j++)
            {
                int id = entries[j] >> 5;
                ref var p = ref proxies[id];
                ref var m = ref members[k++];
                m.MinX = p.MinX;
                m.MinY = p.MinY;
                m.MaxX = p.MaxX;
                m.MaxY = p.MaxY;
                m.Cx = p.Cx;
                m.Cy = p.Cy;
                m.R = p.R;
                m.Id = id;
                m.CX0 = p.CX0;
                m.CY0 = p.CY0;
                m.IsCircle = p.IsCircle;
                int layer = entries[j] & 31;
                m.LayerBit = 1 << layer;
                m.Mask = masks[layer];
            }
            n = k;
            // The first cell two ranges share starts at the larger of their starts on each axis:
            // ranges starting at (2,3) and (3,1) are taken in cell (3,3). Without that rule Touch
            // would run once per shared cell and report the same contact repeatedly.
            int cx = cell.X, cy = cell.Y;
            for (int i = 0; i < n - 1; i++)
            {
                ref var pa = ref members[i];
                for (int j = i + 1; j < n; j++)
                {
                    ref var pb = ref members[j];
                    // Most neighbours in a crowd are on layers that never meet (bullets and bullets): test that first.
                    if ((pa.Mask & pb.LayerBit) == 0) continue;
                    if (pa.MinX > pb.MaxX || pb.MinX > pa.MaxX || pa.MinY > pb.MaxY || pb.MinY > pa.MaxY) continue;
                    // A pair sharing several cells is taken only in the first of them.
                    if (cx != Math.Max(pa.CX0, pb.CX0) || cy != Math.Max(pa.CY0, pb.CY0)) continue;
                    if (pa.IsCircle && pb.IsCircle)
                    {
                        // Squared lengths spare a square root. For two circles this test is final,
                        // as the copied values are all it needs.
                        float dx = pa.Cx - pb.Cx, dy = pa.Cy - pb.Cy, r = pa.R + pb.R + Shapes2D.Epsilon;
                        if (dx * dx + dy * dy > r * r) continue;
                    }
                    int a = pa.Id, b = pb.Id;
                    // Colliders of the same object make no contact with each other. The check
                    // waits until the tests on the copied members have passed, since it reads
                    // another array.
                    if (objects[a] == objects[b]) continue;
                    if (!(pa.IsCircle && pb.IsCircle) && !ShapesOverlap(_colliders[a]!, _colliders[b]!)) continue;
                    Touch(a, b);
                }
            }
        }
    }

    /// <summary>
    /// Oversized colliders are in no grid cell, so each is tested against the whole live list,
    /// which also holds the other oversized ones.
    /// </summary>
    private void FindOversizedPairs()
    {
        var masks = LayerMasks;
        for (int k = 0; k < _oversizedCount; k++)
        {
            int o = _oversized[k];
            ref var po = ref _proxies[o];
            int maskO = masks[_objects[o]!.Layer];
            for (int i = 0; i < _liveCount; i++)
            {
                int b = _live[i];
                if (b == o) continue;
                ref var pb = ref _proxies[b];
                // Two oversized colliders meet in both passes, and the earlier one takes the pair:
                // with indices 0 and 2, k = 0 touches it and k = 2 skips it.
                if (pb.Oversized && pb.OversizedIndex < k) continue;
                if (po.MinX > pb.MaxX || pb.MinX > po.MaxX || po.MinY > pb.MaxY || pb.MinY > po.MaxY) continue;
                if (_objects[o] == _objects[b]) continue;
                if ((maskO & (1 << _objects[b]!.Layer)) == 0) continue;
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
        // One hash lookup serves both search and insertion. The ref points into the map's storage,
        // so the map must not change before slot is assigned; until then a new key maps to 0.
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairMap, key, out bool exists);
        if (exists)
        {
            ref var pair = ref _pairs[slot];
            // Stamped ahead of the early return below, or a pair without Stay listeners would be
            // ended by EndUntouchedPairs.
            pair.Stamp = _step;
            if (pair.Trigger != trigger)
            {
                // Became or stopped being a trigger: the old kind of contact ends, the new one begins.
                if (pair.Delivered) QueueEvent(EventKind.Exit, pair.Trigger, slot, pair.Gen, a, b);
                pair.Gen++;
                pair.Trigger = trigger;
                // Clearing this sends the pair to the Enter branch below, so the new kind of
                // contact begins with its own Enter.
                pair.Delivered = false;
            }
            if (pair.Delivered)
            {
                // Nobody listening for Stay on either object: nothing to queue.
                var stay = trigger ? ContactCallbacks.TriggerStay : ContactCallbacks.CollisionStay;
                if (((ListenersOf(_colliders[a]!) | ListenersOf(_colliders[b]!)) & stay) == 0) return;
                AddFound(EventKind.Stay, trigger, slot, pair.Gen, a, b);
            }
            else AddFound(EventKind.Enter, trigger, slot, pair.Gen, a, b);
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
        // Taken after the possible resize; a ref into the old array would write to memory the
        // table no longer uses.
        ref var np = ref _pairs[s];
        np.A = a;
        np.B = b;
        np.Stamp = _step;
        np.Gen++;
        np.Alive = true;
        np.Trigger = trigger;
        np.Delivered = false;
        // The slot goes to the head of both colliders' lists: if A's list began at slot 5 and this
        // is slot 8, NextA becomes 5 and FirstPair 8.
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
            // Read before RemovePair gives the slot back for reuse. A collider may be A in one
            // pair and B in the next, so the link is chosen pair by pair.
            int next = _pairs[s].A == id ? _pairs[s].NextA : _pairs[s].NextB;
            RemovePair(s);
            s = next;
        }
        _proxies[id].FirstPair = -1;
    }

    /// <summary>
    /// Takes the pair out of both lists and the map, then frees its slot. A and B must still be
    /// intact for that, as they name the lists and rebuild the key.
    /// </summary>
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

    /// <summary>
    /// The lists are singly linked, so this walks from the head and remembers the previous slot;
    /// its cost grows with the contacts of this one collider.
    /// </summary>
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
        // A pair already in the table but not yet Delivered counts as not touching.
        return _pairMap.TryGetValue(((long)x << 32) | (uint)y, out int s) && _pairs[s].Delivered;
    }

    private static bool ShapesOverlap(Collider2D a, Collider2D b)
    {
        // A circle's world shape is made in the proxy first and the collider's own fields may lag
        // behind, so both are refreshed before they are read.
        a.FreshShape();
        b.FreshShape();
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
        a.FreshShape();
        b.FreshShape();
        if (a._shape == ShapeKind.Circle && b._shape == ShapeKind.Circle)
            Shapes2D.CircleCircleManifold(a._worldCenter, a._worldRadius, b._worldCenter, b._worldRadius, out m);
        else if (a._shape == ShapeKind.Polygon && b._shape == ShapeKind.Circle)
            Shapes2D.PolygonCircleManifold(a.WorldPoly, b._worldCenter, b._worldRadius, out m);
        else if (a._shape == ShapeKind.Circle && b._shape == ShapeKind.Polygon)
        {
            Shapes2D.PolygonCircleManifold(b.WorldPoly, a._worldCenter, a._worldRadius, out m);
            // The polygon was passed first, so the normal came out from b toward a; negating it
            // restores the direction promised above.
            m.Normal = -m.Normal;
        }
        else if (a._shape == ShapeKind.Polygon && b._shape == ShapeKind.Polygon)
            Shapes2D.PolygonPolygonManifold(a.WorldPoly, b.WorldPoly, out m);
        else m = default;
    }
}
