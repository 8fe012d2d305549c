/*
 * Runs the pauses in which the player decides on an offer: level-up cards, a chest, a devil deal
 * or the halo. Entering a state pauses the run, turns the low-pass filter on and shows the offer;
 * taking it applies the powerup to the player and, except for the halo, removes it from its pool.
 * Control returns through ChangeState, after a real-time wait in all but the devil deal. The base
 * class supplies the generator, the waits and the death check on the way back. Handlers are kept
 * in fields so that the delegate that was added can be removed again.
 */
using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Run;

/// <summary>Shared parts of the states that stop the run for a decision: pause, music filter, the debug reroll,
/// and the way back (a powerup with a cost can kill, so a dead player is offered the second life instead).</summary>
public abstract class ChoiceState : GameState
{
    public const string GMResetGrowUp = "GM_ResetGrowUp";
    private Action<object?, object?>? _onDebugReroll;

    // The menus' real-time waits (a wait is never changed once made: kept, not made at every opening).
    protected readonly WaitForSecondsRealtime Wait01 = new(0.1f), Wait05 = new(0.5f), Wait06 = new(0.6f), Wait1 = new(1f);

    protected static void LowPass(bool on) => UI.Options.AudioManager.LowPass(on);

    protected void ObserveDebugReroll()
    {
        // Made once and kept, because StopDebugReroll must hand RemoveObserver the same delegate;
        // an equal-looking lambda written there would be a different one.
        _onDebugReroll ??= (_, _) => DebugReroll();
        NotificationCenter.instance.AddObserver(_onDebugReroll, GMResetGrowUp);
    }

    protected void StopDebugReroll()
    {
        if (_onDebugReroll is not null) NotificationCenter.instance.RemoveObserver(_onDebugReroll, GMResetGrowUp);
    }

    protected virtual void DebugReroll() { }

    protected void BackToCombat()
    {
        // Matches only when a health component exists and reports death; without one the player
        // counts as alive and combat resumes.
        if (owner.playerHealth is { isDead: true }) owner.ChangeState<RebirthState>();
        else owner.ChangeState<CombatState>();
    }

    /// <summary>
    /// The owner's generator goes first and the shared instance is the fallback. Both can be null,
    /// so callers must cope with having nothing to draw from.
    /// </summary>
    protected PowerupGenerator? Generator => owner.powerupGenerator ?? PowerupGenerator.Instance;

    protected static void PlaySound(string? name) => PickupSoundProxy.Play(name);
}

/// <summary>The level-up menu: up to five cards drawn from the main pool, a free reroll when the reroll passive
/// allows it, and a rewarded-ad reroll. A confirm applies the card, then removes it from the pool.</summary>
public class PowerupMenuState : ChoiceState
{
    public const string ShowPowerupMenu = "Powerup.ShowPowerupMenu";
    public const string HidePowerupMenu = "Powerup.HidePowerupMenu";
    public const string AdTriggerType = "RerollPowerup";

    public List<Powerup> powerupChoices = new();

    /// <summary>
    /// Set while the opening animation runs, so that Exit can stop it before it puts cards up in a
    /// state that has already been left.
    /// </summary>
    private Coroutine? _opening;
    /// <summary>
    /// Stays true from the confirm through the closing wait, so that a second confirm cannot apply
    /// another card.
    /// </summary>
    private bool _closing;
    private readonly Action<Powerup> _onConfirm;
    private readonly Action _onReroll;
    private readonly Action<bool> _onAdReroll;

    public PowerupMenuState()
    {
        _onConfirm = OnConfirm;
        _onReroll = OnReroll;
        _onAdReroll = AdOnReroll;
    }

    /// <summary>True from the moment the cards are shown until one is confirmed.</summary>
    public bool IsChoosing { get; private set; }

