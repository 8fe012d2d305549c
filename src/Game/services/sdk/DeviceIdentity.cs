using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Services;

/// <summary>
/// The desktop's device identity: a random identifier made once per profile and kept in the stored setting
/// "PlayerDeviceId". It stands in for the analytics SDK's device identifier and the engine's unique identifier.
/// </summary>
public static class DeviceIdentity
{
    public const string PlayerDeviceIdKey = "PlayerDeviceId";

    /// <summary>Longest identifier accepted from storage or an SDK; longer or non-printable ones are replaced.</summary>
    public const int MaxLength = 64;

    public static string GetOrCreatePlayerDeviceId()
    {
        string id = Settings.GetString(PlayerDeviceIdKey);
        if (IsUsable(id)) return id;
        if (id.Length > 0) Log.GameWarning("Stored device id is unusable; making a new one");
        id = Guid.NewGuid().ToString("N");
        Settings.SetString(PlayerDeviceIdKey, id);
        return id;
    }

    /// <summary>Printable ASCII without spaces, 1 to <see cref="MaxLength"/> characters.</summary>
    public static bool IsUsable(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxLength) return false;
        foreach (char ch in id)
            if (ch <= ' ' || ch > '~') return false;
        return true;
    }
}
