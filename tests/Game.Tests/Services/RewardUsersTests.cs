/*
 * Tests two places that hand out rewards: the rune menu in a full title, and the developer panel
 * over a bare save bed. The first test puts a manager with a FakeVideoSdk in place and raises the
 * video callbacks itself to lend the runes. The second switches the build flag, then calls the
 * developer grants and reads them back from the profile file.
 */
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;
using Lanternfall.Game.Tests.Save;
using Lanternfall.Game.Tests.Title;
using Lanternfall.Game.UI.Runes;

namespace Lanternfall.Game.Tests.Services;

public sealed class RewardUsersTests
{
    [Fact]
    public void A_video_lends_every_rune_at_its_maximum_and_without_a_coupon_the_trial_button_opens_the_support_panel()
    {
        using var bed = new TitleTestBed();
        var sdk = new FakeVideoSdk();
        AnyThinkAdsManager.Instance = new AnyThinkAdsManager { Sdk = sdk };
        AnyThinkAdsManager.Instance.init("", "");
        bed.Seconds(1.2);
        var panel = bed.Controller.runeMenuPanel!.GetComponent<RunesPanel>()!;
        panel.Open();
        Assert.True(panel.adButton!.GameObject.ActiveSelf);

        // With no trial coupon to spend, OnCoupon must lead to the support panel instead of
        // starting a trial.
        SaveSystem.TrialCouponsCount = 0;
        panel.OnCoupon();
        Assert.True(GiftPanel.Instance!.IsShown);
        GiftPanel.Instance.Hide();

        // Without a ready video the press would be dropped and no requester would be waiting for
        // the callbacks below.
        sdk.Ready = true;
        panel.adButton.OnClick.Invoke();
        var ad = AnyThinkAdsManager.Instance.RewardAd!;
        ad.OnVideoStart();
        ad.OnReward();
        ad.OnClose();
        Assert.True(SaveSystem.RunesInTrial);
        // Each rune shows its own maximum during the trial, so the levels may differ from rune to
        // rune.
        Assert.All(panel.RuneUnlockers, u => Assert.Equal(u.rune!.maxLevel, u.level));
        Assert.Equal(1, SaveSystem.WatchRewardVideoCount);
    }

    [Fact]
    public void The_developer_panel_exists_only_in_flagged_builds_and_grants_what_it_says()
    {
        using var bed = new SaveTestBed();
        VersionStyle.Instance = new VersionStyle { IsGM = false };
        Assert.Null(GMEvent.CreateIfFlagged());
        VersionStyle.Instance = new VersionStyle { IsGM = true };
        var gm = GMEvent.CreateIfFlagged()!;
        Assert.False(gm.content!.ActiveSelf);
        gm.ToggleContent();
        Assert.True(gm.content.ActiveSelf);

        GMEvent.AddCoupons();
        GMEvent.AddPoints();
        GMEvent.UnlockAll();
        // Reading the file instead of the data in memory proves that the grants were saved.
        var file = bed.ReadFile();
        Assert.Equal((5, 5), (file.TrialCouponsCount, file.RebirthCouponsCount));
        Assert.Equal(1_000_000, file.points);
        // Entries that are not open pass without being owned; the message names the first id that
        // fails.
        Assert.All(StaticDataManager.Instance!.HeroStaticDatas.Concat(StaticDataManager.Instance.GunStaticDatas),
            d => Assert.True(!d!.IsOpen || file.AssetsUnlocks.Contains(d.ID), $"{d.ID} not owned"));
    }
}
