using System.Text.Json.Serialization;
using Lanternfall.Game.Core;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Services;

/// <summary>
/// The edition's SDK settings, the asset "SDKStyle" ("edition/SDKStyle.json"): the templates of the web helper
/// and of the SDK layer that the start-up scene creates.
/// </summary>
public partial class SDKStyle
{
    public const string AssetPath = "edition/SDKStyle.json";

    public string httpTool = "HttpTool";
    public string sdkManager = "TandemSDK";

    // The publisher's web settings. The desktop edition ships without a beta service or account pages: empty.
    public string betaServiceUrl = "";
    public string appId = "";

    /// <summary>The beta service's signing secret (32 lower-case hex digits in a real edition).</summary>
    public string signSecret = "";
    public string accountSalt = "";
    public string deleteAccountUrl = "";
    public string userAgreementUrl = "";
    public string childrenPrivacyUrl = "";
    public string privacyPolicyUrl = "";

    private static readonly HostLocal<SDKStyle?> s_instance = new();

    public static SDKStyle Instance
    {
        get => s_instance.Value ??= GameContent.LoadCopy<SDKStyle>(AssetPath);
        set => s_instance.Value = value;
    }

    /// <summary>The channel's name as the analytics and web calls report it.</summary>
    [JsonIgnore]
    public static string channel => VersionStyle.Instance.Channel.ToString();
}
