using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Game.Enemies;

/// <summary>Uses one entry of <see cref="specialPool"/>, drawn uniformly, with the same monster and target.</summary>
public sealed class AIPickRandomSpecial : AISpecial
{
    public AISpecial[] specialPool = Array.Empty<AISpecial>();

    public override void Use(AIComponent ai, Transform target)
    {
        if (specialPool.Length == 0) return;
        ReportUse(ai);
        specialPool[GameRandom.Range(0, specialPool.Length)]?.Use(ai, target);
    }

    public override void Equip(GameObject monster)
    {
        foreach (var s in specialPool) s?.Equip(monster);
    }

    public override void RegisterPools(Lanternfall.Game.Core.ObjectPooler pool)
    {
        foreach (var s in specialPool) s?.RegisterPools(pool);
    }

    // Which entry comes up is chance: the pick itself is what the monster is expected to show.
}
