using Lanternfall.Engine.Core;
namespace Lanternfall.Engine.Input;

/// <summary>Keyboard keys; the values are the platform's key codes, so a backend can pass them straight through.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up, PageUp, PageDown, Home, End,
    CapsLock = 280, ScrollLock, NumLock, PrintScreen, Pause,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter, KeypadEqual,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper, Menu,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Gamepad buttons by position: South is the bottom face button (A / Cross), West the left one (X / Square).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Select, Start, Guide,
    LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Stick axes run −1…1 with +Y up; triggers run 0 (released) … 1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public enum GamepadStick { Left, Right }

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>The kind of device that last drove an action.</summary>
public enum InputDeviceKind { None, Keyboard, Mouse, Gamepad }

/// <summary>The control scheme names the game switches its prompts and cursors on.</summary>
public static class ControlSchemes
{
    public const string KeyboardMouse = "Keyboard&Mouse";
    public const string Gamepad = "Gamepad";
}

internal static class InputCounts
{
    public const int Keys = 512;
    public const int MouseButtons = 3;
    public const int GamepadButtons = 15;
    public const int GamepadAxes = 6;
    public const int MaxGamepads = 4;

    /// <summary>Every named key, for "any key" tests without walking the whole code range.</summary>
    [ProcessConstant("every key the enum names; built once from code")]
    public static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
}
