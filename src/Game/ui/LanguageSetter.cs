using System.Globalization;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.UI;
using Language = Lanternfall.Game.UI.LocalizationSystem.Language;

namespace Lanternfall.Game.UI;

/// <summary>
/// Chooses the language, stores it under "Language" and announces each change. At start-up the stored choice wins;
/// only on the very first start (nothing stored) does the device's system language choose, and that choice is
/// stored too, so a later start keeps it even if the system language changes.
/// </summary>
public sealed class LanguageSetter : Component
{
    public const string ChangedEvent = "LanguageSetter.ChangedEvent";
    public const string LanguageSettingKey = "Language";

    public Button? EnBtn, JpBtn, CnSimpleBtn, CnTBtn, BrazilBtn, FrenchBtn, ItalianBtn, GermanBtn, SpanishBtn,
        RussianBtn, TrukishBtn, PolishBtn;

    private static readonly HostLocal<Func<string?>> s_systemLocaleSource = new(() => DefaultSystemLocale);

    /// <summary>The device's locale name (e.g. "pt_BR.UTF-8" or "zh-Hant-TW"); replaceable for tests.</summary>
    public static Func<string?> SystemLocaleSource { get => s_systemLocaleSource.Value; set => s_systemLocaleSource.Value = value; }

    private readonly List<(Button button, Action handler)> _bound = new();

    protected override void Awake()
    {
        Init();
        GetLocalLang();
    }

    protected override void OnDestroy()
    {
        foreach (var (button, handler) in _bound) button.OnClick.RemoveListener(handler);
        _bound.Clear();
    }

    /// <summary>Binds each language button to its language.</summary>
    public void Init()
    {
        Bind(EnBtn, Language.English);
        Bind(JpBtn, Language.Japanese);
        Bind(CnSimpleBtn, Language.Chinese);
        Bind(CnTBtn, Language.TChinese);
        Bind(BrazilBtn, Language.BrazilPortuguese);
        Bind(FrenchBtn, Language.French);
        Bind(ItalianBtn, Language.Italian);
        Bind(GermanBtn, Language.German);
        Bind(SpanishBtn, Language.Spanish);
        Bind(RussianBtn, Language.Russian);
        Bind(TrukishBtn, Language.Turkish);
        Bind(PolishBtn, Language.Polish);
    }

    /// <summary>Applies the stored language, or on a first start the system language's.</summary>
    public void GetLocalLang() => ApplyStartupLanguage(this);

    public void SetLanguage(Language lang) => SetLanguage(lang, this);

    /// <summary>Sets the current language, stores it and posts <see cref="ChangedEvent"/> from <paramref name="sender"/>.</summary>
    public static void SetLanguage(Language lang, object? sender)
    {
        LocalizationSystem.language = lang;
        Settings.SetInt(LanguageSettingKey, (int)lang);
        NotificationCenter.instance.PostNotification(ChangedEvent, sender, null);
    }

    /// <summary>The start-up choice; the launcher runs it once settings are loaded, before any text is drawn.</summary>
    public static Language ApplyStartupLanguage(object? sender = null)
    {
        int stored = Settings.GetInt(LanguageSettingKey, -1);
        Language lang;
        if (stored >= 0 && stored < LocalizationSystem.LanguageCount)
        {
            lang = (Language)stored;
        }
        else
        {
            string systemLanguage = SystemLanguageName(SystemLocaleSource());
            EngineLog.Info("语言---" + systemLanguage);
            lang = FromSystemLanguage(systemLanguage);
        }
        SetLanguage(lang, sender);
        return lang;
    }

    /// <summary>
    /// Process start: a language given on the command line (a column code such as "ru", or a name such as
    /// "Russian") is chosen as if picked in the language menu; otherwise the stored or system language applies.
    /// </summary>
    public static Language StartUp(string? requested)
    {
        if (!string.IsNullOrWhiteSpace(requested))
        {
            if (TryParseLanguage(requested, out var chosen))
            {
                SetLanguage(chosen, null);
                return chosen;
            }
            EngineLog.Warning($"Unknown language '{requested}'; known: {string.Join(", ", LocalizationSystem.ColumnCodes)}");
        }
        return ApplyStartupLanguage();
    }

