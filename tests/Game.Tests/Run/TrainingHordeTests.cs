/*
 * Checks how TrainingHorde fills the field from an ObjectPooler holding three registered kinds.
 * The horde works inside the host's frames, so each change to its public settings shows after
 * RunFrames.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Run;

public sealed class TrainingHordeTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public void Dispose() => _host.Dispose();

    private static int[] Live(ObjectPooler pooler, params string[] keys) => keys.Select(pooler.GetPoolActiveCount).ToArray();

    [Fact]
    public void The_horde_tops_up_an_even_mix_and_follows_a_change_of_its_kinds()
    {
        var pooler = ObjectPooler.Create();
        pooler.player = new GameObject("player").Transform;
        foreach (var k in new[] { "A", "B", "C" }) pooler.AddObject(k, new Prefab(k, go => go.Layer = TagLayerUtil.MonsterLayer));
        var horde = new GameObject("horde").AddComponent<TrainingHorde>();
        horde.kinds.AddRange(new[] { "A", "B" });
        horde.target = 6;
        // Ten placements exceed both targets used here, 6 and 4, so this cap does not hold back a
        // top-up.
        horde.placementsPerFrame = 10;
        _host.RunFrames(2);
        Assert.Equal(new[] { 3, 3, 0 }, Live(pooler, "A", "B", "C"));
        Assert.Equal(6, horde.LiveCount);

        // The kinds it counts and places are the ones it holds now, not the ones it looked up before.
        horde.kinds.Clear();
        horde.kinds.Add("C");
        horde.target = 4;
        _host.RunFrames(1);
        // The A and B copies stay on the field, yet LiveCount is 4: copies of kinds no longer
        // listed are not counted towards the target.
        Assert.Equal(new[] { 3, 3, 4 }, Live(pooler, "A", "B", "C"));
        Assert.Equal(4, horde.LiveCount);
    }
}
