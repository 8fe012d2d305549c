/*
 * Lets the player drag the skill button to another place on the screen and store it. Start lays
 * out the allowed area and picks the starting point, where a stored position wins over the
 * default. Update then moves SkillBtn with the first touch or the left mouse button, and
 * LateUpdate draws the area, icon and ring from the same field. A drag changes the field in
 * memory; the settings receive it when Save is called.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Player;

/// <summary>The skill button's layout editor: the first finger inside <see cref="SetArea"/> moves the button there;
/// <see cref="Save"/> stores "SkillBtn_X" and "SkillBtn_Y". Window pixels, y down.</summary>
public class SkillBtnSetting : Component
{
    public RectF SetArea;

    /// <summary>The button's centre as placed.</summary>
    public Vector2 SkillBtn;

    public float radius = 44f;
    public bool IsDraging;
    public bool OnTouch;
    public Vector2 joysticValue;
    public Vector2 touchcenter;
    public Vector2? savePos;

    protected override void Start()
    {
        var (w, h) = Joystick.ScreenSize;
        // The area is as wide as the screen and 300 pixels high, 20 above the bottom edge: at a
        // height of 1080 it runs from y 760 to 1060.
        SetArea = RectF.FromCenter(new Vector2(w * 0.5f, h - 150f - 20f), new Vector2(w, 300f));
        SkillBtn = Player.SkillBtn.DefaultPosition;
        if (JoystickSettings.TryGetPosition(JoystickSettings.SkillBtnX, JoystickSettings.SkillBtnY, out var p))
        {
            savePos = p;
            SkillBtn = p;
        }
    }

    protected override void OnDisable()
    {
        OnTouch = false;
        IsDraging = false;
    }

    protected override void Update()
    {
        var input = InputSystem.Current;
        Vector2 at;
        // A touch that has just ended still counts in TouchCount, so the mouse branch is passed
        // over as well and the drag ends.
        if (input is not null && input.TouchCount > 0 && input.Touches[0].Phase != TouchPhase.Ended) at = input.Touches[0].Position;
        // On a desktop the left mouse button places it as a finger would.
        else if (input is not null && input.TouchCount == 0 && input.IsMouseButtonDown(MouseButton.Left)) at = input.MousePosition;
        else
        {
            OnTouch = IsDraging = false;
            return;
        }
        OnTouch = true;
        // Outside the area the button stays where it last was, though OnTouch is already true and
        // brightens the ring.
        if (!SetArea.Contains(at)) return;
        IsDraging = true;
        SkillBtn = at;
    }

    public void Save()
    {
        Settings.SetFloat(JoystickSettings.SkillBtnX, SkillBtn.X);
        Settings.SetFloat(JoystickSettings.SkillBtnY, SkillBtn.Y);
        savePos = SkillBtn;
        EngineLog.Info($"Skill button placed at {SkillBtn}");
    }

    protected override void LateUpdate()
    {
        Draw2D.RectOutline(SetArea, 2f, new Color32(255, 255, 255, 60));
        var rect = RectF.FromCenter(SkillBtn, new Vector2(radius * 2f));
        if (PlayerController.Instance?.SelfSkillBtn?.Icon is { } icon) Draw2D.Sprite(icon, RectF.FromCenter(SkillBtn, rect.Size * 0.8f), Color32.White);
        Draw2D.Sprite(StickArt.Ring, rect, new Color32(255, 255, 255, OnTouch ? (byte)220 : (byte)140));
    }
}
