/*
 * Tests the life of a reward video: loading, retrying after failures, showing and telling the
 * requester the outcome. FakeVideoSdk only records calls, and the tests raise the callbacks on
 * AnyThinkAdsRewardAd themselves. Time is the _now field, read through RealTime; Frame moves it
 * forward and calls OnUpdate, where requested loads start. Further tests cover the instant grant
 * of development builds, the LocalRewardVideo panel with its countdown, and the text of the
 * refresh timer.
 */
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;
using Lanternfall.Game.Tests.Save;

namespace Lanternfall.Game.Tests.Services;

/// <summary>A video service under the test's control: loads and videos answer when the test says so.</summary>
internal sealed class FakeVideoSdk : IRewardVideoSdk
{
    public bool HasNetwork { get; set; } = true;
    public int Loads;
    public int Shows;
    public bool Ready;
    /// <summary>
    /// The listener from the latest Load or Show, null before either; tests use it to answer for
    /// the service.
    /// </summary>
    public AnyThinkAdsRewardAd? Listener;

    public void Init(string appId, string appKey, bool debugLog) { }

    public void Load(string placementId, AnyThinkAdsRewardAd listener)
    {
        Loads++;
        Listener = listener;
    }

    public bool IsReady(string placementId) => Ready;

    public void Show(string placementId, AnyThinkAdsRewardAd listener)
    {
        Shows++;
        // Showing uses up the video, so another must be made ready before IsReady is true again.
        Ready = false;
        Listener = listener;
    }

    public void Poll() { }

    /// <summary>
    /// Needs an earlier Load, since Listener is null until then. Ready is set before the callback
    /// so that a listener asking IsReady from inside it already gets true.
    /// </summary>
    public void Loaded()
    {
        Ready = true;
        Listener!.OnLoaded();
    }
}

public sealed class RewardAdTests : IDisposable
{
    private readonly SaveTestBed _bed = new();
    private readonly FakeVideoSdk _sdk = new();
    private readonly AnyThinkAdsRewardAd _ad;
    /// <summary>
    /// In seconds. The RealTime lambda reads this field at each call, so assigning it moves the
    /// ad's clock at once.
    /// </summary>
    private double _now = 100;

