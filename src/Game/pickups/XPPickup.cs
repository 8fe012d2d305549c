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

    // The template's worth: a gem that took in merged ones goes back to it when the pool reuses it.
    private float _baseAmount = float.NaN;

    // Shown again on reuse: the pool's visibility cap may have hidden it in its previous life.
    public override void Init()
    {
        base.Init();
        if (float.IsNaN(_baseAmount)) _baseAmount = amount;
        else amount = _baseAmount;
        if (spt is not null) spt.Enabled = true;
    }

    /// <summary>Takes in the worth of <paramref name="other"/>, which the pool then takes back: gems left lying keep
    /// their experience without their number growing without bound.</summary>
    public void Absorb(XPPickup other) => amount += other.amount;

    public override void UsePickup(GameObject pickupper)
    {
        var xp = FindInHierarchy<PlayerXP>(pickupper);
        xp?.GainXP(amount);
        NotificationCenter.instance.PostNotification(XPPickupEvent, this, null);
    }
}
