using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Enemies;

/// <summary>Throws minions out of the monster itself: its burst <see cref="Spawner"/> fires <see cref="numSpawns"/>
/// times, <see cref="spawnWinduptime"/> seconds apart (the first after one wait). A monster without a spawner only
/// plays the sound and the animation.</summary>
public sealed class AISpawnSpecial : AISpecial
{
    public string soundFX = "";
    public float spawnWinduptime = 0.5f;
    public int numSpawns = 1;

    /// <summary>Template of what the spawner built by <see cref="Equip"/> throws out (a monster's name).</summary>
    public string minionTemplate = "";

    /// <summary>Spawn points of that spawner, on a ring of <see cref="spawnRadius"/> around the monster.</summary>
    public int spawnPoints = 4;
    public float spawnRadius = 1f;
    public float initialSpeed = 4f;

    public override void Use(AIComponent ai, Transform target)
    {
        ReportUse(ai);
        var spawner = ai.GetComponentInChildren<Spawner>(includeInactive: true);
        if (spawner is not null) Runner(ai).Run(Burst(spawner));
        if (soundFX.Length > 0) WeaponSounds.Play(soundFX);
        ai.ani?.Play(AniType.Special);
    }

    private System.Collections.IEnumerator Burst(Spawner spawner)
    {
        var wait = Wait.For(spawnWinduptime);
        for (int i = 0; i < numSpawns; i++)
        {
            yield return wait;
            spawner.Spawn();
        }
    }

    public override void Equip(GameObject monster)
    {
        if (minionTemplate.Length == 0 || monster.GetComponentInChildren<Spawner>(includeInactive: true) is not null) return;
        var template = HordeSpawner.FindTemplate(minionTemplate)
            ?? throw new InvalidOperationException($"Special '{name}' throws out '{minionTemplate}', which is no template");
        var go = new GameObject("Spawner");
        go.Transform.SetParent(monster.Transform, false);
        var spawner = go.AddComponent<Spawner>();
        spawner.spawnTemplate = template;
        spawner.initialSpeed = initialSpeed;
        spawner.spawnPoints = new Transform[Math.Max(1, spawnPoints)];
        for (int i = 0; i < spawner.spawnPoints.Length; i++)
        {
            float a = i * MathF.Tau / spawner.spawnPoints.Length;
            var point = new GameObject("SpawnPoint" + i);
            point.Transform.SetParent(go.Transform, false);
            point.Transform.LocalPosition = new Vector3(MathF.Cos(a) * spawnRadius, MathF.Sin(a) * spawnRadius, 0f);
            spawner.spawnPoints[i] = point.Transform;
        }
    }
}
