using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Services;

public sealed class ChangeLogData
{
    public string version = "";

    /// <summary>The text key of the version's notes ("&lt;br&gt;" marks a line break).</summary>
    public string Changelog = "";
}

/// <summary>The change log records of the edition ("edition/Changelog.json").</summary>
public sealed class ChangelogAsset
{
    public const string AssetPath = "edition/Changelog.json";
    public ChangeLogData[] AndroidLogs = Array.Empty<ChangeLogData>();
    public ChangeLogData[] EditorLogs = Array.Empty<ChangeLogData>();
    public ChangeLogData[] IOSLogs = Array.Empty<ChangeLogData>();
}

/// <summary>
/// The notes of the installed version, shown once per version (stored setting named by the full version = 1). Closing
/// stores the flag, hides the log and calls <see cref="CloseCallBack"/>.
/// </summary>
public sealed class Changelog : Component
{
    public ChangeLogData[] AndroidLogs = Array.Empty<ChangeLogData>();
    public Label? logTxt;
    public Label? TitleTxt;
    public Button? CloseBtn;
    public Action? CloseCallBack;

    /// <summary>Closes by itself after this many real seconds (the bots read it); below 0 it waits for the button.</summary>
    public float autoClose = -1;

    public bool IsShown { get; private set; }

    private static readonly HostLocal<bool> s_waitsForPlayer = new(() => true);

    /// <summary>False when nobody can press Close (a headless run): the log then closes on its first frame.</summary>
    public static bool WaitsForPlayer { get => s_waitsForPlayer.Value; set => s_waitsForPlayer.Value = value; }

    private bool _closed;
    private float _shownFor;

    /// <summary>Decides whether to show the notes of the installed version; closes at once when not.</summary>
    public void Show()
    {
        string version = VersionStyle.Instance.FullVersion;
        var entry = Settings.GetInt(version, 0) == 1 ? null : Array.Find(AndroidLogs, l => l.version == version);
        if (entry is null)
        {
            Close();
            return;
        }
        if (TitleTxt is not null) TitleTxt.Text = entry.version + " " + Loc.Get(ServiceKeys.TitleChangelog);
        if (logTxt is not null) logTxt.Text = Loc.Get(entry.Changelog).Replace("<br>", "\n", StringComparison.Ordinal);
        GameObject.SetActive(true);
        IsShown = true;
    }

    protected override void Update()
    {
        if (!IsShown || autoClose < 0) return;
        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor >= autoClose) Close();
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        IsShown = false;
        Settings.SetInt(VersionStyle.Instance.FullVersion, 1);
        GameObject.SetActive(false);
        CloseCallBack?.Invoke();
    }
}

/// <summary>
/// The start-up's progress bar. Fills on real time once the services have started; marking it complete moves it on
/// to one second before the end; past <see cref="TotalTime"/> and complete, the title loads (once). The desktop bar
/// is short (0.8 s): nothing here waits for a slow device.
/// </summary>
public sealed class GameLoadingUI : Component
{
    public Image? progressImg;
    public bool isLoadingComplete;
    public float loadingTime;
    public float TotalTime = 0.8f;
    public bool IsEnter;
    public bool IsReady;

    public void Complete()
    {
        isLoadingComplete = true;
        if (loadingTime < TotalTime - 1f) loadingTime = TotalTime - 1f;
    }

    protected override void Update()
    {
        if (!IsReady || IsEnter) return;
        loadingTime += Time.UnscaledDeltaTime;
        if (progressImg is not null) progressImg.FillAmount = Math.Clamp(loadingTime / TotalTime, 0f, 1f);
        if (loadingTime <= TotalTime || !isLoadingComplete) return;
        IsEnter = true;
        StartupStages.Mark("loadingBarDone");
        SceneManager.LoadScene(UI.TitleScreen.TitleScreenController.SceneName);
    }
}

/// <summary>
/// The loading scene's steps: the change log; then the services (SDK layer, device identifier, cloud copy fetched
/// and merged, the login event) while the bar fills; then the title.
/// </summary>
public sealed class Loading : Component
{
    /// <summary>Seconds the device identifier may take before the stored one is used.</summary>
    public const float DeviceIdTimeout = 5f;

    public GameLoadingUI? gameLoadingUI;
    public Changelog? changelogUI;
    public GameObject? authPanel;
    public bool KetraSdkReady;
    public bool IsGetDeviceID;
    public float GetDeviceTime;

    /// <summary>How the device identifier is asked for; the desktop's answers on the next frame with the profile's own.</summary>
    public Action<Loading> requestDeviceId = static loading => loading.StartCoroutine(AnswerNextFrame(loading));

