/*
 * Checks that templates registered with the pooler inside a scene builder are still usable once
 * the scene has loaded.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Tests.Core;

public sealed class PoolerInBuilderTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Templates_registered_while_a_scene_is_built_survive_the_pooler_waking()
    {
        SceneManager.Register("pool-builder", _ =>
        {
            var pooler = ObjectPooler.GetOrCreate();
            // Registration happens before the pooler wakes. If waking rebuilt its maps, this key
            // would be lost and the take below would return null.
            pooler.AddObject("thing", new Prefab("thing", _ => { }));
        });
        SceneManager.LoadSceneNow("pool-builder");
        var go = ObjectPooler.SharedInstance!.GetPooledObject("thing");
        Assert.NotNull(go);
        Assert.Equal(1, ObjectPooler.SharedInstance.GetPoolActiveCount("thing"));
    }
}
