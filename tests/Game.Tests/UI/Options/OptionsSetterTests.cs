/*
 * Presses the buttons of the options panel and checks that the stored key, the live system and the
 * caption all agree afterwards. The first class opens the panel from the title once per test and
 * works on its OptionsSetter, with the language set to English because captions are compared word
 * for word. The second class covers erasing a profile, from the question to the file on disk, and
 * the buttons that the battle's panel lacks. Both go through the shared ConfirmController for
 * actions that ask first.
 */
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Tests.Title;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Options;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.UI.Options;

public sealed class OptionsSetterTests : IDisposable
{
    private readonly TitleTestBed _bed;
    private readonly OptionsSetter _s;

    /// <summary>
    /// The panel is opened through the title's own button, after a wait for the title, so the tests
    /// meet it in the state a player would.
    /// </summary>
    public OptionsSetterTests()
    {
        _bed = new TitleTestBed();
        LanguageSetter.SetLanguage(LocalizationSystem.Language.English, null);
        _bed.Seconds(1.2);
        _bed.Controller.optionsButton!.OnClick.Invoke();
        _bed.Seconds(0.3);
        _s = _bed.Controller.optionsSetter!;
    }

    /// <summary>
    /// The window state is static, so a test that ends in full screen would otherwise pass it on to
    /// the next one.
    /// </summary>
    public void Dispose()
    {
        Window.SetFullscreen(false);
        _bed.Dispose();
    }

    /// <summary>
    /// A step adds 0.25, so 0.5 gives 0.75 and 0.75 gives 1. From 1 the next step would pass full,
    /// and the result is 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.75f, 1f)]
    [InlineData(0f, 0.25f)]
    [InlineData(0.5f, 0.75f)]
    public void The_volume_button_steps_a_quarter_and_wraps_past_full(float from, float to)
        => Assert.Equal(to, OptionsSetter.NextVolume(from));

    [Fact]
    public void The_music_button_sets_the_manager_and_the_source_and_stores_it_with_its_label()
    {
        Assert.IsType<OptionsMenuState>(_bed.Controller.CurrentState);
        Assert.Equal("Music volume 100%.", _s.bgmTMP!.Text);
        // Single also checks that exactly one percent row is tied to this key.
        var menuSounds = _s.rows.OfType<PercentRow>().Single(r => r.key == GameOptions.InterfaceVolumeKey);
        Assert.Equal("Menu sounds 100%.", menuSounds.caption!.Text);
        _s.bgmButton!.OnClick.Invoke();
        var am = AudioManager.Instance!;
        Assert.Equal(0f, am.MusicVolume);
        Assert.Equal(0f, Settings.GetFloat(GameOptions.MusicVolumeKey, -1));
        Assert.Equal("Music volume 0%.", _s.bgmTMP.Text);
        _s.bgmButton.OnClick.Invoke();
        _s.bgmButton.OnClick.Invoke();
        // Three clicks in all take the volume from 1 to 0, then 0.25, then 0.5.
        Assert.Equal(0.5f, am.musicSource!.Volume);
        Assert.Equal("Music volume 50%.", _s.bgmTMP.Text);
        _s.sfxButton!.OnClick.Invoke();
        Assert.Equal(0f, Engine.Audio.AudioSystem.Current!.EffectsVolume);
        Assert.Equal(0f, Settings.GetFloat(GameOptions.SFXVolumeKey, -1));
    }

    [Fact]
    public void The_resolution_button_wraps_from_the_last_size_and_stores_0()
    {
        // Full screen is switched off first, because it disables the resolution button.
        Settings.SetInt(GameOptions.FullscreenKey, 0);
        Settings.SetInt(GameOptions.ResolutionIndexKey, 3);
        // The keys were written behind the panel's back, so Refresh is needed to bring the
        // captions in line with them.
        _s.Refresh();
        Assert.Equal("Resolution 1920x1080", _s.resolutionTMP!.Text);
        _s.resolutionButton!.OnClick.Invoke();
        Assert.Equal(0, Settings.GetInt(GameOptions.ResolutionIndexKey, -1));
        Assert.Equal("Resolution 800x450", _s.resolutionTMP.Text);
        // The size is applied to the window by the click itself, with no separate confirmation.
        Assert.Equal((800, 450), (Window.Width, Window.Height));
    }

