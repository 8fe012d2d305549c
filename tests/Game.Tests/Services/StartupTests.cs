/*
 * Tests the start of the game from the loading scene to the title, with cloud saves answered by a
 * local ServiceServer. The constructor builds a host over a private folder and points the cloud
 * settings at that server; each test then saves a local profile, sets Answer and calls StartUp.
 * StartUp steps frames by hand while web answers arrive on other threads. The outcome is read from
 * SaveSystem, from the files, from the requests received and from the collected warnings. Hostile
 * answers must leave the local profile as it was.
 */
using System.IO.Compression;
using System.Text;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.Services;

/// <summary>The loading scene against a cloud-save stand-in on this machine.</summary>
public sealed class StartupTests : IDisposable
{
    private const string Device = "desk-0001";
    /// <summary>
    /// The random part keeps each test's files apart, as xUnit builds a new instance for each case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-startup-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host;
    private readonly ServiceServer _server;
    private readonly List<string> _warnings = new();
    private readonly Action<LogLevel, string> _onLog;

    /// <summary>
    /// The default answer holds the text null in its data field, so it brings no profile.
    /// </summary>
    public Func<ServiceServer.Request, ServiceServer.Reply> Answer = _ => ServiceServer.Reply.Json("{\"method\":\"get\",\"token\":\"\",\"device\":\"\",\"data\":\"null\"}");

