/*
 * Finds by reflection which update phases a component type overrides and caches the answer, so
 * that Component's constructor normally pays for the lookup only on a type's first instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternfall.Engine.Core;

/// <summary>Which phase methods a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    [ProcessConstant("which phases a component type takes part in: a cache of pure results of reflection")]
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate;

    private ComponentTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, "Update");
        HasFixedUpdate = Overrides(t, "FixedUpdate");
        HasLateUpdate = Overrides(t, "LateUpdate");
    }

    public static ComponentTypeInfo For(Type t) => s_cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));

    /// <summary>
    /// An override, even one inherited from an intermediate class, has its base definition in
    /// Component; a method that merely hides the name does not, so it is not counted.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
