/*
 * Finds components by exact class name and reads, changes or calls their public instance members
 * through reflection, so callers need no compile-time reference to the class. A caller usually
 * gets a component from one of the lookups, can pass it through Require to log its absence, and
 * then hands it to the member operations. The arithmetic helpers read with Get, choose by the
 * value's runtime type and store plain numbers with Set. A missing lookup gives null or an empty
 * list, and a failed change logs a warning instead of throwing for an unknown name.
 */
using System.Reflection;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// Reaches systems by class and member name (status systems, summons, passives, the halo) so that a powerup
/// written against them works once they exist and, until then, only logs a game warning. Used when a powerup is
/// applied, never per frame.
/// </summary>
public static class LateBound
{
    /// <summary>
    /// Scratch list shared by FindAll and FindInScene. Each clears it before filling and again
    /// before returning, so the static list keeps no components alive between calls.
    /// </summary>
    private static readonly List<Component> s_buffer = new();

    /// <summary>The first component of class <paramref name="className"/> on or under <paramref name="root"/>.</summary>
    public static Component? Find(GameObject? root, string className) => Powerup.FindComponent(root, className);

    /// <summary>Every component of that class on or under <paramref name="root"/>, in child order.</summary>
    public static List<Component> FindAll(GameObject root, string className, bool includeInactive = true)
    {
        // Matches are copied into a new list because the next lookup overwrites the shared buffer;
        // the caller owns the result.
        var all = new List<Component>();
        s_buffer.Clear();
        root.GetComponentsInChildren(s_buffer, includeInactive);
        foreach (var c in s_buffer)
            if (c.GetType().Name == className) all.Add(c);
        s_buffer.Clear();
        return all;
    }

    /// <summary>The scene's component of that class (the status systems are one per battle).</summary>
    public static Component? FindInScene(string className)
    {
        s_buffer.Clear();
        EngineObject.FindObjectsOfType(s_buffer, includeInactive: true);
        Component? found = null;
        foreach (var c in s_buffer)
        {
            // Compares the runtime type's simple name, so an instance of a subclass does not match
            // its base class's name.
            if (c.GetType().Name != className) continue;
            found = c;
            break;
        }
        s_buffer.Clear();
        return found;
    }

    /// <summary>
    /// Hands back its argument unchanged, null included, so the caller still has to test the result
    /// before using it.
    /// </summary>
    public static Component? Require(Component? c, string className, string who)
    {
        if (c is null) Log.GameWarning($"{who}: no {className} in this battle; the effect is skipped");
        return c;
    }

    /// <summary>
    /// A public field wins over a property of the same name; null means either no such member or a
    /// member holding null.
    /// </summary>
    public static object? Get(object target, string member)
    {
        var t = target.GetType();
        var f = t.GetField(member, BindingFlags.Public | BindingFlags.Instance);
        if (f is not null) return f.GetValue(target);
        var p = t.GetProperty(member, BindingFlags.Public | BindingFlags.Instance);
        return p?.GetValue(target);
    }

    public static bool Set(object target, string member, object value)
    {
        var t = target.GetType();
        var f = t.GetField(member, BindingFlags.Public | BindingFlags.Instance);
        try
        {
            if (f is not null)
            {
                // Converts to the declared type first, since reflection would refuse a boxed float
                // for an int field. ChangeType rounds to the nearest whole number, with halves
                // going to the even one: 2.5 is stored as 2.
                f.SetValue(target, Convert.ChangeType(value, f.FieldType, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            }
            var p = t.GetProperty(member, BindingFlags.Public | BindingFlags.Instance);
            if (p is not null && p.CanWrite)
            {
                p.SetValue(target, Convert.ChangeType(value, p.PropertyType, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            }
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or ArgumentException)
        {
        }
        // Reached both when no writable member exists and when the value could not be converted.
        Log.GameWarning($"{t.Name} has no settable member '{member}'");
        return false;
    }

    /// <summary>Adds a fraction to a stat member, or adds to a plain number member.</summary>
    public static void AddBonus(object target, string member, float value)
    {
        switch (Get(target, member))
        {
            case StatMod s: s.AddMultiplierBonus(value); break;
            case float f: Set(target, member, f + value); break;
            // The cast drops the fraction before adding: 3 with a bonus of 1.7 becomes 4, and a
            // bonus of 0.5 leaves 3.
            case int i: Set(target, member, i + (int)value); break;
            default: Log.GameWarning($"{target.GetType().Name} has no number '{member}'"); break;
        }
    }

    public static void AddFlat(object target, string member, int value)
    {
        switch (Get(target, member))
        {
            case StatMod s: s.AddFlatBonus(value); break;
            case float f: Set(target, member, f + value); break;
            case int i: Set(target, member, i + value); break;
            default: Log.GameWarning($"{target.GetType().Name} has no number '{member}'"); break;
        }
    }

    public static void Multiply(object target, string member, float factor)
    {
        switch (Get(target, member))
        {
            case float f: Set(target, member, f * factor); break;
            // Truncates toward zero after multiplying, so 5 times 1.5 gives 7.
            case int i: Set(target, member, (int)(i * factor)); break;
            default: Log.GameWarning($"{target.GetType().Name} has no number '{member}'"); break;
        }
    }

    /// <summary>
    /// The fallback covers a missing member and a non-numeric one alike, without logging.
    /// </summary>
    public static float GetFloat(object target, string member, float fallback = 0f) => Get(target, member) switch
    {
        float f => f,
        int i => i,
        _ => fallback,
    };

    public static bool Call(object target, string method, params object[] args)
    {
        // The overload is looked up by the arguments' runtime types, so no argument may be null.
        var types = args.Select(a => a.GetType()).ToArray();
        var m = target.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, types);
        if (m is null)
        {
            Log.GameWarning($"{target.GetType().Name} has no operation '{method}'");
            return false;
        }
        // The method's return value is dropped; true only says that it was found and ran. An
        // exception thrown inside it arrives wrapped in TargetInvocationException.
        m.Invoke(target, args);
        return true;
    }
}
