using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI;

/// <summary>
/// Every player-visible text by key in the current language. The shipped table is parsed once per process, on the
/// first lookup, and each host takes its twelve dictionaries from it; switching language is a field write.
/// </summary>
public static class LocalizationSystem
{
    public enum Language
    {
        English = 0,
        Japanese = 1,
        Chinese = 2,
        BrazilPortuguese = 3,
        TChinese = 4,
        Russian = 5,
        Spanish = 6,
        German = 7,
        Polish = 8,
        Italian = 9,
        Turkish = 10,
        French = 11,
    }

    public const int LanguageCount = 12;

    /// <summary>The table's header code of each language, indexed by <see cref="Language"/>.</summary>
    public static readonly IReadOnlyList<string> ColumnCodes = new[] { "en", "jp", "ch", "br", "tc", "ru", "sp", "gr", "pl", "it", "tr", "fr" };

    /// <summary>The current language; simplified Chinese until the start-up choice (<see cref="LanguageSetter"/>) runs.</summary>
    public static Language language { get => s_state.Value.Language; set => s_state.Value.Language = value; }

    // This host's language and tables (one per language; the shipped ones are shared, read-only, by every host), in
    // one slot so that a lookup reads the host once.
    private sealed class State
    {
        public Language Language = Language.Chinese;
        public readonly Dictionary<string, string>[] Tables = EmptyTables();
        public bool IsInit;
        public CSVLoader? Loader;
    }

    private static readonly HostLocal<State> s_state = new(() => new State());

    [ProcessConstant("the shipped tables, parsed once and never written afterwards")]
    private static Dictionary<string, string>[]? s_shipped;

    private static readonly object s_shippedLock = new();

    public static Dictionary<string, string> localizedEN { get => s_state.Value.Tables[0]; set => s_state.Value.Tables[0] = value; }
    public static Dictionary<string, string> localizedJP { get => s_state.Value.Tables[1]; set => s_state.Value.Tables[1] = value; }
    public static Dictionary<string, string> localizedCH { get => s_state.Value.Tables[2]; set => s_state.Value.Tables[2] = value; }
    public static Dictionary<string, string> localizedBR { get => s_state.Value.Tables[3]; set => s_state.Value.Tables[3] = value; }
    public static Dictionary<string, string> localizedTC { get => s_state.Value.Tables[4]; set => s_state.Value.Tables[4] = value; }
    public static Dictionary<string, string> localizedRU { get => s_state.Value.Tables[5]; set => s_state.Value.Tables[5] = value; }
    public static Dictionary<string, string> localizedSP { get => s_state.Value.Tables[6]; set => s_state.Value.Tables[6] = value; }
    public static Dictionary<string, string> localizedGR { get => s_state.Value.Tables[7]; set => s_state.Value.Tables[7] = value; }
    public static Dictionary<string, string> localizedPL { get => s_state.Value.Tables[8]; set => s_state.Value.Tables[8] = value; }
    public static Dictionary<string, string> localizedIT { get => s_state.Value.Tables[9]; set => s_state.Value.Tables[9] = value; }
    public static Dictionary<string, string> localizedTR { get => s_state.Value.Tables[10]; set => s_state.Value.Tables[10] = value; }
    public static Dictionary<string, string> localizedFR { get => s_state.Value.Tables[11]; set => s_state.Value.Tables[11] = value; }

    public static bool isInit { get => s_state.Value.IsInit; set => s_state.Value.IsInit = value; }

    public static CSVLoader? csvLoader { get => s_state.Value.Loader; set => s_state.Value.Loader = value; }

    private static Dictionary<string, string>[] EmptyTables()
    {
        var tables = new Dictionary<string, string>[LanguageCount];
        for (int i = 0; i < LanguageCount; i++) tables[i] = new Dictionary<string, string>(StringComparer.Ordinal);
        return tables;
    }

    /// <summary>Reads the shipped tables (once per process) and makes them this host's.</summary>
    public static void Init()
    {
        lock (s_shippedLock)
        {
            if (s_shipped is null)
            {
                var loader = new CSVLoader();
                loader.LoadCSV();
                s_shipped = loader.GetDictionaries(ColumnCodes);
            }
        }
        csvLoader = null;
        for (int i = 0; i < LanguageCount; i++) SetDictionary(i, s_shipped[i]);
        isInit = true;
    }

    /// <summary>Uses <paramref name="csvText"/> instead of the shipped table (tests, tools).</summary>
    public static void InitFromText(string csvText)
    {
        csvLoader = new CSVLoader { csvFile = csvText };
        UpdateDictionaries();
        isInit = true;
    }

    /// <summary>Forgets the parsed table; the next lookup loads the shipped one again (tests).</summary>
    public static void Reset()
    {
        csvLoader = null;
        isInit = false;
        for (int i = 0; i < LanguageCount; i++) SetDictionary(i, new Dictionary<string, string>(StringComparer.Ordinal));
    }

    public static void UpdateDictionaries()
    {
        if (csvLoader is null) return;
        var tables = csvLoader.GetDictionaries(ColumnCodes);
        for (int i = 0; i < LanguageCount; i++) SetDictionary(i, tables[i]);
    }

    /// <summary>The text of <paramref name="key"/> in the current language: null when the table lacks it, the key
    /// itself when <see cref="language"/> is outside the twelve languages.</summary>
    public static string? GetLocalizedValue(string key)
    {
        var s = s_state.Value;
        if (!s.IsInit) Init();
        if ((uint)s.Language >= LanguageCount) return key;
        var dictionary = s.Tables[(int)s.Language];
        return dictionary.TryGetValue(key, out var value) ? value : null;
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="lang"/>, without changing the current language.</summary>
    public static string? GetLocalizedValue(string key, Language lang)
    {
        if (!isInit) Init();
        var dictionary = DictionaryFor(lang);
        if (dictionary is null) return key;
        return dictionary.TryGetValue(key, out var value) ? value : null;
    }

    public static Dictionary<string, string> GetDictionaryForEditor()
    {
        if (!isInit) Init();
        return localizedEN;
    }

    /// <summary>
    /// Every character the texts of <paramref name="lang"/> use (all twelve languages when null), as sorted
    /// Unicode code points: what a font atlas must hold so that no text shows a missing glyph.
    /// </summary>
    public static int[] GetCodepoints(Language? lang = null)
    {
        if (!isInit) Init();
        var set = new SortedSet<int>();
        for (int i = 0; i < LanguageCount; i++)
        {
            if (lang is { } only && (int)only != i) continue;
            foreach (string text in DictionaryFor((Language)i)!.Values)
            {
                foreach (var rune in text.EnumerateRunes()) set.Add(rune.Value);
            }
        }
        return set.ToArray();
    }

    /// <summary>The dictionary of <paramref name="lang"/>, or null outside the twelve languages.</summary>
    public static Dictionary<string, string>? DictionaryFor(Language lang)
        => (uint)lang < LanguageCount ? s_state.Value.Tables[(int)lang] : null;

    private static void SetDictionary(int index, Dictionary<string, string> d) => s_state.Value.Tables[index] = d;
}
