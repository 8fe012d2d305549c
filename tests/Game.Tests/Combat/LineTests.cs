/*
 * Checks two components that work on a line renderer: one lays the line through a set of target
 * objects, the other changes its texture over time. Both are built from prefabs, so their fields
 * are set before they start. The results are read from the renderer after stepping the host, since
 * the line is brought up to date by frames and not by moving a target.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Tests.Combat;

public sealed class LineTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts three ends two units apart as children of the beam. They keep their local positions
    /// when parented, so with the beam at (10, 5) the last one lies at (14, 5) in the world.
    /// </summary>
    private static LineController Beam()
    {
        var go = EngineObject.Instantiate(new Prefab("beam", g =>
        {
            var ends = new GameObject[3];
            for (int i = 0; i < 3; i++)
            {
                ends[i] = new GameObject("end" + i);
                ends[i].Transform.SetParent(g.Transform, false);
                ends[i].Transform.LocalPosition = new Vector3(i * 2, 0, 0);
            }
            g.AddComponent<LineRenderer>().StartWidth = 0.3f;
            g.AddComponent<LineController>().targets = ends;
        }));
        go.Transform.Position = new Vector3(10, 5, 0);
        return go.GetComponent<LineController>()!;
    }

    [Fact]
    public void The_line_follows_its_targets_and_they_snap_back_when_it_is_enabled_again()
    {
        var beam = Beam();
        _host.Step(1 / 60.0);
        var line = beam.lineRenderer!;
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector2(14, 5), line.GetPosition(2));
        Assert.Equal(0.3f, beam.GetWidth());

        // Moves one end in local space only; the renderer must get the world point, (10 + 4, 5 +
        // 3).
        beam.targets[2].Transform.LocalPosition = new Vector3(4, 3, 0);
        _host.Step(1 / 60.0);
        Assert.Equal(new Vector2(14, 8), line.GetPosition(2));
        Assert.Equal(new Vector3(14, 8, 0), beam.GetPositions()[2]);

        // Switching off and on mirrors a trip through a pool. The end returns to its local place
        // from the start, (4, 0), so a reused beam does not begin in its last shape.
        beam.GameObject.SetActive(false);
        beam.GameObject.SetActive(true);
        Assert.Equal(new Vector3(4, 0, 0), beam.targets[2].Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true, new[] { "t0", "t1", "t2", "t0", "t1" })]
    [InlineData(false, new[] { "t0", "t1", "t2", "t2", "t2" })]
    public void The_animator_shows_each_texture_for_its_time_then_loops_or_holds_the_last(bool loop, string[] expected)
    {
        var tex = TextureStore.Create(3, 1, "laser");
        var go = EngineObject.Instantiate(new Prefab("laser", g =>
        {
            g.AddComponent<LineRenderer>();
            var a = g.AddComponent<LineAnimator>();
            a.textures = Enumerable.Range(0, 3).Select(i => new Sprite(tex, new RectInt(i, 0, 1, 1), name: "t" + i)).ToArray();
            // Equal to the step length below, so each step moves on by exactly one texture.
            a.secPerFrame = 0.1f;
            a.loop = loop;
        }));
        var line = go.GetComponent<LineRenderer>()!;
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // Sampled before the step, so the first entry is the texture shown at once on
            // creation, and the fourth is where looping and holding part: t0 against t2.
            seen.Add(line.Frames![0].Name);
            _host.Step(0.1);
        }
        Assert.Equal(expected, seen);
    }
}
