using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Run;

/// <summary>The controller's references for the choice and pause states (built by <see cref="BattleMenus"/>).</summary>
public partial class GameController
{
    public PowerupGenerator? powerupGenerator;
    public ChestUIController? chestUIController;
    public GameObject? powerupMenuPanel;
    public SingleSelectPowerupMenu? powerupMenu;
    public Button? powerupRerollButton;
    public Button? PowerupMenuTG_AdRerollButton;
    public GameObject? powerupTripleTip;
    public GameObject? devilDealMenuPanel;
    public SingleSelectPowerupMenu? devilDealMenu;
    public Button? devilDealLeaveButton;
    public Button? DevilDealMenuTG_AdRerollButton;
    public Button? ChestState_AdRerollButton;
    public GameObject? singlePowerSelectPanel;
    public SingleSelectPowerupMenu? singleSelectPowerupMenu;
    public GameObject? pauseMenu;
    public Button? pauseResumeButton, optionsButton, synergiesButton, giveupButton, JoystickSettingBtn, SkillBtnSettingBtn;
    public GameObject? optionsMenu;
    public Button? optionsBackButton;

    /// <summary>The options panel of the pause menu's options page.</summary>
    public UI.Options.OptionsSetter? optionsSetter;
    public Button? PauseBtn;
    public JoystickSettingPanel? JoystickSettingPanel;
    public Button? JoystickSettingCloseButton;
    public GameObject? haloUIPanel;
    public SinglePowerSelect? haloUI;
    public Button? takeHaloButton;
    public GameObject? synergiesUIPanel;
    public Button? synergiesUIBackButton;

    /// <summary>The halo pickup's powerup (set in the scene; none until the character passives exist).</summary>
    public Powerup? haloPowerup;
}
