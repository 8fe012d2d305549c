using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core.Seams;

/// <summary>The battle's curses. One per battle, registered by the curse system.</summary>
public interface ICurseSystem
{
    /// <summary>Seconds of game time from the curse to its blow; set by the curse powerup.</summary>
    float duration { get; set; }

    /// <summary>The blow in multiples of the gun's damage; the curse powerup adds to it.</summary>
    float curseDamageMultiplier { get; set; }

    void Curse(GameObject target);

    bool IsCursed(GameObject target);
}
