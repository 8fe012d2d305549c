using System.Globalization;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI.Options;

/// <summary>
/// The options panel, the same in the title and the pause menu: music and effect volume, full screen and window
/// size, camera shake, fixed or floating sticks, the aiming line, the monster outline and the talent-reset switch.
/// Each press applies at once and is stored. Button captions are the option's text and its state, in the current
/// language (redrawn on a language change). The further options of the panel live in the partial file beside this.
/// </summary>
public partial class OptionsSetter : Component
{
    public LocalizedString bgmLabel = LocalizationKeys.OptionMusicVolume;
    public LocalizedString sfxLabel = LocalizationKeys.OptionEffectsVolume;
    public LocalizedString fullscreenLabel = LocalizationKeys.OptionFullscreen;
    public LocalizedString resolutionLabel = LocalizationKeys.OptionResolution;
    public LocalizedString cameraShakeLabel = LocalizationKeys.OptionCameraShake;
    public LocalizedString MoveFixedJoystickLabel = LocalizationKeys.OptionFixedMoveJoystick;
    public LocalizedString ShootFixedJoystickLabel = LocalizationKeys.OptionFixedShootJoystick;
    public LocalizedString onString = LocalizationKeys.OptionOn;
    public LocalizedString offString = LocalizationKeys.OptionOff;
    public LocalizedString AdResetTalentString = LocalizationKeys.OptionAdResetTalent;
    public LocalizedString ShowAimingLineString = LocalizationKeys.OptionAimingLine;
    public LocalizedString MonsterOutlineString = LocalizationKeys.OptionMonsterOutline;

    public Label? bgmTMP, sfxTMP, fullscreenTMP, resolutionTMP, cameraShakeTMP, MovefixedJoystickTMP, ShootfixedJoystickTMP, AdResetTalentTMP, ShowAimingLineTMP;

    /// <summary>The monster-outline switch's caption (its button is <see cref="MonsterOutLineBtn"/>).</summary>
    public Label? MonsterOutlineTMP;

    public Button? OtherSettingBtn, MonsterOutLineBtn, resolutionButton, languageButton;

    /// <summary>The buttons of the other switches, bound to their click handlers when the panel starts.</summary>
    public Button? bgmButton, sfxButton, fullscreenButton, cameraShakeButton, MoveFixedJoystickButton, ShootFixedJoystickButton, AdResetTalentButton, ShowAimingLineButton;

    public bool ShowLanguageBtn = true;

    public OutlineMaterial? MonsterOutlineMat;

    [ProcessConstant("a table of code: the window sizes offered")]
    public static readonly IReadOnlyList<(int Width, int Height)> SupportedResolutions = Window.Resolutions;

    public int resolutionIndex;

    public AudioManager? AM;

    /// <summary>Shown with a confirmation before the settings go back to their defaults.</summary>
    public Button? resetButton;

