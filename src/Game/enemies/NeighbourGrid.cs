using System.Numerics;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// A uniform grid over the monsters of one steering frame: cells keyed by packed cell coordinates, hashed into a
/// power-of-two bucket table with chained entries. Rebuilt from scratch each steering frame (O(n)), queried once per
/// monster over the 3×3 cells around it. The arrays only grow, so steady-state steering allocates nothing.
/// </summary>
internal sealed class NeighbourGrid
{
    private int[] _head = new int[2048];
    private int[] _next = new int[1024];
    private int[] _id = new int[1024];
    private long[] _cell = new long[1024];
    private Vector2[] _pos = new Vector2[1024];
    private float[] _radius = new float[1024];
    private int _count;
    private int _mask;
    private float _cellSize = 1f, _inv = 1f;
    private float _maxRadius;
    private float _queryRadius;

    public int Count => _count;

    public void Begin(int capacity)
    {
        if (_next.Length < capacity)
        {
            int n = Math.Max(capacity, _next.Length * 2);
            _next = new int[n];
            _id = new int[n];
            _cell = new long[n];
            _pos = new Vector2[n];
            _radius = new float[n];
        }
        int buckets = 1024;
        while (buckets < capacity * 2) buckets <<= 1;
        if (_head.Length < buckets) _head = new int[buckets];
        _mask = buckets - 1;
        _count = 0;
        _maxRadius = 0f;
        _queryRadius = 0f;
    }

    /// <summary>An entry with a body of <paramref name="radius"/> that will search a circle of
    /// <paramref name="queryRadius"/> around itself.</summary>
    public void Add(int id, Vector2 pos, float radius, float queryRadius)
    {
        if (queryRadius > _queryRadius) _queryRadius = queryRadius;
        int k = _count++;
        _id[k] = id;
        _pos[k] = pos;
        _radius[k] = radius;
        if (radius > _maxRadius) _maxRadius = radius;
    }

    public void Build()
    {
        // Cells as large as the farthest reach of an overlap, so the 3×3 block around a monster covers every candidate.
        _cellSize = MathF.Max(_queryRadius + _maxRadius, 0.01f);
        _inv = 1f / _cellSize;
        Array.Fill(_head, -1, 0, _mask + 1);
        for (int k = 0; k < _count; k++)
        {
            var p = _pos[k];
            long key = Key(CellOf(p.X), CellOf(p.Y));
            _cell[k] = key;
            int b = Bucket(key);
            _next[k] = _head[b];
            _head[b] = k;
        }
    }

    /// <summary>The id of the entry other than <paramref name="self"/> whose circle overlaps the circle of
    /// <paramref name="radius"/> around <paramref name="pos"/> the most deeply (nearest centre for its reach), or −1.
    /// The radius must not exceed the largest query radius given to <see cref="Add"/>. Ties go to the entry met first.</summary>
    public int FindNearestOverlap(int self, Vector2 pos, float radius)
    {
        int cx = CellOf(pos.X), cy = CellOf(pos.Y);
        int best = -1;
        float bestDepth = 0f;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                long key = Key(cx + dx, cy + dy);
                for (int k = _head[Bucket(key)]; k >= 0; k = _next[k])
                {
                    if (_cell[k] != key || _id[k] == self) continue;
                    float reach = radius + _radius[k];
                    float depth = reach * reach - Vector2.DistanceSquared(_pos[k], pos);
                    if (depth > bestDepth)
                    {
                        bestDepth = depth;
                        best = _id[k];
                    }
                }
            }
        }
        return best;
    }

    private int CellOf(float v) => (int)MathF.Floor(v * _inv);

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private int Bucket(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40) & _mask;
    }
}
