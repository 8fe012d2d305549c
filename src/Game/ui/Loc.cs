using System.Globalization;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI;

/// <summary>
/// Short forms for code that shows text. Pass keys as literals or <see cref="LocalizationKeys"/> constants: the
/// table test finds literals given to <c>Loc.Get</c>, <c>Loc.Format</c>, <c>LocalizationSystem.GetLocalizedValue</c>
/// and <c>new LocalizedString</c>, and every literal shaped like a key of the naming scheme.
/// </summary>
public static class Loc
{
    /// <summary>The text in the current language, or empty when the table lacks the key.</summary>
    public static string Get(string key) => LocalizationSystem.GetLocalizedValue(key) ?? "";

    /// <summary>The text filled with <paramref name="args"/>, numbers written the current language's way.
    /// A text whose placeholders do not match the arguments is shown unfilled rather than throwing.</summary>
    public static string Format(string key, params object?[] args)
    {
        string text = Get(key);
        if (text.Length == 0 || args.Length == 0) return text;
        try
        {
            return string.Format(Culture, text, args);
        }
        catch (FormatException)
        {
            Lanternfall.Engine.EngineLog.Warning($"Text '{key}' does not fit its {args.Length} argument(s)");
            return text;
        }
    }

    [ProcessConstant("a fixed table of culture names")]

    private static readonly string[] s_cultureNames = { "en", "ja", "zh-Hans", "pt-BR", "zh-Hant", "ru", "es", "de", "pl", "it", "tr", "fr" };
    [ProcessConstant("framework cultures by language, made once")]
    private static readonly CultureInfo?[] s_cultures = new CultureInfo?[LocalizationSystem.LanguageCount];

    /// <summary>Number and date conventions of the current language (invariant outside the twelve).</summary>
    public static CultureInfo Culture
    {
        get
        {
            int i = (int)LocalizationSystem.language;
            if ((uint)i >= (uint)s_cultures.Length) return CultureInfo.InvariantCulture;
            return s_cultures[i] ??= CreateCulture(s_cultureNames[i]);
        }
    }

    private static CultureInfo CreateCulture(string name)
    {
        try { return CultureInfo.GetCultureInfo(name); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }
}
