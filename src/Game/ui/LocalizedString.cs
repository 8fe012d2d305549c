/*
 * Wraps a text key in a struct that looks the text up each time Value is read, so a change of
 * language needs no change to the records holding it. System.Text.Json reads and writes it through
 * the converter named in the attribute, which turns the object form into a plain string on the
 * next write. A default struct has a null key, which the members allow for.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanternfall.Game.UI;

/// <summary>
/// A text key held by data records and components. In JSON content it is written as the plain key string (an
/// object with a "key" member is read too).
/// </summary>
[JsonConverter(typeof(LocalizedStringJsonConverter))]
public struct LocalizedString : IEquatable<LocalizedString>
{
    public string key;

    public LocalizedString(string key) => this.key = key;

    /// <summary>The text in the current language; empty when the key is unset or missing from the table.</summary>
    public readonly string Value => string.IsNullOrEmpty(key) ? "" : LocalizationSystem.GetLocalizedValue(key) ?? "";

    public readonly bool IsEmpty => string.IsNullOrEmpty(key);

    public static implicit operator LocalizedString(string key) => new(key);

    public readonly bool Equals(LocalizedString other) => string.Equals(key, other.key, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is LocalizedString other && Equals(other);

    /// <summary>
    /// The ordinal comparer throws on null, so an unset key hashes to 0.
    /// </summary>
    public override readonly int GetHashCode() => key is null ? 0 : StringComparer.Ordinal.GetHashCode(key);

    public static bool operator ==(LocalizedString a, LocalizedString b) => a.Equals(b);

    public static bool operator !=(LocalizedString a, LocalizedString b) => !a.Equals(b);

    public override readonly string ToString() => key ?? "";
}

public sealed class LocalizedStringJsonConverter : JsonConverter<LocalizedString>
{
    public override LocalizedString Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return new LocalizedString(reader.GetString() ?? "");
            case JsonTokenType.Null:
                return new LocalizedString("");
            case JsonTokenType.StartObject:
                string key = "";
                // Ends on the object's own EndObject, where a converter must leave the reader. If
                // "key" is repeated, the last string wins; without one the key stays empty.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    if (reader.TokenType != JsonTokenType.PropertyName) continue;
                    string? name = reader.GetString();
                    reader.Read();
                    // Skip passes over a nested object or array whole; otherwise its inner
                    // EndObject would end the loop early. On a plain value it does nothing.
                    if (name == "key" && reader.TokenType == JsonTokenType.String) key = reader.GetString() ?? "";
                    else reader.Skip();
                }
                return new LocalizedString(key);
            default:
                throw new JsonException($"A text key must be a string, not {reader.TokenType}");
        }
    }

    public override void Write(Utf8JsonWriter writer, LocalizedString value, JsonSerializerOptions options)
        => writer.WriteStringValue(value.key ?? "");
}
