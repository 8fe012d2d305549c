/*
 * Checks powerup effects that act in combat by hanging a single effect component under a live
 * player and watching monsters, pools and status systems. xUnit builds a new instance for each
 * test, so the constructor gives every test its own fixture and player, and Dispose tears the
 * fixture down. Most tests configure a component through Effect, then trigger it by hand with a
 * method call, a kill or a posted notification, and step the simulation only where time has to
 * pass. State held in statics outlives an instance, so it is reset explicitly where a test depends
 * on it.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Tests.Player;

namespace Lanternfall.Game.Tests.Powerups;

public sealed class CombatEffectTests : IDisposable
{
    private readonly PlayerFixture _f = new();
    private readonly PlayerController _player;

    public CombatEffectTests()
    {
        // The selected map is static, so a value left by another test would otherwise carry into
        // this one.
        SelectedMap.MapData = null;
        StatusSystems.Create();
        _player = _f.CreatePlayer(maxHP: 5);
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds the component on its own object under the player. The setup callback runs after
    /// AddComponent but before the step, so the first simulated step already sees the configured
    /// values.
    /// </summary>
    private T Effect<T>(Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(_player.Transform, false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        _f.Step();
        return c;
    }

    /// <summary>
    /// Rounds to the nearest whole step, because a quotient such as 74.9999 would lose a step if it
    /// were truncated.
    /// </summary>
    private void Seconds(float s) => _f.Step((int)MathF.Round(s / Time.FixedDeltaTime));

    /// <summary>
    /// Gives a motionless bullet at (50, 50), far from the monsters the tests spawn, so that it
    /// hits nothing by itself. Tests pass it as the sender of an ImpactEvent they post by hand.
    /// </summary>
    private Projectile PlayerBullet()
    {
        var r = new ProjectileRecipe { objectPoolTag = "RevolverBullet", damage = 1, projectileSpeed = 0 };
        return ProjectileFactory.SharedInstance!.SpawnProjectile(r, Vector2.UnitX, new Vector3(50, 50, 0), 1f, false)!;
    }

    [Fact]
    public void Ten_deaths_in_one_frame_start_three_bursts_and_later_deaths_start_more_once_they_end()
    {
        // The count of running bursts is static, so it has to start from zero here.
        ShootBulletsOnDeath.currentBullets = 0;
        var e = Effect<ShootBulletsOnDeath>(c => c.numOfBullets = 4);
        var monsters = Enumerable.Range(0, 10).Select(i => _f.Spawn(new Vector2(4 + i, 4))).ToList();
        // No step runs between the kills, so all ten deaths fall in one frame; three start a burst
        // and the other seven start none.
        foreach (var m in monsters) m.AutoKill(true);
        Assert.Equal(3, ShootBulletsOnDeath.currentBullets);
        _f.Step(4);
        Assert.Equal(0, ShootBulletsOnDeath.currentBullets);
        // With the count back at zero after four steps, one more death takes it to 1, which shows
        // the cap limits concurrent bursts and not the total.
        _f.Spawn(new Vector2(4, -4)).AutoKill(true);
        Assert.Equal(1, ShootBulletsOnDeath.currentBullets);
        Assert.Equal(0, e.numOfBullets - 4);
    }

    [Fact]
    public void Every_fourth_thunder_is_strengthened_and_refills_ammo_and_the_cycle_starts_again()
    {
        var thunder = ThunderGenerator.SharedInstance!;
        var e = Effect<ExtraDamageEveryNthThunder>(c =>
        {
            c.activationThreshold = 4;
            c.damageBonus = 1f;
            c.addAmmoCount = 2;
        });
        var ammo = _player.ammo!;
        // Emptying the magazine first means that whatever is in it at the end came from the
        // effect's refills.
        ammo.UseAmmo(ammo.amount);
        var m = _f.Spawn(new Vector2(3, 0));
        var bonus = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            thunder.GenerateAt(m.GameObject, 1);
            // The bonus is read after each strike, so it shows what the next strike will get.
            bonus.Add(thunder.damageMod.MultiplierBonus);
        }
        // With a threshold of 4 the bonus appears after strikes 3 and 7, is in force for strikes 4
        // and 8, and is gone once those have landed. Two strengthened strikes at 2 rounds each
        // leave 4 in the magazine, and the counter ends at 0, ready for a new cycle.
        Assert.Equal(new[] { 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f }, bonus);
        Assert.Equal(4, ammo.amount);
        Assert.Equal(0, e.counter);
    }

    [Fact]
    public void A_single_projectile_without_inaccuracy_flies_straight_along_the_aim()
    {
        _f.Spawn(new Vector2(6, 0));
        var e = Effect<ProjectileOnShoot>(c =>
        {
            c.projectileTemplate = PrefabCatalog.Get(EffectTemplates.ElectroOrb);
            c.numProjectiles = 1;
            c.inaccuracy = 0f;
            c.speed = 5f;
            c.shotsPerAttack = 1;
        });
        var pool = _f.Pooler.PoolMap.poolDic[EffectTemplates.ElectroOrb];
        var aim = Vector2.Normalize(_player.ShootDir);
        e.Shot();
        var orb = Assert.Single(pool.ActiveList).GetComponent<Projectile>()!;
        // With no inaccuracy the velocity is the unit aim times the speed of 5, compared to three
        // decimals.
        Assert.Equal(aim.X * 5f, orb.vector.X, 3);
        Assert.Equal(aim.Y * 5f, orb.vector.Y, 3);
    }

    [Fact]
    public void The_range_boost_stops_as_soon_as_the_contact_ends()
    {
        var boost = Effect<DamageBoostInRange>(c => c.damageBoost = 1f);
        var m = _f.Spawn(new Vector2(3, 0));
        // Enter and Exit are called directly in place of a physics contact, and no step follows
        // Exit, so the boost has to end at once.
        boost.Enter(m);
        m.HPChange(-10);
        // A boost of 1 adds the full damage again: a hit of 10 takes 20, from 100 to 80. After
        // Exit the same hit takes only 10, down to 70.
        Assert.Equal(80, m.HP);
        boost.Exit(m);
        m.HPChange(-10);
        Assert.Equal(70, m.HP);
        Assert.Empty(boost.InRange);
    }

    /// <summary>
    /// The threshold is inclusive. A monster brought from 100 to 10 sits exactly at the 0.1 share
    /// and dies, while one at 11 survives.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void A_player_bullet_kills_outright_at_the_threshold_share(int hp, bool killed)
    {
        Effect<AutoKillBelowHP>(c => c.autoKillPercent = 0.1f);
        var m = _f.Spawn(new Vector2(3, 0));
        m.HPChange(-(100 - hp));
        NotificationCenter.instance.PostNotification(Projectile.ImpactEvent, PlayerBullet(), m.GameObject);
        Assert.Equal(killed, m.isDead);
    }

    [Fact]
    public void A_summon_cooldown_stops_shortening_at_two_tenths_of_a_second()
    {
        var summon = new GameObject("Imp");
        summon.Transform.SetParent(_player.Transform, false);
        var s = summon.AddComponent<FakeShootingSummon>();
        s.attackCooldown = 0.3f;
        var timer = new GameObject("Timer").AddComponent<Lanternfall.Game.Run.GameTimer>();
        // The limit is set out of reach so that the run cannot end while the test moves the timer
        // by hand.
        timer.timeLimit = float.MaxValue;
        Effect<BuffSummonAttackSpeedOverTime>(c =>
        {
            c.SummonTypeID = "Imp";
            c.attackSpeedBuff = 0.5f;
            c.secondsPerBuff = 1f;
        });
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Each pass moves the clock just over the one second a buff needs, so every iteration
            // makes another buff due.
            timer.timer += 1.01f;
            _f.Step();
            seen.Add(MathF.Round(s.attackCooldown, 3));
        }
        // The first buff already brings 0.3 down to the floor of 0.2, and the next two must leave
        // it there.
        Assert.Equal(new[] { 0.2f, 0.2f, 0.2f }, seen);
    }

    [Fact]
    public void On_hit_statuses_take_player_bullets_only_where_the_table_says_so()
    {
        // A chance of 1 takes randomness out, so only the kind of sender decides whether a status
        // is applied.
        Effect<BurnOnHit>(c => { c.chanceToHit = 1f; c.burnDamge = 3; });
        Effect<CurseOnHit>(c => c.chanceToHit = 1f);
        var m = _f.Spawn(new Vector2(3, 0));
        // The sender is the test object and not a player bullet. Curse accepts such a hit but burn
        // does not, and IsBurning reports that as -1; the real bullet posted afterwards gives an
        // index of zero or more.
        NotificationCenter.instance.PostNotification(Projectile.ImpactEvent, this, m.GameObject);
        Assert.Equal(-1, BurnSystem.SharedInstance!.IsBurning(m.GameObject));
        Assert.True(CurseSystem.Instance!.IsCursed(m.GameObject));
        NotificationCenter.instance.PostNotification(Projectile.ImpactEvent, PlayerBullet(), m.GameObject);
        Assert.True(BurnSystem.SharedInstance.IsBurning(m.GameObject) >= 0);
    }

    [Fact]
    public void Only_monsters_that_die_frozen_shatter()
    {
        var shatter = Effect<IceShatterOnDeath>(c =>
        {
            c.shatterTemplate = PrefabCatalog.Get(EffectTemplates.IceShatter);
            c.shatterPercentDamage = 0.5f;
        });
        // A delegate and not a stored number, so each call counts the active shards afresh.
        var pool = () => _f.Pooler.GetPoolActiveCount(EffectTemplates.IceShatter);
        _f.Spawn(new Vector2(3, 0)).AutoKill(true);
        Assert.Equal(0, pool());
        var frozen = _f.Spawn(new Vector2(3, 0));
        FreezeSystem.SharedInstance!.Freeze(frozen.GameObject, 3f);
        // The neighbour arrives after the unfrozen death, so the damage it takes can only come
        // from the frozen monster's shatter.
        var neighbour = _f.Spawn(new Vector2(3.5f, 0));
        frozen.AutoKill(true);
        Assert.Equal(1, pool());
        _f.Step(2);
        // A share of 0.5 takes 50 from the neighbour's 100.
        Assert.Equal(50, neighbour.HP);
        // The setup never touched onlyFrozen, so this pins its default to true.
        Assert.True(shatter.onlyFrozen);
    }

    [Fact]
    public void A_frost_nova_freezes_the_monsters_around_the_player_once()
    {
        var e = Effect<ProjectileOnShoot>(c =>
        {
            c.projectileTemplate = PrefabCatalog.Get(EffectTemplates.FrostNova);
            c.speed = 0f;
            c.shotsPerAttack = 1;
            c.setToGunDamage = true;
            c.percentOfGunDamage = 0.5f;
        });
        // The first two stand about 1.2 and 1.1 units from the origin, inside the nova, and the
        // third at 6 is well outside.
        var near = _f.Spawn(new Vector2(1.2f, 0));
        var other = _f.Spawn(new Vector2(-1f, 0.5f));
        var far = _f.Spawn(new Vector2(6f, 0));
        // Twice: the second nova comes from the pool and must reach as many as the first.
        for (int round = 0; round < 2; round++)
        {
            e.Shot();
            _f.Step(3);
        }
        var freeze = FreezeSystem.SharedInstance!;
        Assert.True(freeze.IsFrozen(near.GameObject));
        Assert.True(freeze.IsFrozen(other.GameObject));
        Assert.False(freeze.IsFrozen(far.GameObject));
        Assert.True(near.HP < 100);
        int hp = near.HP;
        _f.Step(5);
        // Five more steps without a shot must cost no health, so a nova does not go on hurting
        // what it has already hit.
        Assert.Equal(hp, near.HP);
    }

    [Fact]
    public void Bolts_left_on_the_field_come_back_through_the_crowd_on_reload()
    {
        var behind = Effect<ShootBulletsBehind>(c =>
        {
            c.bulletOPTag = EffectTemplates.RetrievableBolt;
            c.numOfBullets = 1;
            c.spread = 0f;
        });
        Effect<ArrowRetrieveOnReload>(c => c.retrieveArrowTemplate = PrefabCatalog.Get(EffectTemplates.ReturnArrow));
        behind.Shot();
        Seconds(1.5f);
        var point = Assert.Single(ArrowRetrievalPoint.Points);
        var where = point.Transform.Position2D;
        // The monster is placed only after the bolt has come to rest, half way between the origin
        // and the retrieval point, so the outgoing bolt cannot account for its damage.
        var inTheWay = _f.Spawn(where * 0.5f);
        _player.ammo!.Reload();
        // The points are used up by the reload call itself, before any step; the returning arrows
        // then need time to fly and go back to their pool.
        Assert.Empty(ArrowRetrievalPoint.Points);
        Seconds(1.5f);
        Assert.True(inTheWay.HP < 100);
        Assert.Equal(0, _f.Pooler.GetPoolActiveCount(EffectTemplates.ReturnArrow));
    }

    [Theory]
    [InlineData("IceShatter", true)]
    [InlineData("NoSuchShard", false)]
    public void An_effect_field_takes_a_template_by_its_catalogue_name_and_a_missing_one_is_an_error(string name, bool found)
    {
        using var log = new Lanternfall.Game.Tests.Core.LogCapture();
        var data = new EffectComponentData { type = nameof(IceShatterOnDeath) };
        // The value has to be a JSON string, hence the added quotes, and Clone makes the element
        // independent of its JsonDocument.
        data.fields["shatterTemplate"] = System.Text.Json.JsonDocument.Parse($"\"{name}\"").RootElement.Clone();
        var template = new EffectTemplate { name = "Shards", components = { data } };
        var go = template.Instantiate(_player.Transform, Vector3.Zero);
        var shatter = go.GetComponent<IceShatterOnDeath>()!;
        Assert.Equal(found, shatter.shatterTemplate is not null);
        // An unknown name leaves the field null and logs an error containing that name, while a
        // known one must log no such error.
        Assert.Equal(found, !log.Errors.Any(e => e.Contains(name)));
    }

    [Fact]
    public void Every_affix_of_a_boss_template_shows_its_badge()
    {
        var boss = MonsterTemplates.Roster.First(m => m.boss);
        var go = MonsterTemplates.Create(boss).Instantiate(Vector3.Zero, 0f, null);
        var affix = go.GetComponent<Affix>()!;
        foreach (var a in Enum.GetValues<EnumAffix>()) affix.AddAffixe(a);
        var icons = affix.iconParent!;
        // Each added affix must produce one child under the icon parent, so the count equals the
        // number of enum values.
        Assert.Equal(Enum.GetValues<EnumAffix>().Length, icons.ChildCount);
        for (int i = 0; i < icons.ChildCount; i++)
            Assert.NotNull(icons.GetChild(i).GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!.Sprite);
        // Counting distinct icons catches two affixes that share a picture, which the null check
        // above would let through.
        Assert.Equal(Enum.GetValues<EnumAffix>().Length, affix.AffixeConfig.Select(c => c.icon).Distinct().Count());
    }
}

/// <summary>
/// The least a summon needs for the cooldown test: its type ID matches the one the effect looks
/// for, and attackCooldown is a plain property that the effect can shorten and the test can read.
/// </summary>
internal sealed class FakeShootingSummon : Component, IShootingSummon
{
    public string SummonTypeID => "Imp";
    public bool targetMouse { get; set; }
    public int numProjectiles { get; set; }
    public float attackCooldown { get; set; }
    public int baseDamage { get; set; }
    public ShooterBuff appliedBuff { get; } = new();
}
