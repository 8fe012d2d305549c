using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;

namespace Lanternfall.Game.UI;

public enum UnLockState
{
    OtherOnTryUseEnoughUnlock = 0,
    OtherOnTryUseNoEnoughUnlock = 1,
    SelfOnTryUse = 2,
    EnoughUnlock = 3,
    GiftAndTryUseUnlock = 4,
    OnlyTryUseUnlock = 5,
    OnlyGiftUnlock = 6,
    NotUnlock = 7,
}

/// <summary>
/// The unlock row under a loadout list, following the card that is on: hidden for an owned or closed item. For the
/// others its state decides: enough points → buy (or use a trial coupon); too few → a trial coupon or the support
/// panel's gifts, greyed when neither is left today; lent → "in trial". Only one character and one gun can be lent.
/// </summary>
public class UnlockBtn : Component
{
    public MenuEntry? buyButton;
    public Label? priceText;
    public MenuEntry? trialButton;
    public Label? statusText;

    /// <summary>The description's stats lines, whose place the row takes while it shows.</summary>
    public GameObject? coveredStats;

    /// <summary>Grey of a button that can do nothing now.</summary>
    public static readonly Color32 gray = new(180, 180, 180, 255);

    public UnLockState lockState = UnLockState.EnoughUnlock;

    private Unlockable? _target;
    private Action<object?, object?>? _onData;

    public Unlockable? Target => _target;

    protected override void Awake()
    {
        buyButton?.OnClick.AddListener(OnBuy);
        trialButton?.OnClick.AddListener(OnTrial);
    }

    protected override void OnEnable()
    {
        _onData ??= (_, _) =>
        {
            if (_target is not null && _target) Refresh(_target);
        };
        Core.NotificationCenter.instance.AddObserver(_onData, SaveSystem.Data_Update);
    }

    protected override void OnDisable()
    {
        if (_onData is not null) Core.NotificationCenter.instance.RemoveObserver(_onData, SaveSystem.Data_Update);
    }

    /// <summary>The state of an open item not owned, from the profile's loans, points, coupons and gifts.</summary>
    public static UnLockState StateFor(BaseStaticData d)
    {
        int cost = d.FirstPrice;
        int lent = d is CharacterData ? SaveSystem.OnTryUseHero : SaveSystem.OnTryUseGun;
        int points = PointsTracker.pts;
        if (lent == d.ID) return UnLockState.SelfOnTryUse;
        if (lent > 0) return points < cost ? UnLockState.OtherOnTryUseNoEnoughUnlock : UnLockState.OtherOnTryUseEnoughUnlock;
        if (points >= cost) return UnLockState.EnoughUnlock;
        bool coupon = SaveSystem.TrialCouponsCount > 0 || SaveSystem.AdGetTrialCouponsCount > 0;
        bool gift = SaveSystem.watchUnlockDailyGiftCount < 3;
        return (coupon, gift) switch
        {
            (true, true) => UnLockState.GiftAndTryUseUnlock,
            (true, false) => UnLockState.OnlyTryUseUnlock,
            (false, true) => UnLockState.OnlyGiftUnlock,
            _ => UnLockState.NotUnlock,
        };
    }

    public void Refresh(Unlockable target)
    {
        _target = target;
        var d = target.Data;
        bool owned = d is not null && SaveSystem.IsGet(d.ID);
        bool shown = d is not null && d.IsOpen && !owned;
        GameObject.SetActive(shown);
        if (coveredStats is not null) coveredStats.SetActive(!shown);
        if (!shown || d is null) return;
        lockState = StateFor(d);
        if (priceText is not null) priceText.Text = d.FirstPrice.ToString("N0", Loc.Culture);
        bool self = lockState == UnLockState.SelfOnTryUse;
        bool dead = lockState is UnLockState.OtherOnTryUseNoEnoughUnlock or UnLockState.NotUnlock;
        if (buyButton is not null)
        {
            buyButton.GameObject.SetActive(!self);
            buyButton.Interactable = !dead;
            if (buyButton.TargetGraphic is { } g) g.Color = dead ? gray : Color32.White;
        }
        trialButton?.GameObject.SetActive(!self && lockState != UnLockState.OtherOnTryUseEnoughUnlock
            && lockState != UnLockState.OtherOnTryUseNoEnoughUnlock && SaveSystem.TrialCouponsCount > 0);
        if (statusText is not null) statusText.Text = Loc.Get(self ? LocalizationKeys.LabelInTrial : LocalizationKeys.LabelLocked);
    }

    private void OnBuy()
    {
        var target = _target;
        var d = target?.Data;
        if (target is null || d is null) return;
        var dialog = ConfirmController.Instance;
        string name = AssetEntry<BaseStaticData>.NameOf(d);
        switch (lockState)
        {
            case UnLockState.GiftAndTryUseUnlock or UnLockState.OnlyTryUseUnlock or UnLockState.OnlyGiftUnlock:
                if (dialog is null) OpenSupport();
                else dialog.ShowUseCoupon(Loc.Format(LocalizationKeys.AdUnlockTips, d.FirstPrice), LocalizationKeys.BtnTrial, LocalizationKeys.BtnGetPoint,
                    OpenSupport, ok => OnCoupon(target, ok));
                break;
            case UnLockState.EnoughUnlock:
                if (dialog is null) Buy(target);
                else dialog.ShowUseCoupon(Loc.Format(LocalizationKeys.PointUnlockTips, d.FirstPrice, name), LocalizationKeys.BtnTrial, LocalizationKeys.MenuConfirm,
                    () => Buy(target), ok => OnCoupon(target, ok));
                break;
            case UnLockState.OtherOnTryUseEnoughUnlock:
                if (dialog is null) Buy(target);
                else dialog.ShowNormal(Loc.Format(LocalizationKeys.PointUnlockTips, d.FirstPrice, name), () => Buy(target), null,
                    LocalizationKeys.MenuConfirm, LocalizationKeys.MenuCancel);
                break;
        }
    }

    private static void OpenSupport() => Seam<ISupportPanel>.Require(nameof(UnlockBtn))?.Open();

    private void Buy(Unlockable target)
    {
        var d = target.Data;
        if (d is null) return;
        int price = d.FirstPrice;
        if (target.PurchaseWithPoints())
        {
            SDKEventManager.CostCoins(price, d.ID);
            SDKEventManager.UnlockItem(d.DataType, d.ID);
        }
        Refresh(target);
    }

    /// <summary>The dialog's coupon button answered: a coupon was spent (lend the item), or there was none.</summary>
    private void OnCoupon(Unlockable target, bool spent)
    {
        if (!spent)
        {
            OpenSupport();
            return;
        }
        Lend(target);
    }

    /// <summary>The row's own trial button: spends a trial coupon and lends the item.</summary>
    private void OnTrial()
    {
        if (_target is not { } target) return;
        if (!CouponBook.Use(CouponsType.Trial))
        {
            OpenSupport();
            return;
        }
        Lend(target);
    }

    /// <summary>Lends the item for the next run (the coupon is already spent); the loan ends when a run starts.</summary>
    public void Lend(Unlockable target)
    {
        var d = target.Data;
        if (d is null || !d.IsOpen || SaveSystem.IsUnlock(d.ID)) return;
        bool hero = d is CharacterData;
        if (hero) SaveSystem.OnTryUseHero = d.ID;
        else SaveSystem.OnTryUseGun = d.ID;
        SaveSystem.Save();
        SDKEventManager.OperatorCard(-1, 2, hero ? "TrialHero" : "TrialGun");
        target.UnlockWithPoints(0);
        Refresh(target);
    }
}
