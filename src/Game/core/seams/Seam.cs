using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core.Seams;

/// <summary>
/// The one implementation of a seam interface in the current host (a status system of this battle, the options
/// panel of this title screen). The implementer registers itself, usually in Awake, and unregisters in OnDestroy;
/// a destroyed component left registered reads as absent. Reading <see cref="Current"/> allocates nothing, so bullets
/// may use it per hit.
/// </summary>
public static class Seam<T> where T : class
{
    private static readonly HostLocal<T?> s_current = new();

    public static T? Current
    {
        get
        {
            var c = s_current.Value;
            if (c is EngineObject o && !o) return null;
            return c;
        }
    }

    public static bool IsPresent => Current is not null;

    /// <summary>Installs <paramref name="implementation"/>; a second live one replaces the first, with a warning.</summary>
    public static void Register(T implementation)
    {
        var previous = Current;
        if (previous is not null && !ReferenceEquals(previous, implementation))
            Engine.EngineLog.Warning($"{typeof(T).Name}: {implementation.GetType().Name} replaces {previous.GetType().Name}");
        s_current.Value = implementation;
    }

    /// <summary>Clears the slot if <paramref name="implementation"/> holds it; a newer registration stays.</summary>
    public static void Unregister(T implementation)
    {
        if (ReferenceEquals(s_current.Value, implementation)) s_current.Value = null;
    }

    /// <summary>The implementation, or null after a game warning naming <paramref name="who"/> (start-up has already
    /// reported the gap loudly).</summary>
    public static T? Require(string who)
    {
        var c = Current;
        if (c is null) Log.GameWarning($"{who}: no {typeof(T).Name} in this host; the effect is skipped");
        return c;
    }
}
