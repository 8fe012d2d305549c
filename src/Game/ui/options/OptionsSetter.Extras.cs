using Lanternfall.Engine.Platform;

namespace Lanternfall.Game.UI.Options;

/// <summary>The panel's further rows (sliders, display, feedback, accessibility, aiming) and the reset to defaults.</summary>
public partial class OptionsSetter
{
    /// <summary>Every further row of the panel, redrawn with the panel.</summary>
    public readonly List<OptionRow> rows = new();

    /// <summary>The key and button page reached from the controls tab.</summary>
    public RemapPanel? remapPanel;

    /// <summary>Back from the panel's own pages (the key page, a capture in progress); false when none was open.</summary>
    public bool BackWithin()
    {
        if (remapPanel is not { IsOpen: true } page) return false;
        if (!page.IsCapturing) page.Close();
        return true;
    }

    private void StartExtras()
    {
        foreach (var r in rows) r.onChanged ??= RefreshExtras;
    }

    /// <summary>The slider of a key the step buttons also change.</summary>
    private void RefreshRow(string key)
    {
        foreach (var r in rows)
            if (r.key == key) r.Refresh();
    }

    private void RefreshExtras()
    {
        foreach (var r in rows) r.Refresh();
        // The volume sliders move the step buttons' captions too.
        SetText(bgmTMP, VolumeLabel(bgmLabel, GameOptions.MusicVolume));
        SetText(sfxTMP, VolumeLabel(sfxLabel, GameOptions.SFXVolume));
    }

    /// <summary>The title's erase-progress button.</summary>
    public Engine.UI.Button? clearProfileButton;

    /// <summary>Suffix of the copy an erased profile leaves beside the new one.</summary>
    public const string ClearedSuffix = ".cleared";

    /// <summary>Asks first; then the profile is copied aside, a fresh one begins and the title opens anew on it.</summary>
    public void OnClickClearProfile()
    {
        if (ConfirmController.Instance is { } dialog && dialog)
            dialog.ShowNormal(Loc.Get(OptionTexts.TipsClearProfile), ClearProfile, null, LocalizationKeys.MenuConfirm, LocalizationKeys.MenuCancel);
    }

    public void ClearProfile()
    {
        string path = Save.SaveSystem.ProfilePath;
        try
        {
            if (File.Exists(path))
            {
                Engine.Platform.AtomicFile.KeepAside(path, ClearedSuffix);
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is erased when the copy cannot be made.
            Engine.EngineLog.Warning($"The profile could not be erased: {e.Message}");
            return;
        }
        Save.SaveSystem.Unload();
        _ = Save.SaveSystem.data;
        Save.SaveSystem.Save();
        Engine.Core.SceneManager.LoadScene(TitleScreen.TitleScreenController.SceneName);
    }

    /// <summary>Asks first, then puts every option back to its default and applies them.</summary>
    public void OnClickReset()
    {
        if (ConfirmController.Instance is { } dialog)
            dialog.ShowNormal(Loc.Get(OptionTexts.TipsResetSettings), ResetToDefaults, null, LocalizationKeys.MenuConfirm, LocalizationKeys.MenuCancel);
        else ResetToDefaults();
    }

    public void ResetToDefaults()
    {
        foreach (var d in GameOptions.All) Settings.DeleteKey(d.Key);
        GameOptions.EnsureDefaults();
        (MonsterOutlineMat ?? OutlineMaterial.Monsters).SetOutlineAlpha(GameOptions.MonsterOutline ? 1f : 0f);
        Refresh();
    }
}
