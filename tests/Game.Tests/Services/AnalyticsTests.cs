/*
 * Checks what the analytics calls leave behind, mostly by sending events and reading the log back
 * as JSON, so the stored form is tested and not just the call. A SaveTestBed gives each test its
 * own data folder and profile, which matters because the run counter and the first login depend on
 * earlier calls. The log switch, the network probe and the shared event record are static, so
 * tests set the ones they depend on. The last tests cover adapter logging and the state of the
 * unlock button.
 */
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;
using Lanternfall.Game.Tests.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly SaveTestBed _bed = new();

    /// <summary>
    /// The bed is a field initializer and so already exists here; the log is switched on explicitly
    /// because the switch is shared and one test turns it off.
    /// </summary>
    public AnalyticsTests() => EventLog.SetEnabled(true);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Takes the latest event with that name and raises if there is none, so a missing event fails
    /// the test by itself.
    /// </summary>
    private static System.Text.Json.JsonElement Params(string name)
        => EventLog.ReadAll().Last(e => e.GetProperty("event").GetString() == name).GetProperty("params");

    [Fact]
    public void Every_event_carries_the_common_parameters_and_the_runs_started_as_a_number()
    {
        SDKEventManager.NetworkAvailable = () => false;
        SDKStyle.ADID = "dev-7";
        SDKEventManager.StartLevel(3, 501, 2, "Shana", "PistolData", "Map_Ten", "401,402");
        SDKEventManager.StartLevel(3, 501, 2, "Shana", "PistolData", "Map_Ten", "");
        SDKEventManager.StartLevel(3, 501, 2, "Shana", "PistolData", "Map_Ten", "");
        SDKEventManager.CostCoins(300, 202);

        var starts = EventLog.ReadAll().Where(e => e.GetProperty("event").GetString() == "start_level").ToList();
        // An event carries the number of runs started before it, hence 0, 1, 2 for three starts,
        // and 3 for the purchase after them. GetInt32 would raise on a quoted value, which proves
        // level is a JSON number while the other values are strings.
        Assert.Equal(new[] { 0, 1, 2 }, starts.Select(e => e.GetProperty("params").GetProperty("level").GetInt32()));
        var p = Params("cost_coins");
        Assert.Equal(3, p.GetProperty("level").GetInt32());       // the third run has started
        Assert.Equal("300", p.GetProperty("coins_num").GetString());
        Assert.Equal("202", p.GetProperty("cost_type").GetString());
        Assert.Equal("no", p.GetProperty("net").GetString());
        Assert.Equal("dev-7", p.GetProperty("userid").GetString());
        Assert.Equal(VersionStyle.Instance.FullVersion, p.GetProperty("ver").GetString());
        Assert.Equal("TapTap", p.GetProperty("channel").GetString());
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", p.GetProperty("datetime").GetString());
        // Only the presence of these names is required; their values may differ between machines.
        foreach (var name in new[] { "eqpt", "platform", "md5_id", "google_id", "nickname", "ip" }) Assert.True(p.TryGetProperty(name, out _), name);
        Assert.Equal("401,402", starts[0].GetProperty("params").GetProperty("talent_list").GetString());
    }

    [Fact]
    public void The_first_login_on_a_device_says_so_and_later_ones_do_not()
    {
        SaveSystem.RebirthCouponsCount = 2;
        SDKEventManager.Login();
        SDKEventManager.Login();
        var logins = EventLog.ReadAll().Where(e => e.GetProperty("event").GetString() == "login").Select(e => e.GetProperty("params")).ToList();
        Assert.Equal(new[] { "1", "0" }, logins.Select(p => p.GetProperty("is_first").GetString()));
        Assert.Equal("2", logins[0].GetProperty("rebirth_count").GetString());
    }

    /// <summary>Events are written on the main thread in the middle of runs (level-ups, picks, chests): each line is
    /// appended whole, and one costs a file handle, not a stream with its buffer and a writer.</summary>
    [Fact]
    public void Each_event_is_appended_as_one_line_and_costs_little()
    {
        // The list already holds a level of "x". The number passed to Write replaces it in the
        // same position, so the line shows 4 and no second level key.
        var parameters = new List<KeyValuePair<string, string>> { new("map", "Map_Ten"), new("level", "x") };
        EventLog.Write("first", "1", parameters, "level", 4);
        // The first write has already paid for one-time work such as JIT compilation, so the
        // measurement covers one ordinary event on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        EventLog.Write("second", "2", parameters, "level", 5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var lines = File.ReadAllLines(EventLog.FilePath);
        Assert.Equal(new[] { """{"event":"first","value":"1","params":{"map":"Map_Ten","level":4}}""", """{"event":"second","value":"2","params":{"map":"Map_Ten","level":5}}""" }, lines);
        Assert.True(bytes < 1024, $"{bytes} B for one event");
    }

    [Fact]
    public void Switched_off_the_log_writes_nothing()
    {
        SDKEventManager.ClickButton("Start");
        EventLog.SetEnabled(false);
        SDKEventManager.ClickButton("Play");
        SDKEventManager.AdRequest("Reward");
        // Only "Start" was logged. The two events sent while the log was off are dropped and not
        // queued, so after switching it on again the count is 2 and not 4.
        Assert.Single(EventLog.ReadAll());
        EventLog.SetEnabled(true);
        SDKEventManager.ClickButton("Back");
        Assert.Equal(2, EventLog.ReadAll().Count);
    }

    [Fact]
    public void The_shared_record_is_cleared_for_every_event()
    {
        // Init has to empty the record; otherwise "x" from the first event would be sent again
        // with the second.
        SDKEventManager.Event.Init("a").Add("x", "1").Send();
        SDKEventManager.Event.Init("b").Add("y", "2").Send();
        var b = Params("b");
        Assert.False(b.TryGetProperty("x", out _));
        Assert.Equal("2", b.GetProperty("y").GetString());
    }

    [Fact]
    public void Adapters_log_the_names_of_their_parameters_never_the_keys()
    {
        var lines = new List<string>();
        // Kept in a variable so that the same delegate can be removed in the finally block; the
        // event is static and would otherwise go on filling this list after the test.
        Action<Lanternfall.Engine.LogLevel, string> onLog = (_, t) => lines.Add(t);
        Lanternfall.Engine.EngineLog.Message += onLog;
        Lanternfall.Game.Core.Log.IsGM = true;
        try
        {
            var layer = TandemSDK.Ensure();
            layer.Create(SDKType.Tenjin, new() { ["ApiKey"] = "secret-key-123" });
            // An unknown adapter name gives null and a log line, not an exception.
            Assert.Null(layer.Create("TandemNowhere", new()));
        }
        finally
        {
            Lanternfall.Engine.EngineLog.Message -= onLog;
        }
        Assert.Contains("=== TandemTenjin InitParams Begin ===", lines);
        Assert.Contains("ApiKey:", lines);
        Assert.Contains("Can not found: TandemNowhere", lines);
        // The name appears as "ApiKey:" with nothing after it, and the value must not turn up in
        // any other line either.
        Assert.DoesNotContain(lines, l => l.Contains("secret-key-123"));
    }

    private static CharacterData Hero(int id, int price) => new() { name = "H" + id, ID = id, UnlockPrice = new[] { price } };

    /// <summary>
    /// The hero costs 800, so 900 points are enough and 500 are not. A gift is open at 2 taken and
    /// closed at 3, and either kind of trial coupon is enough for a trial. A lent hero overrides
    /// these offers: 777 is the hero itself, while 105 is another one, and then only the points
    /// matter. In the last row coupons and gifts are available, yet the state is still
    /// OtherOnTryUseNoEnoughUnlock.
    /// </summary>
    [Theory]
    // points, trial coupons, ad coupons left, gifts taken, lent hero → state
    [InlineData(500, 0, 0, 2, -1, UnLockState.OnlyGiftUnlock)]
    [InlineData(500, 0, 0, 3, -1, UnLockState.NotUnlock)]
    [InlineData(500, 1, 0, 3, -1, UnLockState.OnlyTryUseUnlock)]
    [InlineData(500, 0, 4, 0, -1, UnLockState.GiftAndTryUseUnlock)]
    [InlineData(900, 0, 0, 3, -1, UnLockState.EnoughUnlock)]
    [InlineData(900, 0, 0, 3, 777, UnLockState.SelfOnTryUse)]
    [InlineData(900, 0, 0, 3, 105, UnLockState.OtherOnTryUseEnoughUnlock)]
    [InlineData(500, 5, 5, 0, 105, UnLockState.OtherOnTryUseNoEnoughUnlock)]
    public void The_unlock_button_offers_what_the_profile_allows(int points, int coupons, int adLeft, int gifts, int lent, UnLockState expected)
    {
        var d = SaveSystem.data;
        d.points = points;
        d.TrialCouponsCount = coupons;
        d.AdGetTrialCouponsCount = adLeft;
        d.watchUnlockDailyGiftCount = gifts;
        SaveSystem.OnTryUseHero = lent;
        Assert.Equal(expected, UnlockBtn.StateFor(Hero(777, 800)));
    }
}