    [Fact]
    public void Full_screen_disables_the_resolution_button_and_its_label_ends_in_a_dash()
    {
        Settings.SetInt(GameOptions.FullscreenKey, 0);
        _s.Refresh();
        Assert.True(_s.resolutionButton!.Interactable);
        _s.fullscreenButton!.OnClick.Invoke();
        Assert.True(Window.IsFullscreen);
        Assert.Equal(1, Settings.GetInt(GameOptions.FullscreenKey, -1));
        Assert.False(_s.resolutionButton.Interactable);
        Assert.EndsWith(" -", _s.resolutionTMP!.Text);
        Assert.Equal("Fullscreen On", _s.fullscreenTMP!.Text);
        _s.fullscreenButton.OnClick.Invoke();
        Assert.False(Window.IsFullscreen);
        // Leaving full screen must enable the button again, or the size could no longer be chosen.
        Assert.True(_s.resolutionButton.Interactable);
        Assert.Equal(0, Settings.GetInt(GameOptions.FullscreenKey, -1));
    }

    [Fact]
    public void Switches_flip_their_key_and_the_sticks_hear_of_a_fixed_change()
    {
        int posts = 0;
        // Only posts sent by this panel are counted. Each of the two stick buttons must post once,
        // which makes two.
        Action<object?, object?> onFixed = (sender, _) => { if (sender == _s) posts++; };
        NotificationCenter.instance.AddObserver(onFixed, Joystick.JoystickFixed);
        _s.MoveFixedJoystickButton!.OnClick.Invoke();
        _s.ShootFixedJoystickButton!.OnClick.Invoke();
        NotificationCenter.instance.RemoveObserver(onFixed, Joystick.JoystickFixed);
        Assert.Equal(2, posts);
        Assert.True(JoystickSettings.IsFixed(JoystickType.left) && JoystickSettings.IsFixed(JoystickType.right));
        Assert.Equal("Fixed move stick On", _s.MovefixedJoystickTMP!.Text);

        // The aiming line is on by default, so one click turns it off.
        _s.ShowAimingLineButton!.OnClick.Invoke();
        Assert.False(JoystickSettings.AimingLineOn);
        _s.AdResetTalentButton!.OnClick.Invoke();
        Assert.True(Game.Save.SaveSystem.AdResetTalent);
        _s.cameraShakeButton!.OnClick.Invoke();
        Assert.False(CameraShake.Current!.Enabled);
        Assert.Equal(0, Settings.GetInt(GameOptions.CameraShakeKey, -1));
    }

    /// <summary>
    /// The outline is switched by alpha, 0 or 255, on the shared monster material. The second click
    /// also leaves that shared material visible again.
    /// </summary>
    [Fact]
    public void The_outline_switch_sets_the_material_alpha_and_its_label_uses_the_full_width_colon()
    {
        Assert.Equal("Monster outline：On", _s.MonsterOutlineTMP!.Text);
        _s.MonsterOutLineBtn!.OnClick.Invoke();
        Assert.Equal(0, OutlineMaterial.Monsters._OutlineColor.A);
        Assert.Equal(0, Settings.GetInt(GameOptions.MonsterOutlineKey, -1));
        Assert.Equal("Monster outline：Off", _s.MonsterOutlineTMP.Text);
        _s.MonsterOutLineBtn.OnClick.Invoke();
        Assert.Equal(255, OutlineMaterial.Monsters._OutlineColor.A);
    }

