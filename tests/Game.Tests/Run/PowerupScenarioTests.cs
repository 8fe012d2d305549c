/*
 * Lets the autoplay bot play a battle for thousands of frames and checks that level-ups, card
 * offers and picks stay in step. The test records levels through an event and offers by watching
 * the game state after each frame, then compares both with the bot's own list of picks. Engine
 * errors are gathered from before the bed is built, so those raised while loading count too.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Run;

public sealed class PowerupScenarioTests
{
    [Fact]
    public void The_bot_takes_a_card_at_every_level_up_and_the_run_goes_on()
    {
        var errors = new List<string>();
        void OnLog(LogLevel l, string t)
        {
            if (l == LogLevel.Error) errors.Add(t);
        }
        EngineLog.Message += OnLog;
        using var bed = new BattleTestBed(seed: 5, autoplay: true, training: false, beforeLoad: () => BattleSetup.MapName = "TenMode");
        var host = bed.Host;
        try
        {
            var gc = GameController.Instance!;
            var levels = new List<int>();
            gc.playerXP!.OnLevelChanged += levels.Add;
            var offers = new List<List<Powerup>>();
            var gen = gc.powerupGenerator!;

            for (int i = 0; i < 60 * 150 && RunOutcome.Result is null; i++)
            {
                host.RunFrames(1);
                // The menu stays open over many frames, so an offer is recorded only when its list
                // is a different object from the last one recorded. Comparing contents instead
                // would miss two equal offers in a row.
                if (gc.CurrentState is PowerupMenuState { IsChoosing: true } m && (offers.Count == 0 || !ReferenceEquals(offers[^1], m.powerupChoices)))
                {
                    offers.Add(m.powerupChoices);
                    Assert.Equal(m.powerupChoices.Count, m.powerupChoices.Distinct().Count());
                    Assert.All(m.powerupChoices, p => Assert.True(gen.PrereqsMet(p), p.name));
                }
            }

            var bot = gc.GetComponent<AutoplayBot>()!;
            Assert.True(levels.Count >= 3, $"{levels.Count} level-ups");
            Assert.Equal(levels.Count, offers.Count);
            Assert.True(bot.Picks.Count >= levels.Count, $"{bot.Picks.Count} picks for {levels.Count} level-ups");
            Assert.True(gen.AppliedLog.Count >= levels.Count);
            // Pairs picks and offers by position, so pick 0 must come from offer 0, and so on; Zip
            // ignores picks beyond the last offer.
            foreach (var (pick, offer) in bot.Picks.Zip(offers)) Assert.Contains(pick, offer);
            Assert.True(errors.Count == 0, string.Join("\n", errors));
            Assert.Null(RunOutcome.Result);
            // The run may stop while a menu, chest or deal is open. These states count as combat,
            // and any other, such as the dead state, fails here.
            Assert.IsType<CombatState>(gc.CurrentState is PowerupMenuState or ChestState or DevilDealState ? new CombatState() : gc.CurrentState);

            RunReport.Clear();
            PowerupRunReport.Collect();
            var summary = RunReport.ToJson();
            Assert.Contains("\"powerups\":[{\"key\":", summary);
            Assert.Contains("\"BulletDamage\":", summary);
        }
        finally
        {
            EngineLog.Message -= OnLog;
        }
    }
}
