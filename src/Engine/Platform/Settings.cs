using Lanternfall.Engine.Core;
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

    // Per host: the executable loads them before its host starts (the host takes that context over); a test's
    // host starts with none.
    private sealed class State
    {
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
        public string? Path;
        public bool Dirty;
        public Action<string>? Changed;
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    private static State S => s_state.Value;

    public static event Action<string>? Changed
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    public static string? FilePath => S.Path;

    /// <summary>Loads from <paramref name="path"/> (default: the config folder) and remembers it for saving.</summary>
    public static void Load(string? path = null)
    {
        S.Path = path ?? Path.Combine(AppPaths.ConfigDir, FileName);
        S.Ints.Clear();
        S.Floats.Clear();
        S.Strings.Clear();
        S.Dirty = false;
        if (!File.Exists(S.Path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(S.Path)) as JsonObject ?? throw new JsonException("not an object");
            if (root["ints"] is JsonObject ints)
                foreach (var kv in ints) S.Ints[kv.Key] = kv.Value!.GetValue<int>();
            if (root["floats"] is JsonObject floats)
                foreach (var kv in floats) S.Floats[kv.Key] = kv.Value!.GetValue<float>();
            if (root["strings"] is JsonObject strings)
                foreach (var kv in strings) S.Strings[kv.Key] = kv.Value!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or NullReferenceException)
        {
            S.Ints.Clear();
            S.Floats.Clear();
            S.Strings.Clear();
            string kept = "";
            try { kept = AtomicFile.KeepAside(S.Path, ".bad"); } catch (IOException) { }
            EngineLog.Warning($"Settings file '{S.Path}' could not be read ({e.Message}); using defaults, old file kept as '{kept}'");
        }
    }

    /// <summary>Forgets all values and the file (tests).</summary>
    public static void ResetInMemory()
    {
        S.Ints.Clear();
        S.Floats.Clear();
        S.Strings.Clear();
        S.Path = null;
        S.Dirty = false;
    }

    public static bool HasKey(string key) => S.Ints.ContainsKey(key) || S.Floats.ContainsKey(key) || S.Strings.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) => S.Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => S.Floats.TryGetValue(key, out var v) ? v : S.Ints.TryGetValue(key, out var i) ? i : defaultValue;

    public static string GetString(string key, string defaultValue = "") => S.Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        S.Floats.Remove(key);
        S.Strings.Remove(key);
        if (S.Ints.TryGetValue(key, out var old) && old == value) return;
        S.Ints[key] = value;
        MarkChanged(key);
    }

    public static void SetFloat(string key, float value)
    {
        S.Ints.Remove(key);
        S.Strings.Remove(key);
        if (S.Floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        S.Floats[key] = value;
        MarkChanged(key);
    }

    public static void SetString(string key, string value)
    {
        S.Ints.Remove(key);
        S.Floats.Remove(key);
        if (S.Strings.TryGetValue(key, out var old) && old == value) return;
        S.Strings[key] = value;
        MarkChanged(key);
    }

    public static void DeleteKey(string key)
    {
        if (S.Ints.Remove(key) | S.Floats.Remove(key) | S.Strings.Remove(key)) MarkChanged(key);
    }

    public static void DeleteAll()
    {
        S.Ints.Clear();
        S.Floats.Clear();
        S.Strings.Clear();
        MarkChanged("");
    }

    private static void MarkChanged(string key)
    {
        S.Dirty = true;
        S.Changed?.Invoke(key);
    }

    /// <summary>Writes pending changes; called by the host at the end of each frame and at exit.</summary>
    public static void SaveIfDirty()
    {
        if (S.Dirty) Save();
    }

    public static void Save()
    {
        S.Dirty = false;
        if (S.Path is null) return;
        var root = new JsonObject
        {
            ["ints"] = ToObject(S.Ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(S.Floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(S.Strings, v => JsonValue.Create(v)),
        };
        try
        {
            AtomicFile.WriteAllText(S.Path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Settings could not be saved to '{S.Path}': {e.Message}");
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> f)
    {
        var o = new JsonObject();
        foreach (var key in d.Keys.OrderBy(k => k, StringComparer.Ordinal)) o[key] = f(d[key]);
        return o;
    }
}
