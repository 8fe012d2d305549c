using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Pickups;

/// <summary>The halo item: not pooled; the player walking onto it announces it and it is destroyed.</summary>
public class HaloPickup : Component
{
    public const string HaloPickupEvent = "HaloPickup.HaloPickupEvent";

    public string? soundFX;

    private bool _taken;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Pickup.IsPlayerBody(other)) Touch();
    }

    public void Touch()
    {
        if (_taken) return;
        _taken = true;
        NotificationCenter.instance.PostNotification(HaloPickupEvent, this, null);
        PickupSound.Play(soundFX);
        Destroy(GameObject);
    }
}
