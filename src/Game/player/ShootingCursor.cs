using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Player;

/// <summary>
/// The aim cursor (single instance; a second one removes its own object). With the keyboard and mouse it follows
/// "Point" and stands in for the system cursor while the battle runs; with a gamepad it is a virtual reticle moved
/// by "Aim" around the screen centre, kept within <see cref="fixedDistance"/> pixels of it and drifting back when
/// the stick is released. Drawn in screen space at <see cref="Position"/> (window pixels).
/// </summary>
public class ShootingCursor : Component
{
    private static readonly HostLocal<ShootingCursor?> s_instance = new();

    public static ShootingCursor? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public Sprite? bulletSpt;
    public float cursorSpeed = 1000f;
    public float fixedDistance = 100f;

    /// <summary>Window pixels, y down.</summary>
    public Vector2 Position;

    public bool gamepadCursorVisible;

    /// <summary>Whether the cursor is drawn at all (the combat state turns it on for the fight).</summary>
    public bool visible = true;

    private InputAction? _point, _aim;
    private InputSystem? _actionsOf;

    protected override void Awake()
    {
        if (Instance is not null && Instance && Instance != this && Instance.GameObject.Scene == GameObject.Scene)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void EnableGamepadCusor() => gamepadCursorVisible = true;

    public void DisableGamepadCursor() => gamepadCursorVisible = false;

    public bool UsingGamepad => InputSystem.Current?.CurrentControlScheme == ControlSchemes.Gamepad;

    protected override void Update()
    {
        var input = InputSystem.Current;
        if (input is null) return;
        if (!ReferenceEquals(_actionsOf, input))
        {
            _actionsOf = input;
            _point = input.FindAction(GameInputMaps.PlayerMap + "/Point");
            _aim = input.FindAction(GameInputMaps.PlayerMap + "/Aim");
        }
        var (w, h) = Joystick.ScreenSize;
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        float dt = Time.UnscaledDeltaTime;
        if (!UsingGamepad)
        {
            Position = _point?.ReadVector2() ?? input.MousePosition;
            return;
        }
        var aim = _aim?.ReadVector2() ?? Vector2.Zero;
        if (aim != Vector2.Zero)
        {
            // y up on the stick, y down on the screen; a light pull keeps the reticle near the player.
            Position += new Vector2(aim.X, -aim.Y) * cursorSpeed * dt + (centre - Position) * (cursorSpeed * 0.125f * dt / Math.Max(1f, fixedDistance));
        }
        else
        {
            var back = centre - Position;
            float step = cursorSpeed / 20f * dt;
            Position = back.Length() <= step ? centre : Position + Vector2.Normalize(back) * step;
        }
        var off = Position - centre;
        if (off.Length() > fixedDistance) Position = centre + Vector2.Normalize(off) * fixedDistance;
    }

    protected override void LateUpdate()
    {
        if (!visible || (UsingGamepad && !gamepadCursorVisible)) return;
        if (InputSystem.Current?.CurrentControlScheme == ControlSchemes.KeyboardMouse && !IsActiveAndEnabled) return;
        var sprite = bulletSpt ?? StickArt.Crosshair;
        Draw2D.Sprite(sprite, RectF.FromCenter(Position, new Vector2(sprite.Rect.Width * 2f, sprite.Rect.Height * 2f)), Color32.White);
    }
}
