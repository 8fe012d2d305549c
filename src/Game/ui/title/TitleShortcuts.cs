using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>
/// Keyboard and gamepad shortcuts of the title: Escape or the east button goes back from any screen (and closes an
/// open dialog or the skin panel first); the shoulder buttons, Q and E, or Tab switch between the hero and the gun list.
/// </summary>
public class TitleShortcuts : Component
{
    private TitleScreenController? _c;

    protected override void Awake() => _c = GetComponent<TitleScreenController>();

    protected override void Update()
    {
        var input = InputSystem.Current;
        if (_c is null || input is null) return;
        bool back = input.WasKeyPressed(Key.Escape) || input.WasGamepadButtonPressed(GamepadButton.East);
        bool tab = input.WasKeyPressed(Key.Q) || input.WasKeyPressed(Key.E) || input.WasKeyPressed(Key.Tab)
                   || input.WasGamepadButtonPressed(GamepadButton.LeftShoulder) || input.WasGamepadButtonPressed(GamepadButton.RightShoulder);
        if (ConfirmController.Instance is { IsShown: true } dialog)
        {
            if (back) Press(dialog.CloseBtn);
            return;
        }
        // The skin panel stands over the screen that opened it: back closes its preview, then the panel.
        if (Core.Seams.Seam<Core.Seams.ISkinPanel>.Current is Skins.SkinEquipPanel { IsShown: true } skins)
        {
            if (!back) return;
            if (skins.previewPanel?.panel is { IsShown: true }) skins.previewPanel.Close();
            else skins.Close();
            return;
        }
        if (back && _c.CurrentState is OptionsMenuState && _c.optionsSetter is { } options && options.BackWithin()) return;
        if (back && _c.CurrentState is LangaugeState) _c.ChangeState<TitleMainMenuState>();
        else if (back) Press(BackButton());
        if (tab && _c.CurrentState is LoadoutSelectState && _c.selectPanel is { IsShown: true })
        {
            var next = _c.heroTab is { IsOn: true } ? _c.gunTab : _c.heroTab;
            if (next is not null) next.IsOn = true;
        }
    }

    private Button? BackButton() => _c!.CurrentState switch
    {
        OptionsMenuState => _c.optionsBackButton,
        AchieveMenuState => _c.achieveCloseButton,
        PowerupDisplayMenuState => _c.powerupCloseButton,
        RuneMenuState => _c.runeCloseButton,
        LoadoutSelectState when _c.selectPanel is { IsShown: true } => _c.loadoutBackButton,
        ModeSelectState => _c.modeSelectBackButton,
        _ => null,
    };

    private static void Press(Button? b)
    {
        if (b is not null && b.IsInteractable() && b.GameObject.ActiveInHierarchy) b.OnClick.Invoke();
    }
}
