using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Combat;

/// <summary>A bullet that leaves an object (a pooled copy of <see cref="spawnTemplate"/>) where it ends. Bullets
/// made by other bullets' effects leave nothing.</summary>
public class SpawnWhenDisabledProjectile : Projectile
{
    public Prefab? spawnTemplate;
    public bool isInitialized;

    protected override void Start()
    {
        var pool = ObjectPooler.SharedInstance;
        if (spawnTemplate is null || pool is null) return;
        pool.AddObject(spawnTemplate.Name, spawnTemplate, -1, 99999, 0);
        isInitialized = true;
    }

    protected override void OnDisable()
    {
        if (isSecondary || !isInitialized || spawnTemplate is null || GameObject.IsDestroyed) return;
        var pool = ObjectPooler.SharedInstance;
        if (pool is null || pool.IsDestroyed) return;
        pool.GetPooledObject(spawnTemplate.Name, Transform.Position);
    }
}
