using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core.Seams;

/// <summary>A summoned ally; powerups, passives and runes pick theirs by <see cref="SummonTypeID"/>. Implemented by
/// the summon base component (its <c>GameObject</c> and <c>Transform</c> come from <see cref="Component"/>).</summary>
public interface ISummon
{
    string SummonTypeID { get; }

    GameObject GameObject { get; }

    Transform Transform { get; }
}
