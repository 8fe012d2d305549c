using System.Collections;
using System.Runtime.InteropServices;

namespace Lanternfall.Game.Core;

/// <summary>
/// The handed-out instances of a pool, oldest first, with removal of any of them in constant time: a removed entry
/// leaves a hole that walks skip, and holes are squeezed out when the list is full (or before an access by index). The order of the others never changes, so "oldest first" and "first found wins" stay true
/// with thousands of instances coming and going every second. Allocation-free once grown.
/// </summary>
public sealed class PoolList<T> : IReadOnlyList<T> where T : class
{
    private struct Entry
    {
        public T? Item;
    }

    // Walks read only the items; each position's node lies beside it in a parallel array.
    private Entry[] _items = new Entry[16];
    private int[] _nodeAt = new int[16];
    private int _head, _end, _holes;
    private int _walks;                 // walks under way: no squeezing while one is, so positions hold

    // Item → a node that keeps its position and never moves: squeezing rewrites the nodes (a small array) instead
    // of the map, which thousands of moved instances would each have to look up again.
    private readonly Dictionary<T, int> _nodeOf = new(ReferenceEqualityComparer.Instance);
    private int[] _positions = new int[16];
    private int[] _freeNodes = new int[16];
    private int _freeCount, _nodeCount;

    public int Count => _end - _head - _holes;

    public bool Contains(T item) => _nodeOf.Count > 0 && _nodeOf.ContainsKey(item);

    /// <summary>The <paramref name="index"/>-th instance, oldest first.</summary>
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            if (_holes == 0) return _items[_head + index].Item!;
            if (_walks == 0)
            {
                Compact();
                return _items[index].Item!;
            }
            for (int i = _head; ; i++)
                if (_items[i].Item is { } item && index-- == 0) return item;
        }
    }

    public void Add(T item)
    {
        ref int nodeRef = ref CollectionsMarshal.GetValueRefOrAddDefault(_nodeOf, item, out bool exists);
        if (exists) return;
        int node = _freeCount > 0 ? _freeNodes[--_freeCount] : NewNode();
        nodeRef = node;
        if (_end == _items.Length)
        {
            // Squeeze when a quarter is free, else grow: either way a slot costs constant time on average.
            if (_walks == 0 && (_holes + _head) * 4 >= _items.Length) Compact();
            else
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _nodeAt, _items.Length);
            }
        }
        _positions[node] = _end;
        _nodeAt[_end] = node;
        _items[_end++].Item = item;
    }

    private int NewNode()
    {
        if (_nodeCount == _positions.Length)
        {
            Array.Resize(ref _positions, _nodeCount * 2);
            Array.Resize(ref _freeNodes, _nodeCount * 2);
        }
        return _nodeCount++;
    }

    public bool Remove(T item)
    {
        if (_nodeOf.Count == 0 || !_nodeOf.Remove(item, out int node)) return false;
        int slot = _positions[node];
        _freeNodes[_freeCount++] = node;
        _items[slot].Item = null;
        if (slot == _head)
        {
            _head++;
            while (_head < _end && _items[_head].Item is null)
            {
                _head++;
                _holes--;
            }
        }
        else if (slot == _end - 1)
        {
            _end--;
            while (_end > _head && _items[_end - 1].Item is null)
            {
                _end--;
                _holes--;
            }
        }
        else _holes++;
        if (_head == _end) _head = _end = 0;
        return true;
    }

    /// <summary>The oldest instance; none when empty. (Removal moves the start past holes, so it is never one.)</summary>
    public T? First => _head < _end ? _items[_head].Item : null;

    /// <summary>The newest instance; none when empty.</summary>
    public T? Last => _head < _end ? _items[_end - 1].Item : null;

    /// <summary>Takes out and returns the oldest instance; none when empty.</summary>
    public T? RemoveFirst()
    {
        var first = First;
        if (first is not null) Remove(first);
        return first;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _end);
        _nodeOf.Clear();
        _head = _end = _holes = 0;
        _freeCount = _nodeCount = 0;
    }

    private void Compact()
    {
        var items = _items;
        var nodeAt = _nodeAt;
        var positions = _positions;
        int w = 0;
        for (int r = _head; r < _end; r++)
        {
            var item = items[r].Item;
            if (item is null) continue;
            if (w != r)
            {
                items[w].Item = item;
                int node = nodeAt[r];
                nodeAt[w] = node;
                positions[node] = w;
            }
            w++;
        }
        Array.Clear(_items, w, _end - w);
        _head = 0;
        _end = w;
        _holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the instances oldest first, skipping holes. Instances removed during the walk are skipped;
    /// ones added during it are not visited. The list is not squeezed until the walk is disposed (foreach does).</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly PoolList<T> _list;
        private readonly int _end;
        private int _i;
        private T? _current;
        private bool _open;

        internal Enumerator(PoolList<T> list)
        {
            _list = list;
            _end = list._end;
            _i = list._head - 1;
            _current = null;
            _open = true;
            list._walks++;
        }

        public readonly T Current => _current!;

        readonly object IEnumerator.Current => _current!;

        public bool MoveNext()
        {
            var items = _list._items;
            int end = Math.Min(_end, _list._end);
            while (++_i < end)
            {
                var item = items[_i].Item;
                if (item is null) continue;
                _current = item;
                return true;
            }
            _current = null;
            return false;
        }

        public void Reset() => _i = _list._head - 1;

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            _list._walks--;
        }
    }
}
