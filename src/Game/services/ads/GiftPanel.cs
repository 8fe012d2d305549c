/*
 * Builds the support panel in code and keeps it in step with the save. GiftPanel.Create assembles
 * the frames, rows and buttons, hands them to the panel's fields and only then activates it; Show
 * fills it in and starts listening for save updates, and Hide stops that. UpdateState is the
 * common redraw, reached from Show, a save notification, a won gift and the daily refresh, and it
 * re-arms or silences the video buttons from the counters in SaveSystem. Coupon rows grant their
 * prize through CouponBook, while the panel itself pays out the daily gifts. Skin pages go their
 * own way: ShowPage picks a series and binds its skins to a fixed set of slots.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Run;
using Lanternfall.Game.Core;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Services;

/// <summary>
/// One coupon row of the support panel: name, the count owned, a tip button and the video button whose caption is
/// today's remaining allowance ("n/10", red and silent at 0). A finished video wins one coupon.
/// </summary>
public class Coupons : Component
{
    public CouponsType Type;
    public AdBtn? adBtn;
    public string NameTmpKey = "";
    public Label? NameTmp;
    public Label? CouponsCount;
    public Button? TipsBtn;
    public Button? FreeBtn;

    /// <summary>
    /// Handlers are stored as delegates once, so the repeated calls of Refresh hand the button the
    /// same object instead of allocating a new one.
    /// </summary>
    private readonly Action<bool> _onAd;
    private readonly Action _onTips;

    public Coupons()
    {
        _onAd = OnAd;
        _onTips = OnTips;
    }

    /// <summary>
    /// Runs its wiring through null checks, so TipsBtn has to be assigned before this is called or
    /// the tip button stays without a listener.
    /// </summary>
    protected override void Awake()
    {
        FreeBtn?.GameObject.SetActive(false);
        TipsBtn?.OnClick.AddListener(_onTips);
    }

    /// <summary>
    /// Redraws the row from the save and re-arms its video button. May be called any number of
    /// times, since AddClickListener replaces the earlier handler rather than adding to it.
    /// </summary>
    public void Refresh()
    {
        if (!SaveSystem.IsLoaded) return;
        int left = CouponBook.AdAllowance(Type);
        if (CouponsCount is not null) CouponsCount.Text = Loc.Format(LocalizationKeys.TipsHave, CouponBook.Count(Type));
        if (adBtn is null) return;
        adBtn.AdTriggerType = Type == CouponsType.Trial ? "TrialCoupon" : "RebirthCoupon";
        // SetBtnTxt writes literal text and switches the caption's localizer off, so from here on
        // the caption changes only when this method runs again. A negative allowance is shown as
        // 0.
        adBtn.SetBtnTxt(Loc.Format(ServiceKeys.TitleCouponCount, Math.Max(0, left)));
        if (left <= 0)
        {
            // Without a listener AdBtn.Request returns before asking for a video, so the press
            // does nothing although the button was not put into cool-down.
            adBtn.RemoveAllListeners();
            adBtn.SetBtnTxtColor(new Color32(230, 60, 50));
        }
        else
        {
            adBtn.AddClickListener(_onAd);
            adBtn.SetBtnTxtColor(GameUISkin.Parchment);
        }
    }

    /// <summary>
    /// GrantFromAd checks the allowance again and grants nothing at 0, so a late result cannot push
    /// it below zero. The row is redrawn whether or not the video was earned.
    /// </summary>
    private void OnAd(bool earned)
    {
        if (earned) CouponBook.GrantFromAd(Type);
        Refresh();
    }

    private void OnTips()
        => ConfirmController.Instance?.ShowTips(Loc.Get(Type == CouponsType.Trial ? LocalizationKeys.TipsTrialCoupon : LocalizationKeys.TipsRebirthCoupon));
}

/// <summary>One day's gift: its points and whether it was taken today.</summary>
public class GiftItem : Component
{
    public int Reward;
    public bool IsGet;
    public Label? PointTxt;
    public Image? Normal;
    public GameObject? NextItems;

    /// <summary>
    /// Only paints the values it is given; the panel decides what counts as taken. N0 adds the
    /// culture's group separators and no decimals, so 1500 reads "+1,500" in English.
    /// </summary>
    public void Set(int reward, bool taken)
    {
        Reward = reward;
        IsGet = taken;
        if (PointTxt is not null)
        {
            PointTxt.Text = "+" + reward.ToString("N0", Loc.Culture);
            PointTxt.Color = taken ? GameUISkin.DimText : GameUISkin.Lantern;
        }
        if (Normal is not null) Normal.Color = taken ? new Color32(90, 86, 80) : Color32.White;
    }
}

/// <summary>
/// The support panel: the trial and rebirth coupon rows, the daily gift row (a finished video takes the next gift's
/// points, three a day) and the time to the daily refresh. Opened by the loadout's support button, the map choice's
/// coupon warning and the end screen; registered as the scene's <see cref="ISupportPanel"/>.
/// </summary>
public class GiftPanel : Panel, ISupportPanel
{
    private static readonly HostLocal<GiftPanel?> s_instance = new();

    /// <summary>
    /// The panel in use, or null. The second test uses the engine object's own conversion to bool,
    /// so a reference that is still held but converts to false is handed out as null too.
    /// </summary>
    public static GiftPanel? Instance
    {
        get
        {
            var p = s_instance.Value;
            return p is not null && p ? p : null;
        }
    }

    /// <summary>Points of each daily gift, in order.</summary>
    public int[] Rewards = { 100, 200, 300 };

    public readonly List<GiftItem> GiftItems = new();
    public AdBtn? AdBtn;
    public Button? TipsBtn;
    public Button? CloseBtn;
    public readonly List<Coupons> CouponsList = new();
    public Label? NextRefreshTxt;

    /// <summary>The video skins of the shown series page, and the page controls.</summary>
    public readonly List<ADSkinItem> ADSkinItems = new();
    /// <summary>
    /// Index into Series of the page on show, not into the save's unlock order; the two differ when
    /// a series in that order has no video skins.
    /// </summary>
    public int SkinListIdx;
    public Button? PreBtn, NextBtn;
    public Label? SkinSeriesTxt;

    /// <summary>The series that have video skins, in their unlock order.</summary>
    public readonly List<Meta.SkinSeries> Series = new();

    /// <summary>
    /// Created on the first Show and then kept, because StopObserving must pass RemoveObserver the
    /// same delegate that was added.
    /// </summary>
    private Action<object?, object?>? _onData;
    private readonly Action<bool> _onGiftAd;

    public GiftPanel() => _onGiftAd = OnGiftAd;

    /// <summary>
    /// Publishes the panel and wires its buttons. The buttons must already be assigned: a null one
    /// is skipped silently and would stay dead.
    /// </summary>
    public override void Init()
    {
        s_instance.Value = this;
        Seam<ISupportPanel>.Register(this);
        CloseBtn?.OnClick.AddListener(Hide);
        PreBtn?.OnClick.AddListener(() => ShowPage(SkinListIdx - 1));
        NextBtn?.OnClick.AddListener(() => ShowPage(SkinListIdx + 1));
        TipsBtn?.OnClick.AddListener(() => ConfirmController.Instance?.ShowTips(Loc.Get(LocalizationKeys.TipsGodPlayer)));
    }

    protected override void OnDestroy()
    {
        Seam<ISupportPanel>.Unregister(this);
        StopObserving();
        // Cleared only while it still points here, so destroying an older panel does not drop a
        // newer one that has taken its place.
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    public void Open() => Show();

    public override void Show()
    {
        base.Show();
        // Has to come before the page is chosen, because it rebuilds Series, which the lookup
        // below searches.
        UpdateState();
        var order = StaticDataManager.Instance?.SkinSeriesUnlockOrder ?? Array.Empty<Meta.SkinSeries>();
        int step = SaveSystem.data.SkinRewardVideoStep;
        // Translates the player's step in the unlock order into a page. With order A, B, C where B
        // has no video skins, Series is A, C, so step 2 finds C at page 1. A step outside the
        // order, or one on a series without a page, gives -1 and opens page 0.
        int page = step >= 0 && step < order.Length ? Series.IndexOf(order[step]) : -1;
        ShowPage(Math.Max(0, page));
        _onData ??= (_, _) => UpdateState();
        NotificationCenter.instance.AddObserver(_onData, SaveSystem.Data_Update);
    }

    public override void Hide()
    {
        base.Hide();
        StopObserving();
    }

    /// <summary>
    /// Does nothing before the first Show, when no observer exists yet, so OnDestroy can call it
    /// for a panel that was never opened.
    /// </summary>
    private void StopObserving()
    {
        if (_onData is not null) NotificationCenter.instance.RemoveObserver(_onData, SaveSystem.Data_Update);
    }

    /// <summary>
    /// Redraws everything that depends on the save except the choice of skin page: the slots
    /// re-read the skins already bound to them, and SkinListIdx is left alone.
    /// </summary>
    public void UpdateState()
    {
        if (!SaveSystem.IsLoaded) return;
        CollectSeries();
        foreach (var item in ADSkinItems) item.Refresh();
        foreach (var row in CouponsList) row.Refresh();
        int taken = SaveSystem.watchUnlockDailyGiftCount;
        // The count of gifts taken doubles as the index of the next one: at 1 the first gift is
        // dimmed and the other two stay bright. The loop ends at the shorter of the two lists.
        for (int i = 0; i < GiftItems.Count && i < Rewards.Length; i++) GiftItems[i].Set(Rewards[i], i < taken);
        if (AdBtn is null) return;
        AdBtn.AdTriggerType = "DailyGift";
        if (taken < Rewards.Length)
        {
            // Cool-down must be lifted first, since AddClickListener ignores its handler while
            // isEnterCd is set.
            AdBtn.EnterCd(false);
            AdBtn.AddClickListener(_onGiftAd);
        }
        else
        {
            AdBtn.RemoveAllListeners();
            // Disables the button and lets its own Update write the countdown into the hint line.
            AdBtn.EnterCd(true);
        }
    }

    /// <summary>A finished video takes the next gift: count + 1 (saved), its points added, reported as "Ad".</summary>
    private void OnGiftAd(bool earned)
    {
        if (!earned || !SaveSystem.IsLoaded) return;
        int count = SaveSystem.watchUnlockDailyGiftCount;
        // The count is read afresh when the video ends, not when it was started. This check also
        // keeps the index into Rewards in range: at count 1 the gift is Rewards[1], 200 points,
        // and the saved count becomes 2.
        if (count >= Rewards.Length) return;
        SaveSystem.watchUnlockDailyGiftCount = count + 1;
        int points = Rewards[count];
        PointsTracker.Add(points);
        SDKEventManager.GainCoins(points, "Ad");
        UpdateState();
    }

    protected override void Update()
    {
        if (!IsShown || !SaveSystem.IsLoaded) return;
        // Polled every frame while the panel is shown, so a day change with the panel open redraws
        // the gifts and coupon rows without reopening it.
        if (SaveSystem.CheckDailyRefresh()) UpdateState();
        // AdBtn here resolves to the class and not to the field of the same name, so the call
        // works even when the field is null.
        if (NextRefreshTxt is not null) NextRefreshTxt.Text = Loc.Get(LocalizationKeys.TipsTrialReset) + " " + AdBtn.AdLastTime();
    }

    /// <summary>
    /// Returns the first row of that type, or null when the panel has none.
    /// </summary>
    public Coupons? Row(CouponsType type) => CouponsList.Find(r => r.Type == type);

    /// <summary>
    /// Lazy query over the static data: each enumeration filters the list again, and missing static
    /// data gives an empty sequence. Gift skins are left out even when their unlock type is AD.
    /// </summary>
    private static IEnumerable<Meta.SkinBase> VideoSkins()
        => (StaticDataManager.Instance?.AdSkinStaticDatas ?? new List<Meta.SkinBase>()).Where(k => k.UnlockType == Meta.SkinUnlockType.AD && !k.IsGift);

    /// <summary>
    /// Rebuilds the page list in unlock order, leaving out repeated entries and series without a
    /// video skin, so a page always has at least one skin to show.
    /// </summary>
    private void CollectSeries()
    {
        Series.Clear();
        var order = StaticDataManager.Instance?.SkinSeriesUnlockOrder ?? Array.Empty<Meta.SkinSeries>();
        foreach (var series in order)
            if (!Series.Contains(series) && VideoSkins().Any(k => k.skinSeries == series)) Series.Add(series);
    }

    /// <summary>Shows the series page <paramref name="index"/>: its title and only its skins.</summary>
    public void ShowPage(int index)
    {
        if (Series.Count == 0) CollectSeries();
        if (Series.Count == 0)
        {
            if (SkinSeriesTxt is not null) SkinSeriesTxt.Text = "";
            PreBtn?.GameObject.SetActive(false);
            NextBtn?.GameObject.SetActive(false);
            foreach (var item in ADSkinItems) item.Bind(null);
            return;
        }
        // Out-of-range requests land on the nearest page, so the arrows can pass the index plus or
        // minus one unchecked. With three series, 5 becomes 2 and the next arrow is hidden.
        SkinListIdx = Math.Clamp(index, 0, Series.Count - 1);
        var series = Series[SkinListIdx];
        if (SkinSeriesTxt is not null) SkinSeriesTxt.Text = ADSkinItem.SeriesTitle(series);
        PreBtn?.GameObject.SetActive(SkinListIdx > 0);
        NextBtn?.GameObject.SetActive(SkinListIdx < Series.Count - 1);
        var skins = VideoSkins().Where(k => k.skinSeries == series).ToList();
        // Slots beyond the series' skins are bound to null, which hides them: four skins leave the
        // last two of six slots hidden. Skins beyond the last slot are not shown.
        for (int i = 0; i < ADSkinItems.Count; i++) ADSkinItems[i].Bind(i < skins.Count ? skins[i] : null);
    }

    // ------------------------------------------------------------------ building

    public static readonly Vector2 Size = new(1200, 580);

    /// <summary>Centre of the coupon and gift column; the video skin series takes the right.</summary>
    private const float LeftX = 400;
    private const float RightX = 1000;

    /// <summary>Builds the panel on a canvas of its own over the scene's menus (below the dialog and the video).</summary>
    public static GiftPanel Create()
    {
        var canvas = GameUIFactory.Canvas("SupportPanel", sortOrder: 60);
        var layer = UIFactory.Object(canvas.RectTransform, "SupportScreen", Vector2.Zero).Stretch();
        // Kept inactive while its parts are added and wired, and activated as the last step before
        // returning, when the fields that Init reads are set.
        layer.GameObject.SetActive(false);
        layer.GameObject.AddComponent<CanvasGroup>();
        GameUIFactory.Backdrop(layer);
        layer.GameObject.AddComponent<AlphaTween>().duration = 0.18f;
        var box = GameUIFactory.Frame(layer, "Box", Size, FrameStyle.Panel);
        GameUIFactory.Place(box, 640, 360);
        var rt = box.RectTransform;
        GameUIFactory.Place(GameUIFactory.Title(rt, LocalizationKeys.TitleSupport, new Vector2(600, 50), 34), Size.X / 2, 44);
        GameUIFactory.Place(GameUIFactory.Divider(rt, Size.X * 0.5f), Size.X / 2, 78);
        var close = GameUIFactory.CloseButton(rt);
        GameUIFactory.Place(close, Size.X - 40, 40);
        var tips = TipButton(rt);
        GameUIFactory.Place(tips, 40, 40);

        var rows = new List<Coupons>();
        rows.Add(CouponRow(rt, CouponsType.Trial, LocalizationKeys.TitleTrialCoupon, 130));
        rows.Add(CouponRow(rt, CouponsType.Rebirth, LocalizationKeys.TitleRebirthCoupon, 220));

        GameUIFactory.Place(GameUIFactory.Title(rt, LocalizationKeys.TitleDailyGifts, new Vector2(600, 40), 26), LeftX, 300);
        var gifts = new List<GiftItem>();
        // Frame centres fall at x 220, 400 and 580, leaving 30 between frames 150 wide. The number
        // of frames is fixed here while the gift button counts by Rewards.Length, so change both
        // together.
        for (int i = 0; i < 3; i++)
        {
            var frame = GameUIFactory.Frame(rt, "Gift" + i, new Vector2(150, 70), FrameStyle.Inset);
            GameUIFactory.Place(frame, LeftX - 180 + i * 180, 360);
            var item = frame.GameObject.AddComponent<GiftItem>();
            item.Normal = frame;
            item.PointTxt = GameUIFactory.Text(frame.RectTransform, "", 26, new Vector2(140, 60), TextAlignment.MiddleCenter, GameUISkin.Lantern);
            item.PointTxt.RectTransform.Stretch();
            gifts.Add(item);
        }
        var giftAd = GameUIFactory.Button<AdBtn>(rt, LocalizationKeys.BtnWatchAd, null, new Vector2(240, 56), ButtonStyle.Primary);
        // Gives the button its caption and hint references; without them AdBtn's text and
        // countdown calls skip silently.
        AttachLabels(giftAd, 240);
        GameUIFactory.Place(giftAd, LeftX, 440);

        var seriesBox = GameUIFactory.Frame(rt, "SkinSeries", new Vector2(360, 400), FrameStyle.Inset);
        GameUIFactory.Place(seriesBox, RightX, 300);
        var srt = seriesBox.RectTransform;
        var seriesTitle = GameUIFactory.Text(srt, "", 22, new Vector2(250, 40), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        GameUIFactory.Place(seriesTitle, 180, 30);
        var pre = GameUIFactory.Button(srt, "", null, new Vector2(44, 40));
        GameUIFactory.Place(pre, 30, 30);
        pre.GetComponentInChildren<Label>(true)!.Text = "<";
        var next = GameUIFactory.Button(srt, "", null, new Vector2(44, 40));
        GameUIFactory.Place(next, 330, 30);
        next.GetComponentInChildren<Label>(true)!.Text = ">";
        // The arrows are literal text, so a localizer left on them by the factory is removed to
        // keep it from replacing them.
        foreach (var b in new[] { pre, next })
            if (b.GetComponentInChildren<TextLocalizerUI>(true) is { } loc) EngineObject.DestroyImmediate(loc);
        var items = new List<ADSkinItem>();
        // Six rows, 52 apart, have centres from 84 to 344 and so end at 370, inside the box's
        // height of 400. More rows need a taller box.
        for (int i = 0; i < 6; i++)
        {
            var row = UIFactory.Object(srt, "ADSkinItem" + i, new Vector2(340, 52));
            GameUIFactory.Place(row, 180, 84 + i * 52);
            var item = row.GameObject.AddComponent<ADSkinItem>();
            item.NameTxt = GameUIFactory.Text(row, "", 18, new Vector2(240, 48), TextAlignment.MiddleLeft);
            GameUIFactory.Place(item.NameTxt, 124, 26);
            item.ConditionTxt = GameUIFactory.Text(row, "", 18, new Vector2(90, 48), TextAlignment.MiddleRight);
            GameUIFactory.Place(item.ConditionTxt, 290, 26);
            items.Add(item);
        }
        var refresh = GameUIFactory.Text(rt, "", 18, new Vector2(600, 28), TextAlignment.MiddleCenter, GameUISkin.DimText);
        GameUIFactory.Place(refresh, LeftX, Size.Y - 40);

        var panel = layer.GameObject.AddComponent<GiftPanel>();
        panel.CouponsList.AddRange(rows);
        panel.GiftItems.AddRange(gifts);
        panel.AdBtn = giftAd;
        panel.CloseBtn = close;
        panel.TipsBtn = tips;
        panel.NextRefreshTxt = refresh;
        panel.ADSkinItems.AddRange(items);
        panel.PreBtn = pre;
        panel.NextBtn = next;
        panel.SkinSeriesTxt = seriesTitle;
        // Controller focus starts on the trial coupon's video button, the first row added above.
        panel.gamepadDefaultSelectable = rows[0].adBtn;
        close.onCancel.AddListener(panel.Hide);
        layer.GameObject.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Lays out one row and fills its component. Texts that depend on the save stay empty until
    /// Coupons.Refresh runs; positions are relative to the row's own frame.
    /// </summary>
    private static Coupons CouponRow(RectTransform parent, CouponsType type, string nameKey, float y)
    {
        const float width = 720;
        var frame = GameUIFactory.Frame(parent, "Coupons" + type, new Vector2(width, 76), FrameStyle.Inset);
        GameUIFactory.Place(frame, LeftX, y);
        var rt = frame.RectTransform;
        var name = GameUIFactory.LocalizedText(rt, nameKey, 24, new Vector2(300, 36), TextAlignment.MiddleLeft, GameUISkin.Lantern);
        GameUIFactory.Place(name, 180, 24);
        var count = GameUIFactory.Text(rt, "", 20, new Vector2(300, 30), TextAlignment.MiddleLeft);
        GameUIFactory.Place(count, 180, 54);
        var tip = TipButton(rt);
        GameUIFactory.Place(tip, 400, 38);
        var ad = GameUIFactory.Button<AdBtn>(rt, LocalizationKeys.BtnWatchAd, null, new Vector2(200, 54), ButtonStyle.Primary);
        AttachLabels(ad, 200);
        GameUIFactory.Place(ad, width - 130, 38);
        var row = frame.GameObject.AddComponent<Coupons>();
        row.Type = type;
        row.NameTmpKey = nameKey;
        row.NameTmp = name;
        row.CouponsCount = count;
        row.TipsBtn = tip;
        row.adBtn = ad;
        return row;
    }

    /// <summary>A small square button with a question mark (opens a tip).</summary>
    internal static MenuEntry TipButton(RectTransform parent)
    {
        var rt = UIFactory.Object(parent, "Tips", new Vector2(44, 44));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = GameUISkin.Current.ButtonNormal;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        var button = rt.GameObject.AddComponent<MenuEntry>();
        button.TargetGraphic = bg;
        button.Transition = Transition.SpriteSwap;
        button.SpriteState = GameUISkin.Current.ButtonStates;
        var mark = GameUIFactory.Text(rt, "?", 26, new Vector2(44, 44), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        // The mark covers the whole button, so it is taken out of pointer hits and leaves them to
        // the background image.
        mark.RaycastTarget = false;
        return button;
    }

    /// <summary>The caption and hint line of a reward button made by the factory.</summary>
    internal static void AttachLabels(RewardButton button, float width)
    {
        var rt = button.RectTransform;
        // Looked up before the hint label is created, so the search can only find the factory's
        // caption; the argument true includes inactive children.
        button.caption = rt.GameObject.GetComponentInChildren<Label>(true);
        var tips = GameUIFactory.Text(rt, "", 15, new Vector2(width + 60, 22), TextAlignment.MiddleCenter, GameUISkin.DimText);
        tips.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(width + 60, 22));
        // Hidden while empty; EnterCd and SetTipsTxt switch it on when there is something to show.
        tips.GameObject.SetActive(false);
        button.tips = tips;
    }
}
