/*
 * Checks when bosses appear, where, and with what health and affixes, for scheduled and endless
 * maps. The base fixture supplies the player, timer, pool and the Map, Monster and FrameAt
 * helpers, and the constructor wires them into a BossSpawner. A test registers its boss prefab,
 * calls LoadSpawners with a map, then either moves the clock with FrameAt or asks for a boss
 * directly through SpawnEndlessBoss. Results are read from the pool's active lists or the returned
 * object. BossSchedule.For is tested on its own, without the spawner.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Tests.Enemies;

public sealed class BossSpawnerTests : SpawnFixture
{
    private readonly BossSpawner _bosses;
    private readonly Prefab _arena = new("arena", _ => { });

    /// <summary>
    /// The base constructor has already run at this point, so Player and Timer exist.
    /// </summary>
    public BossSpawnerTests()
    {
        _bosses = new GameObject("Bosses").AddComponent<BossSpawner>();
        _bosses.playerTransform = Player;
        _bosses.gameTimer = Timer;
        _bosses.arenaTemplate = _arena;
    }

    /// <summary>
    /// The first boss is due at 60 s, at distance 9 from the player. The three curves are read at
    /// the current level: added health, affix count and seconds until the next boss.
    /// </summary>
    private static MapData Endless(int initHP, DataCurve healthUp, DataCurve affixUp, DataCurve? cd = null, string keys = "boss")
    {
        var map = Map(MapType.Endless);
        map.endLessBossSpawn = new EndLessBossSpawn { initHP = initHP, objectPoolTag = keys, StartTimeToSpawn = 60, SpawnDistanceRadius = 9 };
        map.bossSpawnerLvUp = new BossSpawnerLvUp { healthUp = healthUp, AffixUp = affixUp, SpawnCdUp = cd ?? Constant(100) };
        return map;
    }

    [Fact]
    public void A_scheduled_boss_comes_at_its_time_at_its_offset_with_its_health_and_an_arena_at_the_player()
    {
        Monster("warden", maxHP: 5);
        var map = Map(MapType.TenMode);
        // The position is an offset from the player, and health is multiplied and then cut to a
        // whole number: 1001 × 1.5 = 1501.5 becomes 1501.
        map.bossSpawns.Add(new BossSpawn { boss = "warden", timeToSpawn = 300, spawnPosition = new[] { 0f, 9f, 0f }, HP = 1001 });
        _bosses.healthMultiplier = 1.5f;
        _bosses.enemyDamage = 3;
        _bosses.cooldownRate = 0.5f;
        _bosses.LoadSpawners(map);

        FrameAt(299.9f);
        Assert.Equal(0, Active("warden"));
        FrameAt(300f);
        Assert.Equal(1, Active("warden"));
        var boss = Pool.PoolMap.poolDic["warden"].ActiveList[0];
        Assert.Equal(new Vector3(3f, 7f, 0f), boss.Transform.Position);
        Assert.Equal(1501, boss.GetComponent<Health>()!.maxHP);
        Assert.Equal(3, boss.GetComponent<AIComponent>()!.damageToPlayer);
        Assert.Equal(0.5f, boss.GetComponent<AIComponent>()!.specialCooldownMultiplier);
        Assert.Equal(1, Active("arena"));
        Assert.Equal(Player.Position, Pool.PoolMap.poolDic["arena"].ActiveList[0].Transform.Position);

        // A scheduled boss comes once; later frames must not spawn it again.
        FrameAt(400f);
        Assert.Equal(1, Active("warden"));
    }

    [Fact]
    public void An_endless_boss_adds_the_curve_to_its_initial_HP_and_gets_distinct_random_affixes()
    {
        Monster("boss", affix: true);
        _bosses.healthMultiplier = 2f;
        _bosses.LoadSpawners(Endless(500, Constant(250), Constant(2.7f)));
        for (int i = 0; i < 20; i++)
        {
            var go = _bosses.SpawnEndlessBoss()!;
            // The curve is added before the multiplier is applied: (500 + 250) × 2 = 1500, not 500
            // × 2 + 250 = 1250. An affix value of 2.7 is floored to 2.
            Assert.Equal(1500, go.GetComponent<Health>()!.maxHP);
            var affixes = go.GetComponent<Affix>()!.AffixeList;
            Assert.Equal(2, affixes.Count);
            Assert.NotEqual(affixes[0], affixes[1]);
            Assert.Equal(9f, Vector2.Distance(go.Transform.Position2D, Player.Position2D), 3);
            Pool.Release(go);
            // The same list object is checked after the release. It has to be emptied, or a reused
            // boss would pile new affixes on those of its previous life.
            Assert.Empty(affixes);
        }
    }

    [Fact]
    public void An_endless_boss_keeps_its_own_share_of_the_growing_hit_points()
    {
        var prefab = new Prefab("brute", go =>
        {
            go.Layer = Lanternfall.Game.Core.TagLayerUtil.MonsterLayer;
            go.AddComponent<MoveComponent2D>();
            go.AddComponent<AIComponent>();
            go.AddComponent<Health>()._maxHP = 1;
            // The boss's own scale applies to the sum of initial and added health: (500 + 250) ×
            // 1.5 = 1125.
            go.AddComponent<BossIdentity>().endlessHealthScale = 1.5f;
        });
        PrefabCatalog.Register(prefab);
        Pool.AddObject("brute", prefab, -1, 99999, 0);
        _bosses.LoadSpawners(Endless(500, Constant(250), Constant(0), keys: "brute"));
        Assert.Equal(1125, _bosses.SpawnEndlessBoss()!.GetComponent<Health>()!.maxHP);
    }

    [Theory]
    [InlineData(600f, 0f, -1f, new[] { 240f, 420f })]
    [InlineData(600f, 300f, -1f, new[] { 120f, 210f })]
    [InlineData(600f, 0f, 5f, new[] { 5f, 185f })]
    [InlineData(600f, 900f, -1f, new[] { 240f, 420f })]
    public void A_shortened_run_compresses_the_schedule_and_a_first_boss_time_moves_it_on_copies(float mapLimit, float runLimit, float firstAt, float[] expected)
    {
        var map = Map(MapType.TenMode);
        map.timeLimit = mapLimit;
        map.bossSpawns.Add(new BossSpawn { boss = "a", timeToSpawn = 240 });
        map.bossSpawns.Add(new BossSpawn { boss = "b", timeToSpawn = 420 });
        // A shorter run scales the times: 240 × 300 / 600 = 120. A longer one, or 0, leaves them
        // alone. A first time of 5 shifts the whole schedule by −235, so 420 becomes 185 and the
        // gap of 180 is kept; −1 means no shift.
        var played = BossSchedule.For(map, runLimit, firstAt);
        Assert.Equal(expected, played.Select(b => b.timeToSpawn).ToArray());
        // The map's own entries must stay unchanged, because the same map data can be scheduled
        // again.
        Assert.Equal(240f, map.bossSpawns[0].timeToSpawn);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 0)]
    [InlineData(4.99f, 4)]
    [InlineData(9f, 4)]
    public void Affix_counts_are_floored_and_never_exceed_the_four_kinds(float value, int expected)
    {
        Monster("boss", affix: true);
        _bosses.LoadSpawners(Endless(10, Constant(0), Constant(value)));
        var affixes = _bosses.SpawnEndlessBoss()!.GetComponent<Affix>()!.AffixeList;
        // A value of 9 is held at 4. Affixes on one boss are distinct, so asking for more than
        // there are kinds could not be satisfied.
        Assert.Equal(expected, affixes.Count);
        Assert.Equal(expected, affixes.Distinct().Count());
    }

    [Fact]
    public void Endless_bosses_come_at_growing_levels_with_the_interval_of_the_level_reached()
    {
        Monster("boss", affix: true);
        // Per level the interval drops by 5 and the added health grows by 100. Both are read at
        // the level before the spawn raises it, so the first boss has 100 + 0 health and is
        // followed 100 s later.
        var cd = new DataCurve { MinLv = 0, MaxLv = 10, InitValue = 100, EndValue = 50 };
        var hp = new DataCurve { MinLv = 0, MaxLv = 10, InitValue = 0, EndValue = 1000 };
        _bosses.LoadSpawners(Endless(100, hp, Constant(0), cd));
        Assert.Equal(60f, _bosses.nextCreateTime);
        var spawnedAt = new List<int>();
        var hps = new List<int>();
        // The fifth boss would be due at 345 + 85 = 430, after the loop ends, which leaves four
        // spawns and level 4.
        for (int t = 0; t <= 400; t++)
        {
            int before = _bosses.SpawnedCount;
            FrameAt(t);
            if (_bosses.SpawnedCount == before) continue;
            spawnedAt.Add(t);
            // New bosses are appended to the active list, so the last entry is the one that has
            // just appeared.
            var list = Pool.PoolMap.poolDic["boss"].ActiveList;
            hps.Add(list[^1].GetComponent<Health>()!.maxHP);
        }
        // 60, then +100 (level 0), +95 (level 1), +90 (level 2).
        Assert.Equal(new[] { 60, 160, 255, 345 }, spawnedAt);
        Assert.Equal(new[] { 100, 200, 300, 400 }, hps);
        Assert.Equal(4, _bosses.bossSpawnerLvUp.Lv);
    }

    [Fact]
    public void Every_affix_kind_turns_up_across_endless_bosses()
    {
        Monster("boss", affix: true);
        _bosses.LoadSpawners(Endless(10, Constant(0), Constant(1)));
        var seen = new HashSet<EnumAffix>();
        // With one affix per boss and four equally likely kinds, the chance of missing one in 60
        // draws is about one in eight million.
        for (int i = 0; i < 60; i++)
        {
            var go = _bosses.SpawnEndlessBoss()!;
            seen.UnionWith(go.GetComponent<Affix>()!.AffixeList);
            Pool.Release(go);
        }
        Assert.Equal(Enum.GetValues<EnumAffix>().Length, seen.Count);
    }
}
