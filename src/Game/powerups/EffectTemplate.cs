using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// The effect object of a powerup, as data: a named object with components by class name, their authored fields,
/// and for trigger components the actions they invoke ("Component.Method", a public parameterless operation of a
/// component on the same object). Built under the player on the powerup's first application.
/// </summary>
public sealed class EffectTemplate
{
    public string name = "";
    public string tag = "";
    public List<EffectComponentData> components = new();

    // Scanning the assembly costs milliseconds and a few hundred KB: done once, off the main thread, at start-up.
    [ProcessConstant("the component classes of this assembly, found once by reflection")]
    private static readonly Lazy<Dictionary<string, Type>> s_componentTypes = new(BuildComponentTable, LazyThreadSafetyMode.ExecutionAndPublication);

    [ProcessConstant("the start-up scan of the component classes, started once per process")]
    private static readonly Lazy<Task> s_prepare = new(() => Task.Run(() => _ = s_componentTypes.Value), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A copy of the effect object as a child of <paramref name="parent"/> at <paramref name="localPosition"/>.</summary>
    public GameObject Instantiate(Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(string.IsNullOrEmpty(name) ? "PowerupEffect" : name);
        if (!string.IsNullOrEmpty(tag)) go.Tag = tag;
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        var built = new List<(EffectComponentData Data, Component Component)>();
        foreach (var data in components)
        {
            var type = ComponentType(data.type);
            if (type is null)
            {
                Log.GameWarning($"Effect '{name}': no component named '{data.type}' in this build");
                continue;
            }
            var c = go.AddComponent(type);
            ApplyFields(c, data);
            built.Add((data, c));
        }
        foreach (var (data, c) in built)
        {
            if (c is not PowerupTrigger trigger) continue;
            foreach (var action in data.actions)
            {
                var bound = Bind(go, action);
                if (bound is not null) trigger.actions.Add(bound);
                else Log.GameWarning($"Effect '{name}': action '{action}' has no target");
            }
        }
        return go;
    }

    private void ApplyFields(Component c, EffectComponentData data)
    {
        var reg = FieldRegistry.For(c.GetType());
        foreach (var (key, value) in data.fields)
        {
            if (!reg.TryGetField(key, out var f))
            {
                Log.GameWarning($"Effect '{name}': {data.type} has no field '{key}'");
                continue;
            }
            bool ok = value.ValueKind switch
            {
                JsonValueKind.String => reg.TrySetFromText(c, key, value.GetString()!),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => reg.TrySetFromText(c, key, value.GetRawText()),
                _ => TrySetComplex(c, f, value),
            };
            if (!ok) Log.GameWarning($"Effect '{name}': {data.type}.{key} cannot take {value.GetRawText()}");
        }
    }

    /// <summary>Reads the object and list fields of the template once, discarding what they give: the first read
    /// of a field type builds its reader (several ms of compiling); done while the battle loads, the first pick of
    /// the powerup in play does not build it.</summary>
    public void WarmFieldReaders()
    {
        foreach (var data in components)
        {
            if (ComponentType(data.type) is not { } type) continue;
            var reg = FieldRegistry.For(type);
            foreach (var (key, value) in data.fields)
            {
                if (value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array) || !reg.TryGetField(key, out var f)) continue;
                try { _ = value.Deserialize(f.FieldType, GameContent.JsonOptions); }
                catch (JsonException) { }
            }
        }
    }

    private static bool TrySetComplex(Component c, FieldInfo f, JsonElement value)
    {
        try
        {
            f.SetValue(c, value.Deserialize(f.FieldType, GameContent.JsonOptions));
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static Action? Bind(GameObject go, string action)
    {
        int dot = action.IndexOf('.');
        if (dot <= 0) return null;
        var target = Powerup.FindComponent(go, action[..dot]);
        if (target is null) return null;
        var method = target.GetType().GetMethod(action[(dot + 1)..], BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method is null || method.ReturnType != typeof(void)) return null;
        return (Action)Delegate.CreateDelegate(typeof(Action), target, method);
    }

    /// <summary>A component class of the game by its class name.</summary>
    public static Type? ComponentType(string className)
        => s_componentTypes.Value.TryGetValue(className, out var t) ? t : null;

    /// <summary>Starts building the table of component classes in the background (start-up), so the first
    /// powerup built from an effect template does not scan the assembly in the middle of a battle.</summary>
    public static void PrepareComponentTypes() => _ = s_prepare.Value;

    private static Dictionary<string, Type> BuildComponentTable()
        => typeof(EffectTemplate).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .GroupBy(t => t.Name)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
}

public sealed class EffectComponentData
{
    public string type = "";
    public Dictionary<string, JsonElement> fields = new();
    public List<string> actions = new();
}
