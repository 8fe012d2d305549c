using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Player;

/// <summary>Records for the achievements whether the player fired at all this run, and whether with the fire
/// button of a keyboard, mouse or gamepad.</summary>
public class ShootDetector : Component
{
    public Gun? playerGun;
    public InputSystem? inputs;
    public bool usedShooting;
    public bool usedManualShooting;

    private InputAction? _shootAction;

    protected override void Start()
    {
        usedShooting = false;
        usedManualShooting = false;
        playerGun ??= GetComponentInChildren<Gun>();
        if (playerGun is not null) playerGun.OnShoot += OnGunShot;
        inputs ??= InputSystem.Current;
        _shootAction = inputs?.FindAction(GameInputMaps.PlayerMap + "/Fire");
        if (_shootAction is not null) _shootAction.Performed += OnFirePerformed;
    }

    protected override void OnDestroy()
    {
        if (playerGun is not null) playerGun.OnShoot -= OnGunShot;
        if (_shootAction is not null) _shootAction.Performed -= OnFirePerformed;
    }

    private void OnGunShot() => usedShooting = true;

    private void OnFirePerformed(InputAction _) => usedManualShooting = true;
}
