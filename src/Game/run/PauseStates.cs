using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Run;

/// <summary>The pause menu: resume, the four pages, or give up (after a confirmation, straight to defeat with no
/// second-life offer). The strip of powerups taken is shown with it.</summary>
public class PauseState : ChoiceState
{
    public const string GiveUpEvent = "Game.GiveUpEvent";

    private readonly Action _resume, _options, _synergies, _giveUp, _confirmGiveUp, _joystick, _skillBtn;
    private readonly Action<Lanternfall.Engine.Input.InputAction> _onPauseAction;
    private Lanternfall.Engine.Input.InputAction? _pauseAction;
    private int _enteredFrame;

    public PauseState()
    {
        _resume = Resume;
        _options = () => owner.ChangeState<OptionsState>();
        _synergies = () => owner.ChangeState<SynergyUIState>();
        _joystick = () =>
        {
            owner.powerupListUI?.SetActive(false);
            owner.ChangeState<JoystickSettingState>();
        };
        _skillBtn = () =>
        {
            owner.powerupListUI?.SetActive(false);
            owner.ChangeState<SkillBtnSettingState>();
        };
        _giveUp = AskGiveUp;
        _confirmGiveUp = () =>
        {
            if (owner.CurrentState == this) GiveUp();
        };
        // The key that opened the menu closes it again (not in the frame it opened); an open question closes first.
        _onPauseAction = _ =>
        {
            if (owner.CurrentState != this || Lanternfall.Engine.Core.Time.FrameCount <= _enteredFrame) return;
            if (UI.ConfirmController.Instance is { IsShown: true } dialog) dialog.Close();
            else Resume();
        };
    }

    public override void Enter()
    {
        base.Enter();
        owner.pauseController?.Pause();
        LowPass(true);
        owner.pauseMenu?.SetActive(true);
        owner.powerupListUI?.SetActive(true);
        Wire(owner.pauseResumeButton, _resume);
        Wire(owner.optionsButton, _options);
        Wire(owner.synergiesButton, _synergies);
        Wire(owner.giveupButton, _giveUp);
        Wire(owner.JoystickSettingBtn, _joystick);
        Wire(owner.SkillBtnSettingBtn, _skillBtn);
        owner.pauseResumeButton?.Select();
        _enteredFrame = Lanternfall.Engine.Core.Time.FrameCount;
        _pauseAction = Lanternfall.Engine.Input.InputSystem.Current?.FindAction(Lanternfall.Game.Core.GameInputMaps.PlayerMap + "/Pause");
        if (_pauseAction is not null) _pauseAction.Performed += _onPauseAction;
    }

    public override void Exit()
    {
        base.Exit();
        owner.pauseMenu?.SetActive(false);
        owner.pauseResumeButton?.OnClick.RemoveListener(_resume);
        owner.optionsButton?.OnClick.RemoveListener(_options);
        owner.synergiesButton?.OnClick.RemoveListener(_synergies);
        owner.giveupButton?.OnClick.RemoveListener(_giveUp);
        owner.JoystickSettingBtn?.OnClick.RemoveListener(_joystick);
        owner.SkillBtnSettingBtn?.OnClick.RemoveListener(_skillBtn);
        if (_pauseAction is not null) _pauseAction.Performed -= _onPauseAction;
        _pauseAction = null;
    }

    /// <summary>The gamepad's east button resumes as the pause key does, closing an open question first.</summary>
    protected override void Update()
    {
        if (owner is null || owner.CurrentState != this || Lanternfall.Engine.Core.Time.FrameCount <= _enteredFrame) return;
        if (Lanternfall.Engine.Input.InputSystem.Current?.WasGamepadButtonPressed(Lanternfall.Engine.Input.GamepadButton.East) != true) return;
        if (UI.ConfirmController.Instance is { IsShown: true } dialog) dialog.Close();
        else if (!_questionOpen) Resume();
    }

    private bool _questionOpen;

    protected override void LateUpdate() => _questionOpen = UI.ConfirmController.Instance is { IsShown: true };

    internal static void Wire(Button? b, Action a)
    {
        if (b is null) return;
        b.OnClick.RemoveListener(a);
        b.OnClick.AddListener(a);
    }

    public void Resume()
    {
        owner.ChangeState<CombatState>();
        owner.pauseController?.UnPause();
        owner.powerupListUI?.SetActive(false);
        LowPass(false);
    }

    /// <summary>The give-up button: asks first (<see cref="UI.LocalizationKeys.TipsGiveUp"/>); a scene without the
    /// dialog gives up at once.</summary>
    public void AskGiveUp()
    {
        if (UI.ConfirmController.Instance is { } dialog && dialog)
            dialog.ShowNormal(UI.Loc.Get(UI.LocalizationKeys.TipsGiveUp), _confirmGiveUp, null, UI.LocalizationKeys.MenuConfirm, UI.LocalizationKeys.MenuCancel);
        else GiveUp();
    }

