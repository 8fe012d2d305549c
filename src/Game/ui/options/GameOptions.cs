using System.Globalization;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Game.UI.Options;

/// <summary>How the gun picks its direction on keyboard and mouse and on a gamepad alike.</summary>
public enum AimMode
{
    /// <summary>The pointer (or the right stick) aims; a light stick touch still auto-aims as before.</summary>
    Manual = 0,

    /// <summary>Always at the nearest monster; pointer and stick are ignored.</summary>
    AutoNearest = 1,

    /// <summary>At the nearest monster until the player aims by hand (mouse moved lately, right stick pushed).</summary>
    AutoWithOverride = 2,
}

/// <summary>One stored option: key, kind, default and the range <c>--set</c> and the panel accept.</summary>
public sealed record OptionDefinition(string Key, bool IsFloat, float Default, float Min, float Max, bool WrittenAtStart)
{
    public bool InRange(float v) => v >= Min && v <= Max && (IsFloat || v == MathF.Round(v));
}

/// <summary>
/// Every stored option with its default, and typed reads of them for the systems that obey them (HUD, hit feedback,
/// screen flash and shake, aiming, audio, display). Reads go straight to the stored settings, so a change in the
/// options panel takes effect at the next read; nothing here allocates.
/// </summary>
public static class GameOptions
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SFXVolumeKey = "SFXVolume";
    public const string FullscreenKey = "Fullscreen";
    public const string ResolutionIndexKey = "ResolutionIndex";
    public const string CameraShakeKey = "CameraShake";
    public const string FixedMoveJoystickKey = "FixedMoveJoystick";
    public const string FixedShootJoystickKey = "FixedShootJoystick";
    public const string ShowAimingLineKey = "ShowAimingLine";
    public const string AdResetTalentKey = "AdResetTalent";
    public const string OptionSetPrefix = "OptionSet_";
    public const string MonsterOutlineKey = OptionSetPrefix + nameof(OptionSet.MonsterOutline);

    public const string InterfaceVolumeKey = "InterfaceVolume";
    public const string MasterMuteKey = "MasterMute";
    public const string VSyncKey = "VSync";
    public const string FrameRateCapKey = "FrameRateCap";
    public const string PixelPerfectKey = "PixelPerfect";
    public const string CameraShakeIntensityKey = "CameraShakeIntensity";
    public const string ScreenFlashIntensityKey = "ScreenFlashIntensity";
    public const string DamageNumbersKey = "DamageNumbers";
    public const string OwnEffectsOpacityKey = "OwnEffectsOpacity";
    public const string TextSizeKey = "TextSize";
    public const string ColorBlindPaletteKey = "ColorBlindPalette";
    public const string AimModeKey = "AimMode";
    public const string MouseAsTouchKey = Engine.Input.InputSystem.MouseAsTouchKey;
    public const string HitFlashKey = Effects.FeedbackSettings.FlashKey;

    /// <summary>Frame-rate caps offered (0 = none).</summary>
    [ProcessConstant("a table of code: the offered frame caps")]
    public static readonly int[] FrameRateCaps = { 0, 30, 60, 120, 144 };

    /// <summary>Text size steps as multipliers of the designed size.</summary>
    [ProcessConstant("a table of code: the offered text sizes")]
    public static readonly float[] TextScales = { 0.9f, 1f, 1.15f, 1.3f };

    [ProcessConstant("a table of code: every stored option")]
    public static readonly IReadOnlyList<OptionDefinition> All = new OptionDefinition[]
    {
        new(MusicVolumeKey, true, 1, 0, 1, true),
        new(SFXVolumeKey, true, 1, 0, 1, true),
        new(FullscreenKey, false, 1, 0, 1, true),
        new(ResolutionIndexKey, false, 0, 0, Engine.Rendering.Window.Resolutions.Length - 1, true),
        new(CameraShakeKey, false, 1, 0, 1, true),
        new(FixedMoveJoystickKey, false, 0, 0, 1, true),
        new(FixedShootJoystickKey, false, 0, 0, 1, true),
        new(ShowAimingLineKey, false, 1, 0, 1, true),
        new(AdResetTalentKey, false, 0, 0, 1, true),
        new(MonsterOutlineKey, false, 1, 0, 1, true),
        new(InterfaceVolumeKey, true, 1, 0, 1, false),
        new(MasterMuteKey, false, 0, 0, 1, false),
        new(VSyncKey, false, 1, 0, 1, false),
        new(FrameRateCapKey, false, 0, 0, 1000, false),
        new(PixelPerfectKey, false, 1, 0, 1, false),
        new(CameraShakeIntensityKey, false, 100, 0, 100, false),
        new(ScreenFlashIntensityKey, false, 100, 0, 100, false),
        new(DamageNumbersKey, false, 1, 0, 1, false),
        new(OwnEffectsOpacityKey, false, 100, 0, 100, false),
        new(TextSizeKey, false, 1, 0, 3, false),
        new(ColorBlindPaletteKey, false, 0, 0, 1, false),
        new(AimModeKey, false, 0, 0, 2, false),
        new(MouseAsTouchKey, false, 0, 0, 1, false),
        new(HitFlashKey, false, 1, 0, 1, false),
    };

    public static OptionDefinition? Find(string key)
    {
        foreach (var d in All)
            if (d.Key == key) return d;
        return null;
    }

    private static int Int(string key, int def) => Settings.GetInt(key, def);

    private static float Percent(string key) => Math.Clamp(Settings.GetInt(key, 100), 0, 100) / 100f;

    private static float Unit(string key) => Math.Clamp(Settings.GetFloat(key, 1f), 0f, 1f) is var v && float.IsFinite(v) ? v : 1f;

    public static float MusicVolume => Unit(MusicVolumeKey);

    public static float SFXVolume => Unit(SFXVolumeKey);

    public static float InterfaceVolume => Unit(InterfaceVolumeKey);

    public static bool MasterMute => Int(MasterMuteKey, 0) == 1;

    public static bool Fullscreen => Int(FullscreenKey, 1) == 1;

    public static int ResolutionIndex => Math.Clamp(Int(ResolutionIndexKey, 0), 0, Engine.Rendering.Window.Resolutions.Length - 1);

    public static bool VSync => Int(VSyncKey, 1) == 1;

    public static int FrameRateCap => Math.Max(0, Int(FrameRateCapKey, 0));

    public static bool PixelPerfect => Int(PixelPerfectKey, 1) == 1;

    public static bool CameraShakeOn => Int(CameraShakeKey, 1) == 1;

    /// <summary>0..1: multiplies every camera shake; 0 when the shake switch is off.</summary>
    public static float CameraShakeIntensity => CameraShakeOn ? Percent(CameraShakeIntensityKey) : 0f;

    /// <summary>0..1: multiplies the alpha of every full-screen flash (damage, chest, the run end's white flashes).</summary>
    public static float ScreenFlashIntensity => Percent(ScreenFlashIntensityKey);

    public static bool DamageNumbers => Int(DamageNumbersKey, 1) == 1;

    /// <summary>Monsters and the player flash white when hit.</summary>
    public static bool HitFlashes => Int(HitFlashKey, 1) != 0;

    public static bool MonsterOutline => Int(MonsterOutlineKey, 1) == 1;

    /// <summary>0..1: alpha of the player's own bullets and effects.</summary>
    public static float OwnEffectsOpacity => Percent(OwnEffectsOpacityKey);

    public static int TextSizeIndex => Math.Clamp(Int(TextSizeKey, 1), 0, TextScales.Length - 1);

    public static float TextScale => TextScales[TextSizeIndex];

    /// <summary>Danger cues and rarity colours use a palette told apart without red and green.</summary>
    public static bool ColorBlindPalette => Int(ColorBlindPaletteKey, 0) == 1;

    public static AimMode AimMode => (AimMode)Math.Clamp(Int(AimModeKey, 0), 0, 2);

    public static bool FixedMoveJoystick => Int(FixedMoveJoystickKey, 0) == 1;

    public static bool FixedShootJoystick => Int(FixedShootJoystickKey, 0) == 1;

    public static bool ShowAimingLine => Int(ShowAimingLineKey, 1) != 0;

    /// <summary>Writes the defaults of the keys a fresh start must show, leaving stored values alone.</summary>
    public static void EnsureDefaults()
    {
        foreach (var d in All)
        {
            // A stored value out of range (or of the wrong kind) was put there by hand or by a fault: warn and use the default.
            if (Settings.HasKey(d.Key))
            {
                float stored = d.IsFloat ? Settings.GetFloat(d.Key, float.NaN) : Settings.GetInt(d.Key, int.MinValue);
                if (d.InRange(stored)) continue;
                Engine.EngineLog.Warning($"Setting '{d.Key}' holds {(stored == int.MinValue ? "a value of the wrong kind" : stored.ToString(CultureInfo.InvariantCulture))}, outside its range; using the default {d.Default.ToString(CultureInfo.InvariantCulture)}");
                Settings.DeleteKey(d.Key);
            }
            if (!d.WrittenAtStart) continue;
            if (d.IsFloat) Settings.SetFloat(d.Key, d.Default);
            else Settings.SetInt(d.Key, (int)d.Default);
        }
    }

    /// <summary>Applies one <c>KEY=VALUE</c> from the command line: option keys are range-checked, input bindings
    /// ("Input.map.action") parsed. Returns an error text (nothing stored), or null when stored.</summary>
    public static string? ApplyAssignment(string assignment)
    {
        int eq = assignment.IndexOf('=');
        if (eq <= 0) return $"--set needs KEY=VALUE, got '{assignment}'";
        string key = assignment[..eq].Trim(), text = assignment[(eq + 1)..].Trim();
        if (key.Length == 0) return "--set needs a key before '='";
        var def = Find(key);
        if (def is not null)
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                return $"--set {key}: '{text}' is not a number";
            if (!def.InRange(v))
                return def.IsFloat
                    ? $"--set {key}: {text} is outside {def.Min.ToString(CultureInfo.InvariantCulture)}..{def.Max.ToString(CultureInfo.InvariantCulture)}"
                    : $"--set {key}: needs a whole number from {def.Min.ToString(CultureInfo.InvariantCulture)} to {def.Max.ToString(CultureInfo.InvariantCulture)}, got {text}";
            if (def.IsFloat) Settings.SetFloat(key, v);
            else Settings.SetInt(key, (int)v);
            return null;
        }
        if (key.StartsWith("Input.", StringComparison.Ordinal))
        {
            var parts = key.Split('.');
            var action = parts.Length == 3
                ? Core.GameInputMaps.Maps.FirstOrDefault(m => m.Name == parts[1])?.Actions.FirstOrDefault(a => a.Name == parts[2])
                : null;
            if (action is null) return $"--set {key}: no such input action (Input.<map>.<action>)";
            if (!Engine.Input.InputBinding.TryParseFor(action.Type, text, new List<Engine.Input.InputBinding>(), out var error))
                return $"--set {key}: {error}";
            Settings.SetString(key, text);
            return null;
        }
        if (key == LanguageSetter.LanguageSettingKey)
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int lang) || !Enum.IsDefined(typeof(LocalizationSystem.Language), lang))
                return $"--set {key}: needs a language number (use --language CODE for a code)";
            Settings.SetInt(key, lang);
            return null;
        }
        if (key is Services.CloudSaveSettings.UrlKey or Services.CloudSaveSettings.KeyKey or Services.EventLog.SettingKey)
        {
            // The cloud service's address and key, and the event log's switch (checked where they are used).
            if (text.Length > 2048) return $"--set {key}: longer than 2048 characters";
            if (key == Services.EventLog.SettingKey)
            {
                if (text is not ("0" or "1")) return $"--set {key}: needs 0 or 1, got '{text}'";
                Settings.SetInt(key, text == "1" ? 1 : 0);
            }
            else Settings.SetString(key, text);
            return null;
        }
        return $"--set: unknown setting '{key}' (known: {string.Join(", ", All.Select(d => d.Key))}, {Services.CloudSaveSettings.UrlKey}, {Services.CloudSaveSettings.KeyKey}, {Services.EventLog.SettingKey}, Input.<map>.<action>)";
    }
}
