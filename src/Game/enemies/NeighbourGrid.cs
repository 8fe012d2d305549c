using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// A uniform grid over the monsters of one steering frame, rebuilt from scratch each steering frame (O(n + cells)):
/// a dense array of cells over the box the monsters occupy, entries sorted by cell in row order (a counting sort), so
/// the cells a query's reach touches in one row are one contiguous run of entries. Cells are as large as the usual
/// reach, so a query reads about three short runs. The sorted entries are kept as separate arrays of x, y, radius
/// and id, so a run is tested four entries at a time. The arrays only grow, so steady-state steering allocates
/// nothing.
/// </summary>
internal sealed class NeighbourGrid
{
    private struct Entry
    {
        public Vector2 Pos;
        public float Radius;
        public int Id;
    }

    // More cells than this per entry (a monster far from the others) make the cells coarser instead.
    private const int CellsPerEntry = 8;
    private const int MinCells = 4096;

    private Entry[] _added = new Entry[1024];
    // The sorted entries, one array per field (padded by a vector's width so a run's last block may read past it).
    private float[] _xs = new float[1024 + Pad], _ys = new float[1024 + Pad], _rs = new float[1024 + Pad];
    private int[] _ids = new int[1024 + Pad];
    private const int Pad = 4;
    private int[] _cellOf = new int[1024];
    private int[] _start = new int[MinCells + 1];
    private int _count;
    private int _w, _h;
    private float _minX, _minY, _maxX, _maxY;
    private float _inv = 1f;
    private float _maxRadius;
    private float _usualQuery;

    public int Count => _count;

    /// <summary>Starts a build; <paramref name="usualQuery"/> is the query radius most entries will use (it sets the
    /// cell size; larger queries visit more cells).</summary>
    public void Begin(int capacity, float usualQuery)
    {
        if (_added.Length < capacity) Grow(Math.Max(capacity, _added.Length * 2));
        _count = 0;
        _maxRadius = 0f;
        _usualQuery = usualQuery;
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
    }

