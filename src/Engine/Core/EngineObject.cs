using System.Numerics;

namespace Lanternfall.Engine.Core;

/// <summary>
/// Base of scene objects and components. Destruction is deferred: <see cref="Destroy"/> only queues, and the queue is
/// applied after every fixed step and at the end of the frame, so nothing half-dead is seen mid-step.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyQueued;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a live object: lets game code test references the way engine objects are usually tested.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static void Destroy(EngineObject? obj) => World.QueueDestroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delay"/> seconds of scaled game time.</summary>
    public static void Destroy(EngineObject? obj, float delay) => World.QueueDestroy(obj, delay);

    /// <summary>Destroys at once, running OnDisable and OnDestroy now. Not for use while the object is being iterated.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.DestroyNow(obj);

    public static GameObject Instantiate(Prefab template) => template.Instantiate(Vector3.Zero, 0f, null);

    public static GameObject Instantiate(Prefab template, Transform? parent) => template.Instantiate(Vector3.Zero, 0f, parent, worldSpace: false);

    public static GameObject Instantiate(Prefab template, Vector3 position, float rotation = 0f, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => SceneManager.MoveToPersistent(go);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component => SceneManager.FindObjectOfType<T>(includeInactive);

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : Component
        => SceneManager.FindObjectsOfType(results, includeInactive);
}
