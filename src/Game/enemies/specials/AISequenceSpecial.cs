using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>Uses each entry of <see cref="specialSequence"/> in order, <see cref="delayBetweenSpecials"/> seconds of
/// game time apart (the delay also follows the last), in a routine on the monster.</summary>
public sealed class AISequenceSpecial : AISpecial
{
    public AISpecial[] specialSequence = Array.Empty<AISpecial>();
    public float delayBetweenSpecials = 1f;

    public override void Use(AIComponent ai, Transform target) => Runner(ai).Run(Sequence(ai, target));

    private System.Collections.IEnumerator Sequence(AIComponent ai, Transform target)
    {
        var wait = Wait.For(delayBetweenSpecials);
        foreach (var special in specialSequence)
        {
            special?.Use(ai, target);
            yield return wait;
        }
    }

    public override void Equip(GameObject monster)
    {
        foreach (var s in specialSequence) s?.Equip(monster);
    }

    public override void RegisterPools(Lanternfall.Game.Core.ObjectPooler pool)
    {
        foreach (var s in specialSequence) s?.RegisterPools(pool);
    }

    public override void CollectParts(List<AISpecial> into)
    {
        foreach (var s in specialSequence) s?.CollectParts(into);
    }

    /// <summary>Seconds from the trigger to the end of the last delay.</summary>
    public float Duration => specialSequence.Length * delayBetweenSpecials;
}
