using System.Numerics;

namespace Lanternfall.Engine.Input;

/// <summary>A raw touch point as the platform reports it (no phase: the input system works phases out).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>One gamepad slot as a source reports it.</summary>
public sealed class GamepadState
{
    public bool Connected;
    public string Name = "";
    public readonly bool[] Buttons = new bool[InputCounts.GamepadButtons];
    public readonly float[] Axes = new float[InputCounts.GamepadAxes];

    public void Clear()
    {
        Array.Clear(Buttons);
        Array.Clear(Axes);
    }

    public void CopyFrom(GamepadState other)
    {
        Connected = other.Connected;
        Name = other.Name;
        Array.Copy(other.Buttons, Buttons, Buttons.Length);
        Array.Copy(other.Axes, Axes, Axes.Length);
    }
}

/// <summary>
/// Everything the devices report at one instant: what is held now, where the pointer is, what was scrolled or typed
/// since the last poll. An <see cref="IInputSource"/> fills one per frame; the input system keeps two and compares them.
/// </summary>
public sealed class InputState
{
    public readonly bool[] Keys = new bool[InputCounts.Keys];

    /// <summary>Keys whose auto-repeat fired since the last poll (text fields, held arrows in menus).</summary>
    public readonly bool[] KeyRepeats = new bool[InputCounts.Keys];

    public readonly bool[] MouseButtons = new bool[InputCounts.MouseButtons];

    /// <summary>Window pixels, origin top-left, +Y down.</summary>
    public Vector2 MousePosition;

    /// <summary>Scrolled since the last poll; +Y is away from the user.</summary>
    public Vector2 MouseWheel;

    public bool HasFocus = true;

    public readonly GamepadState[] Gamepads = CreatePads();

    private TouchPoint[] _touches = new TouchPoint[10];
    private char[] _chars = new char[16];

    public int TouchCount { get; private set; }

    public int CharCount { get; private set; }

    public ReadOnlySpan<TouchPoint> Touches => _touches.AsSpan(0, TouchCount);

    /// <summary>Text typed since the last poll, in order.</summary>
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, CharCount);

    public void AddTouch(int id, Vector2 position)
    {
        if (TouchCount == _touches.Length) Array.Resize(ref _touches, _touches.Length * 2);
        _touches[TouchCount++] = new TouchPoint(id, position);
    }

    public void AddChar(char c)
    {
        if (CharCount == _chars.Length) Array.Resize(ref _chars, _chars.Length * 2);
        _chars[CharCount++] = c;
    }

    public void ClearTouches() => TouchCount = 0;

    public void ClearChars() => CharCount = 0;

    /// <summary>Forgets everything held; used when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(Keys);
        Array.Clear(KeyRepeats);
        Array.Clear(MouseButtons);
        MouseWheel = Vector2.Zero;
        foreach (var pad in Gamepads) pad.Clear();
        TouchCount = 0;
        CharCount = 0;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.KeyRepeats, KeyRepeats, KeyRepeats.Length);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        MousePosition = other.MousePosition;
        MouseWheel = other.MouseWheel;
        HasFocus = other.HasFocus;
        for (int i = 0; i < Gamepads.Length; i++) Gamepads[i].CopyFrom(other.Gamepads[i]);
        TouchCount = 0;
        foreach (var t in other.Touches) AddTouch(t.Id, t.Position);
        CharCount = 0;
        foreach (var c in other.Chars) AddChar(c);
    }

    private static GamepadState[] CreatePads()
    {
        var pads = new GamepadState[InputCounts.MaxGamepads];
        for (int i = 0; i < pads.Length; i++) pads[i] = new GamepadState();
        return pads;
    }
}

/// <summary>Where input comes from: a real platform or a script. Polled once at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Writes the devices' state into <paramref name="state"/> (which holds the previous poll's values).</summary>
    void Poll(InputState state);
}
