/*
 * Checks the commands Draw2D records for nine-slice sprites and nested clips. Each test steps a
 * host first, draws directly, and reads the list before another step empties it.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Engine.Tests.Rendering;

public class Draw2DTests
{
    [Fact]
    public void NineSliceKeepsCornersAndTilesTheDestinationWithoutGaps()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        host.Step(1 / 60.0);
        var tex = TextureStore.Create(12, 12, "frame");
        var sprite = new Sprite(tex, new RectInt(0, 0, 12, 12), border: SpriteBorder.Uniform(4));
        Draw2D.NineSlice(sprite, new RectF(10, 20, 100, 50), Color32.White, borderScale: 2f);

        var cmds = Draw2D.Commands;
        Assert.Equal(9, cmds.Length);
        float area = 0;
        foreach (var c in cmds) area += c.Dest.Width * c.Dest.Height;
        // Borders of 4 texels at scale 2 give 8-wide corners, 84-wide edges and an 84×34 centre;
        // the nine areas add up to 5000, so a gap or an overlap would change the sum.
        Assert.Equal(100f * 50f, area, 3);
        // Top-left corner: 4 texels of source at twice the size.
        Assert.Equal(new RectF(0, 0, 4, 4), cmds[0].Source);
        Assert.Equal(new RectF(10, 20, 8, 8), cmds[0].Dest);
        // Bottom-right corner ends on the destination's corner.
        Assert.Equal(110f, cmds[8].Dest.XMax, 3);
        Assert.Equal(70f, cmds[8].Dest.YMax, 3);
    }

    [Fact]
    public void ClipsNestByIntersectionAndTheListEmptiesEachFrame()
    {
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        host.Step(1 / 60.0);
        Draw2D.PushClip(new RectF(0, 0, 100, 100));
        Draw2D.PushClip(new RectF(50, 50, 100, 100));
        Assert.Equal(new RectF(50, 50, 50, 50), Draw2D.CurrentClip);
        Draw2D.Rect(new RectF(0, 0, 10, 10), Color32.White);
        Draw2D.PopClip();
        Assert.Equal(new RectF(0, 0, 100, 100), Draw2D.CurrentClip);
        Draw2D.PopClip();
        Assert.Null(Draw2D.CurrentClip);

        var kinds = new List<DrawKind>();
        foreach (var c in Draw2D.Commands) kinds.Add(c.Kind);
        // Both pushes record a clip. The first pop records one again, to bring back the outer
        // rectangle for later draws, and the last pop, with nothing left to restore, records
        // NoClip.
        Assert.Equal(new[] { DrawKind.Clip, DrawKind.Clip, DrawKind.Quad, DrawKind.Clip, DrawKind.NoClip }, kinds);

        host.Step(1 / 60.0);
        Assert.Equal(0, Draw2D.Count);
    }
}
