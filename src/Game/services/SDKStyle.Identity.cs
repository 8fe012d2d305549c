using System.Net.NetworkInformation;
using System.Net.Sockets;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Game.Services;

// The device identity the analytics and web calls carry.
public partial class SDKStyle
{
    /// <summary>Stored setting: the time of the device's first start, UTC Unix seconds as text.</summary>
    public const string CreatTimeKey = "_creat_time_";

    private static readonly HostLocal<string> s_ip = new(() => "");
    private static readonly HostLocal<string> s_adid = new(() => "");
    private static readonly HostLocal<string> s_nickname = new(() => "");
    private static readonly HostLocal<string> s_md5Id = new(() => "");
    private static readonly HostLocal<string> s_googleId = new(() => "");
    private static readonly HostLocal<string> s_creatTime = new(() => "");

    /// <summary>This device's address (the last IPv4 address of an Ethernet interface), or empty.</summary>
    public static string ip { get => s_ip.Value; set => s_ip.Value = value ?? ""; }

    /// <summary>The device's unique identifier; on the desktop the profile's own "PlayerDeviceId".</summary>
    public static string ADID { get => s_adid.Value; set => s_adid.Value = value ?? ""; }

    /// <summary>The logged-in account's name, or empty.</summary>
    public static string nickname { get => s_nickname.Value; set => s_nickname.Value = value ?? ""; }

    public static string md5_id { get => s_md5Id.Value; set => s_md5Id.Value = value ?? ""; }

    public static string google_id { get => s_googleId.Value; set => s_googleId.Value = value ?? ""; }

    public static string creat_time { get => s_creatTime.Value; set => s_creatTime.Value = value ?? ""; }

    /// <summary>The last IPv4 address of any Ethernet-type interface; empty when there is none or the query fails.</summary>
    public static string ReadIp()
    {
        string found = "";
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.NetworkInterfaceType is not (NetworkInterfaceType.Ethernet or NetworkInterfaceType.GigabitEthernet or NetworkInterfaceType.FastEthernetT or NetworkInterfaceType.FastEthernetFx)) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork) found = a.Address.ToString();
            }
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            return "";
        }
        return found;
    }

    /// <summary>Reads (or, on the first start, stores) "_creat_time_".</summary>
    public static void ReadCreatTime()
    {
        string t = Settings.GetString(CreatTimeKey);
        if (string.IsNullOrEmpty(t))
        {
            t = Save.SaveSystem.GetNowTime().ToString(System.Globalization.CultureInfo.InvariantCulture);
            Settings.SetString(CreatTimeKey, t);
        }
        creat_time = t;
    }
}
