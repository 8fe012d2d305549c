using System.Numerics;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Input;

/// <summary>
/// A named input the game reacts to, fed by any of its bindings (the strongest wins). Evaluated once per frame at
/// frame start. A button raises Started and Performed when pressed and Canceled when released; an Axis or Vector2
/// raises Started and Performed when it leaves rest, Performed again whenever its value changes, and Canceled when
/// it returns to rest. Bindings come from the stored setting <see cref="SettingsKey"/> when present, else the defaults.
/// </summary>
public sealed class InputAction
{
    internal const string SettingsPrefix = "Input.";

    private readonly List<InputBinding> _bindings = new();
    private Vector2 _value;
    private float _magnitude;
    private bool _pressed, _actuated;
    private bool _waitForRelease;
    private bool _pressedThisFrame, _releasedThisFrame, _performedThisFrame;
    private int _stamp;

    internal InputAction(InputActionMap map, InputActionDefinition def)
    {
        Map = map;
        Name = def.Name;
        Type = def.Type;
        DefaultBindings = def.DefaultBindings;
        SettingsKey = SettingsPrefix + map.Name + "." + def.Name;
        LoadBindings();
    }

    public InputActionMap Map { get; }

    public string Name { get; }

    public InputActionType Type { get; }

    public string DefaultBindings { get; }

    /// <summary>The stored-settings key (string) holding this action's bindings when remapped.</summary>
    public string SettingsKey { get; }

    public IReadOnlyList<InputBinding> Bindings => _bindings;

    public string BindingText => string.Join(";", _bindings.Select(b => b.Path));

    /// <summary>Counts the changes of the bindings: a reader can tell they changed without building their text.</summary>
    public int BindingsVersion { get; private set; }

    public bool Enabled => Map.Enabled;

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Waiting;

    /// <summary>The device of the binding that drove the action last.</summary>
    public InputDeviceKind ActiveDevice { get; private set; }

    public event Action<InputAction>? Started;

    public event Action<InputAction>? Performed;

    public event Action<InputAction>? Canceled;

    public bool IsPressed => _pressed;

    public bool WasPressedThisFrame => _pressedThisFrame;

    public bool WasReleasedThisFrame => _releasedThisFrame;

    public bool WasPerformedThisFrame => _performedThisFrame;

    public bool IsInProgress => Phase is InputActionPhase.Started or InputActionPhase.Performed;

    /// <summary>Buttons and axes: the amount (0…1 for a trigger); a 2D value: its length.</summary>
    public float ReadFloat() => Type == InputActionType.Vector2 ? _value.Length() : _value.X;

    public Vector2 ReadVector2() => _value;

    public bool ReadBool() => _pressed;

    /// <summary>Remaps: validates <paramref name="bindings"/>, stores them and uses them from the next poll. False
    /// (and nothing changes) when a path is not understood.</summary>
    public bool SetBindings(string bindings)
    {
        var list = new List<InputBinding>();
        if (!InputBinding.TryParseFor(Type, bindings, list, out var error))
        {
            EngineLog.Error($"Bindings '{bindings}' for {Map.Name}/{Name} rejected: {error}");
            return false;
        }
        Apply(list);
        Settings.SetString(SettingsKey, BindingText);
        return true;
    }

    /// <summary>Back to the default bindings; the stored remap is deleted.</summary>
    public void ResetBindings()
    {
        Settings.DeleteKey(SettingsKey);
        LoadBindings();
    }

    internal void LoadBindings()
    {
        var list = new List<InputBinding>();
        string stored = Settings.GetString(SettingsKey, "");
        if (Settings.HasKey(SettingsKey) && !InputBinding.TryParseFor(Type, stored, list, out var error))
        {
            EngineLog.Warning($"Stored bindings '{stored}' for {Map.Name}/{Name} ignored ({error}); using the defaults");
            list.Clear();
            stored = "";
        }
        if (stored.Length == 0 && !InputBinding.TryParseFor(Type, DefaultBindings, list, out var defError))
            throw new InvalidOperationException($"Default bindings of {Map.Name}/{Name} are invalid: {defError}");
        Apply(list);
    }

