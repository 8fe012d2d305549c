/*
 * Checks how the game picks, stores and switches its language. At start-up a command-line option
 * comes first, then a valid stored setting, then the system locale, with English when nothing
 * fits; the result goes to LocalizationSystem.language and to Settings. Later changes go through
 * LanguageSetter.SetLanguage or the menu buttons, which announce ChangedEvent so that
 * TextLocalizerUI components refill their texts. The locale source, settings and current language
 * are static, so the tests set them before calling the start-up methods.
 */
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.UI;
using Lanternfall.Game.UI;
using Language = Lanternfall.Game.UI.LocalizationSystem.Language;

namespace Lanternfall.Game.Tests.Localization;

public sealed class LanguageSetterTests : IDisposable
{
    /// <summary>
    /// A new folder name for every case keeps one test's settings file out of another's sight.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanternfall-lang-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(), Seed = 1 });
    /// <summary>
    /// Senders of ChangedEvent in the order received, so both the number of announcements and their
    /// origin can be checked.
    /// </summary>
    private readonly List<object?> _changes = new();

    public LanguageSetterTests()
    {
        EngineLog.ToConsole = false;
        Directory.CreateDirectory(_dir);
        // Field initializers run before this body, so the host already exists when the observer is
        // registered.
        NotificationCenter.instance.AddObserver((sender, _) => _changes.Add(sender), LanguageSetter.ChangedEvent);
    }

