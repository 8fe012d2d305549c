using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Game.Core;

/// <summary>
/// The host's pools of scene objects by string key (normally the template's name), with timed release on
/// the play clock and the living-monster queries of aiming and summons. Instances are named after their key,
/// which is how <see cref="Release(GameObject?)"/> finds their pool. Keys stay registered, with their first
/// settings, for the life of the host.
/// </summary>
public class ObjectPooler : Component
{
    private static readonly HostLocal<ObjectPooler?> s_sharedInstance = new();

    public static ObjectPooler? SharedInstance { get => s_sharedInstance.Value; set => s_sharedInstance.Value = value; }

    /// <summary>Templates registered on creation, each with its own cap, maximum and pre-created count.</summary>
    public List<ObjectPoolItem> itemsToPool = new();

    public readonly Dictionary<string, ObjectPoolItem> ObjectPoolItemDic = new(StringComparer.Ordinal);
    public InstancePoolMap<GameObject> PoolMap = new();

    /// <summary>Pools whose template is on a monster layer, in registration order: the monster queries walk these.</summary>
    public readonly List<InstancePool<GameObject>> MonsterPoolList = new();

    /// <summary>Release time on <see cref="CDData.time"/> (ms) → instance; one instance per millisecond.</summary>
    public readonly Dictionary<int, GameObject> TimeOutReleaseDic = new();

    public readonly List<int> RemoveTimeList = new();
    public readonly List<GameObject> RandomList = new();

    /// <summary>The player's node: the random and in-range queries are centred on it. The player sets it on creation.</summary>
    public Transform? player;

    private readonly Dictionary<string, Transform> _holders = new(StringComparer.Ordinal);

    // Instance → its filed release time, so that a release by any path cancels the timer and a reused instance is
    // never released by the timer of its previous life.
    private readonly Dictionary<GameObject, int> _timedByInstance = new(ReferenceEqualityComparer.Instance);

    /// <summary>A new pooler on its own object that survives scene changes, registering <paramref name="items"/>.</summary>
    public static ObjectPooler Create(IEnumerable<ObjectPoolItem>? items = null)
    {
        // Built like a template so the list is filled before Awake registers it.
        var template = new Prefab("ObjectPooler", go =>
        {
            var p = go.AddComponent<ObjectPooler>();
            if (items is not null) p.itemsToPool.AddRange(items);
        });
        var instance = Instantiate(template);
        instance.Name = "ObjectPooler";
        DontDestroyOnLoad(instance);
        // Inside a scene builder Awake waits for the builder to return; templates registered meanwhile must land.
        var pooler = instance.GetComponent<ObjectPooler>()!;
        SharedInstance = pooler;
        return pooler;
    }

    /// <summary>The live pooler of this world, created (empty) when there is none yet. A destroyed pooler, or one left
    /// in a scene no longer loaded, does not count.</summary>
    public static ObjectPooler GetOrCreate()
    {
        var current = SharedInstance;
        if (current is not null && !current.IsDestroyed && current.GameObject.Scene is { } scene
            && (ReferenceEquals(scene, SceneManager.PersistentScene) || ReferenceEquals(scene, SceneManager.ActiveScene)))
            return current;
        return Create();
    }

    protected override void Awake()
    {
        SharedInstance = this;
        TagLayerUtil.Init();
        foreach (var item in itemsToPool)
        {
            if (item.objectToPool is null) continue;
            AddObject(item.tag, item.objectToPool, item.amountToVis, item.createMax, item.initCount);
        }
    }

    protected override void OnDestroy()
    {
        if (SharedInstance == this) SharedInstance = null;
        if (_grown.Count > 0) RunReport.Set("poolGrowth", GrowthJson());
    }

    /// <summary>Registers <paramref name="go"/> under <paramref name="tag"/>; a key already registered keeps its first settings.</summary>
    public void AddObject(string tag, Prefab go, int visCount = -1, int max = 99999, int initCount = 0)
    {
        if (PoolMap.poolDic.ContainsKey(tag)) return;
        var holder = new GameObject(tag);
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        holder.Transform.LocalPosition = Vector3.Zero;
        _holders[tag] = holder.Transform;

        var pool = new InstancePool<GameObject>(go, holder.Transform, autoActive: true, maxVisCount: visCount);
        ObjectPoolItemDic[tag] = new ObjectPoolItem(tag, go, visCount, max) { initCount = initCount, pool = pool, holder = holder.Transform };
        PoolMap.Add(tag, pool);
        if (TagLayerUtil.IsMonsterLayer(go.Layer)) MonsterPoolList.Add(pool);

        // Take them all before releasing any: a take-release pair per copy would keep reusing the first one.
        if (initCount > 0)
        {
            var warm = new GameObject[initCount];
            for (int i = 0; i < initCount; i++) warm[i] = pool.Get(holder.Transform, Vector3.Zero);
            for (int i = 0; i < initCount; i++) pool.Release(warm[i]);
        }
    }

