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
/// towards the least crowded of the eight headings (so it slips along the horde instead of backing into it), points the mouse at the nearest
/// monster and holds fire, and reloads in quiet moments. Used by --autoplay and the scenario tests.
/// </summary>
public class AutoplayBot : Component
{
    /// <summary>Monsters nearer than this push the bot away.</summary>
    public float dangerRadius = 8f;

    /// <summary>With no monster nearer than this, the bot walks to the nearest gem, heart or chest.</summary>
    public float lootCalm = 3f;

    [ProcessConstant("a fixed table of the bot's keys")]

    private static readonly Key[] MoveKeys = { Key.W, Key.A, Key.S, Key.D };

    // The eight headings the keys can give.
    private const int Headings = 8;
    [ProcessConstant("unit headings computed once from code")]
    private static readonly Vector2[] s_headings = Enumerable.Range(0, Headings)
        .Select(k => new Vector2(MathF.Cos(k * MathF.Tau / Headings), MathF.Sin(k * MathF.Tau / Headings))).ToArray();
    private readonly float[] _threat = new float[Headings];
    private int _lastHeading;

    [ProcessConstant("a fixed table of the bot's targets")]

    private static readonly string[] LootKeys =
    {
        Pickups.PickupTemplates.GemSmall, Pickups.PickupTemplates.GemMedium, Pickups.PickupTemplates.GemLarge,
        Pickups.PickupTemplates.GemHuge, Pickups.PickupTemplates.Heart, Pickups.PickupTemplates.Chest,
        Pickups.PickupTemplates.DevilDeal, Pickups.PickupTemplates.Halo,
    };

    /// <summary>Real seconds the bot looks at a menu before it presses a button, as a person would.</summary>
    public float menuDelay = 1f;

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

    protected override void Start() => RefreshBindings();

    protected override void Update()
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
        Vector2 nearest = Vector2.Zero;
        float nearestSq = float.MaxValue;
        float dangerSq = dangerRadius * dangerRadius;
        Array.Clear(_threat);
        var pools = pooler.MonsterPoolList;
        pooler.PoolMap.poolDic.TryGetValue(ExploderTag, out var exploders);
        for (int p = 0; p < pools.Count; p++)
        {
            var list = pools[p].ActiveList;
            // Exploding monsters are given a wide berth: one touch costs a heart.
            float weight = ReferenceEquals(pools[p], exploders) ? 4f : 1f;
            foreach (var item in list)
            {
                var d = item.Transform.Position2D - me;
                float sq = d.LengthSquared();
                if (sq < nearestSq)
                {
                    nearestSq = sq;
                    nearest = d;
                }
                if (sq >= dangerSq || sq < 1e-6f) continue;
                // Threat by heading: near monsters weigh most, and each one darkens the headings that point at it.
                float dist = MathF.Sqrt(sq);
                float w = weight / (sq + 0.25f);
                var u = d / dist;
                for (int k = 0; k < Headings; k++)
                {
                    float c = Vector2.Dot(s_headings[k], u);
                    if (c > 0f) _threat[k] += w * c * c;
                }
            }
        }

