using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Pickups;

/// <summary>An experience gem.</summary>
public class XPPickup : Pickup
{
    private static readonly HostLocal<int> s_max = new();

    public static int Max { get => s_max.Value; set => s_max.Value = value; }
    public const string XPPickupEvent = "XPPickup.XPPickupEvent";

    public float amount = 1f;
    public SpriteRenderer? spt;

    // Shown again on reuse: the pool's visibility cap may have hidden it in its previous life.
    public override void Init()
    {
        base.Init();
        if (spt is not null) spt.Enabled = true;
    }

    public override void UsePickup(GameObject pickupper)
    {
        var xp = FindInHierarchy<PlayerXP>(pickupper);
        xp?.GainXP(amount);
        NotificationCenter.instance.PostNotification(XPPickupEvent, this, null);
    }
}
