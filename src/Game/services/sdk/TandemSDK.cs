using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Services;

public enum SDKType
{
    Facebook = 0,
    GameAnalysis = 1,
    VeltoAnalysis = 2,
    Tenjin = 3,
    ApplovinMAX = 4,
    Taptap = 5,
}

/// <summary>What every outside-SDK adapter offers the layer.</summary>
public interface SDKInterface
{
    void Init(IReadOnlyDictionary<string, string> sdkInitParams);
}

/// <summary>
/// The desktop adapter of an outside SDK: it links nothing and contacts nothing. It only writes the names of the
/// parameters it was given (never their values, which hold keys) to the game log.
/// </summary>
public class TandemAdapter : Component, SDKInterface
{
    public string sdkName = "";
    public bool initialised;

    public void Init(IReadOnlyDictionary<string, string> sdkInitParams)
    {
        Log.GameLog("=== " + sdkName + " InitParams Begin ===");
        foreach (var name in sdkInitParams.Keys) Log.GameLog(name + ":");
        Log.GameLog("=== " + sdkName + " InitParams End ===");
        initialised = true;
    }
}

/// <summary>
/// The SDK layer, one per host, kept across scenes: starts the outside SDKs its switches enable (each through a
/// no-op adapter on the desktop; every switch is off and every key empty in this edition), starts the rewarded-video
/// layer (backed by the local stand-in), drives it every frame, provides the reward seam and forwards the game's
/// analytics hooks to <see cref="SDKEventManager"/>.
/// </summary>
public sealed class TandemSDK : Component
{
    private static readonly HostLocal<TandemSDK?> s_instance = new();

    public static TandemSDK? Instance
    {
        get
        {
            var t = s_instance.Value;
            return t is not null && t ? t : null;
        }
    }

    [ProcessConstant("the adapter templates by name: code")]
    private static readonly IReadOnlyDictionary<string, SDKType> s_adapters = new Dictionary<string, SDKType>(StringComparer.Ordinal)
    {
        ["TandemFacebook"] = SDKType.Facebook,
        ["TandemGameAnalysis"] = SDKType.GameAnalysis,
        ["TandemVeltoAnalysis"] = SDKType.VeltoAnalysis,
        ["TandemTenjin"] = SDKType.Tenjin,
        ["TandemApplovinMAX"] = SDKType.ApplovinMAX,
        ["TandemTaptap"] = SDKType.Taptap,
    };

    public bool EnableLog;
    public bool EnableTenjin;
    public string TenjinApiKey = "";
    public bool EnableFacebook;
    public bool EnableGameAnalysis;
    public bool EnableVeltoAnalysis;
    public string AndroidAppId = "";
    public string AndroidChannelId = "";
    public bool EnableVeltoAnalysisDebug;
    public bool EnableApplovinMAX;
    public string MaxSdkKey = "";
    public string MaxAndroidBADId = "";
    public string MaxAndroidIADId = "";
    public string MaxAndroidRADId = "";

    /// <summary>The rewarded-video layer; on the desktop its service is the game's own stand-in.</summary>
    public bool EnableATSdk = true;
    public string Android_AT_AppId = "";
    public string Android_AT_AppKey = "";
    public string Android_AT_RewardAdID = "";

    /// <summary>Adapters created by <see cref="Init"/>, in order.</summary>
    public readonly List<TandemAdapter> adapters = new();

    private readonly AnalyticsHooks _hooks = new();

    /// <summary>The resource name of an adapter type.</summary>
    public static string AdapterName(SDKType type) => "Tandem" + type;

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance.Value = this;
        GameObject.AddComponent<RewardProvider>();
        _hooks.Attach();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance.Value, this)) return;
        s_instance.Value = null;
        _hooks.Detach();
    }

    public void Init()
    {
        s_instance.Value = this;
        if (EnableTenjin) Create(SDKType.Tenjin, new() { ["ApiKey"] = TenjinApiKey });
        if (EnableFacebook) Create(SDKType.Facebook, new());
        if (EnableGameAnalysis) Create(SDKType.GameAnalysis, new());
        if (EnableVeltoAnalysis)
            Create(SDKType.VeltoAnalysis, new() { ["AppId"] = AndroidAppId, ["ChannelId"] = SDKStyle.channel, ["EnableDebug"] = EnableVeltoAnalysisDebug ? "1" : "0" });
        if (EnableApplovinMAX)
            Create(SDKType.ApplovinMAX, new() { ["SdkKey"] = MaxSdkKey, ["BADId"] = MaxAndroidBADId, ["IADId"] = MaxAndroidIADId, ["RADId"] = MaxAndroidRADId });
        if (EnableATSdk)
        {
            var ads = AnyThinkAdsManager.Instance;
            ads.Android_RewardId = Android_AT_RewardAdID;
            ads.init(Android_AT_AppId, Android_AT_AppKey);
        }
    }

    /// <summary>Creates the adapter of <paramref name="type"/> under the layer; an unknown name logs and is skipped.</summary>
    public TandemAdapter? Create(SDKType type, Dictionary<string, string> parameters) => Create(AdapterName(type), parameters);

    public TandemAdapter? Create(string name, Dictionary<string, string> parameters)
    {
        if (!s_adapters.ContainsKey(name))
        {
            Log.GameLog("Can not found: " + name);
            return null;
        }
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        var adapter = go.AddComponent<TandemAdapter>();
        adapter.sdkName = name;
        adapter.Init(parameters);
        adapters.Add(adapter);
        return adapter;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) SDKEventManager.Fps += (1.0 / dt - SDKEventManager.Fps) * 0.05;
        AnyThinkAdsManager.Instance.OnUpdate();
    }

    /// <summary>
    /// Makes the layer once per host (the start-up does it first; the title and battle scenes make sure of it when
    /// started on their own), then reports success.
    /// </summary>
    public static TandemSDK Ensure()
    {
        if (Instance is { } layer) return layer;
        SDKStyle.ReadCreatTime();
        if (SDKStyle.ADID.Length == 0) SDKStyle.ADID = DeviceIdentity.GetOrCreatePlayerDeviceId();
        string name = SDKStyle.Instance.sdkManager;
        if (name != nameof(TandemSDK)) EngineLog.Error($"Can not found: {name} (the SDK layer is {nameof(TandemSDK)})");
        Log.GameLog("【Load TandemSDK】");
        var go = new GameObject(nameof(TandemSDK));
        DontDestroyOnLoad(go);
        layer = go.AddComponent<TandemSDK>();
        layer.AndroidChannelId = SDKStyle.channel;
        layer.EnableLog = Log.IsGM;
        layer.Init();
        return layer;
    }
}
