using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Pickups;

/// <summary>A devil-deal altar: marked at the screen edge while out of view; the player walking onto it announces it and it goes.</summary>
public class DevilDealPickup : Component
{
    public const string DevilDealPickupEvent = "DevilDealPickup.DevilDealPickupEvent";

    public ChestMark? ChestMark;

    protected override void OnEnable() => ChestMark = ChestPickup.TakeMarker(Transform, 1);

    protected override void OnDisable()
    {
        ChestPickup.ReleaseMarker(ChestMark);
        ChestMark = null;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Pickup.IsPlayerBody(other)) Touch();
    }

    public void Touch()
    {
        if (!GameObject.ActiveInHierarchy) return;
        NotificationCenter.instance.PostNotification(DevilDealPickupEvent, this, null);
        Pickup.ReleaseSelf(GameObject);
    }
}
