using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Run;

public sealed class VisionDarknessTests
{
    private sealed class Walker : Component
    {
        public Vector2 Step;

        protected override void Update() => Transform.Position2D += Step;
    }

    // The camera catches up with the player after every late update, so the darkness is laid out against the view
    // of the frame before: the edge the view moves to must still be dark.
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.7f, -0.7f)]
    public void The_dark_reaches_every_edge_of_the_view_while_the_camera_follows(float dx, float dy)
    {
        using var host = new GameHost(new HostOptions { Backend = new NullBackend(1280, 720), Clock = new ManualClock(), Seed = 1 });
        host.AddSystem(new RenderSystem());
        var player = new GameObject("player");
        var walker = player.AddComponent<Walker>();
        var dark = player.AddComponent<VisionDarkness>();
        dark.radius = 2f;
        dark.mask = new Sprite(TextureStore.Create(64, 64, "mask"), new RectInt(0, 0, 64, 64), name: "mask");
        dark.solid = new Sprite(TextureStore.Create(4, 4, "solid"), new RectInt(0, 0, 4, 4), name: "solid");
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.Target = player.Transform;
        host.Step(1 / 60.0);

        walker.Step = new Vector2(dx, dy);
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step(1 / 60.0);
            var bands = new List<RectF>();
            foreach (var c in RenderFrame.World.Commands)
                if (c.Kind == DrawKind.Quad && c.Texture == dark.solid.Texture)
                    bands.Add(new RectF(c.Dest.X - c.Origin.X, c.Dest.Y - c.Origin.Y, c.Dest.Width, c.Dest.Height));
            Assert.NotEmpty(bands);
            int w = RenderFrame.TargetWidth, h = RenderFrame.TargetHeight;
            for (int x = 0; x < w; x++)
            {
                Assert.True(Covered(bands, x + 0.5f, 0.5f), $"top texel {x} lit");
                Assert.True(Covered(bands, x + 0.5f, h - 0.5f), $"bottom texel {x} lit");
            }
            for (int y = 0; y < h; y++)
            {
                Assert.True(Covered(bands, 0.5f, y + 0.5f), $"left texel {y} lit");
                Assert.True(Covered(bands, w - 0.5f, y + 0.5f), $"right texel {y} lit");
                // Beside the light's square too: where a side band meets the top or bottom one.
                Assert.True(Covered(bands, 8.5f, y + 0.5f), $"texel 8 of row {y} lit");
            }
        }
    }

    // Bands that meet share an edge; a texel centre on it (within rounding) belongs to one of them.
    private static bool Covered(List<RectF> bands, float x, float y)
    {
        const float e = 1e-3f;
        foreach (var b in bands)
            if (x >= b.X - e && x <= b.XMax + e && y >= b.Y - e && y <= b.YMax + e) return true;
        return false;
    }
}
