using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine.Platform;

/// <summary>
/// Stored key-value settings (options, layout, language, one-time flags): typed int, float and string values in
/// "settings.json" in the config folder. Changes are written at the end of the frame in which they happen
/// (atomically), and on <see cref="Save"/>. A missing file is normal; a corrupt one is kept as "settings.json.bad"
/// and replaced by defaults with one warning.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    private static readonly Dictionary<string, int> s_ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> s_floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_strings = new(StringComparer.Ordinal);
    private static string? s_path;
    private static bool s_dirty;

    public static event Action<string>? Changed;

    public static string? FilePath => s_path;

    /// <summary>Loads from <paramref name="path"/> (default: the config folder) and remembers it for saving.</summary>
    public static void Load(string? path = null)
    {
        s_path = path ?? Path.Combine(AppPaths.ConfigDir, FileName);
        s_ints.Clear();
        s_floats.Clear();
        s_strings.Clear();
        s_dirty = false;
        if (!File.Exists(s_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(s_path)) as JsonObject ?? throw new JsonException("not an object");
            if (root["ints"] is JsonObject ints)
                foreach (var kv in ints) s_ints[kv.Key] = kv.Value!.GetValue<int>();
            if (root["floats"] is JsonObject floats)
                foreach (var kv in floats) s_floats[kv.Key] = kv.Value!.GetValue<float>();
            if (root["strings"] is JsonObject strings)
                foreach (var kv in strings) s_strings[kv.Key] = kv.Value!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or NullReferenceException)
        {
            s_ints.Clear();
            s_floats.Clear();
            s_strings.Clear();
            string kept = "";
            try { kept = AtomicFile.KeepAside(s_path, ".bad"); } catch (IOException) { }
            EngineLog.Warning($"Settings file '{s_path}' could not be read ({e.Message}); using defaults, old file kept as '{kept}'");
        }
    }

    /// <summary>Forgets all values and the file (tests).</summary>
    public static void ResetInMemory()
    {
        s_ints.Clear();
        s_floats.Clear();
        s_strings.Clear();
        s_path = null;
        s_dirty = false;
    }

    public static bool HasKey(string key) => s_ints.ContainsKey(key) || s_floats.ContainsKey(key) || s_strings.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) => s_ints.TryGetValue(key, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => s_floats.TryGetValue(key, out var v) ? v : s_ints.TryGetValue(key, out var i) ? i : defaultValue;

    public static string GetString(string key, string defaultValue = "") => s_strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        s_floats.Remove(key);
        s_strings.Remove(key);
        if (s_ints.TryGetValue(key, out var old) && old == value) return;
        s_ints[key] = value;
        MarkChanged(key);
    }

    public static void SetFloat(string key, float value)
    {
        s_ints.Remove(key);
        s_strings.Remove(key);
        if (s_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        s_floats[key] = value;
        MarkChanged(key);
    }

    public static void SetString(string key, string value)
    {
        s_ints.Remove(key);
        s_floats.Remove(key);
        if (s_strings.TryGetValue(key, out var old) && old == value) return;
        s_strings[key] = value;
        MarkChanged(key);
    }

    public static void DeleteKey(string key)
    {
        if (s_ints.Remove(key) | s_floats.Remove(key) | s_strings.Remove(key)) MarkChanged(key);
    }

    public static void DeleteAll()
    {
        s_ints.Clear();
        s_floats.Clear();
        s_strings.Clear();
        MarkChanged("");
    }

    private static void MarkChanged(string key)
    {
        s_dirty = true;
        Changed?.Invoke(key);
    }

    /// <summary>Writes pending changes; called by the host at the end of each frame and at exit.</summary>
    public static void SaveIfDirty()
    {
        if (s_dirty) Save();
    }

    public static void Save()
    {
        s_dirty = false;
        if (s_path is null) return;
        var root = new JsonObject
        {
            ["ints"] = ToObject(s_ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(s_floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(s_strings, v => JsonValue.Create(v)),
        };
        try
        {
            AtomicFile.WriteAllText(s_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Settings could not be saved to '{s_path}': {e.Message}");
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> f)
    {
        var o = new JsonObject();
        foreach (var key in d.Keys.OrderBy(k => k, StringComparer.Ordinal)) o[key] = f(d[key]);
        return o;
    }
}
