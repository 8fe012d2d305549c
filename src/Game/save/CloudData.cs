namespace Lanternfall.Game.Save;

/// <summary>
/// Request and answer of the cloud-save service. <see cref="data"/> travels packed (gzip + Base64); in a "get"
/// request it is empty, and an answer of "null"/"NULL" means the service holds no profile for the device.
/// </summary>
public sealed class CloudData
{
    /// <summary>"get" or "post".</summary>
    public string method = "";

    /// <summary>32 lower-case hex digits proving the device id was signed with the shared key.</summary>
    public string token = "";

    public string device = "";
    public string data = "";
}
