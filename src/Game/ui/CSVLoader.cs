using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI;

/// <summary>
/// Reads the comma-separated text table: one row per key, one column per language, the header row naming each
/// column by its language code. Rows are split at line feeds only, so a carriage return stays at the end of the
/// last field of its row (the shipped table is kept with bare line feeds for that reason).
/// </summary>
public sealed class CSVLoader
{
    /// <summary>The embedded resource the game ships the table as.</summary>
    public const string ResourceName = "content/" + TablePath;

    /// <summary>The table's path among the game's content.</summary>
    public const string TablePath = "localization.csv";

    public string? csvFile;
    public char lineSeperator = '\n';
    public char surround = '"';
    public string[] fieldSeperator = { "\",\"" };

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
    public Dictionary<string, string> GetDictionaryValues(string attributeID) => GetDictionaries(new[] { attributeID })[0];

    /// <summary>The dictionaries of several columns (as <see cref="GetDictionaryValues"/> gives each), read in one
    /// pass over the table.</summary>
    public Dictionary<string, string>[] GetDictionaries(IReadOnlyList<string> attributeIDs)
    {
        var dictionaries = new Dictionary<string, string>[attributeIDs.Count];
        for (int c = 0; c < dictionaries.Length; c++) dictionaries[c] = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(csvFile)) return dictionaries;

        string[] lines = csvFile.Split(lineSeperator);
        var columns = new int[attributeIDs.Count];
        bool any = false;
        for (int c = 0; c < columns.Length; c++)
        {
            columns[c] = ColumnIndex(lines[0], attributeIDs[c]);
            // A table without the column has nothing to offer that language: every lookup misses.
            if (columns[c] < 0) Lanternfall.Engine.EngineLog.Error($"Localization table has no column for '{attributeIDs[c]}'");
            else any = true;
        }
        if (!any) return dictionaries;

        char[] startTrim = { ' ', surround };
        var fields = new List<string>();
        for (int i = 1; i < lines.Length; i++)
        {
            SplitFields(lines[i], fields);
            string key = Clean(fields[0], startTrim);
            for (int c = 0; c < columns.Length; c++)
            {
                int column = columns[c];
                if (column < 0 || fields.Count <= column || dictionaries[c].ContainsKey(key)) continue;
                dictionaries[c].Add(key, Clean(fields[column], startTrim));
            }
        }
        return dictionaries;
    }

    private string Clean(string field, char[] startTrim) => field.TrimStart(startTrim).TrimEnd(surround);

    /// <summary>
    /// Splits a row at the commas outside quotes, counted the simple way: a comma splits when an even number of
    /// quote marks follows it on the row (so a row with unbalanced quotes splits where that count says, not where a
    /// field would end). One pass; <paramref name="fields"/> is cleared first.
    /// </summary>
    public static void SplitFields(string line, List<string> fields)
    {
        fields.Clear();
        int quotesAfter = 0;
        foreach (char ch in line)
            if (ch == '"') quotesAfter++;
        int start = 0;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (ch == '"') quotesAfter--;
            else if (ch == ',' && (quotesAfter & 1) == 0)
            {
                fields.Add(line.Substring(start, i - start));
                start = i + 1;
            }
        }
        fields.Add(line.Substring(start));
    }

    private int ColumnIndex(string headerLine, string attributeID)
    {
        string[] headers = headerLine.Split(fieldSeperator, StringSplitOptions.None);
        for (int i = 0; i < headers.Length; i++)
            if (headers[i].Contains(attributeID, StringComparison.Ordinal)) return i;
        return -1;
    }
}
