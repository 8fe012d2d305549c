using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;
using Lanternfall.Game.Services;

namespace Lanternfall.Game.UI.TitleScreen;

/// <summary>
/// The title scene's root: a state machine whose states (main menu, options, language, achievements, catalogue,
/// loadout, runes, map choice, loading) are components on this object, and the registry of the scene's panels,
/// menus and buttons they reach through their owner. Entered in <see cref="InitState"/> every time the scene loads.
/// </summary>
public class TitleScreenController : StateMachine
{
    public const string SceneName = "TitleScreen";

    // Panels.
    public Panel? titlePanel, mainMenuPanel, selectPanel, languageMenuPanel, optionsMenuPanel, runeMenuPanel, modeSelectPanel, achievePanel, powerupPanel;

    // Menus.
    public GameModeMenu? modeSelectMenu;
    public CharacterMenu? characterSelectMenu;
    public GunMenu? gunSelectMenu;
    public DifficultyController? difficultyController;

    // Buttons.
    public Button? startButton, optionsButton, achieveButton, powerupButton, themeButton, quitButton;
    public Button? optionsBackButton, languageButton;
    public Button[] changeLanguageButtons = Array.Empty<Button>();
    public Button? loadoutPlayButton, loadoutBackButton, SupportButton, runesButton;
    public Button? modeSelectStartButton, modeSelectBackButton, SkinEquipBtn;
    public Button? achieveCloseButton, powerupCloseButton, runeCloseButton;

    /// <summary>The second play button (on the gun tab); both start the map choice.</summary>
    public Button? loadoutPlayButton2;

    // Others.
    public GameObject? screenCover;
    public LoadingUI? loadingUI;
    public GameObject? ketraLoginPanel;
    public string titleScreenMusic = "music_title";
    public Label? VersionTxt;
    public Camera? pixelPerfectCamera;

    /// <summary>Loadout tabs: the hero list and the gun list take turns in the select panel.</summary>
    public Toggle? heroTab, gunTab;

    /// <summary>The unlock rows under the two lists.</summary>
    public UnlockBtn? heroUnlock, gunUnlock;

    public Label? pointsText;

    public TitleMusic? music;

    /// <summary>The options panel's component (the same panel the pause menu shows).</summary>
    public Options.OptionsSetter? optionsSetter;

    private static readonly HostLocal<TitleScreenController?> s_instance = new();

    public static TitleScreenController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    protected override void Awake()
    {
        Instance = this;
        var version = VersionStyle.Instance;
        EngineLog.Info("Debug.isDebugBuild:  " + version.IsGM);
        if (VersionTxt is not null) VersionTxt.Text = string.Format("{0} ver: {1} ", SDKStyle.GetDeviceId, version.FullVersion);
        // The pool outlives the scene: runs take their bullets and monsters from it.
        if (ObjectPooler.SharedInstance is not { } pooler || !pooler) ObjectPooler.GetOrCreate();
    }

    protected override void Start() => ChangeState<InitState>();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>What the loadout lists have toggled (not necessarily usable).</summary>
    public CharacterData? ToggledCharacter => characterSelectMenu?.toggledData;

    public GunData? ToggledGun => gunSelectMenu?.toggledData;

    public MapData? ToggledMap => modeSelectMenu?.toggledData;
}

/// <summary>Base of the title's states: the controller they belong to, found among the object's parents.</summary>
public abstract class TitleScreenState : State
{
    protected TitleScreenController owner = null!;

    protected override void Awake() => owner = GetComponentInParent<TitleScreenController>(includeInactive: true)!;

    public TitleScreenController Owner => owner;

    protected static void Listen(Button? b, Action a) => b?.OnClick.AddListener(a);

    protected static void Unlisten(Button? b, Action a) => b?.OnClick.RemoveListener(a);
}
