/*
 * Turns binding paths into objects that read live input for an InputAction. Text goes from
 * TryParseFor through TryParseList, which splits it, to TryParse, which builds one binding per
 * path and calls itself for the parts of a 2DVector. A binding does not change after construction
 * and keeps nothing between calls. While its map is enabled, the owning action calls Sample on
 * each of its bindings, compares the magnitudes and takes the value of the largest.
 */
using System.Numerics;

namespace Lanternfall.Engine.Input;

/// <summary>
/// One control an action listens to, written as a path: "Keyboard/W", "Keyboard/AnyKey", "Mouse/LeftButton",
/// "Mouse/RightButton", "Mouse/MiddleButton", "Mouse/AnyButton", "Mouse/Position", "Mouse/Delta", "Mouse/Scroll",
/// "Gamepad/&lt;button&gt;" (South, West, Start, RightShoulder, DpadUp, ...), "Gamepad/LeftStick", "Gamepad/RightStick",
/// "Gamepad/LeftTrigger", "Gamepad/RightTrigger", "Gamepad/Any", or four buttons as one stick:
/// "2DVector(up,down,left,right)". An action's bindings are such paths joined by ';'.
/// Gamepad paths read every connected pad and take the strongest.
/// </summary>
public sealed class InputBinding
{
    private enum Kind
    {
        Key, AnyKey,
        MouseButton, AnyMouseButton, MousePosition, MouseDelta, MouseScroll,
        PadButton, PadStick, PadTrigger, AnyPad,
        Composite2D,
    }

    private readonly Kind _kind;
    /// <summary>
    /// Its meaning depends on _kind: a Key, MouseButton, GamepadButton, GamepadStick or GamepadAxis
    /// cast to int. Sample uses it as an array index or casts it back to the stick. Kinds that need
    /// no further choice hold 0.
    /// </summary>
    private readonly int _code;
    /// <summary>
    /// Set only for Composite2D, and then exactly four bindings in the order up, down, left, right;
    /// Sample relies on those positions.
    /// </summary>
    private readonly InputBinding[]? _parts;

    private InputBinding(string path, Kind kind, int code, InputBinding[]? parts = null)
    {
        Path = path;
        _kind = kind;
        _code = code;
        _parts = parts;
    }

    public string Path { get; }

    /// <summary>
    /// A 2DVector reports the device of its up part, so one that mixes keyboard and gamepad parts
    /// names a single device whichever part is held.
    /// </summary>
    public InputDeviceKind Device => _kind switch
    {
        Kind.Key or Kind.AnyKey => InputDeviceKind.Keyboard,
        Kind.MouseButton or Kind.AnyMouseButton or Kind.MousePosition or Kind.MouseDelta or Kind.MouseScroll => InputDeviceKind.Mouse,
        Kind.Composite2D => _parts![0].Device,
        _ => InputDeviceKind.Gamepad,
    };

    public override string ToString() => Path;

    /// <summary>Parses a ';'-separated list; on a fault nothing is added and <paramref name="error"/> says why.</summary>
    public static bool TryParseList(string text, List<InputBinding> into, out string error)
    {
        var parsed = new List<InputBinding>();
        foreach (var raw in SplitTopLevel(text))
        {
            var part = raw.Trim();
            // Empty pieces are skipped, so "Keyboard/W;;" gives one binding, and blank text
            // succeeds with none. TryParseFor is the stricter entry that refuses an empty result.
            if (part.Length == 0) continue;
            if (!TryParse(part, out var b, out error)) return false;
            parsed.Add(b!);
        }
        into.AddRange(parsed);
        error = "";
        return true;
    }

    /// <summary>
    /// As <see cref="TryParseList"/>, and the list must suit an action of <paramref name="type"/>: at least one
    /// binding (";" or blanks alone would leave the action deaf), and for a 2D action only controls that give a
    /// direction (a stick, four buttons as a 2DVector, the mouse's position or motion), never a lone button.
    /// </summary>
    public static bool TryParseFor(InputActionType type, string text, List<InputBinding> into, out string error)
    {
        // A separate list keeps the count and direction checks to this text alone, whatever the
        // caller's list already holds, and leaves that list untouched on failure.
        var parsed = new List<InputBinding>();
        if (!TryParseList(text, parsed, out error)) return false;
        if (parsed.Count == 0)
        {
            error = $"'{text}' binds nothing";
            return false;
        }
        // Other types accept any control: a Button is judged by magnitude, and an Axis is read
        // from the X that Sample fills in.
        if (type == InputActionType.Vector2)
        {
            foreach (var b in parsed)
            {
                if (b.GivesDirection) continue;
                error = $"'{b.Path}' gives no direction; a 2D action needs a stick, a 2DVector(up,down,left,right) or the mouse";
                return false;
            }
        }
        into.AddRange(parsed);
        return true;
    }

