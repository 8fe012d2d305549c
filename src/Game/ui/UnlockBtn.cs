using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.UI;

/// <summary>
/// The unlock row under a loadout list, following the card that is on: hidden for a usable item; for a locked one
/// the buy button with the price (greyed while the balance is short) and, with a trial coupon, the trial button.
/// Buying asks first; the confirmation spends the points through the card.
/// </summary>
public class UnlockBtn : Component
{
    public MenuEntry? buyButton;
    public Label? priceText;
    public MenuEntry? trialButton;
    public Label? statusText;

    private Unlockable? _target;

    public Unlockable? Target => _target;

    protected override void Awake()
    {
        buyButton?.OnClick.AddListener(OnBuy);
        trialButton?.OnClick.AddListener(OnTrial);
    }

    public void Refresh(Unlockable target)
    {
        _target = target;
        var d = target.Data;
        bool locked = d is not null && d.IsOpen && !target.IsUnlock;
        bool lent = d is not null && target.IsUnlock && !target.IsGet;
        GameObject.SetActive(locked || lent);
        if (d is null) return;
        int price = d.FirstPrice;
        if (priceText is not null) priceText.Text = price.ToString("N0", Loc.Culture);
        if (buyButton is not null)
        {
            buyButton.GameObject.SetActive(locked || lent);
            buyButton.Interactable = SaveSystem.IsLoaded && PointsTracker.pts >= price;
        }
        trialButton?.GameObject.SetActive(locked && SaveSystem.IsLoaded && SaveSystem.TrialCouponsCount > 0);
        if (statusText is not null) statusText.Text = lent ? Loc.Get(LocalizationKeys.LabelInTrial) : Loc.Get(LocalizationKeys.LabelLocked);
    }

    private void OnBuy()
    {
        var target = _target;
        var d = target?.Data;
        if (target is null || d is null) return;
        if (PointsTracker.pts < d.FirstPrice) return;
        string name = AssetEntry<BaseStaticData>.NameOf(d);
        if (ConfirmController.Instance is { } dialog)
            dialog.ShowNormal(Loc.Format(LocalizationKeys.PointUnlockTips, d.FirstPrice, name), () => Buy(target), null,
                LocalizationKeys.MenuConfirm, LocalizationKeys.MenuCancel);
        else Buy(target);
    }

    private void Buy(Unlockable target)
    {
        target.PurchaseWithPoints();
        Refresh(target);
    }

    private void OnTrial()
    {
        if (_target is not { } target) return;
        target.TryWithCoupon();
        Refresh(target);
    }
}
