/*
 * Checks the layer registry with its masks and tags, and the build flag that gates the game log.
 * TagLayerUtil.Init registers the layer names and fills the static layer numbers, so the layer
 * tests call it before reading any number or mask. The log tests set Log.IsGM, write one message
 * per level, and count what LogCapture collected.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Tests.Core;

public sealed class TagLayerUtilTests
{
    [Fact]
    public void Every_game_layer_has_its_own_registered_number_after_Default()
    {
        TagLayerUtil.Init();
        Assert.Equal(0, Layers.NameToLayer("Default"));
        var numbers = TagLayerUtil.LayerNames.Select(Layers.NameToLayer).ToList();
        // Layer 0 belongs to Default, and a layer is used as a bit position in a 32-bit mask, so
        // game layers must fall within 1 to 31.
        Assert.All(numbers, n => Assert.InRange(n, 1, 31));
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
        Assert.Equal(Layers.NameToLayer("Monster"), TagLayerUtil.MonsterLayer);
        Assert.Equal(Layers.NameToLayer("VisibleInFogExplodeMonster"), TagLayerUtil.VisibleInFogExplodeMonsterLayer);
        Assert.Equal(Layers.NameToLayer("UI"), TagLayerUtil.UILayer);
    }

    [Fact]
    public void The_bullet_masks_cover_exactly_their_layers()
    {
        TagLayerUtil.Init();
        // Each mask is the OR of one bit per layer. Comparing whole masks also catches an extra
        // layer, which testing single layers with InMask would miss.
        int monster = 1 << TagLayerUtil.MonsterLayer, fogMonster = 1 << TagLayerUtil.VisibleInFogMonsterLayer;
        int change = 1 << TagLayerUtil.VisibleInFogBulletChangeLayer;
        Assert.Equal(monster | fogMonster | change, TagLayerUtil.bulletTriggerMask);
        Assert.Equal(monster | fogMonster, TagLayerUtil.bulletTriggerMask_onlyEnemy);
        Assert.True(TagLayerUtil.InMask(TagLayerUtil.MonsterLayer, TagLayerUtil.bulletTriggerMask_onlyEnemy));
        Assert.False(TagLayerUtil.InMask(TagLayerUtil.PlayerLayer, TagLayerUtil.bulletTriggerMask));
    }

    [Fact]
    public void Init_restores_the_layers_after_the_registry_was_reset()
    {
        TagLayerUtil.Init();
        int monster = TagLayerUtil.MonsterLayer;
        // Emptying the registry forgets the names; a second Init must hand out the same number, or
        // values stored before the reset would point at another layer.
        Layers.Reset();
        TagLayerUtil.Init();
        Assert.Equal(monster, TagLayerUtil.MonsterLayer);
        Assert.Equal("Monster", Layers.LayerToName(monster));
    }

    /// <summary>
    /// The tags are used as attribute arguments here, so they have to remain compile-time
    /// constants.
    /// </summary>
    [Theory]
    [InlineData(TagLayerUtil.EnemyTag, "Enemy")]
    [InlineData(TagLayerUtil.HarmfulToPlayerTag, "HarmfulToPlayer")]
    [InlineData(TagLayerUtil.EProjectileTag, "EProjectile")]
    [InlineData(TagLayerUtil.EnemyChampionTag, "EnemyChampion")]
    public void Tags_are_the_names_contact_tests_compare(string tag, string expected) => Assert.Equal(expected, tag);
}

public sealed class GameLogTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // Released in reverse order of creation, so the capture ends while its host still exists.
        _log.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void The_game_log_writes_only_in_flagged_builds(bool isGM, int expected)
    {
        Log.IsGM = isGM;
        Log.GameLog("info");
        Log.GameWarning("warning");
        Log.GameError("error");
        Assert.Equal(expected, _log.Messages.Count);
        // The order of the levels is compared as well, which shows that each method writes at its
        // own level; with the flag off there is nothing to compare.
        if (isGM)
            Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, _log.Messages.Select(m => m.Level));
    }
}
