using System.Text.RegularExpressions;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI;

/// <summary>
/// Reads the comma-separated text table: one row per key, one column per language, the header row naming each
/// column by its language code. Rows are split at line feeds only, so a carriage return stays at the end of the
/// last field of its row (the shipped table is kept with bare line feeds for that reason).
/// </summary>
public sealed partial class CSVLoader
{
    /// <summary>The embedded resource the game ships the table as.</summary>
    public const string ResourceName = "content/" + TablePath;

    /// <summary>The table's path among the game's content.</summary>
    public const string TablePath = "localization.csv";

    public string? csvFile;
    public char lineSeperator = '\n';
    public char surround = '"';
    public string[] fieldSeperator = { "\",\"" };

    [GeneratedRegex(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))")]
    private static partial Regex CsvParser();

    /// <summary>Loads the shipped table; an absent resource leaves an empty table (every lookup then misses).</summary>
    public void LoadCSV()
    {
        if (!GameContent.Exists(TablePath))
        {
            Lanternfall.Engine.EngineLog.Error($"Localization table '{ResourceName}' is missing from the game assembly");
            csvFile = "";
            return;
        }
        csvFile = GameContent.ReadText(TablePath);
        // Each subsystem's texts may live in a table of its own under "localization/", with the same header; their rows
        // follow the main table's, so a key of the main table wins over a later duplicate.
        var extra = new System.Text.StringBuilder(csvFile.TrimEnd('\n'));
        foreach (var path in GameContent.Paths().Where(p => p.StartsWith(ExtraTablesFolder, StringComparison.Ordinal) && p.EndsWith(".csv", StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal))
        {
            string text = GameContent.ReadText(path);
            int headerEnd = text.IndexOf(lineSeperator);
            if (headerEnd < 0) continue;
            extra.Append(lineSeperator).Append(text.AsSpan(headerEnd + 1).TrimEnd('\n'));
        }
        csvFile = extra.ToString();
    }

    /// <summary>Folder of the further tables, one per subsystem, read after the main one.</summary>
    public const string ExtraTablesFolder = "localization/";

    /// <summary>Keys and texts of the first header column containing <paramref name="attributeID"/>.</summary>
    public Dictionary<string, string> GetDictionaryValues(string attributeID)
    {
        var dictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(csvFile)) return dictionary;

        string[] lines = csvFile.Split(lineSeperator);
        int attributeIndex = ColumnIndex(lines[0], attributeID);
        if (attributeIndex < 0)
        {
            // A table without the column has nothing to offer that language: every lookup misses.
            Lanternfall.Engine.EngineLog.Error($"Localization table has no column for '{attributeID}'");
            return dictionary;
        }

        var parser = CsvParser();
        char[] startTrim = { ' ', surround };
        for (int i = 1; i < lines.Length; i++)
        {
            string[] fields = parser.Split(lines[i]);
            for (int f = 0; f < fields.Length; f++)
                fields[f] = fields[f].TrimStart(startTrim).TrimEnd(surround);
            if (fields.Length <= attributeIndex) continue;
            string key = fields[0];
            if (dictionary.ContainsKey(key)) continue;
            dictionary.Add(key, fields[attributeIndex]);
        }
        return dictionary;
    }

    private int ColumnIndex(string headerLine, string attributeID)
    {
        string[] headers = headerLine.Split(fieldSeperator, StringSplitOptions.None);
        for (int i = 0; i < headers.Length; i++)
            if (headers[i].Contains(attributeID, StringComparison.Ordinal)) return i;
        return -1;
    }
}
