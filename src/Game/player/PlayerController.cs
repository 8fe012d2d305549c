using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Player;

/// <summary>
/// The player: moves the character from the movement stick every frame (game time) and runs the weapon states
/// (idle, shooting, reloading, disabled) from the shooting stick. Movement, weapon use and sprite animation each
/// have a counted off switch. Stands still while the game is paused or the player is dead.
/// </summary>
public class PlayerController : StateMachine
{
    public const string ObjectName = "PlayerController";
    private const float WallGap = 0.35f;

    private static readonly HostLocal<PlayerController?> s_playerController = new();
    private static readonly HostLocal<int> s_searchedAt = new(static () => -1);

    /// <summary>The player of the running battle: the stored one, else the component of the object named
    /// "PlayerController".</summary>
    public static PlayerController? Instance
    {
        get
        {
            if (s_playerController.Value is { } p && p) return p;
            // Read every frame by many while there is no player (title, loading): search again only once objects
            // have been created since the last search that found none. A player object registers itself on Awake.
            int created = GameObject.CreatedCount;
            if (s_searchedAt.Value == created) return null;
            var found = GameObject.Find(ObjectName)?.GetComponent<PlayerController>();
            s_searchedAt.Value = found is null ? created : -1;
            return s_playerController.Value = found;
        }
    }

    /// <summary>The "PlayerMap" actions. Kept on: the desktop controls read them.</summary>
    public InputActionMap? playerInput;

    public SpriteRenderer? playerSprite;
    public Animator? playerAnimator;
    public Health? playerHealth;
    public StatsHolder stats = new();
    public Gun? gun;
    public Ammo? ammo;
    public ReloadBar? reloadBar;
    public PlayerBaseValues loadedCharacter = new();
    public Joystick? MoveJoystick;
    public Joystick? ShootJoystick;
    public SkillBtn? SelfSkillBtn;
    public GameObject? OnKnockback;
    public PlayerCollider? playerCollider;
    public string? reloadStartSFX;
    public string? reloadEndSFX;
    public string? footstepSFX;
    public Transform? wingsSpriteFX;
    public float footstepSFXCooldown = 0.32f;
    public float timerFootStepSFX;
    public float moveSpeedMultiplier = 1f;
    public Vector3 moveVec;

    /// <summary>While set, a player giving no movement input moves along it (a dash from standing).</summary>
    public Vector3 standingDash;
    public bool faceMouse;
    public BoolToggle disableMove = new(false);
    public BoolToggle disableAction = new(false);
    public BoolToggle disableAnimation = new(false);
    public Vector2 LastShootDir;
    public ShootingCursor? SC;

    private InputAction? _moveAction;
    public Vector3 rectifyMoveVec;
    private string? _animation;

    private readonly Action<Vector2> _onMove;
    private readonly Action<object?, object?> _onSkillBtnPos;
    [ProcessConstant("a mask of layer numbers, which the game's layer names fix")]
    private static int s_wallMask = -1;

    public PlayerController()
    {
        _onMove = OnMove;
        _onSkillBtnPos = SkinBtnPosUpdate;
    }

    /// <summary>The character's base move speed.</summary>
    public float movementSpeed => loadedCharacter.MoveSpeed;

    /// <summary>The length of this frame's movement step.</summary>
    public float MoveDistance { get; private set; }

    public PlayerState? CurrentPlayerState => _currentState as PlayerState;