    public override void Enter()
    {
        base.Enter();
        owner.pauseController?.Pause();
        // Both flags are reset before the opening starts: if this object is entered again, a
        // _closing left true would make OnConfirm ignore the new cards.
        _closing = false;
        IsChoosing = false;
        _opening = StartCoroutine(Opening());
        LowPass(true);
        ObserveDebugReroll();
    }

    /// <summary>
    /// Does not unpause, unlike the other choice states: Closing does that just before it changes
    /// state.
    /// </summary>
    public override void Exit()
    {
        base.Exit();
        if (_opening is not null) StopCoroutine(_opening);
        LowPass(false);
        StopDebugReroll();
    }

    /// <summary>
    /// Plays on unscaled time because the run is already paused. The waits add up to 0.6 + 0.1 =
    /// 0.7 seconds, the length of the fog tween, so the cards come up as the fog settles.
    /// </summary>
    private IEnumerator Opening()
    {
        owner.screenFlash?.Flash(1);
        var fog = owner.playerFogRevealer?.Transform;
        if (fog is not null) Tween.Scale(fog, new Vector3(2, 2, 1), 0.7f).SetEase(CustomCurveEase.backOut).SetUnscaled();
        yield return Wait06;
        owner.screenFlash?.Flash(1);
        PlaySound(owner.powerupMenuSFX);
        yield return Wait01;
        // Drawn before the panel is activated, so that the cards of the previous level-up do not
        // show.
        Draw();
        owner.powerupMenuPanel?.SetActive(true);
        owner.powerupTripleTip?.SetActive(Generator?.IsOnTriple ?? false);
        var menu = owner.powerupMenu;
        if (menu is not null)
        {
            menu.Open();
            // Removing before adding keeps a single subscription; with two, one confirm would call
            // OnConfirm twice.
            menu.ConfirmEvent -= _onConfirm;
            menu.ConfirmEvent += _onConfirm;
        }
        owner.powerupRerollButton?.OnClick.RemoveListener(_onReroll);
        owner.powerupRerollButton?.OnClick.AddListener(_onReroll);
        owner.powerupRerollButton?.GameObject.SetActive(false);
        Services.AdRerollButtons.Offer(owner.PowerupMenuTG_AdRerollButton, AdTriggerType, _onAdReroll);
        // The free button depends on CanReroll at this moment. OnReroll hides it again, so the
        // button gives one free reroll per opening.
        owner.powerupRerollButton?.GameObject.SetActive(PowerupGenerator.CanReroll);
        // Only from here do the confirm and reroll handlers act; whatever arrives during the
        // animation is ignored.
        IsChoosing = true;
        _opening = null;
        // With no cards there is nothing to confirm and the run would stay paused, so the menu
        // closes by itself. A missing generator ends here too, since Draw then stores an empty
        // list.
        if (powerupChoices.Count == 0) StartCoroutine(Closing());
    }

    private void Draw()
    {
        var gen = Generator;
        powerupChoices = gen is null ? new List<Powerup>() : gen.GetRandom(owner.numPowerupChoices, gen.powerupPool);
        var menu = owner.powerupMenu;
        if (menu is null) return;
        for (int i = 0; i < menu.SinglePowerSelects.Length; i++)
        {
            // A slot is filled only if it lies within both the drawn list and the configured
            // number. With five slots, three choices and a pool that yields two, slots 0 and 1 are
            // filled and 2 to 4 are switched off.
            bool shown = i < powerupChoices.Count && i < owner.numPowerupChoices;
            if (shown) menu.SetData(i, powerupChoices[i]);
            menu.SetActive(i, shown);
        }
    }

    /// <summary>
    /// Using the free reroll also takes away the ad reroll, while AdOnReroll hides only its own
    /// button and leaves the free one.
    /// </summary>
    public void OnReroll()
    {
        if (!IsChoosing) return;
        Pickups.Summons.SummonStats.CountReroll();
        Draw();
        owner.powerupRerollButton?.GameObject.SetActive(false);
        owner.PowerupMenuTG_AdRerollButton?.GameObject.SetActive(false);
        // The button just pressed is now hidden, so the selection has to move back to the menu.
        owner.powerupMenu?.SelectDefault();
    }

