namespace Lanternfall.Game.UI;

/// <summary>
/// Temporary stand-in for the process-wide notification bus, with the same call shapes
/// (handler of sender and argument, post with name, sender and argument). Replaced by the bus when it lands.
/// </summary>
internal static class LocalizationNotifications
{
    private static readonly Dictionary<string, List<Action<object?, object?>>> s_observers = new(StringComparer.Ordinal);

    public static void AddObserver(Action<object?, object?> handler, string notificationName)
    {
        if (!s_observers.TryGetValue(notificationName, out var list)) s_observers[notificationName] = list = new();
        if (!list.Contains(handler)) list.Add(handler);
    }

    public static void RemoveObserver(Action<object?, object?> handler, string notificationName)
    {
        if (s_observers.TryGetValue(notificationName, out var list)) list.Remove(handler);
    }

    public static void PostNotification(string notificationName, object? sender, object? args)
    {
        if (!s_observers.TryGetValue(notificationName, out var list) || list.Count == 0) return;
        // A handler may add or remove observers; this delivery goes to the list as it was.
        var snapshot = list.ToArray();
        foreach (var handler in snapshot) handler(sender, args);
    }

    public static void Clear() => s_observers.Clear();
}