    private void Apply(List<InputBinding> list)
    {
        if (_bindings.Count == list.Count && _bindings.Select(b => b.Path).SequenceEqual(list.Select(b => b.Path))) return;
        CancelNow();
        _bindings.Clear();
        _bindings.AddRange(list);
        BindingsVersion++;
    }

    internal void OnMapEnabled()
    {
        Phase = InputActionPhase.Waiting;
        if (Type != InputActionType.Button) return;
        Sample(out _, out float m, out _);
        _waitForRelease = m >= InputSystem.PressPoint;
    }

    /// <summary>Ends a press or value in progress with Canceled (map switched off, bindings changed).</summary>
    internal void CancelNow()
    {
        _stamp++;
        bool inProgress = IsInProgress;
        _value = Vector2.Zero;
        _magnitude = 0;
        _pressed = _actuated = false;
        _pressedThisFrame = _performedThisFrame = false;
        if (inProgress)
        {
            Phase = InputActionPhase.Canceled;
            Canceled?.Invoke(this);
        }
        Phase = Map.Enabled ? InputActionPhase.Waiting : InputActionPhase.Disabled;
    }

    internal void Evaluate()
    {
        _pressedThisFrame = _releasedThisFrame = _performedThisFrame = false;
        Sample(out var value, out float magnitude, out var device);
        bool pressed = magnitude >= InputSystem.PressPoint;

        if (Type == InputActionType.Button)
        {
            if (_waitForRelease)
            {
                if (pressed) return;
                _waitForRelease = false;
            }
            _value = value;
            _magnitude = magnitude;
            if (pressed && !_pressed)
            {
                _pressed = _pressedThisFrame = true;
                ActiveDevice = device;
                Raise(InputActionPhase.Started, withPerformed: true);
            }
            else if (!pressed && _pressed)
            {
                _pressed = false;
                _releasedThisFrame = true;
                Raise(InputActionPhase.Canceled, withPerformed: false);
            }
            return;
        }

        bool actuated = magnitude > 0;
        bool changed = value != _value;
        _value = value;
        _magnitude = magnitude;
        _pressedThisFrame = pressed && !_pressed;
        _releasedThisFrame = !pressed && _pressed;
        _pressed = pressed;
        if (actuated) ActiveDevice = device;
        if (actuated && !_actuated)
        {
            _actuated = true;
            Raise(InputActionPhase.Started, withPerformed: true);
        }
        else if (actuated && changed)
        {
            Raise(InputActionPhase.Performed, withPerformed: false);
        }
        else if (!actuated && _actuated)
        {
            _actuated = false;
            Raise(InputActionPhase.Canceled, withPerformed: false);
        }
    }

    // Callbacks may disable the map or remap the action; the stamp tells us to stop raising.
    private void Raise(InputActionPhase phase, bool withPerformed)
    {
        int stamp = _stamp;
        Phase = phase;
        switch (phase)
        {
            case InputActionPhase.Started: Started?.Invoke(this); break;
            case InputActionPhase.Performed: _performedThisFrame = true; Performed?.Invoke(this); break;
            case InputActionPhase.Canceled: Canceled?.Invoke(this); break;
        }
        if (stamp != _stamp) return;
        if (withPerformed)
        {
            Phase = InputActionPhase.Performed;
            _performedThisFrame = true;
            Performed?.Invoke(this);
        }
        else if (phase == InputActionPhase.Canceled && stamp == _stamp)
        {
            Phase = InputActionPhase.Waiting;
        }
    }

    private void Sample(out Vector2 value, out float magnitude, out InputDeviceKind device)
    {
        value = Vector2.Zero;
        magnitude = 0;
        device = InputDeviceKind.None;
        foreach (var b in _bindings)
        {
            b.Sample(Map.Input, out var v, out float m);
            if (m > magnitude)
            {
                (value, magnitude, device) = (v, m, b.Device);
            }
        }
    }
}
