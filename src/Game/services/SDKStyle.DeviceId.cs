using Lanternfall.Engine.Core;
namespace Lanternfall.Game.Services;

/// <summary>Edition SDK settings. This part holds the host's device identity that keys the cloud save.</summary>
public partial class SDKStyle
{
    private static readonly HostLocal<string> s_getDeviceId = new(() => "");

    /// <summary>
    /// The device identifier once the start-up flow has obtained it (from the analytics SDK, or the stored
    /// "PlayerDeviceId"); empty until then, and empty for good on a device without one, which means no cloud save.
    /// </summary>
    public static string GetDeviceId { get => s_getDeviceId.Value; set => s_getDeviceId.Value = value; }
}