        var move = Vector2.Zero;
        if (nearestSq < dangerSq)
        {
            // The least threatened heading, with a little loyalty to the last one so the bot does not dither.
            int best = 0;
            float bestScore = float.MaxValue;
            for (int k = 0; k < Headings; k++)
            {
                float score = _threat[k] * (k == _lastHeading ? 0.8f : 1f);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = k;
                }
            }
            _lastHeading = best;
            move = s_headings[best];
        }
        // A boss winding up a dash or a laser aims where the bot stands: step across its line, and never stand close.
        var dodge = BossDodge(pooler, me) + BulletDodge(pooler, me);
        if (dodge != Vector2.Zero) move = Vector2.Normalize(move * 0.35f + dodge);
        // A dropped halo is worth a detour even with monsters about.
        if (!_haloLooked)
        {
            _haloLooked = true;
            _halo = player.GetComponentInChildren<Powerups.Passives.ShanasHalo>(includeInactive: true);
        }
        if (_halo is not null && _halo && _halo.LastDrop is { } halo && halo && halo.ActiveInHierarchy)
            move = move * 0.4f + Vector2.Normalize(halo.Transform.Position2D - me + new Vector2(0.001f, 0f));
        else if (nearestSq > lootCalm * lootCalm && NearestLoot(pooler, me) is { } loot)
            move = move * 0.3f + Vector2.Normalize(loot - me);
        // A development option: from that run time on the bot holds its ground and shoots until it falls.
        if (BattleSetup.AutoplayStandsStillAfter >= 0 && GameTimer.SharedInstance is { } runTimer && runTimer.timer >= BattleSetup.AutoplayStandsStillAfter)
            move = Vector2.Zero;
        SetMove(input, move);

        UseSkill(input, player, nearestSq);
        var ammo = player.ammo;
        bool quiet = nearestSq > 36f;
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
            if (ammo is null || !ammo.outOfAmmo) HoldFire(input, true);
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

    private const string ExploderTag = "Bomber";

    /// <summary>Monster bullets whose path passes within a step of the bot in the next second: a step off that path,
    /// stronger the closer and sooner the bullet.</summary>
    private static Vector2 BulletDodge(ObjectPooler pooler, Vector2 me)
    {
        if (!pooler.PoolMap.poolDic.TryGetValue(Enemies.MonsterAttackTemplates.MonsterBullet, out var pool)) return Vector2.Zero;
        var result = Vector2.Zero;
        var list = pool.ActiveList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            var rel = b.Transform.Position2D - me;
            if (rel.LengthSquared() > 25f || b.GetComponent<Enemies.MoveComponent2D>() is not { } mc) continue;
            var v = mc._vector;
            float vv = v.LengthSquared();
            if (vv < 1e-4f) continue;
            float t = -Vector2.Dot(rel, v) / vv;
            if (t < 0f || t > 1.2f) continue;
            var closest = rel + v * t;
            float d = closest.Length();
            if (d > 1.1f) continue;
            var side = d > 1e-3f ? -closest / d : Vector2.Normalize(new Vector2(-v.Y, v.X));
            result += side * (1.2f - d) * (1.6f - t);
        }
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

    private static Vector2? NearestLoot(ObjectPooler pooler, Vector2 me)
    {
        Vector2? best = null;
        float bestSq = 15f * 15f;
        foreach (var key in LootKeys)
        {
            if (!pooler.PoolMap.poolDic.TryGetValue(key, out var pool)) continue;
            var list = pool.ActiveList;
            foreach (var item in list)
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
                cards.AddRange(menu.VisibleCards);
                if (cards.Count == 0) return;
                // A fixed order of worth: what it was asked to prefer or extends its hero, then by what the powerup
                // raises (damage and fire rate first); ties go to the first card.
                var card = cards[0];
                bool liked = false;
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
                            liked = true;
                        }
                        continue;
                    }
                    if (c._powerupdata is not { } offered) continue;
                    bool prefers = Prefers(player, offered.name);
                    float worth = Worth(offered) + (prefers ? 100f : 0f);
                    if (worth > bestWorth)
                    {
                        bestWorth = worth;
                        card = c;
                        liked = prefers;
                    }
                }
                // Nothing worth much on offer: a free reroll is worth a look, as a player would.
                if (!liked && bestWorth < 5f && gc.powerupRerollButton is { } reroll && reroll.GameObject.ActiveInHierarchy)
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
                SinglePowerSelect? best = null;
                int bestCost = int.MaxValue;
                foreach (var c in deals.VisibleCards)
                {
                    int cost = MaxHpCost(c._powerupdata);
                    if (cost < bestCost && (player.playerHealth?.maxHP ?? 0) - cost >= 2) { best = c; bestCost = cost; }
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

    [ProcessConstant("the bot's fixed order of stats")]
    private static readonly float[] s_statWorth =
    {
        9f, // FireRate
        5f, // ReloadRate
        4f, // MaxAmmo
        10f, // BulletDamage
        2f, // SummonDamage
        2f, // SummonAttackSpeed
        9f, // Projectiles
        3f, // ProjectileSpeed
        4f, // ProjectileSize
        2f, // Knockback
        6f, // MoveSpeed
        3f, // WalkSpeed
        1f, // Spread
        5f, // Bounce
        6f, // Piercing
        8f, // MaxHP
        0f, // CharacterSize
        3f, // PickupRange
        2f, // VisionRange
    };

    /// <summary>What a powerup is worth to the bot: the stats its next level raises (less what it lowers), a little
    /// more for one that carries on a tree already begun; 4 for a powerup that changes no stat.</summary>
    public static float Worth(Powerups.Powerup p)
    {
        float worth = 0f;
        bool any = false;
        foreach (var s in p.statChangeLevelup)
        {
            int t = (int)s.type;
            if (t < 0 || t >= s_statWorth.Length) continue;
            var inc = s.IncrementAt(p.PowerupLevel);
            bool lowers = inc.isFlatMod ? inc.flatValue < 0 : inc.value < 0;
            // Spread is better lower; every other stat higher.
            if (s.type == StatType.Spread) lowers = !lowers;
            worth += lowers ? -s_statWorth[t] : s_statWorth[t];
            any = true;
        }
        if (!any) worth = 4f;
        if (p.Stage >= 1) worth += 3f;
        return worth;
    }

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

    private void RefreshBindings()
    {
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
