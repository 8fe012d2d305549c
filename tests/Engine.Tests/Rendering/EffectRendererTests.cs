using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Tests.Rendering;

public class EffectRendererTests
{
    private static GameHost NewHost()
    {
        var host = new GameHost(new HostOptions { Backend = new NullBackend(1280, 720), Clock = new ManualClock(), Seed = 3 });
        host.AddSystem(new RenderSystem());
        new GameObject("Camera").AddComponent<Camera>();
        return host;
    }

    [Fact]
    public void LineDrawsOneQuadPerSegmentBlendingColourAlongItsLength()
    {
        using var host = NewHost();
        var line = new GameObject("laser").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2) });
        line.StartColor = new Color32(255, 0, 0);
        line.EndColor = new Color32(0, 0, 255);
        host.Step(1 / 60.0);
        var cmds = RenderFrame.World.Commands;
        Assert.Equal(2, cmds.Length);
        Assert.All(cmds.ToArray(), c => Assert.Equal(DrawKind.Quad4, c.Kind));
        Assert.Equal(new Color32(255, 0, 0), cmds[0].C0);
        Assert.Equal(Color32.Lerp(new Color32(255, 0, 0), new Color32(0, 0, 255), 0.5f), cmds[0].C2);
        Assert.Equal(new Color32(0, 0, 255), cmds[1].C2);
        // Mitred joint: both segments share the corner points at the bend.
        Assert.Equal(cmds[0].P2, cmds[1].P1);
        Assert.Equal(cmds[0].P3, cmds[1].P0);
    }

    [Fact]
    public void TrailKeepsRecentPositionsForItsTimeAndClears()
    {
        using var host = NewHost();
        var go = new GameObject("bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        for (int i = 0; i < 10; i++)
        {
            go.Transform.Position2D = new Vector2(i * 0.5f, 0);
            host.Step(1 / 60.0);
        }
        Assert.Equal(10, trail.PointCount);
        Assert.Equal(9, RenderFrame.World.Count);
        host.RunSeconds(0.5);        // standing still: old points age out, the newest stays
        Assert.Equal(1, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    // A straight, steady streak merges into one quad; a turn, or a change of speed (the fade no longer follows the
    // distance), keeps its joints. The merged strip keeps the full strip's end corners and colours.
    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(1.5f, 1f, 2)]
    [InlineData(0f, 0.5f, 2)]
    public void TrailMergesStraightSteadyRunsIntoOneQuadWithTheSameEnds(float turnAfterHalf, float speedAfterHalf, int expectedQuads)
    {
        using var host = NewHost();
        var go = new GameObject("bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartColor = new Color32(255, 200, 0);
        trail.EndColor = new Color32(255, 200, 0, 0);
        var p = Vector2.Zero;
        for (int i = 0; i < 12; i++)
        {
            var step = i < 6 ? new Vector2(0.5f, 0) : new Vector2(0.5f * speedAfterHalf, turnAfterHalf * 0.5f);
            p += step;
            go.Transform.Position2D = p;
            host.Step(1 / 60.0);
        }
        var full = RenderFrame.World.Commands.ToArray();
        trail.MergeTolerance = 0.01f;
        host.Step(0);
        var merged = RenderFrame.World.Commands.ToArray();

        Assert.Equal(11, full.Length);
        Assert.Equal(expectedQuads, merged.Length);
        Assert.Equal(full[0].P0, merged[0].P0);
        Assert.Equal(full[0].P1, merged[0].P1);
        Assert.Equal(full[^1].P2, merged[^1].P2);
        Assert.Equal(full[^1].P3, merged[^1].P3);
        Assert.Equal(full[0].C0, merged[0].C0);
        Assert.Equal(full[^1].C2, merged[^1].C2);
    }

    // Trails keep their points beside the renderers' slots; a trail or sprite leaving moves the last one into its
    // place, and each trail must keep drawing its own streak (row and colour) afterwards.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void EachTrailKeepsItsOwnStreakWhenAnotherRendererLeaves(int leaving)
    {
        using var host = NewHost();
        var objects = new List<GameObject>();
        var colours = new List<Color32>();
        // Bullets of a sprite and a trail each, rows 0..2.
        for (int k = 0; k < 3; k++)
        {
            var go = new GameObject("bullet" + k);
            go.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(TextureStore.White);
            var trail = go.AddComponent<TrailRenderer>();
            trail.Time = 1f;
            trail.MergeTolerance = 0.01f;
            var c = new Color32((byte)(80 * k + 40), 100, 200);
            trail.StartColor = trail.EndColor = c;
            objects.Add(go);
            colours.Add(c);
        }
        void Fly(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                for (int k = 0; k < objects.Count; k++) objects[k].Transform.Position2D += new Vector2(0.3f, 0);
                host.Step(1 / 60.0);
            }
        }
        for (int k = 0; k < objects.Count; k++) objects[k].Transform.Position2D = new Vector2(-3, 2f * k - 2f);
        Fly(4);
        // Renderer index: even = sprite, odd = trail, in the order they joined.
        var mine = new List<Renderer>();
        objects[leaving / 2].GetComponents(mine);
        var leaver = mine[leaving % 2];
        leaver.Enabled = false;
        Fly(3);

        var queue = host.GetSystem<RenderSystem>()!.Queue;
        var streaks = RenderFrame.World.Commands.ToArray().Where(c => c.Kind == DrawKind.Quad4).ToArray();
        int expected = leaver is TrailRenderer ? 2 : 3;
        Assert.Equal(expected, streaks.Length);
        foreach (var q in streaks)
        {
            int k = colours.IndexOf(q.C0);
            Assert.True(k >= 0, "a streak in a colour no trail has");
            Assert.False(leaver is TrailRenderer && objects[k].GetComponent<TrailRenderer>() == leaver, "the trail that left still draws");
            // The streak starts at its own object (newest point first) ...
            var head = (q.P0 + q.P1) * 0.5f;
            var at = queue.ToTarget(objects[k].Transform.Position2D);
            Assert.Equal(at.X, head.X, 2);
            Assert.Equal(at.Y, head.Y, 2);
            // ... and reaches back along its own row only.
            var tail = (q.P2 + q.P3) * 0.5f;
            Assert.Equal(at.Y, tail.Y, 2);
            Assert.True(tail.X < head.X - 1f);
        }
    }

    private sealed class MovesInLateUpdate : Component
    {
        protected override void LateUpdate() => Transform.Position2D += new Vector2(0.5f, 0);
    }

    // The trail records where its object ends the frame, even when something later in the late update moves it:
    // its streak always starts under the object.
    [Fact]
    public void TrailStartsWhereItsObjectEndedTheFrame()
    {
        using var host = NewHost();
        var go = new GameObject("dash");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 1f;
        go.AddComponent<MovesInLateUpdate>();
        host.RunFrames(6);

        var queue = host.GetSystem<RenderSystem>()!.Queue;
        var newest = RenderFrame.World.Commands[0];
        var head = (newest.P0 + newest.P1) * 0.5f;
        var at = queue.ToTarget(go.Transform.Position2D);
        Assert.Equal(at.X, head.X, 2);
        Assert.Equal(at.Y, head.Y, 2);
    }

    [Fact]
    public void ParticlesBurstLiveTheirLifetimeAndRespectTheCap()
    {
        using var host = NewHost();
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.EmissionRate = 0;
        ps.Looping = false;
        ps.Duration = 1;
        ps.LifetimeMin = ps.LifetimeMax = 0.5f;
        ps.MaxParticles = 30;
        ps.Bursts.Add((0f, 20));
        ps.Bursts.Add((0.1f, 20));
        ps.ColorOverLife = new Gradient(Color32.White, Color32.White.WithAlpha(0));
        host.Step(1 / 60.0);
        Assert.Equal(20, ps.ParticleCount);
        host.RunSeconds(0.15);
        Assert.Equal(30, ps.ParticleCount);  // the second burst hits the cap
        host.RunSeconds(0.4);                // the first burst has died
        Assert.Equal(10, ps.ParticleCount);
        // Half-faded by colour over life: alpha of the drawn quads is below full.
        Assert.All(RenderFrame.World.Commands.ToArray(), c => Assert.True(c.Tint.A < 200));
        host.RunSeconds(0.6);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void TiledSpriteFillsItsAreaWithWholeAndPartialTiles()
    {
        using var host = NewHost();
        var tex = TextureStore.Create(64, 64, "tile");
        var tile = new Sprite(tex, new RectInt(0, 0, 64, 64)); // 4 units
        var sr = new GameObject("ground").AddComponent<SpriteRenderer>();
        sr.Sprite = tile;
        sr.DrawMode = SpriteDrawMode.Tiled;
        sr.Size = new Vector2(10, 8);  // 2.5 × 2 tiles
        host.Step(1 / 60.0);
        var cmds = RenderFrame.World.Commands;
        Assert.Equal(6, cmds.Length);
        float texels = 0;
        foreach (var c in cmds) texels += c.Dest.Width * c.Dest.Height;
        Assert.Equal(10 * 16 * 8 * 16, texels, 1);
        Assert.Contains(cmds.ToArray(), c => c.Source.Width == 32);
    }
}
