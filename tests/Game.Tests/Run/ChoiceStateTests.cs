/*
 * Drives the states that interrupt combat (level-up cards, chest, devil deal, pause and its pages)
 * through scripted mouse, keyboard and gamepad input, and checks which state the GameController
 * lands in and what the powerup generator recorded. The constructor brings a battle without a
 * horde to CombatState, and each test starts from there. A test enters a state by gaining XP,
 * posting a pickup notification or using an input, waits until the menu takes input, clicks, and
 * then reads the state, the pause flag and the generator's pool, taken list and log.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Run;

public sealed class ChoiceStateTests : IDisposable
{
    private readonly BattleTestBed _bed;
    private readonly GameController _gc;
    private readonly PlayerXP _xp;
    private readonly ScriptedInputDevice _input;

    /// <summary>
    /// Runs before each test, as xUnit builds a new instance for every one. The order matters: the
    /// controller exists only once the bed has loaded the scene, and the PlayerXP is added and
    /// handed to it by hand before time runs. After 1.7 s the intro is over, which the last line
    /// checks.
    /// </summary>
    public ChoiceStateTests()
    {
        Game.Enemies.SelectedMap.MapData = null;
        _bed = new BattleTestBed(seed: 3, autoplay: false, horde: 0);
        _gc = GameController.Instance!;
        _xp = _gc.player!.AddComponent<PlayerXP>();
        _gc.playerXP = _xp;
        _input = InputSystem.Current!.Scripted!;
        _bed.Seconds(1.7);
        Assert.IsType<CombatState>(_gc.CurrentState);
    }

    public void Dispose() => _bed.Dispose();

    private PowerupGenerator Gen => _gc.powerupGenerator!;

    private void Frames(int n = 1) => _bed.Host.RunFrames(n);

    /// <summary>
    /// Three frames give the scripted click time to be read and acted on, so callers can check the
    /// result at once. They add 0.05 s to any timing measured after a click.
    /// </summary>
    private void Click(Vector2 at)
    {
        _input.Click(at);
        Frames(3);
    }

    private void Click(Button b) => Click(b.RectTransform.ScreenCenter);

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no time. The default
    /// of 5 seconds is at most 300 frames, after which the test fails.
    /// </summary>
    private void WaitUntil(Func<bool> done, double seconds = 5)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) Frames();
        Assert.True(done(), "timed out");
    }

    /// <summary>
    /// One point more than the level asks for, so a single call opens the menu whatever the current
    /// threshold is.
    /// </summary>
    private void LevelUp() => _xp.GainXP(_xp.xpToLevel + 1);

    [Fact]
    public void A_level_up_offers_five_cards_and_a_confirm_applies_then_removes_then_closes_after_a_second()
    {
        var applied = new List<Powerup>();
        // The powerup itself is the sender of the notification, hence the cast.
        Action<object?, object?> onApplied = (s, _) => applied.Add((Powerup)s!);
        NotificationCenter.instance.AddObserver(onApplied, Powerup.AppliedNotifcation);
        LevelUp();
        Assert.IsType<PowerupMenuState>(_gc.CurrentState);
        Assert.True(PauseController.isPaused);
        var state = (PowerupMenuState)_gc.CurrentState!;
        var menu = _gc.powerupMenu!;
        WaitUntil(() => menu.AcceptsInput);
        Assert.Equal(5, menu.VisibleCards.Count());
        // No card may be offered twice, even though the pool can hold several copies of one
        // powerup.
        Assert.Equal(5, state.powerupChoices.Distinct().Count());
        Assert.All(state.powerupChoices, p => Assert.True(Gen.PrereqsMet(p)));
        Assert.False(_gc.powerupRerollButton!.GameObject.ActiveSelf);

        var card = menu.VisibleCards.First();
        var pick = card._powerupdata!;
        // Counted before the pick, for the comparison with the pool afterwards.
        int poolBefore = Gen.powerupPool.Count(p => p == pick);
        Click(card.ScreenCenter);
        Assert.Equal(new[] { pick }, applied);
        // Levels start at 1, so one application gives 2.
        Assert.Equal(2, pick.PowerupLevel);
        Assert.Contains(pick, Gen.takenPowerups);
        // A pick that has reached its maximum loses all its copies in the pool. Any other keeps
        // the same number, so it can be offered again.
        Assert.Equal(pick.IsMax ? 0 : poolBefore, Gen.powerupPool.Count(p => p == pick));
        Assert.False(_gc.powerupMenuPanel!.ActiveSelf);

        // The panel is hidden at once but the state stays for about a second. With the click's
        // three frames, 0.85 s is still inside it and 1.15 s is past it.
        _bed.Seconds(0.8);
        Assert.IsType<PowerupMenuState>(_gc.CurrentState);
        _bed.Seconds(0.3);
        Assert.IsType<CombatState>(_gc.CurrentState);
        Assert.False(PauseController.isPaused);
    }

    [Fact]
    public void Clicks_in_the_first_moments_or_from_a_held_button_pick_nothing()
    {
        // The button goes down before the menu exists, so this press must never count as a choice.
        _input.PressMouse();
        Frames();
        LevelUp();
        var menu = _gc.powerupMenu!;
        WaitUntil(() => menu.IsOpen);
        Assert.False(menu.AcceptsInput);
        // Longer than the opening lockout, so only the held button can still be blocking input.
        _bed.Seconds(0.5);
        Assert.False(menu.AcceptsInput); // still held since before the menu opened
        _input.ReleaseMouse();
        Frames(2);
        Assert.True(menu.AcceptsInput);

        LevelUpAgainAfterPick(menu);
        var card = menu.VisibleCards.First();
        Click(card.ScreenCenter);
        Assert.Single(Gen.AppliedLog);
    }

    /// <summary>
    /// Takes a card from the open menu, returns to combat and opens a second menu, where a click
    /// made at once must pick nothing. It leaves that menu open with the lockout over and the log
    /// empty, so the caller's next click is the only pick logged.
    /// </summary>
    private void LevelUpAgainAfterPick(SingleSelectPowerupMenu menu)
    {
        Click(menu.VisibleCards.First().ScreenCenter);
        Assert.Single(Gen.AppliedLog);
        WaitUntil(() => _gc.CurrentState is CombatState);
        // Drops the first pick, otherwise the checks for an empty log and a single entry would
        // count it too.
        Gen.AppliedLog.Clear();
        LevelUp();
        WaitUntil(() => menu.IsOpen);
        Click(menu.VisibleCards.First().ScreenCenter); // inside the lockout
        Assert.Empty(Gen.AppliedLog);
        _bed.Seconds(0.35);
    }

    [Fact]
    public void The_free_reroll_is_offered_once_and_only_when_allowed()
    {
        // Set before the level-up, because the menu decides on opening whether to show the button.
        // The first test leaves it alone and expects no button.
        PowerupGenerator.CanReroll = true;
        LevelUp();
        var menu = _gc.powerupMenu!;
        WaitUntil(() => menu.AcceptsInput);
        var reroll = _gc.powerupRerollButton!;
        Assert.True(reroll.GameObject.ActiveSelf);
        // The reroll spends the offer but not the choice: the button goes, five cards are still
        // shown and nothing has been applied.
        Click(reroll);
        Assert.False(reroll.GameObject.ActiveSelf);
        Assert.Equal(5, menu.VisibleCards.Count());
        Assert.Empty(Gen.AppliedLog);
    }

    [Fact]
    public void A_chest_left_without_taking_changes_nothing()
    {
        // A copy, so that the comparison at the end is not the live pool against itself.
        var pool = Gen.powerupPool.ToList();
        NotificationCenter.instance.PostNotification(CombatState.ChestPickupEvent, this, null);
        Assert.IsType<ChestState>(_gc.CurrentState);
        var chest = _gc.chestUIController!;
        // Asks for the whole hierarchy, since the buttons can be clicked only when the panel's
        // parents are active too.
        WaitUntil(() => chest.BtnsPanel!.ActiveInHierarchy);
        var offer = ((ChestState)_gc.CurrentState!).currPowerup!;
        Click(chest.leaveButton!);
        // A second click while the chest is closing must do no harm.
        Click(chest.leaveButton!);
        _bed.Seconds(0.6);
        Assert.IsType<CombatState>(_gc.CurrentState);
        Assert.Equal(pool, Gen.powerupPool);
        Assert.Empty(Gen.takenPowerups);
        Assert.Empty(Gen.AppliedLog);
        Assert.Equal(1, offer.PowerupLevel);
    }

    /// <summary>
    /// Unlike a card from the level-up menu, a chest powerup rises to level 2 without entering
    /// takenPowerups.
    /// </summary>
    [Fact]
    public void A_chest_taken_applies_its_powerup_without_recording_it_as_taken()
    {
        NotificationCenter.instance.PostNotification(CombatState.ChestPickupEvent, this, null);
        var chest = _gc.chestUIController!;
        WaitUntil(() => chest.BtnsPanel!.ActiveInHierarchy);
        var offer = ((ChestState)_gc.CurrentState!).currPowerup!;
        Click(chest.takeButton!);
        Assert.Equal(2, offer.PowerupLevel);
        Assert.Empty(Gen.takenPowerups);
        _bed.Seconds(0.6);
        Assert.IsType<CombatState>(_gc.CurrentState);
    }

    /// <summary>
    /// Kills its target while it is being applied, so the death comes in the middle of the deal's
    /// own state.
    /// </summary>
    private sealed class DeadlyDeal : Powerup
    {
        protected override void Apply(GameObject target) => target.GetComponent<Lanternfall.Game.Combat.Health>()!.AutoKill(true);
    }

    [Fact]
    public void A_deadly_devil_deal_leads_to_the_second_life_offer()
    {
        var deals = Enumerable.Range(0, 3).Select(i => (Powerup)new DeadlyDeal { name = "deadly" + i, nameStringID = "blood_pact_name" }).ToList();
        // Replaced before the state is entered, so the three cards can only be deadly ones and any
        // of them will do for the click.
        Gen.devilPool = deals;
        NotificationCenter.instance.PostNotification(CombatState.DevilDealPickupEvent, this, null);
        Assert.IsType<DevilDealState>(_gc.CurrentState);
        var menu = _gc.devilDealMenu!;
        WaitUntil(() => menu.AcceptsInput);
        Assert.Equal(3, menu.VisibleCards.Count());
        Click(menu.VisibleCards.First().ScreenCenter);
        Assert.True(_gc.playerHealth!.isDead);
        // Either state is accepted. What must not happen is that the deal's own closing takes a
        // dead player back to combat.
        Assert.True(_gc.CurrentState is RebirthState or PlayerDeadState, _gc.CurrentState?.GetType().Name);
    }

    [Fact]
    public void Leaving_a_devil_deal_goes_straight_back_to_combat()
    {
        NotificationCenter.instance.PostNotification(CombatState.DevilDealPickupEvent, this, null);
        Frames(2);
        Click(_gc.devilDealLeaveButton!);
        // Checked with no further wait: leaving has no closing delay like the one after a card is
        // picked.
        Assert.IsType<CombatState>(_gc.CurrentState);
        Assert.False(PauseController.isPaused);
        Assert.Empty(Gen.AppliedLog);
    }

    [Fact]
    public void Giving_up_from_the_pause_menu_kills_the_player_and_skips_the_second_life()
    {
        int giveUps = 0;
        Action<object?, object?> onGiveUp = (_, _) => giveUps++;
        // Counts the event itself, to show that it is sent on the confirmation and not on the
        // first click.
        NotificationCenter.instance.AddObserver(onGiveUp, PauseState.GiveUpEvent);
        Click(_gc.PauseBtn!);
        Assert.IsType<PauseState>(_gc.CurrentState);
        Assert.True(_gc.powerupListUI!.ActiveSelf);
        Click(_gc.giveupButton!);
        // The question comes first; nothing has happened yet.
        var dialog = Lanternfall.Game.UI.ConfirmController.Instance!;
        Assert.True(dialog.IsShown);
        Assert.Equal(0, giveUps);
        Assert.IsType<PauseState>(_gc.CurrentState);
        Click(dialog.confirmButton!);
        Assert.Equal(1, giveUps);
        Assert.True(_gc.playerHealth!.isDead);
        // Goes straight to the dead state, not through RebirthState as a death in a fight might.
        Assert.IsType<PlayerDeadState>(_gc.CurrentState);
    }

    [Fact]
    public void Pause_pages_open_and_close_and_the_strip_comes_back()
    {
        // Losing the window's focus is what pauses here. Getting it back does not resume, as the
        // next click is on a button of the pause menu.
        _input.SetFocus(false);
        Frames(2);
        Assert.IsType<PauseState>(_gc.CurrentState);
        _input.SetFocus(true);
        Frames();
        Click(_gc.optionsButton!);
        Assert.IsType<OptionsState>(_gc.CurrentState);
        Assert.True(PauseController.isPaused);
        Click(_gc.optionsBackButton!);
        Assert.IsType<PauseState>(_gc.CurrentState);
        Click(_gc.synergiesButton!);
        Assert.IsType<SynergyUIState>(_gc.CurrentState);
        Click(_gc.synergiesUIBackButton!);
        // Works only if the synergies page has returned to the pause menu, so this click also
        // checks the step before it.
        Click(_gc.JoystickSettingBtn!);
        Assert.IsType<JoystickSettingState>(_gc.CurrentState);
        // The powerup strip is hidden while the joystick page is open and must return with the
        // pause menu.
        Assert.False(_gc.powerupListUI!.ActiveSelf);
        Click(_gc.JoystickSettingCloseButton!);
        Assert.IsType<PauseState>(_gc.CurrentState);
        Assert.True(_gc.powerupListUI!.ActiveSelf);
        Click(_gc.pauseResumeButton!);
        Assert.IsType<CombatState>(_gc.CurrentState);
        Assert.False(PauseController.isPaused);
        Assert.False(_gc.powerupListUI!.ActiveSelf);
    }

    [Fact]
    public void A_disconnected_gamepad_pauses_combat()
    {
        // The gamepad has to be seen as connected first, and connecting it must not pause
        // anything. Only the loss of a known gamepad does.
        _input.ConnectGamepad();
        Frames(2);
        Assert.IsType<CombatState>(_gc.CurrentState);
        _input.DisconnectGamepad();
        Frames(2);
        Assert.IsType<PauseState>(_gc.CurrentState);
    }

    [Fact]
    public void The_pause_key_opens_the_menu_and_closes_it_again()
    {
        _input.Tap(Key.Escape);
        Frames(2);
        Assert.IsType<PauseState>(_gc.CurrentState);
        // Keeps the two taps apart, so the second is read as a new press and not as part of the
        // first.
        Frames(5);
        _input.Tap(Key.Escape);
        Frames(2);
        Assert.IsType<CombatState>(_gc.CurrentState);
        Assert.False(PauseController.isPaused);
    }

    [Fact]
    public void The_vision_range_stat_widens_the_circle_of_light()
    {
        // A value of 0.5 is a share added to the base scale: 1 + 0.5 = 1.5. The fog revealer is
        // checked by its world scale, which includes its parents, so it must grow with the circle
        // of light.
        var p = new StatPowerup { statChanges = new[] { new StatChange { type = StatType.VisionRange, value = 0.5f } } };
        p.ApplyAndNotify(_gc.player!);
        var vision = GameObject.FindWithTag(StatChangeRule.PlayerVisionTag)!;
        Assert.Equal(1.5f, vision.Transform.LocalScale.X, 4);
        Assert.Equal(1.5f, _gc.playerFogRevealer!.Transform.LossyScale.X, 4);
    }

    [Fact]
    public void Three_choices_hide_the_last_two_cards_and_the_debug_reroll_draws_again()
    {
        // Set before the level-up that draws the cards. The menu always has five slots, so with
        // three choices those at index 3 and 4 must be switched off.
        _gc.numPowerupChoices = 3;
        LevelUp();
        var menu = _gc.powerupMenu!;
        WaitUntil(() => menu.AcceptsInput);
        Assert.Equal(3, menu.VisibleCards.Count());
        Assert.False(menu.SinglePowerSelects[3].GameObject.ActiveSelf);
        Assert.False(menu.SinglePowerSelects[4].GameObject.ActiveSelf);
        var state = (PowerupMenuState)_gc.CurrentState!;
        var first = state.powerupChoices;
        NotificationCenter.instance.PostNotification(ChoiceState.GMResetGrowUp, this, null);
        // Compares the list objects and not their cards, because a new draw may happen to give the
        // same three.
        Assert.NotSame(first, state.powerupChoices);
        Assert.Equal(3, state.powerupChoices.Count);
    }

    [Fact]
    public void A_chest_reroll_on_a_pool_of_one_keeps_its_powerup()
    {
        var only = Gen.powerupPool[0];
        // With one powerup in the pool there is nothing else to draw, so a reroll must neither
        // fail nor leave the chest empty. Both values of the callback's flag are tried.
        Gen.SetCharacterPowerupPool(new PowerupPoolProfile { powerupPool = { only } });
        NotificationCenter.instance.PostNotification(CombatState.ChestPickupEvent, this, null);
        var state = (ChestState)_gc.CurrentState!;
        Assert.Same(only, state.currPowerup);
        state.OnAdRerol(true);
        Assert.Same(only, state.currPowerup);
        state.OnAdRerol(false);
        Assert.Same(only, state.currPowerup);
    }
}
