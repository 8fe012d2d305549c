using System.Runtime.CompilerServices;

namespace Lanternfall.Engine.Physics;

/// <summary>
/// Uniform grid of square cells, found through an open-addressing table keyed by the packed cell coordinates. Each
/// occupied cell lists the proxy ids overlapping it as a chain of nodes from one shared pool; cells and nodes are
/// recycled, so a world that keeps moving stops allocating once the pools have grown to its busiest moment.
/// </summary>
internal sealed class SpatialHashGrid
{
    internal struct Cell
    {
        public int X, Y;
        public int Head;                  // first node, -1 when empty
        public int Count;
    }

    private struct Slot
    {
        public long Key;
        public int Cell;                  // -1: empty slot
    }

    private Slot[] _slots;
    private int _slotMask;
    private int _used;

    private Cell[] _cells = new Cell[256];
    private int _cellHigh;
    private int[] _freeCells = new int[64];
    private int _freeCellCount;

    // Node pool: item id, next and previous node in the cell's chain, and the cell; free nodes chain through
    // NodeNext from _freeNode. The previous node and the cell let a holder of a node take it out in O(1).
    internal int[] NodeItem = new int[1024];
    internal int[] NodeNext = new int[1024];
    // The item's layer beside it, so a walk that wants only some layers need not fetch the item's record.
    internal int[] NodeLayer = new int[1024];
    private int[] _nodePrev = new int[1024];
    private int[] _nodeCell = new int[1024];
    private int _nodeHigh;
    private int _freeNode = -1;

    public SpatialHashGrid(float cellSize)
    {
        SetCellSize(cellSize);
        _slots = NewSlots(1024);
        _slotMask = 1023;
    }

    public float CellSize { get; private set; }

    public float InverseCellSize { get; private set; }

    /// <summary>Cells [0, CellHigh), of which those with Count 0 are free.</summary>
    internal Cell[] Cells => _cells;

    internal int CellHigh => _cellHigh;

    public int OccupiedCells => _used;

