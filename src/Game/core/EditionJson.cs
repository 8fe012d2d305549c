using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanternfall.Game.Core;

/// <summary>
/// Serializer metadata generated at build time for the edition's settings, which the launcher and the loading scene
/// read first thing: the reflection path costs tens of milliseconds for a type's first read, on the main thread.
/// The same rules as <see cref="GameContent.JsonOptions"/> (public fields, comments, trailing commas, enums as names).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(Services.VersionStyle))]
[JsonSerializable(typeof(Services.SDKStyle))]
[JsonSerializable(typeof(Services.ChangelogAsset))]
internal sealed partial class EditionJsonContext : JsonSerializerContext
{
}
