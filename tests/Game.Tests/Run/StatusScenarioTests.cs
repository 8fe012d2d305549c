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
            Assert.Empty(BattleSetup.SetBotPreferences("Pyre, Hoarfrost,Tempest,Malediction"));
        });
        bed.RunUntil(() => RunOutcome.Result is not null, 150);

        var picks = GameController.Instance!.GetComponent<AutoplayBot>()!.Picks.Select(p => p.name).ToHashSet();
        var json = JsonNode.Parse(RunReport.ToJson())!;
        var kills = json["statusKills"]!;
        var taken = json["powerups"]!.AsArray().Select(p => (string)p!["key"]!).ToHashSet();
        var starts = new Dictionary<string, string>
        {
            ["Kindling"] = "burn", ["ChillRounds"] = "freeze", ["HexRounds"] = "curse", ["StaticCharge"] = "thunder",
        };
        var took = starts.Keys.Where(picks.Contains).ToList();
        Assert.NotEmpty(took);
        foreach (var start in took)
        {
            Assert.Contains(Lanternfall.Game.Powerups.PowerupCatalog.Get(start)!.nameStringID.key, taken);
            Assert.True((int)kills[starts[start]]! > 0, $"{start}: {kills.ToJsonString()}");
        }
        Assert.Equal(StatusKills.Instance![StatusKind.Freeze], (int)kills["freeze"]!);
    }
}
