using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Input;

/// <summary>
/// A keyboard, mouse, gamepads and touch screen driven by code: tests, bots and headless runs. Changes take effect at
/// the next frame's poll, exactly as a real device's would; what is pressed stays pressed until released. Scrolling,
/// typed text and key repeats last for one poll.
/// </summary>
public sealed class ScriptedInputDevice : IInputSource
{
    private readonly InputState _state = new();
    private readonly List<Key> _tapKeys = new();
    private readonly List<MouseButton> _tapMouse = new();
    private readonly List<(GamepadButton Button, int Pad)> _tapButtons = new();

    public Vector2 MousePosition => _state.MousePosition;

    /// <summary>True once the script has placed the pointer; a layered source then takes the pointer from it.</summary>
    public bool OwnsPointer { get; private set; }

    /// <summary>Down for exactly one frame: seen held by the next poll, released by the one after.</summary>
    public void Tap(Key key)
    {
        Press(key);
        if (Valid(key)) _tapKeys.Add(key);
    }

    public void TapMouse(MouseButton button = MouseButton.Left)
    {
        PressMouse(button);
        _tapMouse.Add(button);
    }

    /// <summary>Moves the pointer to <paramref name="position"/> and taps the button there.</summary>
    public void Click(Vector2 position, MouseButton button = MouseButton.Left)
    {
        MoveMouse(position);
        TapMouse(button);
    }

    public void TapButton(GamepadButton button, int pad = 0)
    {
        PressButton(button, pad);
        _tapButtons.Add((button, pad));
    }

    public void Press(Key key) => SetKey(key, true);

    public void Release(Key key) => SetKey(key, false);

    public bool IsHeld(Key key) => (uint)key < InputCounts.Keys && _state.Keys[(int)key];

    /// <summary>The key's auto-repeat fires once at the next poll.</summary>
    public void Repeat(Key key)
    {
        if (Valid(key)) _state.KeyRepeats[(int)key] = true;
    }

    public void TypeText(string text)
    {
        foreach (char c in text) _state.AddChar(c);
    }

    public void PressMouse(MouseButton button = MouseButton.Left) => _state.MouseButtons[(int)button] = true;

    public void ReleaseMouse(MouseButton button = MouseButton.Left) => _state.MouseButtons[(int)button] = false;

    /// <summary>Puts the pointer at <paramref name="position"/> in window pixels.</summary>
    public void MoveMouse(Vector2 position)
    {
        _state.MousePosition = position;
        OwnsPointer = true;
    }

    public void MoveMouseBy(Vector2 delta) => MoveMouse(_state.MousePosition + delta);

    public void Scroll(float y, float x = 0) => _state.MouseWheel += new Vector2(x, y);

    public void ConnectGamepad(int pad = 0, string name = "Scripted gamepad")
    {
        if (!ValidPad(pad)) return;
        _state.Gamepads[pad].Connected = true;
        _state.Gamepads[pad].Name = name;
    }

    public void DisconnectGamepad(int pad = 0)
    {
        if (!ValidPad(pad)) return;
        _state.Gamepads[pad].Connected = false;
        _state.Gamepads[pad].Clear();
    }

    /// <summary>Pressing on an unplugged pad plugs it in first.</summary>
    public void PressButton(GamepadButton button, int pad = 0) => SetButton(button, pad, true);

    public void ReleaseButton(GamepadButton button, int pad = 0) => SetButton(button, pad, false);

    /// <summary>Stick position, −1…1 per axis, +Y up.</summary>
    public void MoveStick(GamepadStick stick, Vector2 value, int pad = 0)
    {
        SetAxis(stick == GamepadStick.Left ? GamepadAxis.LeftX : GamepadAxis.RightX, value.X, pad);
        SetAxis(stick == GamepadStick.Left ? GamepadAxis.LeftY : GamepadAxis.RightY, value.Y, pad);
    }

    public void SetTrigger(GamepadStick side, float value, int pad = 0)
        => SetAxis(side == GamepadStick.Left ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger, value, pad);

