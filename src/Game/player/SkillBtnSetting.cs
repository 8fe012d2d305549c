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
        SetArea = RectF.FromCenter(new Vector2(w * 0.5f, h - 150f - 20f), new Vector2(w, 300f));
        SkillBtn = new Vector2(w - Math.Max(150f, w * 0.2f), h - Math.Max(280f, h * 0.45f));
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
        if (input is null || input.TouchCount == 0 || input.Touches[0].Phase == TouchPhase.Ended)
        {
            OnTouch = IsDraging = false;
            return;
        }
        var t = input.Touches[0];
        OnTouch = true;
        if (!SetArea.Contains(t.Position)) return;
        IsDraging = true;
        SkillBtn = t.Position;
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
        Draw2D.Sprite(StickArt.Ring, RectF.FromCenter(SkillBtn, new Vector2(radius * 2f)), new Color32(255, 255, 255, OnTouch ? (byte)150 : (byte)90));
    }
}