    /// <summary>Takes every free instance of <paramref name="tag"/> out and puts it back: copies made while a template
    /// was being built had their Awake put off (they were back in the pool before the build ended), and wake now,
    /// while the battle loads, instead of at their first use in play.</summary>
    public void WakeFree(string tag)
    {
        if (!PoolMap.poolDic.TryGetValue(tag, out var pool) || pool.countInactive == 0) return;
        var taken = new GameObject[pool.countInactive];
        for (int i = 0; i < taken.Length; i++) taken[i] = pool.Get(_holders[tag], Vector3.Zero);
        for (int i = 0; i < taken.Length; i++) pool.Release(taken[i]);
    }

    public GameObject? GetPooledObject(string tag) => GetPooledObject(tag, Vector3.Zero, null);

    public GameObject? GetPooledObject(string tag, Vector3 pos) => GetPooledObject(tag, pos, null);

    /// <summary>An active instance at <paramref name="pos"/> under <paramref name="parent"/> (the key's holder when
    /// none), or none once the key's active count exceeds its maximum — so a key reaches createMax + 1.</summary>
    public GameObject? GetPooledObject(string tag, Vector3 pos, Transform? parent)
    {
        if (!ObjectPoolItemDic.TryGetValue(tag, out var item) || item.pool is not { } pool)
        {
            EngineLog.Error($"No pool is registered under '{tag}'");
            return null;
        }
        if (pool.countActive > item.createMax) return null;
        int before = pool.countAll;
        var go = pool.Get(parent ?? item.holder, pos);
        go.Name = tag;
        if (pool.countAll > before) CountGrowth(tag);
        return go;
    }

    private readonly Dictionary<string, int> _grown = new(StringComparer.Ordinal);

    // A pool that has to make an instance after loading allocates in play: the run summary's "poolGrowth" says
    // which key and how many, so its warm count can follow.
    private void CountGrowth(string tag)
    {
        if (_grown.Count == 0) RunReport.SetLive("poolGrowth", GrowthJson);
        _grown[tag] = _grown.GetValueOrDefault(tag) + 1;
    }

    private System.Text.Json.Nodes.JsonNode GrowthJson()
    {
        var o = new System.Text.Json.Nodes.JsonObject();
        foreach (var (k, v) in _grown) o[k] = v;
        return o;
    }

    /// <summary>The key's active count, or int.MinValue for a key never registered.</summary>
    public int GetPoolActiveCount(string tag) => PoolMap.poolDic.TryGetValue(tag, out var pool) ? pool.countActive : int.MinValue;

    public void Release(Component? t)
    {
        if (t is not null) Release(t.GameObject);
    }

    /// <summary>Returns an instance to its pool. A missing or inactive instance is ignored, so a second release is
    /// harmless; an object no pool knows is just deactivated.</summary>
    public void Release(GameObject? t)
    {
        if (t is null) return;
        if (t.IsDestroyed)
        {
            CancelTimed(t);
            if (PoolMap.poolDic.TryGetValue(t.Name, out var dead)) dead.Forget(t);
            return;
        }
        if (!t.ActiveSelf) return;
        CancelTimed(t);
        if (ObjectPoolItemDic.TryGetValue(t.Name, out var item) && item.pool is { } pool) pool.Release(t);
        else t.SetActive(false);
    }

    public void TimeOutRelease(Component? t, int time) => TimeOutRelease(t?.GameObject, time);

    /// <summary>Releases <paramref name="t"/> after <paramref name="time"/> ms of the play clock (which stands
    /// still outside runs and while paused). Filed again before it fires, the earlier time wins.</summary>
    public void TimeOutRelease(GameObject? t, int time)
    {
        if (t is null) return;
        int at = CDData.time + time;
        if (_timedByInstance.TryGetValue(t, out int filed))
        {
            if (filed <= at) return;
            TimeOutReleaseDic.Remove(filed);
        }
        while (TimeOutReleaseDic.ContainsKey(at)) at++;
        TimeOutReleaseDic.Add(at, t);
        _timedByInstance[t] = at;
    }