    /// <summary>The rewarded video's result: only a finished video draws again.</summary>
    public void AdOnReroll(bool success)
    {
        // The video's result comes through a callback and may arrive after a card was confirmed;
        // drawing then would replace the cards of a closing menu.
        if (!success || !IsChoosing) return;
        Draw();
        owner.PowerupMenuTG_AdRerollButton?.GameObject.SetActive(false);
        owner.powerupMenu?.SelectDefault();
    }

    protected override void DebugReroll() => OnReroll();

    /// <summary>
    /// The card is applied while the run is still paused. A cost that kills is therefore already in
    /// the player's health when Closing reaches BackToCombat a second later.
    /// </summary>
    public void OnConfirm(Powerup powerup)
    {
        if (_closing || !IsChoosing) return;
        _closing = true;
        IsChoosing = false;
        StartCoroutine(Closing());
        var player = owner.player;
        if (player is not null) powerup.ApplyAndNotify(player);
        Generator?.RemoveFromPool(powerup);
        Services.RunAnalytics.LevelChosen(powerup.nameStringID.key, owner.playerXP?.level ?? 1);
    }

    /// <summary>
    /// Detaches the handlers and withdraws the ad offer before the wait, so that clicks during the
    /// closing second reach nothing. The run is unpaused only after that second, right before the
    /// state changes.
    /// </summary>
    private IEnumerator Closing()
    {
        var fog = owner.playerFogRevealer?.Transform;
        if (fog is not null) Tween.Scale(fog, Vector3.One, 0.5f).SetEase(CustomCurveEase.cubicOut).SetUnscaled();
        if (owner.powerupMenu is not null) owner.powerupMenu.ConfirmEvent -= _onConfirm;
        owner.powerupRerollButton?.OnClick.RemoveListener(_onReroll);
        Services.AdRerollButtons.Withdraw(owner.PowerupMenuTG_AdRerollButton);
        owner.powerupRerollButton?.GameObject.SetActive(false);
        owner.powerupMenu?.Close();
        owner.powerupMenuPanel?.SetActive(false);
        yield return Wait1;
        owner.pauseController?.UnPause();
        BackToCombat();
    }
}

/// <summary>A chest: one powerup from the character's pool (or the main pool), taken or left.</summary>
public class ChestState : ChoiceState
{
    public const string AdTriggerType = "RerollChest";
    /// <summary>
    /// The powerup on offer, or null when there is no generator or the draw came back empty.
    /// </summary>
    public Powerup? currPowerup;
    private readonly Action<object> _onTake, _onLeave;
    private readonly Action<bool> _onAdReroll;
    /// <summary>
    /// Set when Leave begins; it turns away take, leave and reroll calls during the half-second
    /// before the state changes.
    /// </summary>
    private bool _leaving;

    public ChestState()
    {
        _onTake = _ => OnTake();
        _onLeave = _ => OnLeave();
        _onAdReroll = OnAdRerol;
    }

    public override void Enter()
    {
        base.Enter();
        _leaving = false;
        var gen = Generator;
        var drawn = gen?.GetRandomCharacterProfile(1);
        currPowerup = drawn is { Count: > 0 } ? drawn[0] : null;
        var ui = owner.chestUIController;
        // Fills in the texts and icon before the panel is shown.
        Show();
        if (ui is not null)
        {
            ui.Show();
            ui.TakeClickEvent += _onTake;
            ui.LeaveClickEvent += _onLeave;
        }
        Services.AdRerollButtons.Offer(owner.ChestState_AdRerollButton, AdTriggerType, _onAdReroll);
        owner.pauseController?.Pause();
        LowPass(true);
        ObserveDebugReroll();
        // An empty chest leaves by itself. This must come last, because Leave detaches the
        // handlers and withdraws the ad offer that the lines above set up.
        if (currPowerup is null) StartCoroutine(Leave());
    }