    private bool _servicesStarted, _cloudDone;

    protected override void Awake()
    {
        authPanel?.SetActive(false);
        if (HttpTool.Instance is null)
        {
            SDKStyle.ip = StartupWarmup.TakeLocalIp();
            HttpTool.GetOrCreate();
        }
        if (changelogUI is not null) changelogUI.CloseCallBack = StartServices;
    }

    protected override void Start()
    {
        _ = SaveSystem.data;
        if (changelogUI is not null) changelogUI.Show();
        else StartServices();
    }

    public void StartServices()
    {
        if (_servicesStarted) return;
        _servicesStarted = true;
        StartupStages.Mark("changelogClosed");
        if (gameLoadingUI is not null) gameLoadingUI.IsReady = true;
        GetDeviceTime = 0;
        SaveSystem.CloudData = null;
        SaveSystem.BuildByteTable();
        TandemSDK.Ensure();
        KetraSdkReady = true;
        requestDeviceId(this);
    }

    private static System.Collections.IEnumerator AnswerNextFrame(Loading loading)
    {
        yield return null;
        loading.OnInitDeviceIdFinish(DeviceIdentity.GetOrCreatePlayerDeviceId());
    }

    protected override void Update()
    {
        if (!_servicesStarted || IsGetDeviceID) return;
        GetDeviceTime += Time.UnscaledDeltaTime;
        if (GetDeviceTime > DeviceIdTimeout) OnInitDeviceIdFinish("");
    }

    /// <summary>The analytics SDK's answer; the first call wins. Empty: the stored identifier, if any.</summary>
    public void OnInitDeviceIdFinish(string? deviceId)
    {
        if (IsGetDeviceID) return;
        IsGetDeviceID = true;
        string id = deviceId ?? "";
        Log.GameLog("device id: " + id);
        if (!DeviceIdentity.IsUsable(id)) id = "";
        if (id.Length == 0)
        {
            string stored = Settings.GetString(DeviceIdentity.PlayerDeviceIdKey);
            id = DeviceIdentity.IsUsable(stored) ? stored : "";
        }
        else Settings.SetString(DeviceIdentity.PlayerDeviceIdKey, id);
        SDKStyle.GetDeviceId = id;
        if (id.Length == 0 || !CloudSaveSettings.IsConfigured)
        {
            OnCloudAnswer(null, false);
            return;
        }
        GameBetaAPI.GetCloudData(id, OnCloudAnswer);
    }

    private void OnCloudAnswer(CloudData? answer, bool isInit)
    {
        if (_cloudDone) return;
        _cloudDone = true;
        try
        {
            SaveSystem.SetCloudData(answer?.data, isInit);
        }
        catch (Exception e)
        {
            Log.GameWarning($"Cloud merge failed: {e.Message}");
        }
        try
        {
            SDKEventManager.Login();
        }
        catch (Exception e)
        {
            Log.GameWarning($"Login event failed: {e.Message}");
        }
        gameLoadingUI?.Complete();
    }

    // ------------------------------------------------------------------ building

    /// <summary>The change log window of the loading scene.</summary>
    public static Changelog BuildChangelog(RectTransform root)
    {
        var box = GameUIFactory.Frame(root, "Changelog", new Vector2(760, 480), FrameStyle.Dialog);
        GameUIFactory.Place(box, 640, 360);
        box.GameObject.SetActive(false);
        var rt = box.RectTransform;
        var title = GameUIFactory.Text(rt, "", 32, new Vector2(680, 50), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        GameUIFactory.Place(title, 380, 48);
        var body = GameUIFactory.Text(rt, "", 22, new Vector2(680, 300), TextAlignment.UpperLeft);
        body.Wrap = true;
        GameUIFactory.Place(body, 380, 240);
        var close = GameUIFactory.Button(rt, LocalizationKeys.BtnClose, null, new Vector2(220, 54), ButtonStyle.Primary);
        GameUIFactory.Place(close, 380, 430);
        var log = box.GameObject.AddComponent<Changelog>();
        log.TitleTxt = title;
        log.logTxt = body;
        log.CloseBtn = close;
        close.OnClick.AddListener(log.Close);
        try
        {
            log.AndroidLogs = GameContent.LoadCopy<ChangelogAsset>(ChangelogAsset.AssetPath).AndroidLogs;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException)
        {
            Lanternfall.Engine.EngineLog.Warning($"No change log: {e.Message}");
        }
        return log;
    }
}
