using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Lanternfall.Bench;

/// <summary>
/// The built game started as a player starts it (headless; the bot closes the change log as a player would), timed
/// from process start to the first frame of the title that takes input: the median of five starts.
/// </summary>
public static class StartupBench
{
    public static void Run(string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Lanternfall.dll");
        if (!File.Exists(game))
        {
            Console.WriteLine($"# the game is not next to the benchmark ({game})");
            return;
        }
        var times = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            string dir = Path.Combine(Path.GetTempPath(), $"lanternfall-startup-{Environment.ProcessId}-{i}");
            var psi = new ProcessStartInfo("dotnet", $"\"{game}\" --headless --autoplay --frames 400 --data-dir \"{dir}\"")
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
            var m = Regex.Match(output, "\"titleMs\":([0-9.]+)");
            if (m.Success) times.Add(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            else Console.WriteLine("# a start reached no title");
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        if (times.Count == 0) return;
        times.Sort();
        Console.WriteLine($"# starts: {string.Join(", ", times)} ms");
        BenchUtil.Report("startup", "title_ms", times[times.Count / 2], "ms");
    }
}
