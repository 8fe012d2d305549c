using Lanternfall.Engine;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core;

public enum NotificationType
{
    Normal = 0,
    Persistent = 1,
}

/// <summary>
/// The host's synchronous bus (each host gets its own; it is cleared when the host closes). A post calls every observer on the poster's stack before it returns:
/// sender-specific observers before any-sender ones, the normal table before the persistent one.
/// Lists are copied only when they change during their own delivery, so a delivery in progress always sees the
/// list as it was when it began and posting allocates nothing.
/// </summary>
public sealed class NotificationCenter
{
    public static NotificationCenter instance => s_instance.Value;

    private static readonly HostLocal<NotificationCenter> s_instance = new(static () =>
    {
        var center = new NotificationCenter();
        HostContext.Current.OnClose(center.ClearAll);
        return center;
    });

    // name → sender key → handlers. Sender keys compare by identity; the center itself keys the any-sender list.
    private readonly Dictionary<string, Dictionary<object, List<Action<object?, object?>>>> _table = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<object, List<Action<object?, object?>>>> _persistentTable = new(StringComparer.Ordinal);
    private readonly HashSet<List<Action<object?, object?>>> _invoking = new(ReferenceEqualityComparer.Instance);

    // Handlers registered per name, both tables and all senders together; and a version bumped whenever a name
    // gains its first one, so a poster's remembered "nobody listens" holds until then.
    private readonly Dictionary<string, int> _observerCount = new(256, StringComparer.Ordinal); // room for every name: no growth in play
    private int _addedVersion;

    private NotificationCenter() { }

    /// <summary>Whether any observer, of any sender, in either table, is registered under the name.</summary>
    public bool HasObservers(string notificationName)
        => _observerCount.TryGetValue(notificationName, out int n) && n > 0;

