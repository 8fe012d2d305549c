using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>Explodes after a warning: the monster flashes every 0.2 s, then dies with its death notification and drops.</summary>
public sealed class AISuicideSpecial : AISpecial
{
    public float timeToActivate = 0.6f;
    public string soundFX = "";

    /// <summary>What the blast leaves where the monster stood; map drops replace a monster's own drops, so the blast
    /// is spawned here rather than listed among them.</summary>
    public string explosionOPTag = MonsterAttackTemplates.MonsterExplosion;

    public override void RegisterPools(ObjectPooler pool)
    {
        if (explosionOPTag.Length > 0) MonsterAttackTemplates.EnsurePool(pool, explosionOPTag, 8);
    }

    public override void Use(AIComponent ai, Transform target)
    {
        var health = ai.GetComponent<Health>();
        if (health is null)
        {
            Lanternfall.Engine.EngineLog.Warning("AI is missing health component: " + ai.Name);
            return;
        }
        ReportUse(ai);
        var runner = Runner(ai);
        runner.Run(Detonate(ai, health));
        if (soundFX.Length > 0) WeaponSounds.Play(soundFX);
        if (ai.GetComponentInChildren<ISpriteFlasher>(includeInactive: true) is { } flasher) runner.Run(Warn(flasher));
    }

    private System.Collections.IEnumerator Detonate(AIComponent ai, Health health)
    {
        yield return Wait.For(timeToActivate);
        if (!health.IsActiveAndEnabled || health.isDead) yield break;
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && explosionOPTag.Length > 0)
        {
            MonsterAttackTemplates.EnsurePool(pool, explosionOPTag);
            pool.GetPooledObject(explosionOPTag, ai.Transform.Position);
        }
        health.AutoKill(true);
    }

    private System.Collections.IEnumerator Warn(ISpriteFlasher flasher)
    {
        for (float counter = 0; counter < timeToActivate - 0.2f; counter += 0.1f)
        {
            flasher.Flash();
            yield return Wait.For(0.2f);
        }
    }
}
