/*
 * Drives PhaseLoop through two recording loops, one in the Update phase and one in FixedUpdate,
 * and checks when they run, whom they walk and what survives joining, leaving and failure. A test
 * gets its loops from PhaseLoops.Get while a host is alive, joins members, steps the host and
 * compares what Take drains from Probe.Log. That log and RecordingLoop.OnPass are static, so the
 * constructor resets both and Dispose drops the hook before it closes the host.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Core;

public sealed class LoopMember
{
    public string Name = "";
    /// <summary>
    /// Negative while the member is in no loop; Join stores what Add returns, and Leave writes back
    /// what Remove leaves in its ref argument.
    /// </summary>
    public int Handle = -1;
    /// <summary>Called when the walk reaches this member.</summary>
    public Action<LoopMember>? OnWalk;
}

/// <summary>Logs the members it walks (into <see cref="Probe.Log"/>, beside the components' calls).</summary>
public abstract class RecordingLoop : PhaseLoop<LoopMember, int>
{
    /// <summary>
    /// Runs before the walk touches any member, so a hook that throws leaves a pass line in the log
    /// and no names. One field serves both loop types.
    /// </summary>
    public static Action? OnPass;


    /// <summary>
    /// Join only a member whose handle is negative: a second join would overwrite the only copy of
    /// the first handle.
    /// </summary>
    public void Join(LoopMember m, int data = 0) => m.Handle = Add(m, data);

    public void Leave(LoopMember m)
    {
        int handle = m.Handle;
        Remove(m, ref handle);
        m.Handle = handle;
    }

    /// <summary>
    /// Lists owners in slot order and steps over slots without one, so holes left by removals do
    /// not show.
    /// </summary>
    public List<string> Order()
    {
        var names = new List<string>();
        for (int i = 0; i < Length; i++)
            if (At(i).Owner is { } o) names.Add(o.Name);
        return names;
    }

    protected override void Walk()
    {
        Probe.Log.Add($"{GetType().Name}.pass");
        OnPass?.Invoke();
        for (int i = 0; i < Length; i++)
        {
            var e = At(i);
            // Skips holes, and slots whose Pass is not below CurrentPass: a member stamped 7 is
            // passed over in pass 7 and walked in pass 8.
            if (e.Owner is null || e.Pass >= CurrentPass) continue;
            Probe.Log.Add(e.Owner.Name);
            e.Owner.OnWalk?.Invoke(e.Owner);
        }
    }
}

public sealed class UpdateLoop : RecordingLoop
{
    public override Phase Phase => Phase.Update;
}

public sealed class FixedLoop : RecordingLoop
{
    public override Phase Phase => Phase.FixedUpdate;
}

public sealed class PhaseLoopTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a second host; Dispose closes whichever is held
    /// last.
    /// </summary>
    private GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public PhaseLoopTests()
    {
        Probe.Log.Clear();
        RecordingLoop.OnPass = null;
    }

    public void Dispose()
    {
        RecordingLoop.OnPass = null;
        _host.Dispose();
    }

    private static List<string> Take()
    {
        var copy = Probe.Log.ToList();
        Probe.Log.Clear();
        return copy;
    }

    private static LoopMember M(string name) => new() { Name = name };

    [Fact]
    public void A_loop_runs_once_per_pass_of_its_phase_right_after_that_pass_s_components()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        var update = PhaseLoops.Get<UpdateLoop>();
        var fix = PhaseLoops.Get<FixedLoop>();
        update.Join(M("u"));
        fix.Join(M("f"));
        Take();

        _host.Step(0.04); // two physics steps
        // Start comes once, before the first physics step; then each of the two steps runs the
        // component before the loop. UpdateLoop's turn falls between Update and LateUpdate.
        Assert.Equal(new[]
        {
            "a.Start", "a.FixedUpdate", "FixedLoop.pass", "f", "a.FixedUpdate", "FixedLoop.pass", "f",
            "a.Update", "UpdateLoop.pass", "u", "a.LateUpdate",
        }, Take());
        _host.Step(0.005); // no physics step
        Assert.Equal(new[] { "a.Update", "UpdateLoop.pass", "u", "a.LateUpdate" }, Take());
        Assert.Same(update, PhaseLoops.Get<UpdateLoop>());
    }

    [Fact]
    public void Members_added_during_a_pass_join_at_the_next_and_members_removed_mid_walk_are_skipped()
    {
        var loop = PhaseLoops.Get<UpdateLoop>();
        var a = M("a");
        var b = M("b");
        var c = M("c");
        var late = M("late");
        var fromWalk = M("fromWalk");
        loop.Join(a);
        loop.Join(b);
        loop.Join(c);
        // A component's Update adds one before the loop's turn in the same pass; a member's walk adds another and
        // removes the member after it.
        var go = new GameObject("adder");
        go.AddComponent<Probe>().OnUpdateHook = _ =>
        {
            if (late.Handle < 0) loop.Join(late);
        };
        // Runs while the walk stands on a, so b's slot is already empty when the index gets there.
        // The handle check makes this happen in the first pass only.
        a.OnWalk = _ =>
        {
            if (fromWalk.Handle >= 0) return;
            loop.Join(fromWalk);
            loop.Leave(b);
        };
        _host.Step(0.005);
        Assert.Equal(new[] { "UpdateLoop.pass", "a", "c" }, Take().Where(s => !s.StartsWith("adder", StringComparison.Ordinal)));
        _host.Step(0.005);
        Assert.Equal(new[] { "UpdateLoop.pass", "a", "c", "late", "fromWalk" }, Take().Where(s => !s.StartsWith("adder", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Churn_keeps_the_switch_on_order_and_every_member_s_own_data_through_compaction(int seed)
    {
        var loop = PhaseLoops.Get<UpdateLoop>();
        var rng = new Random(seed);
        // The expected order: Add appends and Remove closes the gap, so a member that leaves and
        // rejoins moves to the end.
        var model = new List<LoopMember>();
        var all = Enumerable.Range(0, 400).Select(i => M("m" + i)).ToArray();
        for (int step = 0; step < 3000; step++)
        {
            var m = all[rng.Next(all.Length)];
            if (m.Handle >= 0)
            {
                loop.Leave(m);
                model.Remove(m);
            }
            else
            {
                // The data is the number in the name, "m37" giving 37, so an entry that lost its
                // own data in a move shows up below.
                loop.Join(m, int.Parse(m.Name[1..]));
                model.Add(m);
            }
            if (step % 50 == 0) _host.Step(0.005); // walks squeeze holes out between passes
        }
        Assert.Equal(model.Select(m => m.Name), loop.Order());
        Assert.Equal(model.Count, loop.Count);
        foreach (var m in model)
        {
            // Only Join and Leave write m.Handle, so a handle must stay valid when compaction
            // moves its entry.
            Assert.True(loop.Holds(m, m.Handle));
            Assert.Equal(int.Parse(m.Name[1..]), loop.Data(m.Handle));
        }
        Assert.All(all.Except(model), m => Assert.Equal(-1, m.Handle));
    }

    [Fact]
    public void A_failing_pass_is_logged_and_the_next_pass_runs_and_a_new_host_starts_with_a_fresh_loop()
    {
        var loop = PhaseLoops.Get<UpdateLoop>();
        loop.Join(M("a"));
        RecordingLoop.OnPass = () => throw new InvalidOperationException("boom");
        var errors = new List<string>();
        EngineLog.Message += Listen;
        try
        {
            _host.Step(0.005);
        }
        finally
        {
            EngineLog.Message -= Listen;
        }
        Assert.Contains(errors, e => e.Contains("boom", StringComparison.Ordinal));
        RecordingLoop.OnPass = null;
        // Drops the pass line that the failing pass logged before its hook threw.
        Take();
        _host.Step(0.005);
        Assert.Equal(new[] { "UpdateLoop.pass", "a" }, Take());

        _host.Dispose();
        _host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        var fresh = PhaseLoops.Get<UpdateLoop>();
        Assert.NotSame(loop, fresh);
        Assert.Equal(0, fresh.Count);
        _host.Step(0.005);
        Assert.Equal(new[] { "UpdateLoop.pass" }, Take());

        void Listen(LogLevel level, string message) => errors.Add(message);
    }

    [Fact]
    public void Loops_of_a_world_with_reserved_room_take_a_crowd_without_allocating_made_before_or_after_the_reserve()
    {
        var before = PhaseLoops.Get<UpdateLoop>();
        _host.ReserveComponents(3000);
        var after = PhaseLoops.Get<FixedLoop>();
        // Members and their names are built before the byte count is read, so only joining and
        // leaving are measured.
        var crowd = Enumerable.Range(0, 3000).Select(i => M("m" + i)).ToArray();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        foreach (var m in crowd) before.Join(m);
        foreach (var m in crowd) before.Leave(m);
        foreach (var m in crowd) after.Join(m);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(3000, after.Count);
    }
}
