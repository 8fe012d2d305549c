namespace Lanternfall.Game.Core.Seams;

/// <summary>A summon that fires bullets on a cooldown; the summon buffs change these members.</summary>
public interface IShootingSummon : ISummon
{
    /// <summary>Aims along the player's shooting stick instead of at a monster.</summary>
    bool targetMouse { get; set; }

    int numProjectiles { get; set; }

    /// <summary>Seconds between attacks.</summary>
    float attackCooldown { get; set; }

    /// <summary>Bullet damage when the summon does not inherit the gun's.</summary>
    int baseDamage { get; set; }

    /// <summary>The part of its kind's <see cref="ShooterBuff"/> this summon has received so far.</summary>
    ShooterBuff appliedBuff { get; }
}
