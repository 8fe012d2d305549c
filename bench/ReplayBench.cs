using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Input;
using Lanternfall.Game.Run.Replays;

namespace Lanternfall.Bench;

/// <summary>
/// Replays: the cost of recording one frame (a moving pointer, keys pressed now and then), and a whole autoplayed
/// 20-minute battle recorded and then re-simulated headless from its replay, as resuming a suspended run does
/// ("replay --minutes M" for a shorter battle, "replay --horde" for 500 monsters around a player who does not fall; a
/// battle that ends early is scaled to 20 minutes, and the figure says so).
/// </summary>
public static class ReplayBench
{
    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        int at = Array.IndexOf(args, "--minutes");
        double minutes = at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out var m) ? Math.Clamp(m, 0.5, 20) : 20;
        // --horde: 500 burning monsters around a player who does not fall, so the battle lasts the whole time.
        bool horde = args.Contains("--horde");

        var writer = new ReplayFrameWriter(capacity: 4 * 1024 * 1024);
        var s = new InputState();
        int frame = 0;
        double now = 0;
        void Record()
        {
            frame++;
            now += 1.0 / 60.0;
            s.MousePosition = new Vector2(640 + MathF.Sin(frame * 0.05f) * 200, 360 + MathF.Cos(frame * 0.05f) * 200);
            if (frame % 30 == 0) s.Keys[(int)Key.W] = !s.Keys[(int)Key.W];
            s.MouseButtons[0] = frame % 120 < 100;
            writer.Add(now, s);
            if (writer.Length > 3 * 1024 * 1024) writer.Clear(now);
        }
        double us = BenchUtil.Median(7, () => BenchUtil.MsPerCall(20000, Record) * 1000);
        long bytes = BenchUtil.BytesPerCall(20000, Record);
        BenchUtil.Report("replay", "record_frame_us", us, "us");
        BenchUtil.Report("replay", "record_frame_alloc", bytes, "bytes");

        string dir = Path.Combine(Path.GetTempPath(), "lf-replay-bench-" + Environment.ProcessId);
        try
        {
            string seconds = (minutes * 60).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var recorded = horde
                ? Launch("--headless", "--scene", "Battle", "--status-show", "burn", "--autoplay", "--seed", "1", "--seconds", seconds, "--data-dir", dir)
                : Launch("--headless", "--map", "TwentyMode", "--autoplay", "--seed", "1", "--seconds", seconds, "--data-dir", dir);
            string file = (string?)recorded["replay"] ?? throw new InvalidOperationException("the battle wrote no replay");
            double played = (double?)recorded["gameSeconds"] ?? 0;
            double scale = played > 0 ? 1200 / played : 1;
            var sw = Stopwatch.StartNew();
            var replayed = Launch("--headless", "--replay", file, "--data-dir", dir);
            double wall = sw.Elapsed.TotalSeconds;
            bool same = JsonNode.DeepEquals(recorded["hashes"], replayed["hashes"]);
            string note = Math.Abs(scale - 1) > 0.02 ? $" (measured over {played:0} s of battle, scaled to 20 min)" : "";
            BenchUtil.Report("replay", "file_kb_20min", new FileInfo(file).Length / 1024.0 * scale, "KiB" + note);
            BenchUtil.Report("replay", "resume_20min_s", wall * scale, "s" + note);
            BenchUtil.Report("replay", "replayed_same_world", same ? 1 : 0, "bool");
            // The suspended-run flush every few seconds: the whole record so far, compressed fast, on the main thread.
            var rf = ReplayFile.Read(file, out _)!;
            double flushMs = BenchUtil.Median(5, () => BenchUtil.MsPerCall(3, () => ReplayFile.Encode(rf.Header, rf.FrameData, rf.Frames, System.IO.Compression.CompressionLevel.Fastest)), warmups: 1);
            BenchUtil.Report("replay", "flush_ms", flushMs, $"ms (record of {played:0} s, {rf.FrameData.Length / 1024} KiB raw)");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static JsonObject Launch(params string[] args)
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            int code = GameLauncher.Run(args);
            if (code != 0) throw new InvalidOperationException($"the game exited with {code}");
        }
        finally
        {
            Console.SetOut(old);
        }
        var line = output.ToString().Split('\n').Single(l => l.StartsWith("run-summary: ", StringComparison.Ordinal));
        return (JsonObject)JsonNode.Parse(line["run-summary: ".Length..])!;
    }
}
