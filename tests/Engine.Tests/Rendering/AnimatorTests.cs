/*
 * Steps an Animator by hand on a manual clock and checks which state and sprite it shows. Build
 * sets up the host, a controller with six states and one object carrying the animator and its
 * renderer; each test then sets bools, triggers or speed, steps the host, and reads
 * CurrentStateName or the sprite's name.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// Lays the frames side by side in one texture and names them name_0, name_1 and so on, so a
    /// test can tell from the sprite's name which frame is showing.
    /// </summary>
    private static SpriteAnimation Clip(string name, int frames, float fps, bool loop)
    {
        var tex = TextureStore.Create(16 * frames, 16, name);
        var list = new List<Sprite>();
        for (int i = 0; i < frames; i++) list.Add(new Sprite(tex, new RectInt(i * 16, 0, 16, 16), name: $"{name}_{i}"));
        return new SpriteAnimation(name, list, fps, loop);
    }

    private static (GameHost host, Animator anim, SpriteRenderer sr) Build()
    {
        var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        // The order of the rules matters: Run stands before Walk and wins when both are set. No
        // rule leads to idle, which shows while both bools are false. The die state names dead as
        // its successor, while hit names none and so falls back to what the bools choose.
        var controller = new AnimatorController()
            .AddState("idle", Clip("idle", 2, 4, true))
            .AddState("walk", Clip("walk", 4, 10, true))
            .AddState("run", Clip("run", 4, 10, true))
            .AddState("hit", Clip("hit", 2, 10, false))
            .AddState("die", Clip("die", 3, 10, false), next: "dead")
            .AddState("dead", Clip("dead", 1, 1, true))
            .WhenBool("Run", true, "run")
            .WhenBool("Walk", true, "walk")
            .OnTrigger("Hit", "hit")
            .OnTrigger("Die", "die");
        var go = new GameObject("hero");
        var sr = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = controller;
        return (host, anim, sr);
    }

    [Fact]
    public void BoolsPickTheRestingStateByRulePriority()
    {
        var (host, anim, sr) = Build();
        using var _ = host;
        host.Step(0.01);
        Assert.Equal("idle", anim.CurrentStateName);
        anim.SetBool("Walk", true);
        host.Step(0.01);
        Assert.Equal("walk", anim.CurrentStateName);
        anim.SetBool("Run", true);   // earlier rule wins over Walk
        host.Step(0.01);
        Assert.Equal("run", anim.CurrentStateName);
        anim.SetBool("Run", false);
        host.Step(0.01);
        Assert.Equal("walk", anim.CurrentStateName);
        Assert.Equal("walk_0", sr.Sprite!.Name);
        host.Step(0.1);              // 10 fps: the next frame
        Assert.Equal("walk_1", sr.Sprite!.Name);
    }

    [Fact]
    public void TriggerPlaysAOneShotThenReturnsOrMovesOn()
    {
        var (host, anim, _) = Build();
        using var _h = host;
        var finished = new List<string>();
        anim.ClipFinished += finished.Add;
        anim.SetBool("Walk", true);
        host.Step(0.01);
        anim.SetTrigger("Hit");
        host.Step(0.01);
        Assert.Equal("hit", anim.CurrentStateName);
        anim.SetBool("Walk", true);  // does not cut the one-shot short
        host.Step(0.1);
        Assert.Equal("hit", anim.CurrentStateName);
        // The hit clip has 2 frames at 10 fps and lasts 0.2 s: the step of 0.1 s stays inside it,
        // and 0.15 s more passes its end.
        host.Step(0.15);
        Assert.Equal("walk", anim.CurrentStateName);
        Assert.Equal(new[] { "hit" }, finished);

        anim.SetTrigger("Die");
        host.Step(0.01);
        // Three frames at 10 fps take 0.3 s, so half a second is enough to reach dead.
        host.RunSeconds(0.5);
        Assert.Equal("dead", anim.CurrentStateName);
    }

    [Fact]
    public void SpeedScalesPlaybackAndZeroFreezes()
    {
        var (host, anim, sr) = Build();
        using var _ = host;
        anim.SetBool("Walk", true);
        host.Step(0.01);
        anim.Speed = 2f;
        host.Step(0.05);             // 0.1 s of clip time at double speed
        Assert.Equal("walk_1", sr.Sprite!.Name);
        anim.Speed = 0f;
        // At normal speed one second would run the 0.4 s walk clip two and a half times and end on
        // another frame.
        host.RunSeconds(1);
        Assert.Equal("walk_1", sr.Sprite!.Name);
    }
}