    public RewardAdTests()
    {
        EventLog.SetEnabled(true);
        _ad = new AnyThinkAdsRewardAd(_sdk) { RealTime = () => _now };
        _ad.InitAd("reward");
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Gives zero for an event that was never logged, so tests can also assert absence.
    /// </summary>
    private static int Events(string name) => EventLog.Counts.GetValueOrDefault(name);

    /// <summary>A load request starts its load on the next frame.</summary>
    private void Frame(double advance = 1 / 60.0)
    {
        // The clock moves before the update, so OnUpdate already sees the new time.
        _now += advance;
        _ad.OnUpdate();
    }

    [Fact]
    public void A_failed_load_is_retried_on_the_first_frame_after_ten_seconds_and_six_failures_in_a_row_stop_loading()
    {
        _ad.LoadAd();
        Assert.Equal(0, _sdk.Loads);
        Frame();
        Assert.Equal(1, _sdk.Loads);
        _ad.OnLoadFailed("no fill");
        double failedAt = _now;

        // The two frames end about 9.92 seconds after the failure, still short of ten, so no
        // second load may start.
        Frame(9.9);
        Frame();
        Assert.Equal(1, _sdk.Loads);
        _now = failedAt + 10.01;
        _ad.OnUpdate();         // the retry asks for a load ...
        Assert.Equal(1, _sdk.Loads);
        Frame();                // ... which starts a frame later
        Assert.Equal(2, _sdk.Loads);

        // Starts with one failure and two loads. Rounds 2 to 5 each fail, wait out the delay and
        // start one more load, which makes six; round 6 brings the sixth failure, after which
        // nothing starts.
        for (int failures = 2; failures <= 6; failures++)
        {
            _ad.OnLoadFailed("no fill");
            Frame(10.1);
            Frame();
        }
        Assert.Equal(6, _ad.LoadFailCount);
        Assert.Equal(6, _sdk.Loads);
        // Neither a long wait nor an explicit LoadAd starts loading again once the limit is
        // reached.
        Frame(30);
        _ad.LoadAd();
        Frame();
        Assert.Equal(6, _sdk.Loads);
        Assert.Equal(6, Events("ad_request"));
        Assert.Equal(6, Events("ad_loading_time"));
    }

    [Fact]
    public void A_successful_load_resets_the_failure_count()
    {
        _ad.LoadAd();
        Frame();
        // Five failures stay one below the limit, so the last Frame still starts a load for Loaded
        // to answer.
        for (int i = 0; i < 5; i++)
        {
            _ad.OnLoadFailed("no fill");
            Frame(10.1);
            Frame();
        }
        Assert.Equal(5, _ad.LoadFailCount);
        _sdk.Loaded();
        Assert.Equal(0, _ad.LoadFailCount);
        Assert.True(_ad.AdReady);
    }

    [Fact]
    public void Without_a_network_no_load_is_attempted()
    {
        _sdk.HasNetwork = false;
        _ad.LoadAd();
        Frame();
        Assert.Equal(0, _sdk.Loads);
    }

    [Fact]
    public void A_request_with_no_video_ready_is_dropped_and_starts_a_load()
    {
        bool called = false;
        Assert.False(_ad.ShowAd(_ => called = true, "RerollPowerup"));
        // The load asked for by the refused request starts only in this update; the callback must
        // stay silent here too, not just during ShowAd.
        Frame();
        Assert.False(called);
        Assert.Equal(1, _sdk.Loads);
        Assert.Equal(1, Events("ad_notready"));
        Assert.Equal(1, Events("ad_trytoshow"));
    }

    [Theory]
    [InlineData(true, false, true)]    // watched to the end
    [InlineData(false, false, false)]  // closed early
    [InlineData(false, true, false)]   // the video failed to play
    public void The_requester_hears_whether_the_reward_was_earned(bool rewarded, bool fails, bool expected)
    {
        _ad.LoadAd();
        Frame();
        _sdk.Loaded();
        var results = new List<bool>();
        Assert.True(_ad.ShowAd(results.Add, "RuneTrial"));
        _ad.OnVideoStart();
        Assert.Equal(1, Events("ad_show"));
        if (fails) _ad.OnVideoFailed("decoder");
        else
        {
            if (rewarded) _ad.OnReward();
            _ad.OnClose();
        }
        Assert.Equal(new[] { expected }, results);
        // A full view or a playback failure logs click_to_ad once; closing early logs none, and
        // the added 1 brings that case to the same total.
        Assert.Equal(1, Events("click_to_ad") + (rewarded || fails ? 0 : 1));
        Assert.Equal(fails ? 1 : 0, Events("ad_showfail"));
        // After an early close no such event exists and this is a default element, so its
        // properties are read only in the other two cases.
        var click = EventLog.ReadAll().LastOrDefault(e => e.GetProperty("event").GetString() == "click_to_ad");
        if (rewarded || fails) Assert.Equal("RuneTrial", click.GetProperty("params").GetProperty("ad_position").GetString());
    }

    [Fact]
    public void A_development_build_grants_at_once_without_a_video()
    {
        VersionStyle.Instance = new VersionStyle { IsGM = true };
        var manager = new AnyThinkAdsManager { Sdk = _sdk };
        bool? result = null;
        manager.ShowRewardAd(ok => result = ok, "RerollChest");
        // The callback has already run by the time ShowRewardAd returns, as no frame is stepped in
        // between.
        Assert.True(result);
        Assert.Equal(0, _sdk.Shows);
    }

    [Fact]
    public void The_stand_in_panel_grants_after_its_countdown_and_skipping_grants_nothing()
    {
        var stand = new LocalRewardVideo { videoSeconds = 2f, loadSeconds = 0.5f };
        double now = 0;
        // The source and the ad share one variable as their clock, so setting it to 0.6 passes the
        // load time of 0.5 for both.
        stand.RealTime = () => now;
        var ad = new AnyThinkAdsRewardAd(stand) { RealTime = () => now };
        ad.InitAd("r");
        ad.LoadAd();
        ad.OnUpdate();
        now = 0.6;
        stand.Poll();
        Assert.True(ad.AdReady);

        var results = new List<bool>();
        Assert.True(ad.ShowAd(results.Add, "TrialCoupon"));
        Assert.NotNull(RewardVideoPanel.Current);
        // The panel's countdown follows the host's time, as now stays at 0.6 meanwhile: one second
        // is short of the two-second video, 2.2 seconds are past it.
        _bed.Host.RunSeconds(1.0);
        Assert.Empty(results);
        _bed.Host.RunSeconds(1.2);
        Assert.Equal(new[] { true }, results);
        // The reward is reported first; the panel is gone only after a further frame.
        _bed.Host.Step(1 / 60.0);
        Assert.Null(RewardVideoPanel.Current);

        // The panel asked for the next video as it started.
        ad.OnUpdate();
        now = 5;
        stand.Poll();
        Assert.True(ad.AdReady);
        Assert.True(ad.ShowAd(results.Add, "TrialCoupon"));
        _bed.Host.Step(1 / 60.0);
        RewardVideoPanel.Current!.Skip();
        Assert.Equal(new[] { true, false }, results);
    }

    /// <summary>
    /// The first row is 11109 seconds, which splits into 3 hours, 5 minutes and 9 seconds; a
    /// negative rest reads as zero.
    /// </summary>
    [Theory]
    [InlineData(3 * 3600 + 5 * 60 + 9, "03:05:09")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(-20, "00:00:00")]
    public void The_time_to_the_refresh_reads_as_two_digit_hours_minutes_and_seconds(long seconds, string expected)
        => Assert.Equal(expected, AdBtn.FormatLeft(seconds));
}
