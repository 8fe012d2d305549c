/*
 * Drives summons by hand or over simulated time and checks their timing, damage and effect on
 * bullets. Each test gets a fresh player from PlayerFixture, raises that player's SummonDamage or
 * SummonAttackSpeed stat where scaling matters, and builds the summon from bare components, mostly
 * through the Under and Shooter helpers. Long cooldowns keep automatic attacks out of tests that
 * call Attack or Shoot themselves. Results are read from the fixture's recorded posts, the pools
 * and the monsters' HP.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups.Summons;
using Lanternfall.Game.Player;
using Lanternfall.Game.Tests.Player;

namespace Lanternfall.Game.Tests.Summons;

/// <summary>The allies' cadence, their scaling by the two summon stats, and what each kind does to bullets and
/// monsters.</summary>
public sealed class SummonTests : IDisposable
{
    /// <summary>
    /// Counts its attacks and reports whichever outcome the test picks, so the cadence can be
    /// checked without targets or bullets.
    /// </summary>
    private sealed class CountingSummon : AttackingSummon
    {
        public int Attacks;
        public bool Succeeds = true;

        public override bool Attack()
        {
            Attacks++;
            return Succeeds;
        }
    }

    private readonly PlayerFixture _f = new();
    private readonly PlayerController _player;

    /// <summary>
    /// The layers are set up before the player exists, and the step gives the player a frame before
    /// summons are added.
    /// </summary>
    public SummonTests()
    {
        SummonTemplates.SetUpLayers();
        _player = _f.CreatePlayer(maxHP: 5);
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Parents the object to the player before adding the component, so the summon finds itself
    /// under the player when it wakes. Fields are set by the caller afterwards, once it is already
    /// awake.
    /// </summary>
    private T Under<T>(string name, Vector2 at = default) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_player.Transform, false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The period is the cooldown divided by 1 + bonus: a bonus of 1 gives 0.5 s, while 9 would
    /// give 0.1 s and is held at 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 0.5f, true)]
    [InlineData(9f, 0.2f, true)]
    [InlineData(1f, 0.5f, false)]
    public void An_attacker_keeps_its_cooldown_shortened_by_attack_speed_but_never_below_a_fifth_of_a_second(float bonus, float period, bool succeeds)
    {
        _player.stats[StatType.SummonAttackSpeed].AddMultiplierBonus(bonus);
        var s = Under<CountingSummon>("counter");
        s.attackCooldown = 1f;
        s.Succeeds = succeeds;
        // The extra hundredth lets an attack due right at 4 s still happen. The range then allows
        // one fewer for rounding and the first wait: 19 or 20 attacks at 0.2 s.
        _f.Host.RunSeconds(4.01f, 0.01f);
        // A failed attack (no target) uses its cooldown up as well.
        Assert.InRange(s.Attacks, (int)(4f / period) - 1, (int)(4f / period));
    }

    /// <summary>
    /// Builds a shooter with a muzzle of its own. The 100 s cooldown leaves the firing to the
    /// test's own Attack calls.
    /// </summary>
    private ShootingSummon Shooter(int projectiles)
    {
        var s = Under<ShootingSummon>("shooter");
        s.bullet = PrefabCatalog.Get(SummonTemplates.ImpBolt);
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(s.Transform, false);
        s.shooter = muzzle.AddComponent<Game.Player.Shooter>();
        s.numProjectiles = projectiles;
        s.baseDamage = 10;
        s.attackCooldown = 100f;
        _f.Step();
        return s;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_shooter_fires_its_projectiles_at_a_monster_in_reach_and_nothing_without_one(int projectiles)
    {
        var s = Shooter(projectiles);
        // With nobody in reach the attack must report failure and post no shot.
        Assert.False(s.Attack());
        Assert.Equal(0, _f.Count(Game.Player.Shooter.BulletShotEvent));

        _f.Spawn(new Vector2(-4f, 1f));
        _player.stats[StatType.SummonDamage].AddMultiplierBonus(0.5f);
        Assert.True(s.Attack());
        var shots = _f.Posts.Where(p => p.Name == Game.Player.Shooter.BulletShotEvent).Select(p => (Projectile)p.Args!).ToList();
        Assert.Equal(projectiles, shots.Count);
        // 10 base damage raised by the 50% bonus.
        Assert.All(shots, b => Assert.Equal(15f, b.damage));
        // Faces its target: the monster is to the left.
        Assert.Equal(-1f, s.Transform.LocalScale.X);
        if (projectiles == 3)
        {
            // A 30° fan laid out by the muzzle: −15°, −5°, +5° around the aim.
            var angles = shots.Select(Angle).OrderBy(a => a).ToArray();
            Assert.Equal(10f, angles[1] - angles[0], 1);
            Assert.Equal(10f, angles[2] - angles[1], 1);
        }
    }

    /// <summary>
    /// Flight direction in degrees, from -180 to 180. A caller whose bullets may cross that seam
    /// has to shift the values itself.
    /// </summary>
    private static float Angle(Projectile b) => MathF.Atan2(b.vector.Y, b.vector.X) * 180f / MathF.PI;

    /// <summary>
    /// Takes a bullet from the gun's pool with known damage and size, away from the player, so
    /// changes made by the field can be read off directly.
    /// </summary>
    private Projectile PlayerBullet(float damage, float size)
    {
        var recipe = new ProjectileRecipe { objectPoolTag = "RevolverBullet", damage = damage, projectileSpeed = 1f, size = size };
        return ProjectileFactory.SharedInstance!.SpawnProjectile(recipe, Vector2.UnitX, new Vector3(3f, 3f, 0f), 1f, false)!;
    }

    /// <summary>
    /// With overall at 2, one bounce becomes 2, damage 10 becomes 20 and burn damage is 6 even when
    /// burning is off. A size of 3 stops at 5 instead of reaching 6.
    /// </summary>
    [Theory]
    [InlineData(2f, 1, true, 1f, 2, 6, 2f, 20f)]
    [InlineData(2f, 1, false, 3f, 2, 6, 5f, 20f)]
    [InlineData(1f, 0, false, 1f, 0, 3, 1.5f, 13f)]
    public void A_field_strengthens_a_bullet_flying_through_it(float overall, int bounces, bool burn, float size, int expectBounce, int expectBurn, float expectSize, float expectDamage)
    {
        var field = Under<BulletEnhanceSummon>("field");
        field.overallMultiplier = overall;
        field.additionalBounces = bounces;
        field.addBurn = burn;
        // With a neutral overall multiplier, the field's own size and damage multipliers are
        // tested alone: 1 × 1.5 and 10 × 1.3.
        if (overall == 1f)
        {
            field.sizeMultiplier = 1.5f;
            field.damageMultiplier = 1.3f;
        }
        var b = PlayerBullet(10f, size);
        field.OnProjectile(b);
        Assert.Equal(expectBounce, b.bounce);
        Assert.Equal(burn, b.IsBurn);
        Assert.Equal(expectBurn, b.BurnDameage);
        Assert.Equal(expectSize, b.size, 3);
        Assert.Equal(expectDamage, b.damage, 3);
    }

    [Fact]
    public void A_shooting_buff_reaches_pooled_imps_away_from_the_player_and_those_that_appear_later_without_stacking()
    {
        // Gives a new powerup on each call, so two calls act as two separate levels.
        Lanternfall.Game.Powerups.ShooterSummonBuffPowerup Buff() => new() { SummonTypeID = "Imp", targetMouse = true, projectileMod = 2, modifyCooldown = true, cooldownMultiplier = 2f };
        ShootingSummon Imp(string name)
        {
            // Made as a pool makes copies: set up while inactive, then switched on.
            var go = new GameObject(name);
            go.SetActive(false);
            var imp = go.AddComponent<ShootingSummon>();
            imp.SummonTypeID = "Imp";
            imp.attackCooldown = 1f;
            go.SetActive(true);
            return imp;
        }
        var free = Imp("free imp");
        var resting = Imp("resting imp");
        // An active summon of another kind, there to show that the buff goes by SummonTypeID.
        var other = new GameObject("dragon").AddComponent<ShootingSummon>();
        other.SummonTypeID = "Dragon";
        _f.Step();
        // Switched off only after a step, so it has lived once before the buff and is asleep when
        // the buff is applied.
        resting.GameObject.SetActive(false);

        Buff().ApplyAndNotify(_player.GameObject);
        // One projectile plus 2 makes 3, and a cooldown multiplier of 2 halves the 1 s cooldown.
        Assert.Equal((true, 3, 0.5f), (free.targetMouse, free.numProjectiles, free.attackCooldown));
        Assert.Equal((false, 1, 1f), (other.targetMouse, other.numProjectiles, other.attackCooldown));
        Assert.Equal(1, resting.numProjectiles);

        // Back from the pool: it takes the buff once, and a second life adds nothing.
        resting.GameObject.SetActive(true);
        _f.Step();
        // Off and on again is a second life; a buff applied on each waking would give 5
        // projectiles here.
        resting.GameObject.SetActive(false);
        resting.GameObject.SetActive(true);
        Assert.Equal((true, 3, 0.5f), (resting.targetMouse, resting.numProjectiles, resting.attackCooldown));
        var later = Imp("later imp");
        _f.Step();
        Assert.Equal((3, 0.5f), (later.numProjectiles, later.attackCooldown));

        // A second level adds only its own share, to every imp once.
        Buff().ApplyAndNotify(_player.GameObject);
        // 1 + 2 + 2 for each imp, whether it was awake, pooled or not yet made at the first level.
        Assert.Equal(new[] { 5, 5, 5 }, new[] { free, resting, later }.Select(i => i.numProjectiles));

        // A new battle clears the buffs; a pooled imp reappearing gives them back.
        Lanternfall.Game.Core.Seams.SummonRoster.ClearBuffs();
        // Clearing the roster is followed by switching the imp off and on, and it is on that
        // reappearance that the base values must be back.
        free.GameObject.SetActive(false);
        free.GameObject.SetActive(true);
        Assert.Equal((false, 1, 1f), (free.targetMouse, free.numProjectiles, free.attackCooldown));
    }

    [Fact]
    public void A_glyph_bursts_into_a_ring_of_weak_half_sized_gun_bullets()
    {
        var glyph = new GameObject("Glyph").AddComponent<BulletGlyph>();
        glyph.numOfBullets = 8;
        // Keeps the glyph's own timer from firing, so the ring comes from the single Shoot call
        // below.
        glyph.timeToActivate = 100f;
        _player.stats[StatType.SummonDamage].AddMultiplierBonus(1f);
        _f.Step();
        int before = _f.Pooler.GetPoolActiveCount("RevolverBullet");
        glyph.Shoot();
        var pool = _f.Pooler.PoolMap.poolDic["RevolverBullet"];
        // Leaves out bullets that were already flying; this relies on new ones being added at the
        // end of the active list.
        var bullets = pool.ActiveList.Skip(Math.Max(0, before)).Select(g => g.GetComponent<Projectile>()!).ToList();
        Assert.Equal(8, bullets.Count);
        // A tenth of the summon-scaled gun damage (bullets carry whole damage).
        Assert.All(bullets, b => Assert.Equal((int)(_player.gun!.damage * 2f * 0.1f), (int)b.damage));
        Assert.All(bullets, b => Assert.Equal(0.5f, b.size, 3));
        var angles = bullets.Select(b => (Angle(b) + 360f) % 360f).OrderBy(a => a).ToArray();
        // Eight bullets share 360°, so neighbours are 45° apart.
        for (int i = 1; i < angles.Length; i++) Assert.Equal(45f, angles[i] - angles[i - 1], 1);

        // Their hits are the glyph's (summon damage), until the pool hands the bullet to the gun again.
        Assert.True(SummonStats.IsSummonSource("Glyph"));
        Assert.All(bullets, b => Assert.Equal("Glyph", b.harm!.SourceName));
        var first = bullets[0];
        // Releasing and switching on again plays the bullet's next life, in which the glyph's name
        // must not linger as the source of the damage.
        _f.Pooler.Release(first.GameObject);
        first.GameObject.SetActive(true);
        Assert.Equal("RevolverBullet", first.harm!.SourceName);
    }

    [Fact]
    public void An_orbital_weapon_turns_faster_with_attack_speed_and_hurts_what_it_touches_rounding_up()
    {
        var go = new GameObject("MoonOrb");
        go.Transform.SetParent(_player.Transform, false);
        go.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        SummonTemplates.Body(go, 0.4f);
        var orbit = go.AddComponent<Orbital>();
        orbit.radius = 2f;
        var weapon = go.AddComponent<OrbitalWeapon>();
        weapon.orbital = orbit;
        weapon.baseRotationSpeed = 100f;
        weapon.Damage = 10;
        _f.Step();
        Assert.Equal(100f, orbit.rotationSpeed, 3);
        _player.stats[StatType.SummonAttackSpeed].AddMultiplierBonus(0.5f);
        // Read without a step in between, so the orbit must follow the stat as soon as it changes.
        Assert.Equal(150f, orbit.rotationSpeed, 3);

        _player.stats[StatType.SummonDamage].AddMultiplierBonus(0.25f);
        var monster = _f.Spawn(new Vector2(0f, 2f));
        // A quarter turn brings the orb onto the monster.
        _f.Host.RunSeconds(0.8f, 0.01f);
        // 10 × 1.25 is 12.5, rounded up to 13, and taken once for the single pass.
        Assert.Equal(100 - 13, monster.HP);
        Assert.Equal(2f, Vector2.Distance(go.Transform.Position2D, _player.Transform.Position2D), 2);
    }

    [Fact]
    public void An_egg_hatches_its_summon_once_its_time_has_come()
    {
        SummonEgg e = null!;
        GameObject inside = null!, shell = null!;
        // Built as a template is, so the egg's fields are set before it wakes.
        new Prefab("Egg", go =>
        {
            inside = new GameObject("Inside");
            inside.Transform.SetParent(go.Transform, false);
            var summon = inside.AddComponent<CountingSummon>();
            shell = new GameObject("Shell");
            shell.Transform.SetParent(go.Transform, false);
            e = go.AddComponent<SummonEgg>();
            e.summon = summon;
            e.shell = shell;
            e.secondsToHatch = 1f;
        }).Instantiate(Vector3.Zero, 0f, null);
        _f.Step();
        // The egg puts its summon to sleep on waking, although the object was built active.
        Assert.False(inside.ActiveSelf);
        _f.Host.RunSeconds(1.2f, 0.02f);
        // The 1 s wait is over but the flashes are not, so the summon must still be asleep.
        Assert.False(inside.ActiveSelf);
        // Three flashes 0.2 s apart, then the summon wakes and the shell goes.
        _f.Host.RunSeconds(0.7f, 0.02f);
        Assert.True(inside.ActiveSelf);
        Assert.False(shell.ActiveSelf);
        Assert.True(e.isHatchSuccess);
    }
}