    private void Show()
    {
        var ui = owner.chestUIController;
        if (ui is null || currPowerup is null) return;
        ui.SetToPowerup(currPowerup.nameString, currPowerup.description);
        if (ui.powerupIconPanel?.GetComponent<Engine.UI.Image>() is { } img) img.Sprite = currPowerup.icon;
    }

    public override void Exit()
    {
        base.Exit();
        owner.pauseController?.UnPause();
        LowPass(false);
        StopDebugReroll();
    }

    /// <summary>
    /// Applies the powerup before leaving, so that BackToCombat sees a death caused by its cost.
    /// Only the powerup now on offer is removed from the character pool; those replaced by a reroll
    /// stay in it.
    /// </summary>
    public void OnTake()
    {
        if (_leaving || currPowerup is null) return;
        var player = owner.player;
        if (player is not null) currPowerup.ApplyAndNotify(player);
        Generator?.RemoveFromCharacterPool(currPowerup);
        StartCoroutine(Leave());
    }

    public void OnLeave()
    {
        if (_leaving) return;
        StartCoroutine(Leave());
    }

    private IEnumerator Leave()
    {
        _leaving = true;
        var ui = owner.chestUIController;
        if (ui is not null)
        {
            ui.TakeClickEvent -= _onTake;
            ui.LeaveClickEvent -= _onLeave;
            ui.Hide();
        }
        Services.AdRerollButtons.Withdraw(owner.ChestState_AdRerollButton);
        yield return Wait05;
        BackToCombat();
    }

    /// <summary>A finished video draws until the offer differs (at most 20 draws).</summary>
    public void OnAdRerol(bool success)
    {
        if (!success || _leaving || Generator is not { } gen) return;
        for (int i = 0; i < 20; i++)
        {
            var d = gen.GetRandomCharacterProfile(1);
            if (d.Count == 0) break;
            // A repeat of the current offer is drawn again. With A on offer and draws A, A, B, the
            // third one is taken; if the pool yields nothing but A, all 20 draws are spent and A
            // stays.
            if (d[0] == currPowerup) continue;
            currPowerup = d[0];
            break;
        }
        Show();
        owner.ChestState_AdRerollButton?.GameObject.SetActive(false);
    }

    protected override void DebugReroll()
    {
        if (_leaving || Generator is not { } gen) return;
        // Takes the first draw even if it equals the current offer, and leaves the ad button as it
        // is.
        var d = gen.GetRandomCharacterProfile(1);
        if (d.Count > 0) currPowerup = d[0];
        Show();
    }
}

/// <summary>A devil deal: three strong powerups with a price, or walk away.</summary>
public class DevilDealState : ChoiceState
{
    public const string AdTriggerType = "RerollDevilDeal";
    public List<Powerup> powerupChoices = new();
    private readonly Action<Powerup> _onConfirm;
    private readonly Action _onLeave;
    private readonly Action<bool> _onAdReroll;

    public DevilDealState()
    {
        _onConfirm = OnConfirm;
        _onLeave = OnLeave;
        _onAdReroll = AdRerol;
    }

    public override void Enter()
    {
        base.Enter();
        owner.pauseController?.Pause();
        Draw();
        owner.devilDealMenuPanel?.SetActive(true);
        var menu = owner.devilDealMenu;
        if (menu is not null)
        {
            menu.Open();
            menu.ConfirmEvent += _onConfirm;
        }
        owner.devilDealLeaveButton?.OnClick.AddListener(_onLeave);
        Services.AdRerollButtons.Offer(owner.DevilDealMenuTG_AdRerollButton, AdTriggerType, _onAdReroll);
        LowPass(true);
        ObserveDebugReroll();
    }

    private void Draw()
    {
        // Asks for three. An empty result does not close this menu, unlike the level-up menu and
        // the chest; the leave button is then the way out.
        powerupChoices = Generator?.GetRandomDevilProfile(3) ?? new List<Powerup>();
        owner.devilDealMenu?.Fill(powerupChoices);
    }

