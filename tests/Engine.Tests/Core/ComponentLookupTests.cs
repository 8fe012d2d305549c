using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Core;

/// <summary>GetComponent answers follow the component set however often the same types are asked for.</summary>
public sealed class ComponentLookupTests : IDisposable
{
    private interface IMarked { }

    private sealed class A : Component, IMarked { }

    private sealed class B : Component, IMarked { }

    private sealed class C : Component { }

    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock() });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Repeated_lookups_of_several_types_see_components_added_removed_and_destroyed_in_between()
    {
        var go = new GameObject("o");
        var a = go.AddComponent<A>();
        for (int i = 0; i < 3; i++)
        {
            // Three types asked in turn: more than are remembered at once.
            Assert.Same(a, go.GetComponent<IMarked>());
            Assert.Null(go.GetComponent<C>());
            Assert.Same(a, go.GetComponent<A>());
        }
        var c = go.AddComponent<C>();
        Assert.Same(c, go.GetComponent<C>());
        var b = go.AddComponent<B>();
        Assert.Same(a, go.GetComponent<IMarked>());
        EngineObject.DestroyImmediate(a);
        Assert.Same(b, go.GetComponent<IMarked>());
        Assert.Null(go.GetComponent<A>());
        EngineObject.Destroy(b);                      // queued: still found until the end of the frame
        Assert.Same(b, go.GetComponent<IMarked>());
        _host.Step(0.01);
        Assert.Null(go.GetComponent<IMarked>());
        Assert.Same(c, go.GetComponent<C>());
        EngineObject.DestroyImmediate(go);
        Assert.Null(go.GetComponent<C>());
    }
}
