/*
 * Runs each monster special in a real host with physics, movement, an object pool and a player
 * transform, then reads the result from pools, velocities, health and child objects. xUnit makes a
 * new instance for each test, so the constructor builds this world afresh and Dispose takes the
 * host down again. A test places a monster from its template, calls Use on a special and lets
 * simulated time pass through Seconds before it checks anything. Waits within one test add up, so
 * changing one of them moves every later check in that test.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Tests.Enemies;

/// <summary>The special attacks on real monster templates in a host with physics, movement and a player target.</summary>
public sealed class SpecialTests : IDisposable
{
    /// <summary>
    /// The test moves this clock through the host instead of waiting in real time, and the fixed
    /// seed makes random picks and offsets repeat from run to run.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 5 });
    private readonly ObjectPooler _pool;
    private readonly Transform _player;

    public SpecialTests()
    {
        GameSetup.RegisterAll();
        NotificationCenter.instance.Clear();
        // This static outlives a test. It stays null here unless the test calls PlayerWithHealth,
        // so in the other tests the player is only a position to aim at.
        Health.PlayerHealth = null;
        _host.AddSystem(new PhysicsSystem2D());
        MonsterTemplates.IgnoreMonsterContacts();
        MonsterAttackTemplates.IgnoreCrowdContacts();
        new GameObject("MoveSystem").AddComponent<MoveSystem2D>();
        // A run timer, so the play clock that times the hit flash advances as in a battle.
        new GameObject("GameTimer").AddComponent<Lanternfall.Game.Run.GameTimer>().timeLimit = float.MaxValue;
        _player = new GameObject("Player").Transform;
        _player.Position = new Vector3(0, 0, 0);
        _pool = ObjectPooler.Create();
        _pool.player = _player;
        _pool.AddObject(MonsterTemplates.DamagePopupKey, MonsterTemplates.DamagePopupTemplate());
        // One frame passes before the test body, so the systems and objects added above have been
        // through a host update when a monster is placed.
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Registers the template in the pool under its own kind name, takes one instance out and
    /// returns its AI. The kind doubles as the pool key, which lets a test release the monster or
    /// count minions by that name.
    /// </summary>
    private AIComponent Place(string kind, Vector2 at)
    {
        var data = MonsterTemplates.Get(kind);
        _pool.AddObject(kind, HordeSpawner.FindTemplate(kind)!);
        var go = _pool.GetPooledObject(kind, new Vector3(at, 0))!;
        go.Transform.Position = new Vector3(at, 0);
        Assert.Equal(data.name, kind);
        return go.GetComponent<AIComponent>()!;
    }

    private void Seconds(double s) => _host.RunSeconds(s);

    /// <summary>
    /// Attacks nothing and only notes the play time of each use, so a test can check both how often
    /// and when a special was called.
    /// </summary>
    private sealed class Recorder : AISpecial
    {
        public readonly List<double> At = new();
        public override void Use(AIComponent ai, Transform target) => At.Add(Time.ElapsedTime);
    }

    [Fact]
    public void A_sequence_of_three_with_a_one_second_delay_uses_them_at_0_1_and_2_seconds()
    {
        var ai = Place("Slime", new Vector2(5, 0));
        var parts = new[] { new Recorder(), new Recorder(), new Recorder() };
        // The uses fall due at 0, 1 and 2 s. The wait of 2.6 s passes the last one with room for
        // frame rounding.
        var seq = new AISequenceSpecial { specialSequence = parts, delayBetweenSpecials = 1f };
        double t0 = Time.ElapsedTime;
        seq.Use(ai, _player);
        Seconds(2.6);
        // Assert.Single fails on a part that was skipped as well as on one used twice, and the
        // start time is subtracted because the constructor has already run a frame.
        var at = parts.Select(p => Assert.Single(p.At) - t0).ToArray();
        Assert.Equal(0, at[0], 2);
        // The later uses can only happen on a frame, so they are compared to one decimal, while
        // the first happens inside Use and is held to two.
        Assert.Equal(1, at[1], 1);
        Assert.Equal(2, at[2], 1);
        // The duration counts a delay after the last part too: 3 parts times 1 s is 3, although
        // the last use is at 2 s.
        Assert.Equal(3f, seq.Duration);
    }

    [Fact]
    public void A_sequence_stops_with_its_monster()
    {
        var ai = Place("Slime", new Vector2(5, 0));
        var late = new Recorder();
        new AISequenceSpecial { specialSequence = new AISpecial[] { new Recorder(), late }, delayBetweenSpecials = 1f }.Use(ai, _player);
        Seconds(0.5);
        // The release comes at 0.5 s, between the first use at 0 and the second due at 1 s. The
        // run then goes on to 2 s, so a sequence that outlived its monster would have reached the
        // late part.
        _pool.Release(ai.GameObject);
        Seconds(1.5);
        Assert.Empty(late.At);
    }

    [Fact]
    public void A_volley_of_three_leaves_in_one_frame_the_first_at_the_player_the_others_zero_or_two_units_off()
    {
        var ai = Place("Cultist", new Vector2(6, 0));
        _player.Position = new Vector3(0, 0, 0);
        new AIShootSpecial { numRepeated = 3, projectileSpeed = 6f }.Use(ai, _player);
        // No time passes between Use and this read, so a volley spread over several frames would
        // show fewer than three bullets.
        var bullets = _pool.PoolMap.poolDic[MonsterAttackTemplates.MonsterBullet].ActiveList.ToList();
        Assert.Equal(3, bullets.Count);
        var from = new Vector2(6, 0);
        var dirs = bullets.Select(b => Vector2.Normalize(b.GetComponent<MoveComponent2D>()!.vector)).ToArray();
        // From (6, 0) to the player at (0, 0) the unit direction is (-1, 0).
        Assert.Equal(-1f, dirs[0].X, 4);
        // The dot product of two unit vectors is 1 only when they point the same way. The offset
        // (-2, -2) seen from (6, 0) gives (-8, -2), or about (-0.970, -0.243) at unit length. The
        // offsets (0, 0) and (-2, 0) give the same direction from here, so the check cannot tell
        // them apart.
        foreach (var d in dirs.Skip(1))
        {
            // The aim point lies on the bullet's line at one of the four offsets (0|-2, 0|-2).
            bool onOffset = new[] { new Vector2(0, 0), new Vector2(-2, 0), new Vector2(0, -2), new Vector2(-2, -2) }
                .Any(o => MathF.Abs(Vector2.Dot(Vector2.Normalize(o - from), d) - 1f) < 1e-4f);
            Assert.True(onOffset, $"bullet direction {d} aims at no offset point");
        }
        Assert.All(bullets, b => Assert.Equal(TagLayerUtil.VisibleInFogMonsterBulletLayer, b.Layer));
    }

    [Fact]
    public void A_suicide_special_of_one_second_flashes_every_fifth_of_a_second_and_dies_after_one_second()
    {
        var ai = Place("Bomber", new Vector2(3, 0));
        var flash = ai.GetComponentInChildren<Lanternfall.Game.UI.Effects.FlashSprite>(includeInactive: true)!;
        var health = ai.GetComponent<Health>()!;
        int deaths = 0;
        // Kept in a variable so that the same delegate can be handed to RemoveObserver at the end.
        Action<object?, object?> onDeath = (_, _) => deaths++;
        NotificationCenter.instance.AddObserver(onDeath, Health.DeathEvent);
        new AISuicideSpecial { timeToActivate = 1f, explosionOPTag = "" }.Use(ai, _player);
        // The first flash belongs to the call itself, before any time has passed.
        Assert.Equal(1, flash.FlashCount);
        // 0.9 s lies between the fifth flash at 0.8 s and the death at 1 s, so the count is
        // settled and the monster still lives.
        Seconds(0.9);
        Assert.Equal(5, flash.FlashCount); // at 0, 0.2, 0.4, 0.6 and 0.8 s
        Assert.False(health.isDead);
        // Now 1.1 s in all, just past the activation time. The death must be announced once and
        // the object switched off.
        Seconds(0.2);
        Assert.True(health.isDead);
        Assert.Equal(1, deaths);
        Assert.False(ai.GameObject.ActiveSelf);
        NotificationCenter.instance.RemoveObserver(onDeath, Health.DeathEvent);
    }

    [Fact]
    public void A_suicide_special_on_a_monster_without_health_only_warns()
    {
        // Built by hand instead of through Place, because the object must carry an AI but no
        // Health. Its name is what the warning is recognised by.
        var go = new GameObject("NoHealth");
        var ai = go.AddComponent<AIComponent>();
        using var log = new Lanternfall.Game.Tests.Core.LogCapture();
        new AISuicideSpecial().Use(ai, _player);
        Assert.Contains(log.Messages, m => m.Text.Contains("AI is missing health component: NoHealth"));
    }

    [Fact]
    public void A_dash_shows_its_warning_bar_full_after_three_quarters_of_a_second_then_runs_at_the_player()
    {
        var ai = Place("Reaper", new Vector2(0, 6));
        var dash = new AIRunAtSpecial { runSpeed = 12f, windupTime = 1.2f };
        dash.Use(ai, _player);
        var warnings = _pool.PoolMap.poolDic[AIRunAtSpecial.WarningPoolKey];
        // Read straight after Use, so the warning must already be out of its pool and be the only
        // one.
        var warn = Assert.Single(warnings.ActiveList).GetComponent<BossRunDirWarn>()!;
        Seconds(0.1);
        Assert.True(warn.ProgressTrans!.Transform.LocalScale.X < warn.ProgressEndLength);
        // Pointing down at the player, 1.8 units out from the monster.
        Assert.Equal(new Vector2(0, 6 - 1.8f), warn.Transform.Position2D, new Vec2Comparer(1e-3f));
        // Now 0.8 s: past the three quarters of a second in which the bar fills, but short of the
        // 1.2 s wind-up, so a full bar and a standing monster must hold together.
        Seconds(0.7);
        Assert.Equal(warn.ProgressEndLength, warn.ProgressTrans.Transform.LocalScale.X, 3);
        Assert.Equal(0f, ai.moveComponent!.vector.Y, 3); // still winding up
        // Now 1.25 s, just after the wind-up ends; the warning must be back in its pool by the
        // time the dash runs.
        Seconds(0.45);
        Assert.Empty(warnings.ActiveList);
        // The player is straight below, so a run speed of 12 points to about (0, -12). The bound
        // of -8 checks the direction and rough speed without pinning the exact value.
        Assert.True(ai.moveComponent.vector.Y < -8f, $"dash velocity {ai.moveComponent.vector}");
        Assert.Equal(0f, ai.moveComponent.vector.X, 3);
    }

    [Fact]
    public void A_monster_killed_during_its_wind_up_never_dashes_and_its_warning_goes()
    {
        var ai = Place("Reaper", new Vector2(0, 6));
        new AIRunAtSpecial { windupTime = 1f }.Use(ai, _player);
        // The kill comes at 0.3 s of a 1 s wind-up and the run goes on to 1.8 s, well after the
        // dash would have begun.
        Seconds(0.3);
        ai.GetComponent<Health>()!.AutoKill(false);
        Seconds(1.5);
        Assert.Empty(_pool.PoolMap.poolDic[AIRunAtSpecial.WarningPoolKey].ActiveList);
        Assert.Equal(Vector2.Zero, ai.moveComponent!.vector);
    }

    [Fact]
    public void Lasers_warn_then_fire_a_sweeping_fan_that_hurts_the_player_and_switch_off()
    {
        var health = PlayerWithHealth(10);
        var ai = Place("Treant", new Vector2(5, 0));
        var lasers = (AILasersSpecial)SpecialCatalog.Get("BossLasers");
        lasers.Use(ai, _player);
        // Both fans are looked up by tag before time passes, and the beam is found although it is
        // still switched off.
        var windup = ai.GetComponentsInChildrenTagged(lasers.windupTag);
        var beam = ai.GetComponentsInChildrenTagged(lasers.laserTag);
        Seconds(0.1);
        Assert.True(windup.ActiveSelf);
        Assert.False(beam.ActiveSelf);
        // The earlier 0.1 s carries this past the end of the wind-up, so the beam is on.
        Seconds(lasers.windupTime);
        Assert.True(beam.ActiveSelf);
        // About the middle of the sweep, when the fan has had time to cross the player.
        Seconds(lasers.duration / 2);
        Assert.True(health.HP < 10, "the fan never touched the player");
        // One and a half durations after the beams came on, so they must be off again.
        Seconds(lasers.duration);
        Assert.False(beam.ActiveSelf);
    }

    [Fact]
    public void A_laser_fires_where_its_warning_pointed_even_after_the_player_has_moved()
    {
        var ai = Place("Treant", new Vector2(5, 0));
        var lasers = (AILasersSpecial)SpecialCatalog.Get("BossLasers");
        lasers.Use(ai, _player);
        var warn = ai.GetComponentsInChildrenTagged(lasers.windupTag).GetComponent<LaserFan>()!;
        var fire = ai.GetComponentsInChildrenTagged(lasers.laserTag).GetComponent<LaserFan>()!;
        Seconds(0.1);
        var shown = warn.ends.Select(e => e.Position2D).ToArray();
        // Seen from the monster at (5, 0) the player moves from 180 degrees to 90 degrees, so a
        // fan that aimed again when firing would differ clearly from its warning.
        _player.Position = new Vector3(5, 8, 0);
        // With the 0.1 s before it this ends 0.05 s after the wind-up. The sweep has then hardly
        // turned, which is why the first beam may be compared with the first warning line.
        Seconds(lasers.windupTime - 0.05);
        Assert.True(fire.GameObject.ActiveSelf);
        Assert.Equal(warn.aimDeg, fire.aimDeg);
        // The sweep starts on the warning lines: the first beam ends where the first warning line ended.
        Assert.True(Vector2.Distance(shown[0], fire.ends[0].Position2D) < 1.5f);
        Assert.Equal(180f, warn.aimDeg, 1);
    }

    [Fact]
    public void A_spawn_special_throws_minions_from_its_points_and_without_a_spawner_only_animates()
    {
        var ai = Place("SlimeElite", new Vector2(4, 4));
        var split = (AISpawnSpecial)SpecialCatalog.Get("EliteSplit");
        // Clamped so that a negative count cannot lower the baseline of the sum below.
        int before = Math.Max(0, _pool.GetPoolActiveCount(split.minionTemplate));
        split.Use(ai, _player);
        // Long enough for every throw, each with its own wind-up. Three points and two throws, for
        // example, would have to add six minions.
        Seconds(split.spawnWinduptime * split.numSpawns + 0.2);
        Assert.Equal(before + split.spawnPoints * split.numSpawns, _pool.GetPoolActiveCount(split.minionTemplate));

        var plain = Place("Ghost", new Vector2(-4, 4));
        int after = _pool.GetPoolActiveCount(split.minionTemplate);
        split.Use(plain.GetComponent<AIComponent>()!, _player);
        Seconds(1);
        Assert.Equal(after, _pool.GetPoolActiveCount(split.minionTemplate));
    }

    [Fact]
    public void A_minion_wave_places_each_minion_at_its_distance_from_the_player_one_by_one()
    {
        var ai = Place("Maw", new Vector2(8, 0));
        _player.Position = new Vector3(1, 1, 0);
        // The first bat comes inside Use and the others at 0.5, 1.0 and 1.5 s, so 1.8 s is enough
        // for all four.
        var wave = new AISpawnMinionNearPlayer { minionTemplate = "Bat", spawnDistanceFromPlayer = 3f, numToSpawn = 4, delayBetweenSpawn = 0.5f };
        wave.Use(ai, _player);
        Assert.Equal(1, _pool.GetPoolActiveCount("Bat"));
        Seconds(1.8);
        var bats = _pool.PoolMap.poolDic["Bat"].ActiveList.ToList();
        Assert.Equal(4, bats.Count);
        // Distances are taken from the player at (1, 1) and not from the world's origin or the
        // monster.
        Assert.All(bats, b => Assert.Equal(3f, Vector2.Distance(b.Transform.Position2D, new Vector2(1, 1)), 0.3f));
    }

    [Fact]
    public void A_random_pick_uses_one_entry_each_time_and_over_many_uses_all_of_them()
    {
        var ai = Place("Slime", new Vector2(5, 0));
        var a = new Recorder();
        var b = new Recorder();
        var pick = new AIPickRandomSpecial { specialPool = new AISpecial[] { a, b } };
        // With an even choice, the chance that 40 picks miss one of two entries is 2 times 0.5 to
        // the 40th, and the fixed seed makes the outcome repeat.
        for (int i = 0; i < 40; i++) pick.Use(ai, _player);
        Assert.Equal(40, a.At.Count + b.At.Count);
        Assert.NotEmpty(a.At);
        Assert.NotEmpty(b.At);
    }

    /// <summary>
    /// Turns the bare player object into something that can be hit: player layer, collider, health
    /// at its maximum and the component that links hits to it. Each call adds a further set of
    /// components, so call it once per test.
    /// </summary>
    private Health PlayerWithHealth(int hp)
    {
        var go = _player.GameObject;
        go.Layer = TagLayerUtil.PlayerLayer;
        var body = go.AddComponent<CircleCollider2D>();
        body.Radius = 0.3f;
        var health = go.AddComponent<Health>();
        health._maxHP = hp;
        health.HP = hp;
        Health.PlayerHealth = health;
        go.AddComponent<PlayerCollider>().health = health;
        return health;
    }
}

internal static class TaggedChildren
{
    /// <summary>
    /// Walks all descendants depth first and returns a game object, not components. The starting
    /// object itself is not tested, inactive children are not filtered out, and when several carry
    /// the tag the last one visited wins. It throws when none does, so callers need no null check.
    /// </summary>
    public static GameObject GetComponentsInChildrenTagged(this Component c, string tag)
    {
        GameObject? found = null;
        void Walk(Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.GameObject.CompareTag(tag)) found = child.GameObject;
                Walk(child);
            }
        }
        Walk(c.Transform);
        return found ?? throw new InvalidOperationException("no child tagged " + tag);
    }
}

/// <summary>
/// Treats two points as equal when they lie within eps of each other, for assertions on positions
/// that carry rounding error.
/// </summary>
internal sealed class Vec2Comparer(float eps) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
    /// <summary>
    /// Points that count as equal must share a hash code, and closeness cannot be hashed, so all of
    /// them get the same one.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