    public void Dispose()
    {
        _host.Dispose();
        // A file still held open must not fail a test that has otherwise passed, so a failed
        // delete is ignored.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<string?, Language> SystemLocales => new()
    {
        { "pt_BR.UTF-8", Language.BrazilPortuguese },
        { "pt_PT", Language.BrazilPortuguese },
        { "zh_CN.UTF-8", Language.Chinese },
        { "zh-Hans-SG", Language.Chinese },
        { "zh", Language.Chinese },
        { "zh_TW.UTF-8", Language.TChinese },
        { "zh_HK", Language.TChinese },
        { "zh-Hant", Language.TChinese },
        { "ja_JP.UTF-8", Language.Japanese },
        { "fr_CA", Language.French },
        { "de_DE@euro", Language.German },
        { "it_IT", Language.Italian },
        { "pl_PL.UTF-8", Language.Polish },
        { "ru_RU.KOI8-R", Language.Russian },
        { "es-MX", Language.Spanish },
        { "tr_TR", Language.Turkish },
        { "en_GB.UTF-8", Language.English },
        { "ko_KR", Language.English },
        { "C.UTF-8", Language.English },
        { "POSIX", Language.English },
        { "", Language.English },
        { null, Language.English },
    };

    [Theory]
    [MemberData(nameof(SystemLocales))]
    public void A_first_start_takes_the_system_language_and_stores_it(string? locale, Language expected)
    {
        LanguageSetter.SystemLocaleSource = () => locale;
        Assert.Equal(expected, LanguageSetter.ApplyStartupLanguage());
        Assert.Equal(expected, LocalizationSystem.language);
        // The fallback of -1 is no language, so a setting that was not stored cannot pass as a
        // match.
        Assert.Equal((int)expected, Settings.GetInt(LanguageSetter.LanguageSettingKey, -1));
        Assert.Single(_changes);
    }

    /// <summary>
    /// These are language names rather than locale codes. Plain "Chinese" counts as simplified, and
    /// names without a game language give English.
    /// </summary>
    [Theory]
    [InlineData("Chinese", Language.Chinese)]
    [InlineData("ChineseSimplified", Language.Chinese)]
    [InlineData("ChineseTraditional", Language.TChinese)]
    [InlineData("Portuguese", Language.BrazilPortuguese)]
    [InlineData("Turkish", Language.Turkish)]
    [InlineData("Korean", Language.English)]
    [InlineData("Unknown", Language.English)]
    public void System_language_names_map_to_game_languages(string name, Language expected)
        => Assert.Equal(expected, LanguageSetter.FromSystemLanguage(name));

    [Fact]
    public void A_chosen_language_is_applied_at_the_next_start()
    {
        string path = Path.Combine(_dir, Settings.FileName);
        // The file does not exist yet, so no choice is stored and the locale decides. SaveIfDirty
        // takes no path, so the file must be named here for the later save.
        Settings.Load(path);
        LanguageSetter.SystemLocaleSource = () => "pt_BR.UTF-8";
        Assert.Equal(Language.BrazilPortuguese, LanguageSetter.ApplyStartupLanguage());
        LanguageSetter.SetLanguage(Language.Russian, null);
        Settings.SaveIfDirty();

        // A new process: nothing in memory, default language, and a device that now says English.
        Settings.ResetInMemory();
        // Chinese in memory and an English device are both wrong answers, so Russian below can
        // come from the saved file alone.
        LocalizationSystem.language = Language.Chinese;
        LanguageSetter.SystemLocaleSource = () => "en_US.UTF-8";
        Settings.Load(path);
        Assert.Equal(Language.Russian, LanguageSetter.ApplyStartupLanguage());
        Assert.Equal(Language.Russian, LocalizationSystem.language);
        Assert.Equal("Отмена", LocalizationSystem.GetLocalizedValue("Menu_Cancel"));
    }

    /// <summary>
    /// The languages are numbered from 0 to 11, so 12 is the first value past the end.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(-5)]
    [InlineData(99)]
    public void A_stored_value_outside_the_languages_counts_as_none(int stored)
    {
        Settings.SetInt(LanguageSetter.LanguageSettingKey, stored);
        LanguageSetter.SystemLocaleSource = () => "de_DE.UTF-8";
        Assert.Equal(Language.German, LanguageSetter.ApplyStartupLanguage());
        // The unusable number is also overwritten, so the next start finds a valid choice.
        Assert.Equal((int)Language.German, Settings.GetInt(LanguageSetter.LanguageSettingKey));
    }

    /// <summary>
    /// An option may be a column code (ru, CH), a language name (TChinese, french) or a locale
    /// (zh-TW, pt_BR), and CH and french show that case does not matter.
    /// </summary>
    [Theory]
    [InlineData("ru", Language.Russian)]
    [InlineData("CH", Language.Chinese)]
    [InlineData("TChinese", Language.TChinese)]
    [InlineData("french", Language.French)]
    [InlineData("zh", Language.Chinese)]
    [InlineData("zh-TW", Language.TChinese)]
    [InlineData("ja", Language.Japanese)]
    [InlineData("pt_BR", Language.BrazilPortuguese)]
    [InlineData("en-GB", Language.English)]
    public void A_language_from_the_command_line_is_chosen_and_kept(string option, Language expected)
    {
        LanguageSetter.SystemLocaleSource = () => "en_US";
        Assert.Equal(expected, LanguageSetter.StartUp(option));
        Assert.Equal((int)expected, Settings.GetInt(LanguageSetter.LanguageSettingKey));
    }

    /// <summary>
    /// "3" is here because enum parsing in .NET accepts numbers: it must be refused, not taken as
    /// the language with that value.
    /// </summary>
    [Theory]
    [InlineData("xx")]
    [InlineData("3")]
    [InlineData("")]
    public void An_unknown_command_line_language_falls_back_to_the_start_up_choice(string option)
    {
        Settings.SetInt(LanguageSetter.LanguageSettingKey, (int)Language.Polish);
        Assert.Equal(Language.Polish, LanguageSetter.StartUp(option));
    }

    [Fact]
    public void Language_buttons_switch_store_and_announce_and_texts_follow()
    {
        var host = _host;
        Settings.SetInt(LanguageSetter.LanguageSettingKey, (int)Language.English);

        var buttons = new Dictionary<string, Button>();
        var menu = new GameObject("LanguageMenu");
        // The menu stays inactive while it is put together, so the setter does not start before
        // its button fields are filled.
        menu.SetActive(false);
        var setter = menu.AddComponent<LanguageSetter>();
        // Buttons are found by reflection over the public fields and kept under the field name, so
        // a button added to LanguageSetter changes the count checked below.
        foreach (var field in typeof(LanguageSetter).GetFields().Where(f => f.FieldType == typeof(Button)))
        {
            var b = new GameObject(field.Name).AddComponent<Button>();
            buttons[field.Name] = b;
            field.SetValue(setter, b);
        }
        menu.SetActive(true);
        Assert.Equal(Language.English, LocalizationSystem.language);
        Assert.Equal(12, buttons.Count);

        var label = new GameObject("Label");
        var text = label.AddComponent<Label>();
        var localizer = label.AddComponent<TextLocalizerUI>();
        localizer.localizedString = "Btn_Back";
        // The localizer needs a frame to start before the label shows its text.
        host.RunFrames(1);
        Assert.Equal("Back", text.Text);

        // Drops the announcements made during setup, so that the check below sees those of this
        // press alone.
        _changes.Clear();
        buttons["RussianBtn"].Press();
        Assert.Equal(Language.Russian, LocalizationSystem.language);
        Assert.Equal((int)Language.Russian, Settings.GetInt(LanguageSetter.LanguageSettingKey));
        Assert.Equal(new object?[] { setter }, _changes);
        // No frame runs between the press and this check: the text must change during the press
        // itself.
        Assert.Equal("Назад", text.Text);

        // Names must match the field names letter for letter, TrukishBtn included. Polish stands
        // last because its text is what the label must still show at the end.
        var expected = new Dictionary<string, Language>
        {
            ["EnBtn"] = Language.English, ["JpBtn"] = Language.Japanese, ["CnSimpleBtn"] = Language.Chinese,
            ["CnTBtn"] = Language.TChinese, ["BrazilBtn"] = Language.BrazilPortuguese, ["FrenchBtn"] = Language.French,
            ["ItalianBtn"] = Language.Italian, ["GermanBtn"] = Language.German, ["SpanishBtn"] = Language.Spanish,
            ["RussianBtn"] = Language.Russian, ["TrukishBtn"] = Language.Turkish, ["PolishBtn"] = Language.Polish,
        };
        foreach (var (name, lang) in expected)
        {
            buttons[name].Press();
            Assert.Equal(lang, LocalizationSystem.language);
        }

        EngineObject.Destroy(label);
        EngineObject.Destroy(menu);
        // Destroyed objects are cleaned up when a frame runs, so the listener counts are read
        // after one.
        host.RunFrames(1);
        // The buttons sit on objects of their own and outlive the menu, so the setter itself has
        // to take its listeners off them.
        Assert.All(buttons.Values, b => Assert.Equal(0, b.OnClick.ListenerCount));
        buttons["EnBtn"].Press();
        LanguageSetter.SetLanguage(Language.German, null);
        // "Wstecz" is the Polish text from the last press in the loop. A localizer that still
        // listened after its destruction would have replaced it with the German one.
        Assert.Equal("Wstecz", text.Text);
    }

    [Fact]
    public void Text_holders_other_than_labels_are_filled_through_their_interface()
    {
        var host = _host;
        LanguageSetter.SetLanguage(Language.Japanese, null);
        var holder = new GameObject("Holder");
        // No Label is present on this object, so the localizer has to find its target through
        // ILocalizedTextTarget.
        var widget = holder.AddComponent<FakeText>();
        holder.AddComponent<TextLocalizerUI>().localizedString = "Btn_Back";
        host.RunFrames(1);
        Assert.Equal("戻る", widget.Text);
        LanguageSetter.SetLanguage(Language.Turkish, null);
        Assert.Equal("Geri", widget.Text);
    }

    private sealed class FakeText : Component, ILocalizedTextTarget
    {
        public string Text = "";
        public void SetText(string text) => Text = text;
    }
}
