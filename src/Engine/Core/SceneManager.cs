namespace Lanternfall.Engine.Core;

/// <summary>
/// Named scenes built by code. A load replaces the active scene at the end of the current frame: every object of
/// the old scene is destroyed (objects moved to the persistent scene survive), then the builder runs inside a
/// construction scope.
/// </summary>
public static class SceneManager
{
    private const int AsyncFrames = 3;

    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static Scene? s_active;
    private static Scene? s_persistent;
    private static string? s_pendingLoad;
    private static AsyncOperation? s_pendingAsync;

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the old scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloading;

    public static Scene ActiveScene => s_active ??= new Scene("Untitled") { IsLoaded = true };

    internal static Scene ActiveSceneOrPersistent => ActiveScene;

    public static Scene PersistentScene => s_persistent ??= new Scene("DontDestroyOnLoad") { IsLoaded = true };

    public static bool IsLoadPending => s_pendingLoad is not null;

    public static void Register(string name, Action<Scene> builder) => s_builders[name] = builder;

    public static bool HasScene(string name) => s_builders.ContainsKey(name);

    public static IEnumerable<string> SceneNames => s_builders.Keys;

    /// <summary>Queues a load for the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!s_builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'", nameof(name));
        s_pendingLoad = name;
        s_pendingAsync = null;
    }

    /// <summary>A load spread over a few frames; the scene is built once progress passes 0.9 and activation is allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        if (!s_builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'", nameof(name));
        var op = new AsyncOperation { FramesLeft = AsyncFrames };
        s_pendingAsync = op;
        s_pendingLoad = name;
        return op;
    }

    /// <summary>Builds a scene at once (test set-up, first scene of the host).</summary>
    public static Scene LoadSceneNow(string name)
    {
        s_pendingLoad = null;
        s_pendingAsync = null;
        return DoLoad(name);
    }

    internal static void ProcessPendingLoad()
    {
        if (s_pendingLoad is null) return;
        var op = s_pendingAsync;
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
        var name = s_pendingLoad;
        s_pendingLoad = null;
        s_pendingAsync = null;
        DoLoad(name);
        op?.Complete();
    }

    private static Scene DoLoad(string name)
    {
        var builder = s_builders[name];
        if (s_active is not null)
        {
            SceneUnloading?.Invoke(s_active);
            foreach (var root in s_active.RootObjects.ToArray()) World.DestroyNow(root);
            World.FlushDestroys();
            s_active.IsLoaded = false;
        }
        var scene = new Scene(name);
        s_active = scene;
        using (World.BeginConstruction()) builder(scene);
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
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
        if (s_active is not null) yield return s_active;
        if (s_persistent is not null) yield return s_persistent;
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

    /// <summary>Forgets scenes and objects (not the registered builders); a new host starts clean.</summary>
    internal static void Reset()
    {
        s_active = null;
        s_persistent = null;
        s_pendingLoad = null;
        s_pendingAsync = null;
        SceneLoaded = null;
        SceneUnloading = null;
    }
}
