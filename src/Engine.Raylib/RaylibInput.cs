/*
 * Copies raylib's current device state into an InputState once per Poll call. Poll overwrites
 * keys, mouse and pads, and rebuilds the typed characters and touches from empty. The mouse is
 * read before the touches, since the touch loop compares against it. PollPad handles one pad, and
 * Trigger keeps per-pad memory between polls, so the same instance has to be used from frame to
 * frame.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using static Raylib_cs.Raylib;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Lanternfall.Engine.RaylibBackend;

/// <summary>
/// Keyboard, mouse, gamepads and touch points as raylib reports them after its event poll (which runs inside
/// EndDrawing, so a poll at frame start sees the events of the frame before).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Position b here fills pad.Buttons[b], so reordering entries remaps the buttons.
    /// </summary>
    [ProcessConstant("raylib's pad buttons in the order of our button indices; never written")]
    private static readonly RlButton[] s_buttons =
    [
        RlButton.RightFaceDown, RlButton.RightFaceRight, RlButton.RightFaceLeft, RlButton.RightFaceUp,
        RlButton.LeftTrigger1, RlButton.RightTrigger1,
        RlButton.MiddleLeft, RlButton.MiddleRight, RlButton.Middle,
        RlButton.LeftThumb, RlButton.RightThumb,
        RlButton.LeftFaceUp, RlButton.LeftFaceDown, RlButton.LeftFaceLeft, RlButton.LeftFaceRight,
    ];

    // Some drivers report a trigger as 0 (which maps to half pressed) until it is first touched.
    private readonly bool[,] _triggerSeenAtRest = new bool[4, 2];

    public void Poll(InputState state)
    {
        state.HasFocus = IsWindowFocused();

        foreach (var key in s_keys)
        {
            // The cast passes the number through unchanged, so Key values have to equal raylib's
            // key codes.
            state.Keys[(int)key] = IsKeyDown((Raylib_cs.KeyboardKey)key);
            state.KeyRepeats[(int)key] = IsKeyPressedRepeat((Raylib_cs.KeyboardKey)key);
        }
        state.ClearChars();
        // Drains raylib's queue of typed characters; 0 means it is empty.
        for (int cp = GetCharPressed(); cp != 0; cp = GetCharPressed())
        {
            if (cp < 0x10000) state.AddChar((char)cp);
            else
            {
                // Beyond 16 bits a codepoint becomes a surrogate pair: 0x1F600 leaves 0xF600,
                // giving 0xD83D and 0xDE00.
                cp -= 0x10000;
                state.AddChar((char)(0xD800 + (cp >> 10)));
                state.AddChar((char)(0xDC00 + (cp & 0x3FF)));
            }
        }

        state.MousePosition = GetMousePosition();
        state.MouseWheel = GetMouseWheelMoveV();
        state.MouseButtons[(int)MouseButton.Left] = IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        state.MouseButtons[(int)MouseButton.Right] = IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        state.MouseButtons[(int)MouseButton.Middle] = IsMouseButtonDown(Raylib_cs.MouseButton.Middle);

        // The trigger memory has four rows, so there can be at most four pads.
        for (int i = 0; i < state.Gamepads.Length; i++) PollPad(i, state.Gamepads[i]);

        state.ClearTouches();
        int count = GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var pos = GetTouchPosition(i);
            // Desktop builds mirror the mouse into touch slot 0; that finger is the mouse, not a touch screen.
            if (count == 1 && state.MouseButtons[(int)MouseButton.Left] && Vector2.DistanceSquared(pos, state.MousePosition) < 0.25f) break;
            state.AddTouch(GetTouchPointId(i), pos);
        }
    }

    private void PollPad(int index, GamepadState pad)
    {
        bool connected = IsGamepadAvailable(index);
        // Forgetting the rest state makes a reconnected pad prove its triggers again.
        if (!connected)
        {
            if (pad.Connected) pad.Clear();
            pad.Connected = false;
            _triggerSeenAtRest[index, 0] = _triggerSeenAtRest[index, 1] = false;
            return;
        }
        // Connected still holds the last poll's value here, so the name is fetched only on
        // connection.
        if (!pad.Connected) pad.Name = GetGamepadName_(index) ?? "";
        pad.Connected = true;
        for (int b = 0; b < s_buttons.Length; b++) pad.Buttons[b] = IsGamepadButtonDown(index, s_buttons[b]);
        pad.Axes[(int)GamepadAxis.LeftX] = GetGamepadAxisMovement(index, RlAxis.LeftX);
        // raylib reports stick down as positive; negating makes up positive.
        pad.Axes[(int)GamepadAxis.LeftY] = -GetGamepadAxisMovement(index, RlAxis.LeftY);
        pad.Axes[(int)GamepadAxis.RightX] = GetGamepadAxisMovement(index, RlAxis.RightX);
        pad.Axes[(int)GamepadAxis.RightY] = -GetGamepadAxisMovement(index, RlAxis.RightY);
        pad.Axes[(int)GamepadAxis.LeftTrigger] = Trigger(index, 0, GetGamepadAxisMovement(index, RlAxis.LeftTrigger));
        pad.Axes[(int)GamepadAxis.RightTrigger] = Trigger(index, 1, GetGamepadAxisMovement(index, RlAxis.RightTrigger));
    }

    // raylib triggers run −1 (released) … 1.
    private float Trigger(int pad, int side, float raw)
    {
        // Until a reading falls below −0.5 the trigger counts as released, so an untouched 0 gives
        // 0. Afterwards −1…1 maps to 0…1, and a raw 0 gives 0.5.
        if (raw < -0.5f) _triggerSeenAtRest[pad, side] = true;
        if (!_triggerSeenAtRest[pad, side]) return 0f;
        return Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
    }

    [ProcessConstant("every key the poll reads; built once from the enum, never written")]
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
}