    protected override void Update() => ReleaseTimedOut();

    internal void ReleaseTimedOut()
    {
        if (TimeOutReleaseDic.Count == 0) return;
        int now = CDData.time;
        RemoveTimeList.Clear();
        foreach (var entry in TimeOutReleaseDic)
            if (entry.Key <= now) RemoveTimeList.Add(entry.Key);
        if (RemoveTimeList.Count == 0) return;
        RemoveTimeList.Sort();
        foreach (int key in RemoveTimeList)
        {
            // A release made by an earlier entry's handlers may have cancelled this one.
            if (!TimeOutReleaseDic.Remove(key, out var go)) continue;
            _timedByInstance.Remove(go);
            Release(go);
        }
        RemoveTimeList.Clear();
    }

    private void CancelTimed(GameObject t)
    {
        if (_timedByInstance.Count == 0) return;
        if (_timedByInstance.Remove(t, out int at)) TimeOutReleaseDic.Remove(at);
    }

    /// <summary>Returns every instance of every pool, newest first; the run's end calls it before the scene goes.</summary>
    public void ReleaseAll()
    {
        foreach (var pool in PoolMap.poolDic.Values)
        {
            ReleaseAllOf(pool, pool.ActiveList);
            ReleaseAllOf(pool, pool.HideSptList);
        }
    }

    private void ReleaseAllOf(InstancePool<GameObject> pool, PoolList<GameObject> list)
    {
        // Releasing may deactivate children that release themselves: take the newest left at every step.
        while (list.Last is { } go)
        {
            CancelTimed(go);
            if (go.IsDestroyed) pool.Forget(go);
            else pool.Release(go);
        }
    }

    /// <summary>The active monster nearest to <paramref name="root"/> (3D distance, no range limit); the first found
    /// wins a tie. None when no monster is active.</summary>
    public GameObject? GetNearEnmey(Transform root) => GetNearEnmey(root.Position);

    public GameObject? GetNearEnmey(Vector3 root)
    {
        GameObject? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (var pool in MonsterPoolList)
        {
            var list = pool.ActiveList;
            foreach (var go in list)
            {
                if (!go.ActiveInHierarchy) continue;
                float d = Vector3.DistanceSquared(go.Transform.Position, root);
                if (d < bestSq)
                {
                    bestSq = d;
                    best = go;
                }
            }
        }
        return best;
    }

    /// <summary>A uniformly chosen active monster whose offset from the player is below <paramref name="radius"/>
    /// on both axes. The box is centred on the player; <paramref name="center"/> is used only when there is none.</summary>
    public GameObject? GetRandomEnmey(Vector3 center, Vector2 radius)
    {
        Vector3 origin = PlayerPosition(center);
        RandomList.Clear();
        foreach (var pool in MonsterPoolList)
        {
            var list = pool.ActiveList;
            foreach (var go in list)
            {
                if (!go.ActiveInHierarchy) continue;
                var p = go.Transform.Position;
                if (MathF.Abs(p.X - origin.X) < radius.X && MathF.Abs(p.Y - origin.Y) < radius.Y) RandomList.Add(go);
            }
        }
        if (RandomList.Count == 0) return null;
        var picked = RandomList[GameRandom.Range(0, RandomList.Count)];
        RandomList.Clear();
        return picked;
    }

    /// <summary>Appends every active monster whose 2D distance from the player is below <paramref name="radius"/>;
    /// appends nothing while there is no player.</summary>
    public void GetMonsterInRange(List<GameObject> targets, float radius)
    {
        if (!HasPlayer) return;
        GetMonsterInRange(targets, radius, player!.Position2D);
    }

    public void GetMonsterInRange(List<GameObject> targets, float radius, Vector2 center)
    {
        float rSq = radius * radius;
        foreach (var pool in MonsterPoolList)
        {
            var list = pool.ActiveList;
            foreach (var go in list)
            {
                if (!go.ActiveInHierarchy) continue;
                if (Vector2.DistanceSquared(go.Transform.Position2D, center) < rSq) targets.Add(go);
            }
        }
    }

    private bool HasPlayer => player is not null && !player.GameObject.IsDestroyed;

    private Vector3 PlayerPosition(Vector3 fallback) => HasPlayer ? player!.Position : fallback;

    /// <summary>The holder that free instances of <paramref name="tag"/> are parented to.</summary>
    public Transform? GetHolder(string tag) => _holders.TryGetValue(tag, out var t) ? t : null;
}
