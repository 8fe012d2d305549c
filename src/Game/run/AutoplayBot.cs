using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Run;

/// <summary>
/// Plays the battle through the scripted input device, exactly as a person at the keyboard and mouse would: walks
/// the heading that keeps every monster and bullet in view out of reach (<see cref="AutoplayBotSteering"/>), lets go
/// of the trigger to run at full pace when pressed, picks up gems, hearts and chests when it is safe, points the
/// mouse at the nearest monster and holds fire, and reloads in quiet moments. Used by --autoplay and the scenario tests.
/// </summary>
public class AutoplayBot : Component
{
    [ProcessConstant("a fixed table of the bot's keys")]
    private static readonly Key[] MoveKeys = { Key.W, Key.A, Key.S, Key.D };

    [ProcessConstant("fixed tables of the bot's targets")]
    private static readonly string[] GemKeys =
    {
        Pickups.PickupTemplates.GemSmall, Pickups.PickupTemplates.GemMedium, Pickups.PickupTemplates.GemLarge,
        Pickups.PickupTemplates.GemHuge,
    };

    [ProcessConstant("fixed tables of the bot's targets")]
    private static readonly string[] HeartKeys = { Pickups.PickupTemplates.Heart };

    [ProcessConstant("fixed tables of the bot's targets")]
    private static readonly string[] PrizeKeys = { Pickups.PickupTemplates.Chest, Pickups.PickupTemplates.DevilDeal };

    /// <summary>Real seconds the bot looks at a menu before it presses a button, as a person would.</summary>
    public float menuDelay = 1f;

    private static readonly HostLocal<long> s_allocatedBytes = new();

    /// <summary>Bytes this host's bots have allocated on the main thread so far (their own calls only, not what
    /// the game does with the input they give): the run summary counts them apart from the game's.</summary>
    public static long AllocatedBytes { get => s_allocatedBytes.Value; set => s_allocatedBytes.Value = value; }

    private double _menuSince = -1;
    private bool _clickedThisFrame;
    private int _menuTries;

    /// <summary>The second-life offer and the end screen: returns true while a menu has the bot's attention.</summary>
    private bool DriveMenus(ScriptedInputDevice input)
    {
        var gc = GameController.Instance;
        if (gc is null) return false;
        Button? target = null;
        if (gc.CurrentState is RebirthState { Offering: true } && gc.rebirthPanel is { } offer)
            target = BattleSetup.AutoplayTakesSecondLife ? offer.couponButton?.button : offer.declineButton;
        else if (gc.CurrentState is RunEndState && RunOutcome.Closed && gc.endScreen is { ButtonsShown: true } screen
                 && RunOutcome.Runs.Count < BattleSetup.Runs)
        {
            bool retry = RunOutcome.Runs.Count % 2 == 1 && screen.retryButton is { } r && r.GameObject.ActiveInHierarchy;
            target = retry ? screen.retryButton : screen.quitButton;
        }
        if (target is null)
        {
            _menuSince = -1;
            _menuTries = 0;
            return gc.CurrentState is RebirthState or RunEndState or TransitionState;
        }
        if (_menuSince < 0) _menuSince = Time.UnscaledTime;
        if (Time.UnscaledTime - _menuSince < menuDelay) return true;
        _menuSince = -1;
        // Click first; should a click not take (something over the button), the next try selects it and presses
        // Enter, as a keyboard player would.
        switch (_menuTries++ % 3)
        {
            case 0:
                input.Click(target.GetComponent<RectTransform>()!.ScreenCenter);
                _clickedThisFrame = true;
                break;
            case 1:
                EventSystem.Current?.SetSelectedGameObject(target.GameObject);
                input.Tap(Key.Enter);
                break;
            default:
                // Neither took: press it directly, so an unattended run never stalls on a screen.
                Lanternfall.Engine.EngineLog.Warning($"Autoplay: '{target.Name}' did not answer a click or Enter; pressing it");
                target.Press();
                break;
        }
        return true;
    }

