/*
 * Opens web pages from the title's options and handles account deletion and logout. Create builds
 * the panel, Init connects its buttons, and Show refreshes the delete button from the current
 * login. Page buttons go through SystemBrowser.TryOpen, which checks the address and passes it to
 * a replaceable opener; a refused address brings up a tip instead. The login state belongs to
 * KetraLoginPanel and SDKStyle, and Logout resets it before the loading scene starts.
 */
using System.Diagnostics;
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Services;

/// <summary>Opens pages in the system browser; tests put a recorder.</summary>
public static class SystemBrowser
{
    /// <summary>
    /// Kept per host, so an opener put in one host does not affect another.
    /// </summary>
    private static readonly HostLocal<Action<string>> s_open = new(() => OpenWithShell);

    public static Action<string> Open { get => s_open.Value; set => s_open.Value = value; }

    /// <summary>Only https pages are opened.</summary>
    public static bool TryOpen(string url)
    {
        // Empty and relative addresses fail to parse as absolute ones. Uri lower-cases the scheme,
        // so "HTTPS:" passes as well, while "http:" is refused.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps) return false;
        Open(uri.AbsoluteUri);
        // True means the address was accepted and handed to the opener; OpenWithShell logs a
        // failed start without reporting it back.
        return true;
    }

    private static void OpenWithShell(string url)
    {
        try
        {
            // Shell execution lets the system choose the handler for the address; without it the
            // address would be taken for a program's file name. Start can return null when no new
            // process begins, and Dispose frees the handle without closing the browser.
            Process.Start(new ProcessStartInfo(url) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            EngineLog.Warning($"No browser opened {url}: {e.Message}");
        }
    }
}

/// <summary>
/// The user agreement panel of the title's options: the three legal pages (the edition's addresses; without them
/// the desktop's own note), account deletion for the logged-in beta account, and logout (asks, then clears the bus
/// and starts again from "Loading").
/// </summary>
public class UserAgreementPanel : Panel
{
    private static readonly HostLocal<UserAgreementPanel?> s_instance = new();

    public static UserAgreementPanel? Instance
    {
        get
        {
            var p = s_instance.Value;
            // A reference can be non-null and still test false as a panel; callers then get null
            // and need just one check.
            return p is not null && p ? p : null;
        }
    }

    public Button? user_agreementBtn, children_privacyBtn, privacy_policyBtn, CloseBtn, DeleteAccountBtn, LogoutBtn;

