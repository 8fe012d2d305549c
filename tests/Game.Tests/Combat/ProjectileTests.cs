/*
 * Tests bullets as the factory makes them from pooled templates: their setup, what a hit costs
 * them, and what they do to monsters. Many tests call CheckTrigger with a chosen point, which runs
 * the physics query and the hit at once without moving anything; those about speed, timing or
 * steering let the fixture step the game. A hit uses up a pierce first, then a bounce, and after
 * that returns the bullet to its pool. Shells, area bullets and homing bullets are checked as
 * variations on this path.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Tests.Core;
using Lanternfall.Game.Tests.Player;

namespace Lanternfall.Game.Tests.Combat;

/// <summary>Bullets from the factory, hitting real colliders through the physics queries.</summary>
public sealed class ProjectileTests : IDisposable
{
    private readonly PlayerFixture _f = new();
    private readonly ProjectileFactory _factory;

    /// <summary>
    /// The shell names its blast by pool tag, so both must be registered here. The blast has its
    /// own damage, radius and short lifetime.
    /// </summary>
    public ProjectileTests()
    {
        _factory = new GameObject("Factory").AddComponent<ProjectileFactory>();
        _f.Pooler.AddObject("TestBullet", BulletTemplate<Projectile>("TestBullet", 0.2f));
        _f.Pooler.AddObject("TestShell", BulletTemplate<ExplosiveProjectile>("TestShell", 0.2f, go =>
            go.GetComponent<ExplosiveProjectile>()!.explosionOPTag = "TestBlast"));
        _f.Pooler.AddObject("TestBlast", new Prefab("TestBlast", go =>
        {
            go.AddComponent<Harmful>();
            go.AddComponent<AreaStrike>().radius = 1f;
            go.AddComponent<TimeToLive>().lifetime = 0.2f;
        }));
        _f.Pooler.AddObject("TestArea", BulletTemplate<MultiProjectile>("TestArea", 1f));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Harmful and Knockback are the two effects a hit sets off. The optional setup runs last, when
    /// all components are there, so it can look up and adjust the projectile itself.
    /// </summary>
    private static Prefab BulletTemplate<T>(string name, float radius, Action<GameObject>? setup = null) where T : Projectile, new()
        => new(name, go =>
        {
            go.Layer = TagLayerUtil.VisibleInFogBulletLayer;
            go.AddComponent<CircleCollider2D>().Radius = radius;
            go.AddComponent<MoveComponent2D>();
            go.AddComponent<Harmful>();
            go.AddComponent<Knockback>();
            go.AddComponent<T>();
            go.AddComponent<TimeToLive>().lifetime = 5f;
            setup?.Invoke(go);
        });

    /// <summary>
    /// The defaults describe a bullet that ends at its first hit, with no pierce or bounce, so a
    /// test names only what matters to it.
    /// </summary>
    private ProjectileRecipe Recipe(string tag = "TestBullet", float damage = 10, float speed = 10, int pierce = 0, int bounce = 0, float size = 1)
        => new() { objectPoolTag = tag, damage = damage, projectileSpeed = speed, piercing = pierce, bounce = bounce, size = size };

    /// <summary>
    /// Assumes that the pool has a bullet to give; a test about a full pool calls the factory
    /// directly, as it then returns null.
    /// </summary>
    private Projectile Spawn(ProjectileRecipe r, Vector2 dir, Vector2 at, float mult = 1f)
        => _factory.SpawnProjectile(r, dir, new Vector3(at, 0), mult, false)!;

    [Fact]
    public void The_factory_sets_speed_facing_counts_and_a_collider_free_hit_radius()
    {
        var p = Spawn(Recipe(speed: 8, pierce: 2, bounce: 1), new Vector2(0, 3), new Vector2(1, 1));
        // Only the direction of (0, 3) counts: it is brought to length 1 and multiplied by the
        // speed of 8.
        Assert.Equal(new Vector2(0, 8), p.vector);
        Assert.Equal(90f, p.Transform.Rotation, 3);
        Assert.Equal((2, 1), (p.piercing, p.bounce));
        Assert.Equal(new Vector2(1, 1), p.Transform.Position2D);
        // The hit radius is taken from the template's collider, which is then switched off: the
        // bullet searches for targets itself and is not found as a collider.
        Assert.Equal(0.2f, p.radiu);
        Assert.False(p.GetComponent<CircleCollider2D>()!.Enabled);
        // The mover calls the projectile back as it moves, which is how hit tests run during
        // stepping.
        Assert.Same(p, p.move!.on_update);
        Assert.Equal(2, p.triggers.Length);
    }

    [Theory]
    [InlineData(7f, 5f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1.5f)]
    public void Size_is_clamped_between_0_and_5(float given, float expected)
    {
        var p = Spawn(Recipe(size: given), Vector2.UnitX, Vector2.Zero);
        Assert.Equal(expected, p.Size);
        Assert.Equal(expected, p.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(0.4f, 1f, 1)]
    [InlineData(3.9f, 1f, 3)]
    [InlineData(10f, 0.25f, 2)]
    [InlineData(0f, 5f, 1)]
    public void Damage_is_at_least_one_and_floored(float damage, float mult, int expected)
    {
        var p = Spawn(Recipe(damage: damage), Vector2.UnitX, Vector2.Zero, mult);
        // Damage times multiplier is floored, then raised to 1 if needed: 10 times 0.25 is 2.5 and
        // gives 2, while 0.4 would floor to 0 and gives 1.
        Assert.Equal(expected, p.harm!.damageAmount);
    }

    [Fact]
    public void Two_pierces_then_a_bounce_then_the_pool()
    {
        var monsters = Enumerable.Range(0, 4).Select(i => _f.Spawn(new Vector2(10 + i * 3, 0))).ToArray();
        var p = Spawn(Recipe(damage: 10, speed: 5, pierce: 2, bounce: 1), Vector2.UnitX, new Vector2(0, 0));
        var impacts = new List<object?>();
        _f.Observe(Projectile.ImpactEvent, (_, e) => impacts.Add(e));

        // The test point is given by hand, so the bullet stays where it was spawned and only its
        // counters and velocity change.
        p.CheckTrigger(monsters[0].Transform.Position2D, 0.2f);
        p.CheckTrigger(monsters[1].Transform.Position2D, 0.2f);
        Assert.Equal((0, 1), (p.piercing, p.bounce));
        // Piercing leaves the velocity alone, and the bounce is untouched while pierces remain.
        Assert.Equal(new Vector2(5, 0), p.vector);

        p.CheckTrigger(monsters[2].Transform.Position2D, 0.2f);
        Assert.Equal(0, p.bounce);
        Assert.True(p.vector.X < 0, "the bounce sends it back");
        Assert.Equal(5f, p.vector.Length(), 3);
        // The turn is within 45 degrees of straight back.
        Assert.True(Vector2.Dot(Vector2.Normalize(p.vector), -Vector2.UnitX) >= MathF.Cos(45.5f * MathF.PI / 180f));
        Assert.True(p.GameObject.ActiveSelf);

        // Nothing is left to spend, so this hit still does its damage and then releases the
        // bullet.
        p.CheckTrigger(monsters[3].Transform.Position2D, 0.2f);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(monsters.Select(m => (object)m.GameObject), impacts);
        Assert.All(monsters, m => Assert.Equal(90, m.HP));
    }

    [Fact]
    public void A_monster_inside_a_slow_piercing_bullet_is_hit_again_every_third_step()
    {
        var m = _f.Spawn(new Vector2(3, 0));
        // Almost no speed keeps the bullet on the monster, 100 pierces outlast the hits, and a
        // damage of 1 makes the lost health equal to the number of hits.
        var p = Spawn(Recipe(damage: 1, speed: 0.01f, pierce: 100), Vector2.UnitX, new Vector2(3, 0));
        _f.Step(31);
        // The mover joins at the first late update, so 30 steps ran: hits at steps 1, 3, 6, …, 30.
        Assert.Equal(11, 100 - m.HP);
    }

    [Fact]
    public void A_fast_bullet_tests_the_path_it_covered_in_one_step()
    {
        var m = _f.Spawn(new Vector2(3, 0));
        // 120 units per second: 2.4 units per step, far more than the monster's width.
        Spawn(Recipe(damage: 7, speed: 120), Vector2.UnitX, new Vector2(1.3f, 0));
        // One step carries the bullet from 1.3 to 3.7, past the monster at 3, so the hit must come
        // from a test along the way. The extra steps allow for the mover joining late and show
        // that there is just one impact.
        _f.Step(4);
        Assert.Equal(93, m.HP);
        Assert.Equal(1, _f.Count(Projectile.ImpactEvent));
    }

    [Fact]
    public void A_zero_size_bullet_makes_one_test_per_step()
    {
        var m = _f.Spawn(new Vector2(2, 0));
        // A hop count of |step| / 0 would never end; the point test still finds the monster it sits in.
        var p = Spawn(Recipe(damage: 7, speed: 0.001f, size: 0), Vector2.UnitX, new Vector2(2, 0));
        _f.Step(3);
        Assert.Equal(93, m.HP);
        // With no pierce or bounce the single hit releases it, which also shows that the step came
        // to an end.
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_kill_is_announced_when_the_damage_could_kill_even_if_the_hit_is_prevented()
    {
        var kills = new List<object?>();
        _f.Observe(Projectile.KillEvent, (_, e) => kills.Add(e));
        var weak = _f.Spawn(new Vector2(5, 0));
        // Health is set around the damage of 10: exactly 10 and 4 count as a possible kill, 11
        // does not.
        weak.HP = 10;
        var shielded = _f.Spawn(new Vector2(10, 0));
        shielded.HP = 4;
        shielded.isInvincible.Flip();
        var tough = _f.Spawn(new Vector2(15, 0));
        tough.HP = 11;

        var p = Spawn(Recipe(damage: 10, pierce: 5), Vector2.UnitX, Vector2.Zero);
        p.CheckTrigger(weak.Transform.Position2D, 0.2f);
        p.CheckTrigger(shielded.Transform.Position2D, 0.2f);
        p.CheckTrigger(tough.Transform.Position2D, 0.2f);

        // The announcement compares damage with the health before the hit, so the invincible
        // monster is listed although it keeps its 4 points.
        Assert.Equal(new object[] { weak.GameObject, shielded.GameObject }, kills);
        Assert.Equal(4, shielded.HP);
        Assert.Equal(1, tough.HP);
    }

    [Theory]
    [InlineData(Projectile.ImpactEvent)]
    [InlineData(Projectile.KillEvent)]
    [InlineData(Health.TweakDamageEvent)]
    [InlineData(Health.DeathEvent)]
    public void A_hit_notification_nobody_heard_reaches_an_observer_added_later(string name)
    {
        // Bullets and monsters remember that nobody listened; an observer added afterwards must still hear the next
        // hit of the same (reused) bullet on the same (reused) monster.
        NotificationCenter.instance.Clear();
        var monster = _f.Spawn(new Vector2(5, 0));
        // With health equal to the damage, a single hit posts an impact, a kill, a damage tweak
        // and a death, so the same scene serves each of the four names.
        monster.HP = 10;
        var bullet = Spawn(Recipe(damage: 10), Vector2.UnitX, Vector2.Zero);
        bullet.CheckTrigger(monster.Transform.Position2D, 0.2f);
        Assert.False(monster.GameObject.ActiveSelf);
        Assert.False(bullet.GameObject.ActiveSelf);

        var heard = new List<object?>();
        _f.Observe(name, (s, _) => heard.Add(s));
        // The Same checks make sure that bullet and monster are the instances from the silent hit;
        // fresh ones would have nothing remembered and prove nothing.
        Assert.Same(monster, _f.Spawn(new Vector2(5, 0)));
        // The pool gave the monster its full health back, so it must be lowered again for the hit
        // to kill.
        monster.HP = 10;
        Assert.Same(bullet, Spawn(Recipe(damage: 10), Vector2.UnitX, Vector2.Zero));
        bullet.CheckTrigger(monster.Transform.Position2D, 0.2f);
        Assert.Single(heard);
        Assert.False(monster.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_monster_without_health_is_logged_and_remembered()
    {
        using var log = new LogCapture();
        var odd = new GameObject("Statue") { Layer = TagLayerUtil.MonsterLayer };
        odd.AddComponent<CircleCollider2D>().Radius = 0.5f;
        odd.Transform.Position = new Vector3(4, 0, 0);
        var p = Spawn(Recipe(), Vector2.UnitX, Vector2.Zero);
        p.CheckTrigger(new Vector2(4, 0), 0.2f);
        p.CheckTrigger(new Vector2(4, 0), 0.2f);
        // Two tests touch the statue but only one error is logged, so the finding is kept after
        // the first.
        Assert.Equal(new[] { "Health == null:Statue" }, log.Errors);
        // Something without health does not count as a hit: a bullet with no pierces would
        // otherwise be gone.
        Assert.True(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_shell_takes_half_its_damage_from_what_it_passes_and_explodes_for_all_of_it()
    {
        var passed = _f.Spawn(new Vector2(3, 0));
        var p = (ExplosiveProjectile)Spawn(Recipe("TestShell", damage: 5, pierce: 1), Vector2.UnitX, Vector2.Zero);
        Assert.Equal(5, p.damage);
        p.CheckTrigger(passed.Transform.Position2D, 0.2f);
        // Half of 5 is taken as a whole 2. The shell itself keeps its full 5 for the explosion.
        Assert.Equal(98, passed.HP);

        var target = _f.Spawn(new Vector2(20, 0));
        var bystander = _f.Spawn(new Vector2(20.8f, 0));
        // Set by hand because the blast appears at the shell's own position, not at the point
        // tested.
        p.Transform.Position = target.Transform.Position;
        p.CheckTrigger(target.Transform.Position2D, 0.2f);
        Assert.False(p.GameObject.ActiveSelf);
        // The final hit does no damage itself; the target is hurt only once the blast has been
        // stepped. Otherwise it would pay twice.
        Assert.Equal(100, target.HP);
        _f.Step(2);
        // The bystander is 0.8 away, inside the blast radius of 1, and takes the full 5. The
        // monster passed earlier at x = 3 is far outside.
        Assert.Equal((95, 95), (target.HP, bystander.HP));
        Assert.Equal(98, passed.HP);
    }

    [Fact]
    public void A_shell_that_runs_out_of_time_still_explodes()
    {
        var m = _f.Spawn(new Vector2(0.5f, 5));
        var p = Spawn(Recipe("TestShell", damage: 8, speed: 0), Vector2.UnitX, new Vector2(0, 5));
        // Ends the bullet through its lifetime component and without any hit. The monster is 0.5
        // away, within reach of the blast.
        p.GetComponent<TimeToLive>()!.Deactivate();
        _f.Step(2);
        Assert.Equal(92, m.HP);
    }

    [Fact]
    public void An_area_bullet_hits_everything_in_its_circle_once_and_nothing_if_its_first_test_is_empty()
    {
        var a = _f.Spawn(new Vector2(0.5f, 0));
        var b = _f.Spawn(new Vector2(-0.5f, 0.3f));
        var area = Spawn(Recipe("TestArea", damage: 3, speed: 0.01f, pierce: 10), Vector2.UnitX, Vector2.Zero);
        _f.Step(10);
        // Both still overlap the circle after ten steps, yet each has lost 3 only once.
        Assert.Equal((97, 97), (a.HP, b.HP));

        var empty = Spawn(Recipe("TestArea", damage: 3, speed: 0.01f, pierce: 10), Vector2.UnitX, new Vector2(-30, 10));
        // Gives the bullet time to make its one test on an empty circle before the monster appears
        // 0.5 from its centre.
        _f.Step(3);
        var arrival = _f.Spawn(new Vector2(-29.5f, 10));
        _f.Step(10);
        Assert.Equal(100, arrival.HP);
        // Neither is released: two hits do not use up ten pierces, and the empty test costs
        // nothing.
        Assert.True(area.GameObject.ActiveSelf && empty.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_homing_bullet_with_no_monster_keeps_its_velocity_and_turns_once_one_appears()
    {
        _f.Pooler.AddObject("TestHoming", BulletTemplate<Projectile>("TestHoming", 0.2f, go => go.AddComponent<HomingProjectile>().acceleration = 50f));
        var p = Spawn(Recipe("TestHoming", speed: 4), Vector2.UnitX, Vector2.Zero);
        _f.Step(10);
        // Exact equality holds because without a target no steering is applied at all.
        Assert.Equal(new Vector2(4, 0), p.vector);
        // Placed straight above the bullet's present position, so the turn shows up in the
        // vertical speed.
        _f.Spawn(new Vector2(p.Transform.Position.X, 10));
        _f.Step(5);
        Assert.True(p.vector.Y > 1f);
    }

    [Fact]
    public void A_bullet_from_a_full_pool_is_skipped()
    {
        _f.Pooler.AddObject("Capped", BulletTemplate<Projectile>("Capped", 0.2f), max: 1);
        Assert.NotNull(_factory.SpawnProjectile(Recipe("Capped"), Vector2.UnitX, Vector3.Zero, 1, false));
        // A maximum of 1 still lets a second bullet out; the refusal comes with the third, and it
        // is a null result, not an exception.
        Assert.NotNull(_factory.SpawnProjectile(Recipe("Capped"), Vector2.UnitX, Vector3.Zero, 1, false));
        Assert.Null(_factory.SpawnProjectile(Recipe("Capped"), Vector2.UnitX, Vector3.Zero, 1, false));
    }

    [Fact]
    public void Time_to_live_releases_after_its_lifetime_of_game_time()
    {
        var p = Spawn(Recipe(speed: 0), Vector2.UnitX, Vector2.Zero);
        p.GetComponent<TimeToLive>()!.lifetime = 0.5f;
        // The countdown began at the template's 5 seconds when the bullet was spawned, so the new
        // lifetime takes effect only through a refresh.
        p.GetComponent<TimeToLive>()!.Refresh();
        _f.Host.RunSeconds(0.4);
        Assert.True(p.GameObject.ActiveSelf);
        // With time stopped, a whole second of running must not count against the 0.1 seconds
        // left.
        Time.TimeScale = 0;
        _f.Host.RunSeconds(1);
        Assert.True(p.GameObject.ActiveSelf);
        Time.TimeScale = 1;
        // Makes 0.55 seconds of game time in total, just past the lifetime of 0.5.
        _f.Host.RunSeconds(0.15);
        Assert.False(p.GameObject.ActiveSelf);
    }
}
