using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// A monster's special attack: a shared, stateless data asset. The AI controller calls <see cref="Use"/> when the
/// monster's special timer has run out and the player is in range; anything that takes time runs as a routine on
/// the monster itself, so it stops when the monster is disabled.
/// </summary>
public abstract class AISpecial
{
    /// <summary>Asset name, for logs and content lookup.</summary>
    public string name = "";

    public abstract void Use(AIComponent ai, Transform target);

    public override string ToString() => string.IsNullOrEmpty(name) ? GetType().Name : name;
}
