using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Input;

/// <summary>
/// Reads the devices once per frame, at frame start, and answers for the whole frame: what is held, what went down
/// or up since the last frame, where the pointer and the fingers are, which control scheme is in use. Then it runs
/// the action maps, whose started/performed/canceled callbacks therefore fire before any FixedUpdate or Update.
/// While the window has no focus every key, button and finger counts as released.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>Stored setting (int, default 1): whether the left mouse button acts as a finger when no touch screen reports.</summary>
    public const string MouseAsTouchKey = "MouseAsTouch";

    /// <summary>Stick deflection below this reads as 0; above <see cref="StickDeadzoneMax"/> as full.</summary>
    public const float StickDeadzoneMin = 0.125f;
    public const float StickDeadzoneMax = 0.925f;

    /// <summary>Analogue amount at which a trigger or stick counts as pressed (and as "use" of the gamepad).</summary>
    public const float PressPoint = 0.5f;

    private const float UseThreshold = 0.25f;

    private InputState _cur = new(), _prev = new();
    private bool _polledOnce;
    private bool _hadFocus = true;
    private Vector2 _mouseDelta;

    private Touch[] _touches = new Touch[10];
    private int _touchCount;
    private (int Id, Vector2 Pos, bool Mouse)[] _live = new (int, Vector2, bool)[10], _liveNext = new (int, Vector2, bool)[10];
    private int _liveCount;

    private readonly List<InputActionMap> _maps = new();
    private bool _emulateTouch;

    public InputSystem(IInputSource source, IEnumerable<InputActionMapDefinition>? maps = null)
    {
        Source = source;
        foreach (var def in maps ?? []) _maps.Add(new InputActionMap(this, def));
        _emulateTouch = Settings.GetInt(MouseAsTouchKey, 0) == 1;
        Settings.Changed += OnSettingChanged;
    }

    /// <summary>The input system of the running host, once it has been added to one.</summary>
    private static readonly HostLocal<InputSystem?> s_current = new();

    public static InputSystem? Current { get => s_current.Value; private set => s_current.Value = value; }

    public override int Order => -1000;

    public IInputSource Source { get; set; }

    /// <summary>The scripted device bots drive: the source itself, or the layer over a real device.</summary>
    public ScriptedInputDevice? Scripted => Source as ScriptedInputDevice ?? (Source as LayeredInputSource)?.Overlay;

    public IReadOnlyList<InputActionMap> Maps => _maps;

    /// <summary>"Keyboard&amp;Mouse" or "Gamepad": the kind of device used last.</summary>
    public string CurrentControlScheme { get; private set; } = ControlSchemes.KeyboardMouse;

    /// <summary>The pad used last (or the first one connected); what the pad queries read when given no index.</summary>
    public int ActiveGamepad { get; private set; }

    public bool HasFocus => _cur.HasFocus;

    /// <summary>Left mouse button as one finger when the platform reports no touches; off unless the player turns the
    /// on-screen sticks on for the mouse. Kept in <see cref="MouseAsTouchKey"/>.</summary>
    public bool EmulateTouchWithMouse
    {
        get => _emulateTouch;
        set
        {
            _emulateTouch = value;
            Settings.SetInt(MouseAsTouchKey, value ? 1 : 0);
        }
    }

    public event Action<string>? ControlSchemeChanged;

    public event Action? FocusLost;

    public event Action? FocusGained;

    public event Action<int>? GamepadConnected;

    public event Action<int>? GamepadDisconnected;

    // ---- keyboard ----

    public bool IsKeyDown(Key key) => (uint)key < InputCounts.Keys && _cur.Keys[(int)key];

    public bool WasKeyPressed(Key key) => (uint)key < InputCounts.Keys && _cur.Keys[(int)key] && !_prev.Keys[(int)key];

    public bool WasKeyReleased(Key key) => (uint)key < InputCounts.Keys && !_cur.Keys[(int)key] && _prev.Keys[(int)key];

    /// <summary>Pressed this frame, or its auto-repeat fired (held arrows and Backspace in menus and text fields).</summary>
    public bool WasKeyPressedOrRepeated(Key key) => WasKeyPressed(key) || ((uint)key < InputCounts.Keys && _cur.KeyRepeats[(int)key]);

    public bool IsAnyKeyDown()
    {
        foreach (var k in InputCounts.AllKeys)
            if (_cur.Keys[(int)k]) return true;
        return false;
    }

    public bool WasAnyKeyPressed()
    {
        foreach (var k in InputCounts.AllKeys)
            if (_cur.Keys[(int)k] && !_prev.Keys[(int)k]) return true;
        return false;
    }

    /// <summary>Text typed this frame.</summary>
    public ReadOnlySpan<char> TypedChars => _cur.Chars;

    // ---- mouse ----

    /// <summary>Window pixels, origin top-left, +Y down.</summary>
    public Vector2 MousePosition => _cur.MousePosition;

    public Vector2 MouseDelta => _mouseDelta;

    public Vector2 MouseWheel => _cur.MouseWheel;

    public bool IsMouseButtonDown(MouseButton b) => (uint)b < InputCounts.MouseButtons && _cur.MouseButtons[(int)b];

    public bool WasMouseButtonPressed(MouseButton b) => IsMouseButtonDown(b) && !_prev.MouseButtons[(int)b];

    public bool WasMouseButtonReleased(MouseButton b) => (uint)b < InputCounts.MouseButtons && !_cur.MouseButtons[(int)b] && _prev.MouseButtons[(int)b];

    // ---- gamepads (pad −1: the active one) ----

    public bool IsGamepadConnected(int pad = -1) => Pad(pad, _cur) is { Connected: true };

    public int ConnectedGamepadCount
    {
        get
        {
            int n = 0;
            foreach (var p in _cur.Gamepads) if (p.Connected) n++;
            return n;
        }
    }

    /// <summary>Writes the indices of the connected pads into <paramref name="into"/>; returns how many.</summary>
    public int GetConnectedGamepads(Span<int> into)
    {
        int n = 0;
        for (int i = 0; i < _cur.Gamepads.Length && n < into.Length; i++)
            if (_cur.Gamepads[i].Connected) into[n++] = i;
        return n;
    }

    public string GetGamepadName(int pad = -1) => Pad(pad, _cur)?.Name ?? "";

    public bool IsGamepadButtonDown(GamepadButton b, int pad = -1) => Pad(pad, _cur) is { } p && (uint)b < InputCounts.GamepadButtons && p.Buttons[(int)b];

    public bool WasGamepadButtonPressed(GamepadButton b, int pad = -1)
        => IsGamepadButtonDown(b, pad) && !Pad(pad, _prev)!.Buttons[(int)b];

    public bool WasGamepadButtonReleased(GamepadButton b, int pad = -1)
        => Pad(pad, _cur) is { } p && (uint)b < InputCounts.GamepadButtons && !p.Buttons[(int)b] && Pad(pad, _prev)!.Buttons[(int)b];

    /// <summary>Raw axis value, no dead zone.</summary>
    public float GetGamepadAxis(GamepadAxis axis, int pad = -1) => Pad(pad, _cur) is { } p && (uint)axis < InputCounts.GamepadAxes ? p.Axes[(int)axis] : 0f;

    /// <summary>Stick position, +Y up; with the radial dead zone applied unless <paramref name="raw"/>.</summary>
    public Vector2 GetGamepadStick(GamepadStick stick, int pad = -1, bool raw = false)
    {
        if (Pad(pad, _cur) is not { } p) return Vector2.Zero;
        var v = StickOf(p, stick);
        return raw ? v : ApplyStickDeadzone(v);
    }

    /// <summary>Radial dead zone: below the inner radius 0, beyond the outer one full length, linear between.</summary>
    public static Vector2 ApplyStickDeadzone(Vector2 v)
    {
        float m = v.Length();
        if (m <= StickDeadzoneMin) return Vector2.Zero;
        float scaled = Math.Min(1f, (m - StickDeadzoneMin) / (StickDeadzoneMax - StickDeadzoneMin));
        return v / m * scaled;
    }

    // ---- touches ----

    /// <summary>This frame's fingers, in the order the platform reports them, then the ones lifted this frame.</summary>
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index) => _touches[index];

    // ---- actions ----

    public InputActionMap? FindMap(string name)
    {
        foreach (var m in _maps)
            if (m.Name == name) return m;
        return null;
    }

    /// <summary>An action by "Map/Action", or by its bare name when that is unique.</summary>
    public InputAction? FindAction(string path)
    {
        int slash = path.IndexOf('/');
        if (slash >= 0) return FindMap(path[..slash])?.FindAction(path[(slash + 1)..]);
        foreach (var m in _maps)
            if (m.FindAction(path) is { } a) return a;
        return null;
    }

    /// <summary>Reloads every action's bindings from the stored settings.</summary>
    public void ReloadBindings()
    {
        foreach (var m in _maps)
            foreach (var a in m.Actions) a.LoadBindings();
    }

    // ---- the frame ----

    protected internal override void OnAttached(GameHost host) => Current = this;

    protected internal override void OnShutdown()
    {
        Settings.Changed -= OnSettingChanged;
        if (Current == this) Current = null;
    }

    protected internal override void OnFrameStart() => Poll();

    /// <summary>One poll and everything derived from it; the host calls it at the start of each frame.</summary>
    internal void Poll()
    {
        (_prev, _cur) = (_cur, _prev);
        Source.Poll(_cur);
        if (!_polledOnce) _prev.MousePosition = _cur.MousePosition;
        if (!_cur.HasFocus)
        {
            var pos = _cur.MousePosition;
            _cur.ReleaseAll();
            _cur.MousePosition = pos;
        }
        _mouseDelta = _cur.MousePosition - _prev.MousePosition;
        _polledOnce = true;

        UpdateTouches();

        if (_cur.HasFocus != _hadFocus)
        {
            _hadFocus = _cur.HasFocus;
            if (_hadFocus) FocusGained?.Invoke();
            else FocusLost?.Invoke();
        }

        for (int i = 0; i < _cur.Gamepads.Length; i++)
        {
            bool now = _cur.Gamepads[i].Connected, before = _prev.Gamepads[i].Connected;
            if (now == before) continue;
            if (now)
            {
                if (!_prev.Gamepads[ActiveGamepad].Connected && !_cur.Gamepads[ActiveGamepad].Connected) ActiveGamepad = i;
                GamepadConnected?.Invoke(i);
            }
            else
            {
                if (ActiveGamepad == i) ActiveGamepad = FirstConnectedPad(i);
                GamepadDisconnected?.Invoke(i);
            }
        }

        UpdateControlScheme();

        foreach (var map in _maps) map.Evaluate();
    }

    internal InputState CurrentState => _cur;

    /// <summary>What this frame's poll read (recorders copy it; never written through).</summary>
    public InputState PolledState => _cur;

    private void UpdateTouches()
    {
        int next = 0;
        _touchCount = 0;
        var raw = _cur.Touches;
        if (raw.Length > 0)
        {
            foreach (var t in raw) AddLiveTouch(ref next, t.Id, t.Position, mouse: false);
        }
        else if (_emulateTouch && _cur.MouseButtons[(int)MouseButton.Left])
        {
            AddLiveTouch(ref next, Touch.MouseFingerId, _cur.MousePosition, mouse: true);
        }
        for (int i = 0; i < _liveCount; i++)
        {
            var old = _live[i];
            if (IndexOfLive(_liveNext, next, old.Id, old.Mouse) < 0)
                AddTouch(new Touch(old.Id, old.Pos, Vector2.Zero, TouchPhase.Ended, old.Mouse));
        }
        (_live, _liveNext) = (_liveNext, _live);
        _liveCount = next;
    }

    private void AddLiveTouch(ref int next, int id, Vector2 pos, bool mouse)
    {
        int before = IndexOfLive(_live, _liveCount, id, mouse);
        TouchPhase phase;
        Vector2 delta = Vector2.Zero;
        if (before < 0) phase = TouchPhase.Began;
        else
        {
            delta = pos - _live[before].Pos;
            phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        if (next == _liveNext.Length)
        {
            Array.Resize(ref _liveNext, next * 2);
            Array.Resize(ref _live, next * 2);
        }
        _liveNext[next++] = (id, pos, mouse);
        AddTouch(new Touch(id, pos, delta, phase, mouse));
    }

    private void AddTouch(in Touch t)
    {
        if (_touchCount == _touches.Length) Array.Resize(ref _touches, _touches.Length * 2);
        _touches[_touchCount++] = t;
    }

    private static int IndexOfLive((int Id, Vector2 Pos, bool Mouse)[] list, int count, int id, bool mouse)
    {
        for (int i = 0; i < count; i++)
            if (list[i].Id == id && list[i].Mouse == mouse) return i;
        return -1;
    }

    private void UpdateControlScheme()
    {
        bool kbm = _mouseDelta != Vector2.Zero || _cur.MouseWheel != Vector2.Zero || WasAnyKeyPressed();
        for (int b = 0; b < InputCounts.MouseButtons && !kbm; b++) kbm = _cur.MouseButtons[b] && !_prev.MouseButtons[b];

        int usedPad = -1;
        for (int i = 0; i < _cur.Gamepads.Length && usedPad < 0; i++)
            if (_cur.Gamepads[i].Connected && PadUsedThisFrame(_cur.Gamepads[i], _prev.Gamepads[i])) usedPad = i;
        if (usedPad >= 0) ActiveGamepad = usedPad;

        string scheme = CurrentControlScheme;
        if (usedPad >= 0 && !kbm) scheme = ControlSchemes.Gamepad;
        else if (kbm && usedPad < 0) scheme = ControlSchemes.KeyboardMouse;
        if (scheme == CurrentControlScheme) return;
        CurrentControlScheme = scheme;
        ControlSchemeChanged?.Invoke(scheme);
    }

    // A held stick or button is not "use"; a press, or a stick or trigger pushed past the threshold, is.
    private static bool PadUsedThisFrame(GamepadState now, GamepadState before)
    {
        for (int b = 0; b < InputCounts.GamepadButtons; b++)
            if (now.Buttons[b] && !before.Buttons[b]) return true;
        if (Crossed(StickOf(now, GamepadStick.Left).Length(), StickOf(before, GamepadStick.Left).Length())) return true;
        if (Crossed(StickOf(now, GamepadStick.Right).Length(), StickOf(before, GamepadStick.Right).Length())) return true;
        return Crossed(now.Axes[(int)GamepadAxis.LeftTrigger], before.Axes[(int)GamepadAxis.LeftTrigger])
            || Crossed(now.Axes[(int)GamepadAxis.RightTrigger], before.Axes[(int)GamepadAxis.RightTrigger]);

        static bool Crossed(float a, float b) => a > UseThreshold && b <= UseThreshold;
    }

    internal static Vector2 StickOf(GamepadState p, GamepadStick stick) => stick == GamepadStick.Left
        ? new Vector2(p.Axes[(int)GamepadAxis.LeftX], p.Axes[(int)GamepadAxis.LeftY])
        : new Vector2(p.Axes[(int)GamepadAxis.RightX], p.Axes[(int)GamepadAxis.RightY]);

    private int FirstConnectedPad(int except)
    {
        for (int i = 0; i < _cur.Gamepads.Length; i++)
            if (i != except && _cur.Gamepads[i].Connected) return i;
        return 0;
    }

    private GamepadState? Pad(int pad, InputState state)
    {
        if (pad < 0) pad = ActiveGamepad;
        if ((uint)pad >= InputCounts.MaxGamepads) return null;
        var p = state.Gamepads[pad];
        return p.Connected || state == _prev ? p : null;
    }

    private void OnSettingChanged(string key)
    {
        if (key.Length == 0 || key == MouseAsTouchKey) _emulateTouch = Settings.GetInt(MouseAsTouchKey, 0) == 1;
        if (key.Length == 0)
        {
            ReloadBindings();
            return;
        }
        if (!key.StartsWith(InputAction.SettingsPrefix, StringComparison.Ordinal)) return;
        foreach (var m in _maps)
            foreach (var a in m.Actions)
                if (a.SettingsKey == key) a.LoadBindings();
    }
}
