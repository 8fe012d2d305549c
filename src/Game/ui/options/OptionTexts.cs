/*
 * Holds the lookup keys for localised option text as compile-time strings, so callers pass a
 * constant instead of repeating a literal. The two array properties at the end turn a stored
 * number into a key by position, which ties their order to GameOptions.TextScales and to the
 * values of the AimMode enum. KeyBindings.Entries takes its row labels from here too.
 */
namespace Lanternfall.Game.UI.Options;

/// <summary>Text keys of the options panel's own table (localization/options.csv).</summary>
[LocalizationKeyConstants]
public static class OptionTexts
{
    public const string TabSound = "Option_TabSound";
    public const string TabDisplay = "Option_TabDisplay";
    public const string TabFeedback = "Option_TabFeedback";
    public const string TabControls = "Option_TabControls";
    public const string InterfaceVolume = "Option_InterfaceVolume";
    public const string MasterMute = "Option_MasterMute";
    /// <summary>
    /// A text key, separate from the key the value is stored under: GameOptions.VSyncKey is
    /// "VSync", so changing one string leaves the other untouched.
    /// </summary>
    public const string VSync = "Option_VSync";
    public const string FrameRateCap = "Option_FrameRateCap";
    public const string Unlimited = "Option_Unlimited";
    public const string PixelPerfect = "Option_PixelPerfect";
    public const string TextSize = "Option_TextSize";
    /// <summary>
    /// Index 0 in TextSizeNames, paired with scale 0.9; the next three follow as 1, 1.15 and 1.3,
    /// so a new size needs an entry at the same position in both arrays.
    /// </summary>
    public const string TextSizeSmall = "Option_TextSizeSmall";
    public const string TextSizeNormal = "Option_TextSizeNormal";
    public const string TextSizeLarge = "Option_TextSizeLarge";
    public const string TextSizeLargest = "Option_TextSizeLargest";
    public const string ShakeIntensity = "Option_ShakeIntensity";
    public const string FlashIntensity = "Option_FlashIntensity";
    public const string DamageNumbers = "Option_DamageNumbers";
    public const string OwnEffectsOpacity = "Option_OwnEffectsOpacity";
    public const string ColorBlind = "Option_ColorBlind";
    public const string HitFlashes = "Option_HitFlashes";
    public const string AimMode = "Option_AimMode";
    /// <summary>
    /// Index 0 in AimModeNames, matching AimMode.Manual; AimAuto is 1 (AutoNearest) and AimOverride
    /// is 2 (AutoWithOverride).
    /// </summary>
    public const string AimManual = "Option_AimManual";
    public const string AimAuto = "Option_AimAuto";
    public const string AimOverride = "Option_AimOverride";
    public const string MouseAsTouch = "Option_MouseAsTouch";
    public const string Remap = "Option_Remap";
    public const string ResetDefaults = "Option_ResetDefaults";
    public const string TipsResetSettings = "Tips_ResetSettings";
    public const string ActionFire = "Label_ActionFire";
    public const string ActionReload = "Label_ActionReload";
    public const string ActionSkill = "Label_ActionSkill";
    public const string ActionPause = "Label_ActionPause";
    /// <summary>
    /// The four movement labels share the single "Move" action; KeyBindings.Entries tells them
    /// apart by composite part: up 0, down 1, left 2, right 3.
    /// </summary>
    public const string ActionMoveUp = "Label_ActionMoveUp";
    public const string ActionMoveDown = "Label_ActionMoveDown";
    public const string ActionMoveLeft = "Label_ActionMoveLeft";
    public const string ActionMoveRight = "Label_ActionMoveRight";
    public const string KeyboardMouse = "Label_KeyboardMouse";
    public const string Gamepad = "Label_Gamepad";
    public const string LeftStick = "Label_LeftStick";
    public const string TipsPressKey = "Tips_PressKey";
    public const string TipsPressButton = "Tips_PressButton";
    public const string TipsBindingConflict = "Tips_BindingConflict";
    public const string ResetControls = "Btn_ResetControls";
    public const string TitleControls = "Title_Controls";
    public const string ClearProfile = "Btn_ClearProfile";
    public const string TipsClearProfile = "Tips_ClearProfile";
    public const string TipsResetControls = "Tips_ResetControls";

    /// <summary>Names of the text sizes, by <see cref="GameOptions.TextSizeIndex"/>.</summary>
    public static string[] TextSizeNames => new[] { TextSizeSmall, TextSizeNormal, TextSizeLarge, TextSizeLargest };

    /// <summary>Names of the aim modes, by <see cref="Options.AimMode"/>.</summary>
    public static string[] AimModeNames => new[] { AimManual, AimAuto, AimOverride };
}
