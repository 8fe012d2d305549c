using System.Numerics;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// A uniform grid over the monsters of one steering frame, rebuilt from scratch each steering frame (O(n + cells)):
/// a dense array of cells over the box the monsters occupy, entries sorted by cell in row order (a counting sort), so
/// the cells a query's reach touches in one row are one contiguous run of entries. Cells are as large as the usual
/// reach, so a query reads about three short runs. The arrays only grow, so steady-state steering allocates nothing.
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
    private Entry[] _sorted = new Entry[1024];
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
        _sorted = new Entry[n];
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
        var sorted = _sorted;
        for (int k = _count - 1; k >= 0; k--) sorted[--start[_cellOf[k]]] = added[k];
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
        var sorted = _sorted;
        var start = _start;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * _w;
            int end = start[row + x1 + 1];
            for (int k = start[row + x0]; k < end; k++)
            {
                ref var e = ref sorted[k];
                float reach = radius + e.Radius;
                float depth = reach * reach - Vector2.DistanceSquared(e.Pos, pos);
                if (depth > bestDepth && e.Id != self)
                {
                    bestDepth = depth;
                    best = e.Id;
                }
            }
        }
        return best;
    }

    private int Column(float x) => Math.Min(_w - 1, (int)((x - _minX) * _inv));

    private int Row(float y) => Math.Min(_h - 1, (int)((y - _minY) * _inv));
}
