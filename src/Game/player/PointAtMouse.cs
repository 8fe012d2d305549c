using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Player;

/// <summary>Turns the gun's pivot to the shooting direction every frame, mirrored vertically when aiming left so
/// the gun is never drawn upside down. Its right-hand direction is the gun's fallback firing direction.</summary>
public class PointAtMouse : Component
{
    private const float Rad2Deg = 57.29578f;
    private static readonly Vector3 Upright = new(1f, 1f, 1f);
    private static readonly Vector3 Mirrored = new(1f, -1f, 1f);

    public Joystick? shootJoystick;

    protected override void Update()
    {
        if (PauseController.isPaused) return;
        var stick = shootJoystick ?? PlayerController.Instance?.ShootJoystick;
        if (stick is null) return;
        var dir = stick.Dir;
        if (dir == Vector2.Zero) return;
        float angle = MathF.Atan2(dir.Y, dir.X) * Rad2Deg;
        Transform.Rotation = angle;
        Transform.LocalScale = angle > -90f && angle <= 90f ? Upright : Mirrored;
    }
}
