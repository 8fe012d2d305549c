/*
 * Exercises the keyed object pool: registering templates, taking and releasing instances, limiting
 * how many exist or stay visible, releasing on a timer, and finding monsters among the active
 * instances. The host field is initialised first, then the constructor creates the pooler and the
 * player inside it, and Dispose tears the host down after each test. A typical test registers a
 * Prefab built by Template or Monster, takes instances through Take, and then reads the counts and
 * lists of the pool found in PoolMap.poolDic. The player's position matters because the range and
 * random-box queries are centred on it.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Tests.Core;

public sealed class ObjectPoolerTests : IDisposable
{
    /// <summary>
    /// With a manual clock, frames advance only when a test steps the host, and the fixed seed
    /// keeps random picks repeatable.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    private readonly ObjectPooler _pooler;
    private readonly Transform _player;

    public ObjectPoolerTests()
    {
        _pooler = ObjectPooler.Create();
        _player = new GameObject("player").Transform;
        _pooler.player = _player;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts ClearTrail calls, so a test can see that the pooler reaches a trail through
    /// IPoolTrail.
    /// </summary>
    private sealed class FakeTrail : Component, IPoolTrail
    {
        public int Clears;

        public void ClearTrail() => Clears++;
    }

    /// <summary>
    /// Counts activations, which shows whether a reused instance really went through OnEnable
    /// again.
    /// </summary>
    private sealed class Enables : Component
    {
        public int Count;

        protected override void OnEnable() => Count++;
    }

    /// <summary>
    /// The root carries the layer, which decides whether the pool counts as a monster pool. The
    /// sprite sits on a child, so hiding an instance only works if the renderer is looked up below
    /// the root.
    /// </summary>
    private static Prefab Template(string name, int layer = 0) => new(name, go =>
    {
        go.Layer = layer;
        go.AddComponent<Enables>();
        go.AddComponent<FakeTrail>();
        var body = new GameObject("body");
        body.Transform.SetParent(go.Transform, false);
        body.AddComponent<SpriteRenderer>();
    });

    private static Prefab Monster(string name) => Template(name, TagLayerUtil.MonsterLayer);

    /// <summary>
    /// The null-forgiving operator only quiets the compiler: at the cap this still returns null, so
    /// tests that expect a refusal call GetPooledObject directly.
    /// </summary>
    private GameObject Take(string tag, float x = 0, float y = 0) => _pooler.GetPooledObject(tag, new Vector3(x, y, 0))!;

    [Fact]
    public void A_taken_instance_is_active_named_after_its_key_and_placed_under_its_holder()
    {
        _pooler.AddObject("bullet", Template("BulletTemplate"));
        var go = Take("bullet", 3, 4);
        Assert.True(go.ActiveInHierarchy);
        // The name comes from the key "bullet", not from the template's own name "BulletTemplate".
        Assert.Equal("bullet", go.Name);
        Assert.Equal(new Vector3(3, 4, 0), go.Transform.Position);
        Assert.Same(_pooler.GetHolder("bullet"), go.Transform.Parent);
        Assert.Same(_pooler.Transform, go.Transform.Parent!.Parent);

        var parent = new GameObject("elsewhere").Transform;
        // An explicit parent overrides the holder only while the instance is out; the release
        // below moves it back under the holder.
        var other = _pooler.GetPooledObject("bullet", new Vector3(1, 1, 0), parent)!;
        Assert.Same(parent, other.Transform.Parent);
        Assert.Equal(new Vector3(1, 1, 0), other.Transform.Position);
        _pooler.Release(other);
        Assert.Same(_pooler.GetHolder("bullet"), other.Transform.Parent);
        Assert.Equal(1, _pooler.GetPoolActiveCount("bullet"));
    }

    [Fact]
    public void A_key_hands_out_createMax_plus_one_and_then_refuses_until_a_release()
    {
        _pooler.AddObject("capped", Template("Capped"), max: 50);
        var taken = new List<GameObject>();
        // The limit admits one more than max: with max 50, takes 1 to 51 succeed and the 52nd
        // returns null.
        for (int i = 0; i < 51; i++) taken.Add(Take("capped"));
        Assert.Null(_pooler.GetPooledObject("capped"));
        Assert.Equal(51, _pooler.GetPoolActiveCount("capped"));
        _pooler.Release(taken[10]);
        // At the cap nothing new may be created, so the take has to return the very instance that
        // was just released.
        Assert.Same(taken[10], Take("capped"));
        Assert.Null(_pooler.GetPooledObject("capped"));
    }

    [Fact]
    public void The_visibility_cap_hides_the_oldest_but_keeps_it_in_play()
    {
        _pooler.AddObject("gem", Template("Gem"), visCount: 3);
        var pool = _pooler.PoolMap.poolDic["gem"];
        // The fourth take exceeds the cap of 3, so gem 0 moves from ActiveList to HideSptList.
        // Both lists count as active: 3 visible plus 1 hidden gives 4.
        var gems = Enumerable.Range(0, 4).Select(i => Take("gem", i)).ToList();
        Assert.Equal(gems.Skip(1), pool.ActiveList);
        Assert.Equal(new[] { gems[0] }, pool.HideSptList);
        Assert.False(gems[0].GetComponentInChildren<SpriteRenderer>()!.Enabled);
        Assert.True(gems[1].GetComponentInChildren<SpriteRenderer>()!.Enabled);
        // Hiding switches off only the renderer; the object stays active and can still be picked
        // up by game code.
        Assert.True(gems[0].ActiveInHierarchy);
        Assert.Equal(4, pool.countActive);

        // A hidden instance must leave HideSptList on release, or the pool would go on counting it
        // as in play.
        _pooler.Release(gems[0]);
        Assert.Empty(pool.HideSptList);
        Assert.Equal(3, pool.countActive);
    }

    [Fact]
    public void Gems_past_the_hidden_bound_merge_oldest_first_into_the_next_oldest_and_no_experience_is_lost()
    {
        global::Lanternfall.Game.Pickups.PickupTemplates.RegisterPools(_pooler);
        const string key = global::Lanternfall.Game.Pickups.PickupTemplates.GemSmall;
        var pool = _pooler.PoolMap.poolDic[key];
        int visible = global::Lanternfall.Game.Pickups.PickupTemplates.GemVisibleCap, hidden = global::Lanternfall.Game.Pickups.PickupTemplates.GemHiddenCap;
        var gems = Enumerable.Range(0, visible + hidden + 50).Select(i => Take(key, i)).ToList();

        Assert.Equal(visible, pool.ActiveList.Count);
        Assert.Equal(hidden, pool.HideSptList.Count);
        Assert.Equal(visible + hidden, pool.countActive);
        // One copy beyond the two caps exists because the first overflowing take creates its
        // instance before the merge frees the oldest. Each later take reuses the copy freed by the
        // one before.
        Assert.Equal(visible + hidden + 1, pool.countAll);
        // The 50 oldest went into the 51st, which is now the oldest kept and worth all of them; the pool reused them.
        Assert.Same(gems[50], pool.HideSptList.First);
        // Each merge hands on the whole sum: gem 1 becomes worth 2, gem 2 becomes worth 3, and
        // after 50 merges gem 50 holds its own 1 plus 50.
        Assert.Equal(51f, gems[50].GetComponent<global::Lanternfall.Game.Pickups.XPPickup>()!.amount);
        float worth = 0;
        foreach (var g in pool.ActiveList) worth += g.GetComponent<global::Lanternfall.Game.Pickups.XPPickup>()!.amount;
        foreach (var g in pool.HideSptList) worth += g.GetComponent<global::Lanternfall.Game.Pickups.XPPickup>()!.amount;
        // The list has one entry per take, so recycled objects appear in it twice; the total must
        // be 1 for each take, not for each distinct object.
        Assert.Equal(gems.Count, worth);

        // A merged gem taken again from the pool is worth its template again.
        _pooler.Release(gems[50]);
        // The free copies at this point, gems 49 and 50, have both held merged amounts, so
        // whichever comes back must have been reset.
        var reused = Take(key);
        Assert.Equal(1f, reused.GetComponent<global::Lanternfall.Game.Pickups.XPPickup>()!.amount);
    }

    [Fact]
    public void Releasing_twice_or_releasing_strangers_is_harmless()
    {
        _pooler.AddObject("fx", Template("Fx"));
        var pool = _pooler.PoolMap.poolDic["fx"];
        var a = Take("fx");
        _pooler.Release(a);
        // The second release and the null must both leave the count of free copies at 1.
        _pooler.Release(a);
        _pooler.Release((GameObject?)null);
        Assert.Equal(1, pool.countInactive);

        // Reactivated by hand and released again: still only one free copy.
        a.SetActive(true);
        // Activating by hand bypasses the pool, so the active flag alone cannot tell whether an
        // instance is already free.
        _pooler.Release(a);
        Assert.Equal(1, pool.countInactive);
        // Had the copy been filed as free twice, these two takes would return the same object.
        var b = Take("fx");
        var c = Take("fx");
        Assert.NotSame(b, c);

        var stranger = new GameObject("not pooled");
        // An object that belongs to no pool is only deactivated.
        _pooler.Release(stranger);
        Assert.False(stranger.ActiveSelf);
    }

    [Fact]
    public void A_reused_instance_moves_and_loses_its_trail_and_registration_keeps_the_first_settings()
    {
        _pooler.AddObject("shot", Template("Shot"), max: 1);
        // The second registration of a key is ignored. If it took effect, the limit would become
        // 99999 and the refusal at the end of this test would not happen.
        _pooler.AddObject("shot", Template("Other"), max: 99999);
        var first = Take("shot", 5, 5);
        _pooler.Release(first);
        var again = Take("shot", -2, 1);
        Assert.Same(first, again);
        Assert.Equal(new Vector3(-2, 1, 0), again.Transform.Position);
        // Two takes with one release between them clear the trail once, while OnEnable runs once
        // for each take.
        Assert.Equal(1, again.GetComponent<FakeTrail>()!.Clears);
        Assert.Equal(2, again.GetComponent<Enables>()!.Count);
        // With max 1 the pool allows two instances: the reused one and this one. The next take is
        // refused.
        Take("shot");
        Assert.Null(_pooler.GetPooledObject("shot"));
    }

    [Fact]
    public void Pre_created_copies_wait_on_the_free_stack()
    {
        _pooler.AddObject("warm", Template("Warm"), initCount: 5);
        var pool = _pooler.PoolMap.poolDic["warm"];
        // Copies made in advance count towards countAll but not as active, and the take below uses
        // one of them, so the total stays at 5.
        Assert.Equal(5, pool.countAll);
        Assert.Equal(0, pool.countActive);
        Assert.Equal(0, _pooler.GetPoolActiveCount("warm"));
        Take("warm");
        Assert.Equal(5, pool.countAll);
    }

    [Fact]
    public void Unknown_keys_are_reported_without_a_crash()
    {
        using var log = new LogCapture();
        // The minimum value tells an unknown key apart from a registered key that has nothing
        // active, which gives 0.
        Assert.Equal(int.MinValue, _pooler.GetPoolActiveCount("nope"));
        Assert.Null(_pooler.GetPooledObject("nope"));
        // The two calls above log one error between them.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Editor_entries_are_registered_on_creation_and_the_pooler_outlives_scenes()
    {
        var item = new ObjectPoolItem("listed", Template("Listed"), amountToVis: 2, createMax: 7) { initCount = 3 };
        // Creating another pooler makes it the SharedInstance in place of the one from the
        // constructor. The listed item is registered and its three copies are made before Create
        // returns.
        var pooler = ObjectPooler.Create(new[] { item });
        Assert.Same(pooler, ObjectPooler.SharedInstance);
        Assert.Equal(3, pooler.PoolMap.poolDic["listed"].countAll);
        Assert.Equal(2, pooler.PoolMap.poolDic["listed"].maxVisCount);
        Assert.Equal(7, pooler.ObjectPoolItemDic["listed"].createMax);

        SceneManager.Register("EmptyForPoolTest", _ => { });
        // Switching to an empty scene must leave the pooler's object alive and active, because
        // pools are shared across scenes.
        SceneManager.LoadSceneNow("EmptyForPoolTest");
        Assert.True(pooler.GameObject.ActiveInHierarchy);
        Assert.False(pooler.GameObject.IsDestroyed);
    }

    [Fact]
    public void GetOrCreate_keeps_the_live_pooler_and_replaces_one_from_an_earlier_world()
    {
        Assert.Same(_pooler, ObjectPooler.GetOrCreate());
        // The first host is not disposed yet, so SharedInstance still holds its pooler.
        // GetOrCreate therefore has to recognise that the pooler belongs to another world; a null
        // check would not be enough.
        using var next = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 2 });
        var fresh = ObjectPooler.GetOrCreate();
        Assert.NotSame(_pooler, fresh);
        Assert.Same(fresh, ObjectPooler.SharedInstance);
    }

    [Fact]
    public void ReleaseAll_returns_every_instance_and_later_takes_reuse_them()
    {
        // Five takes with a cap of 2 leave three instances hidden, so ReleaseAll has to empty the
        // hidden list as well as the visible one.
        _pooler.AddObject("a", Template("A"), visCount: 2);
        _pooler.AddObject("m", Monster("M"));
        var taken = new List<GameObject>();
        for (int i = 0; i < 5; i++) taken.Add(Take("a"));
        for (int i = 0; i < 3; i++) taken.Add(Take("m"));
        _pooler.ReleaseAll();
        Assert.All(taken, go => Assert.False(go.ActiveSelf));
        Assert.Equal(0, _pooler.GetPoolActiveCount("a"));
        Assert.Empty(_pooler.PoolMap.poolDic["a"].HideSptList);

        var again = Take("a");
        Assert.Contains(again, taken);
        // Still 5, so the take after ReleaseAll reused a copy and created nothing.
        Assert.Equal(5, _pooler.PoolMap.poolDic["a"].countAll);
        Assert.Null(_pooler.GetNearEnmey(Vector3.Zero));
    }

    [Fact]
    public void Timed_releases_wait_for_the_play_clock_and_share_no_millisecond()
    {
        _pooler.AddObject("sound", Template("Sound"));
        var a = Take("sound");
        var b = Take("sound");
        _pooler.TimeOutRelease(a, 100);
        _pooler.TimeOutRelease(b, 100);
        // Keys are due times on the play clock, which stands at 0 here. The slot at 100 is taken
        // when the second timer is filed, so it moves on to 101.
        Assert.Equal(new[] { 100, 101 }, _pooler.TimeOutReleaseDic.Keys.OrderBy(k => k));

        _host.RunSeconds(1.0);   // real time passes, the play clock does not
        Assert.True(a.ActiveSelf && b.ActiveSelf);

        // Setting the play clock alone releases nothing; the host step that follows handles the
        // due entries. An entry due exactly now is released, and the one at 101 waits.
        CDData.time = 100;
        _host.Step(0.016);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        CDData.time = 101;
        _host.Step(0.016);
        Assert.False(b.ActiveSelf);
        Assert.Empty(_pooler.TimeOutReleaseDic);
    }

    [Fact]
    public void A_timer_from_an_instance_s_previous_use_does_not_release_it_again()
    {
        _pooler.AddObject("sound", Template("Sound"));
        var a = Take("sound");
        _pooler.TimeOutRelease(a, 500);
        // The timer for 500 belongs to the use that ends here. If it survived, the step at 1000
        // would release the instance during its next use.
        _pooler.ReleaseAll();
        var reused = Take("sound");
        Assert.Same(a, reused);
        CDData.time = 1000;
        _host.Step(0.016);
        Assert.True(reused.ActiveSelf);

        // Filed twice, the earlier time wins.
        _pooler.TimeOutRelease(reused, 300);
        // From play time 1000 the three calls ask for 1300, 1050 and 1900. The second replaces the
        // first and the third is ignored, so 1050 is the only key left.
        _pooler.TimeOutRelease(reused, 50);
        _pooler.TimeOutRelease(reused, 900);
        Assert.Equal(new[] { 1050 }, _pooler.TimeOutReleaseDic.Keys);
    }

    [Fact]
    public void The_nearest_monster_is_the_first_found_among_equals_and_hidden_or_other_layers_do_not_count()
    {
        _pooler.AddObject("bat", Monster("Bat"));
        _pooler.AddObject("decor", Template("Decor"));
        _pooler.AddObject("ghost", Template("Ghost", TagLayerUtil.VisibleInFogMonsterLayer));
        // This is the nearest object of all, but its layer is not a monster layer, so queries skip
        // its pool.
        Take("decor", 0.1f, 0);
        var ghost = Take("ghost", 0, 2);   // taken first, but its pool was registered after "bat"
        // Bat and ghost are both 2 away from the origin. Pools are walked in registration order
        // and an equal distance does not replace the best so far, so the bat wins.
        var bat = Take("bat", 2, 0);
        Take("bat", 0, -3);
        Assert.Equal(2, _pooler.MonsterPoolList.Count);
        Assert.Same(bat, _pooler.GetNearEnmey(Vector3.Zero));
        Assert.Same(bat, _pooler.GetNearEnmey(_player));

        _pooler.Release(bat);
        Assert.Same(ghost, _pooler.GetNearEnmey(Vector3.Zero));
    }

    [Fact]
    public void Within_one_pool_the_earlier_of_two_equally_near_monsters_wins()
    {
        _pooler.AddObject("bat", Monster("Bat"));
        // Both bats are 1 away, and the later one would have to be strictly nearer to win.
        var first = Take("bat", 0, 1);
        Take("bat", 1, 0);
        Assert.Same(first, _pooler.GetNearEnmey(Vector3.Zero));
    }

    [Fact]
    public void Hidden_monsters_are_out_of_every_query()
    {
        _pooler.AddObject("blob", Monster("Blob"), visCount: 1);
        var hidden = Take("blob", 0.5f, 0);
        // This take hides the first blob. Although the first is nearer, 0.5 against 3, the queries
        // see only the second.
        var shown = Take("blob", 3, 0);
        Assert.Same(shown, _pooler.GetNearEnmey(Vector3.Zero));
        var inRange = new List<GameObject>();
        _pooler.GetMonsterInRange(inRange, 10f);
        Assert.Equal(new[] { shown }, inRange);
        Assert.DoesNotContain(hidden, inRange);
    }

    [Fact]
    public void The_random_box_is_centred_on_the_player_and_empty_boxes_give_none()
    {
        _pooler.AddObject("bat", Monster("Bat"));
        _player.Position = new Vector3(100, 100, 0);
        // The offset from the player is 1 on x and -1 on y, inside the 2 allowed on each axis.
        var near = Take("bat", 101, 99);
        Take("bat", 0, 0);
        Take("bat", 103, 100);   // outside 2 on x
        // The pick is random, so one correct answer could be luck; repeating it shows that the two
        // outside monsters are not candidates.
        for (int i = 0; i < 20; i++)
            Assert.Same(near, _pooler.GetRandomEnmey(Vector3.Zero, new Vector2(2, 2)));
        // A box at the monster itself finds nothing: only the player's position counts.
        Assert.Null(_pooler.GetRandomEnmey(new Vector3(101, 99, 0), new Vector2(0.5f, 0.5f)));

        _player.Position = new Vector3(-50, -50, 0);
        // The box would contain the monster if it were centred on the argument, but the player is
        // now far away.
        Assert.Null(_pooler.GetRandomEnmey(new Vector3(101, 99, 0), new Vector2(2, 2)));
    }

    [Fact]
    public void Random_picks_cover_every_monster_in_the_box()
    {
        _pooler.AddObject("bat", Monster("Bat"));
        _pooler.AddObject("ghost", Template("Ghost", TagLayerUtil.VisibleInFogMonsterLayer));
        // The monsters come from two pools, so a pick limited to one pool would never fill the
        // set.
        var all = new[] { Take("bat", 1, 0), Take("bat", -1, 0), Take("ghost", 0, 1) };
        var seen = new HashSet<GameObject>();
        // With even picks, the chance of missing one of three monsters in 200 draws is negligible.
        for (int i = 0; i < 200; i++) seen.Add(_pooler.GetRandomEnmey(Vector3.Zero, new Vector2(5, 5))!);
        Assert.Equal(all.ToHashSet(), seen);
    }

    /// <summary>
    /// The comparison is strict: radius 2.0 leaves out the monster exactly 2 away and finds 1,
    /// radius 2.01 finds 2, and 5.1 also reaches the one 5 away.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 1)]
    [InlineData(2.01f, 2)]
    [InlineData(5.1f, 3)]
    public void Monsters_in_range_are_strictly_inside_the_radius_around_the_player(float radius, int expected)
    {
        _pooler.AddObject("bat", Monster("Bat"));
        _player.Position = new Vector3(1, 1, 0);
        Take("bat", 1, 2);     // 1 away
        Take("bat", 3, 1);     // 2 away
        Take("bat", 1, -4);    // 5 away
        var found = new List<GameObject>();
        _pooler.GetMonsterInRange(found, radius);
        Assert.Equal(expected, found.Count);
    }

    [Fact]
    public void Monster_queries_allocate_nothing()
    {
        _pooler.AddObject("bat", Monster("Bat"));
        // Lays out a ten by ten grid with x and y from 0 to 9, using remainder and integer
        // division.
        for (int i = 0; i < 100; i++) Take("bat", i % 10, i / 10);
        var targets = new List<GameObject>(128);
        void Query()
        {
            _pooler.GetNearEnmey(Vector3.One);
            _pooler.GetRandomEnmey(Vector3.Zero, new Vector2(4, 4));
            // The same list is cleared and refilled, and its capacity of 128 exceeds the 100
            // monsters, so it never has to grow while allocations are counted.
            targets.Clear();
            _pooler.GetMonsterInRange(targets, 5f);
        }
        // Long enough a warm-up that the methods have been re-compiled at full speed before counting.
        for (int i = 0; i < 3000; i++) Query();
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++) Query();
        }));
    }

    [Fact]
    public void The_pool_s_bookkeeping_for_warm_instances_allocates_nothing()
    {
        // A bare template: activating an object with components costs the engine a snapshot of its component list.
        _pooler.AddObject("bullet", new Prefab("Bare", _ => { }), initCount: 8);
        var batch = new GameObject[8];
        // Takes all eight prepared copies before releasing any, so the whole free stock leaves and
        // returns without a new instance being needed.
        void Cycle()
        {
            for (int i = 0; i < batch.Length; i++) batch[i] = Take("bullet", i, 0);
            for (int i = 0; i < batch.Length; i++) _pooler.Release(batch[i]);
        }
        // One uncounted cycle lets anything that is set up on first use exist before the
        // measurement.
        Cycle();
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++) Cycle();
        }));
    }
}
