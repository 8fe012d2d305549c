using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core.Seams;

/// <summary>An object circling the player; attaching powerups spread the copies of one tag evenly around it.</summary>
public interface IOrbital
{
    GameObject GameObject { get; }

    Transform Transform { get; }
}
