/*
 * Checks the startup stages in two ways: as a real headless launch reports them in its run
 * summary, and directly through StartupStages inside a bare host. The first test fixes the full
 * list and its order, so adding, renaming or moving a stage means changing the expected array too.
 * The second shows that marking a stage again keeps its first time.
 */
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Tests.Launcher;

public sealed class StartupTimelineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-startup").FullName;

    public void Dispose()
    {
        EngineLog.ToConsole = true;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_start_to_the_title_reports_every_stage_in_order_and_the_title_time_is_the_last()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, GameLauncher.Run(new[] { "--headless", "--autoplay", "--frames", "200", "--seed", "4", "--data-dir", _dir }));
        }
        finally
        {
            Console.SetOut(old);
        }
        var line = output.ToString().Split('\n').Single(l => l.StartsWith("run-summary: ", StringComparison.Ordinal));
        var json = JsonNode.Parse(line["run-summary: ".Length..])!;
        // A JSON object keeps its properties in the order they were written, so the keys can be
        // compared as a sequence.
        var stages = json["startupStages"]!.AsObject().Select(kv => (kv.Key, Ms: (double)kv.Value!)).ToList();
        string[] expected = { "main", "options", "host", "settings", "registered", "services", "staticData", "firstSceneBuilt",
            "changelogClosed", "frame1", "frame2", "loadingBarDone", "TitleScreenBuilt", "coverLifted", "titleInteractive" };
        Assert.Equal(expected, stages.Select(s => s.Key));
        // Equal times are allowed, since two stages may be reached within the same measured
        // moment.
        for (int i = 1; i < stages.Count; i++) Assert.True(stages[i].Ms >= stages[i - 1].Ms, $"{stages[i].Key} before {stages[i - 1].Key}");
        Assert.Equal(stages[^1].Ms, (double)json["titleMs"]!, 0);
    }

    [Fact]
    public void A_stage_counts_the_first_time_it_is_reached()
    {
        using var host = new Lanternfall.Engine.Core.GameHost(new Lanternfall.Engine.Core.HostOptions { Clock = new Lanternfall.Engine.Platform.ManualClock(), Seed = 1 });
        StartupStages.Mark("one");
        // Single also proves that the new host begins without any marks.
        double first = StartupStages.Marks.Single().Value;
        // A real wait: the manual clock is not advanced here, so the later time of the second mark
        // has to come from real time.
        Thread.Sleep(5);
        StartupStages.Mark("two");
        StartupStages.Mark("one");
        Assert.Equal(new[] { "one", "two" }, StartupStages.Marks.Select(m => m.Key));
        Assert.Equal(first, StartupStages.Marks[0].Value);
        Assert.True(StartupStages.Marks[1].Value > first);
        Assert.Equal(first, (double)StartupStages.ToJson()["one"]!);
    }
}
