namespace Lanternfall.Engine.Physics;

/// <summary>
/// Uniform grid of square cells keyed by the packed cell coordinates; each occupied cell lists the proxy ids that
/// overlap it. Cells are created on first use and recycled (with their item arrays) when they empty, so a world whose
/// objects keep moving settles into allocating nothing.
/// </summary>
internal sealed class SpatialHashGrid
{
    internal struct Cell
    {
        public int X, Y;
        public int[] Items;
        public int Count;
    }

    private readonly Dictionary<long, int> _map = new(1024);
    private Cell[] _cells = new Cell[256];
    private int _cellHigh;
    private int[] _freeCells = new int[64];
    private int _freeCount;

    public SpatialHashGrid(float cellSize) => SetCellSize(cellSize);

    public float CellSize { get; private set; }

    public float InverseCellSize { get; private set; }

    /// <summary>Cells [0, CellHigh) of which those with Count 0 are free.</summary>
    internal Cell[] Cells => _cells;

    internal int CellHigh => _cellHigh;

    public int OccupiedCells => _map.Count;

    public void SetCellSize(float cellSize)
    {
        if (!(cellSize > 0) || float.IsInfinity(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
    }

    public static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>Cell coordinate of a world coordinate, clamped so far-away objects stay representable.</summary>
    public int ToCell(float v)
    {
        float c = MathF.Floor(v * InverseCellSize);
        if (c > 1e9f) return 1_000_000_000;
        if (c < -1e9f || float.IsNaN(c)) return -1_000_000_000;
        return (int)c;
    }

    public bool TryGetCell(int x, int y, out int index) => _map.TryGetValue(Key(x, y), out index);

    public void Add(int id, int x, int y)
    {
        ref int slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_map, Key(x, y), out bool exists);
        if (!exists) slot = NewCell(x, y);
        ref var cell = ref _cells[slot];
        if (cell.Count == cell.Items.Length) Array.Resize(ref cell.Items, cell.Items.Length * 2);
        cell.Items[cell.Count++] = id;
    }

    public void Remove(int id, int x, int y)
    {
        long key = Key(x, y);
        if (!_map.TryGetValue(key, out int index)) return;
        ref var cell = ref _cells[index];
        var items = cell.Items;
        for (int i = 0; i < cell.Count; i++)
        {
            if (items[i] != id) continue;
            items[i] = items[--cell.Count];
            break;
        }
        if (cell.Count > 0) return;
        _map.Remove(key);
        if (_freeCount == _freeCells.Length) Array.Resize(ref _freeCells, _freeCount * 2);
        _freeCells[_freeCount++] = index;
    }

    private int NewCell(int x, int y)
    {
        int index;
        if (_freeCount > 0) index = _freeCells[--_freeCount];
        else
        {
            if (_cellHigh == _cells.Length) Array.Resize(ref _cells, _cells.Length * 2);
            index = _cellHigh++;
            _cells[index].Items = new int[4];
        }
        ref var cell = ref _cells[index];
        cell.X = x;
        cell.Y = y;
        cell.Count = 0;
        return index;
    }

    public void Clear()
    {
        _map.Clear();
        for (int i = 0; i < _cellHigh; i++) _cells[i].Count = 0;
        _freeCount = 0;
        for (int i = _cellHigh - 1; i >= 0; i--)
        {
            if (_freeCount == _freeCells.Length) Array.Resize(ref _freeCells, _freeCount * 2);
            _freeCells[_freeCount++] = i;
        }
    }
}
