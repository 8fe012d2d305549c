using System.Security.Cryptography;
using System.Text;

namespace Lanternfall.Game.Services;

/// <summary>The publisher's web API: digests shared by its calls. The cloud-save calls are in their own part.</summary>
public static partial class GameBetaAPI
{
    /// <summary>32 lower-case hex digits of the MD5 of the UTF-8 bytes.</summary>
    public static string MD5(string text) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>64 lower-case hex digits of the HMAC-SHA256 of the UTF-8 message under the UTF-8 key.</summary>
    public static string HMACSHA256(string message, string key)
        => Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(message)));
}
