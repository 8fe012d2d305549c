/*
 * Supplies the one table of action maps that the input tests hand to InputSystem. Tests look
 * actions up by paths such as PlayerMap/Reload, written out as literals, so a renamed map or
 * action must be renamed there too.
 */
using Lanternfall.Engine.Input;

namespace Lanternfall.Engine.Tests.Input;

/// <summary>Action maps shaped like a game's (composites, pointer, sticks, a detector map), for the engine's input tests.</summary>
internal static class TestInputMaps
{
    public const string PlayerMap = "PlayerMap";
    public const string InputDetector = "InputDetector";

    /// <summary>
    /// In a binding string, semicolons separate alternatives that drive the same action. The four
    /// parts of a 2DVector stand in the order up, down, left, right.
    /// </summary>
    public static readonly IReadOnlyList<InputActionMapDefinition> Maps =
    [
        new(PlayerMap,
        [
            new("Move", InputActionType.Vector2,
                "2DVector(Keyboard/W,Keyboard/S,Keyboard/A,Keyboard/D);2DVector(Keyboard/Up,Keyboard/Down,Keyboard/Left,Keyboard/Right);Gamepad/LeftStick"),
            new("Fire", InputActionType.Button, "Mouse/LeftButton;Gamepad/RightTrigger"),
            new("Reload", InputActionType.Button, "Keyboard/R;Gamepad/West"),
            new("Pause", InputActionType.Button, "Keyboard/Escape;Keyboard/P;Gamepad/Start"),
            new("Point", InputActionType.Vector2, "Mouse/Position"),
            new("Aim", InputActionType.Vector2, "Gamepad/RightStick"),
            new("Skill", InputActionType.Button, "Keyboard/Space;Mouse/RightButton;Gamepad/RightShoulder"),
        ]),
        new(InputDetector,
        [
            new("KBMUsed", InputActionType.Button, "Keyboard/AnyKey;Mouse/Delta"),
            new("GamepadUsed", InputActionType.Button, "Gamepad/Any"),
        ]),
    ];
}
