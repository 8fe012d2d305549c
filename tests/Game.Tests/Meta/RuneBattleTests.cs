/*
 * Runs real battles and checks what equipped runes do to the player. The first tests prepare a
 * saved profile before the battle loads, then read the player's stats, the run report and the save
 * state. The later ones attach a single rune by hand to a running battle and drive it with health
 * changes or posted death events. All go through the shared PlayerController.Instance, which is
 * only valid while the test's bed is alive.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Save;
using Lanternfall.Game.Tests.Run;

namespace Lanternfall.Game.Tests.Meta;

public sealed class RuneBattleTests
{
    private const int KeenEdge = 301, QuickHands = 302, StoutHeart = 309;

    /// <summary>
    /// The static data is created first and the profile set second, both before the battle loads,
    /// so the runes are already chosen when the player is built.
    /// </summary>
    private static BattleTestBed Battle(Action profile) => new(autoplay: false, training: false, beforeLoad: () =>
    {
        GameStaticData.Create();
        profile();
    });

    private static PlayerController Player => PlayerController.Instance!;

    [Fact]
    public void Equipped_learned_runes_attach_in_order_and_unlearned_ones_do_not()
    {
        using var bed = Battle(() =>
        {
            // KeenEdge gets its level first but is selected second. The report below must list
            // StoutHeart first, so the order comes from selection, not from learning or id.
            SaveSystem.SetRuneLv(KeenEdge, 3, save: false);
            SaveSystem.SetRuneLv(StoutHeart, 2, save: false);
            SaveSystem.SelectAndCancelRune(StoutHeart, true, false);
            SaveSystem.SelectAndCancelRune(KeenEdge, true, false);
            // Selected in the stored list but never learned: not applied.
            SaveSystem.data.RuneOnSelect.Add(QuickHands);
        });
        bed.Seconds(0.5);
        var runes = new List<Rune>();
        Player.GameObject.GetComponentsInChildren(runes);
        Assert.Equal(new[] { typeof(StatRune), typeof(StatRune) }, runes.Select(r => r.GetType()));
        Assert.Equal(0.12f, Player.stats[StatType.BulletDamage].MultiplierBonus, 4);
        Assert.Equal(0f, Player.stats[StatType.FireRate].MultiplierBonus, 4);
        // StoutHeart at level 2 adds 2 to the character's starting health.
        Assert.Equal(Player.loadedCharacter.startHP + 2, Player.playerHealth!.maxHP);
        var report = (JsonArray)RunReport.Get("runes")!;
        Assert.Equal(new[] { "StoutHeart", "KeenEdge" }, report.Select(n => (string)n!["name"]!));
    }

    [Fact]
    public void A_trial_run_lends_every_rune_at_its_maximum_and_then_empties_the_selection()
    {
        using var bed = Battle(() =>
        {
            // The rune is selected without ever being given a level, so the 0.2 bonus can only
            // come from the trial. At level 3 the same rune gives 0.12.
            SaveSystem.data.RuneOnSelect.Add(KeenEdge);
            SaveSystem.RunesInTrial = true;
        });
        bed.Seconds(0.5);
        Assert.Equal(0.2f, Player.stats[StatType.BulletDamage].MultiplierBonus, 4);
        // Starting the battle uses up the saved trial flag, and the run remembers it in
        // Loadout.IsTrial instead.
        Assert.False(SaveSystem.RunesInTrial);
        Assert.True(Loadout.IsTrial);
        Assert.Empty(SaveSystem.RuneOnSelectList);
    }

    [Fact]
    public void The_low_health_rune_holds_its_bonus_only_at_half_health_or_less()
    {
        using var bed = Battle(() => { });
        bed.Seconds(0.3);
        var health = Player.playerHealth!;
        int start = Player.loadedCharacter.startHP;
        var rune = new GameObject("Rune").AddComponent<HPThresholdStatRune>();
        // A flat value of 1 attached at level 2 gives +2 maximum health while the condition holds.
        rune.statChanges = new[] { new StatChange { type = StatType.MaxHP, isFlatMod = true, flatValue = 1 } };
        rune.Attach(Player, 2);
        Assert.Equal(start, health.maxHP);
        // The battle's start leaves the player untouchable for a moment: set the health, then let it report.
        health.HP = start / 2;
        health.HPChange(0);
        Assert.Equal(start + 2, health.maxHP);
        health.HPChange(start);
        Assert.Equal(start, health.maxHP);
    }

    [Fact]
    public void The_heart_rune_drops_a_heart_every_threshold_of_kills()
    {
        using var bed = Battle(() => { });
        bed.Seconds(0.3);
        var rune = new GameObject("Rune").AddComponent<DropHPOnKillRune>();
        int spawned = 0;
        // Each heart that is enabled raises the counter, so no real pickup is needed.
        rune.hpTemplate = new Prefab("CountedHeart", go => go.AddComponent<CountOnEnable>().onEnable = () => spawned++);
        rune.baseKillThreshold = 20;
        rune.thresholdReductionPerLevel = 2;
        rune.Attach(Player, 3);
        // 20 - 2 x 3 = 14 kills per heart. The 29 deaths below therefore give hearts at 14 and 28,
        // with one kill left over.
        Assert.Equal(14, rune.Threshold);
        var victim = new GameObject("Victim").AddComponent<Health>();
        for (int i = 0; i < 29; i++) NotificationCenter.instance.PostNotification(Health.DeathEvent, victim, null);
        Assert.Equal(2, spawned);
    }

    [Fact]
    public void The_guardian_at_level_two_saves_the_player_twice_and_no_more()
    {
        // No monsters: only the test's blows land.
        using var bed = new BattleTestBed(autoplay: false, training: true, horde: 0);
        // Four seconds let the start-of-battle protection run out. The zero flips asserted below
        // confirm it, as leftover protection would hide whether the rune saved the player.
        bed.Seconds(4);
        var health = Player.playerHealth!;
        Assert.Equal(0, health.isInvincible.flips);
        for (int i = 0; i < 3; i++)
        {
            var s = new GameObject("Imp").AddComponent<Lanternfall.Game.Pickups.Summons.Summon>();
            s.SummonTypeID = "Imp";
            // One stands at the scene's root, as summons that keep clear of the player do.
            if (i > 0) s.Transform.SetParent(Player.Transform, worldPositionStays: false);
        }
        // A ward never guards.
        var ward = new GameObject("Ward").AddComponent<Lanternfall.Game.Pickups.Summons.Summon>();
        ward.SummonTypeID = "SeismicWard";
        var rune = new GameObject("Rune").AddComponent<GuardianRune>();
        rune.Attach(Player, 2);
        health.HP = 1;
        health.HPChange(0);
        bed.Seconds(0.3);
        Assert.True(health.isInvincible.Value);
        for (int blow = 1; blow <= 2; blow++)
        {
            health.HPChange(-1);
            Assert.True(health.HP == 1, $"blow {blow}: HP {health.HP}, saves {rune.Saves}, flips {health.isInvincible.flips}, active {rune.active}");
            // The wait lets the effects of one save pass before the next blow. Health is checked
            // again afterwards because a delayed loss would not show right after the hit.
            bed.Seconds(1.5);
            Assert.True(health.HP == 1, $"blow {blow} later: HP {health.HP}, saves {rune.Saves}, flips {health.isInvincible.flips}, active {rune.active}");
            Assert.Equal(blow, rune.Saves);
        }
        var left = new List<Lanternfall.Game.Core.Seams.ISummon>();
        // Guardians are included in this search, yet of three imps and a ward only one imp and the
        // ward are left: each save cost one imp.
        GuardianRune.FindSummons(left, exceptGuardians: false);
        Assert.Equal(2, left.Count);
        Assert.Contains(left, s => s.SummonTypeID == "SeismicWard");
        // An imp is still standing, so the third blow kills because the two saves of level 2 are
        // spent, not for lack of summons.
        health.HPChange(-1);
        Assert.Equal(0, health.HP);
    }

    private sealed class CountOnEnable : Component
    {
        public Action? onEnable;

        /// <summary>
        /// The callback may still be null when the component is first enabled, so that enable
        /// passes without being counted.
        /// </summary>
        protected override void OnEnable() => onEnable?.Invoke();
    }
}
