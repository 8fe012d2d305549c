using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Core;

/// <summary>Room made at load is used in play: children parented and components switched on in the middle of an
/// update pass fit in the tables made for them.</summary>
public sealed class ReserveTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public void Dispose() => _host.Dispose();

    private sealed class Ticker : Component
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    private sealed class Switcher : Component
    {
        public GameObject[] Targets = [];
        public long Bytes = -1;

        protected override void Update()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var t in Targets) t.SetActive(true);
            Bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Fact]
    public void A_monster_with_room_for_two_children_takes_its_overlays_without_allocating()
    {
        var monster = new GameObject("Monster");
        new GameObject("Body").Transform.SetParent(monster.Transform, false);
        monster.Transform.ReserveChildren(2);
        var curse = new GameObject("Curse");
        var freeze = new GameObject("Freeze");
        long before = GC.GetAllocatedBytesForCurrentThread();
        curse.Transform.SetParent(monster.Transform, false);
        freeze.Transform.SetParent(monster.Transform, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { "Body", "Curse", "Freeze" }, Enumerable.Range(0, 3).Select(i => monster.Transform.GetChild(i).GameObject.Name));
    }

    [Fact]
    public void Components_switched_on_during_an_update_pass_join_a_reserved_phase_without_allocating()
    {
        _host.ReserveComponents(4000);
        // Bullets started once and back in their pool, then a crowd that stays: the bullets switched on again in the
        // middle of a pass take slots after the crowd's (a pass cannot close holes while it runs), past any size the
        // phase reached before.
        var bullets = Enumerable.Range(0, 600).Select(i => new GameObject("Bullet")).ToArray();
        var tickers = bullets.Select(b => b.AddComponent<Ticker>()).ToArray();
        _host.Step(0.01);
        foreach (var b in bullets) b.SetActive(false);
        _host.Step(0.01);
        for (int i = 0; i < 600; i++) new GameObject("Monster").AddComponent<Ticker>();
        _host.Step(0.01);
        var gun = new GameObject("Gun").AddComponent<Switcher>();
        gun.Targets = bullets;
        _host.Step(0.01);
        Assert.Equal(0, gun.Bytes);
        _host.Step(0.01);
        // They joined: each ticks from the next pass on.
        Assert.All(tickers, t => Assert.Equal(2, t.Ticks));
    }
}
