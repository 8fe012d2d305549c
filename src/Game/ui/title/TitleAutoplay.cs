using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>
/// Plays the title as a person would, through the scripted input device: pointer onto a button, click, a pause to
/// look, the next click. Start; a hero and a gun (a different usable pair on each visit); play; a map (the timed
/// ones in turn), one step up in darkness when unlocked; start. Without a rebirth coupon it takes the warning's way
/// to the support panel and watches videos there for a rebirth and a trial coupon (while today's allowance lasts),
/// then lends a locked hero once with the trial coupon. Used by --autoplay from the title and by the scenario tests.
/// </summary>
public class TitleAutoplay : Component
{
    /// <summary>Seconds of real time between two actions.</summary>
    public float pace = 0.2f;

    private static readonly HostLocal<int> s_visits = new();

    /// <summary>Title visits of this process: chooses the loadout and map of the visit.</summary>
    public static int Visits { get => s_visits.Value; set => s_visits.Value = value; }

    private static readonly HostLocal<bool> s_trialTaken = new();

    /// <summary>Whether the bot has lent a locked hero with a trial coupon in this process.</summary>
    public static bool TrialTaken { get => s_trialTaken.Value; set => s_trialTaken.Value = value; }

    private TitleScreenController? _c;
    private float _wait = 0.5f;
    private int _step;
    private State? _lastState;

    protected override void Start()
    {
        _c = GetComponent<TitleScreenController>();
        Visits++;
    }

    protected override void Update()
    {
        var input = InputSystem.Current?.Scripted;
        if (_c is null || input is null) return;
        if (!ReferenceEquals(_c.CurrentState, _lastState))
        {
            _lastState = _c.CurrentState;
            _step = 0;
            _wait = Math.Max(_wait, pace);
        }
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0) return;
        _wait = pace;

