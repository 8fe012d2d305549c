namespace Lanternfall.Engine.Core;

/// <summary>
/// Process-wide runtime state of the object model: phase scheduling, the construction scope that defers Awake
/// while templates and scenes are built, the deferred-destroy queue and the coroutine scheduler.
/// </summary>
internal static class World
{
    public static readonly Scheduler Scheduler = new();
    public static readonly CoroutineScheduler Coroutines = new();

    private static int s_constructionDepth;
    private static readonly List<Component> s_deferred = new();
    private static readonly HashSet<Component> s_deferredSet = new();
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static readonly List<(EngineObject obj, double at)> s_delayedDestroys = new();
    private static readonly List<EngineObject> s_flushing = new();

    public static bool IsConstructing => s_constructionDepth > 0;

    public static int ObjectsCreated { get; private set; }

    public static void OnObjectCreated(GameObject go) => ObjectsCreated++;

    public static ConstructionScope BeginConstruction()
    {
        s_constructionDepth++;
        return new ConstructionScope();
    }

    public readonly struct ConstructionScope : IDisposable
    {
        public void Dispose()
        {
            if (--s_constructionDepth > 0) return;
            // Awake/OnEnable in creation order, once every builder in the scope has finished.
            var batch = s_deferred.ToArray();
            s_deferred.Clear();
            s_deferredSet.Clear();
            foreach (var c in batch)
            {
                if (c.IsDestroyed || c.GameObject.IsPrototype) continue;
                c.RefreshActivation();
            }
        }
    }

    public static void DeferActivation(Component c)
    {
        if (c.GameObject.IsPrototype) return;
        if (s_deferredSet.Add(c)) s_deferred.Add(c);
    }

    public static bool IsDeferred(Component c) => c.GameObject.IsPrototype || (IsConstructing && s_deferredSet.Contains(c));

    public static void QueueDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0)
        {
            s_delayedDestroys.Add((obj, Time.ElapsedTime + delay));
            return;
        }
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        s_destroyQueue.Add(obj);
    }

    /// <summary>Applies queued destroys; runs after every fixed step and at the end of every frame.</summary>
    public static void FlushDestroys()
    {
        if (s_delayedDestroys.Count > 0)
        {
            double now = Time.ElapsedTime;
            for (int i = s_delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (s_delayedDestroys[i].at <= now)
                {
                    var o = s_delayedDestroys[i].obj;
                    s_delayedDestroys.RemoveAt(i);
                    QueueDestroy(o, 0);
                }
            }
        }
        // OnDestroy handlers may destroy more; loop until quiet.
        while (s_destroyQueue.Count > 0)
        {
            s_flushing.AddRange(s_destroyQueue);
            s_destroyQueue.Clear();
            foreach (var o in s_flushing) DestroyNow(o);
            s_flushing.Clear();
        }
    }

    public static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj._destroyQueued = true;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                go.Transform.Parent?.ChildrenList.Remove(go.Transform);
                go.Scene?.RemoveRoot(go);
                go.MarkDestroyedTree();
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponent(c);
                c.IsDestroyed = true;
                break;
        }
    }

    private static void DestroyTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray()) DestroyComponent(c);
        Coroutines.StopAllOwnedBy(go);
        foreach (var child in go.Transform.ChildrenList.ToArray()) DestroyTree(child.GameObject);
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c._destroyQueued = true;
        if (c._live)
        {
            c._live = false;
            Scheduler.Unregister(c);
            try { c.CallOnDisable(); } catch (Exception e) { EngineLog.Exception(e, c.GameObject.Name); }
        }
        Coroutines.StopAllOwnedBy(c);
        if (c._awoken)
        {
            try { c.CallOnDestroy(); } catch (Exception e) { EngineLog.Exception(e, c.GameObject.Name); }
        }
        c.IsDestroyed = true;
    }

    /// <summary>Forgets everything; a new host starts from an empty world.</summary>
    public static void Reset()
    {
        Scheduler.Clear();
        Coroutines.Clear();
        s_constructionDepth = 0;
        s_deferred.Clear();
        s_deferredSet.Clear();
        s_destroyQueue.Clear();
        s_delayedDestroys.Clear();
        ObjectsCreated = 0;
    }
}
