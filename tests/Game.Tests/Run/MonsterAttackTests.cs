/*
 * Places a single attacking monster near the player in a battle without a horde and checks that
 * its attack costs the player health. Place registers the monster's template with the shared pool
 * and takes one out at a given point, so the bed, and with it the pool, must exist first. The
 * tests then just let game time pass, since the monster has to approach and attack by itself.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Tests.Run;

public sealed class MonsterAttackTests
{
    private static GameObject Place(string kind, Vector2 at)
    {
        var pool = ObjectPooler.SharedInstance!;
        pool.AddObject(kind, MonsterTemplates.Create(MonsterTemplates.Get(kind)));
        return pool.GetPooledObject(kind, new Vector3(at, 0))!;
    }

    [Fact]
    public void A_ranged_monster_shoots_bullets_that_hurt_the_player()
    {
        using var bed = new BattleTestBed(seed: 2, autoplay: false, horde: 0);
        var health = PlayerController.Instance!.playerHealth!;
        bed.Seconds(1.5); // intro
        Place("Cultist", new Vector2(5, 0));
        // Read after the intro and just before the wait, so the comparison covers only the time in
        // which the monster can shoot.
        int before = health.HP;
        bed.Seconds(6);
        Assert.True(ObjectPooler.SharedInstance!.PoolMap.poolDic[MonsterAttackTemplates.MonsterBullet].countAll > 0);
        Assert.True(health.HP < before, "no bullet reached the player");
    }

    [Fact]
    public void An_exploding_monster_blows_up_beside_the_player()
    {
        using var bed = new BattleTestBed(seed: 2, autoplay: false, horde: 0);
        var health = PlayerController.Instance!.playerHealth!;
        bed.Seconds(1.5);
        var bomber = Place("Bomber", new Vector2(4, 0));
        int before = health.HP;
        bed.Seconds(5);
        Assert.False(bomber.ActiveSelf); // died in its own blast and went back to the pool
        Assert.True(health.HP < before);
        Assert.True(ObjectPooler.SharedInstance!.PoolMap.poolDic[MonsterAttackTemplates.MonsterExplosion].countAll > 0);
    }
}
