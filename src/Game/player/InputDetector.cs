/*
 * Turns two input actions into one shared answer to whether the player is on a gamepad, with an
 * event for each side. Awake settles which instance is registered, Start subscribes to the
 * actions, and OnDestroy undoes both. The handlers then keep the flag current and pass the news
 * on.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Player;

/// <summary>Tells which kind of device the player uses, from the "InputDetector" map's "KBMUsed" and
/// "GamepadUsed" actions. One instance, kept across scenes.</summary>
public class InputDetector : Component
{
    private static readonly HostLocal<InputDetector?> s_instance = new();

    public static InputDetector? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public bool usingGamepad;

    public event Action? onControllerActive;
    public event Action? onControllerInactive;

    private InputAction? _kbm, _pad;

    protected override void Awake()
    {
        // A registered instance that is not null but tests false does not count, so this one
        // replaces it.
        if (Instance is not null && Instance && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        // Only a root object is marked to outlive scene loads; a parented one is left to its
        // parent.
        if (Transform.Parent is null) DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        var input = InputSystem.Current;
        var map = input?.FindMap(GameInputMaps.InputDetector);
        _kbm = map?.FindAction("KBMUsed");
        _pad = map?.FindAction("GamepadUsed");
        if (_kbm is not null) _kbm.Performed += OnKbm;
        if (_pad is not null) _pad.Performed += OnPad;
    }

    protected override void OnDestroy()
    {
        if (_kbm is not null) _kbm.Performed -= OnKbm;
        if (_pad is not null) _pad.Performed -= OnPad;
        // The check keeps a destroyed duplicate from unregistering the surviving instance.
        if (Instance == this) Instance = null;
    }

    private void OnKbm(InputAction _)
    {
        // The flag changes before the event, so listeners already read the new value.
        usingGamepad = false;
        onControllerInactive?.Invoke();
    }

    private void OnPad(InputAction _)
    {
        usingGamepad = true;
        onControllerActive?.Invoke();
    }
}
