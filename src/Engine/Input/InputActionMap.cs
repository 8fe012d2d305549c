namespace Lanternfall.Engine.Input;

/// <summary>A named group of actions switched on and off together (play controls off while a menu has the input).</summary>
public sealed class InputActionMap
{
    private readonly InputAction[] _actions;

    internal InputActionMap(InputSystem input, InputActionMapDefinition def)
    {
        Input = input;
        Name = def.Name;
        _actions = def.Actions.Select(a => new InputAction(this, a)).ToArray();
        Enabled = def.EnabledAtStart;
        if (!Enabled)
            foreach (var a in _actions) a.CancelNow();
    }

    public InputSystem Input { get; }

    public string Name { get; }

    public IReadOnlyList<InputAction> Actions => _actions;

    public bool Enabled { get; private set; }

    public InputAction this[string name] => FindAction(name) ?? throw new KeyNotFoundException($"No action '{name}' in map '{Name}'");

    public InputAction? FindAction(string name)
    {
        foreach (var a in _actions)
            if (a.Name == name) return a;
        return null;
    }

    /// <summary>Buttons already held when the map comes on wait for a fresh press; values start at the next poll.</summary>
    public void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        foreach (var a in _actions) a.OnMapEnabled();
    }

    /// <summary>Actions in progress are canceled now.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        foreach (var a in _actions) a.CancelNow();
    }

    public void SetEnabled(bool on)
    {
        if (on) Enable();
        else Disable();
    }

    internal void Evaluate()
    {
        if (!Enabled) return;
        foreach (var a in _actions)
        {
            if (!Enabled) return; // a callback switched the map off
            a.Evaluate();
        }
    }
}
