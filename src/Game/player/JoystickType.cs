namespace Lanternfall.Game.Player;

/// <summary>Which on-screen stick: the movement stick on the left half, the shooting stick on the right half.</summary>
public enum JoystickType
{
    left = 0,
    right = 1,
}