    public StartupTests()
    {
        EngineLog.ToConsole = false;
        Directory.CreateDirectory(_dir);
        _host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 3 });
        // The folder is set before the services are installed and before any save, so that profile
        // and settings files land in _dir and not in the player's own folders.
        AppPaths.UseSingleFolder(_dir);
        VersionStyle.Instance = new VersionStyle { Channel = eChannel.TapTap };
        GameServices.Install(_host);
        GameSetup.RegisterAll();
        GameStaticData.Create();
        // The lambda looks up Answer at each request; passing the delegate itself would keep the
        // default even after a test assigns another.
        _server = new ServiceServer(r => Answer(r));
        Settings.SetString(CloudSaveSettings.UrlKey, _server.BaseUrl);
        Settings.SetString(CloudSaveSettings.KeyKey, "k3y-0123456789ab");
        Settings.SetString(DeviceIdentity.PlayerDeviceIdKey, Device);
        // Kept in a field because Dispose must remove the very same delegate; otherwise later log
        // messages would still reach this finished test.
        _onLog = (level, text) =>
        {
            if (level == LogLevel.Warning) _warnings.Add(text);
        };
        EngineLog.Message += _onLog;
    }

    /// <summary>
    /// The server and the host are shut down before the folder is deleted, and the paths move to a
    /// scratch folder first. A file still in use only leaves the folder behind.
    /// </summary>
    public void Dispose()
    {
        EngineLog.Message -= _onLog;
        _server.Dispose();
        _host.Dispose();
        TestFolders.UseScratchFolder();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void LocalProfile(int points)
    {
        // Sets the profile in memory and writes it out, with the same device id as the cloud
        // copies, so that both belong to one device.
        SaveSystem.data.points = points;
        SaveSystem.data.DeviceId = Device;
        SaveSystem.Save();
    }

    /// <summary>
    /// Undoes the two layers of a profile file: the BitText encoding first, then the JSON.
    /// </summary>
    private static GameSaveData ReadFile(string path) => SaveJson.Parse<GameSaveData>(BitText.Decode(File.ReadAllText(path)))!;

    /// <summary>
    /// The profile is nested: its JSON is packed into a string by StringZip, and that string
    /// becomes the data field of the outer JSON.
    /// </summary>
    private static string CloudAnswer(GameSaveData cloud)
        => SaveJson.ToJson(new CloudData { method = "get", device = Device, data = StringZip.GetStringByDataset(SaveJson.ToJson(cloud)) });

    /// <summary>
    /// Builds a copy with one hero that exists in the static data and is not a gift, so its owned
    /// id is a known one. The static data must have been created before.
    /// </summary>
    private GameSaveData Cloud(int points)
    {
        var d = new GameSaveData { points = points, DeviceId = Device };
        var hero = StaticDataManager.Instance!.HeroStaticDatas.First(h => h is not null && !h.IsGift)!;
        d.AssetsUnlocks.Add(hero.ID);
        return d;
    }

    /// <summary>Loads "Loading" and runs frames on real time (web answers come from other threads) until the title is up.</summary>
    private void StartUp(bool closeChangelog = true)
    {
        SceneManager.LoadSceneNow(LoadingScene.Name);
        // Measures real time, because the host runs on a manual clock; a start that hangs ends in
        // an exception after 20 seconds.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (SceneManager.ActiveScene.Name != TitleScreenScene.Name)
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the title never came");
            // The start waits for an open change log, so the loop has to close it or the title
            // would never come.
            if (closeChangelog && UnityLikeFind<Changelog>() is { IsShown: true } log) log.Close();
            _host.Step(1 / 60.0);
            Thread.Sleep(1);
        }
    }

    private static T? UnityLikeFind<T>() where T : Component => EngineObject.FindObjectOfType<T>(true);

    /// <summary>
    /// Keeps only warnings that concern the cloud save or web requests, so others do not upset the
    /// counts.
    /// </summary>
    private List<string> CloudWarnings() => _warnings.Where(w => w.Contains("Cloud", StringComparison.Ordinal) || w.StartsWith("Web ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Gives the is_first value of each event with this name, in log order, so one list shows both
    /// how many there were and which was first.
    /// </summary>
    private List<string> EventsNamed(string name)
        => EventLog.ReadAll().Where(e => e.GetProperty("event").GetString() == name)
            .Select(e => e.GetProperty("params").GetProperty("is_first").GetString()!).ToList();

    [Fact]
    public void A_start_shows_the_change_log_once_merges_the_richer_cloud_copy_keeps_the_local_one_and_later_saves_upload()
    {
        LocalProfile(50);
        var cloud = Cloud(5000);
        // Only a get is answered with the cloud profile; an upload just receives code 0.
        Answer = r => ServiceServer.Reply.Json(r.Body.Contains("\"method\":\"get\"") ? CloudAnswer(cloud) : "{\"code\":0}");

        SceneManager.LoadSceneNow(LoadingScene.Name);
        _host.Step(1 / 60.0);
        var log = UnityLikeFind<Changelog>()!;
        Assert.True(log.IsShown);
        Assert.Contains(VersionStyle.Instance.FullVersion, log.TitleTxt!.Text);
        Assert.Empty(_server.Requests);          // the services wait for the log to close
        // StartUp loads the scene anew and closes the log when it is shown, which lets the
        // services go on.
        StartUp();

        Assert.Equal(Device, SDKStyle.GetDeviceId);
        // Exactly one request, the get: the merge itself must not have uploaded anything yet.
        var get = Assert.Single(_server.Requests);
        Assert.Contains("\"device\":\"" + Device + "\"", get.Body);
        Assert.Equal(5000, SaveSystem.data.points);
        // The poorer local profile of 50 points was written to the backup path before the cloud's
        // 5000 took its place.
        Assert.Equal(50, ReadFile(SaveSystem.CloudBackupPath).points);
        // The version text itself is the settings key that marks its change log as seen.
        Assert.Equal(1, Settings.GetInt(VersionStyle.Instance.FullVersion));
        Assert.Equal(new[] { "1" }, EventsNamed("login"));

        SaveSystem.Save();
        // The upload reaches the server in the background, so the test waits for the second
        // request in real time, for ten seconds at most.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (_server.Requests.Count < 2 && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Assert.Contains("\"method\":\"post\"", _server.Requests.Last().Body);

        // A second start of the same version: no change log, and the login event is no longer the first.
        SceneManager.LoadSceneNow(LoadingScene.Name);
        _host.Step(1 / 60.0);
        Assert.False(UnityLikeFind<Changelog>()?.IsShown ?? false);
        StartUp(closeChangelog: false);
        // The log still holds the event of the first start, hence two values.
        Assert.Equal(new[] { "1", "0" }, EventsNamed("login"));
        Assert.Empty(CloudWarnings());
    }

    [Fact]
    public void Without_a_cloud_address_nothing_is_requested_and_the_title_still_comes()
    {
        Settings.SetString(CloudSaveSettings.UrlKey, "");
        LocalProfile(70);
        StartUp();
        Assert.Empty(_server.Requests);
        Assert.Equal(70, SaveSystem.data.points);
        Assert.Null(SaveSystem.CloudData);
    }

    /// <summary>
    /// Packs the given number of zero bytes, in whole blocks of 1 MiB: 64 &lt;&lt; 20 gives 64
    /// blocks, and a remainder below one block would be dropped. Zeros shrink to very little, so a
    /// small answer unpacks to a large one.
    /// </summary>
    private static byte[] Gzip(int zeros)
    {
        using var output = new MemoryStream();
        // The inner block closes the gzip stream before the bytes are taken, since its last data
        // and footer are written on closing; leaveOpen keeps the output usable.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            var block = new byte[1 << 20];
            for (int i = 0; i < zeros >> 20; i++) gzip.Write(block);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Each row pairs a kind of answer with words its warning must contain, so a refusal for the
    /// wrong reason fails as well.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "redirect", "not https" },
        { "gzip-data", "could not be unpacked" },
        { "gzip-http", "larger than" },
        { "huge", "more than" },
        { "points", "points" },
        { "points-overflow", "could not be parsed" },
        { "unknown-id", "unknown owned id" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_cloud_answer_leaves_the_local_profile_intact_with_one_warning(string kind, string warning)
    {
        LocalProfile(50);
        byte[] fileBefore = File.ReadAllBytes(SaveSystem.ProfilePath);
        // Two kinds hide 64 MiB behind compression, one inside the data field and one as the HTTP
        // body, so each meets a different size check. The points kind still fits an int and must
        // be refused by value. The overflow kind is edited as text, because 99999999999 does not
        // fit the int property and could not be set on the object.
        Answer = _ => kind switch
        {
            "redirect" => new ServiceServer.Reply(307, Array.Empty<byte>(), new Dictionary<string, string> { ["Location"] = "http://192.0.2.1/tessiv/save_client_data" }),
            "gzip-data" => ServiceServer.Reply.Json("{\"method\":\"get\",\"token\":\"\",\"device\":\"" + Device + "\",\"data\":\"" + Convert.ToBase64String(Gzip(64 << 20)) + "\"}"),
            "gzip-http" => new ServiceServer.Reply(200, Gzip(64 << 20), new Dictionary<string, string> { ["Content-Encoding"] = "gzip" }),
            "huge" => ServiceServer.Reply.Json("{\"method\":\"get\",\"data\":\"" + new string('A', 8 << 20) + "\"}"),
            "points" => ServiceServer.Reply.Json(CloudAnswer(Cloud(int.MaxValue))),
            "points-overflow" => ServiceServer.Reply.Json(SaveJson.ToJson(new CloudData { method = "get", device = Device,
                data = StringZip.GetStringByDataset(SaveJson.ToJson(Cloud(5)).Replace("\"points\":5", "\"points\":99999999999")) })),
            _ => ServiceServer.Reply.Json(CloudAnswer(WithUnknownId())),
        };
        var sw = System.Diagnostics.Stopwatch.StartNew();
        StartUp();

        Assert.Equal(50, SaveSystem.data.points);
        // Compared byte for byte, so even rewriting the same profile in another form would fail.
        Assert.Equal(fileBefore, File.ReadAllBytes(SaveSystem.ProfilePath));
        // A backup is made only when a cloud copy is taken over, so there must be none.
        Assert.False(File.Exists(SaveSystem.CloudBackupPath));
        var said = CloudWarnings();
        Assert.True(said.Count == 1, string.Join(" | ", said));
        Assert.Contains(warning, said[0]);
        // Keeps an answer of several megabytes from being copied into the log.
        Assert.True(said[0].Length < 1000, "the warning quotes the answer");
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10));
    }

    private GameSaveData WithUnknownId()
    {
        // With 9000 points this copy is richer than the local 50, so only the unknown id can be
        // the reason to refuse it.
        var d = Cloud(9000);
        d.AssetsUnlocks.Add(999_999);
        return d;
    }

    [Fact]
    public void Progress_of_extreme_copies_is_compared_without_wrapping_round()
    {
        var rich = new GameSaveData { points = int.MaxValue, difficultyUnlocked = int.MaxValue };
        var poor = new GameSaveData { points = 10 };
        Assert.True(SaveSystem.GetDataCoinValue(rich) > SaveSystem.GetDataCoinValue(poor));
        // Both fields add up to 4294967294, which needs a long; in int arithmetic the sum would
        // wrap to -2 and rank below the poor copy.
        Assert.Equal((long)int.MaxValue * 2, SaveSystem.GetDataCoinValue(rich));
        // In int arithmetic this sum would wrap to 2147483647 and beat the copy with 10 points.
        var negative = new GameSaveData { points = int.MinValue, difficultyUnlocked = -1 };
        Assert.True(SaveSystem.GetDataCoinValue(negative) < SaveSystem.GetDataCoinValue(poor));
    }
}
