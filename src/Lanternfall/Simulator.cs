/*
 * Checks every option first, then builds the cross product of maps, characters, guns and darkness
 * levels and gives each configuration the same row of seeds. Run hands the resulting work list to
 * parallel workers, and each calls Play, which starts a child process and reads its summary line
 * from standard output. Workers share only the results array, where each fills its own slot, the
 * progress counter and the errors writer. Once all workers have finished, the results are grouped
 * by configuration and reduced to medians. Progress and errors go to one writer, the table and the
 * JSON line to the other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfall;

/// <summary>
/// The balance simulator (--simulate N): plays N seeded bot runs per configuration, each in a child process of this
/// program (headless, a fresh profile: no runes), J at a time, and prints a table and one final JSON line with the
/// win rate and the median survival time, level and kills of every configuration. A configuration is one map,
/// character, gun and darkness level; --map, --character, --gun and --darkness take comma-separated lists.
/// </summary>
internal static class Simulator
{
    /// <summary>
    /// Value equality matters here: the summary finds a configuration's runs by comparing records.
    /// An empty Character or Gun means the child is given no such option and uses its own default.
    /// </summary>
    private sealed record Config(string Map, string Character, string Gun, int Darkness);

    /// <summary>
    /// When Failed is true the other values are zeros without meaning, so such a result must be
    /// filtered out before any statistics.
    /// </summary>
    private sealed record Result(bool Won, double Survived, int Level, int Kills, bool Failed);

    /// <summary>
    /// Returns 0 after the table is printed and 2 when an option is rejected, in which case no
    /// child has been started. The caller must make sure the "simulate" key is present, since the
    /// indexer throws without it.
    /// </summary>
    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var e = options.Extra;
        // NumberStyles.None accepts digits only, so signs, spaces and separators are refused along
        // with values out of range.
        if (!int.TryParse(e["simulate"], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 10000)
            return Fail(errors, "--simulate needs a whole number of runs from 1 to 10000");
        int jobs = Environment.ProcessorCount;
        if (e.TryGetValue("jobs", out var jobsText) && (!int.TryParse(jobsText, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) || jobs < 1 || jobs > 256))
            return Fail(errors, "--jobs needs a whole number from 1 to 256");
        // The first seed; run i of each configuration uses seed + i, so configurations are
        // compared on the same seeds.
        int seed = options.Seed ?? 1;

        var maps = List(e, "map", "TenMode");
        foreach (var m in maps)
            if (Lanternfall.Game.Enemies.MapCatalog.Find(m) is null)
                return Fail(errors, $"unknown map '{m}' (known: {string.Join(", ", Lanternfall.Game.Enemies.MapCatalog.Names)})");
        var characters = List(e, "character", "");
        foreach (var c in characters)
            if (c.Length > 0 && Lanternfall.Game.Meta.CharacterPoolProfile.Default.Find(c) is null)
                return Fail(errors, $"unknown character '{c}'");
        var guns = List(e, "gun", "");
        foreach (var g in guns)
            if (g.Length > 0 && Lanternfall.Game.Player.GunData.Load(g) is null)
                return Fail(errors, $"unknown gun '{g}'");
        var darkness = new List<int>();
        foreach (var d in List(e, "darkness", "0"))
        {
            // No lower bound is tested because a minus sign already fails to parse.
            if (!int.TryParse(d, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level > 15)
                return Fail(errors, "--darkness needs whole numbers from 0 to 15");
            darkness.Add(level);
        }
        // These options are not checked here; they go to each child unchanged.
        var passOn = new List<string>();
        foreach (var key in new[] { "time-limit", "bot-prefers", "boss-at", "boss" })
            if (e.TryGetValue(key, out var v)) passOn.AddRange(new[] { "--" + key, v });

        var configs = (from m in maps from c in characters from g in guns from d in darkness select new Config(m, c, g, d)).ToList();
        // The process id keeps simulators running at the same time out of each other's folders.
        string root = Path.Combine(options.DataDir ?? Path.GetTempPath(), "simulate-" + Environment.ProcessId);
        var work = new List<(Config Config, int Seed, int Index)>();
        // The index is the list's length before the add, so it equals the item's position. With
        // two configurations, n = 3 and seed 1, the second configuration gets indexes 3 to 5 and
        // seeds 1 to 3.
        foreach (var c in configs)
            for (int i = 0; i < n; i++) work.Add((c, seed + i, work.Count));
        var results = new Result[work.Count];
        var clock = Stopwatch.StartNew();
        int done = 0;
        errors.WriteLine($"simulate: {work.Count} runs in {configs.Count} configurations, {jobs} at a time");
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, w =>
        {
            // Each worker writes only the slot of its own index, so the array needs no lock, and
            // the index also names a profile folder no other run uses.
            results[w.Index] = Play(w.Config, w.Seed, Path.Combine(root, w.Index.ToString(CultureInfo.InvariantCulture)), passOn);
            int k = Interlocked.Increment(ref done);
            var r = results[w.Index];
            // The lock keeps lines whole. The counter is raised before it is taken, so the numbers
            // may appear slightly out of order.
            lock (errors) errors.WriteLine($"simulate: {k}/{work.Count} {Name(w.Config)} seed {w.Seed}: {(r.Failed ? "failed" : r.Won ? "won" : "lost")} at {r.Survived:0} s, level {r.Level}, {r.Kills} kills");
        });
        // Clean-up is best effort: a file still in use must not cost the results already gathered.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        var summary = new JsonArray();
        output.WriteLine($"{"configuration",-44} {"runs",5} {"wins",5} {"win %",6} {"survived",9} {"level",6} {"kills",6}");
        for (int ci = 0; ci < configs.Count; ci++)
        {
            var c = configs[ci];
            var rs = work.Where(w => w.Config == c).Select(w => results[w.Index]).Where(r => !r.Failed).ToList();
            int wins = rs.Count(r => r.Won);
            // With no finished run the rate is set to 0, because 0/0 would give NaN, which cannot
            // be written as JSON. Failed runs count neither as wins nor as losses.
            double rate = rs.Count == 0 ? 0 : (double)wins / rs.Count;
            double time = Median(rs.Select(r => r.Survived)), level = Median(rs.Select(r => (double)r.Level)), kills = Median(rs.Select(r => (double)r.Kills));
            output.WriteLine($"{Name(c),-44} {rs.Count,5} {wins,5} {rate * 100,6:0.0} {time,9:0} {level,6:0.#} {kills,6:0}");
            summary.Add(new JsonObject
            {
                ["map"] = c.Map, ["character"] = c.Character.Length > 0 ? c.Character : "default", ["gun"] = c.Gun.Length > 0 ? c.Gun : "default",
                ["darkness"] = c.Darkness, ["runs"] = rs.Count, ["failed"] = n - rs.Count, ["wins"] = wins, ["winRate"] = Math.Round(rate, 4),
                ["medianSurvival"] = Math.Round(time, 1), ["medianLevel"] = level, ["medianKills"] = kills,
            });
        }
        output.WriteLine("simulate: " + new JsonObject { ["configurations"] = summary, ["wallSeconds"] = Math.Round(clock.Elapsed.TotalSeconds, 1) }.ToJsonString());
        return 0;
    }

    private static string Name(Config c)
        => $"{c.Map} {(c.Character.Length > 0 ? c.Character : "default")} {(c.Gun.Length > 0 ? c.Gun : "default")} D{c.Darkness}";

    /// <summary>
    /// The fallback applies only when the key is absent. Otherwise entries are trimmed and empty
    /// ones dropped, so "a, ,b" gives a and b.
    /// </summary>
    private static List<string> List(Dictionary<string, string> e, string key, string fallback)
        => e.TryGetValue(key, out var v) ? v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList() : new List<string> { fallback };

    /// <summary>
    /// Sorts a copy and takes the middle value, or the mean of the middle two: 1, 3, 5, 7 gives (3
    /// + 5) / 2 = 4. An empty input gives 0.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return 0;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>One run in a child process; a run that crashes, hangs past its time or prints no summary counts as failed.</summary>
    private static Result Play(Config c, int seed, string dataDir, List<string> passOn)
    {
        var args = new List<string> { "--headless", "--autoplay", "--map", c.Map, "--darkness", c.Darkness.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir };
        if (c.Character.Length > 0) args.AddRange(new[] { "--character", c.Character });
        if (c.Gun.Length > 0) args.AddRange(new[] { "--gun", c.Gun });
        args.AddRange(passOn);
        var start = ChildStart();
        // Appended after whatever ChildStart put in the list, because the host needs the assembly
        // path as its first argument.
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // Streams can be redirected only when the shell is not used.
        start.UseShellExecute = false;
        try
        {
            Directory.CreateDirectory(dataDir);
            using var p = Process.Start(start)!;
            // Error output is read and dropped. If nobody read it, a full pipe would block the
            // child while this thread waits on its standard output.
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            string? summary = null;
            string? line;
            // Reads until the child closes its output; if several summary lines appear, the last
            // one counts.
            while ((line = p.StandardOutput.ReadLine()) is not null)
                if (line.StartsWith("run-summary: ", StringComparison.Ordinal)) summary = line["run-summary: ".Length..];
            if (!p.WaitForExit(30 * 60 * 1000))
            {
                p.Kill(entireProcessTree: true);
                return new Result(false, 0, 0, 0, true);
            }
            if (summary is null) return new Result(false, 0, 0, 0, true);
            var o = JsonNode.Parse(summary)!.AsObject();
            // A missing or different result counts as a loss, and missing numbers become 0.
            bool won = (string?)o["result"] == "survived";
            double survived = o["runTime"]?.GetValue<double>() ?? 0;
            return new Result(won, survived, o["level"]?.GetValue<int>() ?? 0, o["kills"]?.GetValue<int>() ?? 0, false);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.ComponentModel.Win32Exception or JsonException or FormatException)
        {
            // A child that cannot start, or a summary that is malformed or has values of the wrong
            // type, costs one run instead of ending the whole simulation.
            return new Result(false, 0, 0, 0, true);
        }
    }

    /// <summary>This program again: its own executable, or the host running its assembly.</summary>
    private static ProcessStartInfo ChildStart()
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(exe);
        // Under the dotnet host the process path names the host, not this program, so the assembly
        // must be passed to it.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(Simulator).Assembly.Location);
        return start;
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"error: {message}");
        return 2;
    }
}
