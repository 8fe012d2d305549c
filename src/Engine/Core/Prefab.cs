using System.Numerics;

namespace Lanternfall.Engine.Core;

/// <summary>
/// An object template: code that builds a fresh object tree. Building happens inside a construction scope, so
/// Awake and OnEnable run only after the builder has set every field, as they would for a loaded template.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;
    private GameObject? _prototype;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>An inactive, scene-less copy built once, for questions about the template (layer, tag, components).</summary>
    public GameObject Prototype
    {
        get
        {
            if (_prototype is null)
            {
                var go = new GameObject(Name, scene: null) { IsPrototype = true };
                go.SetActive(false);
                using (World.BeginConstruction()) _build(go);
                _prototype = go;
            }
            return _prototype;
        }
    }

    public int Layer => Prototype.Layer;

    public string Tag => Prototype.Tag;

    public GameObject Instantiate(Vector3 position, float rotation, Transform? parent, bool worldSpace = true)
    {
        GameObject go;
        using (World.BeginConstruction())
        {
            go = new GameObject(Name + "(Clone)");
            _build(go);
            if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
            if (worldSpace)
            {
                go.Transform.Position = position;
                go.Transform.Rotation = rotation;
            }
        }
        return go;
    }

    public override string ToString() => $"Prefab({Name})";
}

/// <summary>Templates by name, so data assets can name the templates they use.</summary>
public static class PrefabCatalog
{
    // Per host: a template's prototype is an object of the world it was first asked about in.
    private static readonly HostLocal<Dictionary<string, Prefab>> s_table = new(static () => new(StringComparer.Ordinal));

    private static Dictionary<string, Prefab> ByName => s_table.Value;

    public static Prefab Register(Prefab prefab)
    {
        ByName[prefab.Name] = prefab;
        return prefab;
    }

    public static Prefab Register(string name, Action<GameObject> build) => Register(new Prefab(name, build));

    public static Prefab Get(string name)
        => ByName.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"No template named '{name}'");

    public static bool TryGet(string name, out Prefab prefab) => ByName.TryGetValue(name, out prefab!);

    public static IEnumerable<string> Names => ByName.Keys;

    public static void Clear() => ByName.Clear();
}
