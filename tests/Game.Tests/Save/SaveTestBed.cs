using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;
using Lanternfall.Game.Services;

namespace Lanternfall.Game.Tests.Save;

/// <summary>A clock at a fixed instant in a fixed zone, moved by hand.</summary>
public sealed class FixedTimeProvider : TimeProvider
{
    private readonly TimeZoneInfo _zone;

    public FixedTimeProvider(DateTimeOffset now, TimeZoneInfo zone)
    {
        Now = now;
        _zone = zone;
    }

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => _zone;

    /// <summary>A zone two hours ahead of UTC without daylight saving, so tests do not depend on the machine's zone.</summary>
    public static readonly TimeZoneInfo PlusTwo = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    /// <summary>A local wall-clock time in <see cref="PlusTwo"/>.</summary>
    public static DateTimeOffset Local(int year, int month, int day, int hour, int minute)
        => new(year, month, day, hour, minute, 0, TimeSpan.FromHours(2));
}

/// <summary>
/// A scratch data folder, empty settings, a headless host and small static data: two gift guns (the second wins),
/// one bought gun, two gift characters and one bought, three runes, one ad skin. Disposing the host drops all of it.
/// </summary>
public sealed class SaveTestBed : IDisposable
{
    private sealed class Asset : BaseStaticData
    {
        public Asset(int id, BaseDataType type, bool gift, params int[] prices)
        {
            name = $"Asset{id}";
            ID = id;
            DataType = type;
            IsGift = gift;
            UnlockPrice = prices;
        }
    }

    public readonly string Dir = Path.Combine(Path.GetTempPath(), "lf-save-" + Guid.NewGuid().ToString("N"));
    public readonly GameHost Host;
    public readonly FixedTimeProvider Clock = new(FixedTimeProvider.Local(2026, 3, 10, 12, 0), FixedTimeProvider.PlusTwo);
    public readonly List<string> Posts = new();
    private readonly bool _wasToConsole;
    private readonly Action<object?, object?> _onData, _onVideo;

    public SaveTestBed(bool withStaticData = true)
    {
        _wasToConsole = EngineLog.ToConsole;
        EngineLog.ToConsole = false;
        Host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        AppPaths.UseSingleFolder(Dir);
        SaveSystem.Clock = Clock;
        if (withStaticData) CreateStaticData();
        _onData = (_, _) => Posts.Add(SaveSystem.Data_Update);
        _onVideo = (_, _) => Posts.Add(SaveSystem.RewardVideo_Data_Update);
        NotificationCenter.instance.AddObserver(_onData, SaveSystem.Data_Update);
        NotificationCenter.instance.AddObserver(_onVideo, SaveSystem.RewardVideo_Data_Update);
    }

    public static void CreateStaticData() => StaticDataManager.Create(d =>
    {
        d.GunStaticDatas = new BaseStaticData[]
        {
            new Asset(201, BaseDataType.Gun, gift: true, 0),
            new Asset(202, BaseDataType.Gun, gift: false, 300),
            new Asset(203, BaseDataType.Gun, gift: true, 50),
        };
        d.HeroStaticDatas = new BaseStaticData[]
        {
            new Asset(101, BaseDataType.Hero, gift: true, 0),
            new Asset(104, BaseDataType.Hero, gift: true, 20),
            new Asset(105, BaseDataType.Hero, gift: false, 500),
        };
        d.RuneStaticDatas = new BaseStaticData[]
        {
            new Asset(401, BaseDataType.Hero, gift: false, 10, 20, 40),
            new Asset(402, BaseDataType.Hero, gift: false, 15, 30),
            new Asset(403, BaseDataType.Hero, gift: false, 5),
        };
        d.WingsSkinStaticDatas = new[]
        {
            new SkinBase { name = "Wings501", ID = 501, nSkinType = SkinType.Wings, UnlockPrice = new[] { 3 } },
        };
        d.SkinSeriesUnlockOrder = new[] { SkinSeries.Normal, SkinSeries.CrimsonMonth };
    });

    public string ProfilePath => SaveSystem.ProfilePath;

    public int DataUpdates => Posts.Count(p => p == SaveSystem.Data_Update);

    /// <summary>The profile as the file holds it now.</summary>
    public GameSaveData ReadFile() => SaveJson.Parse<GameSaveData>(BitText.Decode(File.ReadAllText(ProfilePath)))!;

    public void WriteProfileFile(GameSaveData d) => File.WriteAllText(ProfilePath, BitText.Encode(SaveJson.ToJson(d)));

    /// <summary>Steps frames until <paramref name="done"/> holds; web answers arrive on a frame (10 s of wall time at most).</summary>
    public void StepUntil(Func<bool> done)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("no web answer in 10 s");
            Host.Step(1.0 / 60.0);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        TestFolders.UseScratchFolder();
        EngineLog.ToConsole = _wasToConsole;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