    /// <summary>An entry with a body of <paramref name="radius"/>; one at a position that is not finite is left out.</summary>
    public void Add(int id, Vector2 pos, float radius)
    {
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) return;
        if (_count == _added.Length) Grow(_count * 2);
        if (radius > _maxRadius) _maxRadius = radius;
        if (pos.X < _minX) _minX = pos.X;
        if (pos.X > _maxX) _maxX = pos.X;
        if (pos.Y < _minY) _minY = pos.Y;
        if (pos.Y > _maxY) _maxY = pos.Y;
        _added[_count++] = new Entry { Pos = pos, Radius = radius, Id = id };
    }

    // Only between builds' entries: a grid that meets more entries than its capacity grows instead of failing.
    private void Grow(int n)
    {
        Array.Resize(ref _added, n);
        _xs = new float[n + Pad];
        _ys = new float[n + Pad];
        _rs = new float[n + Pad];
        _ids = new int[n + Pad];
        _cellOf = new int[n];
    }

    public void Build()
    {
        if (_count == 0)
        {
            _w = _h = 0;
            return;
        }
        // Cells as large as the usual farthest reach of an overlap: such a query touches about 3×3 cells.
        float cell = MathF.Max(_usualQuery + _maxRadius, 0.01f);
        long limit = Math.Max(MinCells, (long)_count * CellsPerEntry);
        while (true)
        {
            _inv = 1f / cell;
            double w = Math.Floor((_maxX - _minX) * (double)_inv) + 1, h = Math.Floor((_maxY - _minY) * (double)_inv) + 1;
            if (w * h <= limit)
            {
                _w = (int)w;
                _h = (int)h;
                break;
            }
            cell *= 2f;
        }
        int cells = _w * _h;
        if (_start.Length < cells + 1) _start = new int[Math.Max(cells + 1, _start.Length * 2)];
        var start = _start;
        Array.Clear(start, 0, cells + 1);
        var added = _added;
        for (int k = 0; k < _count; k++)
        {
            var p = added[k].Pos;
            int c = Row(p.Y) * _w + Column(p.X);
            _cellOf[k] = c;
            start[c]++;
        }
        // Running totals: start[c] is the end of cell c's run; placing the entries from the last down leaves it at the
        // run's beginning, with each cell's entries in the order they were added.
        for (int c = 1; c < cells; c++) start[c] += start[c - 1];
        start[cells] = _count;
        var xs = _xs;
        var ys = _ys;
        var rs = _rs;
        var ids = _ids;
        for (int k = _count - 1; k >= 0; k--)
        {
            int at = --start[_cellOf[k]];
            ref var e = ref added[k];
            xs[at] = e.Pos.X;
            ys[at] = e.Pos.Y;
            rs[at] = e.Radius;
            ids[at] = e.Id;
        }
    }

    /// <summary>The id of the entry other than <paramref name="self"/> whose circle overlaps the circle of
    /// <paramref name="radius"/> around <paramref name="pos"/> the most deeply (nearest centre for its reach), or −1.
    /// Ties go to the entry met first (rows upward, cells of a row left to right, a cell's entries in the order they
    /// were added); <paramref name="bestDepth"/> carries the depth to beat across grids (0 at first).</summary>
    public int FindNearestOverlap(int self, Vector2 pos, float radius, ref float bestDepth)
    {
        float far = radius + _maxRadius;
        if (_count == 0 || !float.IsFinite(far) || !float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) return -1;
        float fx0 = (pos.X - far - _minX) * _inv, fx1 = (pos.X + far - _minX) * _inv;
        float fy0 = (pos.Y - far - _minY) * _inv, fy1 = (pos.Y + far - _minY) * _inv;
        if (fx1 < 0f || fy1 < 0f || fx0 >= _w || fy0 >= _h) return -1;
        int x0 = Math.Max(0, (int)fx0), x1 = Math.Min(_w - 1, (int)fx1);
        int y0 = Math.Max(0, (int)fy0), y1 = Math.Min(_h - 1, (int)fy1);
        int best = -1;
        var start = _start;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * _w;
            best = SearchRun(start[row + x0], start[row + x1 + 1], self, pos, radius, ref bestDepth, best);
        }
        return best;
    }

    // The deepest overlap in sorted entries [k, end) deeper than bestDepth, the first met on ties. Four entries at a
    // time: a block in which none beats the depth so far (the usual case) costs a few vector operations; one that
    // has a candidate is walked entry by entry with the very same arithmetic.
    private int SearchRun(int k, int end, int self, Vector2 pos, float radius, ref float bestDepth, int best)
    {
        ref float x0 = ref MemoryMarshal.GetArrayDataReference(_xs);
        ref float y0 = ref MemoryMarshal.GetArrayDataReference(_ys);
        ref float r0 = ref MemoryMarshal.GetArrayDataReference(_rs);
        ref int id0 = ref MemoryMarshal.GetArrayDataReference(_ids);
        if (Vector128.IsHardwareAccelerated)
        {
            var px = Vector128.Create(pos.X);
            var py = Vector128.Create(pos.Y);
            var pr = Vector128.Create(radius);
            var me = Vector128.Create(self);
            for (; k < end; k += 4)
            {
                var dx = Vector128.LoadUnsafe(ref x0, (nuint)k) - px;
                var dy = Vector128.LoadUnsafe(ref y0, (nuint)k) - py;
                var reach = Vector128.LoadUnsafe(ref r0, (nuint)k) + pr;
                var depth = reach * reach - (dx * dx + dy * dy);
                var take = Vector128.GreaterThan(depth, Vector128.Create(bestDepth))
                    & ~Vector128.Equals(Vector128.LoadUnsafe(ref id0, (nuint)k), me).AsSingle();
                uint bits = take.ExtractMostSignificantBits();
                // Lanes past the run's end belong to the next cells (or the padding): they never count.
                int left = end - k;
                if (left < 4) bits &= (1u << left) - 1;
                if (bits == 0) continue;
                for (int j = 0; j < 4; j++)
                {
                    if ((bits & (1u << j)) == 0) continue;
                    float d = depth.GetElement(j);
                    if (d > bestDepth)
                    {
                        bestDepth = d;
                        best = Unsafe.Add(ref id0, k + j);
                    }
                }
            }
            return best;
        }
        for (; k < end; k++)
        {
            float dx = Unsafe.Add(ref x0, k) - pos.X, dy = Unsafe.Add(ref y0, k) - pos.Y;
            float reach = radius + Unsafe.Add(ref r0, k);
            float depth = reach * reach - (dx * dx + dy * dy);
            if (depth > bestDepth && Unsafe.Add(ref id0, k) != self)
            {
                bestDepth = depth;
                best = Unsafe.Add(ref id0, k);
            }
        }
        return best;
    }

    private int Column(float x) => Math.Min(_w - 1, (int)((x - _minX) * _inv));

    private int Row(float y) => Math.Min(_h - 1, (int)((y - _minY) * _inv));
}
