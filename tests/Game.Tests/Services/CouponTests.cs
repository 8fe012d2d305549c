/*
 * Checks what a RewardButton and the support panel pay out and what they use up. Coupon requests
 * take a coupon from the saved profile, while video requests go through AnyThinkAdsManager to a
 * FakeVideoSdk that the tests drive by hand. Watch is the shared route for a video: it makes one
 * ready, presses the button and then raises the callbacks in the order start, reward, close.
 * Results are read from SaveSystem, from the profile file through the SaveTestBed and from the
 * event log.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;
using Lanternfall.Game.Tests.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.Services;

public sealed class CouponTests : IDisposable
{
    private readonly SaveTestBed _bed = new();
    private readonly FakeVideoSdk _sdk = new();

    /// <summary>
    /// Field initialisers have already built the test bed and the fake when this runs. The fake is
    /// put into the manager before init, and the event log is switched on because a test reads its
    /// entries back.
    /// </summary>
    public CouponTests()
    {
        EventLog.SetEnabled(true);
        AnyThinkAdsManager.Instance = new AnyThinkAdsManager { Sdk = _sdk };
        AnyThinkAdsManager.Instance.init("", "");
        TandemSDK.Ensure();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>Makes a video ready, presses <paramref name="button"/> and plays the video to its end or closes it early.</summary>
    private void Watch(RewardButton button, bool toTheEnd = true)
    {
        _sdk.Ready = true;
        button.OnClick.Invoke();
        // Listener stays null until the fake has had a Load or Show, so the manager's own ad is
        // the fallback.
        var ad = _sdk.Listener ?? AnyThinkAdsManager.Instance.RewardAd!;
        ad.OnVideoStart();
        // Leaving out OnReward is what makes a video count as closed early; OnClose follows in
        // both cases.
        if (toTheEnd) ad.OnReward();
        ad.OnClose();
    }

    [Theory]
    [InlineData("Rebirth", 1, true, 0)]
    [InlineData("Rebirth", 0, false, 0)]
    [InlineData("Trial", 2, true, 1)]
    public void A_coupon_request_spends_one_of_its_type_when_there_is_one(string type, int held, bool expected, int left)
    {
        if (type == "Trial") SaveSystem.TrialCouponsCount = held;
        else SaveSystem.RebirthCouponsCount = held;
        var button = new GameObject("b").AddComponent<RewardButton>();
        button.requestType = type;
        var results = new List<bool>();
        button.OnResult.AddListener(results.Add);
        button.OnClick.Invoke();
        Assert.Equal(new[] { expected }, results);
        Assert.Equal(left, type == "Trial" ? SaveSystem.TrialCouponsCount : SaveSystem.RebirthCouponsCount);
        // The file is compared only after a spend, which must be saved at once; a refused request
        // need not write anything.
        if (expected) Assert.Equal(left, type == "Trial" ? _bed.ReadFile().TrialCouponsCount : _bed.ReadFile().RebirthCouponsCount);
    }

    [Fact]
    public void A_video_request_with_none_ready_is_dropped_and_the_button_can_be_pressed_again()
    {
        var button = new GameObject("b").AddComponent<RewardButton>();
        button.requestType = "RerollPowerup";
        var results = new List<bool>();
        button.OnResult.AddListener(results.Add);
        button.OnClick.Invoke();
        Assert.Empty(results);
        // Pending has to be false again after the dropped request, or the second press through
        // Watch would not get through.
        Assert.False(button.Pending);
        Watch(button);
        Assert.Equal(new[] { true }, results);
        Assert.Equal(1, SaveSystem.WatchRewardVideoCount);
    }

    [Fact]
    public void The_support_panel_wins_coupons_within_the_daily_allowance_and_the_rebirth_row_turns_red_at_zero()
    {
        var panel = GiftPanel.Create();
        Assert.Same(panel, Seam<ISupportPanel>.Current);
        SaveSystem.data.AdGetRebirthCouponsCount = 2;
        panel.Open();
        var row = panel.Row(CouponsType.Rebirth)!;
        Assert.Equal("2/10", row.adBtn!.caption!.Text);

        Watch(row.adBtn);
        // Neither the coupon count nor the allowance may move here: one coupon and one try remain,
        // and the next full video makes them two and zero.
        Watch(row.adBtn, toTheEnd: false);     // closed early: nothing
        Assert.Equal(1, SaveSystem.RebirthCouponsCount);
        Watch(row.adBtn);
        Assert.Equal(2, SaveSystem.RebirthCouponsCount);
        Assert.Equal(0, SaveSystem.AdGetRebirthCouponsCount);
        Assert.Equal(2, _bed.ReadFile().RebirthCouponsCount);
        Assert.Equal("0/10", row.adBtn.caption.Text);
        Assert.Equal(230, row.adBtn.caption.Color.R);

        int shows = _sdk.Shows;
        // A video is made ready on purpose, so that only the used-up allowance can keep the press
        // from reaching Show.
        _sdk.Ready = true;
        row.adBtn.OnClick.Invoke();
        Assert.Equal(shows, _sdk.Shows);
        Assert.Equal(2, SaveSystem.RebirthCouponsCount);
        var cards = EventLog.ReadAll().Where(e => e.GetProperty("event").GetString() == "operator_card").ToList();
        // Two finished videos give two entries; the one closed early and the press at zero give
        // none.
        Assert.Equal(2, cards.Count);
        Assert.Equal("1", cards[0].GetProperty("params").GetProperty("card_change").GetString());
        Assert.Equal("1", cards[0].GetProperty("params").GetProperty("card_type").GetString());
        Assert.Equal("ad", cards[0].GetProperty("params").GetProperty("destination").GetString());
    }

    [Fact]
    public void Daily_gifts_pay_their_points_three_times_a_day()
    {
        var panel = GiftPanel.Create();
        panel.Open();
        SaveSystem.Points = 0;
        // The fourth round has no gift left: the first three pay 100, 200 and 300, so points stay
        // at 600 and the count at 3.
        for (int i = 0; i < 4; i++) Watch(panel.AdBtn!);
        Assert.Equal(100 + 200 + 300, SaveSystem.Points);
        Assert.Equal(3, SaveSystem.watchUnlockDailyGiftCount);
        Assert.All(panel.GiftItems, g => Assert.True(g.IsGet));
        Assert.True(panel.AdBtn!.isEnterCd);
    }
}
