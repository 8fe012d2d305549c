using System.Globalization;
using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Run.Replays;

/// <summary>
/// Records every battle (its seed, what it was set up with, then each frame's clock delta and input) and plays one
/// back. A battle reseeds the game's random source when it is built, so that what came before it (the title, an
/// earlier run) changes nothing in it. Once a second of battle time it hashes the world, for the run summary.
/// </summary>
public sealed class ReplaySystem : EngineSystem
{
    /// <summary>Stored setting: how many replays the replays folder keeps (the oldest go first).</summary>
    public const string KeepKey = "ReplaysKept";
    public const int DefaultKeep = 50;
    public const string FolderName = "replays";

    private static readonly HostLocal<ReplaySystem?> s_current = new();

    public static ReplaySystem? Current { get => s_current.Value; private set => s_current.Value = value; }

    // Room for a 20-minute battle's records from the start, so that the buffers do not grow during play (a busy
    // player's 20 minutes passed 1 MiB of records).
    private readonly ReplayFrameWriter _writer = new(4 * 1024 * 1024);
    private readonly SuspendedRunWriter _kept = new(1024 * 1024);
    private string _keptPath = "";
    private double _startElapsed;
    private readonly List<long> _hashes = new(4096);
    private JsonObject? _header;
    private bool _recording, _headerCompleted;
    private int _battleIndex;
    private int _hostSeed;
    private long _nextHashSecond;
    private string? _path;
    private double _nextFlush;
    private bool _flushed, _keptForResume;

    /// <summary>The run kept to be resumed: one per profile, rewritten every few seconds while a battle is on, so that
    /// it outlives a crash.</summary>
    public const string SuspendedFileName = "suspended" + ReplayFile.Extension;

    /// <summary>Seconds between two writes of the running battle to the suspended file.</summary>
    public const double FlushSeconds = 5;

    public const string SuspendKey = "Replay_Suspend", ResumeKey = "Replay_Resume", ResumingKey = "Replay_Resuming";

    public static string SuspendedPath => Path.Combine(AppPaths.DataDir, SuspendedFileName);

    public static bool HasSuspended => File.Exists(SuspendedPath);

    public const string NewRunKey = "Replay_NewRunAsk";