    public void SetCellSize(float cellSize)
    {
        if (!(cellSize > 0) || float.IsInfinity(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }

    /// <summary>Cell coordinate of a world coordinate, clamped so far-away objects stay representable.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ToCell(float v)
    {
        float c = MathF.Floor(v * InverseCellSize);
        if (c > 1e9f) return 1_000_000_000;
        if (c < -1e9f || float.IsNaN(c)) return -1_000_000_000;
        return (int)c;
    }

    /// <summary>Index of the occupied cell at (x, y), or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Find(int x, int y)
    {
        long key = Key(x, y);
        var slots = _slots;
        int i = Hash(key) & _slotMask;
        while (true)
        {
            ref var s = ref slots[i];
            if (s.Cell < 0) return -1;
            if (s.Key == key) return s.Cell;
            i = (i + 1) & _slotMask;
        }
    }

    /// <summary>Puts the id (on <paramref name="layer"/>) into the cell at (x, y), first in its chain; returns the
    /// node, for <see cref="RemoveNode"/>.</summary>
    public int Add(int id, int x, int y, int layer)
    {
        int ci = Find(x, y);
        if (ci < 0) ci = InsertCell(x, y);
        int node;
        if (_freeNode >= 0)
        {
            node = _freeNode;
            _freeNode = NodeNext[node];
        }
        else
        {
            if (_nodeHigh == NodeItem.Length)
            {
                int n = _nodeHigh * 2;
                Array.Resize(ref NodeItem, n);
                Array.Resize(ref NodeNext, n);
                Array.Resize(ref NodeLayer, n);
                Array.Resize(ref _nodePrev, n);
                Array.Resize(ref _nodeCell, n);
            }
            node = _nodeHigh++;
        }
        ref var cell = ref _cells[ci];
        NodeItem[node] = id;
        NodeLayer[node] = layer;
        NodeNext[node] = cell.Head;
        _nodePrev[node] = -1;
        _nodeCell[node] = ci;
        if (cell.Head >= 0) _nodePrev[cell.Head] = node;
        cell.Head = node;
        cell.Count++;
        return node;
    }

    /// <summary>Takes the id out of the cell at (x, y) by walking its chain.</summary>
    public void Remove(int id, int x, int y)
    {
        int ci = Find(x, y);
        if (ci < 0) return;
        for (int n = _cells[ci].Head; n >= 0; n = NodeNext[n])
        {
            if (NodeItem[n] != id) continue;
            RemoveNode(n);
            return;
        }
    }

    /// <summary>The node holding the id in the cell at (x, y), or -1.</summary>
    public int FindNode(int id, int x, int y)
    {
        int ci = Find(x, y);
        if (ci < 0) return -1;
        for (int n = _cells[ci].Head; n >= 0; n = NodeNext[n])
            if (NodeItem[n] == id) return n;
        return -1;
    }

    /// <summary>Takes out a node returned by <see cref="Add"/>, keeping the order of the rest of its chain.</summary>
    public void RemoveNode(int node)
    {
        int ci = _nodeCell[node];
        ref var cell = ref _cells[ci];
        int prev = _nodePrev[node], next = NodeNext[node];
        if (prev < 0) cell.Head = next;
        else NodeNext[prev] = next;
        if (next >= 0) _nodePrev[next] = prev;
        NodeNext[node] = _freeNode;
        _freeNode = node;
        if (--cell.Count == 0) RemoveCell(cell.X, cell.Y, ci);
    }

    private int InsertCell(int x, int y)
    {
        if ((_used + 1) * 2 > _slots.Length) Grow();
        int ci;
        if (_freeCellCount > 0) ci = _freeCells[--_freeCellCount];
        else
        {
            if (_cellHigh == _cells.Length) Array.Resize(ref _cells, _cells.Length * 2);
            ci = _cellHigh++;
        }
        ref var cell = ref _cells[ci];
        cell.X = x;
        cell.Y = y;
        cell.Head = -1;
        cell.Count = 0;
        Place(Key(x, y), ci);
        _used++;
        return ci;
    }

    private void Place(long key, int ci)
    {
        int i = Hash(key) & _slotMask;
        while (_slots[i].Cell >= 0) i = (i + 1) & _slotMask;
        _slots[i].Key = key;
        _slots[i].Cell = ci;
    }

    private void RemoveCell(int x, int y, int ci)
    {
        long key = Key(x, y);
        int i = Hash(key) & _slotMask;
        while (_slots[i].Key != key || _slots[i].Cell < 0) i = (i + 1) & _slotMask;
        // Backward-shift deletion keeps every probe chain unbroken without tombstones.
        int j = i;
        while (true)
        {
            j = (j + 1) & _slotMask;
            if (_slots[j].Cell < 0) break;
            int home = Hash(_slots[j].Key) & _slotMask;
            bool between = i <= j ? (home > i && home <= j) : (home > i || home <= j);
            if (between) continue;
            _slots[i] = _slots[j];
            i = j;
        }
        _slots[i].Cell = -1;
        _used--;
        if (_freeCellCount == _freeCells.Length) Array.Resize(ref _freeCells, _freeCellCount * 2);
        _freeCells[_freeCellCount++] = ci;
    }

    private void Grow() => Resize(_slots.Length * 2);

    private void Resize(int slots)
    {
        var old = _slots;
        _slots = NewSlots(slots);
        _slotMask = _slots.Length - 1;
        foreach (var s in old)
            if (s.Cell >= 0) Place(s.Key, s.Cell);
    }

    /// <summary>Room for <paramref name="items"/> (a power of two) over two cells each on average, and four
    /// overlaps each.</summary>
    public void Reserve(int items)
    {
        int cells = 2 * items;
        if (_cells.Length < cells) Array.Resize(ref _cells, cells);
        if (_freeCells.Length < cells) Array.Resize(ref _freeCells, cells);
        if (NodeItem.Length < 4 * items)
        {
            Array.Resize(ref NodeItem, 4 * items);
            Array.Resize(ref NodeNext, 4 * items);
            Array.Resize(ref NodeLayer, 4 * items);
            Array.Resize(ref _nodePrev, 4 * items);
            Array.Resize(ref _nodeCell, 4 * items);
        }
        if (_slots.Length < 2 * cells) Resize(2 * cells);
    }

    private static Slot[] NewSlots(int n)
    {
        var s = new Slot[n];
        for (int i = 0; i < n; i++) s[i].Cell = -1;
        return s;
    }

    public void Clear()
    {
        for (int i = 0; i < _slots.Length; i++) _slots[i].Cell = -1;
        _used = 0;
        _cellHigh = 0;
        _freeCellCount = 0;
        _nodeHigh = 0;
        _freeNode = -1;
    }
}
