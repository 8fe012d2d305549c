using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Player;

/// <summary>
/// One on-screen stick and, on the desktop, the devices that stand in for it. The movement stick (left half of the
/// screen) reports its direction; the keyboard's or gamepad's "Move" does the same when no finger is on it. The
/// shooting stick (right half) is the aim and trigger source the player and the gun read: a finger on it holds the
/// trigger and aims — at the nearest monster while lightly deflected, by hand with the aiming line beyond
/// <see cref="maxRadius"/> − 10 pixels; without a finger, holding "Fire" with the mouse aims at the cursor, and the
/// gamepad's "Aim" stick (or its fire trigger) aims the same way as a finger, its deflection standing for the
/// distance from the centre. Positions are window pixels (y down); <see cref="Dir"/> is in world orientation (y up).
/// Touches read once per frame, in Update.
/// </summary>
public class Joystick : Component
{
    public const string JoystickFixed = "UpdateJoystickFixed";

    /// <summary>UI rectangles the shooting stick must not take a new finger from, such as the pause button.</summary>
    public readonly List<RectTransform> CullTouchTrans = new();

    /// <summary>More such areas as fixed window rectangles.</summary>
    public readonly List<RectF> CullTouchRects = new();

    /// <summary>The skill button, whose touches the shooting stick leaves alone while it is shown.</summary>
    public SkillBtn? skillBtn;

    public JoystickType joystickType;

    /// <summary>Screen pixels from the centre at which the handle stops and manual aim starts (less 10).</summary>
    public float maxRadius = 100f;

    public event Action? canceled;
    public event Action? performed;
    public event Action? started;
    public event Action<Vector2>? OnValueChanged;

    /// <summary>Window position of the stick's background, its visibility, and the handle's offset from it.</summary>
    public Vector2 backGround;
    public bool backGroundVisible;
    public Vector2 handle;
    public bool directionVisible;

    public bool IsDraging;

    /// <summary>A finger (or a device standing in for one) is on the stick.</summary>
    public bool OnTouch;

    public Vector2 joysticValue;

    /// <summary>The background's rest position.</summary>
    public Vector2 sPos;

    public int TouchIndex = -1;
    public float moveRadius;
    public Vector2 touchcenter;

    public bool _ShowAimingLine;
    public readonly Vector2 _default = Vector2.Zero;
    public Vector2 _dir;
    public Vector2 _targetDir;
    public Vector2? savePos;

    private static readonly HostLocal<bool> s_debugAutoShoot = new();

    /// <summary>Debug builds: the shooting stick holds the trigger on its own.</summary>
    public static bool DebugAutoShoot { get => s_debugAutoShoot.Value; set => s_debugAutoShoot.Value = value; }

    public enum Source { None, Touch, Mouse, Gamepad, Keys }

    public Source ActiveSource => _source;

    private Source _source;
    private int _fingerId = int.MinValue;
    private GameObject? _nearest;
    private long _nearestStamp = long.MinValue;
    private InputAction? _moveAction, _fireAction, _aimAction;
    private InputSystem? _actionsOf;
    private readonly Action<object?, object?> _onFixedChanged;
    private readonly Action<object?, object?> _onPosSetting;

    public Joystick()
    {
        _onFixedChanged = (_, _) => OnFixedChanged();
        _onPosSetting = (_, _) => ApplyStoredPosition();
    }

    public bool Fixed => JoystickSettings.IsFixed(joystickType);

    public bool IsRight => joystickType == JoystickType.right;

    /// <summary>
    /// The direction to move or shoot (not normalised). Shooting stick: the hand-aimed direction beyond the auto-aim
    /// radius, else the unit vector to the nearest live monster, else the hand direction; with the mouse in use and
    /// no finger, the direction from the player to the cursor.
    /// </summary>
    public Vector2 Dir
    {
        get
        {
            if (!IsRight) return _dir;
            // The player's aim mode: always the nearest monster, or the nearest until the player aims by hand.
            var mode = UI.Options.GameOptions.AimMode;
            if (mode != UI.Options.AimMode.Manual && (mode == UI.Options.AimMode.AutoNearest || !AimingByHand()) && TryAutoAim(out var auto))
            {
                _ShowAimingLine = false;
                return auto;
            }
            if (_source == Source.Mouse || (_source == Source.None && MouseAimAvailable(out _)))
            {
                _ShowAimingLine = false;
                if (MouseAimAvailable(out var toCursor) && toCursor != Vector2.Zero) return toCursor;
                return _dir;
            }
            if (moveRadius > maxRadius - 10f)
            {
                _ShowAimingLine = true;
                return _dir;
            }
            _ShowAimingLine = false;
            return TryAutoAim(out var nearest) ? nearest : _dir;
        }
    }

