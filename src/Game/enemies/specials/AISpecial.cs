using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// A monster's special attack: a shared, stateless data asset. The AI controller calls <see cref="Use"/> when the
/// monster's special timer has run out and the player is in range; anything that takes time runs as a routine on
/// the monster itself (<see cref="SpecialRunner"/>), so it stops when the monster is disabled.
/// </summary>
public abstract class AISpecial
{
    /// <summary>Asset name: its key in <see cref="SpecialCatalog"/> and its name in the run summary.</summary>
    public string name = "";

    public abstract void Use(AIComponent ai, Transform target);

    /// <summary>Adds what the special needs on the monster to a template being built (laser rigs, a burst
    /// spawner). Called once per template, before the template's first copy wakes.</summary>
    public virtual void Equip(GameObject monster) { }

    /// <summary>Registers the pools of what the special puts on the field (bullets, blasts, warnings), with copies
    /// made now: called while the battle loads, so the first use in play builds nothing.</summary>
    public virtual void RegisterPools(Lanternfall.Game.Core.ObjectPooler pool) { }

    /// <summary>The specials a monster with this one is expected to show: itself, or a sequence's parts.</summary>
    public virtual void CollectParts(List<AISpecial> into)
    {
        if (!into.Contains(this)) into.Add(this);
    }

    /// <summary>Tells the run's observer (the boss record) that <paramref name="ai"/> used this special.</summary>
    protected void ReportUse(AIComponent ai) => SpecialUse.Observer?.OnSpecialUsed(ai, this);

    protected static SpecialRunner Runner(AIComponent ai) => ai.GetComponent<SpecialRunner>() ?? ai.AddComponent<SpecialRunner>();

    public override string ToString() => string.IsNullOrEmpty(name) ? GetType().Name : name;
}

/// <summary>Something that wants to know every special a monster uses (the run's boss record).</summary>
public interface ISpecialUseObserver
{
    void OnSpecialUsed(AIComponent ai, AISpecial special);
}

/// <summary>The host's special-use observer; registered by the component that implements it while it lives.</summary>
public static class SpecialUse
{
    private static readonly HostLocal<ISpecialUseObserver?> s_observer = new();

    public static ISpecialUseObserver? Observer { get => s_observer.Value; set => s_observer.Value = value; }
}

/// <summary>Runs a special's routines on the monster itself, so they stop when the monster leaves play.</summary>
public sealed class SpecialRunner : Component
{
    public void Run(System.Collections.IEnumerator routine)
    {
        if (GameObject.ActiveInHierarchy) StartCoroutine(routine);
    }
}
