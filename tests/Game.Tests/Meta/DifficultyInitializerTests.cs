/*
 * Builds a battle object by hand and checks how DifficultyInitializer turns a difficulty level
 * into changed values on the spawners, the game controller and the player's experience. Bed wires
 * the components together with a chosen modifier list, and List builds that list, whose index is
 * the level. Two tests call ApplyDifficulty directly on the inactive object; the timed one
 * activates it and lets frames run, so the level comes from the shared Loadout. The last test
 * reads the default list alone and needs no host.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Meta;

public sealed class DifficultyInitializerTests
{
    private sealed class Bed : IDisposable
    {
        public readonly GameHost Host = new(new HostOptions { Clock = new ManualClock() });
        public readonly HordeSpawner Horde;
        public readonly BossSpawner Boss;
        public readonly GameController Game;
        public readonly PlayerXP XP;
        public readonly DifficultyInitializer Init;

        public Bed(DifficultyModList list)
        {
            var go = new GameObject("Battle");
            // The object is switched off before any component is added, so nothing wakes or starts
            // until a test activates it. By then the references below are set.
            go.SetActive(false);
            Horde = go.AddComponent<HordeSpawner>();
            Boss = go.AddComponent<BossSpawner>();
            Game = go.AddComponent<GameController>();
            XP = go.AddComponent<PlayerXP>();
            Init = go.AddComponent<DifficultyInitializer>();
            Init.hordeSpawner = Horde;
            Init.bossSpawner = Boss;
            Init.gameController = Game;
            Init.playerXP = XP;
            Init.modList = list;
        }

        public void Dispose() => Host.Dispose();
    }

    private static DifficultyModList List(params DifficultyModifier[] mods) => new() { mods = mods.ToList() };

    [Theory]
    [InlineData(0, 1.0f, 1.0f, 5)]
    [InlineData(1, 1.2f, 1.0f, 5)]
    [InlineData(3, 1.2f, 1.25f, 4)]
    [InlineData(4, 1.5f, 1.25f, 4)]  // the same kind twice adds up
    [InlineData(9, 1.5f, 1.25f, 4)]  // above the authored levels: the highest one
    public void A_level_applies_every_modifier_up_to_it(int level, float health, float speed, int choices)
    {
        // The list index is the level, and index 0 is a plain modifier that changes nothing. Level
        // 3 takes indexes 1 to 3: health 1 + 0.2, speed 1 + 0.25, choices 5 - 1. Level 4 adds 0.3
        // to the same health bonus for 1.5, where multiplying would give 1.56.
        using var bed = new Bed(List(
            new DifficultyModifier(),
            new SmallEnemyHPModifier { additionalHPPercent = 0.2f },
            new SmallEnemySpeedModifier { additionalSpeedPercent = 0.25f },
            new ReducePowerupChoicesModifier { amountToReduce = 1 },
            new SmallEnemyHPModifier { additionalHPPercent = 0.3f }));
        bed.Init.ApplyDifficulty(level);
        Assert.Equal(health, bed.Horde.healthMultiplier, 3);
        Assert.Equal(speed, bed.Horde.speedMultiplier, 3);
        Assert.Equal(choices, bed.Game.numPowerupChoices);
        Assert.Equal(Math.Min(level, 4), bed.Init.AppliedLevel);
    }

    [Fact]
    public void The_highest_boss_cooldown_in_effect_wins_and_choices_stack()
    {
        // Two cooldown entries are in effect, and 0.65 at index 6 replaces 0.8 at index 2; a
        // product would give 0.52. The two choice reductions do add up, 5 - 1 - 1 = 3.
        using var bed = new Bed(List(
            new DifficultyModifier(),
            new ReducePowerupChoicesModifier { amountToReduce = 1 },
            new BossCDRModifier { cooldownReduction = 0.8f },
            new ReducePowerupChoicesModifier { amountToReduce = 1 },
            new BossDamageModifier { additionalDamage = 1 },
            new BossCDRModifier { cooldownReduction = 0.65f },
            new ReduceXPModifier { xpReduction = 0.1f },
            new EliteDamageModifier { additionalDamage = 2 }));
        bed.Init.ApplyDifficulty(7);
        Assert.Equal(0.65f, bed.Boss.cooldownRate, 4);
        Assert.Equal(3, bed.Game.numPowerupChoices);
        Assert.Equal(2, bed.Boss.enemyDamage);
        Assert.Equal(3, bed.Horde.eliteDamage);
        Assert.Equal(0.9f, bed.XP.xpMultiplier.Modify(1f), 4);
    }

    [Fact]
    public void The_late_damage_comes_once_in_the_last_seconds_of_a_timed_run()
    {
        // With a limit of 600 and 60 seconds remaining as the trigger, the bonus is due from 540
        // on. At 500 there are 100 seconds left and damage stays 1; at 545 there are 55 left and
        // it becomes 2; at 560 it must still be 2, which shows the bonus is not added again.
        using var bed = new Bed(List(new DifficultyModifier(), new EnemyDamageModifierAfterTime { additionalDamage = 1, timeRemainingToActivate = 60 }));
        var timer = bed.Init.GameObject.AddComponent<GameTimer>();
        timer.timeLimit = 600;
        bed.Init.gameTimer = timer;
        // The level has to be in Loadout before the object is activated, since ApplyDifficulty is
        // not called here.
        Loadout.difficultyLevel = 1;
        bed.Init.GameObject.SetActive(true);
        bed.Host.RunFrames(1);
        Assert.Equal(1, bed.Init.AppliedLevel);
        timer.timer = 500;
        bed.Host.RunFrames(2);
        Assert.Equal(1, bed.Horde.enemyDamage);
        timer.timer = 545;
        bed.Host.RunFrames(2);
        timer.timer = 560;
        bed.Host.RunFrames(2);
        Assert.Equal(2, bed.Horde.enemyDamage);
    }

    [Fact]
    public void Every_authored_level_says_what_it_does()
    {
        var list = DifficultyModList.Default;
        Assert.Equal(16, list.mods.Count);
        Assert.Equal(typeof(DifficultyModifier), list.mods[0].GetType());
        // Starts at 1 because index 0 is the plain modifier. A brace left in a description would
        // mean a placeholder was not filled in.
        for (int i = 1; i < list.mods.Count; i++)
        {
            Assert.NotEqual(typeof(DifficultyModifier), list.mods[i].GetType());
            Assert.DoesNotContain("{", list.mods[i].Description);
            Assert.NotEqual("", list.mods[i].Description);
        }
    }
}
