using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core;

/// <summary>
/// Authored content (JSON data assets, the localization table) embedded in the game assembly under
/// "content/&lt;relative path&gt;". Data assets are plain classes with public fields, read with the field names as keys.
/// </summary>
public static class GameContent
{
    private const string Prefix = "content/";
    private static readonly Assembly s_assembly = typeof(GameContent).Assembly;
    // A reader that finds an asset being read (the start-up worker, say) waits for that read rather than doing it again.
    [ProcessConstant("the shipped content files, read once")]
    private static readonly ConcurrentDictionary<string, Lazy<object>> s_cache = new(StringComparer.Ordinal);

    [ProcessConstant("serializer settings, fixed before first use")]

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
        // Generated metadata for the edition's settings (read first, on the main thread), reflection for the rest.
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(EditionJsonContext.Default,
            new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    /// <summary>Every content path (without the "content/" prefix), e.g. "guns/RevolverData.json".</summary>
    public static IEnumerable<string> Paths()
    {
        foreach (var n in s_assembly.GetManifestResourceNames())
            if (n.StartsWith(Prefix, StringComparison.Ordinal)) yield return n[Prefix.Length..];
    }

    public static bool Exists(string path) => s_assembly.GetManifestResourceInfo(Prefix + path) is not null;

    public static string ReadText(string path)
    {
        using var s = s_assembly.GetManifestResourceStream(Prefix + path)
                      ?? throw new FileNotFoundException($"No content named '{path}'");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Reads a JSON asset once; later calls return the same object.</summary>
    public static T Load<T>(string path) where T : class
        => (T)s_cache.GetOrAdd(path, static p => new Lazy<object>(() => JsonSerializer.Deserialize<T>(ReadText(p), JsonOptions)
                                                   ?? throw new InvalidDataException($"Content '{p}' is empty"))).Value;

    /// <summary>A fresh copy of a JSON asset, for callers that change what they read.</summary>
    public static T LoadCopy<T>(string path) where T : class
        => JsonSerializer.Deserialize<T>(ReadText(path), JsonOptions) ?? throw new InvalidDataException($"Content '{path}' is empty");

    /// <summary>Every asset of a folder, by file name without extension, in name order.</summary>
    public static IReadOnlyList<(string Name, T Asset)> LoadFolder<T>(string folder) where T : class
    {
        var prefix = folder.TrimEnd('/') + "/";
        return Paths()
            .Where(p => p.StartsWith(prefix, StringComparison.Ordinal) && p.EndsWith(".json", StringComparison.Ordinal) && p.IndexOf('/', prefix.Length) < 0)
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(p => (Path.GetFileNameWithoutExtension(p), Load<T>(p)))
            .ToList();
    }
}
