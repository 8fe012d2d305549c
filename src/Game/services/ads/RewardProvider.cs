using Lanternfall.Engine.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Services;

/// <summary>
/// Answers the reward buttons: a coupon button (request type "Trial" or "Rebirth") spends one coupon of that type and
/// reports whether it could; any other request type is the trigger type of a rewarded video, which counts towards the
/// video skins when watched to the end. A press with no video ready is dropped (the button says so) and a load starts.
/// </summary>
public sealed class RewardProvider : Component, IRewardProvider
{
    protected override void Awake() => Seam<IRewardProvider>.Register(this);

    protected override void OnDestroy() => Seam<IRewardProvider>.Unregister(this);

    public void Request(RewardButton button)
    {
        if (button is CouponBtn coupon)
        {
            button.ReportResult(coupon.Use());
            return;
        }
        if (CouponBook.TryParse(button.requestType, out var type))
        {
            button.ReportResult(CouponBook.Use(type));
            return;
        }
        bool shown = AnyThinkAdsManager.Instance.ShowRewardAd(ok =>
        {
            if (ok) SaveSystem.WatchRewardVideoCount++;
            if (button) button.ReportResult(ok);
        }, button.requestType);
        if (!shown) button.Drop(Loc.Get(LocalizationKeys.TipsNoVideo));
    }
}
