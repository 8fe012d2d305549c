/*
 * Pins down when the engine calls component callbacks: on creation, activation, frame steps,
 * deferred destruction, template copying and scene loads, with allocation checks on switching
 * objects on and off. LifecycleTests makes a host for each test; the test then advances time by
 * hand through Step or RunFrames and usually compares what Probe wrote to its static log. Take
 * reads and empties that log, so an assertion sees only the entries since the last Take or Clear.
 * Frame length matters: 0.02 seconds makes one physics step due, and shorter frames are used where
 * none is wanted. StaleWorldTests makes its own hosts, as it needs two in turn.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Core;

/// <summary>Records every lifecycle call, tagged with the object name, into a shared log.</summary>
public class Probe : Component
{
    /// <summary>
    /// One list for all probes, so the order of calls across different objects can be compared. It
    /// outlives the host and has to be cleared between tests.
    /// </summary>
    public static readonly List<string> Log = new();
    /// <summary>
    /// Hooks run after the probe's own entry is written, so whatever a hook sets off appears later
    /// in the log than the call that ran it.
    /// </summary>
    public Action<Probe>? OnUpdateHook;
    public Action<Probe>? OnAwakeHook;
    public Action<Probe>? OnEnableHook;

    private void Add(string what) => Log.Add($"{Name}.{what}");

    protected override void Awake() { Add("Awake"); OnAwakeHook?.Invoke(this); }
    protected override void OnEnable() { Add("OnEnable"); OnEnableHook?.Invoke(this); }
    protected override void Start() => Add("Start");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void Update() { Add("Update"); OnUpdateHook?.Invoke(this); }
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when entries left by an
    /// earlier test are cleared.
    /// </summary>
    public LifecycleTests() => Probe.Log.Clear();

    public void Dispose() => _host.Dispose();

    private static List<string> Take()
    {
        // Copied before clearing, because the caller would otherwise hold the very list that is
        // being emptied.
        var copy = Probe.Log.ToList();
        Probe.Log.Clear();
        return copy;
    }

    [Fact]
    public void A_component_runs_awake_enable_start_then_the_frame_phases_in_order()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Take());

        _host.Step(0.02); // exactly one physics step
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Take());

        _host.Step(0.005); // no physics step
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, Take());

        // Destroy only queues the object. It still gets Update and LateUpdate in the next frame,
        // and is disabled and destroyed after them.
        EngineObject.Destroy(go);
        Assert.Empty(Take()); // deferred
        _host.Step(0.005);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Take());
        Assert.True(go.IsDestroyed);
        Assert.False(go);
    }

    /// <summary>
    /// Each action does its own preparation, clears the log, then makes the change under test, so
    /// the expected array covers only what follows the clear.
    /// </summary>
    public static TheoryData<string, Action<GameObject, Probe>, string[]> ActivationCases => new()
    {
        { "enable a component on an inactive object", (go, p) => { go.SetActive(false); Probe.Log.Clear(); p.Enabled = false; p.Enabled = true; }, Array.Empty<string>() },
        { "disable an object whose component is already off", (go, p) => { p.Enabled = false; Probe.Log.Clear(); go.SetActive(false); }, Array.Empty<string>() },
        { "disable then re-enable the component", (go, p) => { Probe.Log.Clear(); p.Enabled = false; p.Enabled = true; }, new[] { "a.OnDisable", "a.OnEnable" } },
        { "deactivate twice", (go, p) => { Probe.Log.Clear(); go.SetActive(false); go.SetActive(false); }, new[] { "a.OnDisable" } },
        { "deactivate the parent", (go, p) => { var parent = new GameObject("parent"); go.Transform.SetParent(parent.Transform); Probe.Log.Clear(); parent.SetActive(false); parent.SetActive(true); }, new[] { "a.OnDisable", "a.OnEnable" } },
        { "inactive child of an inactive parent stays quiet", (go, p) => { var parent = new GameObject("parent"); go.Transform.SetParent(parent.Transform); go.SetActive(false); Probe.Log.Clear(); parent.SetActive(false); parent.SetActive(true); }, Array.Empty<string>() },
        { "re-parent under an inactive object", (go, p) => { var parent = new GameObject("parent"); parent.SetActive(false); Probe.Log.Clear(); go.Transform.SetParent(parent.Transform); }, new[] { "a.OnDisable" } },
    };

    [Theory]
    [MemberData(nameof(ActivationCases))]
    public void OnEnable_and_OnDisable_fire_only_on_real_transitions(string because, Action<GameObject, Probe> act, string[] expected)
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // Adding the probe has already logged Awake and OnEnable; the action must clear these or
        // the comparison fails.
        act(go, p);
        Assert.True(expected.SequenceEqual(Take()), because);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_is_activated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>();
        // A full frame with a physics step due, to show that a component on an inactive object
        // gets neither Awake nor any frame call.
        _host.Step(0.02);
        Assert.Empty(Take());
        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Take());
        // The earlier 0.02 was used up by one physics step, and 0.01 is too short for another, so
        // no FixedUpdate is expected between Start and Update.
        _host.Step(0.01);
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Take());
    }

    [Fact]
    public void A_component_never_activated_is_destroyed_without_callbacks()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>();
        // Awake never ran, so there is nothing to pair with OnDisable or OnDestroy, and neither is
        // called.
        EngineObject.Destroy(go);
        _host.Step(0.01);
        Assert.Empty(Take());
    }

    [Fact]
    public void Start_waits_for_a_component_disabled_before_its_first_frame()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        // Adding the probe has run Awake and OnEnable at once, but Start waits for a frame.
        // Disabling it now holds Start back until the first frame after it is enabled again; Awake
        // is not repeated.
        p.Enabled = false;
        _host.Step(0.005);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }, Take());
        p.Enabled = true;
        _host.Step(0.005);
        Assert.Equal(new[] { "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Take());
    }

    [Fact]
    public void Objects_created_deactivated_and_destroyed_during_another_Update_behave()
    {
        var victim = new GameObject("victim").AddComponent<Probe>();
        var sleeper = new GameObject("sleeper").AddComponent<Probe>();
        Probe? spawned = null;
        var driver = new GameObject("driver").AddComponent<Probe>();
        driver.OnUpdateHook = _ =>
        {
            // The hook runs in each of the driver's updates, so without this check the second
            // frame would spawn another object.
            if (spawned is not null) return;
            spawned = new GameObject("spawned").AddComponent<Probe>();
            EngineObject.Destroy(victim.GameObject);
            sleeper.GameObject.SetActive(false);
        };
        _host.Step(0.01);
        // The victim still gets LateUpdate because its destruction waits for the end of the frame,
        // while the sleeper misses it because SetActive(false) acts at once. The spawned object
        // gets Start and LateUpdate in this frame, but no Update.
        var log = Take();
        // victim and sleeper updated before the driver; the spawned object wakes at once and first updates next frame.
        Assert.Equal(new[]
        {
            "victim.Awake", "victim.OnEnable", "sleeper.Awake", "sleeper.OnEnable", "driver.Awake", "driver.OnEnable",
            "victim.Start", "sleeper.Start", "driver.Start",
            "victim.Update", "sleeper.Update", "driver.Update",
            "spawned.Awake", "spawned.OnEnable", "sleeper.OnDisable",
            "spawned.Start",
            "victim.LateUpdate", "driver.LateUpdate", "spawned.LateUpdate",
            "victim.OnDisable", "victim.OnDestroy",
        }, log);
        _host.Step(0.005);
        Assert.Equal(new[] { "driver.Update", "spawned.Update", "driver.LateUpdate", "spawned.LateUpdate" }, Take());
    }

    [Fact]
    public void Destroying_in_a_fixed_step_takes_effect_before_the_next_step()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<FixedKiller>();
        killer.Target = go;
        // The target was added first, so it runs its FixedUpdate in step one before the killer
        // queues its destruction. The queue is emptied between the steps, hence one call and not
        // two.
        _host.Step(0.04); // two steps
        var log = Take();
        Assert.Equal(1, log.Count(l => l == "a.FixedUpdate"));
        Assert.Contains("a.OnDestroy", log);
        Assert.True(go.IsDestroyed);
    }

    private sealed class FixedKiller : Component
    {
        public GameObject? Target;
        /// <summary>
        /// Runs in both steps, so the second call is given an object that is already destroyed; the
        /// test relies on Destroy accepting that.
        /// </summary>
        protected override void FixedUpdate() => Destroy(Target);
    }

    [Fact]
    public void Template_builders_finish_before_Awake_sees_the_fields()
    {
        int seen = -1;
        var prefab = new Prefab("thing", go =>
        {
            var f = go.AddComponent<FieldReader>();
            // Set after AddComponent returns. On an ordinary active object Awake would already
            // have run by now, so seeing 42 in it shows that waking is held back until the builder
            // has finished.
            f.Value = 42;
            f.OnAwake = v => seen = v;
            var child = new GameObject("child");
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<Probe>();
        });
        var inst = EngineObject.Instantiate(prefab, new System.Numerics.Vector3(3, 4, 0));
        Assert.Equal(42, seen);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Take());
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), inst.Transform.Position);
        Assert.NotNull(inst.Transform.Find("child"));
        // Reads from the prefab itself between the two Take calls, so the empty log below covers
        // this access as well.
        Assert.Equal(0, prefab.Layer);
        Assert.Empty(Take()); // the prototype is never woken
    }

    /// <summary>Copies built from a template, parent and child, switch off and on again (a pooled monster's first
    /// death and its return) without allocating, and their components still hear it.</summary>
    [Fact]
    public void Template_copies_switch_off_and_on_the_first_time_without_allocating()
    {
        var prefab = new Prefab("mob", go =>
        {
            go.AddComponent<FieldReader>();
            var child = new GameObject("part");
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<SwitchCounter>();
            child.AddComponent<FieldReader>();
        });
        var copies = new List<GameObject>();
        for (int i = 0; i < 50; i++) copies.Add(EngineObject.Instantiate(prefab, System.Numerics.Vector3.Zero));
        // The first copy takes any one-time cost, such as compiling the methods, outside the
        // measurement. The other copies have not been switched before, so the loop below measures
        // their first switch.
        copies[0].SetActive(false);
        copies[0].SetActive(true);
        SwitchCounter.Count = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < copies.Count; i++)
        {
            copies[i].SetActive(false);
            copies[i].SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Copies 1 to 49 each give one OnDisable and one OnEnable, 98 calls in all. This shows
        // that the zero allocation did not come from skipping the callbacks.
        Assert.Equal(49 * 2, SwitchCounter.Count);
    }

    /// <summary>A component added to switched-off copies (as the pools' warm-up marks its monsters) leaves their first
    /// switch-on in play without copying the new component set, and the added component wakes with them.</summary>
    [Fact]
    public void Copies_given_a_component_while_off_switch_on_without_allocating()
    {
        var prefab = new Prefab("mob", go => go.AddComponent<FieldReader>());
        var copies = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var go = EngineObject.Instantiate(prefab, System.Numerics.Vector3.Zero);
            go.SetActive(false);
            // The object is off, so the new component has not woken yet; its Awake and first
            // OnEnable are left to the switch-on.
            go.AddComponent<SwitchCounter>();
            copies.Add(go);
        }
        // The first one grows the start queue; a frame empties it.
        copies[0].SetActive(true);
        _host.Step(0.02);
        SwitchCounter.Count = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        copies[1].SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // A single OnEnable: the counter joined after the object was switched off, so it had no
        // OnDisable to hear.
        Assert.Equal(1, SwitchCounter.Count);
    }

    private sealed class SwitchCounter : Component
    {
        /// <summary>
        /// A bare counter in place of Probe's log, whose strings would show up in the measured
        /// bytes. It is static and shared between tests, so each one resets it before counting.
        /// </summary>
        public static int Count;
        protected override void OnEnable() => Count++;
        protected override void OnDisable() => Count++;
    }

    private sealed class FieldReader : Component
    {
        public int Value;
        public Action<int>? OnAwake;
        protected override void Awake() => OnAwake?.Invoke(Value);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_but_not_frames()
    {
        new GameObject("a").AddComponent<Probe>();
        Time.TimeScale = 0;
        _host.RunFrames(10, 0.02);
        var log = Take();
        Assert.DoesNotContain("a.FixedUpdate", log);
        Assert.Equal(10, log.Count(l => l == "a.Update"));
        // Ten frames of 0.02 add up to 0.2 seconds of unscaled time, while scaled time stays at
        // zero.
        Assert.Equal(0, Time.ElapsedTime);
        Assert.Equal(0.2, Time.UnscaledTime, 6);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_budget()
    {
        new GameObject("a").AddComponent<Probe>();
        _host.Step(0.3); // 15 steps due, 5 allowed
        Assert.Equal(5, Take().Count(l => l == "a.FixedUpdate"));
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_a_scene_load()
    {
        SceneManager.Register("one", _ => new GameObject("local").AddComponent<Probe>());
        SceneManager.Register("two", _ => { });
        SceneManager.LoadSceneNow("one");
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(keeper);
        Take();
        // Only requests the change: the log stays empty until the next frame tears down scene
        // "one".
        SceneManager.LoadScene("two");
        Assert.Empty(Take());
        _host.Step(0.01);
        var log = Take();
        Assert.Contains("local.OnDestroy", log);
        Assert.DoesNotContain("keeper.OnDestroy", log);
        Assert.Equal("two", SceneManager.ActiveScene.Name);
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Null(GameObject.Find("local"));
    }

    [Fact]
    public void An_async_load_spreads_over_frames_and_waits_for_activation()
    {
        SceneManager.Register("next", _ => new GameObject("built"));
        var op = SceneManager.LoadSceneAsync("next");
        // With activation held back, progress stops at 0.9 however many frames pass, and the
        // scene's builder has not run. One frame after it is allowed, the load completes.
        op.AllowSceneActivation = false;
        _host.RunFrames(5);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Null(GameObject.Find("built"));
        op.AllowSceneActivation = true;
        _host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("built"));
    }

    /// <summary>
    /// Overrides OnEnable and Update with empty bodies, to take part in switching and updating
    /// without allocating as Probe's logging does.
    /// </summary>
    private sealed class Quiet : Component
    {
        protected override void OnEnable() { }
        protected override void Update() { }
    }

    [Fact]
    public void Components_added_or_removed_while_an_object_switches_on_are_woken_once_and_the_next_switch_sees_the_new_set()
    {
        var go = new GameObject("o");
        var first = go.AddComponent<Probe>();
        var doomed = go.AddComponent<Probe>();
        go.SetActive(false);
        Probe? added = null;
        // Changes the component set while the object is still being switched on. The hook removes
        // itself first so that it acts once, then adds a probe, which wakes at once, and destroys
        // one whose turn has not come.
        first.OnEnableHook = p =>
        {
            p.OnEnableHook = null;
            added = p.GameObject.AddComponent<Probe>();
            EngineObject.DestroyImmediate(doomed);
        };
        Take();
        go.SetActive(true);
        Assert.Equal(["o.OnEnable", "o.Awake", "o.OnEnable", "o.OnDestroy"], Take()); // the doomed one never came back on
        // Two probes are left, the first and the added one, so a full off and on gives two calls
        // of each kind. A component list remembered from before the change would give other
        // counts.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["o.OnDisable", "o.OnDisable", "o.OnEnable", "o.OnEnable"], Take());
        Assert.True(added!.IsActiveAndEnabled);
        Assert.Equal(2, go.Components.Count);
    }

    [Fact]
    public void Switching_a_pooled_object_on_and_off_allocates_nothing()
    {
        var go = new GameObject("pooled");
        go.AddComponent<Quiet>();
        go.AddComponent<Quiet>();
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        child.AddComponent<Quiet>();
        // Warm-up with frames in between, so that internal lists reach their working size before
        // anything is measured.
        for (int i = 0; i < 10; i++) { go.SetActive(false); go.SetActive(true); _host.Step(0.005); }
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                go.SetActive(false);
                go.SetActive(true);
            }
            // The only frame after 1000 switches, so entries left behind by the switching would
            // have piled up and made a list grow inside the measurement.
            _host.Step(0.005);
        }));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Updates_of_a_churning_crowd_run_once_each_in_switch_on_order_through_compaction(int seed)
    {
        var rng = new Random(seed);
        var crowd = Enumerable.Range(0, 300).Select(i =>
        {
            var go = new GameObject("c" + i);
            var p = go.AddComponent<Probe>();
            // The whole crowd starts switched off, which matches the empty model below.
            go.SetActive(false);
            return p;
        }).ToArray();
        // The expected update order: the live probes, sorted by when each last came on.
        var model = new List<Probe>();
        for (int frame = 0; frame < 200; frame++)
        {
            for (int k = 0; k < 40; k++)
            {
                var p = crowd[rng.Next(crowd.Length)];
                bool off = rng.Next(2) == 0;
                if (off) p.Enabled = !p.Enabled;
                else p.GameObject.SetActive(!p.GameObject.ActiveSelf);
                // A probe is live only with both flags on, and each toggle flips just one of them.
                // A probe that is live now was therefore not live before, so it belongs at the
                // end. With Enabled on and the object off, for example, switching the object on
                // appends it; toggling Enabled while the object stays off adds nothing.
                bool live = p.Enabled && p.GameObject.ActiveSelf;
                model.Remove(p);
                if (live) model.Add(p);
            }
            Take();
            _host.Step(0.005);
            // The dot in the suffix matters: "c1.LateUpdate" and "c1.FixedUpdate" do not end with
            // ".Update", so they are left out.
            var updates = Take().Where(s => s.EndsWith(".Update", StringComparison.Ordinal)).ToList();
            Assert.Equal(model.Select(p => p.Name + ".Update"), updates);
        }
    }
}

public sealed class StaleWorldTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    [Fact]
    public void A_component_left_over_from_an_earlier_world_cannot_unschedule_a_live_one()
    {
        // Declared outside the using block, so the component can still be used after its host has
        // been disposed.
        Ticker stale;
        using (var old = new GameHost(new HostOptions { Clock = new ManualClock() }))
        {
            stale = new GameObject("stale").AddComponent<Ticker>();
            old.Step(0.01);
        }
        using var host = new GameHost(new HostOptions { Clock = new ManualClock() });
        var live = new GameObject("live").AddComponent<Ticker>();
        host.Step(0.01);
        stale.GameObject.SetActive(false); // its slot number is the live one's
        host.Step(0.01);
        // One tick for each of the two steps. A count of 1 would mean that switching off the stale
        // component had removed the live one from the schedule.
        Assert.Equal(2, live.Ticks);
    }
}