    public override void Init()
    {
        s_instance.Value = this;
        // The style object is taken once here, while its addresses are read at each click. A
        // different SDKStyle.Instance put later does not reach these three buttons.
        var style = SDKStyle.Instance;
        user_agreementBtn?.OnClick.AddListener(() => OpenPage(style.userAgreementUrl));
        children_privacyBtn?.OnClick.AddListener(() => OpenPage(style.childrenPrivacyUrl));
        privacy_policyBtn?.OnClick.AddListener(() => OpenPage(style.privacyPolicyUrl));
        CloseBtn?.OnClick.AddListener(Hide);
        DeleteAccountBtn?.OnClick.AddListener(DeleteAccount);
        LogoutBtn?.OnClick.AddListener(AskLogout);
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this panel, so destroying an old panel does not
        // drop a newer one that has run Init.
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    public override void Show()
    {
        base.Show();
        // Worked out on each Show, since the player may have logged in or out since the last one.
        if (DeleteAccountBtn is not null) DeleteAccountBtn.Interactable = LoggedInAccount.Length > 0;
    }

    /// <summary>The beta account logged in this process, or empty.</summary>
    public static string LoggedInAccount => KetraLoginPanel.IsSuccessLogin ? SDKStyle.nickname : "";

    /// <summary>
    /// An empty address, the default in SDKStyle, ends in the tip; without a ConfirmController
    /// nothing is shown.
    /// </summary>
    private static void OpenPage(string url)
    {
        if (SystemBrowser.TryOpen(url)) return;
        ConfirmController.Instance?.ShowTips(Loc.Get(ServiceKeys.TipsLegalOffline));
    }

    public void DeleteAccount()
    {
        string uid = LoggedInAccount;
        // Checked here too because the method is public and can be called without the button; the
        // address is built from a non-empty name.
        if (uid.Length == 0) return;
        if (!SystemBrowser.TryOpen(GameBetaAPI.GetDeleteAccountUrl(uid))) ConfirmController.Instance?.ShowTips(Loc.Get(ServiceKeys.TipsLegalOffline));
    }

    /// <summary>
    /// Logout runs when the dialog is confirmed; if there is no dialog to ask with, it runs at
    /// once.
    /// </summary>
    private void AskLogout()
    {
        if (ConfirmController.Instance is { } dialog)
            dialog.ShowNormal(Loc.Get(LocalizationKeys.TipsLogout), Logout, null, LocalizationKeys.MenuConfirm, LocalizationKeys.MenuCancel);
        else Logout();
    }

    /// <summary>Forgets the account, clears the bus and starts again from the loading scene.</summary>
    public static void Logout()
    {
        // Resets the process state only: the "KetraAccount" setting stays, so the gate fills in
        // the same name next time.
        KetraLoginPanel.IsSuccessLogin = false;
        SDKStyle.nickname = "";
        // Cleared before the load is requested, so listeners added by the new scene are not
        // removed with the old ones.
        NotificationCenter.instance.Clear();
        SceneManager.LoadScene(UI.TitleScreen.LoadingScene.Name);
    }

    public static readonly Vector2 Size = new(620, 520);

    /// <summary>
    /// Builds the panel while its object is inactive and activates it at the end, so code that runs
    /// on activation finds the button fields set.
    /// </summary>
    public static UserAgreementPanel Create()
    {
        var canvas = GameUIFactory.Canvas("UserAgreement", sortOrder: 65);
        var layer = UIFactory.Object(canvas.RectTransform, "UserAgreementPanel", Vector2.Zero).Stretch();
        layer.GameObject.SetActive(false);
        layer.GameObject.AddComponent<CanvasGroup>();
        GameUIFactory.Backdrop(layer);
        layer.GameObject.AddComponent<AlphaTween>().duration = 0.18f;
        var box = GameUIFactory.Frame(layer, "Box", Size, FrameStyle.Panel);
        GameUIFactory.Place(box, 640, 360);
        var rt = box.RectTransform;
        GameUIFactory.Place(GameUIFactory.Title(rt, ServiceKeys.TitleAgreement, new Vector2(560, 50), 32), Size.X / 2, 44);
        // Adds one centred button at height y. Buttons are 52 high, so rows 62 apart, such as 110
        // and 172, leave a gap of 10; the larger steps to 310 and 460 set the groups apart.
        MenuEntry Row(string key, float y, ButtonStyle style = ButtonStyle.Normal)
        {
            var b = GameUIFactory.Button(rt, key, null, new Vector2(380, 52), style, 22);
            GameUIFactory.Place(b, Size.X / 2, y);
            return b;
        }
        var panel = layer.GameObject.AddComponent<UserAgreementPanel>();
        panel.user_agreementBtn = Row(ServiceKeys.BtnUserAgreement, 110);
        panel.children_privacyBtn = Row(ServiceKeys.BtnChildrenPrivacy, 172);
        panel.privacy_policyBtn = Row(ServiceKeys.BtnPrivacyPolicy, 234);
        panel.DeleteAccountBtn = Row(ServiceKeys.BtnDeleteAccount, 310);
        panel.LogoutBtn = Row(LocalizationKeys.BtnLogout, 372);
        // Held in a local because it also takes the cancel action and the gamepad's default
        // selection; its click is connected in Init.
        var close = Row(LocalizationKeys.BtnClose, 460, ButtonStyle.Primary);
        panel.CloseBtn = close;
        ((MenuEntry)close).onCancel.AddListener(panel.Hide);
        panel.gamepadDefaultSelectable = close;
        layer.GameObject.SetActive(true);
        return panel;
    }
}
