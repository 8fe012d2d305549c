/*
 * Forwards each call to the current host's notification center, so posts and registrations meet
 * only within one host.
 */
namespace Lanternfall.Game.Core;

/// <summary>
/// Bus shortcuts on any object. Posts name the caller as sender; registrations observe every sender unless one is
/// passed (the caller does not filter).
/// </summary>
public static class NotificationExtensions
{
    public static void PostNotification(this object obj, string notificationName)
        => NotificationCenter.instance.PostNotification(notificationName, obj, null);

    public static void PostNotification(this object obj, string notificationName, object? e)
        => NotificationCenter.instance.PostNotification(notificationName, obj, e);

    /// <summary>
    /// The calling object is not recorded: the delegate itself identifies the registration, and
    /// adding an equal one again does nothing.
    /// </summary>
    public static void AddObserver(this object obj, Action<object?, object?> handler, string notificationName)
        => NotificationCenter.instance.AddObserver(handler, notificationName, null, NotificationType.Normal);

    /// <summary>
    /// Survives the center's Clear, so it lasts until removed or the host closes.
    /// </summary>
    public static void AddObserverPersistent(this object obj, Action<object?, object?> handler, string notificationName)
        => NotificationCenter.instance.AddObserver(handler, notificationName, null, NotificationType.Persistent);

    /// <summary>
    /// A handler also registered for any sender runs twice when this sender posts.
    /// </summary>
    public static void AddObserver(this object obj, Action<object?, object?> handler, string notificationName, object? sender)
        => NotificationCenter.instance.AddObserver(handler, notificationName, sender, NotificationType.Normal);

    /// <summary>
    /// Removes only the any-sender registration, normal and persistent alike; one made for a
    /// specific sender stays.
    /// </summary>
    public static void RemoveObserver(this object obj, Action<object?, object?> handler, string notificationName)
        => NotificationCenter.instance.RemoveObserver(handler, notificationName, null);

    /// <summary>
    /// Pass the same sender instance as at registration, since senders match by identity.
    /// </summary>
    public static void RemoveObserver(this object obj, Action<object?, object?> handler, string notificationName, object? sender)
        => NotificationCenter.instance.RemoveObserver(handler, notificationName, sender);
}
