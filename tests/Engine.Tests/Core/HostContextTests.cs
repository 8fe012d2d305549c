/*
 * Checks that engine state reached through static classes such as Settings, Time and SceneManager
 * belongs to the current host. The tests create a host, change state or record work, then dispose
 * or replace it and look at what the next host sees. Probe's log is a plain static list, so it can
 * still be read after the host that filled it is gone.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Tests.Core;

/// <summary>What a host owns ends with it: teardown on Dispose, a fresh start for the next host, set-up kept.</summary>
public sealed class HostContextTests
{
    /// <summary>
    /// The manual clock and fixed seed keep real time and chance out of the results.
    /// </summary>
    private static GameHost NewHost(int seed = 1) => new(new HostOptions { Clock = new ManualClock(), Seed = seed });

    private sealed class Probe : Component
    {
        public static readonly List<string> Log = new();

        protected override void OnDisable() => Log.Add(GameObject.Name + ".OnDisable");

        protected override void OnDestroy() => Log.Add(GameObject.Name + ".OnDestroy");
    }

    [Fact]
    public void Disposing_the_host_tears_down_the_scene_and_the_objects_kept_across_scenes()
    {
        Probe.Log.Clear();
        var host = NewHost();
        new GameObject("local").AddComponent<Probe>();
        var kept = new GameObject("kept");
        kept.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(kept);
        var off = new GameObject("off");
        off.AddComponent<Probe>();
        off.SetActive(false);
        host.RunFrames(2);
        // Switching "off" off has already logged its OnDisable. Clearing here leaves only what
        // Dispose causes, which is why "off" is expected to report OnDestroy alone.
        Probe.Log.Clear();

        host.Dispose();

        // Sorted before comparing, so the test fixes which callbacks run but not the order of
        // teardown.
        Assert.Equal(new[] { "kept.OnDestroy", "kept.OnDisable", "local.OnDestroy", "local.OnDisable", "off.OnDestroy" },
            Probe.Log.OrderBy(s => s, StringComparer.Ordinal));
        Assert.Null(GameHost.Current);
    }

    /// <summary>
    /// Each row holds a label for the failure message, a change to make under one host, and a check
    /// that is true only while that change is absent.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> HostState => new()
    {
        { "clock", () => { Time.TimeScale = 0.5f; Time.FixedDeltaTime = 0.1f; }, () => Time.FrameCount == 0 && Time.TimeScale == 1f && Time.FixedDeltaTime == Time.DefaultFixedDeltaTime },
        { "scenes", () => SceneManager.Register("left-over", _ => { }), () => !SceneManager.HasScene("left-over") },
        { "persistent objects", () => EngineObject.DontDestroyOnLoad(new GameObject("kept")), () => SceneManager.PersistentScene.RootObjects.Count == 0 },
        { "templates", () => PrefabCatalog.Register("left-over", _ => { }), () => !PrefabCatalog.TryGet("left-over", out _) },
        { "settings", () => Settings.SetInt("left-over", 3), () => !Settings.HasKey("left-over") },
        { "run report", () => RunReport.Set("left-over", 1L), () => RunReport.Get("left-over") is null },
        { "layer matrix", () => Physics2D.SetLayerCollision(3, 4, false), () => !Physics2D.GetIgnoreLayerCollision(3, 4) },
        { "sorting layers", () => SortingLayers.Define("left-over", 9), () => SortingLayers.NameOf(9) != "left-over" },
        { "window", () => Window.SetVSync(false), () => Window.VSync },
    };

    [Theory]
    [MemberData(nameof(HostState))]
    public void A_new_host_starts_from_what_a_fresh_process_would_see(string what, Action change, Func<bool> isFresh)
    {
        using (NewHost())
        {
            change();
            // Shows that the change took hold and the check can see it; otherwise the final
            // assertion could pass without proving anything.
            Assert.False(isFresh(), what);
        }
        using var next = NewHost();
        Assert.True(isFresh(), what);
    }

    [Fact]
    public void Set_up_done_before_the_first_host_belongs_to_that_host()
    {
        // Drops state set up outside a host by earlier code, so the two calls below begin a
        // context of their own, which the new host then takes over.
        HostContext.CloseUnowned();
        Settings.SetInt("chosen-before", 7);
        SceneManager.Register("registered-before", _ => { });
        using var host = NewHost();
        Assert.Same(host, GameHost.Current);
        Assert.Equal(7, Settings.GetInt("chosen-before"));
        Assert.True(SceneManager.HasScene("registered-before"));
    }

    [Fact]
    public void A_second_host_never_shares_the_context_of_one_still_running()
    {
        using var first = NewHost();
        Settings.SetInt("first", 1);
        // The first host has not been disposed here. Creating the second is what closes the first
        // one's context, and the setting stored there is no longer visible.
        using var second = NewHost();
        Assert.True(first.Context.IsClosed);
        Assert.NotSame(first.Context, second.Context);
        Assert.False(Settings.HasKey("first"));
    }

    [Fact]
    public void The_first_frame_of_a_new_host_draws_nothing_the_last_host_recorded()
    {
        using (var host = NewHost())
        {
            // One frame runs before recording, so both hosts are at the same frame number when
            // their counts are read. A check based on the frame number alone would take the old
            // commands for current ones.
            host.RunFrames(1);
            Draw2D.Rect(new RectF(0, 0, 10, 10), Color32.White);
            WorldDraw.Line(Vector2.Zero, Vector2.One, 0.1f, Color32.White);
            Assert.Equal(1, Draw2D.Count);
            Assert.Equal(1, WorldDraw.Count);
        }
        using var next = NewHost();
        next.RunFrames(1); // the same frame number as the one the commands were recorded in
        Assert.Equal(0, Draw2D.Count);
        Assert.Equal(0, WorldDraw.Count);
    }

    [Fact]
    public void Each_host_draws_from_its_own_seeded_random_source()
    {
        float first;
        using (NewHost(seed: 42)) first = GameRandom.Value;
        // A host with another seed draws in between. If the generator were shared, this draw would
        // shift the sequence and the second host seeded with 42 would not repeat the first value.
        using (NewHost(seed: 7)) _ = GameRandom.Value;
        using (NewHost(seed: 42)) Assert.Equal(first, GameRandom.Value);
    }
}