    /// <summary>A control that yields a 2D value rather than a press.</summary>
    public bool GivesDirection => _kind is Kind.Composite2D or Kind.PadStick or Kind.MousePosition or Kind.MouseDelta or Kind.MouseScroll;

    public static bool TryParse(string path, out InputBinding? binding, out string error)
    {
        binding = null;
        error = "";
        path = path.Trim();
        // Must be tested before the slash search: the parts contain slashes themselves, so
        // "2DVector(Keyboard/W,..." would otherwise be cut into the device "2DVector(Keyboard".
        if (path.StartsWith("2DVector(", StringComparison.OrdinalIgnoreCase) && path.EndsWith(')'))
        {
            var inner = path["2DVector(".Length..^1].Split(',');
            if (inner.Length != 4)
            {
                error = $"'{path}' needs four parts: up, down, left, right";
                return false;
            }
            var parts = new InputBinding[4];
            for (int i = 0; i < 4; i++)
            {
                // The recursive call trims its input, so spaces after the commas are allowed, and
                // its error text is passed on unchanged.
                if (!TryParse(inner[i], out var p, out error)) return false;
                if (p!._kind == Kind.Composite2D)
                {
                    error = $"'{path}' cannot nest a 2DVector";
                    return false;
                }
                parts[i] = p;
            }
            binding = new InputBinding(path, Kind.Composite2D, 0, parts);
            return true;
        }

        int slash = path.IndexOf('/');
        // Catches both a missing slash (-1) and an empty device name (0). An empty control, as in
        // "Keyboard/", gets past here and ends as an unknown control.
        if (slash <= 0)
        {
            error = $"'{path}' is not a device/control path";
            return false;
        }
        string device = path[..slash], control = path[(slash + 1)..];
        // Stays null for an unknown device as well as an unknown control, so both reach the same
        // error after the switch.
        Kind? kind = null;
        int code = 0;
        switch (device.ToLowerInvariant())
        {
            case "keyboard":
                // Enum.TryParse also accepts numbers, including ones that match no member, hence
                // the IsDefined test in the other branch; Key.None is refused too.
                if (control.Equals("AnyKey", StringComparison.OrdinalIgnoreCase)) kind = Kind.AnyKey;
                else if (Enum.TryParse<Key>(control, true, out var key) && key != Key.None && Enum.IsDefined(key)) (kind, code) = (Kind.Key, (int)key);
                break;
            case "mouse":
                (kind, code) = control.ToLowerInvariant() switch
                {
                    "leftbutton" => (Kind.MouseButton, (int)MouseButton.Left),
                    "rightbutton" => (Kind.MouseButton, (int)MouseButton.Right),
                    "middlebutton" => (Kind.MouseButton, (int)MouseButton.Middle),
                    "anybutton" => (Kind.AnyMouseButton, 0),
                    "position" => (Kind.MousePosition, 0),
                    "delta" => (Kind.MouseDelta, 0),
                    "scroll" => (Kind.MouseScroll, 0),
                    _ => ((Kind?)null, 0),
                };
                break;
            case "gamepad":
                (kind, code) = control.ToLowerInvariant() switch
                {
                    "leftstick" => (Kind.PadStick, (int)GamepadStick.Left),
                    "rightstick" => (Kind.PadStick, (int)GamepadStick.Right),
                    "lefttrigger" => (Kind.PadTrigger, (int)GamepadAxis.LeftTrigger),
                    "righttrigger" => (Kind.PadTrigger, (int)GamepadAxis.RightTrigger),
                    "any" => (Kind.AnyPad, 0),
                    _ => Enum.TryParse<GamepadButton>(control, true, out var gb) && Enum.IsDefined(gb) ? (Kind.PadButton, (int)gb) : ((Kind?)null, 0),
                };
                break;
        }
        if (kind is null)
        {
            error = $"unknown control '{path}'";
            return false;
        }
        // The path keeps the caller's letter case although matching ignores it. InputAction.Apply
        // compares paths exactly, so "keyboard/w" in place of "Keyboard/W" counts as a changed
        // binding.
        binding = new InputBinding(path, kind.Value, code);
        return true;
    }

