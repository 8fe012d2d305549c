/*
 * Exercises the shared confirm dialog by opening its layouts, pressing its buttons and recording
 * which callbacks run and in what order. Open picks the Show method for a layout name and gives it
 * callbacks that write to _calls, so a test can compare the whole record with what it expects.
 * MenuRig supplies clicks, keys, frames and time. Ad and coupon results come through a reward
 * provider registered in Seam, which the tests replace with a fake to choose the result and its
 * moment.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Tests.Core;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.UI.Menus;

public sealed class ConfirmControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the rig is in place when the dialog
    /// is built.
    /// </summary>
    private readonly MenuRig _rig = new();
    private readonly ConfirmController _dialog;
    /// <summary>
    /// Holds callback names in the order they ran; an empty list means that no callback ran.
    /// </summary>
    private readonly List<string> _calls = new();

    public ConfirmControllerTests()
    {
        _dialog = GameUIFactory.ConfirmDialog();
        _rig.Frame();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The lambdas log their result, such as "ad False". A layout name without a case opens nothing
    /// and only lets time pass.
    /// </summary>
    private void Open(string layout)
    {
        Action confirm = () => _calls.Add("confirm");
        Action cancel = () => _calls.Add("cancel");
        Action<bool> ad = ok => _calls.Add("ad " + ok);
        Action<bool> coupon = ok => _calls.Add("coupon " + ok);
        switch (layout)
        {
            case "tips": _dialog.ShowTips("Note"); break;
            // The same method as for plain tips; passing an action and a caption key is what
            // brings up the confirm button.
            case "tip1": _dialog.ShowTips("Note", confirm, "menu_confirm"); break;
            case "normal": _dialog.ShowNormal("Sure?", confirm, cancel, "menu_confirm", "Menu_Cancel"); break;
            case "ad": _dialog.ShowAd("Unlock?", "Btn_WatchAd", "menu_confirm", confirm, ad, true, "3 left", "UnlockHero"); break;
            case "coupon": _dialog.ShowUseCoupon("Try?", "Btn_Trial", "Btn_GetPoint", confirm, coupon); break;
        }
        _rig.Seconds(0.3);
    }

    /// <summary>
    /// The true argument includes inactive labels, so the caption of a hidden button can be read
    /// too.
    /// </summary>
    private static string Caption(Button b) => b.GetComponentInChildren<Label>(true)!.Text;

    /// <summary>
    /// Looks at the whole parent chain, so a button that is active itself but sits under a hidden
    /// parent counts as not shown.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.GameObject.ActiveInHierarchy;

    [Theory]
    [InlineData("tips", true, false, false, false, false)]
    [InlineData("tip1", true, true, false, false, false)]
    [InlineData("normal", false, true, true, false, false)]
    [InlineData("ad", false, true, false, true, false)]
    [InlineData("coupon", false, true, false, false, true)]
    public void Each_layout_shows_its_background_and_buttons(string layout, bool tipsBg, bool confirm, bool cancel, bool ad, bool coupon)
    {
        Open(layout);
        Assert.True(_dialog.IsShown);
        // The two backgrounds exclude each other, so one flag describes both.
        Assert.Equal((tipsBg, !tipsBg), (_dialog.TipsBg!.ActiveSelf, _dialog.NormalBg!.ActiveSelf));
        Assert.Equal((confirm, cancel, ad, coupon),
            (Shown(_dialog.confirmButton), Shown(_dialog.cancelButton), Shown(_dialog.ADButton), Shown(_dialog.TCouponBtn)));
        Assert.True(Shown(_dialog.CloseBtn));
        Assert.NotEqual("", _dialog.tipTMP!.Text);
    }

    [Fact]
    public void Captions_come_from_the_keys_each_layout_is_given()
    {
        Open("ad");
        Assert.Equal(Loc.Get("menu_confirm"), Caption(_dialog.confirmButton!));
        Assert.Equal(Loc.Get("Btn_WatchAd"), Caption(_dialog.ADButton!));
        Assert.Equal("3 left", _dialog.ADButton!.tips!.Text);
        // These are the last arguments of ShowAd, carried over to the reward button.
        Assert.Equal(("UnlockHero", true), (_dialog.ADButton.requestType, _dialog.ADButton.enterCooldown));
        // Opened on top of the previous request without closing it. The confirm caption must
        // change from menu_confirm to Btn_GetPoint, so nothing of the old layout's text may stay.
        Open("coupon");
        Assert.Equal(Loc.Get("Btn_GetPoint"), Caption(_dialog.confirmButton!));
        Assert.Equal(Loc.Get("Btn_Trial"), Caption(_dialog.TCouponBtn!));
        Open("normal");
        Assert.Equal(Loc.Get("Menu_Cancel"), Caption(_dialog.cancelButton!));
    }

    [Theory]
    [InlineData("normal", "confirm", "confirm")]
    [InlineData("normal", "cancel", "cancel")]
    [InlineData("normal", "close", "")]
    [InlineData("tip1", "confirm", "confirm")]
    [InlineData("tips", "close", "")]
    [InlineData("coupon", "confirm", "confirm")]
    public void Confirm_cancel_and_close_hide_the_dialog_and_call_only_their_callback(string layout, string press, string expected)
    {
        Open(layout);
        // Any other word, here "close", falls to the close button.
        var button = press switch { "confirm" => _dialog.confirmButton, "cancel" => _dialog.cancelButton, _ => _dialog.CloseBtn };
        _rig.Click(button!);
        _rig.Seconds(0.3);
        Assert.False(_dialog.IsShown);
        // Closing gives an empty string: it runs neither the confirm nor the cancel callback.
        Assert.Equal(expected, string.Join(",", _calls));
    }

    [Fact]
    public void A_failed_ad_keeps_the_dialog_open_and_still_reports_and_a_watched_one_closes_it()
    {
        var pressed = new List<RewardButton>();
        // The fake only stores the pressed button, which leaves the test to report the result when
        // it chooses.
        Seam<IRewardProvider>.Register(new FakeRewardProvider(pressed.Add));
        Open("ad");
        _rig.Click(_dialog.ADButton!);
        Assert.Single(pressed);
        // A failure reaches the callback as false but leaves the dialog open, so the player can
        // press again.
        pressed[0].ReportResult(false);
        _rig.Seconds(0.3);
        Assert.True(_dialog.IsShown);
        Assert.Equal(new[] { "ad False" }, _calls);

        _rig.Click(_dialog.ADButton!);
        // The second press was added to the list as entry 1. Success closes the dialog, and both
        // results stay in the record in order.
        pressed[1].ReportResult(true);
        _rig.Seconds(0.3);
        Assert.False(_dialog.IsShown);
        Assert.Equal(new[] { "ad False", "ad True" }, _calls);
    }

    [Fact]
    public void Without_an_ad_provider_a_press_fails_rather_than_granting_anything()
    {
        Open("ad");
        _rig.Click(_dialog.ADButton!);
        // The failure is reported within the click itself, with no waiting time in between.
        Assert.Equal(new[] { "ad False" }, _calls);
        Assert.True(_dialog.IsShown);
    }

    [Fact]
    public void The_coupon_result_closes_the_dialog_before_it_is_reported()
    {
        // This provider answers during the click, so the result arrives before the press has
        // returned.
        Seam<IRewardProvider>.Register(new FakeRewardProvider(b => b.ReportResult(true)));
        Open("coupon");
        // Starts as true so that the final check also fails if the callback never runs.
        bool shownWhenCalled = true;
        // Set after Open, because showing the coupon layout installs its own callback, which would
        // replace this one.
        _dialog.CouponAction = ok => { shownWhenCalled = _dialog.IsShown; _calls.Add("coupon " + ok); };
        _rig.Click(_dialog.TCouponBtn!);
        Assert.Equal(new[] { "coupon True" }, _calls);
        Assert.False(shownWhenCalled);
    }

    [Fact]
    public void Callbacks_survive_between_requests_but_a_hidden_button_cannot_fire_its_old_one()
    {
        Open("normal");
        Assert.NotNull(_dialog.CancelAction);
        // This request brings a confirm action but no cancel action, so the cancel callback of the
        // first request stays stored behind a hidden button.
        _dialog.ShowTips("Other", () => _calls.Add("second confirm"), "menu_confirm");
        _rig.Seconds(0.3);
        Assert.NotNull(_dialog.CancelAction);                 // kept, not cleared
        _rig.Click(_dialog.cancelButton!);                     // hidden: nothing to click
        _rig.Device.ConnectGamepad();
        _rig.Frame();
        _rig.Tap(Key.Escape);                                  // cancel navigation only closes
        // Neither the old cancel callback nor the new confirm callback may have run.
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_callback_may_open_the_next_request_and_it_stays_open()
    {
        // The confirm callback opens a second request from inside the click. The dialog has to
        // hide before it calls back; hiding afterwards would close the new request as well.
        _dialog.ShowNormal("First", () => _dialog.ShowTips("Second"), null, "menu_confirm", "Menu_Cancel");
        _rig.Seconds(0.3);
        _rig.Click(_dialog.confirmButton!);
        _rig.Seconds(0.3);
        Assert.True(_dialog.IsShown);
        Assert.Equal("Second", _dialog.tipTMP!.Text);
        // The second request has no action, so the confirm button of the first must be gone.
        Assert.False(Shown(_dialog.confirmButton));
    }

    [Fact]
    public void With_a_gamepad_the_dialog_selects_its_first_shown_choice()
    {
        // The gamepad is connected before the dialog opens, so a selection is made on opening.
        _rig.Device.ConnectGamepad();
        _rig.Frame();
        Open("tips");
        // Plain tips offer no choice but closing, so the close button is selected. With the ad
        // layout the confirm button comes before the ad button.
        Assert.Same(_dialog.CloseBtn!.GameObject, _rig.Selected);
        Open("ad");
        Assert.Same(_dialog.confirmButton!.GameObject, _rig.Selected);
    }

    [Fact]
    public void The_scene_dialog_is_the_instance()
    {
        // Code that reaches the dialog through the static Instance must get the one the factory
        // built, not a second copy.
        Assert.Same(_dialog, ConfirmController.Instance);
    }
}