    /// <summary>Seconds after the last mouse movement during which the mouse still counts as aiming by hand.</summary>
    public const float MouseOverrideSeconds = 1f;

    private double _lastMouseMove = double.NegativeInfinity;

    /// <summary>The unit vector from the player to the nearest live monster, if there is one.</summary>
    private bool TryAutoAim(out Vector2 dir)
    {
        dir = default;
        var pool = ObjectPooler.SharedInstance;
        var player = PlayerController.Instance;
        if (pool is null || player is null) return false;
        var target = NearestMonster(pool, player);
        if (target is null) return false;
        var to = target.Transform.Position2D - AimOrigin(player);
        float len = to.Length();
        if (len <= 0f) return false;
        _targetDir = to / len;
        dir = _targetDir;
        return true;
    }

    /// <summary>For the auto-aim with override: a finger pushed to the rim, the gamepad's aim stick deflected, or the
    /// mouse moved within the last second.</summary>
    private bool AimingByHand() => _source switch
    {
        Source.Touch => moveRadius > maxRadius - 10f,
        Source.Gamepad => _aimAction is { } aim && aim.ReadVector2() != Vector2.Zero,
        _ => Time.UnscaledTime - _lastMouseMove < MouseOverrideSeconds && MouseAimAvailable(out _),
    };

    /// <summary>Whether the aiming line shows: only while aiming by hand, and never when "ShowAimingLine" is 0.</summary>
    public bool ShowAimingLine => JoystickSettings.AimingLineOn && OnTouch && _ShowAimingLine;

    /// <summary>The stored position for this stick, or the last one found, or none.</summary>
    public Vector2? GetSavePos
    {
        get
        {
            if (JoystickSettings.TryGetStickPosition(joystickType, out var p)) savePos = p;
            return savePos;
        }
    }

    /// <summary>The half of the window this stick takes fingers from.</summary>
    public RectF Area
    {
        get
        {
            var (w, h) = ScreenSize;
            int half = w / 2;
            return IsRight ? new RectF(half, 0, w - half, h) : new RectF(0, 0, half, h);
        }
    }

    /// <summary>False while the stick already has a finger; else whether the touch lies on one of
    /// <see cref="CullTouchTrans"/>.</summary>
    public bool IsOnOhterTouch(in Touch touch)
    {
        if (OnTouch && _source == Source.Touch) return false;
        foreach (var t in CullTouchTrans)
            if (t && t.GameObject.ActiveInHierarchy && Inside(touch.Position, t.ScreenRect)) return true;
        foreach (var r in CullTouchRects)
            if (Inside(touch.Position, r)) return true;
        if (skillBtn is { buttonActive: true } b && b && Inside(touch.Position, b.ScreenRect)) return true;
        return false;
    }

    // Centred test: strictly inside half the size either way.
    private static bool Inside(Vector2 p, in RectF r)
    {
        var c = r.Center;
        return MathF.Abs(p.X - c.X) < r.Width * 0.5f && MathF.Abs(p.Y - c.Y) < r.Height * 0.5f;
    }

    protected override void Start()
    {
        NotificationCenter.instance.AddObserver(_onFixedChanged, JoystickFixed);
        NotificationCenter.instance.AddObserver(_onPosSetting, JoystickSettingPanel.JoystickSettingEvent);
        directionVisible = false;
        sPos = DefaultRestPosition();
        backGround = sPos;
        backGroundVisible = Fixed;
        if (Fixed) ApplyStoredPosition();
    }

    protected override void OnDestroy()
    {
        NotificationCenter.instance.RemoveObserver(_onFixedChanged, JoystickFixed);
        NotificationCenter.instance.RemoveObserver(_onPosSetting, JoystickSettingPanel.JoystickSettingEvent);
    }

    protected override void OnDisable() => StopDrag();

    private void OnFixedChanged()
    {
        sPos = DefaultRestPosition();
        backGround = sPos;
        backGroundVisible = Fixed;
        ApplyStoredPosition();
        handle = Vector2.Zero;
    }

