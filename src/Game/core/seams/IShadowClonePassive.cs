using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core.Seams;

/// <summary>The dashing passive that leaves a shooting clone behind; the summon buff with type "ShadowClone"
/// reaches the clone's <see cref="IShootingSummon"/> through it.</summary>
public interface IShadowClonePassive
{
    /// <summary>The clone (carries an <see cref="IShootingSummon"/>), or null before the first dash.</summary>
    GameObject? shadowClone { get; }
}
