using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Lanternfall.Bench;

/// <summary>
/// The built game (from its own build folder) started as a player starts it, timed from process start to the first frame of the title that
/// takes input: the median of five starts, with the median time of each start-up stage ("startupStages" of the run
/// summary). Headless by default (the bot closes the change log as a player would); <c>startup window</c> starts it
/// in a window on the current display (run it under xvfb-run), as a second start of the version, whose change log
/// was seen already, on real time: the loading bar and the title's reveal then take their real seconds.
/// </summary>
public static class StartupBench
{
    private const int Starts = 5;

    public static void Run(string[] args)
    {
        string game = GamePath();
        Console.WriteLine($"# the game: {game}");
        if (!File.Exists(game))
        {
            Console.WriteLine($"# the game is not next to the benchmark ({game})");
            return;
        }
        bool window = args.Contains("window");
        var times = new List<double>();
        var stages = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        var order = new List<string>();
        for (int i = 0; i < Starts; i++)
        {
            string dir = Path.Combine(Path.GetTempPath(), $"lanternfall-startup-{Environment.ProcessId}-{i}");
            // A window's start is a player's second one: the first, headless, has shown the change log.
            if (window) Start(game, $"--headless --autoplay --frames 120 --data-dir \"{dir}\"");
            string output = Start(game, window
                ? $"--seconds 4 --data-dir \"{dir}\""
                : $"--headless --autoplay --frames 400 --data-dir \"{dir}\"");
            try { Directory.Delete(dir, true); } catch (IOException) { }
            var m = Regex.Match(output, "^run-summary: (.*)$", RegexOptions.Multiline);
            var summary = m.Success ? JsonNode.Parse(m.Groups[1].Value) as JsonObject : null;
            if (summary?["titleMs"] is not JsonValue title)
            {
                Console.WriteLine("# a start reached no title");
                continue;
            }
            times.Add(title.GetValue<double>());
            if (summary["startupStages"] is JsonObject marks)
                foreach (var (stage, ms) in marks)
                {
                    if (ms is null) continue;
                    if (!stages.TryGetValue(stage, out var list))
                    {
                        stages[stage] = list = new List<double>();
                        order.Add(stage);
                    }
                    list.Add(ms.GetValue<double>());
                }
        }
        if (times.Count == 0) return;
        times.Sort();
        Console.WriteLine($"# starts: {string.Join(", ", times)} ms");
        foreach (var stage in order) Console.WriteLine($"# stage {stage}: {Median(stages[stage]):0} ms");
        BenchUtil.Report("startup", window ? "window_title_ms" : "title_ms", Median(times), "ms");
    }

    // The game as built in its own folder (the launcher's output, which carries the ahead-of-time code), else the copy
    // beside the benchmark.
    private static string GamePath()
    {
        string here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        string own = Path.GetFullPath(Path.Combine(here, "..", "..", "Lanternfall", Path.GetFileName(here), "Lanternfall.dll"));
        return File.Exists(own) ? own : Path.Combine(here, "Lanternfall.dll");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Start(string game, string arguments)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{game}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
