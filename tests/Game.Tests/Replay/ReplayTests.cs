/*
 * Checks recording, replaying and resuming battles, from the whole game down to single frames.
 * Launch runs the launcher inside the test process and returns its exit code, run summary and
 * error text, so a recorded run and its playback can be compared key by key. Other tests drive the
 * frame writer and reader, the suspended-run writer, the history and the folder pruning directly.
 * Files go to a temporary folder that Dispose deletes, while the console and the data folder are
 * process-wide and are put back after use.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Input;
using Lanternfall.Game.Run.Replays;

namespace Lanternfall.Game.Tests.Replay;

public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-replay").FullName;

    public void Dispose()
    {
        EngineLog.ToConsole = true;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Console output is swapped for the whole process while the launcher runs, and the finally
    /// block restores it even when the launcher throws. The summary is null when no run-summary
    /// line was printed, which is how a refused replay shows.
    /// </summary>
    private (int Code, JsonObject? Summary, string Errors) Launch(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        int code;
        try { code = GameLauncher.Run(args); }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        // Other output may surround the summary, so it is picked by its prefix and the rest of the
        // line is parsed as JSON. A carriage return left by the split is mere whitespace to the
        // parser.
        var line = output.ToString().Split('\n').FirstOrDefault(l => l.StartsWith("run-summary: ", StringComparison.Ordinal));
        return (code, line is null ? null : JsonNode.Parse(line["run-summary: ".Length..]) as JsonObject, errors.ToString());
    }

    /// <summary>The check of the whole chain: a seeded autoplayed battle to its end, then its replay played twice
    /// without the bot. Every second's world hash, and the figures a player sees, agree.</summary>
    [Fact]
    public void A_recorded_run_plays_back_headless_to_the_same_world_every_second()
    {
        var (code, original, _) = Launch("--headless", "--map", "TenMode", "--autoplay", "--seed", "7", "--time-limit", "40", "--data-dir", _dir);
        Assert.Equal(0, code);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(_dir, ReplaySystem.FolderName)));
        Assert.Equal(file, (string?)original!["replay"]);

        for (int i = 0; i < 2; i++)
        {
            // Neither map, seed nor --autoplay is given, so the set-up and the inputs have to come
            // from the file. The second pass shows that the first left the file playable.
            var (c, replayed, errors) = Launch("--headless", "--replay", file, "--data-dir", _dir);
            Assert.True(c == 0, errors);
            foreach (var key in new[] { "result", "kills", "level", "hp", "score", "points", "powerups", "frames", "gameSeconds", "hash", "hashes" })
                Assert.True(JsonNode.DeepEquals(original[key], replayed![key]), $"{key}: {original[key]?.ToJsonString()} vs {replayed![key]?.ToJsonString()}");
        }
        // At one hash per second and a 40 second limit, this shows that the comparison above had a
        // full list to work on, not two empty ones.
        Assert.True(original["hashes"]!.AsArray().Count >= 40);
        // A replay changes nothing: no second file, no history entry of its own.
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, ReplaySystem.FolderName)));
        var entry = Assert.Single(RunHistoryEntries());
        // The entry keeps the run's report figures, and they rebuild the record the report page draws.
        var stored = RunHistory.Report(entry)!;
        var report = original["report"]!.AsObject();
        foreach (var key in new[] { "seconds", "damagePerSecond", "killsPerMinute", "liveMonstersPerMinute", "healthPerSecond", "maxHp", "hits", "damageBySource", "build", "finalStats" })
            Assert.True(JsonNode.DeepEquals(report[key], stored[key]), key);
        var record = Lanternfall.Game.Run.RunRecorder.FromJson(stored);
        Assert.True(record.Finished);
        Assert.Equal(report["healthPerSecond"]!.AsArray().Count, record.healthPerSecond.Count);
        Assert.Equal(report["build"]!.AsArray().Count, record.build.Count);
        Assert.Equal(report["hits"]!.AsArray().Count, record.hits.Count);
        // The battle ended: nothing is left to resume.
        Assert.False(File.Exists(Path.Combine(_dir, ReplaySystem.SuspendedFileName)));
    }

    /// <summary>A game closed in the middle of a battle keeps it; resuming re-plays it to the frame it stopped at
    /// (same time, HP, level, powerups, world) and hands it over paused; the resumed battle's replay plays back too.</summary>
    [Fact]
    public void A_battle_left_midway_resumes_where_it_stopped_and_waits_paused()
    {
        // --seconds stops the game with the battle still running, unlike --time-limit in the test
        // above, which ends the battle. That is why a suspended file is left here.
        var (_, original, _) = Launch("--headless", "--map", "TenMode", "--autoplay", "--seed", "4", "--seconds", "30", "--data-dir", _dir);
        string suspended = Path.Combine(_dir, ReplaySystem.SuspendedFileName);
        Assert.True(File.Exists(suspended));
        int frames = (int)original!["frames"]!;

        // Allows 120 frames beyond the stopping point: if the first run made 1,800, this one ends
        // at 1,920. Since the battle is handed over paused, the extra frames must not change the
        // clock, kills or hashes; the frame count does differ and is left out of the comparison.
        var (code, resumed, errors) = Launch("--headless", "--replay", suspended, "--resume", "--frames", (frames + 120).ToString(), "--data-dir", _dir);
        Assert.True(code == 0, errors);
        foreach (var key in new[] { "kills", "level", "hp", "powerups", "gameSeconds", "hash", "hashes" })
            Assert.True(JsonNode.DeepEquals(original[key], resumed![key]), $"{key}: {original[key]?.ToJsonString()} vs {resumed![key]?.ToJsonString()}");
        Assert.True((double)resumed!["resumeSeconds"]! >= 0);
        Assert.True(File.Exists(suspended), "a resumed battle that is left again stays resumable");

        // Plays the resumed battle's own replay. The frame count is compared this time, because
        // the paused frames belong to this recording.
        var (_, replayed, _) = Launch("--headless", "--replay", (string)resumed["replay"]!, "--data-dir", _dir);
        foreach (var key in new[] { "frames", "kills", "level", "hp", "gameSeconds", "hash" })
            Assert.True(JsonNode.DeepEquals(resumed[key], replayed![key]), $"{key}: {resumed[key]?.ToJsonString()} vs {replayed![key]?.ToJsonString()}");
    }

    private List<JsonObject> RunHistoryEntries()
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, RunHistory.FileName)))!;
        return root["runs"]!.AsArray().Select(n => n!.AsObject()).ToList();
    }

    [Theory]
    [InlineData("garbage", "is not a replay file")]
    [InlineData("missing", "cannot be read")]
    [InlineData("version", "was recorded by game version 0.0.0-other")]
    [InlineData("cut", "is damaged")]
    public void A_bad_replay_is_refused_with_a_clear_message(string kind, string expected)
    {
        // The "missing" case has no branch in the switch below, so no file exists at this path.
        string path = Path.Combine(_dir, "x" + ReplayFile.Extension);
        var good = ReplayFile.Encode(new JsonObject { ["version"] = ReplayFile.GameVersion, ["seed"] = 1 }, new byte[] { 0, 0 }, 2);
        switch (kind)
        {
            case "garbage": File.WriteAllText(path, "hello, this is not a replay at all"); break;
            case "version": File.WriteAllBytes(path, ReplayFile.Encode(new JsonObject { ["version"] = "0.0.0-other" }, [], 0)); break;
            case "cut": File.WriteAllBytes(path, good[..24]); break;
        }
        var (code, summary, errors) = Launch("--headless", "--replay", path, "--data-dir", _dir);
        Assert.Equal(2, code);
        Assert.Null(summary);
        Assert.Contains(expected, errors);
    }

    /// <summary>
    /// The names are matched as strings in the test below. One that matches no branch gives plain
    /// idle frames at 60 a second, which is what "steady" relies on, so a rename has to be made in
    /// both places.
    /// </summary>
    public static TheoryData<string> Scripts => new() { "steady", "irregular clock", "keys and pointer", "pads, touch and text" };

    /// <summary>Frames written as changes read back as the very polls and clock times they were made from.</summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Frames_read_back_exactly(string script)
    {
        // A capacity of 16 is far too small for 400 frames, so the writer has to grow along the
        // way.
        var writer = new ReplayFrameWriter(capacity: 16);
        // Sets the start time of the recording; the reader further down is given the same 3.25 to
        // arrive at the same clock values.
        writer.Clear(3.25);
        var states = new List<(double Now, InputState State)>();
        var rng = new Random(5);
        double now = 3.25;
        var s = new InputState();
        for (int f = 0; f < 400; f++)
        {
            now += script == "irregular clock" ? rng.NextDouble() / 20 : 1.0 / 60.0;
            // One state is reused for all frames. Repeats, wheel, touches and characters belong to
            // a single poll and are cleared here, while keys, buttons and pointer position carry
            // over from frame to frame.
            Array.Clear(s.KeyRepeats);
            s.MouseWheel = Vector2.Zero;
            s.ClearTouches();
            s.ClearChars();
            if (script == "keys and pointer")
            {
                s.Keys[rng.Next(s.Keys.Length)] ^= rng.Next(3) == 0;
                if (f % 7 == 0) s.KeyRepeats[rng.Next(s.KeyRepeats.Length)] = true;
                if (f % 3 == 0) s.MousePosition = new Vector2(rng.Next(1280), rng.Next(720)) + new Vector2(0.25f);
                s.MouseButtons[0] = f % 10 < 4;
                if (f % 11 == 0) s.MouseWheel = new Vector2(0, 1);
            }
            if (script == "pads, touch and text")
            {
                var pad = s.Gamepads[1];
                // Connected for frames 21 to 299, so the pad both appears and disappears within
                // the recording, and its name includes characters outside ASCII.
                pad.Connected = f > 20 && f < 300;
                pad.Name = pad.Connected ? "Pad Ünïcode" : "";
                if (pad.Connected)
                {
                    pad.Buttons[f % pad.Buttons.Length] = !pad.Buttons[f % pad.Buttons.Length];
                    pad.Axes[0] = MathF.Sin(f * 0.1f);
                }
                else pad.Clear();
                s.HasFocus = f % 97 != 0;
                if (f % 5 == 0) s.AddTouch(f, new Vector2(f, 2 * f));
                if (f % 9 == 0) s.AddChar((char)('a' + f % 26));
            }
            writer.Add(now, s);
            // A copy is needed because s is changed again on the next pass; storing s itself would
            // leave 400 references to the last frame.
            var copy = new InputState();
            copy.CopyFrom(s);
            states.Add((now, copy));
        }
        var reader = new ReplayFrameReader(writer.Bytes.ToArray(), writer.Frames, 3.25);
        foreach (var (expectedNow, expected) in states)
        {
            Assert.True(reader.Next());
            // Exact equality on the double, with no tolerance, so the stored clock must lose no
            // bits.
            Assert.Equal(expectedNow, reader.Now);
            var got = reader.State;
            Assert.Equal(expected.Keys, got.Keys);
            Assert.Equal(expected.KeyRepeats, got.KeyRepeats);
            Assert.Equal(expected.MouseButtons, got.MouseButtons);
            Assert.Equal(expected.MousePosition, got.MousePosition);
            Assert.Equal(expected.MouseWheel, got.MouseWheel);
            Assert.Equal(expected.HasFocus, got.HasFocus);
            for (int p = 0; p < expected.Gamepads.Length; p++)
            {
                Assert.Equal(expected.Gamepads[p].Connected, got.Gamepads[p].Connected);
                if (!expected.Gamepads[p].Connected) continue;
                Assert.Equal(expected.Gamepads[p].Name, got.Gamepads[p].Name);
                Assert.Equal(expected.Gamepads[p].Buttons, got.Gamepads[p].Buttons);
                Assert.Equal(expected.Gamepads[p].Axes, got.Gamepads[p].Axes);
            }
            Assert.Equal(expected.Touches.ToArray(), got.Touches.ToArray());
            Assert.Equal(new string(expected.Chars), new string(got.Chars));
        }
        Assert.False(reader.Next());
        // An unchanged frame may cost about one byte: 400 frames plus 32 bytes of slack.
        if (script == "steady") Assert.True(writer.Length < 400 + 32, $"{writer.Length} bytes for 400 idle frames");
    }

    /// <summary>A record cut short ends the replay where it breaks, never with an exception.</summary>
    [Fact]
    public void A_cut_frame_stream_ends_the_replay_there()
    {
        var writer = new ReplayFrameWriter();
        var s = new InputState();
        for (int f = 0; f < 50; f++)
        {
            s.MousePosition = new Vector2(f, f);
            writer.Add(f / 60.0, s);
        }
        // The reader is told of all 50 frames but gets half the bytes. As the frames are similar
        // in size, about 25 can be read, and the range 20 to 30 allows for uneven ones.
        var reader = new ReplayFrameReader(writer.Bytes[..(writer.Length / 2)].ToArray(), writer.Frames, 0);
        int read = 0;
        while (reader.Next()) read++;
        Assert.InRange(read, 20, 30);
        Assert.True(reader.Finished);
    }

    /// <summary>The history stays bounded, newest first, and never names a file outside the replays folder.</summary>
    [Fact]
    public void The_run_history_is_bounded_and_names_only_its_own_replays()
    {
        using var host = new Lanternfall.Engine.Core.GameHost();
        // The data folder is process-wide, so it is remembered here and restored in the finally
        // block; otherwise later code would be pointed at a folder that Dispose has deleted.
        string before = Lanternfall.Engine.Platform.AppPaths.DataDir;
        Lanternfall.Engine.Platform.AppPaths.UseSingleFolder(_dir);
        try
        {
            // Seeds run from 0 to MaxEntries + 4. The five oldest, 0 to 4, have to go, and the
            // last one added comes first.
            for (int i = 0; i < RunHistory.MaxEntries + 5; i++)
                RunHistory.Add(new JsonObject { ["seed"] = i, ["kills"] = i, ["profile"] = "big" }, Path.Combine(_dir, $"r{i}{ReplayFile.Extension}"));
            var runs = RunHistory.Load();
            Assert.Equal(RunHistory.MaxEntries, runs.Count);
            Assert.Equal(RunHistory.MaxEntries + 4, (int)runs[0]["seed"]!);
            Assert.Null(runs[0]["profile"]);
            // A name that climbs out of the replays folder yields null, and so does the entry
            // below, whose replay was never written to disk.
            Assert.Null(RunHistory.ReplayPath(new JsonObject { ["replay"] = "../gamedata.json" }));
            Assert.Null(RunHistory.ReplayPath(runs[0]));
        }
        finally
        {
            Lanternfall.Engine.Platform.AppPaths.UseSingleFolder(before);
        }
    }

    [Fact]
    public void The_replays_folder_keeps_the_newest()
    {
        string dir = Path.Combine(_dir, "keep");
        Directory.CreateDirectory(dir);
        // The digit i makes name order the order of age, so with 4 to keep, 0 and 1 are removed.
        // The text file neither counts towards the 4 nor gets deleted.
        for (int i = 0; i < 6; i++) File.WriteAllText(Path.Combine(dir, $"run-2026010{i}-000000-00000001{ReplayFile.Extension}"), "x");
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "mine");
        ReplaySystem.Prune(dir, 4);
        Assert.Equal(new[] { "notes.txt", "run-20260102-000000-00000001.lfreplay", "run-20260103-000000-00000001.lfreplay", "run-20260104-000000-00000001.lfreplay", "run-20260105-000000-00000001.lfreplay" },
            Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
    /// <summary>The kept run is rewritten every few seconds from records compressed as they come: after each flush the
    /// file reads back as the whole record so far, with the header and figures the suspend code wrote before, and a
    /// record that is not a continuation (a resumed run) starts the stream over.</summary>
    [Theory]
    [InlineData("stopped", true)]
    [InlineData("died", false)]
    [InlineData("odd \"name\" +<é>", true)]
    public void The_kept_run_reads_back_whole_after_every_flush(string resultName, bool stats)
    {
        string path = Path.Combine(_dir, ReplaySystem.SuspendedFileName);
        var header = new JsonObject
        {
            ["version"] = ReplayFile.GameVersion, ["seed"] = -12345, ["map"] = "TenMode ü", ["time"] = new JsonObject { ["elapsed"] = 1.5 },
            ["settings"] = new JsonObject { ["Volume"] = 0.25, ["Name"] = "a\"b" }, ["resumedAt"] = new JsonArray(10, 20),
        };
        var rng = new Random(9);
        var raw = new List<byte>();
        using var kept = new SuspendedRunWriter(compressedCapacity: 64);
        for (int flush = 0; flush < 6; flush++)
        {
            // Flush 4 is a record that is not a continuation of the earlier ones.
            if (flush == 4) raw.RemoveRange(raw.Count / 2, raw.Count - raw.Count / 2);
            // The first flush carries an empty record, and each later one adds up to 39,999 bytes.
            // About one byte in eight is random and the rest follow i % 7, so the data compresses
            // but not to nothing.
            int more = flush == 0 ? 0 : rng.Next(1, 40_000);
            for (int i = 0; i < more; i++) raw.Add((byte)(rng.Next(8) == 0 ? rng.Next(256) : i % 7));
            var result = new SuspendedResult(resultName, 12.34 * flush + 0.01, stats, 100 * flush, flush + 1, 7 * flush);
            kept.Flush(path, header, result, raw.ToArray(), raw.Count / 3);
            // Has to come before the read below, as it waits until the file of this flush is
            // written.
            Assert.True(kept.WaitWritten(out var error), error);

            var file = ReplayFile.Read(path, out var problem);
            Assert.True(file is not null, problem);
            Assert.Equal(raw.Count / 3, file!.Frames);
            Assert.Equal(raw.ToArray(), file.FrameData);
            // Cloned so that the figures added for this flush do not leak into the header of the
            // next. The comparison is on text, so the order in which keys are added here matters
            // too.
            var expected = (JsonObject)header.DeepClone();
            expected["frames"] = raw.Count / 3;
            expected["result"] = resultName;
            expected["seconds"] = result.Seconds;
            // Without stats, kills and level are left out altogether, not written as zero.
            if (stats)
            {
                expected["kills"] = result.Kills;
                expected["level"] = result.Level;
            }
            expected["score"] = result.Score;
            expected["suspended"] = true;
            Assert.Equal(expected.ToJsonString(), file.Header.ToJsonString());
        }
        Assert.Equal(6, kept.Writes);
    }
}
