using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Save;

/// <summary>
/// JSON of the profile and the cloud records: public fields by name, in declaration order, compact. Generated at
/// build time so the key order is fixed by the source, not by reflection. Absent keys keep the new-record values;
/// unknown keys are ignored; names match case-sensitively.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(GameSaveData))]
[JsonSerializable(typeof(SaveData))]
[JsonSerializable(typeof(CloudData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext
{
}

public static class SaveJson
{
    /// <summary>Generated metadata for the save records, reflection for anything else.</summary>
    [ProcessConstant("serializer settings, fixed before first use")]
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Nothing here is embedded in a web page: keep Base64's '+' and non-ASCII device names as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SaveJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Throws <see cref="JsonException"/> on malformed text; null for the JSON literal null.</summary>
    public static T? Parse<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
