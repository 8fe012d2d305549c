using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;

namespace Lanternfall.Game.Player;

/// <summary>In menus, a virtual pointer driven by the gamepad's left stick at <see cref="cursorSpeed"/> pixels per
/// second (real time), clamped to the window; its button follows the gamepad's south button. UI input reads
/// <see cref="Position"/> and <see cref="ButtonDown"/>.</summary>
public class GamepadCursor : Component
{
    public float cursorSpeed = 1000f;

    public Vector2 Position;
    public bool ButtonDown;
    public bool ButtonPressedThisFrame;
    public bool ButtonReleasedThisFrame;

    protected override void Start()
    {
        var (w, h) = Joystick.ScreenSize;
        Position = new Vector2(w * 0.5f, h * 0.5f);
    }

    protected override void Update()
    {
        var input = InputSystem.Current;
        ButtonPressedThisFrame = ButtonReleasedThisFrame = false;
        if (input is null || !input.IsGamepadConnected()) return;
        var stick = input.GetGamepadStick(GamepadStick.Left);
        var (w, h) = Joystick.ScreenSize;
        Position += new Vector2(stick.X, -stick.Y) * cursorSpeed * Time.UnscaledDeltaTime;
        Position = new Vector2(Math.Clamp(Position.X, 0, w - 1), Math.Clamp(Position.Y, 0, h - 1));
        bool down = input.IsGamepadButtonDown(GamepadButton.South);
        ButtonPressedThisFrame = down && !ButtonDown;
        ButtonReleasedThisFrame = !down && ButtonDown;
        ButtonDown = down;
    }
}
