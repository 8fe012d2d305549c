/*
 * Guards the shipped localization table against gaps and malformed rows. One group of tests reads
 * the raw CSV or the loaded dictionaries and checks row shape, completeness, placeholders and
 * untranslated copies. Another gathers the text keys used by code, content and declared constants,
 * largely through TextKeyScanner, and demands a text for each in every language; the scanner has
 * its own small samples here. Most checks collect their findings in a list and assert once at the
 * end, so a single run reports them together.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.UI;
using Language = Lanternfall.Game.UI.LocalizationSystem.Language;

namespace Lanternfall.Game.Tests.Localization;

/// <summary>The shipped table: well-formed, complete in all twelve languages, and covering every key in use.</summary>
public sealed partial class LocalizationTableTests : IDisposable
{
    /// <summary>
    /// Splits at a comma when the quotes after it pair up: the group consumes pairs and the
    /// lookahead rejects one left over. In "k","Hello, world","x" the comma inside the text has
    /// three quotes after it and stays, while the next has two and splits.
    /// </summary>
    private static readonly Regex s_splitter = new(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))");

    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });

    public LocalizationTableTests()
    {
        EngineLog.ToConsole = false;
        // Tests here read localizedEN and DictionaryFor directly, without a lookup that would load
        // the table first.
        LocalizationSystem.Init();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the raw text, because the dictionaries no longer show repeated keys, stray quotes or
    /// leading spaces.
    /// </summary>
    private static string ShippedTable()
    {
        var loader = new CSVLoader();
        loader.LoadCSV();
        return loader.csvFile!;
    }

    [Fact]
    public void Every_row_has_a_key_and_twelve_quoted_texts_on_bare_line_feeds()
    {
        string table = ShippedTable();
        // The loader splits at line feeds alone, so a carriage return would end up in the text of
        // the last column, fr.
        Assert.DoesNotContain('\r', table);
        string[] lines = table.Split('\n');
        // The exact order is pinned: the key and twelve language codes, which gives the 13 fields
        // demanded of every row.
        Assert.Equal("\"key\",\"en\",\"jp\",\"ch\",\"br\",\"tc\",\"ru\",\"sp\",\"gr\",\"pl\",\"it\",\"tr\",\"fr\"", lines[0]);
        var bad = new List<string>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // Row 0 is the header checked above. Messages use i + 1, the line number an editor shows.
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            string[] fields = s_splitter.Split(lines[i]);
            if (fields.Length != 13) bad.Add($"line {i + 1}: {fields.Length} fields");
            // Exactly two quotes, at the two ends, means that a text cannot contain a quote mark
            // itself. An empty pair passes here; the completeness test catches it.
            foreach (string f in fields)
                if (f.Length < 2 || f[0] != '"' || f[^1] != '"' || f.Count(c => c == '"') != 2) bad.Add($"line {i + 1}: field {f}");
            // Loading keeps the first row of a repeated key, so a later one would be lost without
            // notice.
            if (!keys.Add(fields[0])) bad.Add($"line {i + 1}: duplicate key {fields[0]}");
            // Index 1 is the first character after the opening quote of the English text. A length
            // above 2 makes sure that it is not the closing quote.
            if (fields.Length > 1 && fields[1].Length > 2 && char.IsWhiteSpace(fields[1][1])) bad.Add($"line {i + 1}: leading space is trimmed away");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void Every_key_has_a_text_in_every_language()
    {
        var missing = new List<string>();
        foreach (string key in LocalizationSystem.localizedEN.Keys)
            missing.AddRange(MissingLanguages(key).Select(l => $"{key} [{l}]"));
        Assert.True(missing.Count == 0, "Texts missing:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Placeholders_match_English_and_every_text_formats()
    {
        var faults = new List<string>();
        // Ten arguments, the numbers 1 to 10, serve placeholders {0} to {9}. A text with {10} or a
        // stray brace throws and is reported.
        var args = Enumerable.Range(0, 10).Select(i => (object)(i + 1)).ToArray();
        foreach (var (key, en) in LocalizationSystem.localizedEN)
        {
            var expected = Placeholders(en);
            for (int i = 0; i < LocalizationSystem.LanguageCount; i++)
            {
                string? text = LocalizationSystem.DictionaryFor((Language)i)!.GetValueOrDefault(key);
                // A missing text is left to the completeness test, so it is not reported twice.
                if (text is null) continue;
                // Sets are compared, so a translation may reorder or repeat placeholders but not
                // drop or add one.
                if (!Placeholders(text).SetEquals(expected)) faults.Add($"{key} [{LocalizationSystem.ColumnCodes[i]}]: placeholders differ from English");
                try { _ = string.Format(text, args); }
                catch (FormatException) { faults.Add($"{key} [{LocalizationSystem.ColumnCodes[i]}]: does not format"); }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Texts_in_other_scripts_are_translated_not_copied()
    {
        // Language names are shown in their own language everywhere; brand-like names may stay Latin in Russian.
        Language[] otherScripts = { Language.Japanese, Language.Chinese, Language.TChinese, Language.Russian };
        var copied = new List<string>();
        foreach (var (key, en) in LocalizationSystem.localizedEN)
        {
            // Texts without a letter, such as bare numbers or symbols, are rightly the same in
            // every language.
            if (key.StartsWith("Lang_", StringComparison.Ordinal) || !en.Any(char.IsLetter)) continue;
            foreach (var lang in otherScripts)
            {
                if (lang == Language.Russian && key is "Title_Game") continue;
                // The indexer throws when a language lacks the key, so an incomplete row fails
                // this test too.
                if (LocalizationSystem.DictionaryFor(lang)![key] == en) copied.Add($"{key} [{lang}]");
            }
        }
        Assert.True(copied.Count == 0, "Copied from English:\n" + string.Join("\n", copied));
    }

    [Fact]
    public void Every_key_used_in_code_or_content_has_all_twelve_texts()
    {
        // Four sources are joined: literals found by the scanner, declared constants, keys built
        // from content names, and stat labels. The last three cover keys that need not appear as a
        // literal where they are used.
        var uses = TextKeyScanner.ScanRepository();
        uses.AddRange(DeclaredKeys().Select(k => new TextKeyScanner.Use(k, "declared key constant")));
        uses.AddRange(LocalizationKeys.ContentKeys().Select(k => new TextKeyScanner.Use(k, "content naming")));
        // Walks the enum by number, so StatType must run without gaps from 0, with Count after the
        // last stat.
        for (var stat = (StatType)0; stat < StatType.Count; stat++) uses.Add(new TextKeyScanner.Use(StatLabels.Get(stat), $"stat label of {stat}"));
        // With no uses found, the check below would pass without testing anything, so a small
        // total counts as a failure.
        Assert.True(uses.Count > 300, $"only {uses.Count} key uses found: the scan is broken");

        var faults = new List<string>();
        // One literal can match several patterns: Loc.Get("Btn_Back") is found both as a call and
        // by its shape. Key and place together identify a use, so it is reported once.
        foreach (var use in uses.DistinctBy(u => (u.Key, u.Where)))
        {
            var langs = MissingLanguages(use.Key).ToList();
            if (langs.Count > 0) faults.Add($"{use.Key} ({use.Where}) lacks {string.Join(", ", langs)}");
        }
        Assert.True(faults.Count == 0, "Add these keys to src/Game/content/localization.csv in all twelve columns:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Content_keys_and_declared_keys_follow_the_naming_scheme()
    {
        // Tests against SchemeKey alone, so a content key in the lower-case _name, _desc or _label
        // form is rejected here although the scanner recognises it.
        var off = LocalizationKeys.ContentKeys().Where(k => !TextKeyScanner.SchemeKey().IsMatch(k)).ToList();
        Assert.Empty(off);
    }

    [Fact]
    public void Code_points_cover_each_script_the_languages_need()
    {
        int[] all = LocalizationSystem.GetCodepoints();
        // The list must be in ascending order and free of duplicates.
        Assert.Equal(all.OrderBy(c => c).Distinct(), all);
        Assert.Contains((int)'灯', all);
        Assert.Contains((int)'Ж', all);
        Assert.Contains((int)'ğ', all);
        int[] russian = LocalizationSystem.GetCodepoints(Language.Russian);
        Assert.Contains((int)'Ж', russian);
        Assert.DoesNotContain((int)'灯', russian);
        // Every language shows the language menu, whose names are written in their own scripts.
        int[] english = LocalizationSystem.GetCodepoints(Language.English);
        Assert.Contains((int)'简', english);
        Assert.Contains((int)'ç', english);
        Assert.DoesNotContain((int)'灯', english);
    }

    /// <summary>
    /// A filled array lists keys that must be found, and others may turn up as well; an empty one
    /// means that nothing may be found. "Name_Hero_" is no key because it ends in an underscore,
    /// and $"Title_{x}" is skipped as an interpolated string.
    /// </summary>
    public static TheoryData<string, string[]> ScannerCases => new()
    {
        { "var t = Loc.Get(\"any.key\");", new[] { "any.key" } },
        { "x = LocalizationSystem.GetLocalizedValue(\"menu_confirm\") + Loc.Format(\"Tips_Have\", n);", new[] { "menu_confirm", "Tips_Have" } },
        { "public LocalizedString bgmLabel = \"Option_MusicVolume\";", new[] { "Option_MusicVolume" } },
        { "gun.nameStringID = \"weird key\";", new[] { "weird key" } },
        { "Show(tip, ok, null, \"Btn_Missing\", \"Menu_Cancel\");", new[] { "Btn_Missing" } },
        { "const string K = \"damage_up_name\";", new[] { "damage_up_name" } },
        { "Settings.GetInt(\"OptionSet_MonsterOutline\") + \"Skin_OnUse_+\" + \"Name_Hero_\" + a;", Array.Empty<string>() },
        { "// Loc.Get(\"Btn_Commented\")", Array.Empty<string>() },
        { "Log($\"Title_{x}\");", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(ScannerCases))]
    public void The_scanner_finds_keys_in_the_shapes_code_uses(string source, string[] mustFind)
    {
        var found = TextKeyScanner.ScanSource(source, "sample.cs").Select(u => u.Key).ToHashSet();
        foreach (string key in mustFind) Assert.Contains(key, found);
        if (mustFind.Length == 0) Assert.Empty(found);
    }

    [Fact]
    public void The_scanner_finds_keys_in_content_json()
    {
        // Shows both ways in: "free form" and "x.desc" count because of their property names,
        // Btn_Play because of its shape. LastGun and RevolverData have neither, so the exact set
        // below leaves them out.
        const string json = """
            { "guns": [ { "name": "RevolverData", "nameStringID": "Name_Gun_RevolverData", "descriptionStringID": { "key": "x.desc" } } ],
              "menu": { "titleKey": "free form", "settingsKey": "LastGun", "caption": "Btn_Play" } }
            """;
        var found = TextKeyScanner.ScanJson(json, "sample.json").Select(u => u.Key).ToHashSet();
        Assert.Equal(new HashSet<string> { "Name_Gun_RevolverData", "x.desc", "free form", "Btn_Play" }, found);
    }

    private static IEnumerable<string> DeclaredKeys()
    {
        // The attribute marks the types whose constants are text keys, so a new holder is picked
        // up once it carries it.
        var holders = typeof(LocalizationSystem).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<LocalizationKeyConstantsAttribute>() is not null);
        // IsLiteral selects const fields; a static readonly string in a marked type is passed
        // over.
        foreach (var type in holders)
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (field.IsLiteral && field.FieldType == typeof(string)) yield return (string)field.GetRawConstantValue()!;
    }

    /// <summary>
    /// Yields the column code of every language whose text is absent, empty or just whitespace, so
    /// a blank cell counts as missing. Both completeness checks rest on this rule.
    /// </summary>
    private static IEnumerable<string> MissingLanguages(string key)
    {
        for (int i = 0; i < LocalizationSystem.LanguageCount; i++)
        {
            var text = LocalizationSystem.DictionaryFor((Language)i)!.GetValueOrDefault(key);
            if (string.IsNullOrWhiteSpace(text)) yield return LocalizationSystem.ColumnCodes[i];
        }
    }

    /// <summary>
    /// Captures the argument number and ignores alignment and format, so {0}, {0,5} and {0:P0} all
    /// count as placeholder 0.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[:,][^}]*)?\}")]
    private static partial Regex PlaceholderRegex();

    private static HashSet<string> Placeholders(string text) => PlaceholderRegex().Matches(text).Select(m => m.Groups[1].Value).ToHashSet();
}
