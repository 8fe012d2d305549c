/*
 * Exercises tweens from creation to removal: timing, easing, delays, loops, killing, callbacks and
 * waiting in coroutines. Each test gets a host with a manual clock and a TweenSystem added to it;
 * the static Tween methods create tweens, and running host frames advances them. Tests therefore
 * count frames: 15 frames are 0.25 s. Handles are checked as well as values, since a handle must
 * go stale once its tween has ended.
 */
using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;

namespace Lanternfall.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly GameHost _host;
    private readonly TweenSystem _tweens;

    public TweenTests()
    {
        _host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        _tweens = _host.AddSystem(new TweenSystem());
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A class, so the getter and setter lambdas of a tween work on the same value the test reads.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Passes a getter rather than a start value, which lets the tween read its start late. It has
    /// no target object, so killing by target does not reach it.
    /// </summary>
    private static TweenHandle FloatTween(Box box, float to, float duration) => Tween.To(() => box.Value, v => box.Value = v, to, duration);

    [Fact]
    public void An_unscaled_tween_runs_while_the_time_scale_is_zero_and_a_scaled_one_waits()
    {
        var scaled = new Box();
        var unscaled = new Box();
        FloatTween(scaled, 1f, 0.5f);
        FloatTween(unscaled, 1f, 0.5f).SetUnscaled();
        Time.TimeScale = 0f;
        _host.RunFrames(15, Frame);
        Assert.Equal(0f, scaled.Value);
        // 15 frames are half of the 0.5 s, and without SetEase the progress is linear.
        Assert.Equal(0.5f, unscaled.Value, 1e-3f);
        _host.RunFrames(15, Frame);
        Assert.Equal(1f, unscaled.Value);
        Time.TimeScale = 1f;
        _host.RunFrames(15, Frame);
        // Only the 15 frames after the time scale returned count; the 30 paused ones are not
        // caught up.
        Assert.Equal(0.5f, scaled.Value, 1e-3f);
    }

    [Fact]
    public void The_eased_value_follows_the_curve_and_lands_exactly_on_the_end()
    {
        var go = new GameObject("fog");
        var h = Tween.Scale(go.Transform, new Vector3(0.5f, 0.5f, 1f), 0.5f).SetEase(CustomCurveEase.backOut);
        _host.RunFrames(15, Frame); // half way
        // The change is 0.5 - 1 = -0.5. backOut overshoots half way, so the scale is about 0.456,
        // already below its target of 0.5.
        float expected = Easing.Evaluate(CustomCurveEase.backOut, 0.25f, 1f, -0.5f, 0.5f);
        Assert.Equal(expected, go.Transform.LocalScale.X, 1e-3f);
        Assert.Equal(1f, go.Transform.LocalScale.Z);
        _host.RunFrames(20, Frame);
        // Compared without tolerance: after 35 frames the end value itself must have been written,
        // not a rounded curve result.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), go.Transform.LocalScale);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_it_starts()
    {
        var box = new Box { Value = 5f };
        FloatTween(box, 10f, 0.5f).SetDelay(0.25f);
        _host.RunFrames(6, Frame);
        Assert.Equal(5f, box.Value);
        box.Value = 0f; // moved by something else during the delay
        // Nine frames finish the 15-frame delay and 15 more run half the tween. Starting from 0
        // gives 5; a start value read at creation would have given 7.5.
        _host.RunFrames(9 + 15, Frame); // delay over, then half the run
        Assert.Equal(5f, box.Value, 0.05f);
    }

    [Fact]
    public void Completion_runs_once_and_leaves_the_handle_stale()
    {
        var box = new Box();
        int done = 0;
        var h = FloatTween(box, 1f, 0.1f).OnComplete(() => done++);
        // Copied while the tween is alive, because the handle's Id reads 0 once it is stale.
        int id = h.Id;
        Assert.True(Tween.IsPlaying(id));
        _host.RunFrames(10, Frame);
        Assert.Equal(1, done);
        Assert.False(h.IsActive);
        Assert.Equal(0, h.Id);
        Assert.False(Tween.IsPlaying(id));
        h.Kill(complete: true); // stale: nothing
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var first = new Box();
        var old = FloatTween(first, 1f, 1f);
        old.Kill();
        _host.RunFrames(1, Frame); // the slot is recycled here
        var second = new Box();
        var fresh = FloatTween(second, 1f, 1f);
        old.Kill();
        old.SetDelay(5f);
        // Had either stale call reached the new tween, it would be dead or still waiting out a 5 s
        // delay, not half way.
        _host.RunFrames(30, Frame);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(0.5f, second.Value, 1e-3f);
        Assert.NotEqual(old, fresh);
    }

    /// <summary>
    /// Killed after 15 of 60 frames: a plain kill leaves 0.25 and no callback, a completing one
    /// writes 1 and calls back once.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete, float expectedValue, int expectedCallbacks)
    {
        var box = new Box();
        int done = 0;
        var h = FloatTween(box, 1f, 1f).OnComplete(() => done++);
        _host.RunFrames(15, Frame);
        h.Kill(complete);
        // Shows that the kill lasts: a surviving tween would have reached 0.75 by now.
        _host.RunFrames(30, Frame);
        Assert.Equal(expectedValue, box.Value, 1e-3f);
        Assert.Equal(expectedCallbacks, done);
    }

    [Fact]
    public void Tweens_are_killed_by_id_and_by_target()
    {
        var go = new GameObject("banner");
        var a = Tween.Move(go.Transform, new Vector2(4, 0), 1f);
        var b = Tween.Scale(go.Transform, new Vector3(2, 2, 1), 1f);
        var other = FloatTween(new Box(), 1f, 1f);
        Assert.True(Tween.Kill(a.Id));
        Assert.False(Tween.Kill(a.Id)); // already gone
        Assert.False(a.IsActive);
        // The tween was made on the Transform but is found through its GameObject. The count is 1
        // because the move is already gone, so only the scale is left to complete.
        Assert.Equal(1, Tween.KillAll(go, complete: true));
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.LocalScale);
        Assert.False(b.IsActive);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_without_completing()
    {
        var go = new GameObject("gem");
        int done = 0;
        var h = Tween.Move(go.Transform, new Vector3(10, 0, 0), 0.5f).OnComplete(() => done++);
        _host.RunFrames(5, Frame);
        EngineObject.Destroy(go);
        // Runs well past the 0.5 s duration, so a completion that still fired would be counted.
        _host.RunFrames(60, Frame);
        Assert.False(h.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Colour_tweens_blend_channels_and_alpha_tweens_keep_the_tint()
    {
        var go = new GameObject("sprite");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Color = new Color32(0, 0, 0, 255);
        Tween.Color(sr, new Color32(200, 100, 0, 255), 1f);
        _host.RunFrames(30, Frame);
        // Half way is 100 and 50; one step either way allows for rounding to bytes.
        Assert.InRange(sr.Color.R, 99, 101);
        Assert.InRange(sr.Color.G, 49, 51);

        // The colour tween has run only half its second and would go on writing over the colour
        // set next.
        _tweens.KillAll();
        sr.Color = new Color32(10, 20, 30, 255);
        Tween.Alpha(sr, 0f, 0.5f).SetUnscaled();
        _host.RunFrames(15, Frame);
        // Overwriting A on the actual colour leaves only the tint to compare. Alpha is checked by
        // range below, as half of 255 is 127.5.
        Assert.Equal(new Color32(10, 20, 30, 128), sr.Color with { A = 128 });
        Assert.InRange(sr.Color.A, 126, 129);
        _host.RunFrames(20, Frame);
        Assert.Equal(0, sr.Color.A);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var go = new GameObject("runner");
        var runner = go.AddComponent<Runner>();
        runner.Begin(WaitThenMark(runner));
        // The two scales take 0.25 s each. After 20 frames, 0.33 s, the second is still running;
        // 35 frames, 0.58 s, cover both and the hand-over between them.
        _host.RunFrames(20, Frame);
        Assert.False(runner.Finished);
        _host.RunFrames(15, Frame);
        Assert.True(runner.Finished);
        Assert.Equal(new Vector3(1, 1, 1), go.Transform.LocalScale);

        // Each yield holds the routine until that tween has ended, so the second scale starts from
        // 1.5 and Finished is set only after both.
        static IEnumerator WaitThenMark(Runner r)
        {
            var h = Tween.Scale(r.Transform, new Vector3(1.5f, 1.5f, 1), 0.25f).SetUnscaled();
            yield return h.WaitForCompletion();
            yield return Tween.Scale(r.Transform, Vector3.One, 0.25f).SetEase(CustomCurveEase.cubicInOut).WaitForCompletion();
            r.Finished = true;
        }
    }

    private sealed class Runner : Component
    {
        public bool Finished;

        public void Begin(IEnumerator routine) => StartCoroutine(routine);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_a_delayed_call_fires_once()
    {
        var box = new Box();
        // The count is of repeats after the first pass: 15 frames up to 1, then 15 back to 0.
        FloatTween(box, 1f, 0.25f).SetLoops(1, yoyo: true);
        int calls = 0;
        Tween.Delay(0.1f, () => calls++);
        _host.RunFrames(15, Frame);
        Assert.Equal(1f, box.Value, 1e-3f);
        // 35 frames in all pass the end of the loop and leave time for a delayed call that wrongly
        // repeats.
        _host.RunFrames(20, Frame);
        Assert.Equal(0f, box.Value, 1e-3f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_completion_callback_can_chain_the_next_tween()
    {
        var box = new Box();
        // The new tween is created while the system is finishing the old one, so adding during an
        // update must work. Each takes about 6 frames, and 20 leave room for both.
        FloatTween(box, 1f, 0.1f).OnComplete(() => FloatTween(box, 3f, 0.1f));
        _host.RunFrames(20, Frame);
        Assert.Equal(3f, box.Value);
    }

    [Fact]
    public void Stepping_many_tweens_allocates_nothing()
    {
        var boxes = new Box[100];
        for (int i = 0; i < boxes.Length; i++)
        {
            var b = boxes[i] = new Box();
            // Lasts 10 s while the test covers about one, so no tween ends and only plain stepping
            // is measured.
            FloatTween(b, 1f, 10f).SetEase(CustomCurveEase.elasticOut);
            Tween.Move(new GameObject().Transform, new Vector3(i, i, 0), 10f);
        }
        _host.RunFrames(3, Frame);
        Assert.Equal(0, Allocations.Of(() =>
        {
            // Calls the system directly instead of running host frames, which keeps the rest of
            // the engine out of the count and allows a demand of exactly zero.
            for (int i = 0; i < 60; i++) _tweens.OnUpdate();
        }));
    }
}
