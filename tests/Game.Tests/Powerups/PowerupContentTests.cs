/*
 * Checks the authored powerup data without a player or a running game. The tests read the static
 * PowerupCatalog and verify that its references resolve, trees and synergies are wired correctly,
 * pool files merge in order, and level tables are long enough. The last one also feeds a hand-made
 * pool to the check that finds unreachable levels.
 */
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Tests.Core;

namespace Lanternfall.Game.Tests.Powerups;

public sealed class PowerupContentTests
{
    [Fact]
    public void The_catalogue_loads_every_asset_and_resolves_references()
    {
        // Capture starts before the catalogue is read here, so errors logged during that read are
        // seen.
        using var log = new LogCapture();
        var all = PowerupCatalog.All;
        Assert.Empty(log.Errors);
        Assert.True(all.Count >= 60, $"{all.Count} powerups");
        Assert.True(PowerupCatalog.Trees.treePool.Count >= 12);
        foreach (var tree in PowerupCatalog.Trees.treePool)
        {
            Assert.All(tree.Nodes, n => Assert.NotNull(n));
            // Stages follow the tree's shape: the start is 0, both branches are 1 and the final
            // powerup is 2.
            Assert.Equal(0, tree.startingPowerup!.Stage);
            Assert.Equal(1, tree.leftPowerup!.Stage);
            Assert.Equal(1, tree.rightPowerup!.Stage);
            Assert.Equal(2, tree.finalPowerup!.Stage);
            Assert.Contains(tree.startingPowerup, tree.leftPowerup.prereqs);
        }
        Assert.DoesNotContain(all.Values, p => p.prereqs.Any(q => q.GetType().Name == "PowerupRef"));
        Assert.True(PowerupCatalog.DevilPool.powerupPool.Count >= 6);
        Assert.Contains(PowerupCatalog.DevilPool.powerupPool, p => p.template?.components.Any(c => c.type == nameof(TripleNextPowerup)) == true);
    }

    [Fact]
    public void Synergies_span_two_trees_and_every_stat_is_offered()
    {
        // Maps each tree node to its tree. The lookup below throws for a synergy prerequisite that
        // lies in no tree, so that fails the test too.
        var treeOf = new Dictionary<Powerup, PowerupTreeUIData>();
        foreach (var t in PowerupCatalog.Trees.treePool)
            foreach (var n in t.Nodes) treeOf[n!] = t;
        var synergies = PowerupCatalog.SynergyPool.powerupPool;
        Assert.True(synergies.Count >= 4);
        foreach (var s in synergies)
            Assert.True(s.prereqs.Select(p => treeOf[p]).Distinct().Count() >= 2, s.name);

        var stats = PowerupCatalog.MainPool.powerupPool.SelectMany(p => p.statChangeLevelup).Select(s => s.type).ToHashSet();
        // Count closes the enum and is not a stat itself, so the loop stops before it.
        for (var t = (StatType)0; t < StatType.Count; t++) Assert.Contains(t, stats);
    }

    [Fact]
    public void Pool_files_naming_the_same_pool_add_to_it_after_the_file_named_for_it()
    {
        var main = PowerupCatalog.MainPool.powerupPool.Select(p => p.name).ToList();
        Assert.Equal("SharpenedRounds", main[0]);
        Assert.Contains("Kindling", main);
        Assert.True(main.IndexOf("Kindling") > main.IndexOf("StudiedAim"));
        Assert.Contains(PowerupCatalog.DevilPool.powerupPool, p => p.name == "StormPact");
        Assert.Equal(main.Count, main.Distinct().Count());
    }

    [Fact]
    public void Level_tables_reach_every_level_a_pending_triple_can_apply()
    {
        foreach (var p in PowerupCatalog.All.Values)
        {
            int maxLimit = Enum.GetValues<MapType>().Max(m => p.GetChooseCountlimit(m));
            // A triple taken one level below the limit ends two above it. With a limit of 3, a
            // powerup at level 2 jumps to 5, so its table needs 5 entries.
            foreach (var s in p.statChangeLevelup)
                Assert.True(s.Length >= maxLimit + 2, $"{p.name}: {s.type} has {s.Length} levels for a limit of {maxLimit}");
            Assert.All(p.PowerupParamDatas, d => Assert.NotEmpty(d.value));
        }
    }

    [Fact]
    public void Pool_check_names_only_powerups_that_never_reach_their_last_level()
    {
        var profile = new PowerupPoolProfile { name = "test" };
        // This one has 5 effect levels but can be chosen only 3 times, so it is reported; the next
        // has 3 of each and is not.
        profile.powerupPool.Add(new StatPowerup { name = "short", effectLv = 5, ChooseDatas = new[] { new ChooseData { mapType = MapType.TenMode, limit = 3 } } });
        profile.powerupPool.Add(new StatPowerup { name = "long", effectLv = 3, ChooseDatas = new[] { new ChooseData { mapType = MapType.TenMode, limit = 3 } } });
        Assert.Equal(new[] { "short" }, profile.detect());
        Assert.Empty(PowerupCatalog.MainPool.detect());
    }
}
