using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Services;

/// <summary>
/// The analytics facade: one operation per event, each adding its parameters to the shared
/// <see cref="CustomEventData"/> and sending it with the common parameters. On the desktop the events go to the
/// local <see cref="EventLog"/> only.
/// </summary>
public static class SDKEventManager
{
    /// <summary>Stored setting: 1 until the first "login" event has been sent, then 0.</summary>
    public const string LoginFirstKey = "Login_First";

    /// <summary>Stored setting: runs started on this device.</summary>
    public const string EnterGameTimesKey = "EnterGameTimes";

    private static readonly HostLocal<CustomEventData> s_event = new(() => new CustomEventData());
    private static readonly HostLocal<List<KeyValuePair<string, string>>> s_map = new(() => new());
    private static readonly HostLocal<double> s_fps = new(() => 60);

    /// <summary>The one reused event record.</summary>
    public static CustomEventData Event => s_event.Value;

    /// <summary>The frame rate the "fps" parameters report, smoothed by the SDK layer every frame.</summary>
    public static double Fps { get => s_fps.Value; set => s_fps.Value = value; }

    private static string Str(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string FpsText => Math.Round(Fps, 1).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Copies <paramref name="info"/>, adds the common parameters (replacing same-named ones) and hands the
    /// event on.</summary>
    public static void SendCustomEvent(string key, IReadOnlyList<KeyValuePair<string, string>> info, string value)
    {
        var map = s_map.Value;
        map.Clear();
        map.AddRange(info);
        Put(map, "datetime", GameClock.UtcNow.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        Put(map, "channel", SDKStyle.channel);
        Put(map, "eqpt", DeviceModel);
        Put(map, "platform", PlatformName);
        Put(map, "ver", VersionStyle.Instance.FullVersion);
        Put(map, "md5_id", SDKStyle.md5_id);
        Put(map, "google_id", SDKStyle.google_id);
        Put(map, "userid", SDKStyle.ADID);
        Put(map, "nickname", SDKStyle.nickname);
        Put(map, "net", NetKind());
        Put(map, "ip", SDKStyle.ip);
        EventLog.Write(key, value, map, "level", Settings.GetInt(EnterGameTimesKey, 0));
    }

    private static void Put(List<KeyValuePair<string, string>> map, string name, string text)
    {
        for (int i = 0; i < map.Count; i++)
        {
            if (map[i].Key != name) continue;
            map[i] = new(name, text);
            return;
        }
        map.Add(new(name, text));
    }

    public static string DeviceModel => "Desktop " + RuntimeInformation.OSArchitecture;

    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    /// <summary>Whether the machine is on a network at all: a test may put its own answer.</summary>
    public static Func<bool> NetworkAvailable { get => s_net.Value; set => s_net.Value = value; }

    private static readonly HostLocal<Func<bool>> s_net = new(() => new NetworkProbe().IsAvailable);

    // Asking the system reads a handful of files per network interface (tens of KB of garbage and file I/O on the
    // main thread, every event of a level-up menu): the answer is kept for half a minute.
    private sealed class NetworkProbe
    {
        private const double KeepSeconds = 30;
        private long _checkedAt = long.MinValue;
        private bool _available;

        public bool IsAvailable()
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (_checkedAt != long.MinValue && now - _checkedAt < KeepSeconds * System.Diagnostics.Stopwatch.Frequency) return _available;
            _checkedAt = now;
            try { _available = NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { _available = false; }
            return _available;
        }
    }

    /// <summary>"no" without a network; a desktop on one counts as a local-area connection.</summary>
    public static string NetKind() => NetworkAvailable() ? "wifi" : "no";

    // ------------------------------------------------------------------ the events

    public static void Login()
    {
        var e = Event.Init("login");
        e.Add("is_first", Str(Settings.GetInt(LoginFirstKey, 1)));
        e.Add("coins", SaveSystem.data.points);
        e.Add("role_count", SaveSystem.IsGetHeroNums);
        e.Add("gun_count", SaveSystem.IsGetGunNums);
        e.Add("rebirth_count", SaveSystem.RebirthCouponsCount);
        e.Add("trialcard_count", SaveSystem.TrialCouponsCount);
        e.Add("talent_count", SaveSystem.IsGetRunesNums);
        e.Send();
        Settings.SetInt(LoginFirstKey, 0);
    }

    public static void StartLevel(int skinGun, int skinWings, int difficulty, string heroId, string weaponId, string choiceMode, string talentList)
    {
        var e = Event.Init("start_level");
        e.Add("skin_gun", skinGun).Add("skin_wings", skinWings).Add("difficulty_index", difficulty);
        e.Add("hero_id", heroId).Add("weapon_id", weaponId).Add("choice_mode", choiceMode).Add("talent_list", talentList);
        e.Send();
        Settings.SetInt(EnterGameTimesKey, Settings.GetInt(EnterGameTimesKey, 0) + 1);
    }

    public static void EnterLevel(string choiceMode, int difficulty, float seconds, int result, int roleLv, int kills, string skills, int gainCoins)
    {
        var e = Event.Init("enter_level");
        e.Add("choice_mode", choiceMode).Add("difficulty_index", difficulty);
        e.Add("level_duration", (int)Math.Ceiling(Math.Max(0, seconds))).Add("level_result", result);
        e.Add("role_lv", roleLv).Add("kill_enemies", kills).Add("serialize_skill", skills).Add("gain_coins", gainCoins);
        e.Add("fps", FpsText);
        e.Send();
    }

    public static void LevelUpdate(int difficulty, string choiceMode, int roleLv, string abilityId, float seconds)
    {
        var e = Event.Init("level_update");
        e.Add("difficulty_index", difficulty).Add("choice_mode", choiceMode).Add("role_lv", roleLv);
        e.Add("ability_id", abilityId).Add("duration", (int)Math.Ceiling(Math.Max(0, seconds))).Add("fps", FpsText);
        e.Send();
    }

    public static void UnlockTalent(int id, int level) => Event.Init("unlock_talent").Add("talent_id", id).Add("talent_lv", level).Send();

    public static void UnlockItem(BaseDataType type, int id) => Event.Init("unlock_item").Add("unlock_type", type.ToString()).Add("item_id", id).Send();

    public static void CostCoins(int coins, int costType) => Event.Init("cost_coins").Add("coins_num", coins).Add("cost_type", costType).Send();

    public static void GainCoins(int coins, string source)
        => Event.Init("gain_coins").Add("coins_num", coins).Add("initialcoin", SaveSystem.IsLoaded ? SaveSystem.data.points : 0).Add("source", source).Send();

    /// <summary>A coupon gained (+1) or used (−1); card type 1 rebirth, 2 trial.</summary>
    public static void OperatorCard(int change, int cardType, string destination)
    {
        var e = Event.Init("operator_card");
        e.Add("card_change", change).Add("card_type", cardType).Add("destination", destination);
        e.Add("initialcard", SaveSystem.IsLoaded ? Str(SaveSystem.RebirthCouponsCount) + "," + Str(SaveSystem.TrialCouponsCount) : "0,0");
        e.Add("fps", FpsText);
        e.Send();
    }

    public static void ClickButton(string buttonType) => Event.Init("click_button").Add("button_type", buttonType).Send();

    public static void AdRequest(string adType) => Event.Init("ad_request").Add("ad_type", adType).Send();

    public static void AdLoadingTime(string adType, string error, bool ok, string seconds)
        => Event.Init("ad_loading_time").Add("ad_type", adType).Add("error_code", error).Add("loading_result", ok ? "1" : "0").Add("loading_time", seconds).Send();

    public static void AdTryToShow(string adType) => Event.Init("ad_trytoshow").Add("ad_type", adType).Send();

    public static void AdNotReady(string adType) => Event.Init("ad_notready").Add("ad_type", adType).Send();

    public static void AdShow(string adType) => Event.Init("ad_show").Add("ad_type", adType).Send();

    public static void AdShowFail(string error, string adType) => Event.Init("ad_showfail").Add("error_code", error).Add("ad_type", adType).Send();

    public static void ClickToAd(string position, bool rewarded, string adType, string start, string stop)
    {
        var e = Event.Init("click_to_ad");
        e.Add("ad_position", position).Add("ad_result", rewarded ? "1" : "0").Add("ad_type", adType);
        e.Add("ad_start_time", start).Add("ad_stop_time", stop);
        e.Send();
    }
}
