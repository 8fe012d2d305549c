using Lanternfall.Engine.Core;
using System.Text.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine.Platform;

/// <summary>
/// Stored key-value settings (options, layout, language, one-time flags): typed int, float and string values in
/// "settings.json" in the config folder. Changes are written at the end of the frame in which they happen
/// (atomically), and on <see cref="Save"/>. A missing file is normal; a corrupt one is kept as "settings.json.bad"
/// and replaced by defaults with one warning; bad single values fall back to their defaults (see <see cref="Load"/>).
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
        public bool ReadOnly;
        public string? LoadRefused;
        public string? LoadProblem;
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

    /// <summary>Largest settings file read; a bigger one (or a device behind a link) is not read.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// Loads from <paramref name="path"/> (default: the config folder) and remembers it for saving. Nothing in the
    /// file stops the game: a value of the wrong kind or out of range (an int beyond 32 bits, a float that is not
    /// finite) is dropped with a warning, a repeated key keeps its last value, and a file that is not a settings
    /// object at all is moved aside as "settings.json.bad". A file that cannot be read nor moved is never
    /// overwritten: settings then live in memory only for the session.
    /// </summary>
    public static void Load(string? path = null)
    {
        S.Path = path ?? Path.Combine(AppPaths.ConfigDir, FileName);
        S.Ints.Clear();
        S.Floats.Clear();
        S.Strings.Clear();
        S.Dirty = false;
        S.LoadRefused = null;
        S.LoadProblem = null;
        AtomicFile.RemoveLeftovers(S.Path, EngineLog.Warning);
        string text;
        try
        {
            if (!File.Exists(S.Path) && !Directory.Exists(S.Path) && new FileInfo(S.Path).LinkTarget is null) return;
            text = new System.Text.UTF8Encoding(false, true).GetString(AtomicFile.ReadAllBytesCapped(S.Path, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            SetAside($"it cannot be read: {e.Message}");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            var dropped = new List<string>();
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) continue;
                foreach (var kv in section.Value.EnumerateObject())
                {
                    bool ok = section.Name switch
                    {
                        "ints" => kv.Value.ValueKind == JsonValueKind.Number && kv.Value.TryGetInt32(out int i) && Put(S.Ints, kv.Name, i),
                        "floats" => kv.Value.ValueKind == JsonValueKind.Number && kv.Value.TryGetDouble(out double f)
                            && double.IsFinite(f) && Math.Abs(f) <= float.MaxValue && Put(S.Floats, kv.Name, (float)f),
                        "strings" => kv.Value.ValueKind == JsonValueKind.String && Put(S.Strings, kv.Name, kv.Value.GetString()!),
                        _ => true,
                    };
                    if (!ok) dropped.Add($"{kv.Name} = {Clip(kv.Value.GetRawText())}");
                }
            }
            if (dropped.Count > 0)
            {
                // The next save rewrites the file without them: keep the text the player (or a tool) wrote.
                string kept;
                try { kept = $"old file kept as '{AtomicFile.KeepAside(S.Path, ".bad")}'"; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { kept = $"no copy kept ({e.Message})"; }
                EngineLog.Warning($"Settings file '{S.Path}': bad values {string.Join(", ", dropped)}; using their defaults, {kept}");
                S.Dirty = true;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or DecoderFallbackException)
        {
            S.Ints.Clear();
            S.Floats.Clear();
            S.Strings.Clear();
            SetAside(e.Message);
        }
    }

    // A repeated key keeps the value written last, as most JSON readers do.
    private static bool Put<T>(Dictionary<string, T> d, string key, T value)
    {
        if (S.Ints.Remove(key) | S.Floats.Remove(key) | S.Strings.Remove(key))
            EngineLog.Warning($"Setting '{key}' appears more than once in '{S.Path}'; the last value is used");
        d[key] = value;
        return true;
    }

    private static string Clip(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    private static void SetAside(string reason)
    {
        string path = S.Path!;
        try
        {
            string kept = AtomicFile.MoveAside(path, ".bad");
            EngineLog.Warning($"Settings file '{path}' could not be read ({reason}); using defaults, old file kept as '{kept}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            S.LoadRefused = reason;
            EngineLog.Warning($"Settings file '{path}' could not be read ({reason}) nor moved aside ({e.Message}); using defaults, and changes are not saved this session");
        }
        S.LoadProblem = reason;
    }

    /// <summary>Why the last load fell back to defaults for the whole file (null: it did not).</summary>
    public static string? LoadProblem => S.LoadProblem;

    /// <summary>When set, changes stay in memory (another game holds the folder); kept across loads.</summary>
    public static bool ReadOnly { get => S.ReadOnly; set => S.ReadOnly = value; }

    /// <summary>Forgets all values and the file (tests).</summary>
    public static void ResetInMemory()
    {
        S.Ints.Clear();
        S.Floats.Clear();
        S.Strings.Clear();
        S.Path = null;
        S.Dirty = false;
        S.LoadRefused = null;
        S.LoadProblem = null;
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
        // A value that cannot be written to the file is never stored.
        if (!float.IsFinite(value))
        {
            EngineLog.Warning($"Setting '{key}' refused: {value} is not a finite number");
            return;
        }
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

    /// <summary>Every stored value, as the settings file holds them.</summary>
    public static JsonObject Snapshot() => new()
    {
        ["ints"] = ToObject(S.Ints, v => JsonValue.Create(v)),
        ["floats"] = ToObject(S.Floats, v => JsonValue.Create(v)),
        ["strings"] = ToObject(S.Strings, v => JsonValue.Create(v)),
    };

    public static void Save()
    {
        S.Dirty = false;
        if (S.Path is null || S.ReadOnly || S.LoadRefused is not null) return;
        var root = Snapshot();
        try
        {
            AtomicFile.WriteAllText(S.Path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException)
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