    public void GiveUp()
    {
        NotificationCenter.instance.PostNotification(GiveUpEvent, this, null);
        owner.playerHealth?.AutoKill(true);
        owner.pauseController?.UnPause();
        owner.powerupListUI?.SetActive(false);
        LowPass(false);
        owner.ChangeState<PlayerDeadState>();
    }
}

/// <summary>Base of the pause menu's pages: show on entry, back to the pause menu on the page's button or the pause
/// key (which first closes an open question).</summary>
public abstract class PausePageState : ChoiceState
{
    private readonly Action _back;
    private readonly Action<Lanternfall.Engine.Input.InputAction> _onPauseAction;
    private Lanternfall.Engine.Input.InputAction? _pauseAction;
    private int _enteredFrame;

    protected PausePageState()
    {
        _back = () => owner.ChangeState<PauseState>();
        _onPauseAction = _ =>
        {
            if (owner.CurrentState != this || Lanternfall.Engine.Core.Time.FrameCount <= _enteredFrame) return;
            if (UI.ConfirmController.Instance is { IsShown: true } dialog) dialog.Close();
            else if (!BackWithinPage()) Back();
        };
    }

    /// <summary>The pause key inside the page (a sub-page to close first); true when the page took it.</summary>
    protected virtual bool BackWithinPage() => false;

    /// <summary>The gamepad's east button goes back as the pause key does (the keyboard's Escape is the pause key).</summary>
    protected override void Update()
    {
        if (owner is null || owner.CurrentState != this || Lanternfall.Engine.Core.Time.FrameCount <= _enteredFrame) return;
        if (Lanternfall.Engine.Input.InputSystem.Current?.WasGamepadButtonPressed(Lanternfall.Engine.Input.GamepadButton.East) != true) return;
        // The menus may have closed a question on the same press already: that press was for the question.
        if (UI.ConfirmController.Instance is { IsShown: true } dialog) dialog.Close();
        else if (!_questionOpen && !BackWithinPage()) Back();
    }

    private bool _questionOpen;

    protected override void LateUpdate() => _questionOpen = UI.ConfirmController.Instance is { IsShown: true };

    protected abstract Button? BackButton { get; }

    protected abstract void ShowPage();

    protected abstract void HidePage();

    public override void Enter()
    {
        base.Enter();
        ShowPage();
        PauseState.Wire(BackButton, _back);
        BackButton?.Select();
        _enteredFrame = Lanternfall.Engine.Core.Time.FrameCount;
        _pauseAction = Lanternfall.Engine.Input.InputSystem.Current?.FindAction(Lanternfall.Game.Core.GameInputMaps.PlayerMap + "/Pause");
        if (_pauseAction is not null) _pauseAction.Performed += _onPauseAction;
    }

    public override void Exit()
    {
        base.Exit();
        HidePage();
        BackButton?.OnClick.RemoveListener(_back);
        if (_pauseAction is not null) _pauseAction.Performed -= _onPauseAction;
        _pauseAction = null;
    }

    public void Back() => owner.ChangeState<PauseState>();
}

/// <summary>The options page: the title's options panel, refreshed from the stored settings when it opens.</summary>
public class OptionsState : PausePageState
{
    protected override Button? BackButton => owner.optionsBackButton;

    protected override void ShowPage()
    {
        owner.powerupListUI?.SetActive(false);
        owner.optionsMenu?.SetActive(true);
        owner.optionsSetter?.Refresh();
    }

    protected override void HidePage()
    {
        owner.optionsSetter?.remapPanel?.Close();
        owner.optionsMenu?.SetActive(false);
    }

    protected override bool BackWithinPage() => owner.optionsSetter?.BackWithin() ?? false;
}

public class SynergyUIState : PausePageState
{
    protected override Button? BackButton => owner.synergiesUIBackButton;
    protected override void ShowPage() => owner.synergiesUIPanel?.SetActive(true);
    protected override void HidePage() => owner.synergiesUIPanel?.SetActive(false);
}

public class JoystickSettingState : PausePageState
{
    protected override Button? BackButton => owner.JoystickSettingCloseButton;
    protected override void ShowPage() => owner.JoystickSettingPanel?.JoystickSettingShow();
    protected override void HidePage() => owner.JoystickSettingPanel?.JoystickSettingHide();
}

public class SkillBtnSettingState : PausePageState
{
    protected override Button? BackButton => owner.JoystickSettingCloseButton;
    protected override void ShowPage() => owner.JoystickSettingPanel?.SkillBtnSettingShow();
    protected override void HidePage() => owner.JoystickSettingPanel?.SkillBtnSettingHide();
}
