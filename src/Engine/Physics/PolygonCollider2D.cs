using System.Numerics;

namespace Lanternfall.Engine.Physics;

/// <summary>
/// One or more closed paths of local-space points (plus <see cref="Collider2D.Offset"/>), turned and scaled with the
/// object. Paths may be replaced at any time, e.g. every frame for a collider that follows a line; a path is copied,
/// and its storage reused, so replacing paths of the same size allocates nothing. Containment is even-odd, so a path
/// inside another cuts a hole. A collider without paths touches nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[][] _paths = [];
    private int[] _lengths = [];
    private int _pathCount;

    public int PathCount
    {
        get => _pathCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsurePaths(value);
            for (int i = _pathCount; i < value; i++) _lengths[i] = 0;
            _pathCount = value;
            ShapeChanged();
        }
    }

    /// <summary>The first path (empty when there is none); setting it makes it the only path.</summary>
    public Vector2[] Points
    {
        get => _pathCount == 0 ? [] : _paths[0].AsSpan(0, _lengths[0]).ToArray();
        set
        {
            PathCount = 1;
            SetPath(0, value);
        }
    }

    public int GetTotalPointCount()
    {
        int n = 0;
        for (int i = 0; i < _pathCount; i++) n += _lengths[i];
        return n;
    }

    /// <summary>Replaces path <paramref name="index"/>, growing <see cref="PathCount"/> when needed.</summary>
    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= _pathCount)
        {
            EnsurePaths(index + 1);
            for (int i = _pathCount; i <= index; i++) _lengths[i] = 0;
            _pathCount = index + 1;
        }
        ref var path = ref _paths[index];
        if (path is null || path.Length < points.Length) path = new Vector2[Math.Max(points.Length, 4)];
        points.CopyTo(path);
        _lengths[index] = points.Length;
        ShapeChanged();
    }

    public void SetPath(int index, Vector2[] points) => SetPath(index, (ReadOnlySpan<Vector2>)points);

    /// <summary>Copies path <paramref name="index"/> into <paramref name="results"/> (cleared first); returns its length.</summary>
    public int GetPath(int index, List<Vector2> results)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_pathCount, nameof(index));
        results.Clear();
        for (int i = 0; i < _lengths[index]; i++) results.Add(_paths[index][i]);
        return _lengths[index];
    }

    public ReadOnlySpan<Vector2> GetPath(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_pathCount, nameof(index));
        return _paths[index].AsSpan(0, _lengths[index]);
    }

    private void EnsurePaths(int count)
    {
        if (_paths.Length >= count) return;
        int n = Math.Max(count, _paths.Length * 2);
        Array.Resize(ref _paths, n);
        Array.Resize(ref _lengths, n);
    }

    internal override void BuildWorldShape(in Matrix3x2 toWorld, Vector2 scale)
    {
        SetWorldPolygonPathCount(_pathCount, GetTotalPointCount());
        int w = 0;
        var o = Offset;
        for (int p = 0; p < _pathCount; p++)
        {
            _worldStarts[p] = w;
            var src = _paths[p];
            for (int i = 0; i < _lengths[p]; i++) _worldVerts[w++] = Vector2.Transform(src[i] + o, toWorld);
        }
        _worldStarts[_pathCount] = w;
        FinishPolygonBounds();
    }
}
