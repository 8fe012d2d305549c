using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Run.Replays;

/// <summary>
/// One replay being played: its clock hands the host the recorded frame deltas and its input source hands the input
/// system the recorded polls, so the battle runs again exactly as it was played.
/// </summary>
public sealed class ReplayPlayback
{
    public ReplayPlayback(ReplayFile file, string path)
    {
        File = file;
        Path = path;
        var h = file.Header;
        Seed = (int?)h["seed"] ?? 0;
        var t = h["time"] as JsonObject;
        StartTime = new TimeSnapshot(D(t, "elapsed"), D(t, "fixed"), D(t, "unscaled"), D(t, "realtime"), (int)D(t, "frames"), (long)D(t, "fixedSteps"),
            (float)(t?["scale"] is { } s ? (double)s : 1.0), D(t, "accumulator"));
        Reader = new ReplayFrameReader(file.FrameData, file.Frames, StartTime.Realtime);
        Clock = new ReplayClock(Reader, StartTime.Realtime);
        Input = new ReplayInputSource(Reader);

        static double D(JsonObject? o, string key) => o?[key] is { } v ? (double)v : 0;
    }

    public ReplayFile File { get; }

    public string Path { get; }

    public ReplayFrameReader Reader { get; }

    public int Seed { get; }

    /// <summary>The seed the recording game started with.</summary>
    public int HostSeed => (int?)Header["hostSeed"] ?? Seed;

    public TimeSnapshot StartTime { get; }

    public ReplayClock Clock { get; }

    public ReplayInputSource Input { get; }

    public JsonObject Header => File.Header;

    public int ScreenWidth => Math.Clamp((int?)Header["width"] ?? 1280, 64, 8192);

    public int ScreenHeight => Math.Clamp((int?)Header["height"] ?? 720, 64, 8192);

    /// <summary>Recorded seconds of battle.</summary>
    public double Seconds => (double?)Header["seconds"] ?? Reader.Frames / 60.0;

    /// <summary>The stored settings as they were when the battle began; none of them is written back.</summary>
    public void ApplySettings()
    {
        Settings.ReadOnly = true;
        if (Header["settings"] is not JsonObject s) return;
        foreach (var kv in s["ints"] as JsonObject ?? new JsonObject())
            if (kv.Value is JsonValue v && v.TryGetValue(out int i)) Settings.SetInt(kv.Key, i);
        foreach (var kv in s["floats"] as JsonObject ?? new JsonObject())
            if (kv.Value is JsonValue v && v.TryGetValue(out double f) && double.IsFinite(f)) Settings.SetFloat(kv.Key, (float)f);
        foreach (var kv in s["strings"] as JsonObject ?? new JsonObject())
            if (kv.Value is JsonValue v && v.TryGetValue(out string? str)) Settings.SetString(kv.Key, str);
    }

    /// <summary>The battle set up as it was recorded: profile, loadout, map, Darkness, the launch options that shape it.</summary>
    public void ApplyBattleSetup()
    {
        var h = Header;
        SaveSystem.InMemoryOnly = true;
        if ((string?)h["profile"] is { } profile && SaveSystem.FromJson<GameSaveData>(profile, init: false) is { } data) SaveSystem.data = data;
        BattleSetup.Darkness = Math.Clamp((int?)h["darkness"] ?? 0, 0, 15);
        BattleSetup.TimeLimit = (float?)h["timeLimit"] ?? 0f;
        BossSchedule.FirstBossAt = (float?)h["bossAt"] ?? -1f;
        BossSchedule.FirstBoss = (string?)h["boss"] ?? "";
        BattleSetup.Autoplay = (bool?)h["autoplay"] ?? false;
        BattleSetup.Runs = 1;
        BattleSetup.UseTrainingHorde = (bool?)h["trainingHorde"] ?? false;
        BattleSetup.TrainingHordeSize = (int?)h["trainingHordeSize"] ?? BattleSetup.TrainingHordeSize;
        if ((string?)h["statusShow"] is { Length: > 0 } show) Lanternfall.Game.Combat.StatusShowcase.Kind = show;
        Lanternfall.Game.UI.Effects.BattleGuide.FromTitle = (bool?)h["fromTitle"] ?? false;
        if ((string?)h["map"] is { Length: > 0 } map && MapCatalog.Find(map) is { } m)
        {
            SelectedMap.MapData = m;
            BattleSetup.MapName = map;
        }
        if ((string?)h["gun"] is { Length: > 0 } gun && GunData.Load(gun) is { } g)
        {
            Loadout.GunSelection = g;
            BattleSetup.GunName = gun;
        }
        if ((string?)h["character"] is { Length: > 0 } character && CharacterPoolProfile.Default.Find(character) is { } c)
        {
            Loadout.CharacterSelection = c;
            BattleSetup.CharacterName = character;
        }
    }
}

/// <summary>The recorded frame deltas, one per frame; after the last one the clock stands still.</summary>
public sealed class ReplayClock(ReplayFrameReader reader, double start) : IClock
{
    private System.Diagnostics.Stopwatch? _live;
    private double _liveFrom;
    private bool _realTime;
    private long _liveFrames;

    public double Now { get; private set; } = start;

    /// <summary>From now on the clock runs on its own (a resumed run): on real time in a window, 1/60 s a frame headless.</summary>
    public void GoLive(bool realTime)
    {
        _liveFrom = Now;
        _realTime = realTime;
        _live = System.Diagnostics.Stopwatch.StartNew();
    }

    /// <summary>While set, frames pass no time and read no records (a paused replay in the window).</summary>
    public bool Held { get; set; }

    public void BeginFrame()
    {
        if (_live is not null)
        {
            Now = _liveFrom + (_realTime ? _live.Elapsed.TotalSeconds : ++_liveFrames / 60.0);
            return;
        }
        if (Held || !reader.Next()) return;
        Now = reader.Now;
    }
}

/// <summary>Hands the input system the recorded poll of the current frame.</summary>
public sealed class ReplayInputSource(ReplayFrameReader reader) : IInputSource
{
    public void Poll(InputState state) => state.CopyFrom(reader.State);
}
