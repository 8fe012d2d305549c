/*
 * Drives the burn, freeze, curse and thunder systems against pooled test monsters and checks
 * damage, timing, immunity, kill counts and clean-up. The constructor registers two monster
 * prefabs, creates the one object that carries the systems, and runs a step. A test then spawns
 * monsters, calls a system directly, moves simulated time on through the fixture, and reads health
 * or the system's own records. Times are picked to fall just before or just after an expected
 * tick, so a change to a tick length or to the fixed step can shift the results.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;
using Lanternfall.Game.Tests.Player;

namespace Lanternfall.Game.Tests.Combat;

public sealed class StatusSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, theory rows included, so each one gets its
    /// own fixture and systems, and Dispose ends them before the next case of this class.
    /// </summary>
    private readonly PlayerFixture _f = new();
    private readonly BurnSystem _burn;
    private readonly FreezeSystem _freeze;
    private readonly CurseSystem _curse;
    private readonly ThunderGenerator _thunder;
    private readonly StatusKills _kills;

    private const string Grunt = "StatusGrunt", Boss = "StatusBoss";

    public StatusSystemTests()
    {
        // The name serves as both pool key and prefab name. With 1000 health a monster outlives
        // the damage dealt here unless a test lowers its health first.
        _f.Pooler.AddObject(Grunt, Monster(Grunt, 1000, TagLayerUtil.EnemyTag));
        _f.Pooler.AddObject(Boss, Monster(Boss, 1000, TagLayerUtil.EnemyChampionTag));
        var go = StatusSystems.Create();
        _burn = go.GetComponent<BurnSystem>()!;
        _freeze = go.GetComponent<FreezeSystem>()!;
        _curse = go.GetComponent<CurseSystem>()!;
        _thunder = go.GetComponent<ThunderGenerator>()!;
        _kills = go.GetComponent<StatusKills>()!;
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives a monster the parts the tests reach for: a collider, an Affix for immunity,
    /// AIComponent and MonsterAni for freezing, and a child sprite whose colour shows the tint. The
    /// tag is what sets the boss apart from the grunt.
    /// </summary>
    private static Prefab Monster(string name, int hp, string tag) => new(name, go =>
    {
        go.Layer = TagLayerUtil.MonsterLayer;
        go.Tag = tag;
        go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        go.AddComponent<MoveComponent2D>();
        var sprite = new GameObject("Sprite");
        sprite.Transform.SetParent(go.Transform, false);
        sprite.AddComponent<SpriteRenderer>();
        go.AddComponent<MonsterAni>();
        go.AddComponent<AIComponent>();
        go.AddComponent<Affix>();
        go.AddComponent<Health>()._maxHP = hp;
    });

    private Health Spawn(string key = Grunt, float x = 3f) => _f.Spawn(new Vector2(x, 0f), key);

    /// <summary>
    /// Rounds to the nearest whole step, because a float quotient such as 0.55 over the step length
    /// can land just under a whole number and a plain cast would then lose a step.
    /// </summary>
    private void Seconds(float s) => _f.Step((int)MathF.Round(s / Time.FixedDeltaTime));

    [Fact]
    public void The_systems_hold_their_seams_while_the_battle_lives()
    {
        Assert.Same(_burn, Seam<IBurnSystem>.Current);
        Assert.Same(_freeze, Seam<IFreezeSystem>.Current);
        Assert.Same(_curse, Seam<ICurseSystem>.Current);
        Assert.Same(_burn, BurnSystem.SharedInstance);
        Assert.Same(_thunder, ThunderGenerator.SharedInstance);
        // The systems share one object, so destroying it through the burn system must also clear
        // the curse instance. The checks come after a further step.
        EngineObject.Destroy(_burn.GameObject);
        _f.Step();
        Assert.Null(Seam<IBurnSystem>.Current);
        Assert.Null(CurseSystem.Instance);
    }

    /// <summary>
    /// Damage of 3 and 3 makes each tick 6. The first tick still falls one second after the first
    /// burn, giving 994 at 1.05 s, and four more bring it to 970.
    /// </summary>
    [Fact]
    public void Two_burns_within_a_second_stack_their_damage_and_refresh_the_ticks()
    {
        var m = Spawn();
        _burn.Burn(m.GameObject, 3);
        Seconds(0.5f);
        _burn.Burn(m.GameObject, 3);
        Assert.Equal(1000, m.HP);
        Seconds(0.55f);
        Assert.Equal(994, m.HP);
        Seconds(5f);
        // Five ticks of 6 after the second burn, one second apart from the first tick.
        Assert.Equal(970, m.HP);
        // -1 is the answer for a target that is not burning; zero or more means it burns.
        Assert.Equal(-1, _burn.IsBurning(m.GameObject));
        // The record went back: every record made with the battle is free again.
        Assert.Equal(BurnSystem.WarmRecords, _burn.FreeBuff.Count);
        Assert.Empty(_burn.ActiveBuff);
        Seconds(2f);
        Assert.Equal(970, m.HP);
    }

    /// <summary>
    /// The cap of 100 applies after the multiplier: 90 with a bonus of 0.5 makes 135 and is cut to
    /// 100, while 10 makes 15 and passes whole.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 3)]
    [InlineData(180, 0f, 100)]
    [InlineData(10, 0.5f, 15)]
    [InlineData(90, 0.5f, 100)]
    public void A_tick_takes_the_damage_multiplier_and_stops_at_the_cap(int damage, float bonus, int expected)
    {
        _burn.burnDamageMultiplier.AddMultiplierBonus(bonus);
        var m = Spawn();
        _burn.Burn(m.GameObject, damage);
        // Just past the first tick and well before the second, so the health lost is that of a
        // single tick.
        Seconds(1.05f);
        Assert.Equal(1000 - expected, m.HP);
    }

    [Theory]
    [InlineData(EnumAffix.Fire, "burn")]
    [InlineData(EnumAffix.Ice, "freeze")]
    [InlineData(EnumAffix.Thunder, "thunder")]
    public void A_matching_affix_makes_a_monster_immune(EnumAffix affix, string status)
    {
        var m = Spawn();
        m.GetComponent<Affix>()!.AddAffixe(affix);
        var other = Spawn(x: -3f);
        int strikes = 0;
        _f.Observe(ThunderGenerator.ThunderHitEvent, (_, _) => strikes++);
        foreach (var h in new[] { m, other })
        {
            switch (status)
            {
                case "burn": _burn.Burn(h.GameObject, 5); break;
                case "freeze": _freeze.Freeze(h.GameObject, 2f); break;
                default: _thunder.GenerateAt(h.GameObject, 5); break;
            }
        }
        // Thunder leaves no lasting state to ask about, so this gives false for it and the strike
        // count decides instead: two targets, one hit event.
        bool Affected(Health h) => status switch
        {
            "burn" => _burn.IsBurning(h.GameObject) >= 0,
            "freeze" => _freeze.IsFrozen(h.GameObject),
            _ => false,
        };
        Assert.False(Affected(m));
        if (status == "thunder") Assert.Equal(1, strikes);
        else Assert.True(Affected(other));
    }

    [Fact]
    public void The_player_never_burns()
    {
        var player = _f.CreatePlayer();
        _burn.Burn(player.GameObject, 5);
        Assert.Empty(_burn.ActiveBuff);
    }

    [Fact]
    public void A_frozen_monster_stops_steering_and_animating_until_its_time_is_up()
    {
        var m = Spawn();
        var ai = m.GetComponent<AIComponent>()!;
        var ani = m.GetComponent<MonsterAni>()!;
        object? frozenArg = null;
        _f.Observe(FreezeSystem.InflictFreezeEvent, (_, e) => frozenArg = e);
        _freeze.Freeze(m.GameObject, 1f);
        Assert.Same(m.GameObject, frozenArg);
        Assert.True(ai.frozen);
        Assert.Equal(0f, ani.speed);
        Assert.Equal(StatusMark.FreezeTint, m.GetComponentInChildren<SpriteRenderer>()!.Color);
        Seconds(0.9f);
        Assert.True(_freeze.IsFrozen(m.GameObject));
        Seconds(0.2f);
        Assert.False(_freeze.IsFrozen(m.GameObject));
        Assert.False(ai.frozen);
        Assert.Equal(1f, ani.speed);
        Assert.Equal(Color32.White, m.GetComponentInChildren<SpriteRenderer>()!.Color);
        Assert.Empty(_freeze._currentTargets);
    }

    /// <summary>
    /// A tenth of 2 s is 0.2 s, so the boss is still frozen at 0.16 s and free at 0.26 s.
    /// </summary>
    [Fact]
    public void A_boss_stays_frozen_a_tenth_as_long()
    {
        var boss = Spawn(Boss);
        _freeze.Freeze(boss.GameObject, 2f);
        Seconds(0.16f);
        Assert.True(_freeze.IsFrozen(boss.GameObject));
        Seconds(0.1f);
        Assert.False(_freeze.IsFrozen(boss.GameObject));
    }

    [Fact]
    public void A_shorter_freeze_on_a_frozen_monster_changes_nothing_but_plays_the_sound()
    {
        var m = Spawn();
        int posts = 0;
        _f.Observe(FreezeSystem.InflictFreezeEvent, (_, _) => posts++);
        _freeze.Freeze(m.GameObject, 2f);
        // Five steps take 0.1 s off the 2 s freeze, hence the 1.9 expected below. They also
        // separate the next sound from the first one, which would otherwise merge with it.
        _f.Step(5);
        int sounds = WeaponSounds.PlayCount;
        _freeze.Freeze(m.GameObject, 0.5f);
        Assert.Equal(sounds + 1, WeaponSounds.PlayCount);
        // Sounds within a few hundredths of a second of each other are one.
        _freeze.Freeze(m.GameObject, 0.5f);
        Assert.Equal(sounds + 1, WeaponSounds.PlayCount);
        Assert.Equal(1.9f, _freeze._currentTargets[0].duration, 2);
        // A longer freeze replaces the time left, but the monster is already frozen, so the
        // inflict event is not posted again.
        _freeze.Freeze(m.GameObject, 3f);
        Assert.Equal(3f, _freeze._currentTargets[0].duration, 3);
        Assert.Equal(1, posts);
    }

    [Fact]
    public void A_curse_strikes_twice_the_gun_damage_after_a_second_and_ignores_a_second_curse()
    {
        var player = _f.CreatePlayer();
        var gun = player.gun!;
        gun.stats[StatType.BulletDamage].AddFlatBonus(0);
        // Scales the gun to exactly 10.3 whatever its base damage. Doubled, that is 20.6, which
        // must come out as 21; cutting the fraction, or rounding before doubling, would give 20.
        gun.stats[StatType.BulletDamage].AddMultiplierBonus(10.3f / gun.damage - 1f);
        Assert.Equal(10.3f, gun.damage, 3);
        var m = Spawn();
        _curse.Curse(m.GameObject);
        Seconds(0.5f);
        _curse.Curse(m.GameObject);
        Assert.True(_curse.IsCursed(m.GameObject));
        Seconds(0.55f);
        Assert.Equal(1000 - 21, m.HP);
        Assert.False(_curse.IsCursed(m.GameObject));
        // Runs past 1.5 s, when the second curse would have struck had it been accepted.
        Seconds(1f);
        Assert.Equal(1000 - 21, m.HP);
    }

    /// <summary>
    /// Each victim is left with little enough health for its own status to kill it: 3 against a
    /// burn of 5, 5 against a strike of 10, and one gun hit against a curse worth two. They stand
    /// well apart so that the strike reaches only its own target.
    /// </summary>
    [Fact]
    public void Each_status_counts_the_kills_it_makes_in_the_run_summary()
    {
        var player = _f.CreatePlayer();
        int curseKills = 0;
        _f.Observe(CurseSystem.CurseKillNotification, (_, _) => curseKills++);

        var burnt = Spawn();
        burnt.HPChange(-997);
        _burn.Burn(burnt.GameObject, 5);
        var frozen = Spawn(x: 6f);
        _freeze.Freeze(frozen.GameObject, 5f);
        var cursed = Spawn(x: 9f);
        cursed.HPChange(-(1000 - (int)player.gun!.damage));
        _curse.Curse(cursed.GameObject);
        var struck = Spawn(x: -6f);
        struck.HPChange(-995);
        _thunder.GenerateAt(struck.GameObject, 10);
        Seconds(0.1f);
        // Freezing deals no damage itself. The kill counts for it because the monster dies from a
        // plain health change while still frozen.
        frozen.HPChange(-1000);
        Seconds(1.1f);

        Assert.All(new[] { burnt, frozen, cursed, struck }, h => Assert.False(h.GameObject.ActiveSelf));
        Assert.Equal(1, curseKills);
        var json = JsonNode.Parse(RunReport.ToJson())!["statusKills"]!;
        Assert.Equal(new[] { 1, 1, 1, 1 }, new[] { "burn", "freeze", "curse", "thunder" }.Select(k => (int)json[k]!));
        Assert.Equal(1, _kills[StatusKind.Thunder]);
    }

    [Fact]
    public void A_monster_back_in_its_pool_loses_its_statuses_and_returns_clean()
    {
        var m = Spawn();
        _burn.Burn(m.GameObject, 5);
        _freeze.Freeze(m.GameObject, 5f);
        _curse.Curse(m.GameObject);
        _f.Pooler.Release(m.GameObject);
        var again = Spawn();
        // Proves the pool handed back the same object; with a different one, the checks below
        // would pass without testing any clean-up.
        Assert.Same(m, again);
        // Long enough for a leftover burn or curse to have struck, and short enough for a leftover
        // 5 s freeze to show.
        Seconds(1.2f);
        Assert.Equal(1000, again.HP);
        Assert.Empty(_burn.ActiveBuff);
        Assert.Empty(_freeze._currentTargets);
        Assert.Empty(_curse._cursedTargets);
        Assert.False(again.GetComponent<AIComponent>()!.frozen);
        Assert.Equal(Color32.White, again.GetComponentInChildren<SpriteRenderer>()!.Color);
    }

    /// <summary>
    /// 10 with a bonus of 0.5 makes 15. The strike covers an area: a monster 0.3 away is hurt as
    /// well, one 5 away is not.
    /// </summary>
    [Fact]
    public void A_strike_lands_where_the_monster_stands_and_hurts_it_with_the_scaled_damage()
    {
        var m = Spawn();
        var near = Spawn(x: 3.3f);
        var far = Spawn(x: 8f);
        _thunder.damageMod.AddMultiplierBonus(0.5f);
        _thunder.GenerateAt(m.GameObject, 10);
        _f.Step(2);
        Assert.Equal(985, m.HP);
        Assert.Equal(985, near.HP);
        Assert.Equal(1000, far.HP);
    }
}
