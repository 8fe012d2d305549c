namespace Lanternfall.Game.Core.Seams;

/// <summary>Opens the support panel (ads and coupons) from the loadout, the map choice's coupon warning and the end
/// screen. Registered in each scene that has one.</summary>
public interface ISupportPanel
{
    void Open();
}