    protected override void Start()
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        try { Prepare(); }
        finally { s_allocatedBytes.Ref += GC.GetAllocatedBytesForCurrentThread() - a0; }
    }

    protected override void Update()
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        try { Drive(); }
        finally { s_allocatedBytes.Ref += GC.GetAllocatedBytesForCurrentThread() - a0; }
    }

    private void Prepare()
    {
        RefreshBindings();
        // The first crowd and the first card are judged during the load, not in the middle of play.
        if (ObjectPooler.SharedInstance is { } pooler) _steer.Warm(pooler);
        if (PlayerController.Instance is { } player && player)
        {
            // One card of each kind is judged (judging changes nothing), so the first menu's choice compiles nothing.
            var kinds = new HashSet<Type>();
            foreach (var p in Powerups.PowerupCatalog.All.Values)
                if (kinds.Add(p.GetType())) AutoplayBotWorth.Worth(player, p);
        }
    }

    private void Drive()
    {
        var input = InputSystem.Current?.Scripted;
        if (input is not null && DriveMenus(input))
        {
            // The run is over or a menu is up: hands off the keys, and off the trigger unless a button is being clicked.
            foreach (var k in MoveKeys) input.Release(k);
            foreach (var k in _moveKeys) input.Release(k);
            if (_fireKey != Key.None) input.Release(_fireKey);
            if (!_clickedThisFrame) input.ReleaseMouse();
            _clickedThisFrame = false;
            return;
        }
        var player = PlayerController.Instance;
        var pooler = ObjectPooler.SharedInstance;
        if (input is null || player is null || !player || pooler is null) return;

        if (PauseController.isPaused || player.playerHealth is { isDead: true })
        {
            // The options may change the bindings while the game stands still: read them as it stops and as it goes on.
            if (!_stood)
            {
                _stood = true;
                RefreshBindings();
            }
            foreach (var k in MoveKeys) input.Release(k);
            foreach (var k in _moveKeys) input.Release(k);
            if (_fireKey != Key.None) input.Release(_fireKey);
            input.ReleaseMouse();
            if (!(player.playerHealth is { isDead: true })) AnswerMenus(input, player);
            return;
        }

        if (_stood)
        {
            _stood = false;
            RefreshBindings();
        }

        var me = player.Transform.Position2D;
        _steer.Gather(pooler, me);
        var nearest = _steer.Nearest;
        float nearestSq = _steer.NearestSq;

        // A development option: from that run time on the bot holds its ground and shoots until it falls.
        bool standing = BattleSetup.AutoplayStandsStillAfter >= 0 && GameTimer.SharedInstance is { } runTimer
                        && runTimer.timer >= BattleSetup.AutoplayStandsStillAfter;
        var move = Vector2.Zero;
        if (!standing)
        {
            var pull = Pull(pooler, player, me);
            float run = player.stats[StatType.MoveSpeed].Modify(player.loadedCharacter.MoveSpeed);
            float walk = run * MathF.Min(1f, player.stats[StatType.WalkSpeed].Modify(player.loadedCharacter.ShootMoveSpeedMultiplier));
            move = _steer.Choose(_sprinting ? run : walk, pull, out float margin);
            double now = Time.ElapsedTime;
            if (!_sprinting && margin < SprintBelow)
            {
                // Pressed: a released trigger walks at full pace (and reloads on the way) — run if that gets clear.
                var runMove = _steer.Choose(run, pull, out float runMargin);
                if (runMargin > margin + 0.25f)
                {
                    _sprinting = true;
                    _sprintUntil = now + SprintFor;
                    move = runMove;
                }
            }
            else if (_sprinting && now >= _sprintUntil)
            {
                _steer.Choose(walk, pull, out float walkMargin);
                if (walkMargin > SprintEnough) _sprinting = false;
                else _sprintUntil = now + 0.2;
            }
        }
        else _sprinting = false;
        SetMove(input, move);

        UseSkill(input, player, nearestSq);
        var ammo = player.ammo;
        bool quiet = _steer.Close == 0;
        // A boss in reach is the target unless something is already at the bot's throat: it calls minions that
        // would otherwise soak up every shot.
        if (nearestSq > BossFocusGuard * BossFocusGuard && NearestBoss(me) is { } boss)
        {
            nearest = boss;
            nearestSq = boss.LengthSquared();
        }
        if (nearestSq < float.MaxValue && Camera.Main is { } cam)
        {
            input.MoveMouse(cam.WorldToScreen(me + nearest));
            HoldFire(input, !_sprinting && (ammo is null || !ammo.outOfAmmo));
        }
        else
        {
            HoldFire(input, false);
        }
        // A hero whose empty magazine smites lets it run dry instead of topping it up.
        if (ammo is not null && quiet && !ammo.fullOnAmmo && ammo.amount * 3 < ammo.maxAmmo && !SmitesWhenEmpty(player))
        {
            HoldFire(input, false);
            input.Tap(_reloadKey);
        }
    }

    private readonly AutoplayBotSteering _steer = new();
    private bool _sprinting;
    private double _sprintUntil;

    /// <summary>The bot stops shooting to run when the best walking heading lets a monster come nearer than
    /// <see cref="SprintBelow"/>; it runs at least <see cref="SprintFor"/> seconds and until walking would keep
    /// <see cref="SprintEnough"/> of room.</summary>
    private const float SprintBelow = 0.1f, SprintEnough = 0.7f;

    private const double SprintFor = 0.6;

    /// <summary>What draws the bot, as a direction whose length is how much: a dropped halo, a heart when hurt, a
    /// chest or devil deal, the nearest gem, and the step across a boss's warned line.</summary>
    private Vector2 Pull(ObjectPooler pooler, PlayerController player, Vector2 me)
    {
        var pull = BossDodge(pooler, me);
        if (!_haloLooked)
        {
            _haloLooked = true;
            _halo = player.GetComponentInChildren<Powerups.Passives.ShanasHalo>(includeInactive: true);
        }
        if (_halo is not null && _halo && _halo.LastDrop is { } halo && halo && halo.ActiveInHierarchy)
            return pull + Toward(halo.Transform.Position2D - me, 1.5f);
        bool hurt = player.playerHealth is { } h && h.HP < h.maxHP;
        if (hurt && NearestOf(pooler, me, HeartKeys, 15f) is { } heart) return pull + Toward(heart - me, 1.3f);
        if (NearestOf(pooler, me, PrizeKeys, 25f) is { } prize) return pull + Toward(prize - me, 0.9f);
        if (NearestOf(pooler, me, GemKeys, 12f) is { } gem) return pull + Toward(gem - me, _steer.Close == 0 ? GemPullClear : GemPull);
        return pull;
    }

    /// <summary>How much the nearest gem draws the bot: hard while no monster could reach it within a second (levels
    /// come from gems, and its kills leave them behind it), a little while one could.</summary>
    private const float GemPullClear = 1.6f, GemPull = 0.35f;

    private static Vector2 Toward(Vector2 d, float strength)
        => d.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(d) * strength;

    private const float BossFocusGuard = 2.5f, BossFocusReach = 12f;

    /// <summary>Bosses nearer than this push the bot away; a warned dash or laser from within this reach makes it strafe.</summary>
    public float bossKeepAway = 6f, bossWarnReach = 16f;

    private readonly List<Enemies.LaserFan> _fans = new();
    private int _strafeSide = 1;

    /// <summary>Where to step for the bosses: across the line of a warned dash or laser (keeping to one side while
    /// the warning lasts), away from any boss too close; zero when no boss calls for it.</summary>
    private Vector2 BossDodge(ObjectPooler pooler, Vector2 me)
    {
        var records = BossTracker.Instance?.records;
        if (records is null) return Vector2.Zero;
        var result = Vector2.Zero;
        bool warned = false;
        foreach (var r in records)
        {
            if (!r.Alive || !r.boss.ActiveInHierarchy) continue;
            var away = me - r.boss.Transform.Position2D;
            float dist = away.Length();
            if (dist > bossWarnReach || dist < 1e-4f) continue;
            var dir = away / dist;
            if (IsWarning(pooler, r.boss))
            {
                warned = true;
                result += new Vector2(-dir.Y, dir.X) * _strafeSide * 1.5f;
            }
            if (dist < bossKeepAway) result += dir * (bossKeepAway - dist) / bossKeepAway * 1.5f;
        }
        // A new warning picks the side again, so the bot does not always run the same way round.
        if (!warned) _strafeSide = Draw(2) == 0 ? -1 : 1;
        return result;
    }

    private bool IsWarning(ObjectPooler pooler, GameObject boss)
    {
        var bp = boss.Transform.Position2D;
        if (pooler.PoolMap.poolDic.TryGetValue(Enemies.AIRunAtSpecial.WarningPoolKey, out var warnings))
        {
            var list = warnings.ActiveList;
            for (int i = 0; i < list.Count; i++)
                if ((list[i].Transform.Position2D - bp).LengthSquared() < 9f) return true;
        }
        _fans.Clear();
        boss.GetComponentsInChildren(_fans);
        bool any = _fans.Count > 0;
        _fans.Clear();
        return any;
    }

    /// <summary>Offset to the nearest live boss within reach, if any.</summary>
    private static Vector2? NearestBoss(Vector2 me)
    {
        var records = BossTracker.Instance?.records;
        if (records is null) return null;
        Vector2? best = null;
        float bestSq = BossFocusReach * BossFocusReach;
        foreach (var r in records)
        {
            if (!r.Alive || !r.boss.ActiveInHierarchy) continue;
            var d = r.boss.Transform.Position2D - me;
            if (d.LengthSquared() < bestSq)
            {
                bestSq = d.LengthSquared();
                best = d;
            }
        }
        return best;
    }

    /// <summary>The nearest active instance of the pools <paramref name="keys"/> within <paramref name="reach"/>.</summary>
    private static Vector2? NearestOf(ObjectPooler pooler, Vector2 me, string[] keys, float reach)
    {
        Vector2? best = null;
        float bestSq = reach * reach;
        foreach (var key in keys)
        {
            if (!pooler.PoolMap.poolDic.TryGetValue(key, out var pool)) continue;
            foreach (var item in pool.ActiveList)
            {
                var p = item.Transform.Position2D;
                float sq = (p - me).LengthSquared();
                if (sq < bestSq && sq > 0.04f)
                {
                    bestSq = sq;
                    best = p;
                }
            }
        }
        return best;
    }

    private readonly List<SinglePowerSelect> _cards = new();

    /// <summary>Real time of the next click on a menu: one decision at a time, as a person would.</summary>
    private double _nextClick;

    // Its own draws: a replay plays without the bot, so the game's random source must not see them.
    private uint _draw = unchecked((uint)GameRandom.Seed ^ 0x5EEDu);

    private int Draw(int n)
    {
        _draw = unchecked(_draw * 1664525u + 1013904223u);
        return (int)((_draw >> 8) % (uint)n);
    }

    /// <summary>Powerups the bot has picked, in order (for the scenario tests).</summary>
    public readonly List<Powerups.Powerup> Picks = new();

    /// <summary>Takes a card at every level-up, takes chests, buys the devil deal that costs least, takes the halo,
    /// and resumes a pause it did not ask for. Clicks where a player would, so the menus' guards apply.</summary>
    private void AnswerMenus(ScriptedInputDevice input, PlayerController player)
    {
        var gc = GameController.Instance;
        if (gc is null || Time.UnscaledTime < _nextClick) return;
        switch (gc.CurrentState)
        {
            case PowerupMenuState when gc.powerupMenu is { AcceptsInput: true } menu:
            {
                var cards = _cards;
                cards.Clear();
                VisibleCards(menu, cards);
                if (cards.Count == 0) return;
                // The card that raises its fighting score most (a little more for one that extends its hero);
                // ties go to the first card.
                var card = cards[0];
                float bestWorth = float.MinValue;
                // A build named on the command line: any card at random, the named ones always (the build decides).
                bool named = BattleSetup.BotPrefers.Count > 0;
                if (named)
                {
                    card = cards[Draw(cards.Count)];
                    bestWorth = 0f;
                }
                foreach (var c in cards)
                {
                    if (named)
                    {
                        if (c._powerupdata is { } wanted && Prefers(player, wanted.name))
                        {
                            card = c;
                        }
                        continue;
                    }
                    if (c._powerupdata is not { } offered) continue;
                    bool prefers = Prefers(player, offered.name);
                    float worth = AutoplayBotWorth.Worth(player, offered) + (prefers ? OwnPassiveBonus : 0f);
                    if (worth > bestWorth)
                    {
                        bestWorth = worth;
                        card = c;
                    }
                }
                // Nothing worth much on offer: a free reroll is worth a look, as a player would.
                if (!named && bestWorth < RerollBelow && gc.powerupRerollButton is { } reroll && reroll.GameObject.ActiveInHierarchy)
                {
                    Click(input, reroll.RectTransform.ScreenCenter, null);
                    break;
                }
                Click(input, card.ScreenCenter, card._powerupdata);
                break;
            }
            case ChestState when gc.chestUIController is { BtnsPanel.ActiveInHierarchy: true, takeButton: { } take }:
                Click(input, take.RectTransform.ScreenCenter, null);
                break;
            case DevilDealState when gc.devilDealMenu is { AcceptsInput: true } deals:
            {
                // The deal whose gain outweighs its price in hearts by most, if any does.
                SinglePowerSelect? best = null;
                float bestGain = DealAbove;
                VisibleCards(deals, _cards);
                foreach (var c in _cards)
                {
                    if (c._powerupdata is not { } deal || (player.playerHealth?.maxHP ?? 0) - MaxHpCost(deal) < 2) continue;
                    float gain = AutoplayBotWorth.Worth(player, deal);
                    if (gain > bestGain) { best = c; bestGain = gain; }
                }
                if (best is not null) Click(input, best.ScreenCenter, best._powerupdata);
                else if (gc.devilDealLeaveButton is { } leave) Click(input, leave.RectTransform.ScreenCenter, null);
                break;
            }
            case ShanaHaloState when gc.takeHaloButton is { } takeHalo && takeHalo.GameObject.ActiveInHierarchy:
                Click(input, takeHalo.RectTransform.ScreenCenter, null);
                break;
            case PauseState when gc.pauseResumeButton is { } resume && resume.GameObject.ActiveInHierarchy:
                Click(input, resume.RectTransform.ScreenCenter, null);
                break;
        }
    }

    /// <summary>Worth added to a card that extends the hero's own passive; a level-up whose best card is worth less
    /// than <see cref="RerollBelow"/> is rerolled when a free reroll is offered; a devil deal is taken when it is
    /// worth more than <see cref="DealAbove"/>.</summary>
    private const float OwnPassiveBonus = 0.03f, RerollBelow = 0.06f, DealAbove = 0.05f;

    /// <summary>The powerups named on the command line and those that extend the hero's own passive.</summary>
    private static bool Prefers(PlayerController player, string name)
        => BattleSetup.BotPrefers.Contains(name)
           || player.GetComponentInChildren<Powerups.Passives.PassivePowerups>(includeInactive: true) is { } own && own.Offers(name);

    private Powerups.Passives.SkillPassive? _skill;
    private bool _skillLooked;
    private Powerups.Passives.ShanasHalo? _halo;
    private bool _haloLooked;
    private bool? _smites;

    private bool SmitesWhenEmpty(PlayerController player)
        => _smites ??= player.GetComponentInChildren<Powerups.Passives.SmitePassive>(includeInactive: true) is not null;

    /// <summary>Uses the hero's skill when it is ready and monsters are close; the ammo dump only with a magazine at
    /// least half full.</summary>
    private void UseSkill(ScriptedInputDevice input, PlayerController player, float nearestSq)
    {
        if (!_skillLooked || _skill is not null && !_skill)
        {
            _skillLooked = true;
            _skill = player.GetComponentInChildren<Powerups.Passives.SkillPassive>(includeInactive: true);
        }
        if (_skill is null || !_skill.Ready || nearestSq > 30f) return;
        if (_skill is Powerups.Passives.DumpAmmoPassive && player.ammo is { } a && a.amount * 2 < a.maxAmmo) return;
        input.Tap(Key.Space);
    }

    /// <summary>Run-timer seconds of each pick in <see cref="Picks"/>.</summary>
    public readonly List<float> PickTimes = new();

    private void Click(ScriptedInputDevice input, Vector2 at, Powerups.Powerup? pick)
    {
        input.Click(at);
        if (pick is not null)
        {
            Picks.Add(pick);
            PickTimes.Add(GameTimer.SharedInstance?.timer ?? 0f);
        }
        _nextClick = Time.UnscaledTime + 0.25;
    }

    /// <summary>The menu's visible cards in order, into <paramref name="into"/> (cleared first; no query objects).</summary>
    private static void VisibleCards(SingleSelectPowerupMenu menu, List<SinglePowerSelect> into)
    {
        into.Clear();
        foreach (var c in menu.SinglePowerSelects)
            if (c.GameObject.ActiveInHierarchy) into.Add(c);
    }

    /// <summary>Hearts of maximum health the next level of <paramref name="p"/> takes away (0 for none).</summary>
    private static int MaxHpCost(Powerups.Powerup? p)
    {
        if (p is null) return int.MaxValue;
        int cost = 0;
        foreach (var s in p.statChangeLevelup)
        {
            if (s.type != StatType.MaxHP) continue;
            var inc = s.IncrementAt(p.PowerupLevel);
            if (inc.isFlatMod) cost -= inc.flatValue;
            else if (inc.value < 0) cost += 2;
        }
        return cost;
    }

    private void SetMove(ScriptedInputDevice input, Vector2 dir)
    {
        const float t = 0.38f;
        Set(input, _moveKeys[3], dir.X > t);
        Set(input, _moveKeys[2], dir.X < -t);
        Set(input, _moveKeys[0], dir.Y > t);
        Set(input, _moveKeys[1], dir.Y < -t);
    }

    // The bot presses what the player's bindings say, so a remapped control is what it uses. Read when the bot starts
    // and when the game stops and goes on again (the options may have changed), never per frame.
    private bool _stood;
    private Key _fireKey, _reloadKey = Key.R;
    private readonly Key[] _moveKeys = { Key.W, Key.S, Key.A, Key.D };

    private InputSystem? _bindingsOf;
    private long _bindingsVersion = -1;
    private InputAction?[] _boundActions = [];

    private void RefreshBindings()
    {
        // Read again only when a binding changed: building the paths' text is what costs.
        var system = InputSystem.Current;
        if (system != _bindingsOf)
        {
            _bindingsOf = system;
            _bindingsVersion = -1;
            var entries = UI.Options.KeyBindings.Entries;
            _boundActions = new InputAction?[entries.Count];
            for (int i = 0; i < entries.Count; i++) _boundActions[i] = UI.Options.KeyBindings.Action(entries[i].Action);
        }
        long version = 0;
        foreach (var a in _boundActions) version = version * 31 + (a?.BindingsVersion ?? -1) + 1;
        if (version == _bindingsVersion) return;
        _bindingsVersion = version;
        _fireKey = KeyOf(UI.Options.KeyBindings.Get(UI.Options.KeyBindings.Entries[0], UI.Options.BindingSlot.KeyboardMouse), Key.None);
        foreach (var e in UI.Options.KeyBindings.Entries)
        {
            var path = UI.Options.KeyBindings.Get(e, UI.Options.BindingSlot.KeyboardMouse);
            if (e.Action == "Reload") _reloadKey = KeyOf(path, Key.R);
            else if (e.Action == "Move" && e.CompositePart >= 0) _moveKeys[e.CompositePart] = KeyOf(path, _moveKeys[e.CompositePart]);
        }
    }

    private static Key KeyOf(string? path, Key fallback)
        => path is not null && path.StartsWith("Keyboard/", StringComparison.Ordinal) && Enum.TryParse<Key>(path["Keyboard/".Length..], out var k) ? k : fallback;

    /// <summary>Holds or lets go of the fire control: the mouse button, or the key Fire is bound to.</summary>
    private void HoldFire(ScriptedInputDevice input, bool down)
    {
        if (_fireKey != Key.None)
        {
            Set(input, _fireKey, down);
            if (!down) input.ReleaseMouse();
            return;
        }
        if (down) input.PressMouse();
        else input.ReleaseMouse();
    }

    private static void Set(ScriptedInputDevice input, Key key, bool down)
    {
        if (down) input.Press(key);
        else input.Release(key);
    }

    protected override void OnDisable()
    {
        var input = InputSystem.Current?.Scripted;
        if (input is null) return;
        foreach (var k in MoveKeys) input.Release(k);
        input.ReleaseMouse();
    }
}