    /// <summary>A fixed stick with a stored position moves there and rests there from now on.</summary>
    private void ApplyStoredPosition()
    {
        if (!Fixed || GetSavePos is not { } p) return;
        backGround = ClampToArea(p);
        sPos = backGround;
    }

    protected override void Update()
    {
        if (DebugAutoShoot && IsRight)
        {
            started?.Invoke();
            performed?.Invoke();
            return;
        }
        var input = InputSystem.Current;
        if (!OnTouch && !Fixed) sPos = DefaultRestPosition();
        if (input is not null && input.MouseDelta != Vector2.Zero) _lastMouseMove = Time.UnscaledTime;

        TouchIndex = -1;
        if (input is not null && FindTouch(input, out var touch, out int index))
        {
            if (_source is not Source.Touch and not Source.None) StopDrag();
            TouchIndex = index;
            DriveWithTouch(touch);
            OnValueChanged?.Invoke(Dir);
            performed?.Invoke();
            return;
        }
        if (_source == Source.Touch) StopDrag();
        if (input is null) return;
        if (IsRight) DesktopShoot(input);
        else DesktopMove(input);
    }

    private bool FindTouch(InputSystem input, out Touch found, out int index)
    {
        var touches = input.Touches;
        int half = ScreenSize.W / 2;
        index = -1;
        found = default;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Ended) continue;
            bool inHalf = IsRight ? t.Position.X > half : t.Position.X <= half;
            if (!inHalf) continue;
            // The finger already on the stick keeps it, wherever it is in the stick's half.
            if (_source == Source.Touch && t.Id == _fingerId)
            {
                found = t;
                index = i;
                return true;
            }
            if (index < 0 && (!IsRight || !IsOnOhterTouch(t)))
            {
                found = t;
                index = i;
            }
        }
        return index >= 0;
    }

    private void DriveWithTouch(in Touch touch)
    {
        if (!OnTouch)
        {
            OnTouch = true;
            _source = Source.Touch;
            _fingerId = touch.Id;
            if (Fixed)
            {
                touchcenter = backGround;
            }
            else
            {
                touchcenter = touch.Position;
                backGround = touch.Position;
            }
            backGroundVisible = true;
            handle = Vector2.Zero;
            started?.Invoke();
            return;
        }
        IsDraging = true;
        _fingerId = touch.Id;
        var offset = new Vector2(touch.Position.X - touchcenter.X, touchcenter.Y - touch.Position.Y);
        // A finger exactly on an axis keeps the previous direction.
        if (offset.X != 0f && offset.Y != 0f) _dir = offset;
        moveRadius = offset.Length();
        handle = moveRadius > maxRadius ? offset / moveRadius * maxRadius : offset;
        joysticValue = handle / maxRadius;
    }

    private void DesktopShoot(InputSystem input)
    {
        BindActions(input);
        var aim = _aimAction?.ReadVector2() ?? Vector2.Zero;
        bool fire = _fireAction is { IsPressed: true };
        bool gamepad = input.CurrentControlScheme == ControlSchemes.Gamepad;

        Source want = Source.None;
        if (gamepad && (aim != Vector2.Zero || (fire && _fireAction!.ActiveDevice == InputDeviceKind.Gamepad))) want = Source.Gamepad;
        // A fire button on the mouse or the keyboard (remapped) aims at the cursor.
        else if (fire && _fireAction!.ActiveDevice != InputDeviceKind.Gamepad && !JoystickSettings.MouseDrivesSticks) want = Source.Mouse;
        else if (fire && _source is Source.Gamepad or Source.Mouse) want = _source;

        if (want == Source.None)
        {
            StopDrag();
            return;
        }
        if (_source != want) StopDrag();
        bool first = !OnTouch;
        OnTouch = true;
        _source = want;
        if (want == Source.Gamepad)
        {
            if (aim != Vector2.Zero) _dir = aim;
            moveRadius = Math.Min(1f, aim.Length()) * maxRadius;
        }
        else
        {
            moveRadius = maxRadius;
            if (MouseAimAvailable(out var toCursor) && toCursor != Vector2.Zero) _dir = toCursor;
        }
        handle = _dir == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(_dir) * Math.Min(moveRadius, maxRadius) * new Vector2(1, -1);
        if (first) started?.Invoke();
        OnValueChanged?.Invoke(Dir);
        performed?.Invoke();
    }

    private void DesktopMove(InputSystem input)
    {
        BindActions(input);
        var v = _moveAction?.ReadVector2() ?? Vector2.Zero;
        if (v == Vector2.Zero)
        {
            if (_source == Source.Keys)
            {
                _source = Source.None;
                _dir = Vector2.Zero;
                OnValueChanged?.Invoke(Vector2.Zero);
            }
            return;
        }
        _source = Source.Keys;
        _dir = v;
        OnValueChanged?.Invoke(v);
    }

    /// <summary>Lets go: clears the finger, recentres the handle, returns the background to rest (hidden unless
    /// fixed), reports a zero value and then the release. Nothing happens when nothing was on the stick.</summary>
    public void StopDrag()
    {
        if (!OnTouch)
        {
            if (_source == Source.Keys)
            {
                _source = Source.None;
                _dir = Vector2.Zero;
                OnValueChanged?.Invoke(Vector2.Zero);
            }
            return;
        }
        TouchIndex = -1;
        IsDraging = false;
        OnTouch = false;
        _source = Source.None;
        _fingerId = int.MinValue;
        _dir = Vector2.Zero;
        moveRadius = 0f;
        handle = Vector2.Zero;
        joysticValue = Vector2.Zero;
        backGround = sPos;
        backGroundVisible = Fixed;
        OnValueChanged?.Invoke(Vector2.Zero);
        canceled?.Invoke();
    }

    private void BindActions(InputSystem input)
    {
        if (ReferenceEquals(_actionsOf, input)) return;
        _actionsOf = input;
        var map = input.FindMap(GameInputMaps.PlayerMap);
        _moveAction = map?.FindAction("Move");
        _fireAction = map?.FindAction("Fire");
        _aimAction = map?.FindAction("Aim");
    }

    /// <summary>The mouse aims while the keyboard-and-mouse scheme is in use and the mouse is not a finger.</summary>
    private bool MouseAimAvailable(out Vector2 toCursor)
    {
        toCursor = Vector2.Zero;
        var input = InputSystem.Current;
        if (input is null || input.CurrentControlScheme != ControlSchemes.KeyboardMouse || JoystickSettings.MouseDrivesSticks) return false;
        var cam = Camera.Main;
        var player = PlayerController.Instance;
        if (cam is null || player is null) return false;
        toCursor = cam.ScreenToWorld(input.MousePosition) - AimOrigin(player);
        return true;
    }

    // The gun, the pointer, the facing and the stick's own callback all ask within one frame: one search serves them.
    private GameObject? NearestMonster(ObjectPooler pool, PlayerController player)
    {
        long stamp = ((long)Time.FrameCount << 32) ^ Time.FixedStepCount;
        if (stamp != _nearestStamp || (_nearest is not null && !_nearest.ActiveInHierarchy))
        {
            _nearest = pool.GetNearEnmey(player.Transform.Position);
            _nearestStamp = stamp;
        }
        return _nearest;
    }

    /// <summary>Where aimed bullets start from: the gun's pivot, so that a shot aimed at a monster's centre flies
    /// through it; the player's position without a gun.</summary>
    private static Vector2 AimOrigin(PlayerController player)
        => player.gun is { } g && g ? g.Transform.Position2D : player.Transform.Position2D;

    private Vector2 DefaultRestPosition()
    {
        var (w, h) = ScreenSize;
        float margin = Math.Max(maxRadius * 1.4f, Math.Min(w, h) * 0.2f);
        return IsRight ? new Vector2(w - margin, h - margin) : new Vector2(margin, h - margin);
    }

    private Vector2 ClampToArea(Vector2 p)
    {
        var a = Area;
        return new Vector2(Math.Clamp(p.X, a.X, a.X + a.Width), Math.Clamp(p.Y, a.Y, a.Y + a.Height));
    }

    internal static (int W, int H) ScreenSize
    {
        get
        {
            var b = GameHost.Current?.Backend;
            return b is null ? (1280, 720) : (b.ScreenWidth, b.ScreenHeight);
        }
    }

    protected override void LateUpdate()
    {
        if (!backGroundVisible) return;
        StickArt.DrawStick(backGround, handle, maxRadius, OnTouch);
    }
}
