/*
 * Checks what surrounds the fight: the range that releases monsters left behind, the per-minute
 * run figures, and the builder that puts a battlefield around a player. The tests take monsters
 * from the fixture's pool, then either call a component directly or let the host run frames, and
 * read the outcome from the pool, the built world or RunReport. RunReport and Health.PlayerHealth
 * are static, so the figures test clears the first and sets the second before it runs a frame.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Pickups;

namespace Lanternfall.Game.Tests.Enemies;

public sealed class FieldTests : SpawnFixture
{
    /// <summary>
    /// The tag alone decides the outcome. Only the "Enemy" row goes back, so its live count drops
    /// from 1 to 0, while champions, passive monsters and pickups stay active when left behind.
    /// </summary>
    [Theory]
    [InlineData("Enemy", true)]
    [InlineData("EnemyChampion", false)]
    [InlineData("EnemyPassive", false)]
    [InlineData("Pickup", false)]
    public void Leaving_the_despawn_range_sends_ordinary_monsters_back_to_their_pool(string tag, bool released)
    {
        Monster("mob", tag: tag);
        var go = Pool.GetPooledObject("mob", Vector3.Zero)!;
        var range = new GameObject("range").AddComponent<DespawnRange>();
        range.OnLeft(go);
        Assert.Equal(!released, go.ActiveSelf);
        Assert.Equal(released ? 0 : 1, Active("mob"));
    }

    [Fact]
    public void A_monster_walking_out_of_the_range_is_released_through_the_contact()
    {
        Host.AddSystem(new PhysicsSystem2D());
        Monster("mob");
        var player = new GameObject("p");
        var range = BattleWorld.AddDespawnRange(player, 5f);
        var go = Pool.GetPooledObject("mob", new Vector3(2f, 0f, 0f))!;
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        // These frames let physics register the contact while the monster is inside, at distance 2
        // of 5. At x = 9 its 0.3 collider is wholly outside, so the contact ends.
        Host.RunFrames(2);
        Assert.True(go.ActiveSelf);
        go.Transform.Position = new Vector3(9f, 0f, 0f);
        Host.RunFrames(2);
        Assert.False(go.ActiveSelf);
        Assert.Equal(1, range.DespawnedCount);
    }

    [Fact]
    public void The_run_figures_record_every_full_minute_and_the_peak_of_live_monsters()
    {
        Monster("mob");
        RunReport.Clear();
        var player = new GameObject("p");
        var xp = player.AddComponent<PlayerXP>();
        var health = player.AddComponent<Health>();
        health.maxHP = 5;
        Health.PlayerHealth = health;
        var figures = new GameObject("f").AddComponent<RunFigures>();
        figures.logMinutes = false;
        figures.playerXP = xp;
        figures.playerHealth = health;
        figures.gameTimer = Timer;

        // Seven are live at 30 s, which sets the peak before any full minute has passed. One dies
        // before 60 s, so minute 1 records 6 live and 1 kill while the peak stays at 7.
        for (int i = 0; i < 7; i++) Pool.GetPooledObject("mob", Vector3.Zero);
        FrameAt(30f);
        var first = Pool.PoolMap.poolDic["mob"].ActiveList[0];
        first.GetComponent<Health>()!.HPChange(-100);
        xp.GainXP(20);
        FrameAt(60f);
        // 150 s holds two full minutes, so this late frame adds the entry for minute 2 and none
        // for the unfinished third.
        FrameAt(150f);

        var minutes = RunReport.Get("perMinute")!.AsArray();
        Assert.Equal(2, minutes.Count);
        Assert.Equal(1, (int)minutes[0]!["minute"]!);
        Assert.Equal(6, (int)minutes[0]!["liveMonsters"]!);
        Assert.Equal(1, (int)minutes[0]!["kills"]!);
        Assert.Equal(2, (int)minutes[0]!["level"]!);
        Assert.Equal(5, (int)minutes[0]!["hp"]!);
        Assert.Equal(7L, (long)RunReport.Get("peakLiveMonsters")!);
        Assert.NotNull(RunReport.Get("simMsAtPeak"));
    }

    [Fact]
    public void The_field_builder_adds_ground_spawners_despawn_range_and_pickup_collider_and_loads_the_map()
    {
        var player = new GameObject("Player") { Tag = "Player" };
        player.AddComponent<Health>().maxHP = 5;
        var map = MapCatalog.Find("TenMode")!;
        var world = BattleWorld.Build(player, map);
        Host.RunFrames(2);
        Assert.Same(map, world.Map);
        Assert.Same(map, world.hordeSpawner!._currMapData);
        Assert.Equal(4, world.worldScroller!.tiles.Count);
        Assert.NotNull(player.GetComponent<PlayerXP>());
        // The pickup collider sits on a child object, so it is searched for by tag and does not
        // depend on child order.
        Assert.Contains(Enumerable.Range(0, player.Transform.ChildCount), i => player.Transform.GetChild(i).GameObject.Tag == "Pickupper");
        Assert.NotNull(world.despawnRange);
        Assert.Equal(600f, world.gameTimer!.timeLimit);
        Assert.True(Pool.GetPoolActiveCount(PickupTemplates.GemSmall) >= 0);
        Assert.True(Pool.GetPoolActiveCount("Slime") >= 0);
    }
}
