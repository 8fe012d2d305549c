/*
 * Registers one template with the shared object pool, then on each Spawn call takes a copy per
 * spawn point and drives it away from this component's position.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>A burst spawner on a monster: one object of <see cref="spawnTemplate"/> at each spawn point, thrown outward.</summary>
public class Spawner : Component
{
    public float initialSpeed;
    public Prefab? spawnTemplate;
    public Transform[] spawnPoints = Array.Empty<Transform>();

    protected override void Start()
    {
        if (spawnTemplate is not null) ObjectPooler.SharedInstance?.AddObject(spawnTemplate.Name, spawnTemplate, -1, 99999, 0);
    }

    public void Spawn()
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is null || spawnTemplate is null) return;
        // Registering here too means a burst does not depend on Start having found a pool.
        pool.AddObject(spawnTemplate.Name, spawnTemplate, -1, 99999, 0);
        var from = Transform.Position2D;
        foreach (var point in spawnPoints)
        {
            if (point is null) continue;
            var go = pool.GetPooledObject(spawnTemplate.Name, point.Position);
            if (go is null) continue;
            var move = go.GetComponent<MoveComponent2D>();
            if (move is null) continue;
            var d = go.Transform.Position2D - from;
            // With initialSpeed 4, an object one unit to the right gets (4, 0). One lying on the
            // centre has no direction and stays still, since normalizing a zero vector would give
            // NaN.
            move.vector = (d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero) * initialSpeed;
        }
    }
}
