/*
 * Guards two things: that a settled frame of mixed drawing costs almost no managed memory, and
 * that window settings hold without a real window. Both tests build a host on a null backend and a
 * manual clock, so no screen or real time is involved. The cost test fills a scene, runs warm-up
 * frames, then measures sixty more. The window test drives static settings and reads the results
 * back from them and from the backend.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Tests.Rendering;

public class RenderFrameCostTests
{
    [Fact]
    public void ASteadyFrameOfEveryRendererKindAllocatesNothing()
    {
        using var host = new GameHost(new HostOptions { Backend = new NullBackend(1280, 720), Clock = new ManualClock(), Seed = 5 });
        host.AddSystem(new RenderSystem());
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var tex = TextureStore.Create(64, 16, "frames");
        var frames = new[] { new Sprite(tex, new RectInt(0, 0, 16, 16)), new Sprite(tex, new RectInt(16, 0, 16, 16)) };
        var clip = new SpriteAnimation("walk", frames, 10);
        var player = new GameObject("player");
        cam.Target = player.Transform;
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("m" + i);
            // Five rows of forty: i = 0 lands at (-20, -6) and i = 199 at (19, 6). The row uses
            // integer division, so y moves in steps of 3.
            go.Transform.Position2D = new Vector2(i % 40 - 20, i / 40 * 3 - 6);
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<Animator>().Play(clip);
        }
        var bullet = new GameObject("bullet");
        bullet.AddComponent<SpriteRenderer>().Sprite = frames[0];
        bullet.AddComponent<TrailRenderer>();
        var line = new GameObject("laser").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector2.Zero, new Vector2(3, 1), new Vector2(5, 0) });
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.EmissionRate = 200;
        ps.Sprite = frames[1];

        void Frame(int n)
        {
            player.Transform.Position2D = new Vector2(MathF.Sin(n * 0.05f) * 3, 0);
            // Sweeps x from -9 to 8.7 and jumps back every 60 frames, so the 60 measured frames
            // hold one full sweep, jump included.
            bullet.Transform.Position2D = new Vector2(n % 60 * 0.3f - 9, 2);
            WorldDraw.Sprite(frames[0], new Vector2(1, 1), Color32.White);
            Draw2D.Rect(new RectF(0, 0, 10, 10), Color32.White);
            Draw2D.NineSlice(frames[0], new RectF(20, 20, 100, 40), Color32.White);
            host.Step(1 / 60.0);
        }
        for (int i = 0; i < 240; i++) Frame(i);   // buffers grow to the frame's size
        // Declared outside the lambda so measured frames carry on from the warm-up, 240 to 299,
        // without a break in the motion.
        int next = 240;
        long allocated = Allocations.Of(() =>
        {
            for (int end = next + 60; next < end; next++) Frame(next);
        });

        // Proves the cheap frames really drew the crowd: the 200 animated sprites alone would not
        // pass.
        Assert.True(host.GetSystem<RenderSystem>()!.LastVisibleCount > 200);
        // Allows a little one-off noise, yet one 24-byte object per frame would already add up to
        // 1440 bytes and fail.
        Assert.True(allocated < 1024, $"{allocated} bytes over 60 frames");
    }

    [Fact]
    public void WindowSettingsAreKeptHeadlessAndResizeTheNullBackend()
    {
        var backend = new NullBackend(1280, 720);
        using var host = new GameHost(new HostOptions { Backend = backend, Clock = new ManualClock(), Seed = 5 });
        foreach (var (w, h) in Window.Resolutions)
        {
            Window.SetResolution(w, h);
            Assert.Equal((w, h), (Window.Width, Window.Height));
        }
        Assert.Equal(new[] { 800, 1200, 1600, 1920 }, Window.Resolutions.Select(r => r.Width));
        Window.SetFullscreen(true);
        Assert.True(Window.IsFullscreen);
        Window.SetFullscreen(false);
        Window.SetVSync(false);
        Window.SetTargetFps(60);
        Assert.False(Window.VSync);
        Assert.Equal(60, Window.TargetFps);
        Window.SetResolution(10, 10);  // refused
        Assert.Equal(1920, backend.ScreenWidth);
        // 1600 is 100 away from 1700 and 1920 is 220 away, so index 2 wins.
        Assert.Equal(2, Window.NearestResolutionIndex(1700));
        Window.SetVSync(true);
        Window.SetTargetFps(0);
    }
}
