/*
 * Checks how a horde spawner turns a map's sessions into monsters around the player. LoadSpawners
 * takes the schedule, each FrameAt moves the run clock on, and the spawner then queues batches and
 * places part of the queue; SpawnedCount is the running total, while Active counts those still
 * alive in the pool. Tests of health, damage, position and drops call Spawn directly and need no
 * schedule. A monster kind must be registered through Monster before the pool can supply it.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Tests.Enemies;

public sealed class HordeSpawnerTests : SpawnFixture
{
    private readonly HordeSpawner _horde;

    public HordeSpawnerTests()
    {
        _horde = new GameObject("Horde").AddComponent<HordeSpawner>();
        _horde.playerTransform = Player;
        _horde.spawnRadius = 12f;
        _horde.gameTimer = Timer;
    }

    /// <summary>
    /// Batches of 3 come at 60, 62, 64 and so on up to 86 s, when the total reaches 42. The cap is
    /// checked before a batch and does not trim it, which is why 40 can be passed by 2.
    /// </summary>
    [Fact]
    public void A_session_queues_its_batches_only_inside_its_window_and_below_its_maximum()
    {
        Monster("mob");
        _horde.LoadSpawners(Map(MapType.TenMode, Session("mob", start: 60, duration: 120, cooldown: 2, perSpawn: 3, max: 40)));
        var counts = new Dictionary<int, int>();
        for (int i = 0; i <= 2100; i++)
        {
            float t = 59f + i * 0.1f;
            if (MathF.Abs(t - 100f) < 0.05f) ReleaseAll("mob");
            FrameAt(t);
            // Steps are 0.1 s, so a tolerance of half a step picks the one frame nearest each
            // whole second in spite of float rounding.
            if (MathF.Abs(t - MathF.Round(t)) < 0.05f) counts[(int)MathF.Round(t)] = _horde.SpawnedCount;
        }
        Assert.Equal(0, counts[59]);
        Assert.Equal(3, counts[60]);
        Assert.Equal(3, counts[61]);
        Assert.Equal(6, counts[62]);
        Assert.Equal(9, counts[64]);
        // 13 batches bring 39 alive (below 40), the 14th tops it to 42; then nothing until the field is cleared.
        Assert.Equal(42, counts[90]);
        Assert.Equal(42, counts[99]);
        Assert.Equal(42, Active("mob"));
        // Cleared at 100 s: the next batch comes at the next expiry of the 2 s cooldown.
        Assert.Equal(45, counts[103]);
        Assert.True(counts[179] > 45);
        Assert.Equal(counts[180], counts[200]);
        // A new round starts at 180 s and its window opens at 240 s, but the field has filled up
        // again by then, so the cap still holds the total.
        Assert.Equal(counts[180], counts[260]);
    }

    [Fact]
    public void Twelve_monsters_queued_in_one_frame_are_placed_five_five_and_two()
    {
        Monster("mob");
        // With a 50 s cooldown only one batch of 12 falls within these four frames. The total then
        // shows the limit of five placements per frame, and the fourth frame shows that nothing is
        // left over.
        _horde.LoadSpawners(Map(MapType.TenMode, Session("mob", 0, 100, cooldown: 50, perSpawn: 12, max: 100)));
        var placed = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            FrameAt(1f + i * 0.1f);
            placed.Add(_horde.SpawnedCount);
        }
        Assert.Equal(new[] { 5, 10, 12, 12 }, placed);
        Assert.Empty(_horde.SpawnQueue);
    }

    [Fact]
    public void Monsters_appear_on_the_spawn_circle_around_the_player_at_its_depth()
    {
        Monster("mob");
        Player.Position = new Vector3(3f, -2f, 1.5f);
        for (int i = 0; i < 50; i++)
        {
            var go = _horde.Spawn("mob", 1, false)!;
            var p = go.Transform.Position;
            // Distance is measured in X and Y only, because depth is copied from the player and is
            // not part of the circle. Fifty spawns cover many random angles.
            Assert.Equal(12f, Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(3f, -2f)), 3);
            Assert.Equal(1.5f, p.Z);
        }
    }

    /// <summary>
    /// The second row shows that blanks around a key are trimmed and the empty entry after the last
    /// comma is ignored.
    /// </summary>
    [Theory]
    [InlineData("a,b")]
    [InlineData(" a , b ,")]
    public void A_comma_separated_key_places_each_kind_with_equal_chance(string keys)
    {
        Monster("a");
        Monster("b");
        // The cooldown is shorter than the 0.1 s step, so each frame queues 5 and places 5: 100
        // frames give 500. About 250 of each kind are expected, and the range leaves room for
        // chance.
        _horde.LoadSpawners(Map(MapType.TenMode, Session(keys, 0, 1000, cooldown: 0.05f, perSpawn: 5, max: 100000)));
        for (int i = 0; i < 100; i++) FrameAt(1f + i * 0.1f);
        int a = Active("a"), b = Active("b");
        Assert.Equal(500, a + b);
        Assert.InRange(a, 200, 300);
    }

    [Fact]
    public void A_key_the_pool_does_not_know_adds_nothing_to_the_live_count()
    {
        Monster("a");
        var s = Session("a,ghost", 0, 10, 1, 1, 10);
        // This session never goes through LoadSpawners, so it has to be initialised by hand before
        // its kinds are counted.
        s.init();
        _horde.Spawn("a", 1, false);
        Assert.Equal(1, HordeSpawner.AliveCount(Pool, s));
    }

    /// <summary>
    /// 1.5 × 7 = 10.5 gives 10 and 2.5 × 7 = 17.5 gives 17. The third row shows that an elite
    /// ignores the normal multiplier, and the last that 0.99 × 1 drops to 0 with no minimum of 1.
    /// The template's own 3 HP never shows through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 7, false, 10)]
    [InlineData(1f, 2.5f, 7, true, 17)]
    [InlineData(2.5f, 1f, 7, true, 7)]
    [InlineData(0.99f, 1f, 1, false, 0)]
    public void Health_is_the_floor_of_multiplier_times_session_HP(float normal, float elite, int hp, bool isElite, int expected)
    {
        Monster("mob", maxHP: 3);
        _horde.healthMultiplier = normal;
        _horde.eliteHealthMultiplier = elite;
        var health = _horde.Spawn("mob", hp, isElite)!.GetComponent<Health>()!;
        Assert.Equal(expected, health.maxHP);
        Assert.Equal(expected, health.HP);
    }

    [Theory]
    [InlineData(false, 2, 1.5f)]
    [InlineData(true, 5, 0.5f)]
    public void Contact_damage_and_speed_come_from_the_normal_or_elite_fields(bool elite, int damage, float speed)
    {
        Monster("mob", speed: 2f, acc: 8f);
        _horde.enemyDamage = 2;
        _horde.eliteDamage = 5;
        _horde.speedMultiplier = 1.5f;
        _horde.eliteSpeedMultiplier = 0.5f;
        var ai = _horde.Spawn("mob", 1, elite)!.GetComponent<AIComponent>()!;
        Assert.Equal(damage, ai.damageToPlayer);
        // Speed and acceleration scale the template's values by the same factor: 2 and 8 become 3
        // and 12 for a normal monster, 1 and 4 for an elite. Damage replaces the value outright.
        Assert.Equal(2f * speed, ai.maxMoveSpeed, 4);
        Assert.Equal(8f * speed, ai.acceleration, 4);
    }

    [Fact]
    public void When_the_last_window_closes_the_schedule_starts_again_from_that_time()
    {
        Monster("mob");
        // The round lasts 5 + 5 = 10 s. A 100 s cooldown allows one monster per window, so the
        // spawns at 15 and 25 s also prove that a new round does not wait for the old cooldown.
        _horde.LoadSpawners(Map(MapType.TenMode, Session("mob", start: 5, duration: 5, cooldown: 100, perSpawn: 1, max: 100)));
        Assert.Equal(10f, _horde.RoundTime);
        var spawnedAt = new List<float>();
        for (int i = 0; i <= 300; i++)
        {
            float t = i * 0.1f;
            int before = _horde.SpawnedCount;
            FrameAt(t);
            if (_horde.SpawnedCount > before) spawnedAt.Add(MathF.Round(t, 1));
        }
        Assert.Equal(new[] { 5f, 15f, 25f }, spawnedAt);
        Assert.Equal(20f, _horde.CurRoundStartTime);
    }

    [Fact]
    public void Endless_maps_grow_the_horde_with_run_time_and_other_maps_keep_their_curves_at_the_minimum()
    {
        Monster("mob", maxHP: 1);
        var endless = Map(MapType.Endless, Session("mob", 0, 100000, cooldown: 1, perSpawn: 1, max: 1000, hp: 10));
        endless.spawnerLvUp = new SpawnerLvUp
        {
            TimetoUpLevel = 60,
            healthUp = new DataCurve { MinLv = 0, MaxLv = 10, InitValue = 1, EndValue = 3 },
            NumPerWpawnUp = new DataCurve { MinLv = 0, MaxLv = 10, InitValue = 1, EndValue = 6 },
        };
        _horde.LoadSpawners(endless);
        FrameAt(0f);
        // 300 s in steps of 60 s is level 5. Halfway along 0 to 10 the health curve gives 1 + 2 ×
        // 0.5 = 2, so a session HP of 10 becomes 20.
        FrameAt(300f);
        Assert.Equal(5, _horde.spawnerLvUp.Lv);
        Assert.Equal(2f, _horde.spawnerLvUp.healthUp.Value, 4);
        var go = _horde.Spawn("mob", 10, false)!;
        Assert.Equal(20, go.GetComponent<Health>()!.maxHP);

        // A map without a limit but of another type stays on the non-endless rules.
        var twenty = Map(MapType.TwentyMode, Session("mob", 0, 100000, 1, 1, 1000, hp: 10));
        twenty.timeLimit = -1f;
        // This object has already been raised to level 5, so the zero below also shows that
        // loading a map does not carry a reached level over.
        twenty.spawnerLvUp = endless.spawnerLvUp;
        Assert.True(twenty.IsEndLess);
        _horde.LoadSpawners(twenty);
        FrameAt(300f);
        Assert.Equal(0, _horde.spawnerLvUp.Lv);
        Assert.Equal(1f, _horde.spawnerLvUp.healthUp.Value, 4);
    }

    [Fact]
    public void The_map_decides_the_death_drops_and_hearts_ride_on_normal_kills()
    {
        Monster("mob");
        // The strong list applies from strongHP itself, as the 30 HP spawn shows. A chance of 1
        // makes the heart certain on normal kills, yet the elite gets its own list without one.
        _horde.SetDrops(new MapDrops { normal = new[] { "gem" }, strong = new[] { "big" }, strongHP = 30, elite = new[] { "gemL", "chest" }, heart = "heart", heartChance = 1f });
        Assert.Equal(new[] { "gem", "heart" }, _horde.Spawn("mob", 5, false)!.GetComponent<Health>()!.DeathSpawnObj);
        Assert.Equal(new[] { "big", "heart" }, _horde.Spawn("mob", 30, false)!.GetComponent<Health>()!.DeathSpawnObj);
        Assert.Equal(new[] { "gemL", "chest" }, _horde.Spawn("mob", 5, true)!.GetComponent<Health>()!.DeathSpawnObj);
        // The chance is read at each spawn, so changing it on the spawner takes effect without
        // calling SetDrops again.
        _horde.heartChance = 0f;
        Assert.Equal(new[] { "gem" }, _horde.Spawn("mob", 5, false)!.GetComponent<Health>()!.DeathSpawnObj);
    }

    [Fact]
    public void The_session_label_names_its_window_cap_rate_health_and_kinds()
    {
        // The label shows the end of the window, 60 + 120 = 180, and not the duration.
        var s = Session("a,b", start: 60, duration: 120, cooldown: 2, perSpawn: 3, max: 40, hp: 7);
        Assert.Equal("开始: 60s,结束: 180s,场上最大数量: 40 ,每秒生成 3 ,怪物血量 7,生成怪物 a,b", s.desc);
    }
}