    public void SetAxis(GamepadAxis axis, float value, int pad = 0)
    {
        if (!ValidPad(pad)) return;
        if (!_state.Gamepads[pad].Connected) ConnectGamepad(pad);
        bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        _state.Gamepads[pad].Axes[(int)axis] = Math.Clamp(value, trigger ? 0f : -1f, 1f);
    }

    /// <summary>A finger lands at <paramref name="position"/> (window pixels). A finger already down just moves.</summary>
    public void TouchDown(int id, Vector2 position)
    {
        if (IndexOfTouch(id) >= 0) TouchMove(id, position);
        else _state.AddTouch(id, position);
    }

    public void TouchMove(int id, Vector2 position)
    {
        int i = IndexOfTouch(id);
        if (i < 0)
        {
            EngineLog.Warning($"Scripted touch {id} moved without being down");
            return;
        }
        // Rebuild in order with the one point changed; touch counts are tiny.
        Span<TouchPoint> copy = stackalloc TouchPoint[_state.TouchCount];
        _state.Touches.CopyTo(copy);
        _state.ClearTouches();
        for (int k = 0; k < copy.Length; k++) _state.AddTouch(copy[k].Id, k == i ? position : copy[k].Position);
    }

    public void TouchUp(int id)
    {
        int i = IndexOfTouch(id);
        if (i < 0) return;
        Span<TouchPoint> copy = stackalloc TouchPoint[_state.TouchCount];
        _state.Touches.CopyTo(copy);
        _state.ClearTouches();
        for (int k = 0; k < copy.Length; k++)
            if (k != i) _state.AddTouch(copy[k].Id, copy[k].Position);
    }

    /// <summary>The window gaining or losing focus (alt-tab, a system dialog).</summary>
    public void SetFocus(bool focused) => _state.HasFocus = focused;

    /// <summary>Lets go of every key, button, stick, trigger and finger (the pointer stays where it is).</summary>
    public void ReleaseAll()
    {
        var connected = new bool[_state.Gamepads.Length];
        for (int i = 0; i < connected.Length; i++) connected[i] = _state.Gamepads[i].Connected;
        _state.ReleaseAll();
        for (int i = 0; i < connected.Length; i++) _state.Gamepads[i].Connected = connected[i];
    }

    public void Poll(InputState state)
    {
        state.CopyFrom(_state);
        _state.MouseWheel = Vector2.Zero;
        _state.ClearChars();
        Array.Clear(_state.KeyRepeats);
        foreach (var k in _tapKeys) Release(k);
        foreach (var b in _tapMouse) ReleaseMouse(b);
        foreach (var (b, pad) in _tapButtons) ReleaseButton(b, pad);
        _tapKeys.Clear();
        _tapMouse.Clear();
        _tapButtons.Clear();
    }

    private void SetKey(Key key, bool down)
    {
        if (!Valid(key))
        {
            EngineLog.Error($"Scripted input: no such key {key}");
            return;
        }
        _state.Keys[(int)key] = down;
    }

    private void SetButton(GamepadButton button, int pad, bool down)
    {
        if (!ValidPad(pad) || (uint)button >= InputCounts.GamepadButtons) return;
        if (down && !_state.Gamepads[pad].Connected) ConnectGamepad(pad);
        _state.Gamepads[pad].Buttons[(int)button] = down;
    }

    private int IndexOfTouch(int id)
    {
        var touches = _state.Touches;
        for (int i = 0; i < touches.Length; i++)
            if (touches[i].Id == id) return i;
        return -1;
    }

    private static bool Valid(Key key) => key != Key.None && (uint)key < InputCounts.Keys;

    private static bool ValidPad(int pad)
    {
        if ((uint)pad < InputCounts.MaxGamepads) return true;
        EngineLog.Error($"Scripted input: gamepad {pad} is out of range (0..{InputCounts.MaxGamepads - 1})");
        return false;
    }
}
