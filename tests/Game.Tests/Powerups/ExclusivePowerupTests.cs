/*
 * Validates the chest powerups that belong to single characters, using the shipped character pool.
 * One test looks at structure: each pool resolves without logged errors, overlaps no shared pool,
 * tree or other character, and needs no prerequisites. The other applies every level to a real
 * player and compares the direction of each stat change with the authored table.
 */
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Tests.Core;
using Lanternfall.Game.Tests.Player;

namespace Lanternfall.Game.Tests.Powerups;

public sealed class ExclusivePowerupTests : IDisposable
{
    private readonly PlayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static IEnumerable<CharacterData> Characters => CharacterPoolProfile.Default.characterPool;

    [Fact]
    public void Every_character_has_its_own_chest_powerups_outside_the_shared_pools()
    {
        using var log = new LogCapture();
        var shared = PowerupCatalog.MainPool.powerupPool
            .Concat(PowerupCatalog.DevilPool.powerupPool)
            .Concat(PowerupCatalog.SynergyPool.powerupPool)
            .ToHashSet();
        // TryAdd fails on a second owner, and the message then names both characters.
        var owner = new Dictionary<Powerup, string>();
        foreach (var c in Characters)
        {
            var pool = c.ExclusivePool();
            Assert.NotNull(pool);
            Assert.True(pool.powerupPool.Count >= 2, c.name);
            // Compares names in order, so a name that failed to resolve or was moved shows up as a
            // difference.
            Assert.Equal(c.exclusivePowerups, pool.powerupPool.Select(p => p.name));
            foreach (var p in pool.powerupPool)
            {
                Assert.DoesNotContain(p, shared);
                Assert.True(owner.TryAdd(p, c.name), $"{p.name} belongs to {c.name} and {owner.GetValueOrDefault(p)}");
                // Chest takes are never recorded, so a prerequisite could never be met and the entry would be dead.
                Assert.Empty(p.prereqs);
                Assert.Null(p.powerupTreeUIData);
                Assert.False(p.isSpare, p.name);
                Assert.DoesNotContain(PowerupCatalog.Trees.treePool, t => t.Nodes.Contains(p));
            }
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Each_exclusive_level_moves_its_stats_the_way_its_table_says()
    {
        var player = _f.CreatePlayer(maxHP: 5);
        _f.Step();
        using var log = new LogCapture();
        foreach (var p in Characters.SelectMany(c => c.ExclusivePool()!.powerupPool))
        {
            // Cleared before use so levels count from the start, and again afterwards so none stay
            // on the powerup for later users.
            p.ClearData();
            var tables = p.statChangeLevelup;
            Assert.NotEmpty(tables);
            for (int level = 1; level <= p.OnSelectMaxLv; level++)
            {
                // Reading the stat through Modify on a base of 10 covers flat and fractional
                // changes with one number.
                var before = tables.Select(t => player.stats[t.type].Modify(10f)).ToArray();
                p.ApplyAndNotify(player.GameObject);
                for (int i = 0; i < tables.Count; i++)
                {
                    var t = tables[i];
                    // The first entry's sign stands for all levels, so totals have to keep moving
                    // one way: 0.1 then 0.2 passes, but 0.2 then 0.1 would step backwards and
                    // fail.
                    float step = t.isFlatMod ? t.flatValue[0] : t.values[0];
                    float change = player.stats[t.type].Modify(10f) - before[i];
                    Assert.True(Math.Sign(change) == Math.Sign(step), $"{p.name} Lv.{level}: {t.type} moved by {change}, authored {step}");
                }
            }
            Assert.True(p.IsMax, p.name);
            p.ClearData();
        }
        Assert.Empty(log.Errors);
    }
}
