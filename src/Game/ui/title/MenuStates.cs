using Lanternfall.Game.Run.Replays;
using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>The main menu: logo and five buttons, shown 0.3 s after entering (real time).</summary>
public class TitleMainMenuState : TitleScreenState
{
    private Coroutine? _show;
    private bool _listening;

    public override void Enter()
    {
        base.Enter();
        _show = StartCoroutine(Show());
    }

    public override void Exit()
    {
        base.Exit();
        if (_show is not null) StopCoroutine(_show);
        _show = null;
        owner.mainMenuPanel?.Hide();
    }

    /// <summary>A screen to open once the main menu is up, once (a launch option for screenshots):
    /// "achievements", "powerups", "themes" or "skins".</summary>
    public static string OpenOnStart { get => s_openOnStart.Value; set => s_openOnStart.Value = value; }

    private static readonly HostLocal<string> s_openOnStart = new(() => "");

    private IEnumerator Show()
    {
        yield return new WaitForSecondsRealtime(0.3f);
        _show = null;
        owner.titlePanel?.Show();
        // A button with nothing behind it stays hidden; development builds report the gap at start.
        owner.themeButton?.GameObject.SetActive(Seam<IThemePanel>.IsPresent);
        TitleScreenScene.FitMainMenu(owner.mainMenuPanel);
        owner.mainMenuPanel?.Show();
        Subscribe();
        string open = OpenOnStart;
        OpenOnStart = "";
        if (open == "achievements") OnAchieve();
        else if (open == "powerups") OnPowerups();
        else if (open == "runes") owner.ChangeState<RuneMenuState>();
        else if (open == "themes") OnTheme();
        else if (open == "skins") Seam<ISkinPanel>.Require(nameof(TitleMainMenuState))?.Open(owner);
        else if (open == "support") Seam<ISupportPanel>.Require(nameof(TitleMainMenuState))?.Open();
        else if (open == "agreement") Services.UserAgreementPanel.Instance?.Show();
        else if (open is "history" or "history:report")
        {
            owner.titlePanel?.Hide();
            owner.ChangeState<RunHistoryMenuState>();
            // The newest run's report, for looking at it from the command line.
            if (open == "history:report" && RunHistory.Load().FirstOrDefault(r => RunHistory.Report(r) is not null) is { } run)
                RunHistoryScreen.Current?.ShowReport(run);
        }
    }

    /// <summary>Posted when the title's main menu first takes input (the launcher times its start-up by it).</summary>
    public const string TitleInteractiveEvent = "TitleMainMenuState.TitleInteractiveEvent";

    private void Subscribe()
    {
        if (_listening) return;
        _listening = true;
        Core.NotificationCenter.instance.PostNotification(TitleInteractiveEvent, this, null);
        Listen(owner.startButton, OnStart);
        Listen(owner.optionsButton, OnOptions);
        Listen(owner.achieveButton, OnAchieve);
        Listen(owner.powerupButton, OnPowerups);
        Listen(owner.themeButton, OnTheme);
        Listen(owner.quitButton, OnQuit);
    }

    protected override void RemoveListeners()
    {
        if (!_listening || owner is null) return;
        _listening = false;
        Unlisten(owner.startButton, OnStart);
        Unlisten(owner.optionsButton, OnOptions);
        Unlisten(owner.achieveButton, OnAchieve);
        Unlisten(owner.powerupButton, OnPowerups);
        Unlisten(owner.themeButton, OnTheme);
        Unlisten(owner.quitButton, OnQuit);
    }

    private void OnStart()
    {
        // Only one battle waits to be resumed: a new one would take its place, so the player is asked first.
        if (Run.Replays.ReplaySystem.HasSuspended && !Run.BattleSetup.Autoplay && ConfirmController.Instance is { } dialog)
        {
            dialog.ShowNormal(Loc.Get(Run.Replays.ReplaySystem.NewRunKey), () =>
            {
                Run.Replays.ReplaySystem.DiscardSuspended();
                StartNewRun();
            }, null, LocalizationKeys.MenuConfirm, LocalizationKeys.MenuCancel);
            return;
        }
        StartNewRun();
    }

    private void StartNewRun()
    {
        owner.titlePanel?.Hide();
        owner.ChangeState<LoadoutSelectState>();
    }

    private void OnOptions() => owner.ChangeState<OptionsMenuState>();

    private void OnAchieve()
    {
        owner.titlePanel?.Hide();
        owner.ChangeState<AchieveMenuState>();
    }