    private bool _started;
    private Action<object?, object?>? _onLanguage;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        AM = AudioManager.Instance ?? AudioManager.GetOrCreate();
        MonsterOutlineMat ??= OutlineMaterial.Monsters;
        Bind(bgmButton, OnClickBGMVolume);
        Bind(sfxButton, OnClickSFXVolume);
        Bind(fullscreenButton, OnClickFullscreen);
        Bind(resolutionButton, OnClickResolution);
        Bind(cameraShakeButton, OnClickCameraShake);
        Bind(MoveFixedJoystickButton, OnClickFixedMoveJoystick);
        Bind(ShootFixedJoystickButton, OnClickFixedShootJoystick);
        Bind(ShowAimingLineButton, OnClickShowAimingLine);
        Bind(AdResetTalentButton, OnClickAdResetTalent);
        Bind(MonsterOutLineBtn, () => SwtichSetting(OptionSet.MonsterOutline));
        Bind(resetButton, OnClickReset);
        Bind(clearProfileButton, OnClickClearProfile);
        StartExtras();
        Refresh();
        // The editor-only settings entry has no use in a built game.
        OtherSettingBtn?.GameObject.SetActive(false);
        _onLanguage = (_, _) => UpdateLabels();
        NotificationCenter.instance.AddObserver(_onLanguage, LanguageSetter.ChangedEvent);
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) NotificationCenter.instance.RemoveObserver(_onLanguage, LanguageSetter.ChangedEvent);
    }

    private static void Bind(Button? b, Action a)
    {
        if (b is null) return;
        b.OnClick.RemoveListener(a);
        b.OnClick.AddListener(a);
    }

    /// <summary>Applies every stored option and redraws the captions (each time the panel opens).</summary>
    public void Refresh()
    {
        AM ??= AudioManager.Instance ?? AudioManager.GetOrCreate();
        SetBGM(AM.MusicVolume);
        SetSFX(AM.SFXVolume);
        resolutionIndex = GameOptions.ResolutionIndex;
        SetFullscreen(Settings.GetInt(GameOptions.FullscreenKey, 1) == 1);
        SetCameraShake(Settings.GetInt(GameOptions.CameraShakeKey, 1) == 1);
        SetFixedMoveJoystick(Settings.GetInt(GameOptions.FixedMoveJoystickKey, 0) == 1);
        SetFixedShootJoystick(Settings.GetInt(GameOptions.FixedShootJoystickKey, 0) == 1);
        SetShowAimingLine(Settings.GetInt(GameOptions.ShowAimingLineKey, 1) == 1);
        SetAdResetTalent(Settings.GetInt(GameOptions.AdResetTalentKey, 0) == 1);
        UpdateUI(OptionSet.MonsterOutline);
        languageButton?.GameObject.SetActive(ShowLanguageBtn && remapPanel is not { IsOpen: true });
        RefreshExtras();
    }

    /// <summary>Captions only, from the stored state (a language change).</summary>
    public void UpdateLabels()
    {
        SetText(bgmTMP, VolumeLabel(bgmLabel, AM?.MusicVolume ?? GameOptions.MusicVolume));
        SetText(sfxTMP, VolumeLabel(sfxLabel, AM?.SFXVolume ?? GameOptions.SFXVolume));
        UpdateResolutionLabel(Settings.GetInt(GameOptions.FullscreenKey, 1) == 1);
        SetText(fullscreenTMP, GetStr(fullscreenLabel, GameOptions.Fullscreen));
        SetText(cameraShakeTMP, GetStr(cameraShakeLabel, GameOptions.CameraShakeOn));
        SetText(MovefixedJoystickTMP, GetStr(MoveFixedJoystickLabel, GameOptions.FixedMoveJoystick));
        SetText(ShootfixedJoystickTMP, GetStr(ShootFixedJoystickLabel, GameOptions.FixedShootJoystick));
        SetText(ShowAimingLineTMP, GetStr(ShowAimingLineString, GameOptions.ShowAimingLine));
        SetText(AdResetTalentTMP, GetStr(AdResetTalentString, Settings.GetInt(GameOptions.AdResetTalentKey, 0) == 1));
        UpdateUI(OptionSet.MonsterOutline);
        RefreshExtras();
    }

    // ------------------------------------------------------------------ click handlers

    /// <summary>0.25 up; above 1 wraps to 0.</summary>
    public static float NextVolume(float v)
    {
        float next = MathF.Round((v + 0.25f) * 100f) / 100f;
        return next > 1f ? 0f : next;
    }

    public void OnClickBGMVolume() => SetBGM(NextVolume(AM?.MusicVolume ?? GameOptions.MusicVolume));

    public void OnClickSFXVolume() => SetSFX(NextVolume(AM?.SFXVolume ?? GameOptions.SFXVolume));

    public void OnClickFullscreen() => SetFullscreen(!Window.IsFullscreen);

    public void OnClickResolution()
    {
        resolutionIndex = (resolutionIndex + 1) % SupportedResolutions.Count;
        SetResolution(resolutionIndex);
    }

    public void OnClickCameraShake() => SetCameraShake(!GameOptions.CameraShakeOn);

    public void OnClickFixedMoveJoystick() => SetFixedMoveJoystick(!GameOptions.FixedMoveJoystick);

    public void OnClickFixedShootJoystick() => SetFixedShootJoystick(!GameOptions.FixedShootJoystick);

    public void OnClickShowAimingLine() => SetShowAimingLine(!GameOptions.ShowAimingLine);

    public void OnClickAdResetTalent() => SetAdResetTalent(Settings.GetInt(GameOptions.AdResetTalentKey, 0) != 1);

    /// <summary>The user agreement and privacy page of the start-up scene.</summary>
    public void ShowUserAgreementPanel() => UserAgreementPanel?.Invoke();

    /// <summary>Opens the user agreement; set by the start-up code that owns that panel.</summary>
    public Action? UserAgreementPanel;

    // ------------------------------------------------------------------ setters

    private void SetBGM(float v)
    {
        AM ??= AudioManager.GetOrCreate();
        AM.MusicVolume = v;
        Settings.SetFloat(GameOptions.MusicVolumeKey, AM.MusicVolume);
        SetText(bgmTMP, VolumeLabel(bgmLabel, AM.MusicVolume));
        RefreshRow(GameOptions.MusicVolumeKey);
    }

    private void SetSFX(float v)
    {
        AM ??= AudioManager.GetOrCreate();
        AM.SFXVolume = v;
        Settings.SetFloat(GameOptions.SFXVolumeKey, AM.SFXVolume);
        SetText(sfxTMP, VolumeLabel(sfxLabel, AM.SFXVolume));
        RefreshRow(GameOptions.SFXVolumeKey);
    }

    /// <summary>Full screen at the display's size, or the stored window size. The window is changed only when its mode
    /// differs, so opening the panel never resizes a window that is already as stored.</summary>
    private void SetFullscreen(bool on)
    {
        Settings.SetInt(GameOptions.FullscreenKey, on ? 1 : 0);
        if (on) DisableResolution();
        else if (resolutionButton is not null) resolutionButton.Interactable = true;
        if (on != Window.IsFullscreen)
        {
            Window.SetFullscreen(on);
            if (!on) ApplyWindowSize(resolutionIndex);
        }
        SetText(fullscreenTMP, GetStr(fullscreenLabel, on));
        UpdateResolutionLabel(on);
    }

    private void SetResolution(int index)
    {
        resolutionIndex = Math.Clamp(index, 0, SupportedResolutions.Count - 1);
        Settings.SetInt(GameOptions.ResolutionIndexKey, resolutionIndex);
        if (Window.IsFullscreen) Window.SetFullscreen(false);
        ApplyWindowSize(resolutionIndex);
        UpdateResolutionLabel(false);
    }

    private static void ApplyWindowSize(int index)
    {
        var (w, h) = SupportedResolutions[Math.Clamp(index, 0, SupportedResolutions.Count - 1)];
        Window.SetResolution(w, h);
    }

    private void DisableResolution()
    {
        if (resolutionButton is not null) resolutionButton.Interactable = false;
        UpdateResolutionLabel(true);
    }

    private void UpdateResolutionLabel(bool fullscreen)
    {
        var (w, h) = SupportedResolutions[Math.Clamp(resolutionIndex, 0, SupportedResolutions.Count - 1)];
        SetText(resolutionTMP, fullscreen ? resolutionLabel.Value + " -" : resolutionLabel.Value + " " + w + "x" + h);
    }

    private void SetCameraShake(bool on)
    {
        if (CameraShake.Current is { } shake) shake.Enabled = on;
        Settings.SetInt(GameOptions.CameraShakeKey, on ? 1 : 0);
        SetText(cameraShakeTMP, GetStr(cameraShakeLabel, on));
    }

    private void SetFixedMoveJoystick(bool on)
    {
        bool changed = GameOptions.FixedMoveJoystick != on;
        Settings.SetInt(GameOptions.FixedMoveJoystickKey, on ? 1 : 0);
        SetText(MovefixedJoystickTMP, GetStr(MoveFixedJoystickLabel, on));
        if (changed) NotificationCenter.instance.PostNotification(Player.Joystick.JoystickFixed, this, null);
    }

    private void SetFixedShootJoystick(bool on)
    {
        bool changed = GameOptions.FixedShootJoystick != on;
        Settings.SetInt(GameOptions.FixedShootJoystickKey, on ? 1 : 0);
        SetText(ShootfixedJoystickTMP, GetStr(ShootFixedJoystickLabel, on));
        if (changed) NotificationCenter.instance.PostNotification(Player.Joystick.JoystickFixed, this, null);
    }

    private void SetShowAimingLine(bool on)
    {
        Settings.SetInt(GameOptions.ShowAimingLineKey, on ? 1 : 0);
        SetText(ShowAimingLineTMP, GetStr(ShowAimingLineString, on));
    }

    private void SetAdResetTalent(bool on)
    {
        Settings.SetInt(GameOptions.AdResetTalentKey, on ? 1 : 0);
        SetText(AdResetTalentTMP, GetStr(AdResetTalentString, on));
    }

    /// <summary>Flips a switch option: the outline material shows or hides every monster's outline at once.</summary>
    public void SwtichSetting(OptionSet option)
    {
        string key = GameOptions.OptionSetPrefix + option;
        bool wasOn = Settings.GetInt(key, 1) == 1;
        if (option == OptionSet.MonsterOutline) (MonsterOutlineMat ?? OutlineMaterial.Monsters).SetOutlineAlpha(wasOn ? 0f : 1f);
        Settings.SetInt(key, wasOn ? 0 : 1);
        UpdateUI(option);
    }

    /// <summary>The switch's caption from its stored state.</summary>
    public void UpdateUI(OptionSet option)
    {
        bool on = Settings.GetInt(GameOptions.OptionSetPrefix + option, 1) == 1;
        if (option == OptionSet.MonsterOutline)
            SetText(MonsterOutlineTMP, MonsterOutlineString.Value + "：" + (on ? onString : offString).Value);
    }

    /// <summary>The label, a space and the on or off text.</summary>
    public string GetStr(LocalizedString key1, bool on) => GetStr(key1, on ? onString : offString);

    public string GetStr(LocalizedString key1, LocalizedString key2) => key1.Value + " " + key2.Value;

    /// <summary>The label and the volume as a whole percentage with a full stop, the current language's way.</summary>
    public static string VolumeLabel(LocalizedString label, float volume)
        => label.Value + string.Format(Loc.Culture, " {0:P0}.", volume);

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