    [Fact]
    public void Captions_follow_a_language_change()
    {
        LanguageSetter.SetLanguage(LocalizationSystem.Language.Russian, null);
        // The expected words come from the localisation table, so the test does not depend on the
        // wording of the translation.
        Assert.StartsWith(Loc.Get(LocalizationKeys.OptionMusicVolume), _s.bgmTMP!.Text);
        Assert.Contains(Loc.Get(LocalizationKeys.OptionOn), _s.MonsterOutlineTMP!.Text);
    }

    [Fact]
    public void Reset_asks_first_and_then_puts_every_option_back()
    {
        Settings.SetInt(GameOptions.CameraShakeIntensityKey, 20);
        _s.bgmButton!.OnClick.Invoke();
        _s.resetButton!.OnClick.Invoke();
        var dialog = ConfirmController.Instance!;
        Assert.True(dialog.IsShown);
        // While the question is open nothing has been reset yet; the stored 20 is still there.
        Assert.Equal(20, Settings.GetInt(GameOptions.CameraShakeIntensityKey, -1));
        dialog.OnConfirm();
        // Reset removes the shake key but leaves the music volume stored as 1; the fallback of -1
        // would show if that key were missing.
        Assert.False(Settings.HasKey(GameOptions.CameraShakeIntensityKey));
        Assert.Equal(1f, AudioManager.Instance!.MusicVolume);
        Assert.Equal(1f, Settings.GetFloat(GameOptions.MusicVolumeKey, -1));
    }

    [Fact]
    public void The_title_opens_the_same_panel_with_the_language_button_and_back_returns()
    {
        Assert.True(_s.languageButton!.GameObject.ActiveSelf);
        _bed.Controller.optionsBackButton!.OnClick.Invoke();
        Assert.IsType<TitleMainMenuState>(_bed.Controller.CurrentState);
    }
}

/// <summary>
/// Erasing is tested apart from the other options because it needs a saved profile, and because one
/// test runs in a battle instead of the title.
/// </summary>
public sealed class ClearProfileTests
{
    [Fact]
    public void Erasing_progress_asks_keeps_a_copy_and_starts_a_fresh_profile_in_the_title()
    {
        using var bed = new TitleTestBed();
        bed.Seconds(1.2);
        Game.Save.SaveSystem.Points = 1234;
        // The points are saved to disk first, so there is a profile file for the erasing to copy.
        Game.Save.SaveSystem.Save();
        bed.Controller.optionsButton!.OnClick.Invoke();
        bed.Seconds(0.3);
        var s = bed.Controller.optionsSetter!;
        s.clearProfileButton!.OnClick.Invoke();
        var dialog = ConfirmController.Instance!;
        Assert.True(dialog.IsShown);
        Assert.Equal(1234, Game.Save.SaveSystem.Points);
        dialog.OnConfirm();
        // Time for the title to come up again after the confirmation, before its state is read.
        bed.Seconds(1.5);
        Assert.Equal(0, Game.Save.SaveSystem.Points);
        // The old profile stays on disk beside the new one, under the profile path with the suffix
        // added.
        Assert.True(File.Exists(Game.Save.SaveSystem.ProfilePath + OptionsSetter.ClearedSuffix));
        // Reads the file too, since a reset held only in memory would bring the points back at the
        // next start.
        Assert.Equal(0, bed.ReadFile().points);
        Assert.IsType<TitleMainMenuState>(TitleScreenController.Instance!.CurrentState);
    }

    /// <summary>
    /// The battle uses the same OptionsSetter type but leaves both buttons null, so code that
    /// touches them must allow for that.
    /// </summary>
    [Fact]
    public void The_pause_menus_panel_has_no_erase_button()
    {
        Game.Enemies.SelectedMap.MapData = null;
        using var bed = new Game.Tests.Run.BattleTestBed(seed: 3, autoplay: false, horde: 2);
        bed.Seconds(0.5);
        var s = Game.Run.GameController.Instance!.optionsSetter!;
        Assert.Null(s.clearProfileButton);
        Assert.Null(s.languageButton);
    }
}