    /// <summary>
    /// Holds the whole cleanup, because this state changes at once instead of going through a
    /// closing coroutine.
    /// </summary>
    public override void Exit()
    {
        base.Exit();
        owner.pauseController?.UnPause();
        owner.devilDealMenu?.Close();
        owner.devilDealMenuPanel?.SetActive(false);
        if (owner.devilDealMenu is not null) owner.devilDealMenu.ConfirmEvent -= _onConfirm;
        owner.devilDealLeaveButton?.OnClick.RemoveListener(_onLeave);
        Services.AdRerollButtons.Withdraw(owner.DevilDealMenuTG_AdRerollButton);
        LowPass(false);
        StopDebugReroll();
    }

    public void OnConfirm(Powerup powerup)
    {
        // Does the work of the closing flags in the other states: once the state has changed, a
        // further confirm is dropped and cannot charge a second price.
        if (owner.CurrentState != this) return;
        var player = owner.player;
        if (player is not null) powerup.ApplyAndNotify(player);
        Generator?.RemoveFromDevilPool(powerup);
        BackToCombat();
    }

    public void OnLeave()
    {
        // Goes straight to combat without the death check, since nothing was paid.
        if (owner.CurrentState == this) owner.ChangeState<CombatState>();
    }

    public void AdRerol(bool success)
    {
        if (!success) return;
        Draw();
        owner.DevilDealMenuTG_AdRerollButton?.GameObject.SetActive(false);
    }

    protected override void DebugReroll() => Draw();
}

/// <summary>The halo offer: the scene's halo powerup, take only.</summary>
public class ShanaHaloState : ChoiceState
{
    public Powerup? currPowerup;
    private readonly Action _onTake;
    private bool _leaving;

    public ShanaHaloState() => _onTake = OnTake;

    public override void Enter()
    {
        base.Enter();
        _leaving = false;
        Pickups.Summons.SummonStats.CountHaloOffer();
        // The scene's own powerup takes precedence over the one stored in the card. Neither comes
        // from the generator, so there is no pool to remove it from and no reroll.
        currPowerup = owner.haloPowerup ?? owner.haloUI?._powerupdata;
        if (currPowerup is not null && owner.haloUI is { } card && owner.singleSelectPowerupMenu is { } menu) card.SetData(currPowerup, menu);
        owner.haloUIPanel?.SetActive(true);
        owner.takeHaloButton?.OnClick.AddListener(_onTake);
        owner.pauseController?.Pause();
        LowPass(true);
        // The panel has only a take button, so without a powerup the state has to leave by itself.
        if (currPowerup is null)
        {
            Log.GameWarning("The halo has no powerup in this scene");
            StartCoroutine(Leave());
        }
    }

    public override void Exit()
    {
        base.Exit();
        owner.pauseController?.UnPause();
        LowPass(false);
    }

    public void OnTake()
    {
        if (_leaving) return;
        var player = owner.player;
        if (player is not null) currPowerup?.ApplyAndNotify(player);
        StartCoroutine(Leave());
    }

    private IEnumerator Leave()
    {
        _leaving = true;
        owner.takeHaloButton?.OnClick.RemoveListener(_onTake);
        owner.haloUIPanel?.SetActive(false);
        yield return Wait05;
        // Makes no death check of its own; if the player is dead, CombatState.Update moves on to
        // RebirthState.
        owner.ChangeState<CombatState>();
    }
}

/// <summary>Forwards to the game's sound set (kept here so the run states need not see the pickups' helper).</summary>
internal static class PickupSoundProxy
{
    /// <summary>
    /// Stays silent on a null or empty name, when no audio system is running, or when the sound set
    /// does not know the name.
    /// </summary>
    public static void Play(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var audio = AudioSystem.Current;
        if (audio is not null && UI.Sound.GameSounds.TryGet(name, out var clip)) audio.PlayOneShot(clip, 1f);
    }
}
