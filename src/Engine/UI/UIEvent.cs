using Lanternfall.Engine.Core;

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
