using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core.Seams;

/// <summary>The battle's freezing. One per battle, registered by the freeze system.</summary>
public interface IFreezeSystem
{
    /// <summary>Applied to every freeze duration; raised by the element powerups.</summary>
    StatMod durationMod { get; }

    void Freeze(GameObject target, float duration);

    bool IsFrozen(GameObject target);
}
