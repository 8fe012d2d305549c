using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lanternfall.Game.Tests.Localization;

/// <summary>
/// Finds the text keys that code and content use, so the table test can demand a text for each in every language.
/// A key is found when it is:
/// - a string literal given to Loc.Get / Loc.Format / LocalizationSystem.GetLocalizedValue / LocalizedString(...),
///   or assigned to a LocalizedString field or to a member named ...StringID;
/// - any string literal shaped like a key of the naming scheme (Btn_, Title_, Tips_, Label_, Option_, Lang_, Name_,
///   Desc_ followed by a name), or a lower-case key ending in _name, _desc or _label;
/// - in content JSON: the value of a property named ...StringID, ...TextKey, ...LabelKey, ...LocKey, nameKey,
///   descKey, descriptionKey, titleKey, tipKey (or such an object's "key"), and any string value shaped like a key.
/// </summary>
internal static partial class TextKeyScanner
{
    public readonly record struct Use(string Key, string Where);

    [GeneratedRegex(@"^(?:Btn|Title|Tips|Label|Option|Lang|Name|Desc)_[A-Za-z0-9_]*[A-Za-z0-9]$")]
    public static partial Regex SchemeKey();

    [GeneratedRegex(@"^[a-z][a-z0-9]*(?:_[a-z0-9]+)*_(?:name|desc|label)$")]
    private static partial Regex LowerKey();

    [GeneratedRegex(@"(?:\bLoc\.Get|\bLoc\.Format|\bGetLocalizedValue|\bLocalizedString)\s*\(\s*""([^""\\\r\n]+)""")]
    private static partial Regex CallKey();

    [GeneratedRegex(@"(?:\bLocalizedString\s+\w+|\w*StringID)\s*=\s*""([^""\\\r\n]+)""")]
    private static partial Regex AssignedKey();

    [GeneratedRegex(@"(?<![$@\w])""([^""\\\r\n{}]*)""")]
    private static partial Regex PlainLiteral();

    private static readonly string[] s_keyProperties =
        { "StringID", "StringId", "TextKey", "LabelKey", "LocKey", "TxtKey", "NameKey", "DescKey", "DescriptionKey", "TitleKey", "TipKey", "TipsKey" };

    public static IEnumerable<Use> ScanSource(string text, string file)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            string trimmed = line.TrimStart();
            if (trimmed.StartsWith("//", StringComparison.Ordinal) || trimmed.StartsWith("///", StringComparison.Ordinal)) continue;
            string where = $"{file}:{i + 1}";
            foreach (Match m in CallKey().Matches(line)) yield return new Use(m.Groups[1].Value, where);
            foreach (Match m in AssignedKey().Matches(line)) yield return new Use(m.Groups[1].Value, where);
            foreach (Match m in PlainLiteral().Matches(line))
            {
                string literal = m.Groups[1].Value;
                if (IsKeyShaped(literal)) yield return new Use(literal, where);
            }
        }
    }

    public static IEnumerable<Use> ScanJson(string json, string file)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var found = new List<Use>();
        Walk(doc.RootElement, null, file, found);
        return found;
    }

    public static bool IsKeyShaped(string literal) => SchemeKey().IsMatch(literal) || LowerKey().IsMatch(literal);

    private static void Walk(JsonElement element, string? property, string file, List<Use> found)
    {
        bool keyProperty = property is not null && s_keyProperties.Any(p => property.EndsWith(p, StringComparison.OrdinalIgnoreCase));
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    if (keyProperty && p.Name == "key" && p.Value.ValueKind == JsonValueKind.String)
                        AddIfAny(p.Value.GetString(), $"{file} ({property}.key)", found);
                    else Walk(p.Value, p.Name, file, found);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Walk(item, property, file, found);
                break;
            case JsonValueKind.String:
                string value = element.GetString() ?? "";
                if (keyProperty) AddIfAny(value, $"{file} ({property})", found);
                else if (IsKeyShaped(value)) found.Add(new Use(value, $"{file} ({property})"));
                break;
        }
    }

    private static void AddIfAny(string? key, string where, List<Use> found)
    {
        if (!string.IsNullOrEmpty(key)) found.Add(new Use(key, where));
    }

    /// <summary>The repository root, found from the test's folder upwards.</summary>
    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lanternfall.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every key use in the game's and the executable's code and in the game's content.</summary>
    public static List<Use> ScanRepository()
    {
        string root = RepoRoot();
        var uses = new List<Use>();
        foreach (string folder in new[] { Path.Combine(root, "src", "Game"), Path.Combine(root, "src", "Lanternfall") })
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                if (IsBuildOutput(file)) continue;
                uses.AddRange(ScanSource(File.ReadAllText(file), Path.GetRelativePath(root, file)));
            }
        }
        string content = Path.Combine(root, "src", "Game", "content");
        if (Directory.Exists(content))
        {
            foreach (string file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories))
                uses.AddRange(ScanJson(File.ReadAllText(file), Path.GetRelativePath(root, file)));
        }
        return uses;
    }

    private static bool IsBuildOutput(string path)
    {
        string sep = Path.DirectorySeparatorChar.ToString();
        return path.Contains(sep + "obj" + sep, StringComparison.Ordinal) || path.Contains(sep + "bin" + sep, StringComparison.Ordinal);
    }
}
