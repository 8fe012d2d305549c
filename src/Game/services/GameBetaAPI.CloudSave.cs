using Lanternfall.Game.Core;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Services;

// The cloud copy of the profile: one POST endpoint for reading ("get") and writing ("post"), keyed by the device.
public static partial class GameBetaAPI
{
    /// <summary>
    /// Asks the service for this device's profile. The callback runs on the main thread with (the answer with its
    /// data unpacked, false), (null, true) when the service holds no profile for the device, or (null, false) when
    /// there is no answer: offline, a failed request, or an answer that cannot be read.
    /// </summary>
    public static void GetCloudData(string deviceId, Action<CloudData?, bool> callback)
    {
        var http = HttpTool.GetOrCreate();
        if (!CloudSaveSettings.TryGet(out var endpoint, out var key))
        {
            http.Fail(_ => callback(null, false));
            return;
        }
        var request = new CloudData { method = "get", token = CloudToken(deviceId, key), device = deviceId, data = "" };
        http.Post(endpoint, SaveJson.ToJson(request), text =>
        {
            if (text is null)
            {
                callback(null, false);
                return;
            }
            Log.GameLog("result: " + HttpTool.ForLog(text));
            CloudData? answer;
            try
            {
                answer = SaveSystem.FromJson<CloudData>(text, init: false);
                if (answer is not null && (answer.data == "NULL" || answer.data == "null"))
                {
                    callback(null, true);
                    return;
                }
                if (answer is not null) answer.data = StringZip.GetDatasetByString(answer.data);
            }
            catch (Exception e)
            {
                Lanternfall.Engine.EngineLog.Warning($"Cloud profile could not be unpacked ({e.Message}); keeping the local profile");
                answer = null;
            }
            callback(answer, false);
        }, "application/json");
    }

    /// <summary>
    /// Uploads <paramref name="data"/> (the profile JSON, sent packed). The answer is only logged; the optional
    /// callback runs, with null, only when the request fails. Offline, nothing is sent and nothing is called.
    /// </summary>
    public static void UpdateCloudData(string deviceId, string data, Action<CloudData?>? callback = null)
    {
        if (!CloudSaveSettings.TryGet(out var endpoint, out var key)) return;
        string packed = StringZip.GetStringByDataset(data);
        Log.GameLog("cloud data: " + HttpTool.ForLog(packed));
        var request = new CloudData { method = "post", token = CloudToken(deviceId, key), device = deviceId, data = packed };
        HttpTool.GetOrCreate().Post(endpoint, SaveJson.ToJson(request), text =>
        {
            if (text is null)
            {
                callback?.Invoke(null);
                return;
            }
            Log.GameLog("result: " + HttpTool.ForLog(text));
        }, "application/json");
    }

    /// <summary>MD5 of the HMAC-SHA256 of the device id under the shared key, both as lower-case hex.</summary>
    public static string CloudToken(string deviceId, string key) => MD5(HMACSHA256(deviceId, key));
}
