/*
 * Drives crowds of pooled-style objects through random churn and checks countdowns, hit flashes
 * and monster animations against a simple model kept beside them. In the seeded tests a frame
 * follows one pattern: random changes are applied to objects and model alike, the host is stepped
 * once, then the two are compared. The countdown tests also use a static log of switch-offs, so
 * both the frame and the order of endings are checked. That log and the millisecond clock are
 * static state, which is why the constructor empties the one and the flash test resets the other
 * before use.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.UI.Effects;

namespace Lanternfall.Game.Tests.Combat;

/// <summary>Logs the frame and order in which its object is switched off.</summary>
public sealed class OffLog : Component
{
    /// <summary>
    /// Shared by all instances and by successive tests, so entries left from an earlier test would
    /// break the order checks unless it is cleared first.
    /// </summary>
    public static readonly List<string> Log = new();

    /// <summary>
    /// Reads the frame number at the moment of the switch-off. One made between two steps carries
    /// the number of the last step run, while one caused by a countdown carries the number of the
    /// step in progress.
    /// </summary>
    protected override void OnDisable() => Log.Add($"{Time.FrameCount}:{Name}");
}

/// <summary>Switches an object on from its Update, once.</summary>
public sealed class SwitchOnInUpdate : Component
{
    public GameObject? target;

    protected override void Update()
    {
        // The target is activated in the middle of a frame's updates; clearing the field
        // afterwards keeps a later Update from activating it again once its countdown has switched
        // it off.
        target?.SetActive(true);
        target = null;
    }
}

/// <summary>
/// Countdowns, hit flashes and monster animations of a crowd are kept in packed per-host lists rather than called
/// one by one: each object still ends, flashes and animates on its own frame, in the order it was switched on,
/// however the crowd churns.
/// </summary>
public sealed class CrowdCountdownTests : IDisposable
{
    private const double Dt = 1.0 / 60.0;
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public CrowdCountdownTests() => OffLog.Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Switches the object off before adding components, so the lifetime is already set when the
    /// countdown starts with the final SetActive. With active false the object stays off and its
    /// lifetime can still be changed before first use.
    /// </summary>
    private static GameObject Timed(string name, float lifetime, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<TimeToLive>().lifetime = lifetime;
        go.AddComponent<OffLog>();
        go.SetActive(active);
        return go;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Countdowns_end_on_their_own_frame_in_switch_on_order_through_churn(int seed)
    {
        var rng = new Random(seed);
        var objects = Enumerable.Range(0, 300).Select(i => Timed("t" + i, 0.1f, active: false)).ToArray();
        // The model: a countdown per switched-on object, in switch-on order, counted down by each frame's delta.
        var model = new List<(GameObject go, float left)>();
        // Holds early switch-offs and natural endings in one list, because the final check
        // compares the interleaved order of both kinds.
        var expected = new List<string>();
        for (int frame = 0; frame < 400; frame++)
        {
            for (int k = 0; k < 12; k++)
            {
                // The same object may be drawn more than once in a frame, so it can be switched
                // on, taken back and switched on again before the step; each time it goes to the
                // end of the model's order.
                var go = objects[rng.Next(objects.Length)];
                if (go.ActiveSelf)
                {
                    // An active object is taken back in only one draw out of four, which leaves
                    // enough countdowns running to end by themselves.
                    if (rng.Next(4) != 0) continue;
                    go.SetActive(false); // taken back early (a bullet that hit)
                    model.RemoveAll(m => m.go == go);
                    expected.Add($"{Time.FrameCount}:{go.Name}");
                    continue;
                }
                // Lifetimes run from 0.01 to 0.39 seconds. The shortest is below one frame of
                // about 0.0167, so it must end on the very first step after the switch-on.
                float life = 0.01f * rng.Next(1, 40);
                go.GetComponent<TimeToLive>()!.lifetime = life;
                go.SetActive(true);
                model.Add((go, life));
            }
            _host.Step(Dt);
            // Takes the engine's own float delta rather than Dt, so the model repeats the same
            // float subtraction and the remaining times can be compared without a tolerance.
            float dt = Time.DeltaTime;
            for (int i = 0; i < model.Count; i++)
            {
                var (go, left) = model[i];
                left -= dt;
                model[i] = (go, left);
                if (left <= 0f) expected.Add($"{Time.FrameCount}:{go.Name}");
            }
            // Ended entries are removed only after the loop, so indexes stay valid while counting
            // and the survivors keep their switch-on order.
            model.RemoveAll(m => m.left <= 0f);
            foreach (var (go, left) in model) Assert.Equal(left, go.GetComponent<TimeToLive>()!.Remaining);
        }
        Assert.Equal(expected, OffLog.Log);
    }

    [Fact]
    public void A_countdown_switched_on_during_update_counts_from_the_next_frame_and_refresh_restarts_it()
    {
        // Both lifetimes are shorter than one frame, so each object lasts exactly one counted
        // frame and the log shows which frame was the first to count.
        var late = Timed("late", 0.01f, active: false);
        new GameObject("switcher").AddComponent<SwitchOnInUpdate>().target = late;
        var early = Timed("early", 0.01f);
        OffLog.Log.Clear();
        _host.Step(Dt);
        // The late object was switched on during frame 1 but is not charged for that frame, so
        // only the early one has ended.
        Assert.Equal(new[] { "1:early" }, OffLog.Log);
        Assert.True(late.ActiveSelf);
        _host.Step(Dt);
        Assert.Equal(new[] { "1:early", "2:late" }, OffLog.Log);

        // With 0.04 seconds and frames of 0.0167, two steps leave about 0.0067. The refresh puts
        // back the full 0.04, so it survives two more steps and ends on the third.
        var refreshed = Timed("refreshed", 0.04f);
        _host.Step(Dt);
        _host.Step(Dt);
        refreshed.GetComponent<TimeToLive>()!.Refresh();
        Assert.Equal(0.04f, refreshed.GetComponent<TimeToLive>()!.Remaining);
        _host.Step(Dt);
        _host.Step(Dt);
        Assert.True(refreshed.ActiveSelf);
        _host.Step(Dt);
        Assert.False(refreshed.ActiveSelf);
        // The last step takes more than was left, yet the remaining time reads exactly zero and
        // not a negative rest.
        Assert.Equal(0f, refreshed.GetComponent<TimeToLive>()!.Remaining);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Hit_flashes_of_a_churning_crowd_each_end_on_the_first_frame_their_time_is_up(int seed)
    {
        var rng = new Random(seed);
        var monsters = Enumerable.Range(0, 120).Select(i =>
        {
            var go = new GameObject("m" + i);
            var sr = go.AddComponent<SpriteRenderer>();
            var flash = go.AddComponent<FlashSprite>();
            // Durations lie between 20 and 199 milliseconds, all longer than one 16 millisecond
            // frame, so a flash is visible after at least one step.
            flash.duration = 0.001f * rng.Next(20, 200);
            return (go, sr, flash);
        }).ToArray();
        // Null means no flash is due to show; otherwise the value is the clock reading, in
        // milliseconds, at which the flash must be over.
        var ends = new int?[monsters.Length];
        CDData.time = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            for (int k = 0; k < 8; k++)
            {
                int i = rng.Next(monsters.Length);
                var (go, _, flash) = monsters[i];
                if (rng.Next(5) == 0)
                {
                    go.SetActive(!go.ActiveSelf); // back to the pool and out again
                    // Switching either way cancels a running flash: an object that comes back must
                    // show its default material and not the rest of an old flash.
                    ends[i] = null;
                    continue;
                }
                if (!go.ActiveSelf) continue;
                // Has to be read before Flash is called. A hit during a running flash does not
                // extend it, so the model takes a new end time only when the sprite was idle.
                bool idle = !flash.IsFlashing;
                flash.Flash();
                if (idle) ends[i] = CDData.time + (int)MathF.Floor(flash.duration * 1000f);
            }
            // The clock moves before the step so that the step judges the new time. A flash of 50
            // milliseconds started at 0 still shows at 48 and is over at 64.
            CDData.time += 16;
            _host.Step(Dt);
            for (int i = 0; i < monsters.Length; i++)
            {
                if (ends[i] is int end && CDData.time >= end) ends[i] = null;
                var (_, sr, flash) = monsters[i];
                bool showing = ends[i] is not null;
                Assert.Equal(showing, flash.IsFlashing);
                // The component's Enabled flag must follow the flash as well, so an idle one is
                // switched off and not merely without effect.
                Assert.Equal(showing, flash.Enabled);
                Assert.Equal(showing ? SpriteMaterial.FlashWhite : SpriteMaterial.Default, sr.Material);
            }
        }
    }

    private static readonly Texture Tex = TextureStore.Create(3, 1, "crowd frames");
    /// <summary>
    /// Must stay below the texture, since static fields are initialised in the order they are
    /// written and the sprites take the texture in their constructor.
    /// </summary>
    private static readonly Sprite[] S = Enumerable.Range(0, 3).Select(i => new Sprite(Tex, new RectInt(i, 0, 1, 1), name: "s" + i)).ToArray();

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void Each_monster_of_a_churning_crowd_animates_from_its_own_switch_on_and_holds_while_frozen(int seed)
    {
        var rng = new Random(seed);
        var walk = new AniData { type = AniType.Walk, FrameInterval = 1, isLoop = true, aniSpts = S };
        var crowd = Enumerable.Range(0, 150).Select(i =>
        {
            var go = EngineObject.Instantiate(new Prefab("m" + i, g =>
            {
                g.AddComponent<SpriteRenderer>();
                g.AddComponent<MonsterAni>().datas = new[] { walk };
            }));
            return go.GetComponent<MonsterAni>()!;
        }).ToArray();
        // Steps counted since switch-on, frozen steps left out.
        var counted = new int[crowd.Length];
        for (int step = 0; step < 300; step++)
        {
            for (int k = 0; k < 10; k++)
            {
                int i = rng.Next(crowd.Length);
                var ani = crowd[i];
                // A draw of 2 leaves the monster alone. The speed survives switching off and on,
                // so a frozen monster comes back frozen with its count at zero.
                switch (rng.Next(3))
                {
                    case 0:
                        ani.GameObject.SetActive(!ani.GameObject.ActiveSelf);
                        counted[i] = 0;
                        break;
                    case 1:
                        ani.speed = ani.speed > 0f ? 0f : 1f;
                        break;
                }
            }
            // One fixed interval per call gives one animation step per loop, which is what lets
            // the model count in whole steps.
            _host.Step(Time.FixedDeltaTime);
            for (int i = 0; i < crowd.Length; i++)
            {
                var ani = crowd[i];
                if (!ani.GameObject.ActiveSelf) continue;
                if (ani.speed > 0f) counted[i]++;
                Assert.Equal(counted[i], ani._frames);
                // With an interval of 1 each counted step shows the next sprite: count 1 shows
                // sprite 0, count 3 sprite 2, count 4 sprite 0 again. At count 0 nothing has been
                // shown yet, so the sprite is not checked.
                if (counted[i] > 0) Assert.Same(S[(counted[i] - 1) % 3], ani.spriteRenderer!.Sprite);
            }
        }
    }
}
