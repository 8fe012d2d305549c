using Lanternfall.Game.Core;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Services;

public enum eChannel
{
    Google = 0,
    TapTap = 1,
    M4399 = 2,
    HYKB = 3,
    Apple = 4,
    MMY = 5,
    KetraTest = 6,
    AppleCn = 7,
    VIVO = 8,
    TapTapEndless = 9,
    HYKBEndless = 10,
}

/// <summary>
/// The edition's build settings, the asset "VersionStyle" ("edition/VersionStyle.json"): build numbers, the
/// distribution channel and the developer flag. The desktop edition ships on a channel without the account gate.
/// </summary>
public sealed class VersionStyle
{
    public const string AssetPath = "edition/VersionStyle.json";

    public const string version = "1.0";

    public int build = 1;
    public int iosBuild = 1;
    public eChannel Channel = eChannel.TapTap;

    /// <summary>Development build: the game log writes to the engine log, the frame-rate readout shows.</summary>
    public bool IsGM;

    private static readonly HostLocal<VersionStyle?> s_instance = new();

    /// <summary>The asset, read on first use in each host; tests and the launcher may put another.</summary>
    public static VersionStyle Instance
    {
        get => s_instance.Value ??= GameContent.LoadCopy<VersionStyle>(AssetPath);
        set => s_instance.Value = value;
    }

    /// <summary>"1.0." followed by the iOS build number on the Apple channels, the build number otherwise.</summary>
    public string FullVersion => version + "." + (Channel is eChannel.Apple or eChannel.AppleCn ? iosBuild : build);

    /// <summary>The Google and the publisher's test channel put the beta account gate before the main menu.</summary>
    public bool HasAccountGate => Channel is eChannel.Google or eChannel.KetraTest;

    /// <summary>Makes the developer flag the game log's switch.</summary>
    public void Apply() => Log.IsGM = IsGM;
}
