/*
 * Plays one seeded battle on the autoplay bot, with a preference list set before the load, then
 * compares the bot's own pick log with the JSON run report. Catalogue names link the two: each
 * starting powerup maps to the status whose kills the report counts.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Run;

public sealed class StatusScenarioTests
{
    [Fact]
    public void A_bot_that_takes_the_element_trees_kills_with_their_statuses_and_the_summary_says_so()
    {
        using var bed = new BattleTestBed(seed: 3, autoplay: true, training: false, beforeLoad: () =>
        {
            BattleSetup.MapName = "TenMode";
            // The second name keeps its leading space, and the returned collection must still be
            // empty.
            Assert.Empty(BattleSetup.SetBotPreferences("Pyre, Hoarfrost,Tempest,Malediction"));
        });
        bed.RunUntil(() => RunOutcome.Result is not null, 300);

        var bot = GameController.Instance!.GetComponent<AutoplayBot>()!;
        var picks = bot.Picks.Select(p => p.name).ToHashSet();
        float end = (float)(double)JsonNode.Parse(RunReport.ToJson())!["runTime"]!;
        // PickTimes runs parallel to Picks, so index i gives the time of pick i. With a run time
        // of 300, picks made before 240 count as early.
        var early = bot.Picks.Where((p, i) => bot.PickTimes[i] < end - 60f).Select(p => p.name).ToHashSet();
        var json = JsonNode.Parse(RunReport.ToJson())!;
        var kills = json["statusKills"]!;
        var taken = json["powerups"]!.AsArray().Select(p => (string)p!["key"]!).ToHashSet();
        var starts = new Dictionary<string, string>
        {
            ["Kindling"] = "burn", ["ChillRounds"] = "freeze", ["HexRounds"] = "curse", ["StaticCharge"] = "thunder",
        };
        var took = starts.Keys.Where(picks.Contains).ToList();
        Assert.True(took.Count > 0, "picked: " + string.Join(", ", picks) + "; level " + json["level"]);
        // The report lists powerups by the key of their name string, not by catalogue name, hence
        // the lookup.
        foreach (var start in took)
            Assert.Contains(Lanternfall.Game.Powerups.PowerupCatalog.Get(start)!.nameStringID.key, taken);
        // Statuses taken a minute before the end have had time to kill; burning rarely finishes a monster the
        // bullets are already killing, so at least one of them must have, not each.
        var killers = took.Where(early.Contains).Where(s => (int)kills[starts[s]]! > 0).ToList();
        Assert.True(killers.Count > 0, $"{kills.ToJsonString()} ({json["result"]} at {json["runTime"]} s, picked {string.Join(", ", picks)})");
        Assert.Equal(StatusKills.Instance![StatusKind.Freeze], (int)kills["freeze"]!);
    }
}