    /// <summary>The control's value now and how strongly it is actuated (0 = at rest).</summary>
    internal void Sample(InputSystem input, out Vector2 value, out float magnitude)
    {
        var s = input.CurrentState;
        value = Vector2.Zero;
        magnitude = 0;
        // Cases that break yield only a magnitude, which becomes X at the end: a trigger at 0.6
        // gives (0.6, 0). Cases that return have set their own 2D value.
        switch (_kind)
        {
            case Kind.Key:
                magnitude = s.Keys[_code] ? 1 : 0;
                break;
            case Kind.AnyKey:
                magnitude = input.IsAnyKeyDown() ? 1 : 0;
                break;
            case Kind.MouseButton:
                magnitude = s.MouseButtons[_code] ? 1 : 0;
                break;
            case Kind.AnyMouseButton:
                foreach (bool b in s.MouseButtons) if (b) magnitude = 1;
                break;
            case Kind.MousePosition:
                // A pointer is always somewhere: actuated whenever the window has focus.
                value = s.MousePosition;
                // While focused this is a constant 1, so a control on the same action with a
                // magnitude of 1 or less cannot displace a pointer listed before it. Without focus
                // the 0 keeps the action from taking the position at all.
                magnitude = s.HasFocus ? 1 : 0;
                return;
            case Kind.MouseDelta:
                value = input.MouseDelta;
                // The length is not capped at 1: a motion of (3, 4) has magnitude 5 and outweighs
                // a held key.
                magnitude = value.Length();
                return;
            case Kind.MouseScroll:
                value = s.MouseWheel;
                magnitude = value.Length();
                return;
            case Kind.PadButton:
                foreach (var p in s.Gamepads)
                    if (p.Connected && p.Buttons[_code]) magnitude = 1;
                break;
            case Kind.PadTrigger:
                // Starting from 0 means a negative axis reading counts as rest.
                foreach (var p in s.Gamepads)
                    if (p.Connected) magnitude = Math.Max(magnitude, p.Axes[_code]);
                break;
            case Kind.PadStick:
                foreach (var p in s.Gamepads)
                {
                    if (!p.Connected) continue;
                    // The deadzone is applied before pads are compared, so the strongest pad is
                    // chosen by corrected values; on a tie the earlier pad stays.
                    var v = InputSystem.ApplyStickDeadzone(InputSystem.StickOf(p, (GamepadStick)_code));
                    float m = v.Length();
                    if (m > magnitude) (value, magnitude) = (v, m);
                }
                return;
            case Kind.AnyPad:
                foreach (var p in s.Gamepads)
                    if (p.Connected && PadActive(p)) magnitude = 1;
                break;
            case Kind.Composite2D:
                // X is right minus left and Y is up minus down, so opposite parts held together
                // cancel out.
                var dir = new Vector2(Pressed(_parts![3], input) - Pressed(_parts[2], input), Pressed(_parts[0], input) - Pressed(_parts[1], input));
                // Normalizing keeps diagonals no stronger than straight directions: up and right
                // give (1, 1), which becomes about (0.71, 0.71) with length 1. Zero is kept apart
                // because normalizing it would divide by zero and give NaN.
                value = dir == Vector2.Zero ? dir : Vector2.Normalize(dir);
                magnitude = value.Length();
                return;
        }
        value = new Vector2(magnitude, 0);
    }

    /// <summary>
    /// Reduces a part to 0 or 1 at the press point, so an analog trigger used in a 2DVector acts as
    /// a plain button.
    /// </summary>
    private static float Pressed(InputBinding part, InputSystem input)
    {
        part.Sample(input, out _, out float m);
        return m >= InputSystem.PressPoint ? 1 : 0;
    }

    /// <summary>
    /// Triggers must pass 0.25 here, whereas a PadTrigger binding reports any amount above 0; a
    /// lightly touched trigger therefore does not count for "Gamepad/Any".
    /// </summary>
    private static bool PadActive(GamepadState p)
    {
        foreach (bool b in p.Buttons) if (b) return true;
        if (InputSystem.ApplyStickDeadzone(InputSystem.StickOf(p, GamepadStick.Left)) != Vector2.Zero) return true;
        if (InputSystem.ApplyStickDeadzone(InputSystem.StickOf(p, GamepadStick.Right)) != Vector2.Zero) return true;
        return p.Axes[(int)GamepadAxis.LeftTrigger] > 0.25f || p.Axes[(int)GamepadAxis.RightTrigger] > 0.25f;
    }

    /// <summary>
    /// Splits only at semicolons outside parentheses. The last piece is always returned, even when
    /// empty, so empty text yields one empty string for TryParseList to skip.
    /// </summary>
    private static IEnumerable<string> SplitTopLevel(string text)
    {
        int depth = 0, start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '(') depth++;
            else if (text[i] == ')') depth--;
            else if (text[i] == ';' && depth == 0)
            {
                yield return text[start..i];
                start = i + 1;
            }
        }
        yield return text[start..];
    }
}
