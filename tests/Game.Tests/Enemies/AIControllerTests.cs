/*
 * Runs monsters under an AIController frame by frame and checks the velocities, facing, timers and
 * membership that result. The constructor builds a host, a player and the controller; Monster then
 * instantiates a configured monster, and Frames advances the host by sixtieths of a second. A
 * monster joins the controller on the frame after it is enabled and is steered on every third
 * frame, so tests advance in multiples of three. With acceleration 10, one steering step changes
 * velocity by 10 × 3/60 = 0.5, the unit behind most expected numbers. Except where a MoveSystem2D
 * is added, velocities build up while positions stay where the test put them.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Tests.Enemies;

public sealed class AIControllerTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    private readonly AIController _controller;
    private readonly Transform _player;

    /// <summary>
    /// The player stays at the origin unless a test moves it, so a monster placed at +x is expected
    /// to accelerate toward −x.
    /// </summary>
    public AIControllerTests()
    {
        _player = new GameObject("Player").Transform;
        _controller = new GameObject("AI").AddComponent<AIController>();
        _controller.followTransform = _player;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaves the monster untouched and just records each use, so a test can count uses and check
    /// the target handed over.
    /// </summary>
    private sealed class CountingSpecial : AISpecial
    {
        public readonly List<float> UsedAt = new();
        public Transform? LastTarget;

        public override void Use(AIComponent ai, Transform target)
        {
            UsedAt.Add((float)Time.ElapsedTime);
            LastTarget = target;
        }
    }

    /// <summary>
    /// Default cap 100 is far above what a few steps of 0.5 can reach, so it does not interfere
    /// unless a test lowers it. The setup callback runs last while the prefab is built and can
    /// therefore override the values set before it.
    /// </summary>
    private static AIComponent Monster(Vector2 at, float acc = 10f, float maxSpeed = 100f, string layer = "Monster", Action<AIComponent>? setup = null)
    {
        var prefab = new Prefab("monster", go =>
        {
            go.Layer = Layers.NameToLayer(layer);
            go.Transform.Position = new Vector3(at, 0f);
            go.AddComponent<MoveComponent2D>();
            var ai = go.AddComponent<AIComponent>();
            ai.baseAcceleration = acc;
            ai.baseMaxMoveSpeed = maxSpeed;
            setup?.Invoke(ai);
        });
        var inst = EngineObject.Instantiate(prefab, new Vector3(at, 0f));
        return inst.GetComponent<AIComponent>()!;
    }

    private void Frames(int n) => _host.RunFrames(n, Frame);

    [Fact]
    public void Creation_copies_base_speeds_and_sets_one_contact_damage()
    {
        var ai = Monster(new Vector2(5, 0), acc: 7f, maxSpeed: 3f);
        Assert.Equal(7f, ai.acceleration);
        Assert.Equal(3f, ai.maxMoveSpeed);
        Assert.Equal(1, ai.damageToPlayer);
        // A squared distance is never negative, so −1 is a range that no distance can fall within.
        Assert.Equal(-1f, ai.specialRangeSqr);
        Assert.Equal(1f, ai.specialCooldownMultiplier);
        Assert.Equal(0.4f, _controller.flockDistance);
    }

    [Fact]
    public void Steers_every_third_frame_with_the_time_of_the_three_frames()
    {
        var ai = Monster(new Vector2(10, 0));
        var move = ai.moveComponent!;
        // Frame 1 lets the monster join, frame 2 must leave the velocity at zero, and frame 3 is
        // the first steering step. Frames 4 and 5 repeat the wait, and frame 6 steers again.
        Frames(1);
        Assert.Equal(1, _controller.aiCout);
        Frames(1);
        Assert.Equal(Vector2.Zero, move.vector);
        Frames(1);
        // 3 × 1/60 s of acceleration 10 toward the player at −x.
        Assert.Equal(-0.5f, move.vector.X, 4);
        Assert.Equal(0f, move.vector.Y);
        Frames(2);
        Assert.Equal(-0.5f, move.vector.X, 4);
        Frames(1);
        Assert.Equal(-1f, move.vector.X, 4);
    }

    [Fact]
    public void Chase_speed_is_capped_along_the_chase_direction_but_not_across_it()
    {
        var ai = Monster(new Vector2(100, 0), maxSpeed: 1.2f);
        var move = ai.moveComponent!;
        Frames(1);
        // 7 is already far above the cap of 1.2. If the cap looked at the whole speed, chasing
        // would never start; if it clamped the vector, the knockback would be lost.
        move.vector = new Vector2(0f, 7f);   // a knockback across the chase direction
        Frames(3 * 6);
        // 0.5 per step until the component along −x reaches 1.2: 0.5, 1.0, 1.5 and then no more.
        Assert.Equal(-1.5f, move.vector.X, 3);
        Assert.Equal(7f, move.vector.Y, 4);
    }

    [Fact]
    public void Repel_accelerates_away_from_the_player_without_turning()
    {
        // The escape direction is (−3, 4) / 5 = (−0.6, 0.8), so a speed of 1 gives exactly these
        // components. Two steps reach it, and the other two must add nothing.
        var ai = Monster(new Vector2(-3, 4), maxSpeed: 0.6f);
        var scale = ai.Transform.LocalScale;
        _controller.playerRepel = true;
        Frames(3 * 4);
        var v = ai.moveComponent!.vector;
        Assert.Equal(1f, v.Length(), 3);      // 0.5 + 0.5, then the cap of 0.6 along the escape line stops it
        Assert.Equal(-0.6f, v.X, 3);
        Assert.Equal(0.8f, v.Y, 3);
        Assert.Equal(scale, ai.Transform.LocalScale);
    }

    [Theory]
    [InlineData(-5f, 0f, -1f)]
    [InlineData(5f, 0f, 1f)]
    public void Chasing_mirrors_toward_the_player(float px, float py, float scaleX)
    {
        var ai = Monster(Vector2.Zero);
        _player.Position = new Vector3(px, py, 0);
        Frames(3);
        // The whole scale is written, not just the sign of x: z ends up as 0, so the expected
        // vector has to spell it out.
        Assert.Equal(new Vector3(scaleX, 1f, 0f), ai.Transform.LocalScale);
    }

    [Fact]
    public void A_mirroring_changed_from_outside_between_steering_frames_is_put_right_at_the_next()
    {
        var ai = Monster(Vector2.Zero);
        _player.Position = new Vector3(-5, 0, 0);
        Frames(3);
        Assert.Equal(new Vector3(-1f, 1f, 0f), ai.Transform.LocalScale);
        // The player has not moved, so a controller that wrote the scale only when its wanted side
        // changed would leave this flip in place.
        ai.Transform.LocalScale = new Vector3(1f, 1f, 0f);
        Frames(3);
        Assert.Equal(new Vector3(-1f, 1f, 0f), ai.Transform.LocalScale);
        // Size and z are overwritten too, so a monster's scale cannot be used from outside to
        // enlarge it while it chases.
        ai.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Frames(3);
        Assert.Equal(new Vector3(-1f, 1f, 0f), ai.Transform.LocalScale);
    }

    [Fact]
    public void Straight_above_leaves_the_mirroring_alone_and_turning_monsters_rotate()
    {
        var mirror = Monster(Vector2.Zero);
        // Both monsters stand on the origin; the other layer keeps the turner from separating,
        // which would replace its chase step.
        var turner = Monster(Vector2.Zero, setup: a => a.rotateTowardsPlayer = true, layer: "VisibleInFogMonster");
        mirror.Transform.LocalScale = new Vector3(-1f, 1f, 0f);
        // With no horizontal offset there is no side to face, so the mirrored scale must survive.
        // The turner points at the player: straight up is 90 degrees.
        _player.Position = new Vector3(0, 5, 0);
        Frames(3);
        Assert.Equal(new Vector3(-1f, 1f, 0f), mirror.Transform.LocalScale);
        Assert.Equal(90f, turner.Transform.Rotation, 3);
    }

    [Fact]
    public void Two_overlapping_monsters_push_apart_for_two_steps_then_chase_again()
    {
        // The player is far up the y axis, so chasing shows almost entirely in Y and pushing
        // entirely in X, which lets the two be told apart.
        _player.Position = new Vector3(0, 100, 0);
        var a = Monster(new Vector2(-0.1f, 0));
        var b = Monster(new Vector2(0.1f, 0));
        Frames(3);
        // Step 1: away from the neighbour (speed check passes at rest).
        Assert.Equal(-0.5f, a.moveComponent!.vector.X, 4);
        Assert.Equal(0.5f, b.moveComponent!.vector.X, 4);
        Assert.Same(b.Transform, a.lastClosest);
        Frames(3);
        // Step 2: again away, unconditionally, and the neighbour is forgotten.
        Assert.Equal(-1f, a.moveComponent.vector.X, 4);
        Assert.Equal(1f, b.moveComponent.vector.X, 4);
        Assert.Null(a.lastClosest);
        Frames(3);
        // Still overlapping (nothing moves them here), so the cycle starts over.
        Assert.Equal(-1.5f, a.moveComponent.vector.X, 4);

        // Moved apart: the pending second push still happens, then it chases again.
        a.Transform.Position = new Vector3(-5, 0, 0);
        Frames(3);
        Assert.Equal(-2f, a.moveComponent.vector.X, 3);
        Assert.Null(a.lastClosest);
        // Y is noted after the last push. The following chase step from (−5, 0) toward (0, 100)
        // adds 0.5 × 0.9988 to it, hence the comparison to 2 decimals.
        float y = a.moveComponent.vector.Y;
        Frames(3);
        Assert.Null(a.lastClosest);
        Assert.Equal(y + 0.5f, a.moveComponent.vector.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_second_push_is_away_from_where_the_neighbour_is_at_that_step(bool released)
    {
        _player.Position = new Vector3(0, 100, 0);
        var a = Monster(new Vector2(-0.1f, 0));
        var b = Monster(new Vector2(0.1f, 0));
        Frames(3);
        Assert.Equal(-0.5f, a.moveComponent!.vector.X, 4);
        // The neighbour goes over to the other side (taken back by its pool first, or still in play).
        if (released) b.GameObject.SetActive(false);
        // The monster at −0.1 now has the neighbour on its left, so the second push is +0.5 and
        // cancels the first −0.5. A direction remembered from the first step would give −1
        // instead. This holds whether or not the neighbour was deactivated.
        b.Transform.Position = new Vector3(-3f, 0, 0);
        Frames(3);
        Assert.Equal(0f, a.moveComponent.vector.X, 4);
        Assert.Null(a.lastClosest);
    }

    [Theory]
    [InlineData("VisibleInFogMonster", false, false)]
    [InlineData("Monster", true, false)]
    [InlineData("Monster", false, true)]
    public void Only_monsters_on_the_monster_layer_that_flock_separate(string layer, bool ignoreFlock, bool separates)
    {
        _player.Position = new Vector3(0, 100, 0);
        // The ignoreFlock flag is set on the observed monster alone; its neighbour still flocks.
        var a = Monster(new Vector2(-0.1f, 0), layer: layer, setup: m => m.ignoreFlock = ignoreFlock);
        Monster(new Vector2(0.1f, 0), layer: layer);
        Frames(3);
        Assert.Equal(separates, a.lastClosest is not null);
        // A monster that does not separate chases from (−0.1, 0) toward (0, 100), which adds about
        // 0.0005 in X. Two decimals let that pass as 0.
        Assert.Equal(separates ? -0.5f : 0f, a.moveComponent!.vector.X, 2);
    }

    [Fact]
    public void Monsters_farther_apart_than_the_flock_reach_do_not_separate()
    {
        _player.Position = new Vector3(0, 100, 0);
        // The reach is the flock distance plus the neighbour's body radius; the extra 0.05 puts
        // the pair just outside it.
        float gap = 0.4f + AIComponent.DefaultBodyRadius + 0.05f;
        var a = Monster(new Vector2(0, 0));
        Monster(new Vector2(gap, 0));
        Frames(3);
        Assert.Null(a.lastClosest);
    }

    [Fact]
    public void Of_several_overlapping_neighbours_the_nearest_is_the_one_pushed_away_from()
    {
        _player.Position = new Vector3(0, 100, 0);
        var a = Monster(Vector2.Zero);
        // Registered first, so met first by any walk in list order; the nearer one is registered last.
        Monster(new Vector2(0.5f, 0));
        Monster(new Vector2(0, -0.5f));
        // The four monsters are within reach of each other, and each neighbour of the first would
        // push it in a different direction: −x, +y or +x. A pure +0.5 in X shows that the nearest
        // alone counts and that pushes are not averaged.
        var near = Monster(new Vector2(-0.2f, 0));
        Frames(3);
        Assert.Same(near.Transform, a.lastClosest);
        Assert.Equal(0.5f, a.moveComponent!.vector.X, 4);
        Assert.Equal(0f, a.moveComponent.vector.Y, 4);
    }

    [Fact]
    public void Monsters_on_the_very_same_point_part_in_different_directions()
    {
        _player.Position = new Vector3(0, 100, 0);
        var a = Monster(new Vector2(3, 3));
        var b = Monster(new Vector2(3, 3));
        Frames(3);
        var va = a.moveComponent!.vector;
        var vb = b.moveComponent!.vector;
        // Coinciding positions give no direction to normalize. The length checks rule out a zero
        // or NaN push, and the dot product demands an angle of more than about 8 degrees between
        // the two.
        Assert.Equal(0.5f, va.Length(), 3);
        Assert.Equal(0.5f, vb.Length(), 3);
        Assert.True(Vector2.Dot(va, vb) < 0.99f * va.Length() * vb.Length(), $"{va} and {vb} point the same way");
    }

    /// <summary>
    /// Deactivates another monster in the middle of the controller's pass, so the list being walked
    /// loses a member that a later monster may have as its neighbour.
    /// </summary>
    private sealed class ReleasingSpecial : AISpecial
    {
        public GameObject? Victim;

        public override void Use(AIComponent ai, Transform target) => Victim?.SetActive(false);
    }

    [Fact]
    public void A_neighbour_released_by_a_special_earlier_in_the_same_pass_is_skipped_safely()
    {
        var special = new ReleasingSpecial();
        // Created first so that it is steered before the other two. At distance 1 it is inside its
        // range of 5 (25 is the square), so its special fires on the first step.
        Monster(new Vector2(1, 0), setup: m =>
        {
            m.specialSO = special;
            m.specialRangeSqr = 25f;
            m.specialCooldown = 10f;
        });
        var b = Monster(new Vector2(20f, 0));
        var c = Monster(new Vector2(20.1f, 0));
        special.Victim = b.GameObject;
        Frames(3);
        Assert.False(b.IsInit);
        // The released neighbour must not be kept for a second push. Chasing would have given −0.5
        // here, so the positive sign below proves a separation step.
        Assert.Null(c.lastClosest);
        // It still pushed away from where the neighbour stood, as a separation step.
        Assert.Equal(0.5f, c.moveComponent!.vector.X, 4);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.25f)]
    public void The_separation_factor_scales_both_pushes(float separation, float firstPush)
    {
        _player.Position = new Vector3(0, 100, 0);
        var a = Monster(new Vector2(-0.1f, 0), setup: m => m.separation = separation);
        Monster(new Vector2(0.1f, 0));
        Frames(3);
        // The factor multiplies the usual step of 0.5: with separation 2 the pushes are 1 each,
        // giving −1 after the first step and −2 after the second.
        Assert.Equal(-firstPush, a.moveComponent!.vector.X, 4);
        Frames(3);
        Assert.Equal(-2f * firstPush, a.moveComponent.vector.X, 4);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.9f, true)]
    public void A_large_body_sees_a_neighbour_within_its_own_flock_radius(float flockRadius, bool separates)
    {
        _player.Position = new Vector3(0, 100, 0);
        // 1.1 apart: beyond the default reach of 0.4 + the neighbour's 0.25, inside 0.9 + 0.25.
        var big = Monster(Vector2.Zero, setup: m => m.flockRadius = flockRadius);
        Monster(new Vector2(1.1f, 0));
        Frames(3);
        Assert.Equal(separates, big.lastClosest is not null);
    }

    [Fact]
    public void A_range_special_fires_on_entering_range_holds_until_its_cooldown_and_fires_again_only_if_still_in_range()
    {
        var special = new CountingSpecial();
        var ai = Monster(new Vector2(10, 0), setup: m =>
        {
            m.specialSO = special;
            m.specialRangeSqr = 25f;
            m.specialCooldown = 0.5f;
        });
        // Two steps at distance 10 stay outside the range of 5, so the monster just chases and
        // builds up a velocity to compare against later.
        Frames(6);
        Assert.Empty(special.UsedAt);
        var chaseSpeed = ai.moveComponent!.vector;

        // 4.9² = 24.01 lies just under the squared range of 25.
        ai.Transform.Position = new Vector3(4.9f, 0, 0);
        Frames(3);
        Assert.Single(special.UsedAt);
        Assert.Same(_player, special.LastTarget);
        // The step that uses the special sets the timer to the full cooldown and already takes its
        // own 0.05 off.
        Assert.Equal(0.5f - 0.05f, ai.specialTimer, 4);

        // In special mode there is no steering: the velocity stays as it was.
        Frames(3 * 8);
        Assert.Single(special.UsedAt);
        Assert.Equal(chaseSpeed, ai.moveComponent.vector);
        Frames(3 * 2);
        Assert.Equal(2, special.UsedAt.Count);

        // Out of range once the timer has run down: chasing again, no third use.
        ai.Transform.Position = new Vector3(20, 0, 0);
        // Ten steps last 0.5 s, enough to use up the second cooldown with steps left over for
        // chasing, so X falls below the earlier chase speed.
        Frames(3 * 10);
        Assert.Equal(2, special.UsedAt.Count);
        Assert.True(ai.moveComponent.vector.X < chaseSpeed.X);
    }

    [Fact]
    public void A_frozen_monster_neither_steers_nor_counts_down_its_special()
    {
        var ai = Monster(new Vector2(10, 0), setup: m =>
        {
            m.specialSO = new CountingSpecial();
            m.specialCooldown = 1f;
        });
        // The monster joins first; the timer is set afterwards because enabling resets it to 0.
        Frames(1);
        ai.specialTimer = 0.3f;
        ai.frozen = true;
        Frames(30);
        Assert.Equal(0.3f, ai.specialTimer);
        Assert.Equal(Vector2.Zero, ai.moveComponent!.vector);
        ai.frozen = false;
        // Any three consecutive frames contain one steering step, so the timer loses exactly one
        // 0.05 whatever frame the thaw falls on.
        Frames(3);
        Assert.Equal(0.25f, ai.specialTimer, 4);
    }

    [Fact]
    public void A_monster_joins_a_frame_after_it_is_enabled_and_leaves_when_disabled_restarting_its_special_timer()
    {
        var ai = Monster(new Vector2(10, 0));
        Assert.Equal(0, _controller.aiCout);
        Frames(1);
        Assert.True(ai.IsInit);
        Assert.Equal(1, _controller.aiCout);
        ai.specialTimer = 2f;
        ai.GameObject.SetActive(false);
        // Leaving takes effect at once, whereas joining waits for the next frame. The timer
        // restarts as soon as the monster is enabled, before it has joined.
        Assert.False(ai.IsInit);
        Assert.Equal(0, _controller.aiCout);
        ai.GameObject.SetActive(true);
        Assert.Equal(0f, ai.specialTimer);
        Frames(1);
        Assert.Equal(1, _controller.aiCout);
    }

    [Fact]
    public void Thousands_of_monsters_register_steer_and_leave_without_losing_track()
    {
        var monsters = new List<AIComponent>();
        // A grid 50 wide with 0.3 between neighbours, well inside the flock reach, so the
        // neighbour search is under full load. Each monster must end with some velocity, be it
        // from a push or from chasing.
        for (int i = 0; i < 2000; i++) monsters.Add(Monster(new Vector2(i % 50, i / 50) * 0.3f + new Vector2(5, 5)));
        Frames(3);
        Assert.Equal(2000, _controller.aiCout);
        Assert.All(monsters, m => Assert.NotEqual(Vector2.Zero, m.moveComponent!.vector));
        for (int i = 0; i < monsters.Count; i += 2) monsters[i].GameObject.SetActive(false);
        Assert.Equal(1000, _controller.aiCout);
        Frames(3);
        Assert.Equal(1000, _controller.aiCout);
        // Dereferencing each entry also fails on a null, so this proves that the gaps left by the
        // departed were removed from the list.
        Assert.All(_controller.aiComponents, a => Assert.True(a!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Values_set_on_a_monster_reach_its_steering_after_the_list_is_squeezed_and_survive_leaving_and_joining()
    {
        _player.Position = new Vector3(0, -100, 0);
        var monsters = new List<AIComponent>();
        // A spacing of 2 is beyond the flock reach, so the monsters only chase, straight down
        // toward the player.
        for (int i = 0; i < 400; i++) monsters.Add(Monster(new Vector2(0, i * 2f)));
        Frames(3);
        // Most leave: the next steering frame squeezes the holes out and moves the survivors' data.
        var kept = new List<AIComponent>();
        for (int i = 0; i < monsters.Count; i++)
            if (i % 10 == 3) kept.Add(monsters[i]);
            else monsters[i].GameObject.SetActive(false);
        Frames(3);
        Assert.Equal(kept.Count, _controller.aiCout);
        // One in ten of 400 stays, which makes 40. The list itself must have shrunk to that size,
        // not just the counter, so the survivors now sit at new positions.
        Assert.Equal(kept.Count, _controller.aiComponents.Count);

        var frozen = kept[5];
        var slow = kept[17];
        frozen.frozen = true;
        slow.maxMoveSpeed = 0.1f;
        // The frozen monster has taken two steps by now, so its velocity is not zero. Keeping it
        // while the others restart from zero makes an accidental steering step visible.
        var frozenVelocity = frozen.moveComponent!.vector;
        foreach (var m in kept) m.moveComponent!.vector = Vector2.Zero;
        frozen.moveComponent.vector = frozenVelocity;
        Frames(3 * 3);
        Assert.Equal(frozenVelocity, frozen.moveComponent.vector);
        // Capped along the chase: one step of 0.5 reaches past 0.1, so no second one.
        Assert.Equal(-0.5f, slow.moveComponent!.vector.Y, 3);
        // An ordinary survivor takes all three steps: 3 × −0.5 = −1.5.
        Assert.Equal(-1.5f, kept[0].moveComponent!.vector.Y, 3);

        slow.GameObject.SetActive(false);
        // Values must be readable and writable while the monster is out of the controller, and
        // joining must carry them in rather than copy the base speed of 100 again.
        Assert.Equal(0.1f, slow.maxMoveSpeed);
        slow.separation = 3f;
        slow.GameObject.SetActive(true);
        Frames(1);
        Assert.True(slow.IsInit);
        Assert.Equal(0.1f, slow.maxMoveSpeed);
        Assert.Equal(3f, slow.separation);
        Assert.True(frozen.frozen);
    }

    [Fact]
    public void A_mover_switched_off_and_on_alone_is_still_the_one_steered_when_another_mover_took_its_old_place()
    {
        // With a move system present, movers hold places that change as they leave and join. The
        // controller must keep steering the monster's own mover, not whichever one holds its
        // former place.
        new GameObject("MoveSystem").AddComponent<MoveSystem2D>();
        var ai = Monster(new Vector2(10, 0));
        var move = ai.moveComponent!;
        Frames(3);
        Assert.Equal(-0.5f, move.vector.X, 4);
        move.Enabled = false;
        // Created while the monster's mover is off, so that it joins first and takes the vacated
        // place.
        var other = new GameObject("shot").AddComponent<MoveComponent2D>();
        Frames(1);
        move.Enabled = true;
        // Joins at the late update of frame 5; steered at frame 6.
        Frames(2);
        Assert.True(move.IsInit && other.IsInit);
        // This is one fresh step from zero; a velocity kept from before the mover was switched off
        // would make it −1. The other mover must not have received the push.
        Assert.Equal(-0.5f, move.vector.X, 4);
        Assert.Equal(Vector2.Zero, other.vector);
    }

    [Fact]
    public void A_monster_still_live_when_a_new_controller_appears_joins_the_new_one()
    {
        var ai = Monster(new Vector2(10, 0));
        Frames(1);
        var next = new GameObject("AI 2").AddComponent<AIController>();
        // The follow target belongs to each controller, so the new one needs its own before it
        // steers.
        next.followTransform = _player;
        Assert.Same(next, AIController.SharedInstance);
        // One frame is enough for the monster to move over; the old count of 0 shows that it is
        // not steered by both.
        Frames(1);
        Assert.Equal(1, next.aiCout);
        Assert.Equal(0, _controller.aiCout);
    }

    [Fact]
    public void HomeTowardsPlayer_accelerates_toward_the_player_every_step_without_a_cap()
    {
        var go = new GameObject("gem");
        go.Transform.Position = new Vector3(0, -4, 0);
        var move = go.AddComponent<MoveComponent2D>();
        var home = go.AddComponent<HomeTowardsPlayer>();
        home.moveComponent = move;
        home.acceleration = 50f;
        // Each host step lasts one fixed time step. Ten of them at acceleration 50 give 10, so
        // nothing held the speed back; the object starts straight below the player, which keeps X
        // at 0.
        for (int i = 0; i < 10; i++) _host.Step(Time.FixedDeltaTime);
        Assert.Equal(0f, move.vector.X, 4);
        Assert.Equal(10f, move.vector.Y, 3);
    }
}
