/*
 * Drives the title's state machine from the opening cover to the battle, by bot, button clicks,
 * gamepad and login callback. Each test loads the title in a TitleTestBed, lets simulated time
 * pass with Seconds or Until, and checks the type of CurrentState. Clicks change the state at
 * once, while the opening and the scene change need time to pass. Start choices end up in the
 * static SelectedMap and Loadout, which the battle reads, so tests set darkness and coupons just
 * before pressing start.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using Lanternfall.Game.Tests.Core;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.Title;

public sealed class TitleFlowTests
{
    [Fact]
    public void Autoplay_goes_from_the_title_through_loadout_and_map_into_the_battle()
    {
        // With a rebirth coupon in hand the bot goes straight through (without one it first fetches coupons).
        using var bed = new TitleTestBed(autoplay: true, beforeLoad: () => SaveSystem.RebirthCouponsCount = 1);
        // Collects the names of the title states in the order they are met, both for the final
        // check and as the message if the battle is never reached.
        var seen = new List<string>();
        bool reached = bed.Until(() =>
        {
            var s = TitleScreenController.Instance?.CurrentState?.GetType().Name ?? "none";
            // Adds a name only when it differs from the last one, so a state that lasts for many
            // polls is listed once.
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            // The scene can be active before its controller exists, so both are required before
            // the battle is inspected.
            return SceneManager.ActiveScene.Name == BattleScene.Name && GameController.Instance is not null;
        }, 20);
        Assert.True(reached, string.Join(" > ", seen));
        // Entries of "none" stand for moments without a title controller or state, such as during
        // loading, and are dropped before comparing.
        Assert.Equal(new[] { "InitState", "TitleMainMenuState", "LoadoutSelectState", "ModeSelectState", "WaitToLoadIntoBattleState" },
            seen.Where(s => s != "none").ToArray());
        Assert.NotNull(SelectedMap.MapData);
        Assert.Equal("Shana", Loadout.CharacterSelection!.name);
        Assert.Equal(Loadout.CharacterSelection.startHP, PlayerControllerHealth());
    }

    /// <summary>
    /// Reads the maximum and not the current health, which damage in the battle could already have
    /// lowered.
    /// </summary>
    private static int PlayerControllerHealth() => Lanternfall.Game.Player.PlayerController.Instance!.playerHealth!.maxHP;

    [Fact]
    public void Menus_open_and_close_and_the_main_menu_waits_for_the_cover()
    {
        using var bed = new TitleTestBed();
        var c = bed.Controller;
        // After 0.3 seconds the cover is still up; 0.8 more brings the total to 1.1, by which time
        // the menu must be open.
        bed.Seconds(0.3);
        Assert.IsType<Lanternfall.Game.UI.TitleScreen.InitState>(c.CurrentState);
        Assert.True(c.screenCover!.ActiveSelf);
        bed.Seconds(0.8);
        Assert.IsType<TitleMainMenuState>(c.CurrentState);
        Assert.False(c.screenCover.ActiveSelf);

        // No time passes between this click and the check, so the state has to change within the
        // click itself.
        c.optionsButton!.OnClick.Invoke();
        Assert.IsType<OptionsMenuState>(c.CurrentState);
        c.languageButton!.OnClick.Invoke();
        Assert.IsType<LangaugeState>(c.CurrentState);
        // Picking a language closes both the language and the options menu and lands on the main
        // menu.
        c.changeLanguageButtons[0].OnClick.Invoke();
        Assert.IsType<TitleMainMenuState>(c.CurrentState);
        bed.Seconds(0.5);
        c.achieveButton!.OnClick.Invoke();
        Assert.IsType<AchieveMenuState>(c.CurrentState);
        c.achieveCloseButton!.OnClick.Invoke();
        bed.Seconds(0.5);
        c.powerupButton!.OnClick.Invoke();
        Assert.IsType<PowerupDisplayMenuState>(c.CurrentState);
        c.powerupCloseButton!.OnClick.Invoke();
        bed.Seconds(0.5);
        c.startButton!.OnClick.Invoke();
        Assert.IsType<LoadoutSelectState>(c.CurrentState);
        bed.Seconds(0.5);
        c.runesButton!.OnClick.Invoke();
        Assert.IsType<RuneMenuState>(c.CurrentState);
        c.runeCloseButton!.OnClick.Invoke();
        // Closing the runes leads back to the loadout they were opened from, not to the main menu.
        Assert.IsType<LoadoutSelectState>(c.CurrentState);
        // Buttons of a state that was left no longer act.
        c.achieveCloseButton.OnClick.Invoke();
        Assert.IsType<LoadoutSelectState>(c.CurrentState);
    }

    [Fact]
    public void Start_without_a_rebirth_coupon_warns_and_confirming_still_starts_at_darkness_0_on_endless()
    {
        using var bed = new TitleTestBed();
        var c = bed.Controller;
        bed.OpenLoadout();
        c.loadoutPlayButton!.OnClick.Invoke();
        Assert.IsType<ModeSelectState>(c.CurrentState);
        bed.Seconds(0.1);
        // Looked up by map type, so the test holds whatever the order of the entries. FindIndex
        // gives -1 if no such map is offered.
        int endless = c.modeSelectMenu!.entries.FindIndex(e => e.data!.nMapType == MapType.Endless);
        c.modeSelectMenu.Choose(endless);
        Assert.False(c.difficultyController!.GameObject.ActiveSelf);
        // Set to 3 on purpose: the final check for 0 means something only if the level was not 0
        // already.
        Loadout.difficultyLevel = 3;
        SaveSystem.RebirthCouponsCount = 0;
        c.modeSelectStartButton!.OnClick.Invoke();
        // With no coupon the first click just raises the warning, and the state must not move
        // until the player confirms.
        Assert.True(ConfirmController.Instance!.IsShown);
        Assert.IsType<ModeSelectState>(c.CurrentState);
        ConfirmController.Instance.confirmButton!.OnClick.Invoke();
        Assert.IsType<WaitToLoadIntoBattleState>(c.CurrentState);
        Assert.Equal(MapType.Endless, SelectedMap.MapData!.nMapType);
        Assert.Equal(0, Loadout.difficultyLevel);
    }

    [Fact]
    public void A_temple_map_keeps_the_selector_but_starts_at_0()
    {
        using var bed = new TitleTestBed();
        var c = bed.Controller;
        bed.OpenLoadout();
        c.loadoutPlayButton!.OnClick.Invoke();
        bed.Seconds(0.1);
        c.modeSelectMenu!.Choose(c.modeSelectMenu.entries.FindIndex(e => e.data!.nMapType == MapType.Temple));
        // Unlike the endless map, a temple leaves the selector visible, yet the chosen level 2
        // must still be replaced by 0 on start.
        Assert.True(c.difficultyController!.GameObject.ActiveSelf);
        Loadout.difficultyLevel = 2;
        // One coupon avoids the warning, so the same click goes straight to loading.
        SaveSystem.RebirthCouponsCount = 1;
        c.modeSelectStartButton!.OnClick.Invoke();
        Assert.IsType<WaitToLoadIntoBattleState>(c.CurrentState);
        Assert.Equal(0, Loadout.difficultyLevel);
    }

    [Fact]
    public void A_gamepad_alone_reaches_the_map_choice_and_escape_and_east_lead_back()
    {
        using var bed = new TitleTestBed();
        var input = Lanternfall.Engine.Input.InputSystem.Current!.Scripted!;
        input.ConnectGamepad();
        var c = bed.Controller;
        bed.Seconds(1.3);
        // A gamepad has no pointer, so the menu must select its start button by itself; South then
        // presses whatever is selected.
        Assert.Same(c.startButton!.GameObject, Lanternfall.Engine.UI.EventSystem.Current!.CurrentSelected);
        input.TapButton(Lanternfall.Engine.Input.GamepadButton.South);
        bed.Seconds(0.6);
        Assert.IsType<LoadoutSelectState>(c.CurrentState);
        input.TapButton(Lanternfall.Engine.Input.GamepadButton.RightShoulder);
        bed.Seconds(0.3);
        Assert.True(c.gunTab!.IsOn);
        // The shoulder button moved from the hero tab to the gun tab, and Q on the keyboard moves
        // back, so both devices drive the same tabs.
        input.Tap(Lanternfall.Engine.Input.Key.Q);
        bed.Seconds(0.3);
        Assert.True(c.heroTab!.IsOn);
        // Focus is placed on the play button directly, so the test covers pressing it and not the
        // navigation towards it.
        c.loadoutPlayButton!.Select();
        input.TapButton(Lanternfall.Engine.Input.GamepadButton.South);
        bed.Seconds(0.4);
        Assert.IsType<ModeSelectState>(c.CurrentState);
        // East and Escape each go back exactly one screen: from map choice to loadout, then from
        // loadout to main menu.
        input.TapButton(Lanternfall.Engine.Input.GamepadButton.East);
        bed.Seconds(0.4);
        Assert.IsType<LoadoutSelectState>(c.CurrentState);
        input.Tap(Lanternfall.Engine.Input.Key.Escape);
        bed.Seconds(0.6);
        Assert.IsType<TitleMainMenuState>(c.CurrentState);
        input.DisconnectGamepad();
    }

    /// <summary>
    /// Each row pairs a channel with whether it must log in before the menu opens.
    /// </summary>
    [Theory]
    [InlineData(Lanternfall.Game.Services.eChannel.Google, true)]
    [InlineData(Lanternfall.Game.Services.eChannel.KetraTest, true)]
    [InlineData(Lanternfall.Game.Services.eChannel.TapTap, false)]
    [InlineData(Lanternfall.Game.Services.eChannel.Apple, false)]
    public void Gated_channels_wait_for_the_login_and_others_open_the_menu_after_half_a_second(Lanternfall.Game.Services.eChannel channel, bool gated)
    {
        Action? success = null;
        using var bed = new TitleTestBed(beforeLoad: () =>
        {
            // The channel and the login panel have to be in place before the scene loads, as the
            // title uses them to decide where its opening leads.
            Lanternfall.Game.Services.VersionStyle.Instance = new Lanternfall.Game.Services.VersionStyle { Channel = channel };
            // The fake panel only keeps the callback it is given, so the login stays pending until
            // the test calls it.
            Seam<ILoginPanel>.Register(new FakeLoginPanel((_, done) => success = done));
        });
        var c = bed.Controller;
        // 1.5 seconds is well past the time an ungated title needs, so a title still at the login
        // is waiting and not just slow.
        bed.Seconds(1.5);
        Assert.Equal(gated, c.CurrentState is KetraLoginState);
        Assert.Equal(!gated, c.CurrentState is TitleMainMenuState);
        if (!gated) return;
        Assert.NotNull(success);
        // Stands for a finished login; LoggedIn is set within the call, while the menu follows
        // after a short wait.
        success!();
        Assert.True(KetraLoginState.LoggedIn);
        bed.Seconds(0.6);
        Assert.IsType<TitleMainMenuState>(c.CurrentState);
    }
}
