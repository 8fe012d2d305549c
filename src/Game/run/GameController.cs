using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Run;

/// <summary>
/// The battle scene's root: its state machine (intro, combat, choices, pause, run end) and the registry of the
/// run-level objects the states need. The run's content (map, loadout, difficulty, runes) is prepared by other
/// components on their own start; the controller only runs the states.
/// </summary>
public partial class GameController : StateMachine
{
    public InputActionMap? playerInput;
    public PauseController? pauseController;
    public int numPowerupChoices = 5;
    public GameObject? player;
    public Health? playerHealth;
    public Lanternfall.Game.Pickups.PlayerXP? playerXP;
    public GameObject? playerFogRevealer;
    public CameraRig? playerCameraRig;
    public string battleMusic = "music_battle";
    public string youSurvivedSFX = "sting_victory";
    public string youDiedSFX = "sting_defeat";
    public string powerupMenuSFX = "ui_click";
    public string levelUpSFX = "levelup";
    public ScreenFlash? screenFlash;
    public GameObject? hud;
    public GameObject? JoystickPanel;
    public GameObject? mouseAmmoUI;
    public List<Camera> PixelPerfectCameras = new();
    public GameTimer? gameTimer;
    public EndScreenUIC? endScreen;
    public RebirthPanel? rebirthPanel;

    /// <summary>The strip of powerups taken, shown again on the end screen.</summary>
    public GameObject? powerupListUI;

    private static readonly HostLocal<int> s_screenToWorldWidth = new();

    /// <summary>Half the visible world width and height in whole world units; pickups and markers test "on screen" with them.</summary>
    public static int ScreenToWorldWidth { get => s_screenToWorldWidth.Value; set => s_screenToWorldWidth.Value = value; }
    private static readonly HostLocal<int> s_screenToWorldHeight = new();

    public static int ScreenToWorldHeight { get => s_screenToWorldHeight.Value; set => s_screenToWorldHeight.Value = value; }

    private static readonly HostLocal<int> s_cameraReferenceHeight = new(() => PixelPerfect.DefaultReferenceHeight);

    /// <summary>Reference height of the world cameras; the selected map may set another before the scene starts.</summary>
    public static int CameraReferenceHeight { get => s_cameraReferenceHeight.Value; set => s_cameraReferenceHeight.Value = value; }

    // Debug frame-rate readout of flagged builds.
    private static readonly HostLocal<float> s_meanFps = new();

    public static float MeanFps { get => s_meanFps.Value; set => s_meanFps.Value = value; }
    private static readonly HostLocal<int> s_gameFrames = new();

    public static int GameFrames { get => s_gameFrames.Value; set => s_gameFrames.Value = value; }
    private static readonly HostLocal<float> s_totalFps = new();

    public static float TotalFps { get => s_totalFps.Value; set => s_totalFps.Value = value; }
    public float updateInterval = 1f;
    private double lastInterval;
    private int frames;
    public float fps;

    /// <summary>The visible area around the player, in world units.</summary>
    public RectF rect;

    private static readonly HostLocal<GameController?> s_instance = new();

    public static GameController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The debug readout's text (flagged builds only).</summary>
    public string FpsText { get; private set; } = "";

    protected override void Awake()
    {
        Instance = this;
        ApplyCameraRule();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Sets the cameras' reference size and the half-view sizes from the screen and the map's camera height.</summary>
    public void ApplyCameraRule()
    {
        var host = GameHost.Current;
        int sw = host?.Backend.ScreenWidth ?? 1280, sh = host?.Backend.ScreenHeight ?? 720;
        int refH = CameraReferenceHeight;
        int refW = PixelPerfect.ReferenceWidth(sw, sh, refH);
        float ppu = Sprite.DefaultPixelsPerUnit;
        foreach (var cam in PixelPerfectCameras)
        {
            cam.ReferenceHeight = refH;
            ppu = cam.PixelsPerUnit;
        }
        ScreenToWorldWidth = (int)(refW / (int)ppu) / 2;
        ScreenToWorldHeight = (int)(refH / (int)ppu) / 2;
        rect = RectF.FromCenter(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(2 * ScreenToWorldWidth + 3, 2 * ScreenToWorldHeight + 3));
    }

    protected override void Start()
    {
        ChangeState<InitState>();
        // The menus' and the run end's states are made with the battle (they update nothing while not current),
        // not in the frame of the first level-up, chest, deal, halo or end of the run.
        GetState<PowerupMenuState>();
        GetState<ChestState>();
        GetState<DevilDealState>();
        GetState<ShanaHaloState>();
        GetState<PlayerSurvivedState>();
        GetState<PlayerDeadState>();
        GameFrames = 0;
        lastInterval = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        if (!Log.IsGM) return;
        frames++;
        double now = Time.RealtimeSinceStartup;
        if (now > lastInterval + updateInterval)
        {
            fps = (float)(frames / (now - lastInterval));
            frames = 0;
            lastInterval = now;
        }
        GameFrames++;
        TotalFps += fps;
        MeanFps = TotalFps / GameFrames;
        FpsText = "FPS：" + MathF.Ceiling(fps) + " MeanFps:" + MathF.Ceiling(MeanFps);
        if (player is not null) rect = RectF.FromCenter(player.Transform.Position2D, rect.Size);
    }
}

/// <summary>Base of the battle's run states: typed access to the controller.</summary>
public abstract class GameState : State
{
    protected GameController owner = null!;

    protected override void Awake() => owner = GetComponentInParent<GameController>(includeInactive: true)!;

    public GameController Owner => owner;
}
