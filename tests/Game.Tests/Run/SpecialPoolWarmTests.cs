using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Tests.Run;

/// <summary>What monsters' specials put on the field is made while the battle loads, not at each kind's first use.</summary>
public sealed class SpecialPoolWarmTests
{
    [Theory]
    [InlineData("MonsterVolley", MonsterAttackTemplates.MonsterBullet)]
    [InlineData("EliteCharge", AIRunAtSpecial.WarningPoolKey)]
    [InlineData("MonsterExplode", MonsterAttackTemplates.MonsterExplosion)]
    [InlineData("BossSpawnMinions", AISpawnMinionNearPlayer.ArrivalPuff)]
    public void A_special_used_for_the_first_time_in_play_builds_nothing(string special, string key)
    {
        // The field of a map, not the training horde: the battle's world registers the pools.
        using var bed = new BattleTestBed(training: false);
        var pooler = ObjectPooler.SharedInstance!;
        Assert.True(bed.RunUntil(() => FirstMonster(pooler) is not null, 20), "no monster came");
        var pool = pooler.PoolMap.GetPool(key);
        Assert.NotNull(pool);
        int made = pool!.countAll;
        Assert.True(made > 0, $"{key} has no copies made at load");
        var monster = FirstMonster(pooler)!;
        SpecialCatalog.Get(special).Use(monster, PlayerController.Instance!.Transform);
        bed.Seconds(1.5);
        Assert.Equal(made, pool.countAll);
    }

    private static AIComponent? FirstMonster(ObjectPooler pooler)
    {
        foreach (var kind in pooler.MonsterPoolList)
            if (kind.ActiveList.Count > 0 && kind.ActiveList[0].GetComponent<AIComponent>() is { } ai) return ai;
        return null;
    }
}
