using System.Text.Json.Nodes;
using Lanternfall.Engine;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Game.Run.Replays;

/// <summary>
/// The list of past runs in the data folder ("history.json"): one entry per battle, newest first, at most
/// <see cref="MaxEntries"/>, each naming its replay file.
/// </summary>
public static class RunHistory
{
    public const string FileName = "history.json";
    public const int MaxEntries = 200;
    // Each entry keeps its report figures (a few KiB to tens of KiB for a long run).
    private const int MaxFileBytes = 32 * 1024 * 1024;

    public static string FilePath => Path.Combine(AppPaths.DataDir, FileName);

    /// <summary>The entries, newest first; an unreadable file gives none (and is left for the next write to replace).</summary>
    public static List<JsonObject> Load()
    {
        var list = new List<JsonObject>();
        try
        {
            if (!File.Exists(FilePath)) return list;
            var root = JsonNode.Parse(AtomicFile.ReadAllBytesCapped(FilePath, MaxFileBytes)) as JsonObject;
            if (root?["runs"] is JsonArray runs)
                foreach (var r in runs)
                    if (r is JsonObject o && list.Count < MaxEntries) list.Add(o);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Warning($"Run history '{FilePath}' could not be read: {e.Message}");
        }
        return list;
    }

    /// <summary>Adds the run a replay header describes (the bulky profile and settings stay in the replay).</summary>
    public static void Add(JsonObject header, string replayPath, JsonObject? report = null)
    {
        var entry = new JsonObject();
        foreach (var key in new[] { "date", "seed", "character", "gun", "map", "darkness", "result", "seconds", "level", "kills", "score" })
            if (header[key] is { } v) entry[key] = v.DeepClone();
        entry["replay"] = Path.GetFileName(replayPath);
        if (report is not null) entry["report"] = Compact(report);
        var list = Load();
        list.Insert(0, entry);
        if (list.Count > MaxEntries) list.RemoveRange(MaxEntries, list.Count - MaxEntries);
        var runs = new JsonArray();
        foreach (var o in list) runs.Add(o.DeepClone());
        try { AtomicFile.WriteAllText(FilePath, new JsonObject { ["runs"] = runs }.ToJsonString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Warning($"Run history could not be written: {e.Message}");
        }
    }

    /// <summary>The report figures kept with an entry, or null for runs stored before reports were kept.</summary>
    public static JsonObject? Report(JsonObject entry) => entry["report"] as JsonObject;

    /// <summary>The report as stored: the series as they are, levels to two decimals.</summary>
    private static JsonObject Compact(JsonObject report)
    {
        var o = (JsonObject)report.DeepClone();
        if (o["levelPerSecond"] is JsonArray levels)
        {
            var a = new JsonArray();
            foreach (var v in levels) a.Add(Math.Round(v is JsonValue jv && jv.TryGetValue<double>(out var x) ? x : 0, 2));
            o["levelPerSecond"] = a;
        }
        return o;
    }

    /// <summary>The replay file of an entry, or null when it has been pruned.</summary>
    public static string? ReplayPath(JsonObject entry)
    {
        if ((string?)entry["replay"] is not { Length: > 0 } name || name.IndexOfAny(['/', '\\']) >= 0) return null;
        string path = Path.Combine(AppPaths.DataDir, ReplaySystem.FolderName, name);
        return File.Exists(path) ? path : null;
    }
}