    protected override void Awake()
    {
        s_playerController.Value = this;
        playerInput = InputSystem.Current?.FindMap(GameInputMaps.PlayerMap);
        stats ??= new StatsHolder();
        disableMove = new BoolToggle(false);
        disableAction = new BoolToggle(false);
        disableAnimation = new BoolToggle(false);
        rectifyMoveVec = Vector3.Zero;
        if (playerHealth is not null) Health.PlayerHealth = playerHealth;
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null) pool.player = Transform;
        // States subscribe to the sticks, so they start once the references are set.
        if (ShootJoystick is not null && gun is not null && ammo is not null)
        {
            ChangeState<IdleState>();
            // The gun's other states are made now, not at the first shot and the first reload.
            GetState<ShootingState>();
            GetState<ReloadState>();
            GetState<ManualReloadState>();
            GetState<DisabledState>();
        }
        _moveAction = playerInput?.FindAction("Move");
        NotificationCenter.instance.AddObserver(_onSkillBtnPos, JoystickSettingPanel.SkinBtnSetEvent);
        SkinBtnPosUpdate(null, null);
    }

    protected override void Start()
    {
        SC ??= ShootingCursor.Instance;
        if (playerHealth is not null) Health.PlayerHealth = playerHealth;
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null) pool.player = Transform;
        if (_currentState is null) ChangeState<IdleState>();
    }

    protected override void OnEnable()
    {
        if (MoveJoystick is not null) MoveJoystick.OnValueChanged += _onMove;
    }

    protected override void OnDisable()
    {
        if (MoveJoystick is not null) MoveJoystick.OnValueChanged -= _onMove;
        _currentState?.Exit();
    }

    protected override void OnDestroy()
    {
        NotificationCenter.instance.RemoveObserver(_onSkillBtnPos, JoystickSettingPanel.SkinBtnSetEvent);
        if (s_playerController.Value == this) s_playerController.Value = null;
    }

    /// <summary>The movement stick's callback: a unit direction, or zero. The deflection size does not matter.</summary>
    public void OnMove(Vector2 dir)
    {
        var v = new Vector3(dir.X, dir.Y, 0f);
        moveVec = v == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(v);
    }

    /// <summary>The aim direction for effects that fire where the player aims; a random one when there is none.</summary>
    public Vector2 ShootDir
    {
        get
        {
            var d = ShootJoystick is not null ? ShootJoystick.Dir : Vector2.Zero;
            if (d != Vector2.Zero)
            {
                LastShootDir = d;
                return d;
            }
            return new Vector2(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
        }
    }

    public void UpdateScale()
    {
        float s = stats[StatType.CharacterSize].Modify(1f);
        var scale = new Vector3(s, s, s);
        if (playerSprite is not null) playerSprite.Transform.LocalScale = scale;
        if (wingsSpriteFX is not null) wingsSpriteFX.LocalScale = scale;
    }

    /// <summary>Applies the stored skill-button position when both coordinates are stored.</summary>
    public void SkinBtnPosUpdate(object? sender, object? args)
    {
        if (SelfSkillBtn is null) return;
        if (JoystickSettings.TryGetPosition(JoystickSettings.SkillBtnX, JoystickSettings.SkillBtnY, out var p)) SelfSkillBtn.Position = p;
    }

    // A trigger restarts its clip, so it is set when the wanted animation changes rather than every frame.
    private void SetAnimation(string on, string offA, string offB)
    {
        var anim = playerAnimator;
        if (anim is null || ReferenceEquals(_animation, on)) return;
        _animation = on;
        anim.ResetTrigger(offA);
        anim.ResetTrigger(offB);
        anim.SetTrigger(on);
    }

    protected override void Update()
    {
        if (PauseController.isPaused || (playerHealth is not null && playerHealth.isDead)) return;
        float dt = Time.DeltaTime;
        bool moving = Move(dt);
        if (!disableAnimation.Value) Animate(moving, dt);
    }

    private bool Move(float dt)
    {
        MoveDistance = 0f;
        var moveVec = this.moveVec == Vector3.Zero ? standingDash : this.moveVec;
        if (moveVec == Vector3.Zero || disableMove.Value) return false;
        rectifyMoveVec = Vector3.Zero;
        float step = moveSpeedMultiplier * stats[StatType.MoveSpeed].Modify(loadedCharacter.MoveSpeed) * dt;
        MoveDistance = step;
        if (s_wallMask < 0) s_wallMask = Layers.GetMask("VisibleInFogMonsterBullet", "Wall");
        var dir2 = new Vector2(moveVec.X, moveVec.Y);
        var hit = Physics2D.Raycast(Transform.Position2D, dir2, step + WallGap, s_wallMask);
        if (hit && hit.Collider is { } c && (c.CompareTag("electron") || c.CompareTag("Wall")))
        {
            // Stop short of the barrier; a player already closer is pushed back to the gap.
            Transform.Position += moveVec * (hit.Distance - WallGap);
            return true;
        }
        Transform.Position += moveVec * step;
        return true;
    }

    private void Animate(bool moving, float dt)
    {
        if (!moving) SetAnimation("Idle", "Run", "Walk");
        else if (moveSpeedMultiplier >= 1f)
        {
            SetAnimation("Run", "Idle", "Walk");
            timerFootStepSFX += dt;
            if (timerFootStepSFX > footstepSFXCooldown)
            {
                timerFootStepSFX -= footstepSFXCooldown;
                WeaponSounds.Play(footstepSFX);
            }
        }
        else SetAnimation("Walk", "Idle", "Run");

        if (playerSprite is null)
        {
            EngineLog.Error("No sprite renderer on player");
            return;
        }
        float x = faceMouse && ShootJoystick is not null ? ShootJoystick.Dir.X : moveVec.X;
        if (x < 0f) playerSprite.FlipX = true;
        else if (x > 0f) playerSprite.FlipX = false;
    }
}
