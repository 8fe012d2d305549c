using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>Takes an object of a pool key at this component's position (death drops, editor-bound events).</summary>
public class SpawnFromObjectPool : Component
{
    public GameObject? Spawn(string objectPoolTag)
        => ObjectPooler.SharedInstance?.GetPooledObject(objectPoolTag, Transform.Position);
}

/// <summary>
/// Registers its own template with the pool on start (with <see cref="count"/> as the visibility count) and, when
/// <see cref="Spawn"/> is invoked, places one at its own position. Before it has registered, Spawn does nothing.
/// </summary>
public class ObjectPoolSpawner : Component
{
    public Prefab? template;
    public int count = -1;

    private bool _registered;

    protected override void Start()
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is null || template is null) return;
        pool.AddObject(template.Name, template, count, 99999, 0);
        _registered = true;
    }

    public GameObject? Spawn()
    {
        if (!_registered || template is null) return null;
        var go = ObjectPooler.SharedInstance?.GetPooledObject(template.Name, Transform.Position);
        if (go is not null && !go.ActiveSelf) go.SetActive(true);
        return go;
    }
}
