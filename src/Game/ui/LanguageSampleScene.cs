/*
 * Registers a scene by name and, when it is opened, builds a canvas with one label row per
 * language, followed by a wrapped paragraph in the current language. Texts are looked up once
 * during the build, so a later language change does not alter an open page.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Language = Lanternfall.Game.UI.LocalizationSystem.Language;

namespace Lanternfall.Game.UI;

/// <summary>
/// A check page for translators and font work (--scene languages): the same texts in all twelve languages,
/// one row each, so missing glyphs and overlong texts show at a glance.
/// </summary>
public static class LanguageSampleScene
{
    public const string SceneName = "languages";

    [ProcessConstant("a fixed table of sample keys")]

    private static readonly string[] s_keys = { "Btn_Play", "Menu_Cancel", "Title_YouSurvived", "Option_MusicVolume", "Name_Gun_GrenadeLauncherData" };

    public static void Register() => SceneManager.Register(SceneName, _ => CreateScene());

    public static void CreateScene()
    {
        UIFactory.EventSystem();
        var canvas = UIFactory.Canvas("Languages");
        var bg = UIFactory.Image(canvas.RectTransform, "Background", Vector2.Zero, null, new Color32(20, 18, 28));
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;

        var panel = UIFactory.Panel(canvas.RectTransform, "Texts", new Vector2(1240, 690));
        var layout = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        // With twelve languages the column needs 12 × 34 for rows, 12 × 4 for gaps and 150 for the
        // paragraph: 606 of the panel's 690.
        layout.Spacing = 4;
        layout.ChildForceExpandWidth = true;

        for (int i = 0; i < LocalizationSystem.LanguageCount; i++)
        {
            // The cast needs the enum's values to run from 0 to LanguageCount - 1 without gaps.
            var lang = (Language)i;
            // A key with no text becomes "?", so the gap stays visible in its place in the row.
            var parts = s_keys.Select(k => LocalizationSystem.GetLocalizedValue(k, lang) ?? "?").ToList();
            // This text is a format string; without a translation the row shows a bare "15".
            parts.Add(string.Format(LocalizationSystem.GetLocalizedValue("Label_Darkness", lang) ?? "{0}", 15));
            string name = LocalizationSystem.GetLocalizedValue(LocalizationKeys.LanguageName(lang), lang) ?? lang.ToString();
            var row = UIFactory.Label(panel.RectTransform, $"{name}:  {string.Join("  ·  ", parts)}", 20, TextAlignment.MiddleLeft, new Vector2(1220, 34));
            row.ShrinkToFit = true;
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 34;
            if (lang == LocalizationSystem.language) row.Color = UIFactory.Skin.AccentColor;
        }

        // No language is passed here, unlike in the rows, so the lookup uses the current one.
        string sample = LocalizationSystem.GetLocalizedValue("Tips_rebirthnotenough") ?? "";
        var tip = UIFactory.Label(panel.RectTransform, sample, 22, TextAlignment.MiddleCenter, new Vector2(1220, 150));
        tip.Wrap = true;
        tip.GameObject.AddComponent<LayoutElement>().PreferredHeight = 150;
    }
}
