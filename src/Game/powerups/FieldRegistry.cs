using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// The public fields of a class reachable by name: how level tables and effect templates tune a powerup or an
/// effect component without knowing its type. Built once per type on first use; setting a field allocates nothing
/// beyond the boxed value.
/// </summary>
public sealed class FieldRegistry
{
    [ProcessConstant("reflection results per type, the same for every host")]
    private static readonly ConcurrentDictionary<Type, FieldRegistry> s_byType = new();
    private readonly Dictionary<string, FieldInfo> _fields = new(StringComparer.Ordinal);

    private FieldRegistry(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            _fields.TryAdd(f.Name, f);
    }

    public static FieldRegistry For(Type type) => s_byType.GetOrAdd(type, static t => new FieldRegistry(t));

    public bool TryGetField(string name, out FieldInfo field) => _fields.TryGetValue(name, out field!);

    /// <summary>Whether <paramref name="name"/> is a float or an int field.</summary>
    public bool IsNumeric(string name, out bool isFloat)
    {
        isFloat = false;
        if (!_fields.TryGetValue(name, out var f)) return false;
        if (f.FieldType == typeof(float)) { isFloat = true; return true; }
        return f.FieldType == typeof(int);
    }

    public object? Get(object target, string name) => _fields.TryGetValue(name, out var f) ? f.GetValue(target) : null;

    /// <summary>Parses <paramref name="text"/> by the field's type (float, int, bool, string, enum) and stores it;
    /// false when there is no such field or the text does not fit.</summary>
    public bool TrySetFromText(object target, string name, string text)
    {
        if (!_fields.TryGetValue(name, out var f)) return false;
        if (!TryParse(f.FieldType, text, out var value)) return false;
        f.SetValue(target, value);
        return true;
    }

    public bool TrySet(object target, string name, object value)
    {
        if (!_fields.TryGetValue(name, out var f)) return false;
        if (value is not null && !f.FieldType.IsInstanceOfType(value))
        {
            try { value = Convert.ChangeType(value, f.FieldType, CultureInfo.InvariantCulture); }
            catch (Exception) { return false; }
        }
        f.SetValue(target, value);
        return true;
    }

    public static bool TryParse(Type type, string text, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(float))
        {
            if (!float.TryParse(text, NumberStyles.Float, inv, out var fv)) return false;
            value = fv;
        }
        else if (type == typeof(int))
        {
            // Tables written as "2.0" still count as whole numbers.
            if (int.TryParse(text, NumberStyles.Integer, inv, out var iv)) value = iv;
            else if (float.TryParse(text, NumberStyles.Float, inv, out var fv)) value = (int)fv;
            else return false;
        }
        else if (type == typeof(bool))
        {
            if (bool.TryParse(text, out var bv)) value = bv;
            else if (float.TryParse(text, NumberStyles.Float, inv, out var fv)) value = fv > 0;
            else return false;
        }
        else if (type == typeof(string)) value = text;
        else if (type == typeof(Lanternfall.Engine.Core.Prefab))
        {
            // Templates are named in content: a name the catalogue lacks is an authoring fault, reported loudly.
            if (!Lanternfall.Engine.Core.PrefabCatalog.TryGet(text, out var prefab))
            {
                Lanternfall.Engine.EngineLog.Error($"No template named '{text}'");
                return false;
            }
            value = prefab;
        }
        else if (type.IsEnum)
        {
            if (!Enum.TryParse(type, text, ignoreCase: false, out var ev)) return false;
            value = ev;
        }
        else return false;
        return true;
    }
}
