/*
 * Checks how the localization CSV is cut into fields, read into one dictionary per language column
 * and looked up through LocalizationSystem, Loc and LocalizedString. The parsing cases hand a
 * small table straight to csvFile, while the splitter cases compare SplitFields with a regular
 * expression that states the same rule. The lookup cases pass a table to InitFromText, or let the
 * shipped one load by itself, and then set the current language. Table and language are static
 * state, so a test sets what it depends on before it reads.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.UI;
using Language = Lanternfall.Game.UI.LocalizationSystem.Language;

namespace Lanternfall.Game.Tests.Localization;

public sealed class CsvLoaderTests : IDisposable
{
    /// <summary>
    /// Key column first, then two languages. Asking for any other column code against this header
    /// is the missing-column case.
    /// </summary>
    private const string Header = "\"key\",\"en\",\"jp\"";

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case runs with its own
    /// host, made before the constructor body.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public CsvLoaderTests() => EngineLog.ToConsole = false;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null expectation means the dictionary has no such key: the key is unknown or differs in
    /// case, the row ends before the column, or the header lacks the column. A header cell may hold
    /// more than the code, as "Japanese (jp)" does for jp. When a key is repeated, the first row
    /// wins.
    /// </summary>
    public static TheoryData<string, string, string, string?> Cases => new()
    {
        // table text, column code, key, expected text
        { Header + "\n\"greet\",\"Hello\",\"こんにちは\"", "en", "greet", "Hello" },
        { Header + "\n\"greet\",\"Hello\",\"こんにちは\"", "jp", "greet", "こんにちは" },
        { Header + "\n\"k\",\"Hello, world\",\"x\"", "en", "k", "Hello, world" },
        { Header + "\n\"k\",\"one\",two,three", "jp", "k", "two" },
        { Header + "\n\"k\",\"first\",\"a\"\n\"k\",\"second\",\"b\"", "en", "k", "first" },
        { Header + "\n\"k\",\"first\",\"a\"\n\"k\",\"second\",\"b\"", "jp", "k", "a" },
        // Rows split at line feeds only: the carriage return stays, so the last column keeps its closing quote too.
        { Header + "\r\n\"k\",\"A\",\"B\"\r\n", "en", "k", "A" },
        { Header + "\r\n\"k\",\"A\",\"B\"\r\n", "jp", "k", "B\"\r" },
        { Header + "\n\n\"k\",\"A\",\"B\"\n\n", "jp", "k", "B" },
        { Header + "\n\"k\", \"  padded\",\"B\"", "en", "k", "padded" },
        { Header + "\n\"k\",\"tail  \",\"B\"", "en", "k", "tail  " },
        { Header + "\n\"k\",\"A\",\"B\"", "en", "K", null },
        { Header + "\n\"k\",\"A\",\"B\"", "en", "absent", null },
        { Header + "\n\"short\",\"only English\"", "jp", "short", null },
        { "\"key\",\"English (en)\",\"Japanese (jp)\"\n\"k\",\"A\",\"B\"", "jp", "k", "B" },
        { Header + "\n\"k\",\"A\",\"B\"", "ru", "k", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Column_texts_follow_the_parsing_rules(string table, string code, string key, string? expected)
    {
        // Setting csvFile directly stands in for LoadCSV, so the shipped table plays no part here.
        var loader = new CSVLoader { csvFile = table };
        var dictionary = loader.GetDictionaryValues(code);
        Assert.Equal(expected, dictionary.GetValueOrDefault(key));
    }

    // The rule the row splitter keeps: a comma splits when an even number of quote marks follows it on the row.
    private static readonly System.Text.RegularExpressions.Regex s_reference = new(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))");

    /// <summary>
    /// Unbalanced quotes are included on purpose. In a,"b,c the first comma has one quote after it
    /// and stays, the second has none and splits, which gives a,"b and c.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(",")]
    [InlineData(",,")]
    [InlineData("\"a\",\"b\"")]
    [InlineData("\"a,b\",\"c\"")]
    [InlineData("\"a\"\"b\",c,\"d,e\"")]
    [InlineData("a,\"b,c")]
    [InlineData("\"a,b,\"c\",d")]
    [InlineData("\",\",\",\",\"")]
    [InlineData("\"k\", \"x\" ,\"y\"\r")]
    [InlineData("plain,text,,end,")]
    public void Rows_split_at_the_commas_followed_by_an_even_number_of_quotes(string row)
    {
        var fields = new List<string>();
        CSVLoader.SplitFields(row, fields);
        Assert.Equal(s_reference.Split(row), fields);
    }

    [Fact]
    public void Every_shipped_row_splits_as_the_rule_says_and_all_columns_read_in_one_pass_match_one_at_a_time()
    {
        var loader = new CSVLoader();
        loader.LoadCSV();
        // One list serves every row, so the comparison below also requires SplitFields to drop the
        // fields of the row before.
        var fields = new List<string>();
        foreach (var row in loader.csvFile!.Split('\n'))
        {
            CSVLoader.SplitFields(row, fields);
            Assert.Equal(s_reference.Split(row), fields);
        }
        // The result is matched by position: entry i must equal the dictionary read for
        // ColumnCodes[i] alone.
        var all = loader.GetDictionaries(LocalizationSystem.ColumnCodes);
        for (int i = 0; i < LocalizationSystem.LanguageCount; i++)
            Assert.Equal(loader.GetDictionaryValues(LocalizationSystem.ColumnCodes[i]), all[i]);
    }

    [Fact]
    public void Empty_lines_add_nothing_unless_the_column_is_the_first()
    {
        // After the header come one row and two empty lines. An empty line splits into a single
        // empty field, so it has nothing at index 1, where "en" stands in the first table.
        string table = "\n\"k\",\"A\",\"B\"\n\n";
        Assert.Single(new CSVLoader { csvFile = "\"key\",\"en\",\"jp\"" + table }.GetDictionaryValues("en"));

        // Here "en" is at index 0, which is the key field as well. The row gives k to k, and the
        // two empty lines share one empty key, hence two entries.
        var first = new CSVLoader { csvFile = "\"en\",\"jp\"" + table }.GetDictionaryValues("en");
        Assert.Equal(2, first.Count);
        Assert.Equal("", first[""]);
        Assert.Equal("k", first["k"]);
    }

    [Fact]
    public void A_missing_column_gives_an_empty_dictionary_and_an_error()
    {
        var errors = new List<string>();
        // A named local function lets the same handler be removed again in the finally block.
        void OnMessage(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
        EngineLog.Message += OnMessage;
        try
        {
            Assert.Empty(new CSVLoader { csvFile = Header + "\n\"k\",\"A\",\"B\"" }.GetDictionaryValues("fr"));
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting messages from
            // later tests.
            EngineLog.Message -= OnMessage;
        }
        Assert.Contains(errors, e => e.Contains("'fr'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three outcomes are told apart. A text that exists is returned; a valid language without the
    /// text gives null, which Loc.Get turns into an empty string; a value outside the languages,
    /// such as 12 or -1, gives back the key itself.
    /// </summary>
    [Theory]
    [InlineData(Language.English, "k", "A")]
    [InlineData(Language.Japanese, "k", "B")]
    [InlineData(Language.English, "absent", null)]
    [InlineData(Language.French, "absent", null)]
    [InlineData((Language)12, "k", "k")]
    [InlineData((Language)(-1), "absent", "absent")]
    public void Lookup_reads_the_current_language(Language language, string key, string? expected)
    {
        LocalizationSystem.InitFromText(Header + "\n\"k\",\"A\",\"B\"");
        LocalizationSystem.language = language;
        Assert.Equal(expected, LocalizationSystem.GetLocalizedValue(key));
        Assert.Equal(expected ?? "", Loc.Get(key));
    }

    [Fact]
    public void The_shipped_table_loads_on_first_lookup_with_every_column()
    {
        // No Init call comes first: the lookup on the next line has to load the table itself.
        LocalizationSystem.language = Language.Russian;
        Assert.Equal("Отмена", LocalizationSystem.GetLocalizedValue("Menu_Cancel"));
        Assert.True(LocalizationSystem.isInit);
        for (int i = 0; i < LocalizationSystem.LanguageCount; i++)
            Assert.True(LocalizationSystem.DictionaryFor((Language)i)!.Count > 100, $"column {LocalizationSystem.ColumnCodes[i]}");
        // Same instance, not just equal content: the editor accessor hands out the live English
        // dictionary.
        Assert.Same(LocalizationSystem.localizedEN, LocalizationSystem.GetDictionaryForEditor());
    }

    [Fact]
    public void Formatting_uses_the_language_and_survives_a_text_that_does_not_fit()
    {
        EngineLog.ToConsole = false;
        // The "bad" text asks for argument 1, while the call below supplies argument 0 alone.
        // string.Format throws on that, so the raw text must come back instead.
        LocalizationSystem.InitFromText("\"key\",\"en\",\"fr\"\n\"pct\",\"{0:P0}\",\"{0:P0}\"\n\"bad\",\"{1}\",\"{1}\"");
        LocalizationSystem.language = Language.English;
        Assert.Equal("75%", Loc.Format("pct", 0.75));
        LocalizationSystem.language = Language.French;
        string french = Loc.Format("pct", 0.75);
        // French puts a space character before the percent sign, and which one depends on the
        // culture data, so the pattern accepts any whitespace.
        Assert.Matches(@"^75\s%$", french);
        Assert.Equal("{1}", Loc.Format("bad", 1));
    }

    [Fact]
    public void LocalizedString_reads_as_its_text_and_json_keeps_the_plain_key()
    {
        LocalizationSystem.InitFromText(Header + "\n\"k\",\"A\",\"B\"");
        LocalizationSystem.language = Language.Japanese;
        LocalizedString s = "k";
        Assert.Equal("B", s.Value);
        Assert.Equal("", new LocalizedString("absent").Value);
        // A default struct has had no key assigned, yet reading its value must still give an empty
        // string.
        Assert.Equal("", default(LocalizedString).Value);

        // System.Text.Json skips fields by default, and nameStringID is a field, so without
        // IncludeFields the output would be an empty object.
        var json = System.Text.Json.JsonSerializer.Serialize(new Holder { nameStringID = "k" }, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        Assert.Equal("{\"nameStringID\":\"k\"}", json);
        var opts = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        // Reading accepts both an object with a "key" member and the plain string that writing
        // produces.
        Assert.Equal("k", System.Text.Json.JsonSerializer.Deserialize<Holder>("{\"nameStringID\":{\"key\":\"k\"}}", opts)!.nameStringID.key);
        Assert.Equal("k", System.Text.Json.JsonSerializer.Deserialize<Holder>(json, opts)!.nameStringID.key);
    }

    private sealed class Holder
    {
        public LocalizedString nameStringID;
    }
}
