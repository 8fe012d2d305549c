using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core.Seams;

/// <summary>The battle's burning: bullets with the burn flag, burn powerups and runes set monsters burning; the
/// element powerups scale it. One per battle, registered by the burn system.</summary>
public interface IBurnSystem
{
    /// <summary>Applied to each tick's damage.</summary>
    StatMod burnDamageMultiplier { get; }

    /// <summary>Applied to the burn duration.</summary>
    StatMod burnDurationMultiplier { get; }

    /// <summary>Starts or refreshes a burn; repeated burns stack their tick damage.</summary>
    void Burn(GameObject target, int burnDamage);

    /// <summary>The target's index among the burning, or -1.</summary>
    int IsBurning(GameObject target);

    /// <summary>Stops every burn (leaving the battle for a retry or the title).</summary>
    void ReleaseAll();
}
