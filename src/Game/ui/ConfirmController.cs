using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI;

/// <summary>
/// The one confirmation dialog of a scene, in five layouts: a plain tip, a tip with one button, confirm and
/// cancel, confirm or watch an ad, confirm or use a coupon. A new request replaces the text and buttons of an open
/// one. Captions are text keys; the message is already localised. Callbacks are kept between requests and each
/// layout replaces only those it takes; buttons a layout hides cannot fire the others. The dialog closes before a
/// callback runs, so a callback may open the dialog again with a new request.
/// </summary>
public class ConfirmController : Component
{
    private static readonly HostLocal<ConfirmController?> s_instance = new();

    public static ConfirmController? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public Panel? panel;

    /// <summary>The message.</summary>
    public Label? tipTMP;

    public Button? CloseBtn;
    public Button? confirmButton;
    public Button? cancelButton;
    public RewardButton? ADButton;
    public RewardButton? TCouponBtn;

    /// <summary>Background of the layouts with choices, and of the two tips layouts.</summary>
    public GameObject? NormalBg, TipsBg;

    /// <summary>The rows holding the confirm and cancel buttons; the buttons' own objects when unset.</summary>
    public GameObject? confirmRow, cancelRow;

    /// <summary>The row of all choice buttons, hidden when a layout shows none of them.</summary>
    public GameObject? buttonRow;

    public Action? confirmAction;
    public Action? CancelAction;
    public Action<bool>? AdAction;
    public Action<bool>? CouponAction;

    public bool IsShown => panel?.IsShown ?? false;

    private readonly HashSet<Button> _bound = new();

    protected override void Awake()
    {
        Instance = this;
        panel ??= GetComponent<Panel>();
        Bind();
    }

    /// <summary>Wires the buttons once each; also run by every request, so buttons set after creation work too.</summary>
    private void Bind()
    {
        Wire(confirmButton, OnConfirm);
        Wire(cancelButton, OnCancel);
        Wire(CloseBtn, Close);
        Wire(ADButton, null);
        Wire(TCouponBtn, null);
    }

    private void Wire(Button? button, Action? click)
    {
        if (button is null || !_bound.Add(button)) return;
        if (click is not null) button.OnClick.AddListener(click);
        if (button is MenuEntry entry) entry.onCancel.AddListener(Close);
        if (button == ADButton) ADButton.OnResult.AddListener(OnAdResult);
        if (button == TCouponBtn) TCouponBtn.OnResult.AddListener(OnCouponResult);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowTips(string tip)
    {
        Layout(tip, tipsBg: true, confirm: null, cancel: null, ad: false, coupon: false);
        Open();
    }

    public void ShowTips(string tip, Action? confirm, string confirmTxt)
    {
        Layout(tip, tipsBg: true, confirm: confirmTxt, cancel: null, ad: false, coupon: false);
        confirmAction = confirm;
        Open();
    }

    public void ShowNormal(string tip, Action? confirm, Action? cancel, string confirmTxt, string cancelTxt)
    {
        Layout(tip, tipsBg: false, confirm: confirmTxt, cancel: cancelTxt, ad: false, coupon: false);
        confirmAction = confirm;
        CancelAction = cancel;
        Open();
    }

    /// <summary>Confirm (caption <paramref name="btnTxt2"/>) or watch an ad (caption <paramref name="btnTxt1"/>);
    /// <paramref name="adCall"/> hears the ad's result, success or not.</summary>
    public void ShowAd(string tip, string btnTxt1, string btnTxt2, Action? confirm, Action<bool>? adCall,
        bool isEnterCd = false, string AdBtnTips = "", string AdType = "")
    {
        Layout(tip, tipsBg: false, confirm: btnTxt2, cancel: null, ad: true, coupon: false);
        ADButton?.Configure(btnTxt1, AdBtnTips, AdType, isEnterCd);
        confirmAction = confirm;
        AdAction = adCall;
        Open();
    }

    /// <summary>Confirm (caption <paramref name="btnTxt2"/>) or use a trial coupon (caption <paramref name="btnTxt1"/>).</summary>
    public void ShowUseCoupon(string tip, string btnTxt1, string btnTxt2, Action? confirm, Action<bool>? UseCouponCall)
    {
        Layout(tip, tipsBg: false, confirm: btnTxt2, cancel: null, ad: false, coupon: true);
        TCouponBtn?.Configure(btnTxt1, "", "Trial", false);
        confirmAction = confirm;
        CouponAction = UseCouponCall;
        Open();
    }

    public void Close()
    {
        if (panel is null) return;
        bool wasShown = panel.IsShown;
        panel.Hide();
        // Back to the control that asked, so the keyboard and the gamepad carry on from it.
        if (wasShown && _returnTo is { } back && back && back.ActiveInHierarchy && EventSystem.Current is { } es) es.SetSelectedGameObject(back);
        _returnTo = null;
    }

    private GameObject? _returnTo;

    public void OnConfirm()
    {
        Close();
        confirmAction?.Invoke();
    }

    public void OnCancel()
    {
        Close();
        CancelAction?.Invoke();
    }

    /// <summary>A failed ad leaves the dialog open (the player may confirm instead); the caller hears every result.</summary>
    public void OnAdResult(bool success)
    {
        if (success) Close();
        AdAction?.Invoke(success);
    }

    public void OnCouponResult(bool success)
    {
        Close();
        CouponAction?.Invoke(success);
    }

    private void Layout(string tip, bool tipsBg, string? confirm, string? cancel, bool ad, bool coupon)
    {
        Bind();
        if (tipTMP is not null) tipTMP.Text = tip ?? "";
        NormalBg?.SetActive(!tipsBg);
        TipsBg?.SetActive(tipsBg);
        ADButton?.GameObject.SetActive(ad);
        TCouponBtn?.GameObject.SetActive(coupon);
        SetRow(confirmRow, confirmButton, confirm);
        SetRow(cancelRow, cancelButton, cancel);
        buttonRow?.SetActive(confirm is not null || cancel is not null || ad || coupon);
    }

    private static void SetRow(GameObject? row, Button? button, string? captionKey)
    {
        if (button is null) return;
        (row ?? button.GameObject).SetActive(captionKey is not null);
        button.GameObject.SetActive(captionKey is not null);
        if (captionKey is not null && button.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            SetCaption(label, captionKey);
    }

    /// <summary>Shows <paramref name="key"/> on <paramref name="label"/>; a label kept localised follows the new key
    /// from now on (also through later language changes).</summary>
    public static void SetCaption(Label label, string key)
    {
        if (label.GetComponent<TextLocalizerUI>() is { } loc)
        {
            loc.localizedString = key;
            loc.tmp ??= label;
            loc.Refresh();
        }
        else label.Text = Loc.Get(key);
    }

    private void Open()
    {
        if (panel is null) return;
        panel.gamepadDefaultSelectable = FirstShown(confirmButton, ADButton, TCouponBtn, cancelButton, CloseBtn);
        var current = EventSystem.Current?.CurrentSelected;
        if (!panel.IsShown || current is null || !current.Transform.IsChildOf(panel.Transform)) _returnTo = current;
        panel.Show();
        // A question takes the selection with the keyboard too, or Enter would press the button under it again.
        panel.gamepadDefaultSelectable?.Select();
    }

    private static Selectable? FirstShown(params Button?[] buttons)
    {
        foreach (var b in buttons)
            if (b is not null && b.GameObject.ActiveSelf) return b;
        return null;
    }
}
