/*
 * Handles the choice between a second life and the end of the run, together with the dialog that
 * puts the question. RebirthState.Enter checks both limits, fills and shows the panel, hooks its
 * handlers to the two buttons and pauses. RebirthCouponButton spends and saves the coupon itself,
 * then raises Clicked, which arrives in RebirthState.Rebirth; declining skips that method and
 * changes state directly. Exit undoes what Enter set up, whichever way the state is left.
 * RebirthPanel.Create builds the dialog but attaches no state handlers.
 */
using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Run;

/// <summary>
/// Where a fallen player goes first: with a rebirth coupon in the profile and a second life left in this run, the
/// run pauses on the second-life offer; otherwise, at the end of the frame, on to <see cref="PlayerDeadState"/>.
/// </summary>
public class RebirthState : GameState
{
    /// <summary>Second lives left in this run.</summary>
    public int lastRebirthCount = 1;

    /// <summary>The analytics coupon report: (change, type, destination).</summary>
    public static event Action<int, int, string>? CouponUsed { add => s_couponUsed.Value += value; remove => s_couponUsed.Value -= value; }

    private static readonly HostLocal<Action<int, int, string>?> s_couponUsed = new();

    /// <summary>
    /// Kept in fields so Exit removes the same delegates Enter added; a fresh lambda would not
    /// match, and handlers would pile up with each offer.
    /// </summary>
    private readonly Action _decline;
    private readonly Action<bool> _rebirth;
    private RebirthPanel? _panel;

    public RebirthState()
    {
        _decline = () => owner.ChangeState<PlayerDeadState>();
        _rebirth = Rebirth;
    }

    /// <summary>
    /// One second life per run: an accepted offer takes this from 1 to 0, so the next fall goes to
    /// PlayerDeadState even with coupons left.
    /// </summary>
    protected override void Start() => lastRebirthCount = 1;

    /// <summary>True while the offer is on screen.</summary>
    public bool Offering { get; private set; }

    public override void Enter()
    {
        base.Enter();
        Offering = false;
        if (lastRebirthCount <= 0 || SaveSystem.RebirthCouponsCount <= 0)
        {
            // Deferred through a coroutine so the state change does not happen while Enter is
            // still running.
            StartCoroutine(ToDeadAtEndOfFrame());
            return;
        }
        _panel = owner.rebirthPanel;
        if (_panel is not null)
        {
            _panel.SetCoupons(SaveSystem.RebirthCouponsCount);
            _panel.Show();
            _panel.declineButton?.OnClick.AddListener(_decline);
            // A panel must carry a couponButton here, while declineButton may be missing.
            _panel.couponButton!.Clicked += _rebirth;
        }
        // Reached without a panel too: the run still pauses, and the answer must then come through
        // a direct call to Rebirth or a state change.
        Offering = true;
        owner.pauseController?.Pause();
    }

    private IEnumerator ToDeadAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        owner.ChangeState<PlayerDeadState>();
    }

    /// <summary>The coupon button's answer: with a coupon spent the player rises again, without one the run ends.</summary>
    public void Rebirth(bool success)
    {
        // An answer that arrives after the state has been left is ignored, so it cannot revive the
        // player or change state again.
        if (owner.CurrentState != this) return;
        owner.pauseController?.UnPause();
        if (!success)
        {
            owner.ChangeState<PlayerDeadState>();
            return;
        }
        // The coupon is already gone from the profile by now; only the run's own allowance is
        // counted down here.
        lastRebirthCount -= 1;
        RunOutcome.Rebirths++;
        owner.playerHealth?.Rebirth();
        owner.ChangeState<CombatState>();
        var burst = Player.PlayerController.Instance?.OnKnockback;
        if (burst is not null)
        {
            // Switched off first so that an object already active goes through activation again.
            burst.SetActive(false);
            burst.SetActive(true);
        }
        SaveSystem.Save();
        s_couponUsed.Value?.Invoke(-1, 1, "Rebirth");
    }

    public override void Exit()
    {
        base.Exit();
        Offering = false;
        if (_panel is not null)
        {
            _panel.Hide();
            if (_panel.couponButton is not null) _panel.couponButton.Clicked -= _rebirth;
            _panel.declineButton?.OnClick.RemoveListener(_decline);
            _panel = null;
        }
        // Declining gets here with the run still paused, and PlayerDeadState's closing sequence
        // waits on game time, so the pause must be lifted.
        owner.pauseController?.UnPause();
    }
}

