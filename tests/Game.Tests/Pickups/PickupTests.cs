/*
 * Checks the things a player picks up: gems, hearts, chests and devil deals, along with the edge
 * marker and the vacuum. The constructor builds a host, an object pool and a player with
 * experience, and observers write each pickup event into _posts, so a test can compare both which
 * events came and how often. Most tests take an object from the pool, touch it by hand and step
 * the clock by fixed amounts; one adds the physics system and lets colliders do the touching. An
 * object leaving play is seen by it becoming inactive or by its pool's active count.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Tweening;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Pickups;

namespace Lanternfall.Game.Tests.Pickups;

public sealed class PickupTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 3 });
    private readonly ObjectPooler _pool;
    private readonly GameObject _player;
    private readonly PlayerXP _xp;
    private readonly List<string> _posts = new();
    private readonly Action<object?, object?> _chest, _devil, _gem;

    public PickupTests()
    {
        _host.AddSystem(new TweenSystem());
        _pool = ObjectPooler.Create();
        _player = new GameObject("Player") { Tag = "Player" };
        _xp = _player.AddComponent<PlayerXP>();
        _pool.player = _player.Transform;
        PickupTemplates.RegisterPools(_pool);
        _chest = (_, _) => _posts.Add("chest");
        _devil = (_, _) => _posts.Add("devil");
        _gem = (_, _) => _posts.Add("gem");
        NotificationCenter.instance.AddObserver(_chest, ChestPickup.ChestPickupEvent);
        NotificationCenter.instance.AddObserver(_devil, DevilDealPickup.DevilDealPickupEvent);
        NotificationCenter.instance.AddObserver(_gem, XPPickup.XPPickupEvent);
    }

    public void Dispose() => _host.Dispose();

    private int Active(string key) => _pool.GetPoolActiveCount(key);

    [Fact]
    public void A_touched_gem_follows_the_moving_player_and_is_used_in_the_frame_its_flight_time_is_up()
    {
        // This first position must not matter. At 0.15 seconds the gem is halfway between its
        // origin and where the player is now, 0 to 4, so at 2; aiming at the old spot would give
        // 1. The second 0.15 completes the flight, and the gem ends exactly on the player's newest
        // position.
        _player.Transform.Position = new Vector3(2f, 0f, 0f);
        var gem = _pool.GetPooledObject(PickupTemplates.GemMedium, Vector3.Zero)!;
        var pickup = gem.GetComponent<XPPickup>()!;
        pickup.TargetPick(_player);

        _player.Transform.Position = new Vector3(4f, 0f, 0f);
        _host.Step(0.15);
        Assert.True(gem.ActiveSelf);
        Assert.Equal(2f, gem.Transform.Position.X, 4);
        Assert.Equal(0f, _xp.xp);

        _player.Transform.Position = new Vector3(5f, 1f, 0f);
        _host.Step(0.15);
        Assert.False(gem.ActiveSelf);
        Assert.Equal(new Vector3(5f, 1f, 0f), gem.Transform.Position);
        Assert.Equal(5f, _xp.xp);
        Assert.Equal(new[] { "gem" }, _posts);
    }

    [Fact]
    public void A_second_touch_restarts_the_flight_from_where_the_gem_is()
    {
        _player.Transform.Position = new Vector3(4f, 0f, 0f);
        var gem = _pool.GetPooledObject(PickupTemplates.GemSmall, Vector3.Zero)!;
        var pickup = gem.GetComponent<XPPickup>()!;
        pickup.TargetPick(_player);
        _host.Step(0.15);
        // The gem is at 2, halfway to the player at 4. The new touch makes 2 the origin and starts
        // the time again, so another 0.15 seconds brings it to 3. Without the restart the flight
        // would have ended here.
        pickup.TargetPick(_player);
        Assert.Equal(new Vector3(2f, 0f, 0f), pickup._originPos);
        _host.Step(0.15);
        Assert.True(gem.ActiveSelf);
        Assert.Equal(3f, gem.Transform.Position.X, 4);
    }

    [Fact]
    public void A_heart_heals_the_player_it_reaches_through_its_pickup_collider()
    {
        var health = _player.AddComponent<Health>();
        health.maxHP = 5;
        health.HPChange(-3);
        var collider = PickupTemplates.AddPickupper(_player);
        var heart = _pool.GetPooledObject(PickupTemplates.Heart, new Vector3(1f, 0f, 0f))!;
        // The flight's target is what AddPickupper returned, while Health was added to the player,
        // so the heart has to find its way from one to the other.
        heart.GetComponent<HPPickup>()!.TargetPick(collider);
        _host.Step(0.15);
        _host.Step(0.15);
        Assert.Equal(3, health.HP);
        Assert.False(heart.ActiveSelf);
    }

    [Fact]
    public void A_touched_chest_posts_once_sprays_its_gems_a_tenth_apart_and_goes_a_tenth_after_the_last()
    {
        var chestObj = _pool.GetPooledObject(PickupTemplates.Chest, new Vector3(10f, 0f, 0f))!;
        var chest = chestObj.GetComponent<ChestPickup>()!;
        chest.amountOfXP = 3;
        Assert.Equal(1, Active(ChestMark.PoolKey));

        chest.Touch();
        // The second touch must do nothing: no second event and no second spray of gems.
        chest.Touch();
        Assert.Equal(new[] { "chest" }, _posts);
        var gems = new List<int>();
        var open = new List<bool>();
        // Each pass covers a tenth of a second in two steps. Gems appear at 0.1, 0.2 and 0.3, and
        // the chest, still there at 0.3, is gone by 0.4.
        for (int i = 0; i < 6; i++)
        {
            _host.Step(0.05);
            _host.Step(0.05);
            gems.Add(Active(chest.xpOPTag));
            open.Add(chestObj.ActiveSelf);
        }
        Assert.Equal(new[] { 1, 2, 3, 3, 3, 3 }, gems);
        Assert.Equal(new[] { true, true, true, false, false, false }, open);
        Assert.Equal(0, Active(ChestMark.PoolKey));
        Assert.Equal(new[] { "chest" }, _posts);

        // The fountain's gems land within a unit of the chest.
        _host.RunFrames(40);
        foreach (var g in _pool.PoolMap.poolDic[chest.xpOPTag].ActiveList)
        {
            Assert.InRange(g.Transform.Position.X, 9f, 11f);
            Assert.InRange(g.Transform.Position.Y, -1f, 1f);
        }
    }

    [Fact]
    public void A_devil_deal_posts_and_leaves_taking_its_marker_with_it()
    {
        var deal = _pool.GetPooledObject(PickupTemplates.DevilDeal, new Vector3(40f, 0f, 0f))!;
        // Single also demands that the deal brought exactly one marker. A deal shows sprite 1, not
        // sprite 0.
        var mark = _pool.PoolMap.poolDic[ChestMark.PoolKey].ActiveList.Single().GetComponent<ChestMark>()!;
        Assert.Same(deal.Transform, mark.Target);
        Assert.True(mark.sprites[1]!.GameObject.ActiveSelf);
        Assert.False(mark.sprites[0]!.GameObject.ActiveSelf);
        deal.GetComponent<DevilDealPickup>()!.Touch();
        Assert.Equal(new[] { "devil" }, _posts);
        Assert.False(deal.ActiveSelf);
        Assert.Equal(0, Active(ChestMark.PoolKey));
    }

    [Theory]
    [InlineData(26f, 0f, true, 23.75f, 0f, -90f)]
    [InlineData(25.9f, 0f, false, 0f, 0f, 0f)]
    [InlineData(-26f, 0f, true, -23.75f, 0f, 90f)]
    [InlineData(0f, 15f, true, 0f, 11.2f, 0f)]
    [InlineData(0f, -15f, true, 0f, -12.6f, 180f)]
    [InlineData(10f, 30f, true, 4.6667f, 11.2f, -18.4349f)]
    public void The_marker_sits_at_the_view_edge_toward_an_out_of_view_target(float dx, float dy, bool shown, float mx, float my, float angle)
    {
        // The two sizes act as distances from the player to the view's edge, with one unit of
        // margin: a target at 26 is marked, at 25.9 not. The marker is then pulled inward, to 0.95
        // of the width (23.75), 0.8 of the height above (11.2) and 0.9 below (12.6). For the
        // target at (10, 30), the line meets the top edge at x = 10 x 14 / 30 = 4.6667, and y
        // becomes 11.2.
        Lanternfall.Game.Run.GameController.ScreenToWorldWidth = 25;
        Lanternfall.Game.Run.GameController.ScreenToWorldHeight = 14;
        _player.Transform.Position = new Vector3(100f, 50f, 0f);
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(100f + dx, 50f + dy, 0f);
        var mark = _pool.GetPooledObject(ChestMark.PoolKey, Vector3.Zero)!.GetComponent<ChestMark>()!;
        mark.SetTrget(target, 0);
        mark.Refresh();
        Assert.Equal(shown, mark.ShowObj!.ActiveSelf);
        // A hidden marker has no position to check; the zeros in that row are only fillers.
        if (!shown) return;
        Assert.Equal(100f + mx, mark.Transform.Position.X, 3);
        Assert.Equal(50f + my, mark.Transform.Position.Y, 3);
        float rot = mark.Dir!.Rotation;
        // Compares angles modulo a full turn, so 270 and -90 count as equal. Zero points up and a
        // target to the right gives -90.
        Assert.Equal(0f, MathF.IEEERemainder(rot - angle, 360f), 2);
    }

    [Fact]
    public void Through_physics_gems_meet_only_the_pickup_collider_and_chests_the_players_body()
    {
        _host.AddSystem(new Lanternfall.Engine.Physics.PhysicsSystem2D());
        _player.Layer = TagLayerUtil.PlayerLayer;
        var body = new GameObject("Collider") { Layer = TagLayerUtil.PlayerLayer };
        body.Transform.SetParent(_player.Transform, worldPositionStays: false);
        body.AddComponent<Lanternfall.Engine.Physics.CircleCollider2D>().Radius = 0.35f;
        // The distances below rest on these two radii: the pickup range is 2, the body only 0.35.
        // The gem at 1.5 is within range, while the chest at 1.2 is within range too but clear of
        // the body, so it must stay shut.
        PickupTemplates.AddPickupper(_player, radius: 2f);

        var monster = new GameObject("monster") { Layer = TagLayerUtil.MonsterLayer, Tag = "Enemy" };
        // The monster stands almost on top of the far gem, to show that a monster's collider does
        // not set it flying.
        monster.Transform.Position = new Vector3(10f, 0f, 0f);
        monster.AddComponent<Lanternfall.Engine.Physics.CircleCollider2D>().Radius = 0.5f;
        var farGem = _pool.GetPooledObject(PickupTemplates.GemSmall, new Vector3(10f, 0.2f, 0f))!;
        var nearGem = _pool.GetPooledObject(PickupTemplates.GemSmall, new Vector3(1.5f, 0f, 0f))!;
        var chest = _pool.GetPooledObject(PickupTemplates.Chest, new Vector3(1.2f, 0f, 0f))!;
        _host.RunFrames(2);
        Assert.True(nearGem.GetComponent<XPPickup>()!.IsFlying);
        Assert.False(farGem.GetComponent<XPPickup>()!.IsFlying);
        Assert.DoesNotContain("chest", _posts);

        // Now the chest overlaps the body itself and opens.
        chest.Transform.Position = new Vector3(0.5f, 0f, 0f);
        _host.RunFrames(30);
        Assert.False(nearGem.ActiveSelf);
        // The chest's own fountain lands inside the pickup range: its gems fly in too.
        Assert.True(_xp.xp > 1f);
        Assert.Single(_posts, "chest");
        Assert.True(farGem.ActiveSelf);
    }

    [Fact]
    public void The_vacuum_pulls_tagged_movers_toward_itself()
    {
        var vacuum = new GameObject("vacuum").AddComponent<Vacuum>();
        vacuum.hitTag = "Pickup";
        vacuum.vacuumStrength = 10f;
        var gem = new GameObject("gem") { Tag = "Pickup" };
        gem.Transform.Position = new Vector3(0f, 3f, 0f);
        var move = gem.AddComponent<MoveComponent2D>();
        var immune = new GameObject("boss") { Tag = "Pickup" }.AddComponent<MoveComponent2D>();
        immune.knockbackImmune = true;
        _host.Step(0.01);
        // Filling the list by hand takes the place of a collider overlap, so only the pull is
        // tested.
        vacuum._inRangeMoveComponents!.Add(move);
        vacuum._inRangeMoveComponents.Add(immune);
        _host.Step(0.1);
        // Strength 10 over a step of 0.1 seconds gives a push of 1, downward because the vacuum
        // lies below the gem. The immune mover is in the same list and gets none.
        Assert.Equal(-1f, move.vector.Y, 3);
        Assert.Equal(Vector2.Zero, immune.vector);
    }
}