        if (Services.RewardVideoPanel.Current is not null) return;
        if (ConfirmController.Instance is { IsShown: true } dialog)
        {
            bool rebirthWarning = dialog.tipTMP?.Text == Loc.Get(LocalizationKeys.TipsRebirthnotenough);
            Click(input, rebirthWarning && WantsCoupons() && Services.GiftPanel.Instance is not null ? dialog.cancelButton : dialog.confirmButton);
            return;
        }
        if (Services.GiftPanel.Instance is { IsShown: true } gifts)
        {
            Support(input, gifts);
            return;
        }
        if (Seam<ISkinPanel>.Current is Skins.SkinEquipPanel { IsShown: true } skins)
        {
            BuySkin(input, skins);
            return;
        }
        switch (_c.CurrentState)
        {
            case TitleMainMenuState when _c.mainMenuPanel is { IsShown: true }:
                Click(input, _c.startButton);
                break;
            case LoadoutSelectState when _c.selectPanel is { IsShown: true }:
                Loadout(input);
                break;
            case ModeSelectState when _c.modeSelectPanel is { IsShown: true }:
                Mode(input);
                break;
            case RuneMenuState when _c.runeMenuPanel is { IsShown: true }:
                RunesMenu(input);
                break;
        }
    }

    private void Loadout(ScriptedInputDevice input)
    {
        var c = _c!;
        switch (_step)
        {
            case 0:
                if (c.heroTab is { IsOn: false }) Click(input, c.heroTab);
                _step++;
                break;
            case 1:
                if (!TrialTaken && Save.SaveSystem.IsLoaded && Save.SaveSystem.TrialCouponsCount > 0 && Locked(c.characterSelectMenu?.toggles) is { } locked)
                {
                    // A trial coupon in hand: lend a hero the points do not pay for yet, once.
                    Click(input, locked);
                    _step = 20;
                    break;
                }
                if (Affordable(c.characterSelectMenu?.toggles) is { } card)
                {
                    // A hero the points now pay for: take it, as a player saving up would.
                    Click(input, card);
                    _step = 10;
                    break;
                }
                ClickUsable(input, c.characterSelectMenu?.toggles, c.characterSelectMenu?.entries.Select(e => e.data as Save.BaseStaticData).ToList());
                _step++;
                break;
            case 10:
                Click(input, c.heroUnlock?.buyButton);
                _step = 2;
                break;
            case 20:
                if (c.heroUnlock?.trialButton is { } trial && trial.GameObject.ActiveInHierarchy)
                {
                    Click(input, trial);
                    TrialTaken = true;
                }
                _step = 2;
                break;
            case 2:
                Click(input, c.gunTab);
                _step++;
                break;
            case 3:
                ClickUsable(input, c.gunSelectMenu?.toggles, c.gunSelectMenu?.entries.Select(e => e.data as Save.BaseStaticData).ToList());
                _step++;
                break;
            case 4:
                _step++;
                // Points to spend on a rune level: to the rune panel first (once per visit).
                if (!_runesVisited && RuneToBuy(c) is not null)
                {
                    _runesVisited = true;
                    Click(input, c.runesButton);
                }
                break;
            default:
                Click(input, c.loadoutPlayButton2 is { } b && b.GameObject.ActiveInHierarchy ? b : c.loadoutPlayButton);
                break;
        }
    }

    /// <summary>Coupons still to win from today's videos: a rebirth coupon for the second life, a trial coupon for one
    /// lent hero.</summary>
    private static bool WantsCoupons()
    {
        if (!Save.SaveSystem.IsLoaded) return false;
        return (Save.SaveSystem.RebirthCouponsCount <= 0 && Save.SaveSystem.AdGetRebirthCouponsCount > 0)
               || (!TrialTaken && Save.SaveSystem.TrialCouponsCount <= 0 && Save.SaveSystem.AdGetTrialCouponsCount > 0);
    }

    /// <summary>The support panel: one video for each coupon still wanted, then close.</summary>
    private void Support(ScriptedInputDevice input, Services.GiftPanel gifts)
    {
        var d = Save.SaveSystem.data;
        Selectable? target = gifts.CloseBtn;
        if (d.RebirthCouponsCount <= 0 && d.AdGetRebirthCouponsCount > 0) target = gifts.Row(Services.CouponsType.Rebirth)?.adBtn;
        else if (!TrialTaken && d.TrialCouponsCount <= 0 && d.AdGetTrialCouponsCount > 0) target = gifts.Row(Services.CouponsType.Trial)?.adBtn;
        if (target is RewardButton { Pending: true }) return;
        Click(input, target);
    }

    /// <summary>The first open card that is neither owned nor lent.</summary>
    private static Toggle? Locked(Toggle[]? toggles)
    {
        if (toggles is null) return null;
        foreach (var t in toggles)
            if (t.GetComponent<Unlockable>() is { Data: { IsOpen: true } } u && !u.IsUnlock) return t;
        return null;
    }

    private bool _runesVisited;

    /// <summary>The rune the bot buys next: the first, in tree and row order, whose next level the points pay for, in
    /// an open row that has no other rune equipped.</summary>
    private static Runes.RuneUnlocker? RuneToBuy(TitleScreenController c)
    {
        if (!Save.SaveSystem.IsLoaded || c.runeMenuPanel?.GetComponent<Runes.RunesPanel>() is not { } panel) return null;
        Runes.RuneUnlocker? best = null;
        foreach (var u in panel.RuneUnlockers)
        {
            if (u.rune is not { } r || !r.IsPointEnough || u.Root is not { isUnlocked: true } row) continue;
            if (row.isHaveEquip && !u.IsEquip) continue;
            if (best is null || r.costPerLevel < best.rune!.costPerLevel) best = u;
        }
        return best;
    }

    private void RunesMenu(ScriptedInputDevice input)
    {
        var c = _c!;
        var panel = c.runeMenuPanel?.GetComponent<Runes.RunesPanel>();
        var target = RuneToBuy(c);
        switch (_step)
        {
            case 0 when target is not null:
                // Selecting an equipped rune would take it off: its row keeps it, only the description moves.
                if (target.IsEquip) panel?.Select(target);
                else Click(input, target.button);
                _step = 1;
                break;
            case 1 when target is not null:
                if (panel?.description?.levelUpButton is { } up && panel.Selected == target) Click(input, up);
                _step = 0;
                break;
            default:
                Click(input, c.runeCloseButton);
                break;
        }
    }

    /// <summary>The cheapest open, locked card whose price the balance covers.</summary>
    private static Toggle? Affordable(Toggle[]? toggles)
    {
        if (toggles is null || !Save.SaveSystem.IsLoaded) return null;
        Toggle? best = null;
        int bestPrice = int.MaxValue;
        foreach (var t in toggles)
        {
            if (t.GetComponent<Unlockable>() is not { Data: { IsOpen: true } d } u || u.IsUnlock) continue;
            if (d.FirstPrice <= Save.SaveSystem.data.points && d.FirstPrice < bestPrice)
            {
                best = t;
                bestPrice = d.FirstPrice;
            }
        }
        return best;
    }

    private void ClickUsable(ScriptedInputDevice input, Toggle[]? toggles, List<Save.BaseStaticData?>? data)
    {
        if (toggles is null || data is null) return;
        var usable = new List<int>();
        for (int i = 0; i < toggles.Length && i < data.Count; i++)
            if (Meta.Loadout.IsSelectable(data[i])) usable.Add(i);
        if (usable.Count == 0) return;
        Click(input, toggles[usable[(Visits - 1) % usable.Count]]);
    }

    private void Mode(ScriptedInputDevice input)
    {
        var c = _c!;
        var menu = c.modeSelectMenu;
        switch (_step)
        {
            case 0:
                if (menu is not null)
                {
                    var timed = new List<int>();
                    for (int i = 0; i < menu.entries.Count; i++)
                        if (menu.entries[i].data is { } m && m.nMapType is MapType.TenMode or MapType.TwentyMode) timed.Add(i);
                    if (timed.Count > 0) Click(input, menu.toggles[timed[(Visits - 1) % timed.Count]]);
                }
                _step++;
                break;
            case 1:
                if (c.difficultyController is { } dc && dc.GameObject.ActiveInHierarchy && dc.maxDiffictuly > 0 && dc.difficulty == dc.maxDiffictuly)
                    Click(input, dc.decreaseButton);
                _step++;
                break;
            case 2:
                // A skin the points now pay for: into the skin panel to buy it (once a visit).
                if (!_skinVisit && AffordableSkin(null) is not null)
                {
                    _skinVisit = true;
                    Click(input, c.SkinEquipBtn);
                }
                _step++;
                break;
            default:
                Click(input, c.modeSelectStartButton);
                break;
        }
    }

    private bool _skinVisit;

    /// <summary>The cheapest skin for points, not yet owned, that the balance covers, of the shown slots (any slot of
    /// the map choice's panel when <paramref name="panel"/> is null), with its slot.</summary>
    private static (Skins.SkinEquipItem? item, Meta.SkinBase skin)? AffordableSkin(Skins.SkinEquipPanel? panel)
    {
        if (!Save.SaveSystem.IsLoaded) return null;
        int points = Save.SaveSystem.data.points;
        (Skins.SkinEquipItem?, Meta.SkinBase)? best = null;
        void Consider(Skins.SkinEquipItem? item, IEnumerable<Meta.SkinBase> list)
        {
            foreach (var s in list)
            {
                if (s.UnlockType != Meta.SkinUnlockType.Point || Meta.SkinManager.IsUsable(s) || s.FirstPrice > points) continue;
                if (best is null || s.FirstPrice < best.Value.Item2.FirstPrice) best = (item, s);
            }
        }
        if (panel is null)
        {
            Consider(null, Skins.SkinEquipItem.CurrentGun()?.Skins ?? new List<Meta.SkinBase>());
            Consider(null, Meta.SkinManager.List(Meta.SkinType.Wings));
            Consider(null, Meta.SkinManager.List(Meta.SkinType.Map));
        }
        else
        {
            foreach (var item in panel.items)
                if (item.GameObject.ActiveSelf) Consider(item, item.Skins);
        }
        return best;
    }

    /// <summary>In the skin panel: page to the affordable skin, buy it (the question is confirmed above), then close.</summary>
    private static void BuySkin(ScriptedInputDevice input, Skins.SkinEquipPanel panel)
    {
        if (AffordableSkin(panel) is not { item: { } item, skin: var skin })
        {
            Click(input, panel.closeButton);
            return;
        }
        int at = -1;
        for (int i = 0; i < item.Skins.Count; i++) if (ReferenceEquals(item.Skins[i], skin)) at = i;
        if (at < 0 || item.OnUse is null)
        {
            Click(input, panel.closeButton);
            return;
        }
        if (item.Index < at) Click(input, item.nextButton);
        else if (item.Index > at) Click(input, item.previousButton);
        else Click(input, item.shop?.ClickBtn);
    }

    private static void Click(ScriptedInputDevice input, Selectable? target)
    {
        if (target is null || !target.GameObject.ActiveInHierarchy) return;
        input.Click(target.RectTransform.ScreenCenter);
    }
}
