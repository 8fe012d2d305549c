using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;
using Lanternfall.Game.Tests.Title;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.Services;

public sealed class CouponLoopScenarioTests
{
    /// <summary>
    /// A new profile holds no coupon: the run-start warning leads to the support panel, whose videos (the stand-in)
    /// win a rebirth and a trial coupon; the trial coupon lends a locked hero for the run, and the fallen player rises
    /// once with the rebirth coupon.
    /// </summary>
    [Fact]
    public void The_bots_win_coupons_from_videos_take_a_second_life_and_play_a_lent_hero()
    {
        using var bed = new TitleTestBed(autoplay: true, seed: 8, beforeLoad: () =>
        {
            BattleSetup.TimeLimit = 90f;
            BattleSetup.Runs = 1;
            BattleSetup.AutoplayStandsStillAfter = 1f;
        });
        TitleAutoplay.TrialTaken = false;
        Assert.True(bed.Until(() => RunOutcome.Runs.Count >= 1 && RunOutcome.Closed, 300),
            $"scene {Lanternfall.Engine.Core.SceneManager.ActiveScene.Name}, state {GameController.Instance?.CurrentState?.GetType().Name}, " +
            $"coupons {SaveSystem.RebirthCouponsCount}/{SaveSystem.TrialCouponsCount}, videos {SaveSystem.WatchRewardVideoCount}");

        Assert.Equal(new[] { 1 }, RunOutcome.RunRebirths);
        Assert.Equal(new[] { true }, RunOutcome.RunTrials);
        Assert.True(TitleAutoplay.TrialTaken);
        Assert.Equal(2, SaveSystem.WatchRewardVideoCount);
        Assert.Equal(0, SaveSystem.RebirthCouponsCount);
        Assert.Equal(0, SaveSystem.TrialCouponsCount);
        Assert.Equal(9, SaveSystem.AdGetRebirthCouponsCount);
        Assert.Equal(9, SaveSystem.AdGetTrialCouponsCount);
        var names = EventLog.ReadAll().Select(e => e.GetProperty("event").GetString()).ToList();
        Assert.Equal(2, names.Count(n => n == "click_to_ad"));
        Assert.Contains("enter_level", names);
    }
}
