/*
 * Pins down how MoveSystem2D moves registered MoveComponent2D objects: drag, facing, callbacks,
 * joining and leaving. A typical test creates movers with Mover, sets their callbacks, calls
 * Settle so that they register, writes velocities and then steps the host. The order matters: a
 * callback first set after registration is not called, and a mover that has not registered does
 * not move. The system's lists are static, and adding a new system object empties them, which
 * gives each test a clean start. Recorder and PositionRecorder log the callbacks; Recorder can
 * also run an action in the middle of the pass.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Tests.Enemies;

public sealed class MoveSystemTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public MoveSystemTests()
    {
        // Adding the component also empties the static mover lists, so movers left from an earlier
        // test do not count here.
        new GameObject("MoveSystem").AddComponent<MoveSystem2D>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The mover comes back unregistered, which lets a test set its callback and flags before
    /// calling Settle.
    /// </summary>
    private static MoveComponent2D Mover(string name = "mover", float drag = 0f, Vector2 at = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var m = go.AddComponent<MoveComponent2D>();
        m.drag = drag;
        return m;
    }

    // A frame with no time: late updates register the movers, no physics step runs.
    private void Settle() => _host.Step(0);

    /// <summary>
    /// Each step multiplies speed by e to the minus drag times step, so the factors combine to the
    /// same total for any step size. With drag 1.5 and step 0.02, fifty steps take the speed from 5
    /// to 5 * e^-1.5, about 1.116.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.02f)]
    [InlineData(0f, 0.005f)]
    [InlineData(1.5f, 0.02f)]
    [InlineData(1.5f, 0.01f)]
    [InlineData(1.5f, 0.004f)]
    [InlineData(4f, 0.05f)]
    public void Speed_after_one_second_of_steps_is_start_speed_times_e_to_minus_drag_whatever_the_step(float drag, float step)
    {
        // Makes one host step of this length worth about one fixed step. The loop below still
        // counts fixed steps and not calls, since rounding in the accumulated time can shift one.
        Time.FixedDeltaTime = step;
        var m = Mover(drag: drag);
        Settle();
        m.vector = new Vector2(3f, 4f);
        long steps0 = Time.FixedStepCount;
        // Rounded because the float quotient may fall just under a whole number, and a plain cast
        // would then lose a step.
        long target = (long)MathF.Round(1f / step);
        while (Time.FixedStepCount - steps0 < target) _host.Step(step);
        long steps = Time.FixedStepCount - steps0;
        float elapsed = steps * step;
        // The upper bound leaves room for one step too many: at 0.05, 21 steps make 1.05 seconds.
        Assert.InRange(elapsed, 0.99f, 1.06f);

        float expectedSpeed = 5f * MathF.Exp(-drag * elapsed);
        Assert.Equal(expectedSpeed, m.vector.Length(), 3);
        // Direction is kept.
        Assert.Equal(0.6f, m.vector.X / m.vector.Length(), 4);
        // Distance is the discrete sum of the dragged speeds; close to the continuous integral for small steps.
        float continuous = drag == 0 ? 5f * elapsed : 5f * (1 - MathF.Exp(-drag * elapsed)) / drag;
        // The tolerance grows with drag and step because the sum uses speeds already dragged and
        // so falls short of the integral. For drag 1.5 and step 0.02 it is 0.151; without drag
        // only 0.001 remains for rounding.
        Assert.Equal(continuous, m.Transform.Position2D.Length(), drag * step * 5f + 1e-3f);
    }

    [Fact]
    public void Every_velocity_write_keeps_the_previous_one_and_disabling_stops_but_remembers()
    {
        var m = Mover(drag: 1f);
        Settle();
        m.vector = new Vector2(2f, 0f);
        // The first write replaces a velocity of zero, so zero is what is remembered.
        Assert.Equal(Vector2.Zero, m.vectorLastFrame);
        _host.Step(0.02);
        // Drag counts as a write too: the step stores the undragged 2 as the previous velocity and
        // leaves 2 * e^-0.02, about 1.96, as the current one.
        Assert.Equal(new Vector2(2f, 0f), m.vectorLastFrame);
        Assert.Equal(2f * MathF.Exp(-0.02f), m.vector.X, 5);

        var last = m.vector;
        // Disabling writes zero, which moves the dragged velocity into vectorLastFrame, and takes
        // the mover off the list at once, without waiting for a step.
        m.Enabled = false;
        Assert.Equal(Vector2.Zero, m.vector);
        Assert.Equal(last, m.vectorLastFrame);
        Assert.False(m.IsInit);
        Assert.Equal(0, MoveSystem2D.Count);
    }

    /// <summary>
    /// A zero velocity gives the angle 0, so both the old 45 degree rotation and the mirrored Y
    /// scale are reset instead of being kept.
    /// </summary>
    [Fact]
    public void Zero_velocity_stays_zero_and_a_facing_mover_at_rest_turns_to_plus_x_upright()
    {
        var m = Mover();
        m.rotateTowardsMove = true;
        m.Transform.Rotation = 45f;
        m.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        Settle();
        _host.Step(0.02);
        Assert.Equal(Vector2.Zero, m.vector);
        Assert.Equal(Vector2.Zero, m.Transform.Position2D);
        Assert.Equal(0f, m.Transform.Rotation);
        Assert.Equal(Vector3.One, m.Transform.LocalScale);
    }

    /// <summary>
    /// The angle is that of the velocity in degrees, from -180 to 180, and Y is mirrored only when
    /// X is negative. Straight down, (0, -2), has X zero, so it turns to -90 and stays unmirrored.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 45f, 1f)]
    [InlineData(-1f, 0f, 180f, -1f)]
    [InlineData(-1f, -1f, -135f, -1f)]
    [InlineData(0f, -2f, -90f, 1f)]
    public void Facing_follows_the_motion_and_mirrors_vertically_past_the_vertical(float vx, float vy, float degrees, float scaleY)
    {
        var m = Mover();
        m.rotateTowardsMove = true;
        Settle();
        m.vector = new Vector2(vx, vy);
        _host.Step(0.02);
        Assert.Equal(degrees, m.Transform.Rotation, 3);
        Assert.Equal(new Vector3(1f, scaleY, 1f), m.Transform.LocalScale);
    }

    /// <summary>
    /// OnCall runs inside the callback, after the call has been logged, so a test can disable
    /// movers or read positions while the pass is under way.
    /// </summary>
    private sealed class Recorder : IMoveUpdate
    {
        public readonly List<(float dt, Vector2 vec)> Calls = new();
        public Action? OnCall;

        public void UpdateLogic(float dt, Vector2 vec)
        {
            Calls.Add((dt, vec));
            OnCall?.Invoke();
        }
    }

    [Fact]
    public void Callbacks_get_the_step_and_the_dragged_velocity_after_every_mover_has_moved()
    {
        var a = Mover("a", drag: 2f);
        var b = Mover("b", at: new Vector2(10f, 0f));
        var rec = new Recorder();
        a.on_update = rec;
        Vector2 bPosSeen = default;
        // Reads b's position from within a's callback: it already shows 5 * 0.02 = 0.1, so b has
        // moved by the time a is called back.
        rec.OnCall = () => bPosSeen = b.Transform.Position2D;
        Settle();
        a.vector = new Vector2(1f, 0f);
        b.vector = new Vector2(0f, 5f);
        _host.Step(0.02);
        var call = Assert.Single(rec.Calls);
        Assert.Equal(0.02f, call.dt, 6);
        // The callback receives the velocity after drag: 2 * 0.02 = 0.04, so X is e^-0.04, about
        // 0.961, and not the 1 that was written.
        Assert.Equal(MathF.Exp(-0.04f), call.vec.X, 5);
        Assert.Equal(10f, bPosSeen.X);
        Assert.Equal(0.1f, bPosSeen.Y, 5);
    }

    /// <summary>
    /// Implements both interfaces to show which overload wins: the one with the position is called
    /// in place of the plain one, so Plain must stay at zero.
    /// </summary>
    private sealed class PositionRecorder : IMoveUpdate, IMoveUpdateAt
    {
        public readonly List<Vector2> At = new();
        public int Plain;

        public void UpdateLogic(float dt, Vector2 vec) => Plain++;

        public void UpdateLogic(float dt, Vector2 vec, Vector2 position) => At.Add(position);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(30f, 2f, 1f, -2f)]
    [InlineData(0f, 1f, 0f, 0f, true)]
    public void A_callback_that_takes_the_position_gets_the_world_position_after_the_move(float parentRotation, float parentScale, float vx, float vy, bool atRest = false)
    {
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(5, 5, 0);
        holder.Transform.Rotation = parentRotation;
        holder.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        var m = Mover(at: new Vector2(7, 4));
        m.Transform.SetParent(holder.Transform, worldPositionStays: true);
        var rec = new PositionRecorder();
        m.on_update = rec;
        Settle();
        // The offset keeps rows with zero vx and vy in motion: (0, 0) becomes (1, 2), and (1, -2)
        // becomes (2, 0). With atRest nothing is written, which shows that a resting mover is
        // called back as well.
        if (!atRest) m.vector = new Vector2(vx + 1f, vy + 2f);
        _host.Step(0.02);
        // Moved by a physics object between steps: the next step still reports where it is.
        m.Transform.Position = new Vector3(-3, 8, 0);
        _host.Step(0.02);
        Assert.Equal(0, rec.Plain);
        Assert.Equal(2, rec.At.Count);
        // The transform jumped between the steps, so a position remembered from the first step
        // would not match here.
        Assert.Equal(m.Transform.Position2D, rec.At[1]);
    }

    [Fact]
    public void A_mover_released_inside_its_own_callback_does_not_make_the_pass_skip_the_next()
    {
        var movers = new List<MoveComponent2D>();
        var recs = new List<Recorder>();
        for (int i = 0; i < 3; i++)
        {
            var m = Mover("m" + i);
            var r = new Recorder();
            m.on_update = r;
            movers.Add(m);
            recs.Add(r);
        }
        // The middle mover leaves the list while the pass is walking it. If the removal shifted
        // the entries at once, a neighbour could lose its call.
        recs[1].OnCall = () => movers[1].GameObject.SetActive(false);
        Settle();
        _host.Step(0.02);
        Assert.All(recs, r => Assert.Single(r.Calls));
        _host.Step(0.02);
        // The outer two are called in both steps, the middle one only in the step in which it
        // switched itself off.
        Assert.Equal(new[] { 2, 1, 2 }, recs.Select(r => r.Calls.Count));
    }

    [Fact]
    public void A_mover_disabled_during_the_update_pass_is_neither_called_back_nor_stepped_again()
    {
        // Registered first, so walked after the other in the backwards pass.
        var victim = Mover("victim");
        var killer = Mover("killer");
        var victimRec = new Recorder();
        var killerRec = new Recorder();
        victim.on_update = victimRec;
        killer.on_update = killerRec;
        // The killer's callback comes first, so the victim is already disabled when its own turn
        // arrives in the same pass.
        killerRec.OnCall = () => victim.Enabled = false;
        Settle();
        victim.vector = new Vector2(1f, 0f);
        _host.Step(0.02);
        Assert.Single(killerRec.Calls);
        Assert.Empty(victimRec.Calls);
        // Taken after the first step, in which the victim could still move before the callbacks
        // ran; only the second step must leave it in place.
        var pos = victim.Transform.Position2D;
        _host.Step(0.02);
        Assert.Empty(victimRec.Calls);
        Assert.Equal(pos, victim.Transform.Position2D);
    }

    /// <summary>
    /// Registration decides whether a mover takes part in the callback pass. This one registers
    /// without a callback, so a later one goes unheard although the mover itself moves.
    /// </summary>
    [Fact]
    public void A_callback_set_after_registration_is_ignored_until_the_mover_registers_again()
    {
        var m = Mover();
        Settle();
        var rec = new Recorder();
        m.on_update = rec;
        m.vector = new Vector2(1f, 0f);
        _host.Step(0.02);
        Assert.Empty(rec.Calls);
        Assert.True(m.Transform.Position2D.X > 0f);

        // Switching off and on unregisters the mover; Settle then registers it again, this time
        // with the callback in place.
        m.GameObject.SetActive(false);
        m.GameObject.SetActive(true);
        Settle();
        _host.Step(0.02);
        Assert.Single(rec.Calls);
    }

    /// <summary>
    /// Here a callback exists at registration, so the mover is in the callback pass and each later
    /// change counts from the next step. After null is written, the pass must pass over the mover
    /// without failing.
    /// </summary>
    [Fact]
    public void A_callback_changed_while_registered_is_the_one_called_and_a_cleared_one_is_not()
    {
        var m = Mover();
        var first = new Recorder();
        var second = new Recorder();
        m.on_update = first;
        Settle();
        _host.Step(0.02);
        m.on_update = second;
        _host.Step(0.02);
        m.on_update = null;
        _host.Step(0.02);
        Assert.Single(first.Calls);
        Assert.Single(second.Calls);
    }

    [Fact]
    public void Values_written_while_registered_or_not_survive_joining_and_leaving()
    {
        var m = Mover(drag: 0f);
        m.rotateTowardsMove = true;
        m.knockbackImmune = true;
        m.vector = new Vector2(1f, 0f);
        Settle();
        Assert.True(m.IsInit);
        // The velocity was written before registration, and joining must carry it over rather than
        // start from zero.
        Assert.Equal(new Vector2(1f, 0f), m.vector);
        m.drag = 3f;
        m.vector = new Vector2(0f, 2f);
        m.Enabled = false;
        // Values written while registered must be readable after leaving. Only the velocity
        // changes: disabling sets it to zero and keeps (0, 2) as the previous one.
        Assert.Equal((3f, true, true, Vector2.Zero, new Vector2(0f, 2f)), (m.drag, m.rotateTowardsMove, m.knockbackImmune, m.vector, m.vectorLastFrame));
        m.Enabled = true;
        Settle();
        m.vector = new Vector2(0f, 2f);
        _host.Step(0.02);
        // The drag of 3 set before leaving still applies: 3 * 0.02 = 0.06. The facing flag
        // survives too, so upward motion turns the mover to 90 degrees.
        Assert.Equal(2f * MathF.Exp(-0.06f), m.vector.Y, 5);
        Assert.Equal(90f, m.Transform.Rotation, 3);
    }

    [Fact]
    public void After_many_removals_the_remaining_movers_still_move_and_get_their_own_velocity_back()
    {
        var movers = new List<(MoveComponent2D m, Recorder r)>();
        for (int i = 0; i < 200; i++)
        {
            var m = Mover("m" + i);
            var r = new Recorder();
            m.on_update = r;
            movers.Add((m, r));
        }
        Settle();
        // Each velocity equals the mover's index, so an entry mixed up when the lists are squeezed
        // shows as a wrong speed or position.
        for (int i = 0; i < movers.Count; i++) movers[i].m.vector = new Vector2(i, 0f);
        // Enough holes for the lists to be squeezed before the next step.
        for (int i = 0; i < movers.Count; i += 3) movers[i].m.Enabled = false;
        _host.Step(0.02);
        for (int i = 0; i < movers.Count; i++)
        {
            var (m, r) = movers[i];
            if (i % 3 == 0)
            {
                Assert.Empty(r.Calls);
                continue;
            }
            Assert.Equal(i, Assert.Single(r.Calls).vec.X, 4);
            Assert.Equal(0.02f * i, m.Transform.Position2D.X, 4);
        }
        // Indices 0, 3, up to 198 were disabled, which is 67 of 200, so 133 stay. The list must
        // have the same length and no null, meaning that no holes are left.
        Assert.Equal(133, MoveSystem2D.Count);
        Assert.Equal(133, MoveSystem2D.moveComponents.Count);
        Assert.DoesNotContain(null, MoveSystem2D.moveComponents);

        // After the squeeze, changes still reach the right movers: a new callback, a removal, a rejoin.
        var replaced = new Recorder();
        // Mover 199 stood at the end of the lists, so its place moved in the squeeze; the new
        // callback must follow it there.
        movers[199].m.on_update = replaced;
        movers[1].m.Enabled = false;
        movers[0].m.Enabled = true;
        Settle();
        movers[0].m.vector = new Vector2(0f, 5f);
        _host.Step(0.02);
        Assert.Single(replaced.Calls);
        Assert.Single(movers[199].r.Calls);
        Assert.Single(movers[1].r.Calls);
        Assert.Equal(5f, Assert.Single(movers[0].r.Calls).vec.Y, 4);
        Assert.Equal(2, movers[2].r.Calls.Count);
        // Mover 1 left and mover 0 came back, so the count is 133 again.
        Assert.Equal(133, MoveSystem2D.Count);
    }

    [Fact]
    public void An_inactive_mover_is_refused_registration()
    {
        var m = Mover();
        m.GameObject.SetActive(false);
        MoveSystem2D.Register(m);
        Assert.Equal(0, MoveSystem2D.Count);
    }

    [Fact]
    public void A_re_enabled_mover_joins_on_its_first_late_update_and_starts_from_rest()
    {
        var m = Mover();
        Settle();
        m.vector = new Vector2(1f, 0f);
        m.GameObject.SetActive(false);
        m.GameObject.SetActive(true);
        Assert.False(m.IsInit);
        Assert.Equal(Vector2.Zero, m.vector);

        // Written before it registered: the velocity is kept, but nothing moves until the late update has run.
        m.vector = new Vector2(1f, 0f);
        // Movement runs before the late update within a frame, so this step only registers the
        // mover. The next one moves it by 1 * 0.02.
        _host.Step(0.02);
        Assert.True(m.IsInit);
        Assert.Equal(Vector2.Zero, m.Transform.Position2D);
        _host.Step(0.02);
        Assert.Equal(0.02f, m.Transform.Position2D.X, 5);
    }

    [Fact]
    public void A_new_system_object_starts_with_empty_lists()
    {
        var m = Mover();
        Settle();
        Assert.Equal(1, MoveSystem2D.Count);
        // The lists are static, so a second system drops the mover that the first one held. The
        // constructor of this class relies on that reset.
        new GameObject("second system").AddComponent<MoveSystem2D>();
        Assert.Equal(0, MoveSystem2D.Count);
        Assert.Empty(MoveSystem2D.moveComponents);
    }

    /// <summary>
    /// The expected point is (7, 5) plus (1, 2) * 0.02 whatever the parent. Adding the motion in
    /// local space would turn it into (-0.04, 0.02) under the 90 degree parent and double it under
    /// the scale of 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(90f, 1f)]
    [InlineData(0f, 2f)]
    public void A_mover_under_a_parent_moves_by_its_velocity_in_world_space(float parentRotation, float parentScale)
    {
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(5, 5, 0);
        holder.Transform.Rotation = parentRotation;
        holder.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        var m = Mover(at: new Vector2(7, 5));
        m.Transform.SetParent(holder.Transform, worldPositionStays: true);
        Settle();
        m.vector = new Vector2(1f, 2f);
        _host.Step(0.02);
        Assert.Equal(7.02f, m.Transform.Position.X, 4);
        Assert.Equal(5.04f, m.Transform.Position.Y, 4);
    }
}
