/*
 * Pins down when coroutines start, resume, stop and clean up, with a manual clock that moves only
 * through Step or RunSeconds. Routines append labels to a shared log as they pass each point, and
 * tests compare that log, often as an exact sequence, to prove order as well as outcome. The later
 * tests use a pair of nested routines with finally blocks and stop them from outside, from inside
 * or by an exception. xUnit creates a new instance for each test case, so the host and log start
 * fresh.
 */
using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Core;

public sealed class CoroutineTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock() });
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    public sealed class Runner : Component { }

    private Runner NewRunner(string name = "r") => new GameObject(name).AddComponent<Runner>();

    /// <summary>
    /// Logs on both sides of a single yield: "begin" without "end" means the routine started but
    /// has not resumed, or was stopped.
    /// </summary>
    private IEnumerator Waits(object wait, string label)
    {
        _log.Add(label + ":begin");
        yield return wait;
        _log.Add(label + ":end");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_plain_yield_resumes_next_frame()
    {
        var r = NewRunner();
        // Yielding null is the plain yield: it waits for nothing but the next frame.
        r.StartCoroutine(Waits(null!, "a"));
        Assert.Equal(new[] { "a:begin" }, _log);
        _host.Step(0.01);
        Assert.Equal(new[] { "a:begin", "a:end" }, _log);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_while_realtime_waits_go_on()
    {
        var r = NewRunner();
        r.StartCoroutine(Waits(new WaitForSeconds(0.5f), "scaled"));
        r.StartCoroutine(Waits(new WaitForSecondsRealtime(0.5f), "real"));
        Time.TimeScale = 0;
        // A full second of clock time is twice the realtime wait, yet at scale 0 it adds nothing
        // to the scaled one.
        _host.RunSeconds(1.0);
        Assert.Contains("real:end", _log);
        Assert.DoesNotContain("scaled:end", _log);
        Time.TimeScale = 1;
        // The scaled wait still needs its whole 0.5 s, which 0.55 s covers.
        _host.RunSeconds(0.55);
        Assert.Contains("scaled:end", _log);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_component_does_not()
    {
        var a = NewRunner("a");
        var b = NewRunner("b");
        a.StartCoroutine(Waits(new WaitForSeconds(0.1f), "a"));
        b.StartCoroutine(Waits(new WaitForSeconds(0.1f), "b"));
        a.GameObject.SetActive(false);
        b.Enabled = false;
        _host.RunSeconds(0.2);
        // Switching the object on again and running past the 0.1 s wait shows that the routine was
        // ended, not merely paused.
        a.GameObject.SetActive(true);
        _host.RunSeconds(0.2);
        Assert.DoesNotContain("a:end", _log);
        Assert.Contains("b:end", _log);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines()
    {
        var a = NewRunner();
        var co = a.StartCoroutine(Waits(new WaitForSeconds(0.1f), "a"));
        EngineObject.Destroy(a.GameObject);
        _host.RunSeconds(0.3);
        Assert.DoesNotContain("a:end", _log);
        // The handle also reports done when the routine was cut short, so IsDone does not mean
        // that it reached its end.
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Nested_routines_waits_on_other_routines_and_stop()
    {
        var r = NewRunner();
        IEnumerator Inner()
        {
            _log.Add("inner");
            yield return new WaitForSeconds(0.1f);
            _log.Add("inner done");
        }
        IEnumerator Outer()
        {
            // Yielding a bare enumerator runs it as part of this routine; yielding a handle, as
            // below, waits for a routine that was started separately.
            yield return Inner();
            _log.Add("outer after inner");
            var other = r.StartCoroutine(Waits(new WaitForSeconds(0.2f), "other"));
            yield return other;
            _log.Add("outer after other");
        }
        var stopped = r.StartCoroutine(Waits(new WaitForSeconds(0.05f), "stopped"));
        r.StopCoroutine(stopped);
        r.StopCoroutine(stopped); // a stale stop does nothing
        r.StartCoroutine(Outer());
        // The waits add up to 0.1 + 0.2 = 0.3 s, so 0.5 s leaves room for the frames lost between
        // them. "stopped:begin" is in the log because the first step ran inside StartCoroutine,
        // before the stop.
        _host.RunSeconds(0.5);
        Assert.Equal(new[] { "stopped:begin", "inner", "inner done", "outer after inner", "other:begin", "other:end", "outer after other" }, _log);
    }

    /// <summary>Three routines deep, each goes on where it yielded once the one it yielded ends; a routine that yields
    /// none costs its handle only (no table for routines it never yields).</summary>
    [Fact]
    public void Routines_three_deep_resume_in_turn_and_a_flat_one_costs_its_handle_only()
    {
        var r = NewRunner();
        IEnumerator Level(int depth)
        {
            _log.Add($"in {depth}");
            // Only the deepest level waits for a frame. When it ends, its callers must resume
            // within the same step, so one Step logs all three "out" lines.
            if (depth < 3) yield return Level(depth + 1);
            else yield return null;
            _log.Add($"out {depth}");
        }
        r.StartCoroutine(Level(1));
        _host.Step(0.01);
        Assert.Equal(new[] { "in 1", "in 2", "in 3", "out 3", "out 2", "out 1" }, _log);

        static IEnumerator Idle()
        {
            yield return null;
        }
        var flat = new IEnumerator[8];
        // The enumerators are created before measuring, so the byte count covers only what
        // StartCoroutine itself allocates.
        for (int i = 0; i < flat.Length; i++) flat[i] = Idle();
        for (int i = 0; i < 16; i++) r.StartCoroutine(Idle()); // the running table grows past what follows
        // Lets the 16 warm-up routines finish; the 8 measured ones then fit in the table that
        // those have already grown.
        _host.Step(0.01);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var routine in flat) r.StartCoroutine(routine);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Average bytes per routine. The lower bound shows that a handle really was allocated; the
        // upper one leaves no room for a per-routine table.
        Assert.InRange(bytes / flat.Length, 1, 64);
    }

    [Fact]
    public void End_of_frame_fixed_update_and_predicate_waits()
    {
        var r = NewRunner();
        bool flag = false;
        r.StartCoroutine(Waits(WaitForEndOfFrame.Instance, "eof"));
        r.StartCoroutine(Waits(WaitForFixedUpdate.Instance, "fixed"));
        r.StartCoroutine(Waits(new WaitUntil(() => flag), "until"));
        // The opposite predicate of the line above, so both waits end on the same change of flag.
        r.StartCoroutine(Waits(new WaitWhile(() => !flag), "while"));
        _host.Step(0.01); // no physics step in this frame
        Assert.Contains("eof:end", _log);
        Assert.DoesNotContain("fixed:end", _log);
        // The longer step brings enough time for a physics step, which releases the fixed-update
        // wait; the predicate waits still hold because flag is false.
        _host.Step(0.02);
        Assert.Contains("fixed:end", _log);
        Assert.DoesNotContain("until:end", _log);
        flag = true;
        _host.Step(0.01);
        Assert.Contains("until:end", _log);
        Assert.Contains("while:end", _log);
    }

    /// <summary>
    /// A refused start still returns a handle, already done, so callers need no null check. The
    /// empty log shows that not even the first step ran.
    /// </summary>
    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_a_warning()
    {
        var r = NewRunner();
        r.GameObject.SetActive(false);
        var warnings = new List<string>();
        EngineLog.Message += Capture;
        try
        {
            var co = r.StartCoroutine(Waits(null!, "x"));
            Assert.True(co.IsDone);
        }
        finally
        {
            EngineLog.Message -= Capture;
        }
        Assert.Empty(_log);
        Assert.Single(warnings);
        void Capture(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
    }

    // A routine that flips a flag for its length and puts it back in finally, with a nested routine that does the same.
    private IEnumerator Flipped(Runner owner, Action<Runner, Coroutine?>? stopFromInside = null)
    {
        _log.Add("outer:on");
        try
        {
            yield return Nested(owner, stopFromInside);
        }
        finally
        {
            _log.Add("outer:off");
        }
    }

    /// <summary>
    /// Handle of the running routine, for a routine that stops itself. StartCoroutine returns it
    /// only after the first step, so Nested must not read it before its first yield.
    /// </summary>
    private Coroutine? _self;

    /// <summary>
    /// On its second step it either calls stopFromInside, which may stop the owner's routine or
    /// throw, or goes straight on to the long wait.
    /// </summary>
    private IEnumerator Nested(Runner owner, Action<Runner, Coroutine?>? stopFromInside)
    {
        _log.Add("inner:on");
        try
        {
            yield return null;
            if (stopFromInside is not null)
            {
                stopFromInside(owner, _self);
                _log.Add("inner:after-stop"); // the step goes on to its next yield; its finally waits until then
            }
            // Ten seconds is far longer than these tests run, so the routine stays suspended
            // inside both try blocks until something stops it.
            yield return new WaitForSeconds(10);
            _log.Add("inner:end");
        }
        finally
        {
            _log.Add("inner:off");
        }
    }

    /// <summary>
    /// Pairs a label, used in the failure message, with a way to stop. The two Destroy entries also
    /// step the host, because destruction is queued; the others must take effect before they
    /// return.
    /// </summary>
    public static TheoryData<string, Action<Runner, Coroutine, GameHost>> StopPaths => new()
    {
        { "StopCoroutine", (r, co, _) => r.StopCoroutine(co) },
        { "StopAllCoroutines", (r, _, _) => r.StopAllCoroutines() },
        { "object switched off", (r, _, _) => r.GameObject.SetActive(false) },
        { "object destroyed", (r, _, h) => { EngineObject.Destroy(r.GameObject); h.Step(0.01); } },
        { "component destroyed", (r, _, h) => { EngineObject.Destroy(r); h.Step(0.01); } },
        { "host disposed", (_, _, h) => h.Dispose() },
    };

    [Theory]
    [MemberData(nameof(StopPaths))]
    public void Every_way_of_stopping_a_routine_runs_its_finally_blocks_innermost_first(string path, Action<Runner, Coroutine, GameHost> stop)
    {
        var r = NewRunner();
        var co = r.StartCoroutine(Flipped(r));
        // Moves the inner routine past its plain yield and into the long wait, so the stop meets a
        // routine suspended two levels deep.
        _host.Step(0.01);
        Assert.Equal(new[] { "outer:on", "inner:on" }, _log);

        stop(r, co, _host);

        Assert.True(co.IsDone, path);
        // No "inner:end" may appear: stopping runs the finally blocks but not the code after the
        // yield.
        Assert.Equal(new[] { "outer:on", "inner:on", "inner:off", "outer:off" }, _log);
    }

    [Fact]
    public void A_routine_that_stops_itself_finishes_its_step_before_its_finally_blocks_run()
    {
        var r = NewRunner();
        // The callback runs in the next Step, when _self has been assigned. Stopping from there
        // cannot unwind at once, because the enumerator is still executing.
        _self = r.StartCoroutine(Flipped(r, (owner, self) => owner.StopCoroutine(self)));
        _host.Step(0.01);
        Assert.True(_self.IsDone);
        Assert.Equal(new[] { "outer:on", "inner:on", "inner:after-stop", "inner:off", "outer:off" }, _log);
        // More frames must add nothing to the five entries, so the finally blocks ran once and the
        // routine did not resume.
        _host.RunSeconds(0.1);
        Assert.Equal(5, _log.Count);
    }

    [Fact]
    public void A_nested_routine_that_throws_ends_the_routine_and_its_outer_finally_runs()
    {
        var r = NewRunner();
        var errors = new List<string>();
        EngineLog.Message += Capture;
        try
        {
            // The exception is thrown inside the next Step, not in StartCoroutine. Step must not
            // pass it on: the host logs it as an error and marks the routine done.
            var co = r.StartCoroutine(Flipped(r, (_, _) => throw new InvalidOperationException("boom")));
            _host.Step(0.01);
            Assert.True(co.IsDone);
        }
        finally
        {
            EngineLog.Message -= Capture;
        }
        // "inner:after-stop" is missing because the throw skips the rest of that step, while both
        // finally blocks still run, inner before outer.
        Assert.Equal(new[] { "outer:on", "inner:on", "inner:off", "outer:off" }, _log);
        Assert.Contains(errors, e => e.Contains("boom"));
        void Capture(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
    }
}