    private void OnPowerups()
    {
        owner.titlePanel?.Hide();
        owner.ChangeState<PowerupDisplayMenuState>();
    }

    private void OnTheme() => Seam<IThemePanel>.Require(nameof(TitleMainMenuState))?.Open(owner);

    /// <summary>Ends the program after this frame (the profile and settings are already on disk).</summary>
    private void OnQuit() => GameHost.Current?.Quit();
}

/// <summary>A title screen with one panel and a button that leads back; the shared shape of the simple screens.</summary>
public abstract class SimplePanelState : TitleScreenState
{
    protected abstract Panel? ScreenPanel { get; }

    protected abstract Button? BackButton { get; }

    public override void Enter()
    {
        base.Enter();
        OnShow();
        ScreenPanel?.Show();
    }

    public override void Exit()
    {
        base.Exit();
        ScreenPanel?.Hide();
    }

    protected virtual void OnShow() { }

    protected override void AddListeners() => Listen(BackButton, OnBack);

    protected override void RemoveListeners()
    {
        if (owner is not null) Unlisten(BackButton, OnBack);
    }

    protected virtual void OnBack() => owner.ChangeState<TitleMainMenuState>();
}

/// <summary>Options: the settings panel (refreshed from the stored settings on every opening), back, and the way to
/// the language list.</summary>
public class OptionsMenuState : SimplePanelState
{
    protected override Panel? ScreenPanel => owner.optionsMenuPanel;

    protected override Button? BackButton => owner.optionsBackButton;

    protected override void OnShow()
    {
        owner.optionsSetter?.Refresh();
        if (owner.optionsMenuPanel is { } p && owner.optionsBackButton is { } back) p.gamepadDefaultSelectable = back;
    }

    protected override void AddListeners()
    {
        base.AddListeners();
        Listen(owner.languageButton, OnLanguage);
    }

    protected override void RemoveListeners()
    {
        base.RemoveListeners();
        if (owner is not null) Unlisten(owner.languageButton, OnLanguage);
    }

    private void OnLanguage() => owner.ChangeState<LangaugeState>();
}

/// <summary>The language list: every button switches the language (its own listener) and returns to the main menu.</summary>
public class LangaugeState : TitleScreenState
{
    public override void Enter()
    {
        base.Enter();
        if (owner.languageMenuPanel is { } p && owner.changeLanguageButtons.Length > 0) p.gamepadDefaultSelectable = owner.changeLanguageButtons[0];
        owner.languageMenuPanel?.Show();
        owner.titlePanel?.Hide();
    }

    public override void Exit()
    {
        base.Exit();
        owner.languageMenuPanel?.Hide();
    }

    protected override void AddListeners()
    {
        foreach (var b in owner.changeLanguageButtons) Listen(b, OnChosen);
    }

    protected override void RemoveListeners()
    {
        if (owner is null) return;
        foreach (var b in owner.changeLanguageButtons) Unlisten(b, OnChosen);
    }

    private void OnChosen() => owner.ChangeState<TitleMainMenuState>();
}

/// <summary>The achievement list (filled by the achievements code).</summary>
public class AchieveMenuState : SimplePanelState
{
    protected override Panel? ScreenPanel => owner.achievePanel;

    protected override Button? BackButton => owner.achieveCloseButton;

    protected override void OnShow() => Seam<IAchievementList>.Require(nameof(AchieveMenuState))?.Show(owner);
}

/// <summary>The powerup catalogue, filled the first time only (by the catalogue code).</summary>
public class PowerupDisplayMenuState : SimplePanelState
{
    private bool _filled;

    protected override Panel? ScreenPanel => owner.powerupPanel;

    protected override Button? BackButton => owner.powerupCloseButton;

    protected override void OnShow()
    {
        if (_filled || Seam<IPowerupCatalogue>.Require(nameof(PowerupDisplayMenuState)) is not { } catalogue) return;
        _filled = true;
        catalogue.Fill(owner);
    }
}

/// <summary>The rune panel over the loadout; closing returns to the loadout.</summary>
public class RuneMenuState : SimplePanelState
{
    protected override Panel? ScreenPanel => owner.runeMenuPanel;

    protected override Button? BackButton => owner.runeCloseButton;

    protected override void OnBack() => owner.ChangeState<LoadoutSelectState>();

    protected override void OnShow() => Panel?.Open();

    public override void Exit()
    {
        base.Exit();
        Panel?.Close();
    }

    private Lanternfall.Game.UI.Runes.RunesPanel? Panel => owner.runeMenuPanel?.GetComponent<Lanternfall.Game.UI.Runes.RunesPanel>();
}
