using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Core;

/// <summary>Implemented by a trail-drawing component of a pooled template: a reused instance starts without the
/// trail of its previous life. The pool looks for one when it makes a copy, so it must be part of the template.</summary>
public interface IPoolTrail
{
    void ClearTrail();
}

/// <summary>An entry of the pooler's list of templates.</summary>
[Serializable]
public sealed class ObjectPoolItem
{
    public string tag = "";
    public Prefab? objectToPool;
    public int amountToVis = -1;
    public int createMax = 99999;
    public int initCount = 4000;

    /// <summary>The key's pool and the holder its free instances wait under, once registered.</summary>
    internal InstancePool<GameObject>? pool;
    internal Transform? holder;

    public ObjectPoolItem() { }

    public ObjectPoolItem(string tag, Prefab? objectToPool, int amountToVis = -1, int createMax = 99999)
    {
        this.tag = tag;
        this.objectToPool = objectToPool;
        this.amountToVis = amountToVis;
        this.createMax = createMax;
    }
}

/// <summary>
/// One pool of copies of a template. Handed-out instances are in <see cref="ActiveList"/> (oldest first) or, once
/// the visibility cap has hidden them, in <see cref="HideSptList"/>; free ones are on the stack under
/// <see cref="mParent"/>. Instances are never destroyed by the pool. <typeparamref name="T"/> is the handed-out
/// component type, or <see cref="GameObject"/> for the object itself.
/// </summary>
public sealed class InstancePool<T> where T : class
{
    public readonly Stack<T> m_Stack = new();
    public Action<T>? m_ActionOnGet;
    public Action<T>? m_ActionOnRelease;
    public readonly PoolList<T> ActiveList = new();
    public readonly PoolList<T> HideSptList = new();

    /// <summary>Hidden instances kept at most (0: no bound); past it <see cref="m_ActionOnMerge"/> folds the oldest
    /// hidden one into the next oldest and the pool takes it back.</summary>
    public int maxHiddenCount;

    /// <summary>Folds the first instance into the second (for gems: adds its worth), before the first is released.</summary>
    public Action<T, T>? m_ActionOnMerge;
    public readonly Prefab Temp;
    public bool autoActive;
    public int maxVisCount;
    public Transform? mParent;

    // Whether any copy carries a trail to clear on reuse; asking a copy without one for it would walk all its parts
    // on every take.
    private bool _trails;

    public InstancePool(Prefab temp, Transform? parent, bool autoActive = true, int maxVisCount = -1)
    {
        Temp = temp;
        mParent = parent;
        this.autoActive = autoActive;
        this.maxVisCount = maxVisCount;
    }

    public int countAll { get; private set; }

    public int countInactive => m_Stack.Count;

    /// <summary>Instances handed out, hidden ones included.</summary>
    public int countActive => countAll - countInactive;

    public T Get(Transform? parent, Vector3 pos)
    {
        T? t = null;
        GameObject? go = null;
        while (m_Stack.Count > 0)
        {
            var candidate = m_Stack.Pop();
            var candidateGo = ObjectOf(candidate);
            // Only reachable if a scene took a free instance down with it; forget it rather than hand out a corpse.
            if (candidateGo.IsDestroyed)
            {
                countAll--;
                continue;
            }
            t = candidate;
            go = candidateGo;
            go.Transform.Position = pos;
            if (_trails) go.GetComponent<IPoolTrail>()?.ClearTrail();
            break;
        }
        if (t is null)
        {
            go = Temp.Instantiate(pos, 0f, parent);
            go.Name = Temp.Name;
            t = FromObject(go);
            countAll++;
            if (!_trails && go.GetComponent<IPoolTrail>() is not null) _trails = true;
        }

        if (autoActive) go!.SetActive(true);
        m_ActionOnGet?.Invoke(t);
        if (go!.Transform.Parent != parent) go.Transform.SetParent(parent);

        if (maxVisCount > 0 && ActiveList.Count >= maxVisCount)
        {
            var oldest = ActiveList.RemoveFirst()!;
            // Still in play, no longer drawn; pickups that use the cap enable their sprite again when reused.
            var sprite = ObjectOf(oldest).GetComponentInChildren<SpriteRenderer>();
            if (sprite is not null) sprite.Enabled = false;
            HideSptList.Add(oldest);
            if (maxHiddenCount > 0 && m_ActionOnMerge is not null && HideSptList.Count > maxHiddenCount) MergeOldestHidden();
        }
        ActiveList.Add(t);
        return t;
    }

    private void MergeOldestHidden()
    {
        // The oldest hidden one goes into the next oldest, which keeps its place.
        T oldest, into;
        using (var walk = HideSptList.GetEnumerator())
        {
            walk.MoveNext();
            oldest = walk.Current;
            walk.MoveNext();
            into = walk.Current;
        }
        m_ActionOnMerge!(oldest, into);
        Release(oldest);
    }

    /// <summary>Returns a handed-out instance. One that is not handed out (already free, or not from this pool) is
    /// only deactivated, so the free stack never holds an instance twice.</summary>
    public void Release(T t)
    {
        var go = ObjectOf(t);
        bool handedOut = ActiveList.Remove(t) | HideSptList.Remove(t);
        if (autoActive) go.SetActive(false);
        else go.Transform.Position = new Vector3(0f, -10000f, 0f);
        if (!handedOut) return;
        m_ActionOnRelease?.Invoke(t);
        m_Stack.Push(t);
        if (go.Transform.Parent != mParent) go.Transform.SetParent(mParent);
    }

    /// <summary>Drops a destroyed instance from the books.</summary>
    internal void Forget(T t)
    {
        if (ActiveList.Remove(t) | HideSptList.Remove(t)) countAll--;
    }

    internal static GameObject ObjectOf(T t) => t switch
    {
        GameObject go => go,
        Component c => c.GameObject,
        _ => throw new InvalidOperationException($"{typeof(T).Name} is neither an object nor a component"),
    };

    private static T FromObject(GameObject go)
    {
        if (go is T self) return self;
        return go.GetComponent<T>() ?? (T)(object)go.AddComponent(typeof(T));
    }
}

/// <summary>Pools by key.</summary>
public sealed class InstancePoolMap<T> where T : class
{
    public readonly Dictionary<string, InstancePool<T>> poolDic = new(StringComparer.Ordinal);

    public bool TryGetPool(string key, out InstancePool<T> pool) => poolDic.TryGetValue(key, out pool!);

    public InstancePool<T>? GetPool(string key) => poolDic.TryGetValue(key, out var pool) ? pool : null;

    public void Add(string key, InstancePool<T> pool) => poolDic[key] = pool;
}
