using System.Globalization;
using System.Text;
using System.Text.Json;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Services;

/// <summary>The beta service's answer: code 0 is success.</summary>
public sealed class ResponseData
{
    public int code { get; set; } = -1;
    public string msg { get; set; } = "";
}

// The beta account service: binding an account name to an e-mail address and checking the binding, with signed
// parameters; and the account-deletion page.
public static partial class GameBetaAPI
{
    /// <summary>Stored setting that overrides the edition's beta service address (a test service on this machine).</summary>
    public const string BetaUrlKey = "Beta.Url";

    public const string BindPath = "/gamebeta/bind";
    public const string CheckPath = "/gamebeta/check";

    /// <summary>The beta service's base address: the stored override, else the edition's; empty means none.</summary>
    public static string BetaServiceUrl => Settings.GetString(BetaUrlKey, SDKStyle.Instance.betaServiceUrl).Trim().TrimEnd('/');

    /// <summary>
    /// The signature of <paramref name="parameters"/> in their order: MD5 of the secret, every name immediately followed
    /// by its value, and the secret again.
    /// </summary>
    public static string gen_signature(IReadOnlyList<KeyValuePair<string, string>> parameters, string secret)
    {
        var sb = new StringBuilder(secret);
        foreach (var (name, value) in parameters) sb.Append(name).Append(value);
        sb.Append(secret);
        return MD5(sb.ToString());
    }

    /// <summary>The parameters with their signature added as "sign", joined as name=value pairs by "&amp;" (values are
    /// URL-safe by the gate's rules, so nothing is encoded).</summary>
    public static string SignedQuery(List<KeyValuePair<string, string>> parameters, string secret)
    {
        parameters.Add(new("sign", gen_signature(parameters, secret)));
        return string.Join("&", parameters.Select(p => p.Key + "=" + p.Value));
    }

    private static string Ts() => SaveSystemNow().ToString(CultureInfo.InvariantCulture);

    private static long SaveSystemNow() => GameClock.UtcNow.ToUnixTimeSeconds();

    public static void AccountBindMail(string account, string email, Action<ResponseData?> callback)
    {
        var style = SDKStyle.Instance;
        var p = new List<KeyValuePair<string, string>>
        {
            new("account", account), new("app_id", style.appId), new("email", email), new("ip", SDKStyle.ip),
            new("ts", Ts()), new("version", VersionStyle.Instance.FullVersion),
        };
        string body = SignedQuery(p, style.signSecret);
        string url = BetaServiceUrl;
        var http = HttpTool.GetOrCreate();
        if (url.Length == 0)
        {
            http.Fail(_ => callback(null));
            return;
        }
        http.Post(url + BindPath, body, text => callback(ParseBeta(text)), "application/x-www-form-urlencoded");
    }

    public static void CheckAccountBindMail(string account, Action<ResponseData?> callback)
    {
        var style = SDKStyle.Instance;
        var p = new List<KeyValuePair<string, string>>
        {
            new("account", account), new("app_id", style.appId), new("ip", SDKStyle.ip),
            new("ts", Ts()), new("version", VersionStyle.Instance.FullVersion),
        };
        string query = SignedQuery(p, style.signSecret);
        string url = BetaServiceUrl;
        var http = HttpTool.GetOrCreate();
        if (url.Length == 0)
        {
            http.Fail(_ => callback(null));
            return;
        }
        http.Get(url + CheckPath + "?" + query, text => callback(ParseBeta(text)), "application/x-www-form-urlencoded");
    }

    /// <summary>The answer when it parses and its code is 0; null otherwise (the body is logged, clipped).</summary>
    public static ResponseData? ParseBeta(string? text)
    {
        if (text is null) return null;
        Log.GameLog("result: " + HttpTool.ForLog(text));
        try
        {
            var r = JsonSerializer.Deserialize<ResponseData>(text);
            return r is { code: 0 } ? r : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The account-deletion page for <paramref name="uid"/>, with its token (MD5 of the salt and the id).</summary>
    public static string GetDeleteAccountUrl(string uid)
    {
        var style = SDKStyle.Instance;
        return style.deleteAccountUrl + "?uid=" + Uri.EscapeDataString(uid) + "&token=" + MD5(style.accountSalt + uid);
    }
}
