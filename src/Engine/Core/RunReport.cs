using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine.Core;

/// <summary>
/// Figures of a run, printed by the executable as one "run-summary: {json}" line when it stops. Keys are added by
/// whoever knows the figure; checks and benchmarks read the line, so keys are only ever added, never renamed.
/// </summary>
public static class RunReport
{
    private static readonly JsonObject s_fields = new();

    public static void Set(string key, JsonNode? value) => s_fields[key] = value;

    public static void Set(string key, double value) => s_fields[key] = JsonValue.Create(Math.Round(value, 4));

    public static void Set(string key, long value) => s_fields[key] = JsonValue.Create(value);

    public static void Set(string key, string value) => s_fields[key] = JsonValue.Create(value);

    public static JsonNode? Get(string key) => s_fields[key];

    /// <summary>Raised before the figures are written, so owners of running figures can put in their final values.</summary>
    public static event Action? Collecting;

    public static void Clear() => s_fields.Clear();

    public static string ToJson()
    {
        Collecting?.Invoke();
        return s_fields.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }
}
