using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>A minion wave around the player: <see cref="numToSpawn"/> copies of the minion template, one every
/// <see cref="delayBetweenSpawn"/> seconds, each <see cref="spawnDistanceFromPlayer"/> units from the player in a
/// random direction. Each arrival is marked by a puff so the wave reads against any ground.</summary>
public sealed class AISpawnMinionNearPlayer : AISpecial
{
    /// <summary>Name of the minion template (a monster of the roster); also its pool key.</summary>
    public string minionTemplate = "";
    public float spawnDistanceFromPlayer = 4f;
    public int numToSpawn = 1;
    public float delayBetweenSpawn = 0.1f;
    public string soundFX = "";

    public const string ArrivalPuff = "MinionArrival";

    public override void RegisterPools(ObjectPooler pool) => MonsterAttackTemplates.EnsurePool(pool, ArrivalPuff, 8);

    public override void Use(AIComponent ai, Transform target)
    {
        ReportUse(ai);
        if (soundFX.Length > 0) WeaponSounds.Play(soundFX);
        Runner(ai).Run(Wave(target));
    }

    private System.Collections.IEnumerator Wave(Transform target)
    {
        var pool = ObjectPooler.SharedInstance;
        var template = HordeSpawner.FindTemplate(minionTemplate);
        if (pool is null || template is null)
        {
            if (template is null) Lanternfall.Engine.EngineLog.Error($"Special '{name}' calls '{minionTemplate}', which is no template");
            yield break;
        }
        pool.AddObject(minionTemplate, template, -1, 99999, 0);
        MonsterAttackTemplates.EnsurePool(pool, ArrivalPuff);
        var wait = Wait.For(delayBetweenSpawn);
        for (int i = 0; i < numToSpawn; i++)
        {
            if (target.GameObject.IsDestroyed) yield break;
            var r = new Vector2(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            var dir = r.LengthSquared() > 1e-8f ? Vector2.Normalize(r) : Vector2.UnitY;
            var at = new Vector3(target.Position2D + dir * spawnDistanceFromPlayer, 0f);
            var minion = pool.GetPooledObject(minionTemplate, at);
            if (minion is not null)
            {
                minion.Transform.Position = at;
                if (!minion.ActiveSelf) minion.SetActive(true);
                pool.GetPooledObject(ArrivalPuff, at);
            }
            yield return wait;
        }
    }
}
