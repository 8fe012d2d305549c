using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Services;

/// <summary>
/// The watch-a-video button every ad-granted feature uses: a press plays a rewarded video for
/// <see cref="AdTriggerType"/> and the click listener hears whether it was earned. In cool-down the button is
/// disabled and its hint line counts down to the daily refresh.
/// </summary>
public class AdBtn : RewardButton
{
    public Image? AdIconImg;
    public string InitBtnTxtKey = LocalizationKeys.BtnWatchAd;
    public bool isEnterCd;

    private Action<bool>? _callback;
    private Action<bool>? _custom;
    private readonly Action<bool> _onResult;

    public AdBtn() => _onResult = OnRewardResult;

    public string AdTriggerType { get => requestType; set => requestType = value; }

    protected override void Awake()
    {
        base.Awake();
        OnResult.AddListener(_onResult);
    }

    /// <summary>The feature's handler of the video's result; ignored while in cool-down (replaces the previous).</summary>
    public void AddClickListener(Action<bool> callback)
    {
        if (isEnterCd) return;
        _callback = callback;
        Interactable = true;
    }

    /// <summary>A second handler, kept by <see cref="RemoveAllListeners"/>'s caller to put back later.</summary>
    public void AddCustomClickListener(Action<bool> call) => _custom = call;

    public void RemoveAllListeners()
    {
        _callback = null;
        _custom = null;
    }

    public bool HasListener => _callback is not null || _custom is not null;

    protected override void Request()
    {
        if (isEnterCd || !HasListener) return;
        base.Request();
    }

    private void OnRewardResult(bool ok)
    {
        _callback?.Invoke(ok);
        _custom?.Invoke(ok);
    }

    public void EnterCd(bool b)
    {
        isEnterCd = b;
        Interactable = !b;
        if (tips is not null) tips.GameObject.SetActive(b || tips.Text.Length > 0);
        if (!b && tips is not null) tips.Text = "";
    }

    public void SetBtnKey(string key)
    {
        InitBtnTxtKey = key;
        if (caption is not null) GameUIFactory.Localize(caption, key);
    }

    /// <summary>A literal caption (no key: it does not follow language changes).</summary>
    public void SetBtnTxt(string text)
    {
        InitBtnTxtKey = "";
        if (caption is null) return;
        if (caption.GetComponent<TextLocalizerUI>() is { } loc) loc.Enabled = false;
        caption.Text = text;
    }

    public void SetBtnTxtColor(Color32 color)
    {
        if (caption is not null) caption.Color = color;
    }

    public void SetTipsTxt(string text)
    {
        if (tips is null) return;
        tips.Text = text;
        tips.GameObject.SetActive(text.Length > 0);
    }

    public void SetLastTxt(string text) => SetTipsTxt(text);

    public void SetAdIconVis(bool b) => AdIconImg?.GameObject.SetActive(b);

    protected override void Update()
    {
        base.Update();
        if (isEnterCd && tips is not null) tips.Text = Loc.Get(LocalizationKeys.TipsTrialReset) + " " + AdLastTime();
    }

    /// <summary>Time left until the daily refresh, as hh:mm:ss.</summary>
    public static string AdLastTime() => FormatLeft(SaveSystem.IsLoaded ? SaveSystem.data.nextAdRefreshTime - SaveSystem.GetNowTime() : 0);

    public static string FormatLeft(long seconds)
    {
        long x = Math.Max(0, seconds);
        long hours = x / 3600, minutes = (x - hours * 3600) / 60, secs = x % 60;
        return Two(hours) + ":" + Two(minutes) + ":" + Two(secs);
    }

    private static string Two(long n) => n >= 100 ? n.ToString(Loc.Culture) : (n / 10).ToString(Loc.Culture) + (n % 10).ToString(Loc.Culture);
}

/// <summary>
/// The use-a-coupon button: shows how many coupons of its type the profile holds ("Tips_Have", red at none) and,
/// pressed, spends one (saved) and reports true, or reports false with none.
/// </summary>
public class CouponBtn : RewardButton
{
    public CouponsType Type;
    public string InitBtnTxtKey = LocalizationKeys.BtnUseCoupon;

    private Action<bool>? _callback;
    private Action<object?, object?>? _onData;

    public CouponBtn() => requestType = nameof(CouponsType.Trial);

    public int haveCount => SaveSystem.IsLoaded ? CouponBook.Count(Type) : 0;

    protected override void Awake()
    {
        base.Awake();
        OnResult.AddListener(ok => _callback?.Invoke(ok));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onData ??= (_, _) => Refresh();
        NotificationCenter.instance.AddObserver(_onData, SaveSystem.Data_Update);
        NotificationCenter.instance.AddObserver(_onData, LanguageSetter.ChangedEvent);
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onData is null) return;
        NotificationCenter.instance.RemoveObserver(_onData, SaveSystem.Data_Update);
        NotificationCenter.instance.RemoveObserver(_onData, LanguageSetter.ChangedEvent);
    }

    public void AddClickListener(Action<bool> callback) => _callback = callback;

    public void SetType(CouponsType type)
    {
        Type = type;
        requestType = type.ToString();
        Refresh();
    }

    public void SetBtnKey(string key)
    {
        InitBtnTxtKey = key;
        if (caption is not null) GameUIFactory.Localize(caption, key);
    }

    /// <summary>Spends one coupon of <see cref="Type"/>; false with none.</summary>
    public bool Use() => SaveSystem.IsLoaded && CouponBook.Use(Type);

    public void Refresh()
    {
        if (tips is null) return;
        int n = haveCount;
        tips.RichText = true;
        tips.Text = Loc.Format(LocalizationKeys.TipsHave, (n <= 0 ? "<color=#ff0000>" : "<color=#ffffff>") + n.ToString(Loc.Culture) + "</color>");
        tips.GameObject.SetActive(true);
    }
}
