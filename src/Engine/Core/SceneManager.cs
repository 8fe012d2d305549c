namespace Lanternfall.Engine.Core;

/// <summary>
/// Named scenes built by code. A load replaces the active scene at the end of the current frame: every object of
/// the old scene is destroyed (objects moved to the persistent scene survive), then the builder runs inside a
/// construction scope. Builders, scenes and listeners belong to the current host.
/// </summary>
public static class SceneManager
{
    private const int AsyncFrames = 3;

    private sealed class State
    {
        public readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
        public Scene? Active;
        public Scene? Persistent;
        public string? PendingLoad;
        public AsyncOperation? PendingAsync;
        public Action<Scene>? SceneLoaded;
        public Action<Scene>? SceneUnloading;
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    private static State S => s_state.Value;

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    /// <summary>Raised before the old scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloading
    {
        add => S.SceneUnloading += value;
        remove => S.SceneUnloading -= value;
    }

    public static Scene ActiveScene => S.Active ??= new Scene("Untitled") { IsLoaded = true };

    internal static Scene ActiveSceneOrPersistent => ActiveScene;

    public static Scene PersistentScene => S.Persistent ??= new Scene("DontDestroyOnLoad") { IsLoaded = true };

    public static bool IsLoadPending => S.PendingLoad is not null;

    public static void Register(string name, Action<Scene> builder) => S.Builders[name] = builder;

    public static bool HasScene(string name) => S.Builders.ContainsKey(name);

    public static IEnumerable<string> SceneNames => S.Builders.Keys;

    /// <summary>Queues a load for the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        var s = S;
        if (!s.Builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'", nameof(name));
        s.PendingLoad = name;
        s.PendingAsync = null;
    }

    /// <summary>A load spread over a few frames; the scene is built once progress passes 0.9 and activation is allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var s = S;
        if (!s.Builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'", nameof(name));
        var op = new AsyncOperation { FramesLeft = AsyncFrames };
        s.PendingAsync = op;
        s.PendingLoad = name;
        return op;
    }

    /// <summary>Builds a scene at once (test set-up, first scene of the host).</summary>
    public static Scene LoadSceneNow(string name)
    {
        S.PendingLoad = null;
        S.PendingAsync = null;
        return DoLoad(name);
    }

    internal static void ProcessPendingLoad()
    {
        var s = S;
        if (s.PendingLoad is null) return;
        var op = s.PendingAsync;
        if (op is not null)
        {
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                op.Progress = 0.9f * (AsyncFrames - op.FramesLeft) / AsyncFrames;
                return;
            }
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation) return;
        }
        var name = s.PendingLoad;
        s.PendingLoad = null;
        s.PendingAsync = null;
        DoLoad(name);
        op?.Complete();
    }

    private static Scene DoLoad(string name)
    {
        var s = S;
        var builder = s.Builders[name];
        if (s.Active is { } old)
        {
            s.SceneUnloading?.Invoke(old);
            foreach (var root in old.RootObjects.ToArray()) World.DestroyNow(root);
            World.FlushDestroys();
            old.IsLoaded = false;
        }
        var scene = new Scene(name);
        s.Active = scene;
        using (World.BeginConstruction()) builder(scene);
        scene.IsLoaded = true;
        s.SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal static void MoveToPersistent(GameObject go)
    {
        if (go.Transform.Parent is not null) go.Transform.SetParent(null);
        go.Scene?.RemoveRoot(go);
        go.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(go);
    }

    private static IEnumerable<Scene> Loaded()
    {
        var s = S;
        if (s.Active is not null) yield return s.Active;
        if (s.Persistent is not null) yield return s.Persistent;
    }

    internal static GameObject? FindByName(string name)
    {
        foreach (var s in Loaded())
            foreach (var r in s.RootObjects)
            {
                var f = FindIn(r, go => go.Name == name);
                if (f is not null) return f;
            }
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        foreach (var s in Loaded())
            foreach (var r in s.RootObjects)
            {
                var f = FindIn(r, go => go.CompareTag(tag));
                if (f is not null) return f;
            }
        return null;
    }

    internal static void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var s in Loaded())
            foreach (var r in s.RootObjects) Collect(r, tag, results);
    }

    private static void Collect(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.CompareTag(tag)) results.Add(go);
        foreach (var c in go.Transform.ChildrenList) Collect(c.GameObject, tag, results);
    }

    private static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.ActiveInHierarchy) return null;
        if (match(go)) return go;
        foreach (var c in go.Transform.ChildrenList)
        {
            var f = FindIn(c.GameObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var s in Loaded())
            foreach (var r in s.RootObjects)
            {
                var f = r.GetComponentInChildren<T>(includeInactive);
                if (f is not null) return f;
            }
        return null;
    }

    internal static void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : Component
    {
        foreach (var s in Loaded())
            foreach (var r in s.RootObjects) r.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Forgets scenes and objects without running their handlers (not the builders nor the listeners).</summary>
    internal static void ForgetScenes()
    {
        var s = S;
        s.Active = null;
        s.Persistent = null;
        s.PendingLoad = null;
        s.PendingAsync = null;
    }

    /// <summary>
    /// Destroys every object of the active and the persistent scene, so OnDisable and OnDestroy run for each live
    /// component (the host's last act before its context closes).
    /// </summary>
    internal static void TearDown()
    {
        var s = S;
        s.PendingLoad = null;
        s.PendingAsync = null;
        if (s.Active is { } active) s.SceneUnloading?.Invoke(active);
        foreach (var scene in new[] { s.Active, s.Persistent })
        {
            if (scene is null) continue;
            foreach (var root in scene.RootObjects.ToArray()) World.DestroyNow(root);
            scene.IsLoaded = false;
        }
        World.FlushDestroys();
        s.Active = null;
        s.Persistent = null;
    }
}
