/*
 * Runs the account gate in front of the title: Create builds the panel hidden, Show opens it with
 * a callback, and the buttons lead to OnLogin or OnRegister. Both check the input locally, then
 * send one request to GameBetaAPI, with Waiting blocking a second until the answer arrives. A
 * bound account goes on to Succeed, which records the login, hides the panel and calls back;
 * registering ends at the login form instead. The login flag lives in KetraLoginState and the name
 * in SDKStyle.nickname, and UserAgreementPanel reads and clears both.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Services;

/// <summary>
/// Selects which form SetType shows; Show starts with Login each time.
/// </summary>
public enum LoginType
{
    Login = 0,
    Register = 1,
}

/// <summary>
/// The beta account gate of the gated channels: an account name (at most 16 letters, digits or dots) that must be
/// bound to an e-mail address through the beta service. Login checks the binding; register asks the service to mail a
/// binding link. Messages show in a pop-up. A success lasts for the process and is remembered as "KetraAccount".
/// </summary>
public partial class KetraLoginPanel : Component, ILoginPanel
{
    public const string KetraAccountKey = "KetraAccount";
    /// <summary>
    /// Cut trims the input field to this length, while IsAccount tests the characters alone.
    /// </summary>
    public const int MaxAccountLength = 16;

    public InputField? AccountInput;
    public InputField? EmailInput;
    public GameObject? EmailInputTrans;
    public Button? ToRegisterBtn, ToLoginBtn, RegisterBtn, LoginBtn, ConfirmButton;
    public Label? TipsTxt;
    public GameObject? Pop;
    public LoginType Type = LoginType.Login;
    /// <summary>
    /// One-shot callback: Show sets it, and Succeed clears it before calling it with true.
    /// </summary>
    public Action<bool>? onLoginSuccess;

    /// <summary>Whether the gate was passed in this process.</summary>
    public static bool IsSuccessLogin { get => KetraLoginState.LoggedIn; set => KetraLoginState.LoggedIn = value; }

    /// <summary>True while a request is out (the buttons do nothing meanwhile).</summary>
    public bool Waiting { get; private set; }

    /// <summary>
    /// Anchored at both ends, so one foreign character rejects the whole name: "ab.1" passes,
    /// "ab_1" and "ab 1" do not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9.]+$")]
    private static partial Regex AccountRule();

    /// <summary>
    /// After the @ come one or more labels, each ending in a dot, then com, cn or net in lower
    /// case. The domain a.b.cn matches as "a." and "b." plus "cn"; a.org and a.COM fail.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_.\-]+@([A-Za-z0-9\-]+\.)+(com|cn|net)$")]
    private static partial Regex EmailRule();

    /// <summary>
    /// Null and empty are turned away first, because Regex.IsMatch throws on null.
    /// </summary>
    public static bool IsAccount(string? text) => !string.IsNullOrEmpty(text) && AccountRule().IsMatch(text);

    public static bool IsEmail(string? text) => !string.IsNullOrEmpty(text) && EmailRule().IsMatch(text);

    /// <summary>
    /// Wires the controls, skipping those that are null. Create assigns the fields while the object
    /// is inactive, so they are in place by the time this runs.
    /// </summary>
    protected override void Awake()
    {
        Seam<ILoginPanel>.Register(this);
        ToRegisterBtn?.OnClick.AddListener(() => SetType(LoginType.Register));
        ToLoginBtn?.OnClick.AddListener(() => SetType(LoginType.Login));
        RegisterBtn?.OnClick.AddListener(OnRegister);
        LoginBtn?.OnClick.AddListener(OnLogin);
        ConfirmButton?.OnClick.AddListener(() => Pop?.SetActive(false));
        if (AccountInput is not null)
        {
            AccountInput.OnValueChanged.AddListener(Cut);
            AccountInput.OnEndEdit.AddListener(Cut);
        }
    }

    protected override void OnDestroy() => Seam<ILoginPanel>.Unregister(this);

    /// <summary>
    /// Keeps the first 16 characters, so a pasted name of 20 loses its last 4. The text is set
    /// without notification because this method itself listens to OnValueChanged and would
    /// otherwise be raised again by its own change.
    /// </summary>
    private void Cut(string text)
    {
        if (AccountInput is not null && text.Length > MaxAccountLength) AccountInput.SetTextWithoutNotify(text[..MaxAccountLength]);
    }

    /// <summary>
    /// Adapts a callback without arguments to the Action&lt;bool&gt; form; onSuccess runs only when
    /// the result is true.
    /// </summary>
    public void Show(TitleScreenController owner, Action onSuccess) => Show(ok =>
    {
        if (ok) onSuccess();
    });

    public void Show(Action<bool> callback)
    {
        // Stored before anything else because the Succeed call at the end of this method may
        // consume it straight away.
        onLoginSuccess = callback;
        GameObject.SetActive(true);
        Pop?.SetActive(false);
        string stored = Settings.GetString(KetraAccountKey);
        // With nothing remembered, the field keeps the text it already has.
        if (AccountInput is not null && stored.Length > 0) AccountInput.Text = stored;
        SetType(LoginType.Login);
        // A login made earlier in this process needs no new request: the panel closes again and
        // the callback runs within this call.
        if (IsSuccessLogin) Succeed(stored);
    }

    /// <summary>
    /// Switches between the two forms. Login and register share one position, and so do the two
    /// switch buttons, so one button of each pair has to be hidden whenever the other is shown.
    /// </summary>
    public void SetType(LoginType type)
    {
        Type = type;
        bool register = type == LoginType.Register;
        EmailInputTrans?.SetActive(register);
        RegisterBtn?.GameObject.SetActive(register);
        ToLoginBtn?.GameObject.SetActive(register);
        LoginBtn?.GameObject.SetActive(!register);
        ToRegisterBtn?.GameObject.SetActive(!register);
    }

    /// <summary>
    /// Takes a text key, not finished text, and opens the pop-up, which stays until the confirm
    /// button or the next Show hides it.
    /// </summary>
    public void Tip(string key)
    {
        if (TipsTxt is not null) TipsTxt.Text = Loc.Get(key);
        Pop?.SetActive(true);
    }

    public string Account => AccountInput?.Text ?? "";

    /// <summary>
    /// Checks the account before the e-mail, so one message shows at a time, and sends nothing
    /// until both pass.
    /// </summary>
    public void OnRegister()
    {
        if (Waiting) return;
        string account = Account, email = EmailInput?.Text ?? "";
        if (!IsAccount(account))
        {
            Tip(ServiceKeys.TipsAccountFormat);
            return;
        }
        if (!IsEmail(email))
        {
            Tip(ServiceKeys.TipsEmailFormat);
            return;
        }
        // Set before the call, so that an answer delivered during the call can still clear it; set
        // afterwards, it would stay true and block both buttons.
        Waiting = true;
        GameBetaAPI.AccountBindMail(account, email, r =>
        {
            Waiting = false;
            if (r is null)
            {
                Tip(ServiceKeys.TipsBindFailed);
                return;
            }
            // A mailed link is not a login: the player returns to the login form, and the binding
            // is checked there.
            Tip(ServiceKeys.TipsBindMailSent);
            SetType(LoginType.Login);
        });
    }

    public void OnLogin()
    {
        if (Waiting) return;
        // Copied so that the callback records the name that was checked, even if the field is
        // edited while the request is out.
        string account = Account;
        if (!IsAccount(account))
        {
            Tip(ServiceKeys.TipsAccountFormat);
            return;
        }
        Waiting = true;
        GameBetaAPI.CheckAccountBindMail(account, r =>
        {
            Waiting = false;
            // A null answer counts as not bound and leaves the panel open for another try.
            if (r is null) Tip(ServiceKeys.TipsNotBound);
            else Succeed(account);
        });
    }

    /// <summary>
    /// Completes the gate for a fresh login and for one remembered in this process.
    /// </summary>
    private void Succeed(string account)
    {
        IsSuccessLogin = true;
        // Show may pass an empty stored name; the gate still passes then, but the setting and the
        // nickname are left untouched.
        if (IsAccount(account))
        {
            Settings.SetString(KetraAccountKey, account);
            SDKStyle.nickname = account;
        }
        GameObject.SetActive(false);
        var callback = onLoginSuccess;
        // Cleared before the call, so a callback that opens the gate again does not have its new
        // callback wiped.
        onLoginSuccess = null;
        callback?.Invoke(true);
    }

    /// <summary>Builds the gate over the title (hidden until the login state shows it).</summary>
    public static KetraLoginPanel Create(TitleScreenController owner)
    {
        var canvas = GameUIFactory.Canvas("BetaGate", sortOrder: 70);
        var layer = UIFactory.Object(canvas.RectTransform, "KetraLoginPanel", Vector2.Zero).Stretch();
        var go = layer.GameObject;
        // Inactive before the component is added, so that Awake waits until the fields below are
        // assigned.
        go.SetActive(false);
        GameUIFactory.Backdrop(layer);
        var box = GameUIFactory.Frame(layer, "Box", new Vector2(620, 420), FrameStyle.Dialog);
        GameUIFactory.Place(box, 640, 360);
        var rt = box.RectTransform;
        // Positions inside the box use x 310, half of its 620 width; inside the e-mail row the
        // centre is 240, half of 480.
        GameUIFactory.Place(GameUIFactory.Title(rt, ServiceKeys.TitleBetaLogin, new Vector2(560, 50), 32), 310, 44);
        GameUIFactory.Place(GameUIFactory.LocalizedText(rt, ServiceKeys.LabelAccount, 18, new Vector2(480, 26), TextAlignment.MiddleLeft, GameUISkin.DimText), 310, 96);
        var account = UIFactory.InputField(rt, "", 0, new Vector2(480, 46), 22);
        GameUIFactory.Place(account, 310, 130);
        // Label and input share this parent, so SetType shows or hides both with one call.
        var emailRow = UIFactory.Object(rt, "EmailInputTrans", new Vector2(480, 80));
        GameUIFactory.Place(emailRow, 310, 200);
        var emailLabel = GameUIFactory.LocalizedText(emailRow, ServiceKeys.LabelEmail, 18, new Vector2(480, 26), TextAlignment.MiddleLeft, GameUISkin.DimText);
        GameUIFactory.Place(emailLabel, 240, 10);
        var email = UIFactory.InputField(emailRow, "", 64, new Vector2(480, 46), 22);
        GameUIFactory.Place(email, 240, 50);
        var login = GameUIFactory.Button(rt, ServiceKeys.BtnLogin, null, new Vector2(220, 54), ButtonStyle.Primary);
        GameUIFactory.Place(login, 180, 300);
        var register = GameUIFactory.Button(rt, ServiceKeys.BtnRegister, null, new Vector2(220, 54), ButtonStyle.Primary);
        GameUIFactory.Place(register, 180, 300);
        var toRegister = GameUIFactory.Button(rt, ServiceKeys.BtnToRegister, null, new Vector2(220, 54));
        GameUIFactory.Place(toRegister, 440, 300);
        var toLogin = GameUIFactory.Button(rt, ServiceKeys.BtnToLogin, null, new Vector2(220, 54));
        GameUIFactory.Place(toLogin, 440, 300);

        var pop = GameUIFactory.Frame(layer, "Pop", new Vector2(520, 200), FrameStyle.Tips);
        GameUIFactory.Place(pop, 640, 360);
        var tips = GameUIFactory.Text(pop.RectTransform, "", 22, new Vector2(470, 100), TextAlignment.MiddleCenter);
        tips.Wrap = true;
        GameUIFactory.Place(tips, 260, 70);
        var ok = GameUIFactory.Button(pop.RectTransform, LocalizationKeys.MenuConfirm, null, new Vector2(200, 50), ButtonStyle.Primary);
        GameUIFactory.Place(ok, 260, 160);

        var panel = go.AddComponent<KetraLoginPanel>();
        panel.AccountInput = account;
        panel.EmailInput = email;
        panel.EmailInputTrans = emailRow.GameObject;
        panel.LoginBtn = login;
        panel.RegisterBtn = register;
        panel.ToRegisterBtn = toRegister;
        panel.ToLoginBtn = toLogin;
        panel.TipsTxt = tips;
        panel.Pop = pop.GameObject;
        panel.ConfirmButton = ok;
        owner.ketraLoginPanel = go;
        // Registered now (its Awake waits until the state shows it), so the start-up check sees the gate.
        Seam<ILoginPanel>.Register(panel);
        return panel;
    }
}
