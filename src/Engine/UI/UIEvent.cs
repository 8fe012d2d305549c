namespace Lanternfall.Engine.UI;

/// <summary>
/// A list of listeners raised by a control (click, value changed, end edit). Listeners added or removed while it
/// is raised take effect from the next raise. Raising allocates nothing, and neither do adding and removing once
/// the list has room (screens that come and go re-subscribe on every visit).
/// </summary>
public sealed class UIEvent
{
    private ListenerList<Action> _listeners;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var (items, count) = _listeners.BeginRaise();
        try
        {
            for (int i = 0; i < count; i++) items[i]();
        }
        finally { _listeners.EndRaise(); }
    }
}

/// <inheritdoc cref="UIEvent"/>
public sealed class UIEvent<T>
{
    private ListenerList<Action<T>> _listeners;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var (items, count) = _listeners.BeginRaise();
        try
        {
            for (int i = 0; i < count; i++) items[i](value);
        }
        finally { _listeners.EndRaise(); }
    }
}

/// <summary>
/// Listeners in an array that is changed in place, except while being raised: a raise walks the array and count it
/// began with, so an addition then goes past its end (unseen), and a removal first copies the array (the raise keeps
/// the old one).
/// </summary>
internal struct ListenerList<T> where T : Delegate
{
    private T[]? _items;
    private int _count, _raising;

    public readonly int Count => _count;

    public void Add(T listener)
    {
        _items ??= new T[4];
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = listener;
    }

    public void Remove(T listener)
    {
        if (_items is null) return;
        int i = Array.IndexOf(_items, listener, 0, _count);
        if (i < 0) return;
        if (_raising > 0) _items = (T[])_items.Clone();
        Array.Copy(_items, i + 1, _items, i, _count - i - 1);
        _items[--_count] = null!;
    }

    public void Clear()
    {
        if (_items is null) return;
        if (_raising > 0) _items = new T[_items.Length];
        else Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public (T[] Items, int Count) BeginRaise()
    {
        _raising++;
        return (_items ?? [], _count);
    }

    public void EndRaise() => _raising--;
}
