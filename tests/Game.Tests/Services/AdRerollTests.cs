/*
 * Plays a level-up in a real battle and presses the menu's ad button, with a fake video SDK whose
 * callbacks the test raises by hand. Only the reward callback may pay for the reroll; closing the
 * video early must leave the offer as it was.
 */
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Run;
using Lanternfall.Game.Services;
using Lanternfall.Game.Tests.Run;

namespace Lanternfall.Game.Tests.Services;

public sealed class AdRerollTests : IDisposable
{
    private readonly BattleTestBed _bed;
    private readonly GameController _gc;
    private readonly PlayerXP _xp;
    private readonly FakeVideoSdk _sdk = new();

    public AdRerollTests()
    {
        Game.Enemies.SelectedMap.MapData = null;
        _bed = new BattleTestBed(seed: 3, autoplay: false, horde: 0);
        _gc = GameController.Instance!;
        _xp = _gc.player!.AddComponent<PlayerXP>();
        _gc.playerXP = _xp;
        // The fake has to be in place before init, and the manager is static, so each test
        // installs a new one.
        AnyThinkAdsManager.Instance = new AnyThinkAdsManager { Sdk = _sdk };
        AnyThinkAdsManager.Instance.init("", "");
        _bed.Seconds(1.7);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Raises the callbacks in the order start, reward, close. Leaving out the reward stands for a
    /// player who closes the video early.
    /// </summary>
    private void Watch(AdBtn button, bool toTheEnd)
    {
        _sdk.Ready = true;
        button.OnClick.Invoke();
        var ad = AnyThinkAdsManager.Instance.RewardAd!;
        ad.OnVideoStart();
        if (toTheEnd) ad.OnReward();
        ad.OnClose();
    }

    [Fact]
    public void The_level_up_menu_offers_a_video_reroll_that_only_a_finished_video_pays_for()
    {
        _xp.GainXP(_xp.xpToLevel + 1);
        var menu = _gc.powerupMenu!;
        // The menu does not take input at once; the cap of 300 frames keeps the loop from running
        // forever.
        for (int i = 0; i < 300 && !menu.AcceptsInput; i++) _bed.Host.RunFrames(1);
        var button = Assert.IsType<AdBtn>(_gc.PowerupMenuTG_AdRerollButton);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal(PowerupMenuState.AdTriggerType, button.AdTriggerType);
        var before = menu.VisibleCards.Select(c => c._powerupdata).ToList();

        Watch(button, toTheEnd: false);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal(before, menu.VisibleCards.Select(c => c._powerupdata).ToList());

        Watch(button, toTheEnd: true);
        Assert.False(button.GameObject.ActiveSelf);
        // Two videos were started but the count is 1, so the one closed early did not count.
        Assert.Equal(1, Lanternfall.Game.Save.SaveSystem.WatchRewardVideoCount);
        var click = EventLog.ReadAll().Last(e => e.GetProperty("event").GetString() == "click_to_ad");
        Assert.Equal("RerollPowerup", click.GetProperty("params").GetProperty("ad_position").GetString());
    }
}