    /// <summary>Gives up the suspended battle (the player chose to start a new one).</summary>
    public static void DiscardSuspended()
    {
        try { File.Delete(SuspendedPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning($"The suspended run could not be removed: {e.Message}"); }
    }

    /// <summary>Set when the title's "Resume" asked for the suspended run: the game restarts this host on it.</summary>
    public bool ResumeRequest { get; private set; }

    // Run before the scripted and real devices are read? No: after the input poll (order -1000), before the game.
    public override int Order => -900;

    /// <summary>The replay being played back (null while recording).</summary>
    public ReplayPlayback? Playback { get; private set; }

    /// <summary>A replay the player asked to watch: the game closes this host and plays it in a fresh one.</summary>
    public string? WatchRequest { get; private set; }

    public const string WatchKey = "Replay_Watch";

    /// <summary>The end screen's "Watch replay": the battle just recorded (or the replay being watched) is played.</summary>
    public void WatchThisBattle()
    {
        if (Playback is { } p)
        {
            Watch(p.Path);
            return;
        }
        string? path = _path;
        Finish();
        if (path is not null && File.Exists(path)) Watch(path);
        else EngineLog.Warning("This battle's replay could not be written, so there is none to watch");
    }

    /// <summary>Ends this game session to play <paramref name="path"/> (the end screen's "Watch replay").</summary>
    public void Watch(string path)
    {
        Finish();
        WatchRequest = path;
        GameHost.Current?.Quit();
    }

    /// <summary>Where the last finished recording was written (null: none yet).</summary>
    public string? LastFile { get; private set; }

    /// <summary>The world hashes taken so far in this battle, one a second.</summary>
    public IReadOnlyList<long> Hashes => _hashes;

    public bool IsRecording => _recording;

    /// <summary>Frames recorded in the current battle.</summary>
    public int RecordedFrames => _writer.Frames;

    protected override void OnAttached(GameHost host)
    {
        Current = this;
        _hostSeed = GameRandom.Seed;
        SceneManager.SceneUnloading += OnSceneUnloading;
        RunReport.Collecting += PublishHashes;
    }

    protected override void OnShutdown()
    {
        SceneManager.SceneUnloading -= OnSceneUnloading;
        RunReport.Collecting -= PublishHashes;
        KeepForResumeAndFinish();
        _kept.Dispose();
        if (Current == this) Current = null;
    }

    /// <summary>Plays <paramref name="file"/> instead of recording: call before the battle scene is built.</summary>
    public void Play(ReplayPlayback playback) => Playback = playback;

    /// <summary>The seed of a host's battle number <paramref name="index"/>: the first plays on the host's own seed.</summary>
    public static int BattleSeed(int hostSeed, int index) => index == 0 ? hostSeed : unchecked(hostSeed * 486187739 + index * 16777619);

    /// <summary>Called first thing when a battle scene is built.</summary>
    public static void BeginBattle()
    {
        if (Current is not { } self) return;
        self.Finish();
        self._hashes.Clear();
        self._nextHashSecond = 0;
        if (self.Playback is { } p)
        {
            Reseed(p.Seed);
            Time.Restore(p.StartTime);
            self._nextHashSecond = (long)Math.Floor(Time.ElapsedTime) + 1;
            return;
        }
        // The profile is part of the record; it is read (if it has not been) with the static data in place, as the battle would.
        GameStaticData.Create();
        int seed = BattleSeed(self._hostSeed, self._battleIndex++);
        Reseed(seed);
        var t = Time.Capture();
        self._nextHashSecond = (long)Math.Floor(t.Elapsed) + 1;
        self._writer.Clear(t.Realtime);
        self._kept.Reset();
        self._keptPath = SuspendedPath;
        self._startElapsed = t.Elapsed;
        self._recording = true;
        self._headerCompleted = false;
        var backend = GameHost.Current?.Backend;
        self._header = new JsonObject
        {
            ["version"] = ReplayFile.GameVersion,
            ["date"] = GameClock.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["seed"] = seed,
            ["hostSeed"] = self._hostSeed,
            ["battle"] = self._battleIndex - 1,
            ["width"] = backend?.ScreenWidth ?? 1280,
            ["height"] = backend?.ScreenHeight ?? 720,
            ["darkness"] = BattleSetup.Darkness,
            ["timeLimit"] = BattleSetup.TimeLimit,
            ["bossAt"] = BossSchedule.FirstBossAt,
            ["boss"] = BossSchedule.FirstBoss,
            ["autoplay"] = BattleSetup.Autoplay,
            ["fromTitle"] = Lanternfall.Game.UI.Effects.BattleGuide.FromTitle,
            ["trainingHorde"] = BattleSetup.UseTrainingHorde,
            ["trainingHordeSize"] = BattleSetup.TrainingHordeSize,
            ["statusShow"] = Lanternfall.Game.Combat.StatusShowcase.Kind,
            ["time"] = new JsonObject
            {
                ["elapsed"] = t.Elapsed, ["fixed"] = t.Fixed, ["unscaled"] = t.Unscaled, ["realtime"] = t.Realtime,
                ["frames"] = t.Frames, ["fixedSteps"] = t.FixedSteps, ["scale"] = t.Scale, ["accumulator"] = t.FixedAccumulator,
            },
            ["settings"] = Settings.Snapshot(),
            ["profile"] = SaveJson.ToJson(SaveSystem.data),
        };
        string stamp = GameClock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        self._path = Path.Combine(AppPaths.DataDir, FolderName, $"run-{stamp}-{(uint)seed:x8}{ReplayFile.Extension}");
        self._nextFlush = Time.UnscaledTime + FlushSeconds;
        self._flushed = false;
        self._keptForResume = false;
        RunReport.Set("replay", self._path);
    }

    // The game's draws and the camera's wobble (its own generator) start from the battle's seed.
    private static void Reseed(int seed)
    {
        GameRandom.SetSeed(seed);
        GameHost.Current?.GetSystem<Lanternfall.Engine.Tweening.CameraShake>()?.SetSeed(seed);
    }

    protected override void OnFrameStart()
    {
        if (!_recording) return;
        if (!_headerCompleted)
        {
            // What the battle resolved while it was built (the loadout and map the profile chose).
            _headerCompleted = true;
            _header!["gun"] = Loadout.GunSelection?.name ?? "";
            _header["character"] = Loadout.CharacterSelection?.name ?? "";
            _header["map"] = SelectedMap.MapData?.name ?? "";
            _kept.HeaderChanged();
        }
        _writer.Add(Time.RealtimeSinceStartup, InputSystem.Current!.PolledState);
    }

    protected override void OnFrameEnd()
    {
        if (!_recording && Playback is null) return;
        if (Playback is { } playing && playing.Header["resumedAt"] is JsonArray resumes)
            foreach (var at in resumes)
                if ((int?)at == playing.Reader.Position && playing.Reader.Position > 0) PauseForPlayer();
        if (_recording && Time.UnscaledTime >= _nextFlush)
        {
            _nextFlush = Time.UnscaledTime + FlushSeconds;
            FlushSuspended(leaveOutLast: false);
        }
        if (Time.ElapsedTime < _nextHashSecond) return;
        _nextHashSecond = (long)Math.Floor(Time.ElapsedTime) + 1;
        _hashes.Add(WorldHash.Compute());
    }

    private void OnSceneUnloading(Scene scene)
    {
        if (scene.Name != BattleScene.Name) return;
        if (GameHost.Current?.IsClosing == true) KeepForResumeAndFinish();
        else Finish();
    }

    // The game closes in the middle of a battle (the window closed): the battle stays to be resumed, and its replay
    // so far is written too.
    private void KeepForResumeAndFinish()
    {
        if (_recording && RunOutcome.Result is null)
        {
            FlushSuspended(leaveOutLast: false);
            WaitKept();
            _flushed = false;
            _keptForResume = true;
        }
        Finish();
    }

    /// <summary>The header of the battle being recorded, with its result so far (the suspend and history code read it).</summary>
    public JsonObject? CurrentHeader => _header;

    // The battle so far goes to the suspended file: only the records since the last flush are compressed here, the
    // file is written on a worker (a failure shows at the next flush or wait).
    private void FlushSuspended(bool leaveOutLast)
    {
        if (_header is null || SaveSystem.InMemoryOnly || Settings.ReadOnly) return;
        if (_kept.TakeError() is { } error) EngineLog.Warning($"The running battle could not be kept for resuming: {error}");
        int frames = leaveOutLast ? Math.Max(0, _writer.Frames - 1) : _writer.Frames;
        var stats = BattleStats.Instance;
        var result = new SuspendedResult(RunOutcome.Result ?? "stopped", Math.Round(Time.ElapsedTime - _startElapsed, 2),
            stats is not null, stats?.Kills ?? 0, stats?.Level ?? 0, RunOutcome.Score ?? 0);
        try
        {
            _kept.Flush(_keptPath, _header, result, leaveOutLast ? _writer.BytesBeforeLastFrame : _writer.Bytes, frames);
            _flushed = true;
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Warning($"The running battle could not be kept for resuming: {e.Message}");
        }
    }

    private void WaitKept()
    {
        if (!_kept.WaitWritten(out var error)) EngineLog.Warning($"The running battle could not be kept for resuming: {error}");
    }

    /// <summary>Bytes the suspended-run worker allocated off the frame so far, and the files it wrote.</summary>
    public (long Bytes, int Writes) KeptWriterFigures => (_kept.WorkerAllocatedBytes, _kept.Writes);

    /// <summary>The pause menu's "Suspend": the battle so far (up to the frame before this click) is kept to be
    /// resumed from the title; nothing of it goes to the history. False when there is nothing to keep.</summary>
    public bool Suspend()
    {
        if (!_recording) return false;
        FlushSuspended(leaveOutLast: true);
        WaitKept();
        _recording = false;
        _flushed = false;
        return true;
    }

    /// <summary>The title's "Resume": this host closes and the next one re-plays the suspended battle and hands it over.</summary>
    public void ResumeSuspended()
    {
        if (!HasSuspended) return;
        ResumeRequest = true;
        GameHost.Current?.Quit();
    }

    /// <summary>
    /// After a resumed battle has been re-played up to its last recorded frame: from here on the player plays it.
    /// The clock runs on its own, input comes from <paramref name="live"/>, the recording goes on from the frames played,
    /// the profile and settings are written again (unless <paramref name="readOnly"/>), and the battle waits paused.
    /// </summary>
    public void TakeOver(IInputSource live, bool realTime, bool readOnly)
    {
        if (Playback is not { } p) return;
        p.Clock.GoLive(realTime);
        if (InputSystem.Current is { } input) input.Source = live;
        Playback = null;
        SaveSystem.InMemoryOnly = false;
        Settings.ReadOnly = readOnly;
        var header = (JsonObject)p.Header.DeepClone();
        foreach (var key in new[] { "suspended", "frames", "result", "seconds", "kills", "level", "score" }) header.Remove(key);
        _header = header;
        _headerCompleted = true;
        _writer.ContinueFrom(p.File.FrameData, p.Reader.Position, p.Reader.Now, p.Reader.Step, p.Reader.State);
        _kept.Reset();
        _keptPath = SuspendedPath;
        _startElapsed = (double?)header["time"]?["elapsed"] ?? 0;
        _battleIndex = ((int?)header["battle"] ?? 0) + 1;
        // A replay of the resumed battle pauses where the player was handed it.
        if (header["resumedAt"] is not JsonArray resumedAt) header["resumedAt"] = resumedAt = new JsonArray();
        resumedAt.Add(p.Reader.Position);
        _recording = true;
        _flushed = true;
        _nextFlush = Time.UnscaledTime + FlushSeconds;
        string stamp = GameClock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        _path = Path.Combine(AppPaths.DataDir, FolderName, $"run-{stamp}-{(uint)((int?)header["seed"] ?? 0):x8}{ReplayFile.Extension}");
        RunReport.Set("replay", _path);
        PauseForPlayer();
    }

    private static void PauseForPlayer()
    {
        if (GameController.Instance is { } gc && gc.CurrentState is not PauseState && !PauseController.isPaused) gc.ChangeState<PauseState>();
    }

    private void Finish()
    {
        if (Playback is not null)
        {
            PublishHashes();
            return;
        }
        if (!_recording) return;
        _recording = false;
        PublishHashes();
        // The battle is over: nothing is left to resume (a write under way finishes first, or it would bring it back).
        _kept.CancelAndWait();
        if (_flushed)
        {
            try { File.Delete(SuspendedPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning($"The kept run could not be removed: {e.Message}"); }
            _flushed = false;
        }
        var header = _header!;
        AddResult(header);
        if (SaveSystem.InMemoryOnly || Settings.ReadOnly) return;
        try
        {
            string path = _path!;
            ReplayFile.Write(path, header, _writer.Bytes, _writer.Frames);
            LastFile = path;
            // A battle kept to be resumed enters the history when it ends.
            if (!_keptForResume) RunHistory.Add(header, path, ReportFigures());
            Prune(Path.GetDirectoryName(path)!, Math.Clamp(Settings.GetInt(KeepKey, DefaultKeep), 1, 10000));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            EngineLog.Warning($"The replay of this run could not be written: {e.Message}");
        }
    }

    private static JsonObject? ReportFigures()
    {
        if (RunRecorder.Instance is not { } r || !r) return null;
        r.Finish();
        return r.ToJson();
    }

    private void PublishHashes()
    {
        if (_hashes.Count == 0) return;
        var list = new JsonArray();
        foreach (long h in _hashes) list.Add(h.ToString("x16", CultureInfo.InvariantCulture));
        RunReport.Set("hashes", list);
        RunReport.Set("hash", _hashes[^1].ToString("x16", CultureInfo.InvariantCulture));
    }

    private void AddResult(JsonObject header)
    {
        header["frames"] = _writer.Frames;
        header["result"] = RunOutcome.Result ?? "stopped";
        header["seconds"] = Math.Round(Time.ElapsedTime - ((double?)header["time"]?["elapsed"] ?? 0), 2);
        if (BattleStats.Instance is { } stats)
        {
            header["kills"] = stats.Kills;
            header["level"] = stats.Level;
        }
        header["score"] = RunOutcome.Score ?? 0;
    }

    /// <summary>Deletes the oldest replays of <paramref name="dir"/> beyond <paramref name="keep"/> (names sort by date).</summary>
    public static void Prune(string dir, int keep)
    {
        var files = Directory.GetFiles(dir, "*" + ReplayFile.Extension);
        if (files.Length <= keep) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - keep; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning($"Old replay '{files[i]}' could not be removed: {e.Message}"); }
        }
    }
}
