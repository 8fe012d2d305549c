/*
 * Checks how experience turns into levels. Make creates a player whose level and need events are
 * recorded in lists, and the tests feed it gains and compare levels, leftovers and events. The
 * need comes from a fixed formula or, on endless maps, from the map's own curve.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Pickups;

namespace Lanternfall.Game.Tests.Pickups;

public sealed class PlayerXPTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    private readonly List<int> _levels = new();
    private readonly List<float> _needs = new();

    /// <summary>
    /// The selected map is shared static state, so it is cleared before each test to keep another
    /// test's map out.
    /// </summary>
    public PlayerXPTests() => SelectedMap.MapData = null;

    public void Dispose() => _host.Dispose();

    private PlayerXP Make(MapData? map = null)
    {
        var xp = new GameObject("player").AddComponent<PlayerXP>();
        xp.map = map;
        xp.OnLevelChanged += _levels.Add;
        xp.OnXPToLevelChanged += _needs.Add;
        return xp;
    }

    /// <summary>
    /// The rows fit 10 x level + 5 up to 19, 13 x level + 7 from 20 to 39, and 16 x level + 8 from
    /// 40; the cases sit on both sides of each change.
    /// </summary>
    [Theory]
    [InlineData(1, 15)]
    [InlineData(2, 25)]
    [InlineData(19, 195)]
    [InlineData(20, 267)]
    [InlineData(39, 514)]
    [InlineData(40, 648)]
    [InlineData(41, 664)]
    public void Experience_needed_follows_the_three_bands(int level, float needed)
        => Assert.Equal(needed, PlayerXP.XpToLevel(level, null));

    [Fact]
    public void A_level_comes_only_when_the_experience_is_strictly_above_the_need()
    {
        var xp = Make();
        xp.GainXP(14);
        xp.GainXP(1);
        Assert.Equal(1, xp.level);
        Assert.Equal(15f, xp.xp);
        xp.GainXP(1);
        Assert.Equal(2, xp.level);
        Assert.Equal(1f, xp.xp);
        Assert.Equal(new[] { 2 }, _levels);
        Assert.Equal(new[] { 25f }, _needs);
    }

    [Fact]
    public void One_gain_raises_at_most_one_level_and_the_surplus_completes_the_next()
    {
        var xp = Make();
        var seen = new List<float>();
        xp.OnXPChanged += seen.Add;
        // 100 - 15 leaves 85, already above the next need of 25, but the second level waits for
        // another gain: 85.5 - 25 = 60.5. The change event comes once per gain, with the amount
        // left after the level is paid.
        xp.GainXP(100);
        Assert.Equal(2, xp.level);
        Assert.Equal(85f, xp.xp);
        Assert.Single(_levels);
        xp.GainXP(0.5f);
        Assert.Equal(3, xp.level);
        Assert.Equal(60.5f, xp.xp);
        Assert.Equal(new[] { 2, 3 }, _levels);
        Assert.Equal(new[] { 85f, 60.5f }, seen);
    }

    [Fact]
    public void The_multiplier_applies_to_every_gain()
    {
        var xp = Make();
        xp.xpMultiplier.AddMultiplierBonus(0.5f);
        // 10 x 1.5 = 15, which only equals the first need, so no level is taken off.
        xp.GainXP(10);
        Assert.Equal(15f, xp.xp);
    }

    [Fact]
    public void Endless_maps_read_the_maps_curve_at_the_level_before()
    {
        var map = new MapData { nMapType = MapType.Endless, PlayerXpDataUp = new DataCurve { MinLv = 0, MaxLv = 100, InitValue = 10, EndValue = 1010 } };
        var xp = Make(map);
        Assert.Equal(10f, xp.xpToLevel);
        // Level 51 reads the curve at 50: 10 + 1000 x 50 / 100 = 510. Level 5 reads it at 4, where
        // a start of 10.9 gives about 50.86, and the result of 50 shows the fraction is dropped.
        xp.level = 51;
        Assert.Equal(510f, xp.xpToLevel);
        xp.level = 5;
        map.PlayerXpDataUp.InitValue = 10.9f;
        Assert.Equal(50f, xp.xpToLevel);
    }
}
