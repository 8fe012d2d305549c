using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Player;

/// <summary>
/// The layout editor of one stick: a finger in the stick's half of the screen that lands on one of
/// <see cref="OnSetTouchTrans"/> drags the stick's background, kept inside <see cref="SetArea"/>; <see cref="Save"/>
/// stores the position under the stick's keys. Window pixels, y down.
/// </summary>
public class JoystickSetting : Component
{
    public RectF SetArea;

    /// <summary>Rectangles that accept a drag; the stick's own handle area when empty.</summary>
    public readonly List<RectF> OnSetTouchTrans = new();

    public JoystickType joystickType;
    public Vector2 backGround;
    public float radius = 100f;
    public bool IsDraging;
    public bool OnTouch;
    public Vector2 joysticValue;
    public int TouchIndex = -1;
    public Vector2 touchcenter;
    public Vector2? savePos;

    private bool IsRight => joystickType == JoystickType.right;

    protected override void Start()
    {
        var (w, h) = Joystick.ScreenSize;
        float half = w / 2;
        var areaSize = new Vector2((w - 200f) * 0.5f, 300f);
        var areaCentre = new Vector2(IsRight ? half + half * 0.5f : half * 0.5f, h - 150f - 20f);
        SetArea = RectF.FromCenter(areaCentre, areaSize);
        backGround = areaCentre;
        if (JoystickSettings.TryGetStickPosition(joystickType, out var p))
        {
            savePos = p;
            backGround = p;
        }
    }

    protected override void OnDisable()
    {
        OnTouch = false;
        IsDraging = false;
        TouchIndex = -1;
    }

    protected override void Update()
    {
        var input = InputSystem.Current;
        TouchIndex = -1;
        if (input is null) return;
        int half = Joystick.ScreenSize.W / 2;
        var touches = input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Ended) continue;
            bool inHalf = IsRight ? t.Position.X > half : t.Position.X <= half;
            if (!inHalf || !AcceptsDrag(t.Position)) continue;
            TouchIndex = i;
            OnTouch = true;
            IsDraging = true;
            backGround = Clamp(t.Position);
            return;
        }
        // On a desktop the left mouse button drags as a finger would.
        if (touches.Length == 0 && input.IsMouseButtonDown(MouseButton.Left))
        {
            var m = input.MousePosition;
            bool inHalf = IsRight ? m.X > half : m.X <= half;
            if (inHalf && AcceptsDrag(m))
            {
                OnTouch = IsDraging = true;
                backGround = Clamp(m);
                return;
            }
        }
        OnTouch = false;
        IsDraging = false;
    }

    private bool AcceptsDrag(Vector2 p)
    {
        if (OnTouch) return true;
        if (OnSetTouchTrans.Count == 0) return Vector2.Distance(p, backGround) <= radius;
        foreach (var r in OnSetTouchTrans)
            if (r.Contains(p)) return true;
        return false;
    }

    private Vector2 Clamp(Vector2 p) => SetArea.Width <= 0
        ? p
        : new Vector2(Math.Clamp(p.X, SetArea.X, SetArea.XMax), Math.Clamp(p.Y, SetArea.Y, SetArea.YMax));

    public void Save()
    {
        JoystickSettings.SetStickPosition(joystickType, backGround);
        savePos = backGround;
        EngineLog.Info($"Joystick {joystickType} placed at {backGround}");
    }

    protected override void LateUpdate()
    {
        Draw2D.RectOutline(SetArea, 2f, new Color32(255, 255, 255, 60));
        StickArt.DrawStick(backGround, Vector2.Zero, radius, OnTouch);
    }
}
