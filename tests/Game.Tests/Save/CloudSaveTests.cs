/*
 * Exercises cloud saving through real requests to a local ServiceServer whose reply each test
 * sets. GameBetaAPI fetches and sends profiles through HttpTool, and SaveSystem.SetCloudData then
 * picks the profile to keep and stores the cloud's copy as the baseline that later saves are
 * compared with. Replies arrive while frames run, so tests step the bed until a callback has fired
 * or no request is pending. Address, key and device are set in the constructor, before any request
 * is made.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lanternfall.Engine;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;
using Lanternfall.Game.Tests.Services;

namespace Lanternfall.Game.Tests.Save;

public sealed class CloudSaveTests : IDisposable
{
    private const string Device = "device-A";
    private const string Key = "k3y-0123456789ab";

    private readonly SaveTestBed _bed = new();
    private readonly ServiceServer _server;
    private string _answer = "{\"method\":\"get\",\"token\":\"\",\"device\":\"device-A\",\"data\":\"null\"}";
    private int _status = 200;

    public CloudSaveTests()
    {
        // The reply is built from the fields at each request, so a test can change _answer or
        // _status after construction.
        _server = new ServiceServer(_ => ServiceServer.Reply.Json(_answer, _status));
        // The added slash checks that joining address and path does not double it: the request
        // path is later expected to begin with a single one.
        Settings.SetString(CloudSaveSettings.UrlKey, _server.BaseUrl + "/");
        Settings.SetString(CloudSaveSettings.KeyKey, Key);
        SDKStyle.GetDeviceId = Device;
    }

    public void Dispose()
    {
        _server.Dispose();
        _bed.Dispose();
    }

    /// <summary>
    /// Works out the token independently of the game code. The MD5 is taken over the lowercase hex
    /// text of the HMAC, not over its raw bytes, which gives 32 hex digits.
    /// </summary>
    private static string ExpectedToken()
    {
        string hmac = Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Key), Encoding.UTF8.GetBytes(Device)));
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(hmac)));
    }

    private HttpTool Http => HttpTool.GetOrCreate();

    /// <summary>
    /// Returns both callback values, because null data has two meanings: with IsInit true the
    /// server holds no profile, with false there was no usable answer.
    /// </summary>
    private (CloudData? Data, bool IsInit) Fetch()
    {
        (CloudData?, bool)? result = null;
        GameBetaAPI.GetCloudData(Device, (d, init) => result = (d, init));
        _bed.StepUntil(() => result is not null);
        return result!.Value;
    }

    /// <summary>Runs frames until every request has been answered and delivered.</summary>
    private void Settle() => _bed.StepUntil(() => Http.PendingCount == 0);

    /// <summary>
    /// The profile is packed by StringZip and carried as a string inside the outer JSON, so the
    /// client has two layers to undo.
    /// </summary>
    private void AnswerWith(GameSaveData cloud)
        => _answer = SaveJson.ToJson(new CloudData { method = "get", device = Device, data = StringZip.GetStringByDataset(SaveJson.ToJson(cloud)) });

    /// <summary>
    /// Fetches are HTTP POSTs too, so uploads are told apart by the method field in the body.
    /// </summary>
    private ServiceServer.Request[] Uploads() => _server.Requests.Where(r => r.Body.Contains("\"method\":\"post\"")).ToArray();

    private static CloudData Body(ServiceServer.Request r) => JsonSerializer.Deserialize<CloudData>(r.Body, SaveJson.Options)!;

    [Theory]
    [InlineData("null")]
    [InlineData("NULL")]
    public void A_get_posts_the_signed_device_and_null_means_no_cloud_profile(string nothing)
    {
        _answer = "{\"method\":\"get\",\"token\":\"\",\"device\":\"device-A\",\"data\":\"" + nothing + "\"}";

        var (data, isInit) = Fetch();

        Assert.Null(data);
        Assert.True(isInit);
        var request = Assert.Single(_server.Requests);
        Assert.Equal(("POST", "/tessiv/save_client_data"), (request.Method, request.Path));
        Assert.StartsWith("application/json", request.ContentType);
        using var doc = JsonDocument.Parse(request.Body);
        // Enumeration follows the order in the text, so this fixes the order of the fields as well
        // as their names.
        Assert.Equal(new[] { "method", "token", "device", "data" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        var body = Body(request);
        Assert.Equal(("get", ExpectedToken(), Device, ""), (body.method, body.token, body.device, body.data));
        Assert.Matches("^[0-9a-f]{32}$", body.token);
    }

    [Fact]
    public void A_get_answer_arrives_unpacked_on_the_main_thread_on_a_frame()
    {
        var cloud = new GameSaveData { points = 42, DeviceId = Device };
        AnswerWith(cloud);
        int mainThread = Environment.CurrentManagedThreadId;
        int callbackThread = -1;
        (CloudData?, bool)? result = null;
        GameBetaAPI.GetCloudData(Device, (d, init) =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            result = (d, init);
        });
        Assert.Null(result);   // never synchronously
        _bed.StepUntil(() => result is not null);

        Assert.Equal(mainThread, callbackThread);
        Assert.False(result!.Value.Item2);
        Assert.Equal(42, SaveJson.Parse<GameSaveData>(result.Value.Item1!.data)!.points);
    }

    /// <summary>
    /// Each row fails at a different stage: the status, although its body is readable; the outer
    /// JSON; and the packed data inside valid JSON. IsInit must stay false, since true would let
    /// SetCloudData treat the cloud as empty and make the local profile the baseline.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"data\":\"null\"}")]
    [InlineData(200, "<html>gateway</html>")]
    [InlineData(200, "{\"method\":\"get\",\"data\":\"###not-base64###\"}")]
    public void A_failed_or_unreadable_answer_is_no_answer(int status, string answer)
    {
        _status = status;
        _answer = answer;
        var (data, isInit) = Fetch();
        Assert.Null(data);
        Assert.False(isInit);
    }

    [Fact]
    public void No_cloud_profile_makes_a_copy_of_the_local_one_the_baseline_without_writing()
    {
        SaveSystem.data.points = 55;

        SaveSystem.SetCloudData(null, true);

        Assert.Equal(55, SaveSystem.data.points);
        Assert.NotNull(SaveSystem.CloudData);
        // The baseline has to be a separate object; if it were shared, later progress would change
        // both sides of the comparison.
        Assert.NotSame(SaveSystem.data, SaveSystem.CloudData);
        Assert.Equal(SaveJson.ToJson(SaveSystem.data), SaveJson.ToJson(SaveSystem.CloudData));
        Assert.False(File.Exists(_bed.ProfilePath));
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// The stored device differs from the current one, so the local points are not carried over.
    /// The new profile belongs to this device and starts with the four gift unlocks.
    /// </summary>
    [Fact]
    public void No_cloud_profile_and_a_local_profile_of_another_device_starts_a_new_profile()
    {
        SaveSystem.data.points = 55;
        SaveSystem.data.DeviceId = "device-B";

        SaveSystem.SetCloudData(null, true);

        Assert.Equal(0, SaveSystem.data.points);
        Assert.Equal(Device, SaveSystem.data.DeviceId);
        Assert.Equal(new[] { 201, 203, 101, 104 }, SaveSystem.data.AssetsUnlocks);
        Assert.Equal(0, SaveSystem.CloudData!.points);
    }

    /// <summary>
    /// An empty DeviceId counts as unclaimed rather than foreign: the points stay and the current
    /// device is filled in.
    /// </summary>
    [Fact]
    public void A_profile_made_before_the_device_was_known_is_this_devices_own()
    {
        SaveSystem.data.points = 55;
        SaveSystem.data.DeviceId = "";

        SaveSystem.SetCloudData(null, true);

        Assert.Equal(55, SaveSystem.data.points);
        Assert.Equal(Device, SaveSystem.data.DeviceId);
    }

    [Fact]
    public void No_answer_changes_nothing_and_leaves_uploads_off()
    {
        SaveSystem.data.points = 55;
        SaveSystem.SetCloudData("", false);
        Assert.Null(SaveSystem.CloudData);

        SaveSystem.Points = 60;
        // Without a baseline even a forced save sends nothing, but the profile is still written to
        // disk.
        SaveSystem.ForceSave();
        Assert.Equal(0, Http.RequestsStarted);
        Assert.Equal(60, _bed.ReadFile().points);
    }

    /// <summary>
    /// A tie goes to the cloud. In the last row the local copy has more points but loses because it
    /// belongs to another device.
    /// </summary>
    public static TheoryData<string, int, int, string, bool> MergeCases => new()
    {
        // local device, local points, cloud points → which profile is kept, uploaded
        { Device, 500, 100, "local", true },
        { Device, 100, 500, "cloud", false },
        { Device, 300, 300, "cloud", false },
        { "device-B", 500, 100, "cloud", false },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void The_copy_with_more_progress_wins(string localDevice, int localPoints, int cloudPoints, string kept, bool uploaded)
    {
        var local = SaveSystem.data;
        local.points = localPoints;
        local.DeviceId = localDevice;
        // The gifts both own: the coin values compare points for points (a cloud copy with negative points is refused).
        var cloud = new GameSaveData { points = cloudPoints, DeviceId = Device, AssetsUnlocks = { 201, 203, 101, 104 }, WatchRewardVideoCount = 7 };
        AnswerWith(cloud);

        var (data, isInit) = Fetch();
        SaveSystem.SetCloudData(data!.data, isInit);
        Settle();

        Assert.Equal(cloudPoints, SaveSystem.CloudData!.points);
        if (kept == "local")
        {
            Assert.Same(local, SaveSystem.data);
            Assert.Equal(localPoints, _bed.ReadFile().points);
        }
        else
        {
            // The kept profile must be a copy of the baseline, not the same object, or playing on
            // would move the baseline too.
            Assert.NotSame(SaveSystem.CloudData, SaveSystem.data);
            Assert.Equal((cloudPoints, 7, Device), (SaveSystem.data.points, SaveSystem.data.WatchRewardVideoCount, SaveSystem.data.DeviceId));
            Assert.False(File.Exists(_bed.ProfilePath));   // written at the next save
        }
        // The local win uploads once, from SetCloudData itself; the test makes no save call.
        var ups = Uploads();
        Assert.Equal(uploaded ? 1 : 0, ups.Length);
        if (uploaded)
        {
            var body = Body(ups[0]);
            Assert.Equal((Device, ExpectedToken()), (body.device, body.token));
            Assert.Equal(SaveJson.ToJson(local), StringZip.GetDatasetByString(body.data));
        }
    }

    [Fact]
    public void A_cloud_copy_that_does_not_parse_keeps_the_local_profile_and_lets_it_replace_the_cloud()
    {
        SaveSystem.data.points = 80;
        var local = SaveSystem.data;
        // The data is valid JSON, but points holds text where a number belongs, so reading it as a
        // profile fails.
        SaveSystem.SetCloudData("{\"points\":\"garbled\"", false);
        Assert.Same(local, SaveSystem.data);
        Assert.Equal(80, SaveSystem.data.points);

        // A plain save is enough here, which shows that the unreadable copy leaves a baseline that
        // does not block uploads.
        SaveSystem.Save();
        Settle();
        Assert.Single(Uploads());
    }

    /// <summary>
    /// Progress is points plus the worth of unlocks. The local profile owns gifts worth 70, so 200
    /// points count as 270 against the cloud's 1000 and stay local. At 931 points the total is 1001
    /// and the upload goes out. Assigning SaveSystem.Points saves at once, whereas setting
    /// data.points just changes memory.
    /// </summary>
    [Fact]
    public void Save_uploads_only_while_the_local_profile_has_at_least_the_clouds_progress()
    {
        SaveSystem.data.points = 100;
        SaveSystem.CloudData = new GameSaveData { points = 1000, DeviceId = Device };

        SaveSystem.Points = 200;
        Assert.Equal(200, _bed.ReadFile().points);
        Assert.Equal(0, Http.RequestsStarted);

        // Force skips the comparison.
        SaveSystem.ForceSave();
        Settle();
        Assert.Single(Uploads());

        // The baseline is not moved by an upload: still richer, so still no plain upload.
        SaveSystem.Points = 300;
        Assert.Equal(1000, SaveSystem.CloudData.points);
        Assert.Equal(1, Http.RequestsStarted);

        // Catching up with the cloud's progress turns uploads back on.
        SaveSystem.Points = 1000 - 70 + 1;   // the gifts are worth 70
        Settle();
        Assert.Equal(2, Uploads().Length);
        // Index 1 is the second upload; the first was the forced one.
        Assert.Equal(931, SaveJson.Parse<GameSaveData>(StringZip.GetDatasetByString(Body(Uploads()[1]).data))!.points);
    }

    [Fact]
    public void A_profile_without_a_device_never_uploads()
    {
        SaveSystem.data.DeviceId = "";
        // A baseline is present, so the missing device is what stops both the plain and the forced
        // save.
        SaveSystem.CloudData = new GameSaveData();
        SaveSystem.Save();
        SaveSystem.ForceSave();
        Assert.Equal(0, Http.RequestsStarted);
    }

    /// <summary>
    /// The callback reports failure alone, with null as its argument. Code that waits for it after
    /// a successful upload would wait forever.
    /// </summary>
    [Fact]
    public void A_failed_upload_calls_back_with_nothing_and_a_good_one_does_not_call_back()
    {
        int calls = 0;
        GameBetaAPI.UpdateCloudData(Device, "{\"points\":1}", d => { calls++; Assert.Null(d); });
        Settle();
        Assert.Equal(0, calls);

        _status = 503;
        GameBetaAPI.UpdateCloudData(Device, "{\"points\":1}", d => { calls++; Assert.Null(d); });
        Settle();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The ftp row uses a loopback address, so it is the scheme that gets it refused. An unset
    /// address is offline too, but must not log a warning.
    /// </summary>
    [Theory]
    [InlineData("", Key, false)]                          // offline: the normal desktop case, silent
    [InlineData("http://example.com", Key, true)]        // profile and token would cross the network in the clear
    [InlineData("ftp://127.0.0.1", Key, true)]
    [InlineData("https://save.example.com", "", true)]   // no key
    public void Without_a_usable_address_and_key_the_game_is_offline(string url, string key, bool warns)
    {
        Settings.SetString(CloudSaveSettings.UrlKey, url);
        Settings.SetString(CloudSaveSettings.KeyKey, key);
        using var log = new Core.LogCapture();

        // Being offline still invokes the callback, with null and false; otherwise Fetch would
        // have nothing to wait for.
        var (data, isInit) = Fetch();
        GameBetaAPI.UpdateCloudData(Device, "{\"points\":1}");
        // The baseline is set so that its absence cannot be the reason the forced save sends
        // nothing.
        SaveSystem.CloudData = new GameSaveData();
        SaveSystem.ForceSave();
        Settle();

        Assert.Null(data);
        Assert.False(isInit);
        Assert.Equal(0, Http.RequestsStarted);
        Assert.Empty(_server.Requests);
        Assert.Equal(warns, log.Messages.Any(m => m.Level == LogLevel.Warning && m.Text.Contains("offline")));
        Assert.DoesNotContain(log.Messages, m => key.Length > 0 && m.Text.Contains(key));
    }

    [Fact]
    public void The_shared_key_never_reaches_the_log_or_the_wire()
    {
        Log.IsGM = true;   // the game log writes everything through
        using var log = new Core.LogCapture();
        AnswerWith(new GameSaveData { points = 1, DeviceId = Device });
        var (data, isInit) = Fetch();
        // With 999 points against 1 the local profile wins, so the run covers an upload as well as
        // a fetch.
        SaveSystem.data.points = 999;
        SaveSystem.SetCloudData(data!.data, isInit);
        Settle();

        // These two entries prove that the log was really captured; without them the absence
        // checks below could pass on an empty log.
        Assert.Contains(log.Messages, m => m.Text.StartsWith("result: "));
        Assert.Contains(log.Messages, m => m.Text == "SaveCloudData");
        Assert.DoesNotContain(log.Messages, m => m.Text.Contains(Key));
        Assert.DoesNotContain(_server.Requests, r => r.Body.Contains(Key));
    }

    [Fact]
    public void The_web_client_sends_get_and_post_with_their_content_type()
    {
        string? got = null, posted = null;
        _answer = "plain answer";
        Http.Get(_server.BaseUrl + "/probe?x=1", t => got = t, "application/x-www-form-urlencoded");
        Http.Post(_server.BaseUrl + "/form", "a=1&b=2", t => posted = t, "application/x-www-form-urlencoded");
        _bed.StepUntil(() => got is not null && posted is not null);

        Assert.Equal(("plain answer", "plain answer"), (got, posted));
        // The server's Path leaves out the query, so the request to /probe?x=1 is found by /probe.
        var get = _server.Requests.Single(r => r.Path == "/probe");
        Assert.Equal("GET", get.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", get.ContentType);
        var post = _server.Requests.Single(r => r.Path == "/form");
        Assert.Equal(("POST", "a=1&b=2"), (post.Method, post.Body));
        Assert.StartsWith("application/x-www-form-urlencoded", post.ContentType);

        // The starting text separates a callback that delivered null from one that never ran.
        string? failed = "unset";
        Http.Get("not a url", t => failed = t);
        Settle();
        Assert.Null(failed);
    }
}