    /// <summary>Reads a column code ("en", "jp", "ch", ...), a language name ("English", "TChinese", ...) or a locale
    /// code ("zh", "zh-TW", "ja", "pt_BR").</summary>
    public static bool TryParseLanguage(string text, out Language lang)
    {
        string t = text.Trim();
        for (int i = 0; i < LocalizationSystem.ColumnCodes.Count; i++)
        {
            if (string.Equals(LocalizationSystem.ColumnCodes[i], t, StringComparison.OrdinalIgnoreCase))
            {
                lang = (Language)i;
                return true;
            }
        }
        if (Enum.TryParse(t, ignoreCase: true, out lang) && Enum.IsDefined(lang) && !int.TryParse(t, out _)) return true;
        // Locale codes ("zh", "zh-TW", "pt_BR", "ja") as the device would report them.
        lang = FromSystemLanguage(SystemLanguageName(t));
        if (lang != Language.English || t.StartsWith("en", StringComparison.OrdinalIgnoreCase)) return true;
        lang = Language.English;
        return false;
    }

    /// <summary>The game language for a system language name (the names of a device's language list).</summary>
    public static Language FromSystemLanguage(string systemLanguage) => systemLanguage switch
    {
        "Chinese" or "ChineseSimplified" => Language.Chinese,
        "ChineseTraditional" => Language.TChinese,
        "French" => Language.French,
        "German" => Language.German,
        "Italian" => Language.Italian,
        "Japanese" => Language.Japanese,
        "Polish" => Language.Polish,
        "Portuguese" => Language.BrazilPortuguese,
        "Russian" => Language.Russian,
        "Spanish" => Language.Spanish,
        "Turkish" => Language.Turkish,
        _ => Language.English,
    };

    /// <summary>
    /// The system language name of a locale: POSIX ("zh_TW.UTF-8", "pt_BR@euro") or BCP 47 ("zh-Hant-HK").
    /// Traditional Chinese is told by its script or by the regions that write it (Taiwan, Hong Kong, Macau).
    /// Unknown or empty locales ("C", "POSIX") read as English.
    /// </summary>
    public static string SystemLanguageName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "English";
        string name = locale.Trim();
        int cut = name.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) name = name[..cut];
        string[] parts = name.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "English";
        string language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            foreach (string part in parts.Skip(1))
            {
                string p = part.ToUpperInvariant();
                if (p == "HANT" || p == "TW" || p == "HK" || p == "MO") return "ChineseTraditional";
            }
            return "ChineseSimplified";
        }
        return language switch
        {
            "fr" => "French",
            "de" => "German",
            "it" => "Italian",
            "ja" => "Japanese",
            "pl" => "Polish",
            "pt" => "Portuguese",
            "ru" => "Russian",
            "es" => "Spanish",
            "tr" => "Turkish",
            "en" => "English",
            _ => EnglishNameOf(language),
        };
    }

    private static string EnglishNameOf(string language)
    {
        try
        {
            var culture = CultureInfo.GetCultureInfo(language);
            return culture.Equals(CultureInfo.InvariantCulture) ? "English" : culture.EnglishName.Split(' ')[0];
        }
        catch (CultureNotFoundException)
        {
            return "English";
        }
    }

    /// <summary>The messages locale of the environment (LC_ALL, then LC_MESSAGES, then LANG), else the UI culture.</summary>
    private static string? DefaultSystemLocale()
    {
        foreach (string variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrWhiteSpace(value)) return value;
        }
        string ui = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(ui) ? null : ui;
    }

    private void Bind(Button? button, Language lang)
    {
        if (button is null) return;
        Action handler = () => SetLanguage(lang);
        button.OnClick.AddListener(handler);
        _bound.Add((button, handler));
    }
}
