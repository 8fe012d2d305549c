using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Player;

/// <summary>The layout editors of the pause menu: one page for the two sticks, one for the skill button. Closing a
/// page saves what was placed and tells the sticks or the player to move their controls there.</summary>
public class JoystickSettingPanel : Component
{
    public const string JoystickSettingEvent = "Joystick_Pos_Setting";
    public const string SkinBtnSetEvent = "SkinBtn_Pos_Setting";

    public JoystickSetting? MoveJoystick;
    public JoystickSetting? ShootJoystick;
    public SkillBtnSetting? SkillBtnSet;

    /// <summary>Closes the page it shows; the pause menu wires it.</summary>
    public Action? CloseBtn;

    public GameObject? panel;

    /// <summary>The page's headings: the sticks' or the skill button's, shown with their editors.</summary>
    public GameObject? stickHeading, skillHeading;

    public void JoystickSettingShow()
    {
        MoveJoystick?.GameObject.SetActive(true);
        ShootJoystick?.GameObject.SetActive(true);
        SkillBtnSet?.GameObject.SetActive(false);
        stickHeading?.SetActive(true);
        skillHeading?.SetActive(false);
        panel?.SetActive(true);
    }

    public void JoystickSettingHide()
    {
        MoveJoystick?.Save();
        ShootJoystick?.Save();
        panel?.SetActive(false);
        NotificationCenter.instance.PostNotification(JoystickSettingEvent, this, null);
    }

    public void SkillBtnSettingShow()
    {
        MoveJoystick?.GameObject.SetActive(false);
        ShootJoystick?.GameObject.SetActive(false);
        SkillBtnSet?.GameObject.SetActive(true);
        stickHeading?.SetActive(false);
        skillHeading?.SetActive(true);
        panel?.SetActive(true);
    }

    public void SkillBtnSettingHide()
    {
        SkillBtnSet?.Save();
        panel?.SetActive(false);
        NotificationCenter.instance.PostNotification(SkinBtnSetEvent, this, null);
    }
}
