using System.Net;
using Lanternfall.Engine;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Services;

/// <summary>
/// Where the cloud copy of the profile lives: stored settings "CloudSave.Url" (the service's base address) and
/// "CloudSave.Key" (the key shared with the service). Neither has a built-in value; without an address the game is
/// offline and uploads nothing, the normal desktop case. The address must be https, or http on this machine
/// (a local test service), so profiles and tokens never cross a network in the clear. The key is never logged.
/// </summary>
public static class CloudSaveSettings
{
    public const string UrlKey = "CloudSave.Url";
    public const string KeyKey = "CloudSave.Key";
    public const string SavePath = "/tessiv/save_client_data";

    private static readonly HostLocal<string?> s_warnedFor = new();

    /// <summary>Whether an address is set at all (it may still be refused).</summary>
    public static bool IsConfigured => !string.IsNullOrWhiteSpace(Settings.GetString(UrlKey));

    /// <summary>The save endpoint and the key, or false when the game is offline or the settings are unusable (warned once).</summary>
    public static bool TryGet(out string endpoint, out string key)
    {
        endpoint = "";
        key = "";
        string url = Settings.GetString(UrlKey).Trim();
        if (url.Length == 0) return false;
        string secret = Settings.GetString(KeyKey);
        string? problem = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsAllowed(uri)) problem = "must be an https address (or http on this machine)";
        else if (string.IsNullOrEmpty(secret)) problem = $"has no key ({KeyKey} is not set)";
        if (problem is not null)
        {
            if (s_warnedFor.Value != url)
            {
                s_warnedFor.Value = url;
                EngineLog.Warning($"Cloud save address '{url}' {problem}; playing offline");
            }
            return false;
        }
        endpoint = url.TrimEnd('/') + SavePath;
        key = secret;
        return true;
    }

    private static bool IsAllowed(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        return uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip));
    }
}
