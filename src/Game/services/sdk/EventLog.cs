using System.Text;
using System.Text.Json;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Services;

/// <summary>
/// Where the desktop edition's analytics events go: the file "events.jsonl" in the data folder, one JSON object per
/// line ({"event", "value", "params"}). Nothing is sent anywhere. The player switches it off in the options (stored
/// setting "EventLog", 1 = on, the default); the file is capped at <see cref="MaxBytes"/> and then starts over,
/// keeping the previous one as "events.1.jsonl".
/// </summary>
public static class EventLog
{
    public const string FileName = "events.jsonl";
    public const string OldFileName = "events.1.jsonl";
    public const string SettingKey = "EventLog";
    public const long MaxBytes = 4 * 1024 * 1024;

    private static readonly HostLocal<bool> s_warned = new();
    private static readonly HostLocal<Dictionary<string, int>> s_counts = new(() => new Dictionary<string, int>(StringComparer.Ordinal));

    public static bool Enabled => Settings.GetInt(SettingKey, 1) != 0;

    public static void SetEnabled(bool on) => Settings.SetInt(SettingKey, on ? 1 : 0);

    public static string FilePath => Path.Combine(AppPaths.DataDir, FileName);

    /// <summary>Events written in this host, by name (the run summary's "events").</summary>
    public static IReadOnlyDictionary<string, int> Counts => s_counts.Value;

    // The line is built in a kept buffer and appended through a handle opened for it: the stream, its 4 KB buffer
    // and the writer made for every event (level-ups, picks, chests: ~6 KB each on the main thread) are gone.
    private sealed class LineWriter
    {
        public readonly System.Buffers.ArrayBufferWriter<byte> Line = new(1024);
        public Utf8JsonWriter? Json;
        public string? Dir, Path;
    }

    private static readonly HostLocal<LineWriter> s_writer = new(() => new LineWriter());

    /// <summary>Writes one event; string parameters stay strings, <paramref name="level"/> is written as a number.</summary>
    public static void Write(string key, string value, IReadOnlyList<KeyValuePair<string, string>> parameters, string levelName, int level)
    {
        if (!Enabled) return;
        try
        {
            var lw = s_writer.Value;
            var line = lw.Line;
            line.ResetWrittenCount();
            var w = lw.Json ??= new Utf8JsonWriter(line);
            w.Reset(line);
            w.WriteStartObject();
            w.WriteString("event", key);
            w.WriteString("value", value);
            w.WriteStartObject("params");
            for (int i = 0; i < parameters.Count; i++)
            {
                var (name, text) = parameters[i];
                if (name == levelName) continue;
                w.WriteString(name, text);
            }
            w.WriteNumber(levelName, level);
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
            line.GetSpan(1)[0] = (byte)'\n';
            line.Advance(1);
            string dir = AppPaths.DataDir;
            if (!ReferenceEquals(dir, lw.Dir) || lw.Path is null) (lw.Dir, lw.Path) = (dir, System.IO.Path.Combine(dir, FileName));
            string path = lw.Path;
            var handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
            try
            {
                long length = RandomAccess.GetLength(handle);
                if (length > 0 && length + line.WrittenCount > MaxBytes)
                {
                    handle.Dispose();
                    File.Move(path, System.IO.Path.Combine(dir, OldFileName), overwrite: true);
                    handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
                    length = 0;
                }
                RandomAccess.Write(handle, line.WrittenSpan, length);
            }
            finally
            {
                handle.Dispose();
            }
            var counts = s_counts.Value;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (s_warned.Value) return;
            s_warned.Value = true;
            Log.GameWarning($"Event log not written: {e.Message}");
        }
    }

    /// <summary>The events of the log file, oldest first (checks and tests); an unreadable line is skipped.</summary>
    public static List<JsonElement> ReadAll()
    {
        var list = new List<JsonElement>();
        if (!File.Exists(FilePath)) return list;
        foreach (var line in File.ReadAllLines(FilePath, Encoding.UTF8))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                list.Add(doc.RootElement.Clone());
            }
            catch (JsonException) { }
        }
        return list;
    }
}
