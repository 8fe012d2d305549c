namespace Lanternfall.Engine.Input;

/// <summary>Button: pressed past half way. Axis: a float. Vector2: a 2D value (sticks, four-key composites, the pointer).</summary>
public enum InputActionType { Button, Axis, Vector2 }

public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>An action as data: its name, kind and default bindings (paths joined by ';', see <see cref="InputBinding"/>).</summary>
public sealed record InputActionDefinition(string Name, InputActionType Type, string DefaultBindings);

public sealed record InputActionMapDefinition(string Name, IReadOnlyList<InputActionDefinition> Actions, bool EnabledAtStart = true);
