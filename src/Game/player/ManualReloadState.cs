namespace Lanternfall.Game.Player;

/// <summary>A reload asked for with the "Reload" key while shooting: like a reload, never forced, with no watch on
/// the held stick; a new touch with rounds left resumes shooting.</summary>
public class ManualReloadState : ReloadStateBase
{
    protected override bool WatchesFire => false;

    protected override void OnTouchStart()
    {
        if (!ammo.outOfAmmo) ChangeState<ShootingState>();
    }
}
