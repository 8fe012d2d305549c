/*
 * Checks the data behind a run and the ground beneath it: level curves, the map catalogue, the
 * initializer that hands a map to the spawners, and the scrolling tiles. Curve tests use plain
 * objects, and most catalogue tests only read MapCatalog, so they guard the shipped map data as
 * much as the code. The initializer and scroller tests build components and do their work by
 * running host frames. SelectedMap and the rune seam are static, so their order relative to those
 * frames matters.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Tweening;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Run;
using Lanternfall.Game.Tests.Core;

namespace Lanternfall.Game.Tests.Enemies;

public sealed class DataCurveTests
{
    /// <summary>
    /// The list comes from the enum itself, so a newly added ease is tested without touching this
    /// class.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<CustomCurveEase>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_its_initial_value_and_ends_at_its_end_value(CustomCurveEase ease)
    {
        var c = new DataCurve { MinLv = 0, MaxLv = 20, InitValue = 4, EndValue = 10, CurveEase = ease };
        c.Init();
        // Init places the curve at MinLv, so the value is already InitValue before any level
        // update.
        Assert.Equal(4f, c.Value, 3);
        c.UpdateLv(20);
        // The classic exponential-in stops a thousandth of the change short.
        Assert.Equal(ease == CustomCurveEase.expoIn ? 9.994f : 10f, c.Value, 3);
        // A level above MaxLv is held at 20 and does not run past the end of the curve.
        c.UpdateLv(500);
        Assert.Equal(20f, c.CurrLv);
    }

    /// <summary>
    /// At half way quadIn is 0.5² = 0.25, cubicOut 1 − 0.5³ = 0.875, strongIn 0.5⁵ = 0.03125,
    /// sineIn 1 − cos 45° = 0.29289 and circOut √(1 − 0.5²) = 0.86603.
    /// </summary>
    [Theory]
    [InlineData(CustomCurveEase.linearInOut, 0.5f)]
    [InlineData(CustomCurveEase.quadIn, 0.25f)]
    [InlineData(CustomCurveEase.cubicOut, 0.875f)]
    [InlineData(CustomCurveEase.strongIn, 0.03125f)]
    [InlineData(CustomCurveEase.sineIn, 0.29289f)]
    [InlineData(CustomCurveEase.circOut, 0.86603f)]
    public void Halfway_values_follow_the_named_equation(CustomCurveEase ease, float expected)
    {
        // Running from 0 to 1 makes the value equal to the eased fraction itself.
        var c = new DataCurve { MinLv = 0, MaxLv = 10, InitValue = 0, EndValue = 1, CurveEase = ease };
        c.UpdateLv(5);
        Assert.Equal(expected, c.Value, 4);
    }

    [Fact]
    public void The_level_is_held_between_min_and_max_and_spawner_levels_are_whole_time_steps()
    {
        var c = new DataCurve { MinLv = 2, MaxLv = 6, InitValue = 0, EndValue = 6 };
        c.Init();
        Assert.Equal(2f, c.CurrLv);
        c.UpdateLv(0);
        // The fraction is taken from level 0 and not from MinLv: held at level 2 of 6, the value
        // is 6 × 2 / 6 = 2. Measured from MinLv it would be 0.
        Assert.Equal(2f, c.Value, 4);
        var up = new SpawnerLvUp { TimetoUpLevel = 60, healthUp = c };
        up.Init();
        // 239.9 / 60 is just under 4, and only whole steps count, so the level is 3. The curve
        // receives that same level.
        up.UpdateTime(239.9f);
        Assert.Equal(3, up.Lv);
        Assert.Equal(3f, up.healthUp.CurrLv);
    }
}

public sealed class MapTests : SpawnFixture
{
    /// <summary>
    /// Lookup ignores case, as the second row shows. A limit of -1 means the map has no time limit.
    /// </summary>
    [Theory]
    [InlineData("TenMode", MapType.TenMode, 600f)]
    [InlineData("tenmode", MapType.TenMode, 600f)]
    [InlineData("TwentyMode", MapType.TwentyMode, 1200f)]
    [InlineData("Temple", MapType.Temple, 900f)]
    [InlineData("Endless", MapType.Endless, -1f)]
    public void Maps_are_found_by_asset_or_type_name(string name, MapType type, float limit)
    {
        var map = MapCatalog.Find(name)!;
        Assert.Equal(type, map.nMapType);
        Assert.Equal(limit, map.timeLimit);
        Assert.Equal(type == MapType.Endless, map.IsEndLess);
        Assert.Null(MapCatalog.Find("Nowhere"));
        // .NET enum parsing accepts numeric text, so a bare number has to be refused for the
        // lookup to return null here.
        Assert.Null(MapCatalog.Find("4"));
    }

    [Fact]
    public void Every_map_has_its_own_look_sessions_that_grow_into_a_horde_elites_and_bosses()
    {
        var maps = MapCatalog.All;
        Assert.Equal(4, maps.Select(m => m.nMapType).Distinct().Count());
        Assert.Equal(4, maps.Select(m => m.groundTile).Distinct().Count());
        Assert.Equal(4, maps.Select(m => m.sceneryColor).Distinct().Count());
        foreach (var m in maps)
        {
            Assert.Contains(m.spawnSessions, s => s.isElite);
            // At least one ordinary session must allow 250 monsters, while the earliest one stays
            // at 30 or fewer, so a run begins thin and grows.
            Assert.True(m.spawnSessions.Where(s => !s.isElite).Max(s => s.maximum) >= 250, m.name);
            Assert.True(m.spawnSessions.OrderBy(s => s.startTime).First().maximum <= 30, m.name);
            // Endless maps keep their bosses as one comma-separated key, the others as separate
            // scheduled entries, so each kind needs its own check.
            if (m.nMapType == MapType.Endless)
            {
                Assert.Equal(6, SpawnSession.SplitKeys(m.endLessBossSpawn.objectPoolTag).Length);
                Assert.True(m.PlayerXpDataUp.MaxLv > 0);
            }
            else Assert.True(m.bossSpawns.Select(b => b.boss).Distinct().Count() >= 2, m.name + " schedules fewer than two bosses");
        }
    }

    [Fact]
    public void Every_key_of_every_map_names_a_monster_template_and_bosses_are_champions()
    {
        foreach (var m in MapCatalog.All)
        {
            var keys = m.spawnSessions.SelectMany(s => SpawnSession.SplitKeys(s.objectPoolTag))
                .Concat(SpawnSession.SplitKeys(m.endLessBossSpawn.objectPoolTag));
            foreach (var key in keys) Assert.True(HordeSpawner.FindTemplate(key) is not null, $"{m.name}: {key}");
            // The tag matters beyond naming: the despawn range releases only "Enemy" objects, so a
            // champion is kept when the player outruns it.
            foreach (var b in m.bossSpawns) Assert.Equal("EnemyChampion", HordeSpawner.FindTemplate(b.boss)!.Tag);
            foreach (var s in m.spawnSessions.Where(s => s.isElite))
                foreach (var key in SpawnSession.SplitKeys(s.objectPoolTag)) Assert.EndsWith("Elite", key);
        }
    }

    [Fact]
    public void The_initializer_loads_the_chosen_map_or_the_default_and_sets_the_run_limit()
    {
        Monster("Gloomling");
        var horde = new GameObject("h").AddComponent<HordeSpawner>();
        var bosses = new GameObject("b").AddComponent<BossSpawner>();
        var sceneryTen = new GameObject("ten");
        var sceneryEndless = new GameObject("endless");
        // Both scenery objects start switched off, so an active one afterwards can only have been
        // turned on by the initializer.
        sceneryTen.SetActive(false);
        sceneryEndless.SetActive(false);
        var defaultMap = Map(MapType.TenMode, Session("Gloomling", 0, 10, 1, 1, 1));
        defaultMap.timeLimit = 321f;
        MapData? applied = null;
        // The fake records which map the runes were applied for; null means the applier was not
        // called.
        Seam<IRuneApplier>.Register(new FakeRuneApplier((_, m) => applied = m));
        var init = new GameObject("init").AddComponent<MapInitializer>();
        init.hordeSpawner = horde;
        init.bossSpawner = bosses;
        init.gameTimer = Timer;
        init.defaultMap = defaultMap;
        init.Maps = new[] { new GameMapData { mapType = MapType.TenMode, obj = sceneryTen }, new GameMapData { mapType = MapType.Endless, obj = sceneryEndless } };
        Host.RunFrames(1);
        Assert.Same(defaultMap, horde._currMapData);
        Assert.Same(defaultMap, bosses._mapdata);
        Assert.Equal(321f, Timer.timeLimit);
        Assert.True(sceneryTen.ActiveSelf);
        Assert.False(sceneryEndless.ActiveSelf);
        Assert.Same(defaultMap, applied);

        var chosen = Map(MapType.TwentyMode);
        chosen.timeLimit = -1f;
        chosen.runeEnable = false;
        // The selection has to be in place before the frame in which the second initializer runs.
        // It then wins over defaultMap.
        SelectedMap.MapData = chosen;
        applied = null;
        var second = new GameObject("init2").AddComponent<MapInitializer>();
        second.hordeSpawner = horde;
        second.gameTimer = Timer;
        second.defaultMap = defaultMap;
        Host.RunFrames(1);
        Assert.Same(chosen, horde._currMapData);
        // The timer gets a limit that is never reached instead of the map's -1, which would
        // otherwise lie below any run time.
        Assert.Equal(float.MaxValue, Timer.timeLimit);
        Assert.Null(applied);
    }
}

public sealed class WorldScrollerTests : SpawnFixture
{
    private readonly WorldScroller _scroller;
    private readonly Transform[] _tiles = new Transform[4];

    public WorldScrollerTests()
    {
        _scroller = new GameObject("ground").AddComponent<WorldScroller>();
        _scroller.player = Player;
        // Tiles are 32 wide and positioned by their centres, so tile 0 spans -16 to 16. The other
        // three lie left, above and diagonally, which already suits a player at (-1, 5); the first
        // frame therefore moves nothing.
        Vector2[] at = { new(0, 0), new(-32, 0), new(0, 32), new(-32, 32) };
        for (int i = 0; i < 4; i++)
        {
            _tiles[i] = new GameObject("tile" + i).Transform;
            _tiles[i].Position = new Vector3(at[i], 0f);
            _scroller.tiles.Add(_tiles[i]);
        }
        Player.Position = new Vector3(-1f, 5f, 0f);
        Host.RunFrames(1);
    }

    private Vector2 Tile(int i) => _tiles[i].Position2D;

    [Fact]
    public void Crossing_the_centre_line_in_the_upper_half_moves_the_left_tiles_to_the_right()
    {
        Assert.Same(_tiles[0], _scroller._currentTile);
        Assert.Equal(0, _scroller._currentQuadrant);
        Assert.Equal(new Vector2(-32, 0), Tile(1));

        Player.Position = new Vector3(1f, 5f, 0f);
        Host.RunFrames(1);
        Assert.Equal(1, _scroller._currentQuadrant);
        // Tiles 1 and 3 jump 64 units, from x = -32 to 32, while tile 2 stays above.
        Assert.Equal(new Vector2(32, 0), Tile(1));
        Assert.Equal(new Vector2(0, 32), Tile(2));
        Assert.Equal(new Vector2(32, 32), Tile(3));
    }

    /// <summary>
    /// Quadrants count 0 upper left, 1 upper right, 2 lower left and 3 lower right, seen from the
    /// centre of the current tile. Tile 1 goes beside it, tile 2 above or below, and tile 3 takes
    /// both offsets.
    /// </summary>
    [Theory]
    [InlineData(-3f, -3f, 2, -32f, -32f)]
    [InlineData(3f, -3f, 3, 32f, -32f)]
    [InlineData(3f, 3f, 1, 32f, 32f)]
    public void The_three_other_tiles_cover_the_quarter_the_player_heads_into(float x, float y, int quadrant, float h, float v)
    {
        Player.Position = new Vector3(x, y, 0f);
        Host.RunFrames(1);
        Assert.Equal(quadrant, _scroller._currentQuadrant);
        Assert.Equal(new Vector2(h, 0), Tile(1));
        Assert.Equal(new Vector2(0, v), Tile(2));
        Assert.Equal(new Vector2(h, v), Tile(3));
    }

    [Fact]
    public void Walking_far_in_one_direction_never_leaves_the_ground()
    {
        // The walk covers 280 units right and 180 down, several tile widths each way, so the
        // current tile has to change many times.
        for (int i = 0; i < 400; i++)
        {
            Player.Position += new Vector3(0.7f, -0.45f, 0f);
            Host.RunFrames(1);
            var p = Player.Position2D;
            Assert.Contains(_tiles, t => _scroller.Contains(t, p));
            // The four tiles always form a 2×2 block.
            var xs = _tiles.Select(t => t.Position.X).Distinct().Count();
            var ys = _tiles.Select(t => t.Position.Y).Distinct().Count();
            Assert.Equal(2, xs);
            Assert.Equal(2, ys);
        }
    }

    [Fact]
    public void A_player_off_every_tile_is_logged_and_the_first_tile_is_used()
    {
        using var log = new LogCapture();
        Lanternfall.Game.Core.Log.IsGM = true;
        // The block reaches only from -48 to 16 in x and -16 to 48 in y, so this point is far off
        // it.
        Player.Position = new Vector3(500f, 500f, 0f);
        Host.RunFrames(1);
        Assert.Contains("Player is not on any current tile", log.Errors);
        Assert.Same(_tiles[0], _scroller._currentTile);
    }
}
