using System.Runtime.CompilerServices;

namespace Lanternfall.Engine.Core;

/// <summary>
/// A scene node: name, tag, layer, active flag, a transform and components. Children inherit inactivity.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal int _routineCount;   // running routines owned by this object's components

    public GameObject(string name = "GameObject") : this(name, SceneManager.ActiveSceneOrPersistent) { }

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
        _activeInHierarchy = true;
        World.OnObjectCreated(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>0 to 31; anything else is refused with an error and leaves the object on layer 0.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= Layers.Count)
            {
                EngineLog.Error($"GameObject '{Name}': layer {value} is not one of 0 to {Layers.Count - 1}; using 0");
                value = 0;
            }
            if (_layer == value) return;
            _layer = value;
            Transform.Watcher?.OnLayerChanged(Transform.WatcherId);
        }
    }

    private int _layer;

    public Transform Transform { get; }

    /// <summary>The scene that owns this object's tree (the root's scene).</summary>
    public Scene? Scene { get; internal set; }

    internal bool IsPrototype { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy;
        UpdateActive(parentActive && value);
    }

    internal void OnParentChanged(bool wasActive)
    {
        var parent = Transform.Parent;
        // A child belongs to its root's scene; a root that left its parent goes back to the scene it came from.
        if (parent is not null)
        {
            Scene?.RemoveRoot(this);
            SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            Scene?.AddRoot(this);
        }
        bool nowActive = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (nowActive != wasActive) UpdateActive(nowActive);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildrenList) c.GameObject.SetSceneRecursive(scene);
    }

    private void UpdateActive(bool active)
    {
        if (_activeInHierarchy == active) return;
        _activeInHierarchy = active;
        if (!active || (!World.IsConstructing && !IsPrototype)) RefreshComponents();
        if (!active) World.Coroutines.StopAllOwnedBy(this);
        // By index, read afresh: a callback may add or remove children.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            child.UpdateActive(active && child._activeSelf);
        }
    }

    // Callbacks may add or remove components, so walk a snapshot: an array kept until the component set changes
    // (never written once made), so pooled objects switched on and off by the hundred neither copy nor allocate.
    private Component[] _snapshot = [];
    private int _snapshotVersion;

    private void RefreshComponents()
    {
        if (_components.Count == 0) return;
        PrimeSnapshot();
        var snapshot = _snapshot;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i].RefreshActivation();
    }

    /// <summary>Makes the snapshot if the component set changed since the last one: an object built in a construction
    /// scope is activated component by component, so without this its first switch-off (a pooled monster's first
    /// death, in the middle of play) would make it.</summary>
    internal void PrimeSnapshot()
    {
        if (_snapshotVersion == ComponentsVersion || _components.Count == 0) return;
        _snapshot = _components.ToArray();
        _snapshotVersion = ComponentsVersion;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        c.Bind(this);
        _components.Add(c);
        ComponentsVersion++;
        if (World.IsConstructing || IsPrototype) World.DeferActivation(c);
        else
        {
            c.RefreshActivation();
            // Added to a switched-off object (a pooled one prepared at load): its next switch-on walks the new set
            // without copying it in play.
            if (!_activeInHierarchy) PrimeSnapshot();
        }
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
    }

    /// <summary>Grows whenever a component is added or removed; lets systems cache facts about the component set.</summary>
    internal int ComponentsVersion { get; private set; }

    public T? GetComponent<T>() where T : class
    {
        // Pooled objects are asked for the same one or two types on every reuse, and casts to interfaces are dear:
        // the last two answers are kept while the component set stays as it is.
        var type = typeof(T);
        int version = ComponentsVersion;
        if (_askedVersion0 == version && ReferenceEquals(_asked0, type))
        {
            var f = _found0;
            if (f is null) return null;
            if (!f.IsDestroyed) return Unsafe.As<T>(f);
        }
        else if (_askedVersion1 == version && ReferenceEquals(_asked1, type))
        {
            var f = _found1;
            if (f is null) return null;
            if (!f.IsDestroyed) return Unsafe.As<T>(f);
        }
        Component? found = null;
        foreach (var c in _components)
            if (c is T && !c.IsDestroyed)
            {
                found = c;
                break;
            }
        if (ReferenceEquals(_asked0, type) || (!ReferenceEquals(_asked1, type) && _askNext == 0))
        {
            _asked0 = type;
            _found0 = found;
            _askedVersion0 = version;
            _askNext = 1;
        }
        else
        {
            _asked1 = type;
            _found1 = found;
            _askedVersion1 = version;
            _askNext = 0;
        }
        return Unsafe.As<T>(found);
    }

    private Type? _asked0, _asked1;
    private Component? _found0, _found1;
    private int _askedVersion0 = -1, _askedVersion1 = -1;
    private byte _askNext;

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildrenList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildrenList) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>First active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => SceneManager.FindByName(name);

    /// <summary>Objects created in this host so far: a search that found nothing need not be repeated until it grows.</summary>
    public static int CreatedCount => World.ObjectsCreated;

    public static GameObject? FindWithTag(string tag) => SceneManager.FindWithTag(tag);

    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => SceneManager.FindAllWithTag(tag, results);

    internal void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (var c in _components) c.IsDestroyed = true;
        foreach (var child in Transform.ChildrenList) child.GameObject.MarkDestroyedTree();
    }

    public override string ToString() => $"GameObject({Name})";
}
