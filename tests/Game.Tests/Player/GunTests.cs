/*
 * Runs the gun and its magazine on the headless host of PlayerFixture and compares shots, angles
 * and derived numbers with hand-worked values. Several tests build a lone gun with BareGun from a
 * Data record, change its stats or hold its trigger, and then advance the host frame by frame. The
 * tests about muzzles and the magazine build a whole player instead, because rounds are kept by
 * the player's ammo object. Shots are counted through OnShoot or through the posted
 * BulletShotEvent. xUnit makes a new instance of the class for each test, so no gun, pool or stat
 * carries over.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Tests.Player;

/// <summary>The gun's timer, volleys and derived numbers, and the magazine.</summary>
public sealed class GunTests : IDisposable
{
    private readonly PlayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static GunData Data(float cooldown = 0.5f, int projectiles = 1, float spread = 0, int maxAmmo = 10, bool summon = false) => new()
    {
        name = "TestGun",
        model = "RevolverModel",
        bullet = "RevolverBullet",
        shotCooldown = cooldown,
        numOfProjectiles = projectiles,
        spread = spread,
        maxAmmo = maxAmmo,
        damage = 10,
        projectileSpeed = 10,
        isSummonGun = summon,
    };

    /// <summary>A bare gun with its model, no player: it fires along the model's facing.</summary>
    private Gun BareGun(GunData data)
    {
        // The fixture's constructor adds no projectile factory, so this helper supplies one before
        // the gun can fire.
        new GameObject("Factory").AddComponent<ProjectileFactory>();
        var gun = new GameObject("Gun").AddComponent<Gun>();
        gun.LoadGun(data);
        return gun;
    }

    [Fact]
    public void A_half_second_cooldown_at_three_tenths_frames_fires_at_0_09_18_and_24()
    {
        var gun = BareGun(Data(cooldown: 0.5f));
        int shots = 0;
        gun.OnShoot += () => shots++;
        gun.StartShooting();
        var fired = new List<int>();
        var timers = new List<float>();
        for (int frame = 0; frame < 9; frame++)
        {
            int before = shots;
            _f.Host.Step(0.3);
            if (shots > before) fired.Add(frame);
            // Rounding to four places removes the float residue that repeated steps of 0.3 leave
            // behind, so the list can be compared exactly.
            timers.Add(MathF.Round(gun._shotTimer, 4));
        }
        Assert.Equal(new[] { 0, 3, 6, 8 }, fired); // 0, 0.9, 1.8, 2.4 s
        // A frame that fires adds the cooldown to the timer and a frame that does not fire takes
        // off 0.3. The overshoot is kept, not reset to zero: -0.1 + 0.5 = 0.4 at frame 3 and -0.2
        // + 0.5 = 0.3 at frame 6. That is why the last gap is two frames and not three.
        Assert.Equal(new[] { 0.5f, 0.2f, -0.1f, 0.4f, 0.1f, -0.2f, 0.3f, 0f, 0.5f }, timers);
    }

    [Fact]
    public void The_timer_keeps_running_down_while_not_shooting()
    {
        var gun = BareGun(Data(cooldown: 0.5f));
        gun.StartShooting();
        _f.Host.Step(0.1);
        gun.StopShooting();
        Assert.False(gun.shotReady);
        // 30 frames of 0.02 s are 0.6 s, which is more than the whole 0.5 s cooldown, so the gun
        // must be ready although the trigger is up.
        _f.Host.RunFrames(30, 0.02);
        Assert.True(gun.shotReady);
    }

    /// <summary>
    /// With 3 bullets over 30 degrees the fan starts at -15 and steps by 30 / 3 = 10, giving -15,
    /// -5 and 5, so it does not reach +15. A single bullet is a case of its own: it flies at 0 and
    /// not at -15.
    /// </summary>
    [Theory]
    [InlineData(1, 30f, new[] { 0f })]
    [InlineData(3, 30f, new[] { -15f, -5f, 5f })]
    [InlineData(2, 20f, new[] { -10f, 0f })]
    [InlineData(4, 0f, new[] { 0f, 0f, 0f, 0f })]
    public void A_volley_fans_from_minus_half_the_spread_in_steps_of_spread_over_count(int count, float spread, float[] angles)
    {
        var gun = BareGun(Data(projectiles: count, spread: spread));
        var shot = new List<float>();
        _f.Observe(Shooter.BulletShotEvent, (_, e) =>
        {
            // The angle comes from the projectile's own flight vector at the moment it is posted.
            // The bare gun faces along +X, so 0 degrees means straight ahead.
            var v = ((Projectile)e!).vector;
            shot.Add(MathF.Round(MathF.Atan2(v.Y, v.X) * 180f / MathF.PI, 3));
        });
        gun.StartShooting();
        _f.Host.Step(0.02);
        Assert.Equal(angles, shot);
    }

    [Fact]
    public void Stats_reshape_every_number_and_clamp_counts()
    {
        var gun = BareGun(Data(maxAmmo: 1));
        gun.gunData!.bounce = 1;
        gun.gunData.piercing = 2;
        gun.stats[StatType.MaxAmmo].AddMultiplierBonus(-0.3f);
        Assert.Equal(1, gun.maxAmmo); // 0.7 rounds
        // Multiplier bonuses add to 1, so the bounce is 1 × (1 - 1.5) = -0.5 and is held at 0.
        // Piercing is 2 + 1 = 3, damage 10 × 1.5 = 15 and size doubles to 2.
        gun.stats[StatType.Bounce].AddMultiplierBonus(-1.5f);
        gun.stats[StatType.Piercing].AddFlatBonus(1);
        gun.stats[StatType.BulletDamage].AddMultiplierBonus(0.5f);
        gun.stats[StatType.ProjectileSize].AddMultiplierBonus(1f);
        var r = gun.GetProjectileRecipe();
        Assert.Equal((0, 3, 15f, 2f), (r.bounce, r.piercing, r.damage, r.size));
        Assert.Equal("RevolverBullet", r.objectPoolTag);
        // Fire rate divides the cooldown: 0.5 / (1 + 1) = 0.25 s.
        gun.stats[StatType.FireRate].AddMultiplierBonus(1f);
        Assert.Equal(0.25f, gun.shotCooldown, 4);
    }

    [Fact]
    public void A_summon_gun_takes_summon_damage_and_fires_faster_with_summon_attack_speed()
    {
        var gun = BareGun(Data(cooldown: 0.4f, summon: true));
        gun.stats[StatType.SummonDamage].AddMultiplierBonus(1f);
        Assert.Equal(20f, gun.GetProjectileRecipe().damage);
        gun.stats[StatType.SummonAttackSpeed].AddMultiplierBonus(1f);
        int shots = 0;
        gun.OnShoot += () => shots++;
        gun.StartShooting();
        // Doubled attack speed turns 0.4 s into 0.2 s, so the shots fall at 0, 0.2, 0.4, 0.6 and
        // 0.8 s.
        _f.Host.RunFrames(50, 0.02); // 1 s: every 0.2 s instead of every 0.4 s
        Assert.Equal(5, shots);
    }

    [Fact]
    public void Two_muzzles_fire_one_projectile_each_and_cost_a_round_each()
    {
        var pc = _f.CreatePlayer("DualSMGsData");
        _f.Step(2);
        Assert.Equal(2, pc.gun!.shooters.Count);
        int before = pc.ammo!.amount;
        pc.gun.StartShooting();
        _f.Step(1);
        Assert.Equal(2, _f.Count(Shooter.BulletShotEvent));
        Assert.Equal(before - 2, pc.ammo.amount);
    }

    [Fact]
    public void A_model_without_muzzles_or_animators_is_reported_and_fires_nothing()
    {
        PrefabCatalog.Register("EmptyModel", _ => { });
        // The capture has to be open before BareGun runs, because the errors are logged while the
        // gun loads its model.
        using var log = new Core.LogCapture();
        var data = Data();
        data.model = "EmptyModel";
        var gun = BareGun(data);
        Assert.Contains("EmptyModelis missing an animator.", log.Errors);
        Assert.Contains("EmptyModelis missing an shooter.", log.Errors);
        gun.StartShooting();
        _f.Host.Step(0.02);
        Assert.Equal(0, _f.Count(Shooter.BulletShotEvent));
    }

    [Fact]
    public void The_magazine_clamps_reports_every_change_and_ignores_shots_with_infinite_ammo()
    {
        var pc = _f.CreatePlayer();
        _f.Step(1);
        var ammo = pc.ammo!;
        var changes = new List<int>();
        // The default gun holds 6 rounds. Using 6 reports 0, using one more still reports 0, and
        // gaining 10 stops at 6. The 3 shots under infinite ammo report nothing, and the last 2
        // leave 4.
        ammo.OnAmmoChanged += changes.Add;
        ammo.UseAmmo(6);
        ammo.UseAmmo(1);
        ammo.GainAmmo(10);
        ammo.infiniteAmmo.Flip();
        ammo.UseAmmo(3);
        ammo.infiniteAmmo.UnFlip();
        ammo.UseAmmo(2);
        Assert.Equal(new[] { 0, 0, 6, 4 }, changes);

        int maxChanges = 0;
        ammo.OnMaxAmmoChanged += _ => maxChanges++;
        // The bonus on the player's stats raises the limit from 6 to 10 but leaves the 4 loaded
        // rounds as they are; Reload is what fills the new space.
        pc.stats[StatType.MaxAmmo].AddFlatBonus(4);
        Assert.Equal((1, 4, 10), (maxChanges, ammo.amount, ammo.maxAmmo));
        ammo.Reload();
        Assert.Equal(10, ammo.amount);
    }
}
