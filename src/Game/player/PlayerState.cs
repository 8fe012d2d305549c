using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Player;

/// <summary>Base of the player's weapon states: the owner and its parts, and the "Reload" key.</summary>
public abstract class PlayerState : State
{
    private PlayerController? _owner;

    // Resolved on first use: a state can be entered before its own Awake when it is added during construction.
    protected PlayerController owner => _owner ??= GetComponent<PlayerController>()!;

    // Known from the start: a state made with the gun and never entered still unsubscribes when the player goes, and
    // by then the controller may be gone from the object.
    protected override void Awake() => _owner ??= GetComponent<PlayerController>();

    protected InputActionMap? playerInput => owner.playerInput;
    protected SpriteRenderer? playerSprite => owner.playerSprite;
    protected Animator? playerAnimator => owner.playerAnimator;
    protected StatsHolder stats => owner.stats;
    protected Gun gun => owner.gun!;
    protected Ammo ammo => owner.ammo!;
    protected ReloadBar? reloadBar => owner.reloadBar;
    protected Joystick? shootStick => owner.ShootJoystick;

    private InputAction? _reloadAction;

    /// <summary>Speed multiplier and facing set on every entry.</summary>
    protected void SetMovement(float multiplier, bool faceAim)
    {
        owner.moveSpeedMultiplier = multiplier;
        owner.faceMouse = faceAim;
    }

    protected InputAction? ReloadAction => _reloadAction ??= playerInput?.FindAction("Reload");

    protected void ChangeState<T>() where T : PlayerState, new() => owner.ChangeState<T>();
}
