/*
 * Holds the fixture for combat tests and the tests of Health itself. The fixture starts a host,
 * fills a pooler with monster, damage number and gem templates, and records deaths, so a test can
 * spawn a monster, change its health and read the results from pools and events. The tests follow
 * one health change through its stages: invincibility, the modifier pass that observers may add
 * to, the new health value, then hurt or heal reactions and finally death with release and loot.
 * The player's Health takes a different way at zero and is tested apart.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Tests.Combat;

/// <summary>A battle-scene corner: a pooler with a monster template, a damage-number template and a gem template.</summary>
public sealed class CombatFixture : IDisposable
{
    /// <summary>
    /// Created by a field initialiser, so the host exists before the constructor body builds the
    /// pooler. With a manual clock and a fixed seed, game time moves only when a test steps it and
    /// random choices repeat.
    /// </summary>
    public readonly GameHost Host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    public readonly ObjectPooler Pooler;
    /// <summary>
    /// Filled by the observer set up in the constructor, so deaths from any monster are counted, in
    /// order.
    /// </summary>
    public readonly List<(object? sender, object? args)> Deaths = new();
    private readonly List<(string name, Action<object?, object?> handler)> _observers = new();

    public CombatFixture()
    {
        Pooler = ObjectPooler.Create();
        Pooler.AddObject("DamagePopup", new Prefab("DamagePopup", go =>
        {
            go.AddComponent<DamageNumberText>();
            go.AddComponent<DamagePopup>().lifetime = 1f;
        }));
        Pooler.AddObject("Gem", new Prefab("Gem", _ => { }));
        Pooler.AddObject("Slime", MonsterTemplate("Slime", hp: 5));
        Observe(Health.DeathEvent, (s, e) => Deaths.Add((s, e)));
    }

    /// <summary>
    /// The setup runs for a new instance, not for a reuse from the pool. It writes the _maxHP
    /// field, since the maxHP property also moves the current health and reports the change.
    /// </summary>
    public static Prefab MonsterTemplate(string name, int hp, string layer = "Monster") => new(name, go =>
    {
        go.Layer = Layers.NameToLayer(layer);
        go.AddComponent<MoveComponent2D>();
        go.AddComponent<AIComponent>();
        go.AddComponent<DamagePopupSpawner>();
        go.AddComponent<MonsterSound>();
        go.AddComponent<Affix>();
        var h = go.AddComponent<Health>();
        h._maxHP = hp;
        h.DeathSpawnObj = new[] { "Gem" };
    });

    /// <summary>
    /// Handlers hear the named event from any sender, so a test interested in one monster has to
    /// compare the sender itself.
    /// </summary>
    public void Observe(string name, Action<object?, object?> handler)
    {
        NotificationCenter.instance.AddObserver(handler, name);
        _observers.Add((name, handler));
    }

    /// <summary>
    /// Fails if the tag is unknown or the pool refuses. A monster that died earlier may be handed
    /// out again, so a reference kept from before its death can point to the new one.
    /// </summary>
    public Health Spawn(string key = "Slime", Vector2 at = default)
        => Pooler.GetPooledObject(key, new Vector3(at, 0f))!.GetComponent<Health>()!;

    public int ActivePopups => Pooler.GetPoolActiveCount("DamagePopup");

    /// <summary>
    /// Lists only numbers still showing; one whose lifetime is over has left the active list.
    /// </summary>
    public List<string> PopupTexts()
    {
        var list = new List<string>();
        foreach (var p in Pooler.PoolMap.poolDic["DamagePopup"].ActiveList) list.Add(p.GetComponent<DamagePopup>()!.Text);
        return list;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

public sealed class HealthTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Works by adding to the modifier list that Health sends along with the event, which Health
    /// then applies to the change. Without a given monster it affects each sender.
    /// </summary>
    private void AddTweak(float mult, Health? only = null)
        => _f.Observe(Health.TweakDamageEvent, (s, e) =>
        {
            if (only is null || s == only) ((List<ValueModifier>)e!).Add(new MultValueModifier(0, mult));
        });

    [Fact]
    public void An_overkill_hurts_once_posts_one_death_releases_the_monster_and_drops_its_loot_where_it_died()
    {
        var h = _f.Spawn(at: new Vector2(3, 4));
        var changes = new List<int>();
        h.onHealthChange += hp => changes.Add(hp);
        Assert.Equal(5, h.HP);

        h.HPChange(-7);
        // The monster is already dead and released, so this second hit must do nothing: no further
        // change, death, number or loot.
        h.HPChange(-7);

        Assert.Equal(0, h.HP);
        Assert.Equal(new[] { 0 }, changes);
        var death = Assert.Single(_f.Deaths);
        Assert.Same(h, death.sender);
        Assert.Null(death.args);
        Assert.False(h.GameObject.ActiveSelf);
        Assert.Equal(0, _f.Pooler.GetPoolActiveCount("Slime"));
        // The number shows the full 7 dealt, not the 5 health points that were there to lose.
        Assert.Equal(new[] { "7" }, _f.PopupTexts());
        var gem = Assert.Single(_f.Pooler.PoolMap.poolDic["Gem"].ActiveList);
        Assert.Equal(new Vector2(3, 4), gem.Transform.Position2D);
    }

    [Fact]
    public void A_pooled_monster_comes_back_at_full_health_and_can_die_again()
    {
        var h = _f.Spawn();
        h.HPChange(-99);
        var again = _f.Spawn();
        // Proves that this is the same instance reused, so the full health and the second death
        // show that its dead state was reset.
        Assert.Same(h, again);
        Assert.Equal(5, again.HP);
        again.HPChange(-5);
        Assert.Equal(2, _f.Deaths.Count);
    }

    [Fact]
    public void Damage_tweaked_to_zero_leaves_hp_but_still_runs_the_hurt_path()
    {
        var h = _f.Spawn();
        AddTweak(0f);
        h.HPChange(-3);
        Assert.Equal(5, h.HP);
        // A change that was negative before the pass still counts as a hit, so a number appears
        // although nothing is lost.
        Assert.Equal(new[] { "0" }, _f.PopupTexts());
        Assert.Empty(_f.Deaths);
    }

    [Theory]
    [InlineData(-10, 1.5f, -15)]
    [InlineData(-10, 1.05f, -11)]   // floored toward minus infinity
    [InlineData(4, 1.3f, 5)]
    public void The_modifier_pass_reshapes_the_change_and_floors_it(int change, float mult, int applied)
    {
        var h = _f.Spawn();
        // Raising the maximum from 5 to 100 lifts health by the same 95, and the next line brings
        // it to 50, leaving room both ways. The modifier is added only after this, so it does not
        // touch the setup.
        h.maxHP = 100;
        h.HPChange(-50);
        int before = h.HP;
        AddTweak(mult, only: h);
        int healed = 0;
        h.onHeal += v => healed = v;
        h.HPChange(change);
        Assert.Equal(before + applied, h.HP);
        // The heal event carries the amount after the modifier: 4 times 1.3 is 5.2, floored to 5.
        // For damage, -10 times 1.05 is -10.5 and becomes -11, so flooring makes a hit slightly
        // harder.
        Assert.Equal(change > 0 ? applied : 0, healed);
    }

    [Fact]
    public void A_zero_change_posts_the_tweak_and_reports_the_health_but_neither_hurt_nor_heal()
    {
        var h = _f.Spawn();
        int tweaks = 0, changes = 0, heals = 0;
        _f.Observe(Health.TweakDamageEvent, (_, _) => tweaks++);
        h.onHealthChange += _ => changes++;
        h.onHeal += _ => heals++;
        h.HPChange(0);
        // The health change is reported although the value stays the same; listeners cannot take
        // the event as proof of a difference.
        Assert.Equal((1, 1, 0), (tweaks, changes, heals));
        Assert.Equal(0, _f.ActivePopups);
    }

    [Fact]
    public void Healing_is_clamped_at_the_maximum_and_the_tweak_runs_for_it()
    {
        var h = _f.Spawn();
        h.HPChange(-3);
        int tweaks = 0;
        _f.Observe(Health.TweakDamageEvent, (s, _) => { if (s == h) tweaks++; });
        // Health is 2 at this point, so 12 would result without the limit of 5.
        h.HPChange(+10);
        Assert.Equal(5, h.HP);
        Assert.Equal(1, tweaks);
    }

    [Fact]
    public void Invincibility_drops_damage_before_the_tweak_pass_but_lets_heals_through()
    {
        var h = _f.Spawn();
        h.HPChange(-2);
        int prevented = 0, tweaks = 0;
        h.onDamagePrevented += () => prevented++;
        _f.Observe(Health.TweakDamageEvent, (_, _) => tweaks++);
        h.isInvincible.Flip();
        h.isInvincible.Flip();
        // Invincibility is counted, not switched: two flips and one unflip leave it on, so
        // overlapping causes do not end each other's protection.
        h.isInvincible.UnFlip();
        h.HPChange(-2);
        Assert.Equal((3, 1, 0), (h.HP, prevented, tweaks));
        h.HPChange(1);
        Assert.Equal(4, h.HP);
        h.isInvincible.UnFlip();
        h.HPChange(-1);
        Assert.Equal(3, h.HP);
    }

    [Theory]
    [InlineData(10, 4, 15, 9, false)]
    [InlineData(15, 9, 6, 6, false)]
    [InlineData(15, 9, 0, 0, true)]
    [InlineData(10, 10, 10, 10, false)]
    public void Changing_the_maximum_adds_the_rise_or_clamps_to_the_drop(int max, int hp, int newMax, int expectedHp, bool dies)
    {
        var h = _f.Spawn();
        h.maxHP = max;
        // Reaches the starting health through a normal change: with a maximum of 10 and a wanted 4
        // this is -6. In the last row it is 0.
        h.HPChange(hp - h.HP);
        Assert.Equal(hp, h.HP);
        bool died = false;
        int reportedMax = -1;
        h.onDeath += () => died = true;
        h.onMaxHealthChange += m => reportedMax = m;
        h.maxHP = newMax;
        // Raising 10 to 15 adds 5, so 4 becomes 9; lowering 15 to 6 cuts 9 to 6, and a maximum of
        // 0 kills. Setting the same maximum again changes no health but is still reported.
        Assert.Equal((expectedHp, dies, newMax), (h.HP, died, reportedMax));
    }

    [Fact]
    public void The_player_health_reports_hurt_and_stays_at_zero_without_dying_here()
    {
        var go = new GameObject("Player");
        var h = go.AddComponent<Health>();
        // Registered before any damage, because Health treats this instance differently from a
        // monster: at zero it stays active and posts no death.
        Health.PlayerHealth = h;
        h.maxHP = 3;
        var hurts = new List<int>();
        bool died = false;
        h.onHurt += v => hurts.Add(v);
        h.onDeath += () => died = true;
        h.HPChange(-1);
        h.HPChange(-5);
        // The second hurt reports the whole -5 although only 2 points were left.
        Assert.Equal(new[] { -1, -5 }, hurts);
        Assert.Equal(0, h.HP);
        Assert.True(h.isDead);
        Assert.True(go.ActiveSelf);
        Assert.Empty(_f.Deaths);
        Assert.False(died);
        Assert.Equal(0, _f.ActivePopups);

        // For the player the death event waits for this separate call, which leaves room for
        // something to happen between reaching zero and dying.
        h.FinalDeath();
        Assert.True(died);
        h.Rebirth();
        Assert.Equal(3, h.HP);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AutoKill_kills_the_living_once_with_or_without_the_notification(bool notify, int deaths)
    {
        var h = _f.Spawn();
        h.AutoKill(notify);
        h.AutoKill(notify);
        Assert.Equal(deaths, _f.Deaths.Count);
        Assert.False(h.GameObject.ActiveSelf);
        // Loot drops in both cases, and once only; the flag controls the notification alone.
        Assert.Single(_f.Pooler.PoolMap.poolDic["Gem"].ActiveList);
    }

    [Fact]
    public void Monster_sounds_say_hit_or_death_and_a_crowd_of_hits_in_one_instant_plays_once()
    {
        var played = new List<string>();
        // Replaces the static player, so the names are recorded here in place of sound.
        WeaponSounds.Player = played.Add;
        var a = _f.Spawn("Slime");
        var b = _f.Spawn("Slime");
        a.HPChange(-1);
        b.HPChange(-1);
        Assert.Equal(new[] { "hit" }, played);
        // The monster has 4 left, so this hit kills and asks for the death sound alone. It plays
        // in the same instant as the first hit because only equal sounds hold each other back.
        a.HPChange(-9);
        Assert.Equal(new[] { "hit", "enemy_death" }, played);
        // Game time has to move on before the hit sound may play again.
        _f.Host.Step(0.1);
        b.HPChange(-1);
        Assert.Equal("hit", played[^1]);
        Assert.Equal(3, played.Count);
    }

    [Fact]
    public void A_tweak_observer_may_damage_another_monster_from_inside_the_pass()
    {
        var a = _f.Spawn();
        var b = _f.Spawn();
        // Doubles damage for the second monster only, which makes the two passes tell apart.
        AddTweak(2f, only: b);
        _f.Observe(Health.TweakDamageEvent, (s, e) =>
        {
            // Starts a second change while the first is still collecting modifiers. Each pass
            // needs its own list: b loses 2 and ends at 3, and a would lose 2 as well if the
            // doubling leaked into its list.
            if (s == a) b.HPChange(-1);
        });
        a.HPChange(-1);
        Assert.Equal(4, a.HP);
        Assert.Equal(3, b.HP);
    }
}