/// <summary>
/// The use-a-coupon button of the second-life offer: with a rebirth coupon in the profile it spends one, saves and
/// reports success; with none it reports failure.
/// </summary>
public class RebirthCouponButton : Component
{
    public Button? button;

    public event Action<bool>? Clicked;

    protected override void Awake()
    {
        // Create adds this component to the button's own object, so the lookup succeeds even if
        // Awake runs before the field is assigned.
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(Use);
    }

    public void Use()
    {
        if (SaveSystem.RebirthCouponsCount >= 1)
        {
            // Spent and saved before Clicked is raised, so listeners already see the reduced
            // count.
            SaveSystem.RebirthCouponsCount -= 1;
            SaveSystem.Save();
            Clicked?.Invoke(true);
        }
        else Clicked?.Invoke(false);
    }
}

/// <summary>The second-life offer: heading, question, the coupons held, and the coupon and decline buttons.</summary>
public class RebirthPanel : Panel
{
    public RebirthCouponButton? couponButton;
    public Button? declineButton;
    public Label? couponsText;

    public void SetCoupons(int count)
    {
        if (couponsText is not null) couponsText.Text = string.Format(Loc.Get(LocalizationKeys.LabelRebirthCoupons), count);
    }

    public static RebirthPanel Create()
    {
        var canvas = GameUIFactory.Canvas("SecondLife", sortOrder: 40);
        var root = canvas.RectTransform;
        var rt = UIFactory.Object(root, "SecondLifeScreen", Vector2.Zero).Stretch();
        var go = rt.GameObject;
        go.AddComponent<CanvasGroup>();
        GameUIFactory.Backdrop(rt);
        go.AddComponent<AlphaTween>().duration = 0.18f;
        var panel = go.AddComponent<RebirthPanel>();

        var box = GameUIFactory.Frame(rt, "Box", new Vector2(560, 330), FrameStyle.Dialog);
        GameUIFactory.Place(box, 640, 360);
        var brt = box.RectTransform;
        var title = GameUIFactory.Title(brt, LocalizationKeys.TitleSecondLife, new Vector2(500, 56), 38);
        // Offsets run down from the box's top edge: the heading covers 24 to 80, the question 90
        // to 170, and the coupon line starts at 176.
        title.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(500, 56));
        var ask = GameUIFactory.LocalizedText(brt, LocalizationKeys.TipsSecondLife, 24, new Vector2(480, 80), TextAlignment.MiddleCenter);
        ask.Wrap = true;
        ask.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(480, 80));
        panel.couponsText = GameUIFactory.Text(brt, "", 22, new Vector2(480, 30), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        panel.couponsText.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -176), new Vector2(480, 30));

        var use = GameUIFactory.Button(brt, LocalizationKeys.BtnUseCoupon, null, new Vector2(220, 58), ButtonStyle.Primary);
        // Centred 120 either side of the middle, the 220-wide buttons leave a gap of 20 between
        // them.
        use.RectTransform().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-120, 28), new Vector2(220, 58));
        var coupon = use.GameObject.AddComponent<RebirthCouponButton>();
        coupon.button = use;
        var decline = GameUIFactory.Button(brt, LocalizationKeys.BtnDecline, null, new Vector2(220, 58));
        decline.RectTransform().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(120, 28), new Vector2(220, 58));
        panel.couponButton = coupon;
        panel.declineButton = decline;
        panel.gamepadDefaultSelectable = use;
        return panel;
    }
}
