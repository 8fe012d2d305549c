namespace Lanternfall.Engine.Core;

/// <summary>
/// Listeners in an array that is changed in place, except while being raised: a raise walks the array and count it
/// began with, so an addition then goes past its end (unseen), and a removal first copies the array (the raise keeps
/// the old one). The array a raise kept is taken back as the spare for the next such copy once no raise is running,
/// so a listener that leaves during every raise (a reload ending on the ammo change) allocates nothing.
/// </summary>
public struct ListenerList<T> where T : Delegate
{
    private T[]? _items, _spare, _retired;
    private int _count, _raising;
    // A raise is walking _items (a removal must copy it first).
    private bool _itemsRaised;

    public readonly int Count => _count;

    public void Add(T listener)
    {
        _items ??= new T[4];
        if (_count == _items.Length)
        {
            // The raise, if any, keeps the old array; the new one is no raise's.
            Array.Resize(ref _items, _count * 2);
            _itemsRaised = false;
        }
        _items[_count++] = listener;
    }

    /// <summary>Removes the first copy of <paramref name="listener"/> (<paramref name="last"/>: the last one, as a C#
    /// event does).</summary>
    public void Remove(T listener, bool last = false)
    {
        if (_items is null || _count == 0) return;
        int i = last ? Array.LastIndexOf(_items, listener, _count - 1, _count) : Array.IndexOf(_items, listener, 0, _count);
        if (i < 0) return;
        if (_raising > 0 && _itemsRaised)
        {
            var copy = _spare is { } s && s.Length >= _items.Length ? s : new T[_items.Length];
            _spare = null;
            Array.Copy(_items, copy, _count);
            _retired = _items;
            _items = copy;
            _itemsRaised = false;
        }
        Array.Copy(_items, i + 1, _items, i, _count - i - 1);
        _items[--_count] = null!;
    }

    public void Clear()
    {
        if (_items is null) return;
        if (_raising > 0 && _itemsRaised)
        {
            _retired = _items;
            _items = new T[_items.Length];
            _itemsRaised = false;
        }
        else Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>Starts a raise: call every one of the first Count items, then <see cref="EndRaise"/> (in a finally).</summary>
    public (T[] Items, int Count) BeginRaise()
    {
        _raising++;
        _itemsRaised = true;
        return (_items ?? [], _count);
    }

    public void EndRaise()
    {
        if (--_raising > 0) return;
        _itemsRaised = false;
        if (_retired is null) return;
        // No raise holds it now: the next copy is made in it.
        Array.Clear(_retired);
        _spare = _retired;
        _retired = null;
    }
}
