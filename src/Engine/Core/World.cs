namespace Lanternfall.Engine.Core;

/// <summary>
/// The object model of the current host: phase scheduling, the construction scope that defers Awake while templates
/// and scenes are built, the deferred-destroy queue and the coroutine scheduler. A view of the host context's
/// <see cref="WorldState"/>.
/// </summary>
internal static class World
{
    private static WorldState S => HostContext.Current.World;

    public static Scheduler Scheduler => S.Scheduler;

    public static CoroutineScheduler Coroutines => S.Coroutines;

    public static bool IsConstructing => S.ConstructionDepth > 0;

    public static int ObjectsCreated => S.ObjectsCreated;

    public static void OnObjectCreated(GameObject go) => S.ObjectsCreated++;

    public static WorldState.ConstructionScope BeginConstruction() => S.BeginConstruction();

    public static void DeferActivation(Component c) => S.DeferActivation(c);

    public static bool IsDeferred(Component c) => S.IsDeferred(c);

    public static void QueueDestroy(EngineObject? obj, float delay) => S.QueueDestroy(obj, delay);

    /// <summary>Applies queued destroys; runs after every fixed step and at the end of every frame.</summary>
    public static void FlushDestroys() => S.FlushDestroys();

    public static void DestroyNow(EngineObject? obj) => S.DestroyNow(obj);

    /// <summary>Forgets everything; a new host starts from an empty world.</summary>
    public static void Reset() => S.Reset();
}

/// <summary>The object model of one host; a field of its context.</summary>
internal sealed class WorldState
{
    public readonly Scheduler Scheduler = new();
    public readonly CoroutineScheduler Coroutines = new();

    public int ConstructionDepth;
    public int ObjectsCreated;
    /// <summary>Grows on every reset: state made for an earlier world (a phase loop) knows it is stale.</summary>
    public int Generation;
    private readonly List<Component> _deferred = new();
    private readonly HashSet<Component> _deferredSet = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, double at)> _delayedDestroys = new();
    private readonly List<EngineObject> _flushing = new();

    public bool IsConstructing => ConstructionDepth > 0;

    public ConstructionScope BeginConstruction()
    {
        ConstructionDepth++;
        return new ConstructionScope(this);
    }

    public readonly struct ConstructionScope(WorldState world) : IDisposable
    {
        public void Dispose() => world.EndConstruction();
    }

    private void EndConstruction()
    {
        if (--ConstructionDepth > 0) return;
        // Awake/OnEnable in creation order, once every builder in the scope has finished.
        var batch = _deferred.ToArray();
        _deferred.Clear();
        _deferredSet.Clear();
        foreach (var c in batch)
        {
            if (c.IsDestroyed || c.GameObject.IsPrototype) continue;
            c.RefreshActivation();
            c.GameObject.PrimeSnapshot();
        }
    }

    public void DeferActivation(Component c)
    {
        if (c.GameObject.IsPrototype) return;
        if (_deferredSet.Add(c)) _deferred.Add(c);
    }

    public bool IsDeferred(Component c) => c.GameObject.IsPrototype || (IsConstructing && _deferredSet.Contains(c));

    public void QueueDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0)
        {
            _delayedDestroys.Add((obj, Time.ElapsedTime + delay));
            return;
        }
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Applies queued destroys; runs after every fixed step and at the end of every frame.</summary>
    public void FlushDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.ElapsedTime;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].at <= now)
                {
                    var o = _delayedDestroys[i].obj;
                    _delayedDestroys.RemoveAt(i);
                    QueueDestroy(o, 0);
                }
            }
        }
        // OnDestroy handlers may destroy more; loop until quiet.
        while (_destroyQueue.Count > 0)
        {
            _flushing.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _flushing) DestroyNow(o);
            _flushing.Clear();
        }
    }

    public void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj._destroyQueued = true;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                go.Transform.Parent?.RemoveChild(go.Transform);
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

    private void DestroyTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray()) DestroyComponent(c);
        Coroutines.StopAllOwnedBy(go);
        foreach (var child in go.Transform.ChildrenList.ToArray()) DestroyTree(child.GameObject);
    }

    private void DestroyComponent(Component c)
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
    public void Reset()
    {
        Scheduler.Clear();
        Coroutines.Clear();
        ConstructionDepth = 0;
        _deferred.Clear();
        _deferredSet.Clear();
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
        ObjectsCreated = 0;
        Generation++;
    }
}
