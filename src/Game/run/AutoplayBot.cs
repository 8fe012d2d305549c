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
/// away from the crowd (circling rather than backing into a wall of monsters), points the mouse at the nearest
/// monster and holds fire, and reloads in quiet moments. Used by --autoplay and the scenario tests.
/// </summary>
public class AutoplayBot : Component
{
    /// <summary>Monsters nearer than this push the bot away.</summary>
    public float dangerRadius = 6f;

    /// <summary>Share of the escape direction turned sideways, so the bot circles the horde.</summary>
    public float circling = 0.6f;

    /// <summary>With no monster nearer than this, the bot walks to the nearest gem, heart or chest.</summary>
    public float lootCalm = 4.5f;

    private static readonly Key[] MoveKeys = { Key.W, Key.A, Key.S, Key.D };

    private static readonly string[] LootKeys =
    {
        Pickups.PickupTemplates.GemSmall, Pickups.PickupTemplates.GemMedium, Pickups.PickupTemplates.GemLarge,
        Pickups.PickupTemplates.GemHuge, Pickups.PickupTemplates.Heart, Pickups.PickupTemplates.Chest,
        Pickups.PickupTemplates.DevilDeal, Pickups.PickupTemplates.Halo,
    };
    private float _circleSign = 1f;
    private float _switchTimer;

    /// <summary>Real seconds the bot looks at a menu before it presses a button, as a person would.</summary>
    public float menuDelay = 1f;

    private double _menuSince = -1;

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
            return gc.CurrentState is RebirthState or RunEndState or TransitionState;
        }
        if (_menuSince < 0) _menuSince = Time.UnscaledTime;
        if (Time.UnscaledTime - _menuSince < menuDelay) return true;
        _menuSince = -1;
        input.Click(target.GetComponent<RectTransform>()!.ScreenCenter);
        return true;
    }

    protected override void Update()
    {
        var input = InputSystem.Current?.Scripted;
        if (input is not null && DriveMenus(input))
        {
            foreach (var k in MoveKeys) input.Release(k);
            return;
        }
        var player = PlayerController.Instance;
        var pooler = ObjectPooler.SharedInstance;
        if (input is null || player is null || !player || pooler is null) return;

        if (PauseController.isPaused || player.playerHealth is { isDead: true })
        {
            foreach (var k in MoveKeys) input.Release(k);
            input.ReleaseMouse();
            if (!(player.playerHealth is { isDead: true })) AnswerMenus(input, player);
            return;
        }

        var me = player.Transform.Position2D;
        Vector2 push = Vector2.Zero;
        Vector2 nearest = Vector2.Zero;
        float nearestSq = float.MaxValue;
        float dangerSq = dangerRadius * dangerRadius;
        var pools = pooler.MonsterPoolList;
        for (int p = 0; p < pools.Count; p++)
        {
            var list = pools[p].ActiveList;
            for (int i = 0; i < list.Count; i++)
            {
                var d = list[i].Transform.Position2D - me;
                float sq = d.LengthSquared();
                if (sq < nearestSq)
                {
                    nearestSq = sq;
                    nearest = d;
                }
                if (sq < dangerSq && sq > 1e-6f) push -= d / sq;
            }
        }

        _switchTimer -= Time.DeltaTime;
        if (_switchTimer <= 0)
        {
            _switchTimer = 4f + (float)(Time.ElapsedTime % 3.0);
            _circleSign = -_circleSign;
        }
        var move = Vector2.Zero;
        if (push.LengthSquared() > 1e-6f)
        {
            var away = Vector2.Normalize(push);
            move = away + new Vector2(-away.Y, away.X) * circling * _circleSign;
        }
        if (nearestSq > lootCalm * lootCalm && NearestLoot(pooler, me) is { } loot)
            move = move * 0.3f + Vector2.Normalize(loot - me);
        SetMove(input, move);

        var ammo = player.ammo;
        bool quiet = nearestSq > 36f;
        if (nearestSq < float.MaxValue && Camera.Main is { } cam)
        {
            input.MoveMouse(cam.WorldToScreen(me + nearest));
            if (ammo is null || !ammo.outOfAmmo) input.PressMouse();
        }
        else
        {
            input.ReleaseMouse();
        }
        if (ammo is not null && quiet && !ammo.fullOnAmmo && ammo.amount * 3 < ammo.maxAmmo)
        {
            input.ReleaseMouse();
            input.Tap(Key.R);
        }
    }

    private static Vector2? NearestLoot(ObjectPooler pooler, Vector2 me)
    {
        Vector2? best = null;
        float bestSq = 15f * 15f;
        foreach (var key in LootKeys)
        {
            if (!pooler.PoolMap.poolDic.TryGetValue(key, out var pool)) continue;
            var list = pool.ActiveList;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i].Transform.Position2D;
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

    /// <summary>Real time of the next click on a menu: one decision at a time, as a person would.</summary>
    private double _nextClick;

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
                var cards = menu.VisibleCards.ToList();
                if (cards.Count == 0) return;
                var card = cards[GameRandom.Range(0, cards.Count)];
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

    private void Click(ScriptedInputDevice input, Vector2 at, Powerups.Powerup? pick)
    {
        input.Click(at);
        if (pick is not null) Picks.Add(pick);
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

    private static void SetMove(ScriptedInputDevice input, Vector2 dir)
    {
        const float t = 0.38f;
        Set(input, Key.D, dir.X > t);
        Set(input, Key.A, dir.X < -t);
        Set(input, Key.W, dir.Y > t);
        Set(input, Key.S, dir.Y < -t);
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
