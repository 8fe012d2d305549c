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
        public Action? Collecting;
    }

    private static readonly HostLocal<State> s_state = new(static () => new State());

    private static JsonObject Fields => s_state.Value.Fields;

    public static void Set(string key, JsonNode? value) => Fields[key] = value;

    public static void Set(string key, double value) => Fields[key] = JsonValue.Create(Math.Round(value, 4));

    public static void Set(string key, long value) => Fields[key] = JsonValue.Create(value);

    public static void Set(string key, string value) => Fields[key] = JsonValue.Create(value);

    public static JsonNode? Get(string key) => Fields[key];

    /// <summary>Raised before the figures are written, so owners of running figures can put in their final values.</summary>
    public static event Action? Collecting
    {
        add => s_state.Value.Collecting += value;
        remove => s_state.Value.Collecting -= value;
    }

    public static void Clear() => Fields.Clear();

    public static string ToJson()
    {
        s_state.Value.Collecting?.Invoke();
        return Fields.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }
}
