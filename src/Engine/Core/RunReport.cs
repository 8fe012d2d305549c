using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine.Core;

/// <summary>
/// Figures of a run, printed by the executable as one "run-summary: {json}" line when it stops. Keys are added by
/// whoever knows the figure; checks and benchmarks read the line, so keys are only ever added, never renamed.
/// </summary>
public static class RunReport
{
    private sealed class State
    {
        public readonly JsonObject Fields = new();
        public readonly Dictionary<string, Func<JsonNode?>> Live = new(StringComparer.Ordinal);
        public Action? Collecting;
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    private static JsonObject Fields => s_state.Value.Fields;

    public static void Set(string key, JsonNode? value) => Put(key, value);

    public static void Set(string key, double value) => Put(key, JsonValue.Create(Math.Round(value, 4)));

    public static void Set(string key, long value) => Put(key, JsonValue.Create(value));

    public static void Set(string key, string value) => Put(key, JsonValue.Create(value));

    // A fixed value replaces a live one.
    private static void Put(string key, JsonNode? value)
    {
        var state = s_state.Value;
        state.Live.Remove(key);
        state.Fields[key] = value;
    }

    /// <summary>
    /// A figure that changes during play, made by <paramref name="value"/> only when the figures are read or written,
    /// so keeping it up to date costs nothing per frame. A later <see cref="Set(string, JsonNode?)"/> of the key
    /// fixes its value (an owner going away puts in its last one).
    /// </summary>
    public static void SetLive(string key, Func<JsonNode?> value)
    {
        var state = s_state.Value;
        state.Live[key] = value;
        // Keeps the key's place among the figures.
        if (!state.Fields.ContainsKey(key)) state.Fields[key] = null;
    }

    public static JsonNode? Get(string key)
    {
        var state = s_state.Value;
        if (state.Live.TryGetValue(key, out var live)) state.Fields[key] = live();
        return state.Fields[key];
    }

    /// <summary>Raised before the figures are written, so owners of running figures can put in their final values.</summary>
    public static event Action? Collecting
    {
        add => s_state.Value.Collecting += value;
        remove => s_state.Value.Collecting -= value;
    }

    public static void Clear()
    {
        Fields.Clear();
        s_state.Value.Live.Clear();
    }

    public static string ToJson()
    {
        var state = s_state.Value;
        state.Collecting?.Invoke();
        foreach (var (key, live) in state.Live) state.Fields[key] = live();
        return Fields.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }
}
