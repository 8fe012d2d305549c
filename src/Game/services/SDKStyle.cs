using System.Text.Json.Serialization;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Services;

/// <summary>
/// The edition's SDK settings, the asset "SDKStyle" ("edition/SDKStyle.json"): the templates of the web helper
/// and of the SDK layer that the start-up scene creates.
/// </summary>
public partial class SDKStyle
{
    public const string AssetPath = "edition/SDKStyle.json";

    public string httpTool = "HttpTool";
    public string sdkManager = "SDKManager";

    private static SDKStyle? s_instance;

    public static SDKStyle Instance
    {
        get => s_instance ??= GameContent.LoadCopy<SDKStyle>(AssetPath);
        set => s_instance = value;
    }

    /// <summary>The channel's name as the analytics and web calls report it.</summary>
    [JsonIgnore]
    public static string channel => VersionStyle.Instance.Channel.ToString();
}