    private void Counted(string name, int change)
    {
        ref int n = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_observerCount, name, out _);
        if (n <= 0 && n + change > 0) _addedVersion++;
        n += change;
    }

    /// <summary>Whether a post of the name could reach an observer, remembered in <paramref name="memo"/> until some
    /// name gains its first observer: a poster that posts on every hit pays two reads while nobody listens. After a
    /// removal it may still say yes; the post then finds nobody, as it would have.</summary>
    public bool MayDeliver(string notificationName, ref ListenMemo memo)
    {
        if (!ReferenceEquals(memo.Center, this) || memo.Version != _addedVersion)
        {
            memo.Center = this;
            memo.Version = _addedVersion;
            memo.Heard = HasObservers(notificationName);
        }
        return memo.Heard;
    }

    public void AddObserver(Action<object?, object?>? handler, string? notificationName)
        => AddObserver(handler, notificationName, null, NotificationType.Normal);

    public void AddObserver(Action<object?, object?>? handler, string? notificationName, NotificationType type)
        => AddObserver(handler, notificationName, null, type);

    public void AddObserver(Action<object?, object?>? handler, string? notificationName, object? sender)
        => AddObserver(handler, notificationName, sender, NotificationType.Normal);

    public void AddObserver(Action<object?, object?>? handler, string? notificationName, object? sender, NotificationType type)
    {
        if (handler is null)
        {
            EngineLog.Error("Can't add a null event handler for notification, " + notificationName);
            return;
        }
        if (string.IsNullOrEmpty(notificationName))
        {
            EngineLog.Error("Can't observe an unnamed notification");
            return;
        }

        var table = type == NotificationType.Persistent ? _persistentTable : _table;
        if (!table.TryGetValue(notificationName, out var subTable))
        {
            subTable = new Dictionary<object, List<Action<object?, object?>>>(ReferenceEqualityComparer.Instance);
            table.Add(notificationName, subTable);
        }
        object key = sender ?? this;
        if (!subTable.TryGetValue(key, out var list))
        {
            list = new List<Action<object?, object?>>();
            subTable.Add(key, list);
        }
        if (list.Contains(handler)) return;
        if (_invoking.Contains(list))
        {
            list = new List<Action<object?, object?>>(list);
            subTable[key] = list;
        }
        list.Add(handler);
        Counted(notificationName, +1);
    }

    public void RemoveObserver(Action<object?, object?>? handler, string? notificationName)
        => RemoveObserver(handler, notificationName, null);

    /// <summary>Removes the handler from both tables. Unknown names, senders and handlers are ignored silently.</summary>
    public void RemoveObserver(Action<object?, object?>? handler, string? notificationName, object? sender)
    {
        if (handler is null)
        {
            EngineLog.Error("Can't remove a null event handler for notification, " + notificationName);
            return;
        }
        if (string.IsNullOrEmpty(notificationName))
        {
            EngineLog.Error("A notification name is required to stop observation");
            return;
        }
        object key = sender ?? this;
        RemoveFrom(_table, handler, notificationName, key);
        RemoveFrom(_persistentTable, handler, notificationName, key);
    }

    private void RemoveFrom(Dictionary<string, Dictionary<object, List<Action<object?, object?>>>> table,
        Action<object?, object?> handler, string notificationName, object key)
    {
        if (!table.TryGetValue(notificationName, out var subTable)) return;
        if (!subTable.TryGetValue(key, out var list)) return;
        int index = list.IndexOf(handler);
        if (index < 0) return;
        // Empty lists and maps stay: the same observers usually come back (states re-entered, objects reused).
        if (_invoking.Contains(list))
        {
            list = new List<Action<object?, object?>>(list);
            subTable[key] = list;
        }
        list.RemoveAt(index);
        Counted(notificationName, -1);
    }

    public void PostNotification(string? notificationName) => PostNotification(notificationName, null, null);

    public void PostNotification(string? notificationName, object? sender) => PostNotification(notificationName, sender, null);

    public void PostNotification(string? notificationName, object? sender, object? e)
    {
        if (string.IsNullOrEmpty(notificationName))
        {
            EngineLog.Error("A notification name is required");
            return;
        }
        Deliver(_table, notificationName, sender, e);
        Deliver(_persistentTable, notificationName, sender, e);
    }

    private void Deliver(Dictionary<string, Dictionary<object, List<Action<object?, object?>>>> table,
        string notificationName, object? sender, object? e)
    {
        if (!table.TryGetValue(notificationName, out var subTable)) return;
        // The any-sender list is looked up only after the sender's list has run, as the sender's handlers left it.
        if (sender is not null && sender != (object)this && subTable.TryGetValue(sender, out var senderList)) Invoke(senderList, sender, e);
        if (subTable.TryGetValue(this, out var anyList)) Invoke(anyList, sender, e);
    }

    private void Invoke(List<Action<object?, object?>> list, object? sender, object? e)
    {
        // Only the outermost delivery of a list clears its mark, so a nested post of the same name cannot expose
        // the outer delivery to in-place edits.
        bool marked = _invoking.Add(list);
        try
        {
            for (int i = 0; i < list.Count; i++) list[i](sender, e);
        }
        finally
        {
            if (marked) _invoking.Remove(list);
        }
    }

    /// <summary>Drops every normal registration (scene changes, logout); persistent observers stay. A list being
    /// delivered is only detached, so that delivery still finishes as it began.</summary>
    public void Clear()
    {
        foreach (var (name, subTable) in _table)
        {
            foreach (var list in subTable.Values)
            {
                Counted(name, -list.Count);
                if (!_invoking.Contains(list)) list.Clear();
            }
            subTable.Clear();
        }
        _table.Clear();
    }

    /// <summary>Drops every observer, persistent ones too (the host is closing).</summary>
    private void ClearAll()
    {
        Clear();
        foreach (var subTable in _persistentTable.Values) subTable.Clear();
        _persistentTable.Clear();
        _observerCount.Clear();
    }

    internal int InvokingCount => _invoking.Count;
}

/// <summary>A poster's remembered answer of <see cref="NotificationCenter.MayDeliver"/> for one name.</summary>
public struct ListenMemo
{
    internal NotificationCenter? Center;
    internal int Version;
    internal bool Heard;
}
