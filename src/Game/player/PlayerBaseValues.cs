namespace Lanternfall.Game.Player;

/// <summary>The loaded character's base values the player reads every frame; the loadout copies them from the
/// chosen character.</summary>
public class PlayerBaseValues
{
    /// <summary>World units per second before the move-speed stat.</summary>
    public float MoveSpeed = 4f;

    /// <summary>While shooting the movement multiplier becomes min(1, WalkSpeed.Modify(this)).</summary>
    public float ShootMoveSpeedMultiplier = 0.6f;

    public int startHP = 5;
}
