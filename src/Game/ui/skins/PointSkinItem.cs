using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.UI.Skins;

/// <summary>
/// The purchase line of one skin: "slot - name", its price in points and a buy button; an owned skin (or a gift)
/// shows "owned" instead. A skin opened by videos shows the videos counted against its price and a button that
/// asks the reward provider for one more (which counts it).
/// </summary>
public class PointSkinItem : Component
{
    public SkinBase? SkinData;
    public Label? NameTmpTxt;
    public Image? PointImg;
    public Label? PriceTmpTxt;
    public Button? ClickBtn;
    public Label? OwnedTxt;
    public RewardButton? VideoBtn;
    public Label? ProgressTxt;

    /// <summary>Called after a purchase or a counted video, so the slot can equip what it now owns.</summary>
    public Action? changed;

    /// <summary>Opens the skin's preview.</summary>
    public Action<SkinBase>? preview;

    public int Price => SkinData?.FirstPrice ?? 0;

    public string SkinName => SkinData?.nameString ?? "";

    private string _slotTitle = "";

    protected override void Awake()
    {
        ClickBtn?.OnClick.AddListener(OnBuy);
        VideoBtn?.OnResult.AddListener(OnVideo);
    }

    public void Bind(SkinBase? skin, string slotTitle)
    {
        SkinData = skin;
        _slotTitle = slotTitle;
        Refresh();
    }

    public void Refresh()
    {
        var s = SkinData;
        GameObject.SetActive(s is not null);
        if (s is null) return;
        if (NameTmpTxt is not null) NameTmpTxt.Text = _slotTitle + " - " + s.nameString;
        bool owned = SkinManager.IsUsable(s);
        bool points = s.UnlockType == SkinUnlockType.Point;
        ClickBtn?.GameObject.SetActive(!owned && points);
        PointImg?.GameObject.SetActive(!owned && points);
        PriceTmpTxt?.GameObject.SetActive(!owned && points);
        if (PriceTmpTxt is not null) PriceTmpTxt.Text = Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        OwnedTxt?.GameObject.SetActive(owned);
        if (OwnedTxt is not null) OwnedTxt.Text = Loc.Get(LocalizationKeys.BtnIsGet);
        bool video = !owned && s.UnlockType == SkinUnlockType.AD;
        VideoBtn?.GameObject.SetActive(video && VideoProgress(s) >= 0);
        ProgressTxt?.GameObject.SetActive(video);
        if (ProgressTxt is not null && video) ProgressTxt.Text = ProgressText(s);
    }

    /// <summary>Videos counted towards <paramref name="s"/>: its price for a past series, −1 for a series still to
    /// come (no video counts towards it yet), the current count for the current series.</summary>
    public static int VideoProgress(SkinBase s)
    {
        var order = StaticDataManager.Instance?.SkinSeriesUnlockOrder ?? Array.Empty<SkinSeries>();
        int at = Array.IndexOf(order, s.skinSeries);
        int step = SaveSystem.IsLoaded ? SaveSystem.data.SkinRewardVideoStep : 0;
        if (at < 0) return -1;
        if (at < step) return s.FirstPrice;
        if (at > step) return -1;
        return SaveSystem.data.WatchRewardVideoCount;
    }

    public static string ProgressText(SkinBase s)
    {
        int p = VideoProgress(s);
        if (p >= s.FirstPrice) return Loc.Get(LocalizationKeys.DescOnGet);
        if (p < 0) return Loc.Format(LocalizationKeys.TipsSkinVideos, s.FirstPrice) + " (" + Loc.Get(LocalizationKeys.TipsNotUnlocked) + ")";
        return p + "/" + s.FirstPrice;
    }

    /// <summary>The buy button: too few points opens the preview (themes, guns, wings) or says so; otherwise a
    /// question leads to the purchase.</summary>
    public void OnBuy()
    {
        var s = SkinData;
        if (s is null || SkinManager.IsUsable(s) || !SaveSystem.IsLoaded) return;
        var dialog = ConfirmController.Instance;
        string tip = Loc.Format(LocalizationKeys.PointUnlockTips, Price, _slotTitle + " - " + s.nameString);
        if (s.nSkinType == SkinType.Map)
        {
            if (dialog is null) Purchase();
            else dialog.ShowNormal(tip, () => Purchase(), null, LocalizationKeys.RuneUnlock, LocalizationKeys.MenuCancel);
            return;
        }
        if (SaveSystem.data.points < Price)
        {
            if (s.PreviewFrame.Count > 0) preview?.Invoke(s);
            else dialog?.ShowTips(Loc.Get(LocalizationKeys.TipsNotEnoughPoints));
            return;
        }
        if (dialog is null) Purchase();
        else dialog.ShowNormal(tip, () => Purchase(), () => preview?.Invoke(s), LocalizationKeys.RuneUnlock, LocalizationKeys.BtnPreview);
    }

    /// <summary>Takes the price and records the skin as owned in one save; nothing when the points no longer cover it.</summary>
    public bool Purchase()
    {
        var s = SkinData;
        if (s is null || !SaveSystem.TryPurchase(s.ID, Price)) return false;
        Services.SDKEventManager.CostCoins(Price, s.ID);
        Services.SDKEventManager.UnlockItem(s.DataType, s.ID);
        UISound.Play(UISound.Click);
        changed?.Invoke();
        Refresh();
        return true;
    }

    private void OnVideo(bool success)
    {
        // The provider counts a watched video; the skin manager opens the series' skins on the count's notification.
        if (!success) return;
        changed?.Invoke();
        Refresh();
    }
}
